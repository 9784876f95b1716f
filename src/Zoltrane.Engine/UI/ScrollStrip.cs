using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// A horizontally scrolling strip: its object is the window onto <see cref="Content"/> (a child
/// UIRect wider than the strip), which a drag moves sideways, never further than its own ends: the
/// content's left edge stays at or left of the strip's, its right edge at or right of the strip's.
/// Content narrower than the strip stays at its left. Children are drawn and hit only inside the
/// strip (<see cref="ClipsContent"/>). A drag that starts on a button inside the strip becomes a
/// scroll once it moves further than 10 reference pixels; the button is then let
/// go without a click. The mouse wheel over the strip scrolls it too.
/// Setting <see cref="Content"/>'s anchored position from code is not clamped.
/// </summary>
public sealed class ScrollStrip : Behaviour
{
    public UIRect? Content { get; set; }

    public bool ClipsContent { get; set; } = true;

    /// <summary>Reference pixels one notch of the mouse wheel scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content can move, in reference pixels (0 when it fits).</summary>
    public float ScrollRange => Measure(out _, out _, out float least) ? -least : 0f;

    /// <summary>Moves the content right by <paramref name="referencePixels"/> (left when negative), clamped to its ends.</summary>
    public void ScrollBy(float referencePixels)
    {
        if (!float.IsFinite(referencePixels) || !Measure(out var content, out float offset, out float least)) return;
        float wanted = Math.Clamp(offset + referencePixels, least, 0f);
        MoveContent(content, wanted - offset);
    }

    /// <summary>A pointer dragged by <paramref name="screenDx"/> window pixels.</summary>
    internal void DragBy(float screenDx)
    {
        var ui = GetComponent<UIRect>();
        if (ui == null || !ui.Resolve(out _, out var world)) return;
        // Window pixels to the strip's reference pixels (canvas scale and any scale above the strip).
        float scale = UIRect.HorizontalScale(world);
        if (scale > 0) ScrollBy(screenDx / scale);
    }

    static void MoveContent(UIRect content, float dx)
    {
        if (dx == 0f) return;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(p.X + dx, p.Y);
    }

    /// <summary>
    /// The content's left edge relative to the strip's (<paramref name="offset"/>, 0 or negative when
    /// in range) and the smallest offset it may take (<paramref name="least"/>, 0 when it fits).
    /// </summary>
    bool Measure([NotNullWhen(true)] out UIRect? content, out float offset, out float least)
    {
        offset = least = 0f;
        content = Content;
        if (!Component.Alive(content)) return false;
        var screen = Runtime.Input.ScreenSize;
        if (!UIRect.ResolveObject(GameObject, screen, out var view, out _)
            || !UIRect.ResolveObject(content.GameObject, screen, out var rect, out _))
            return false;
        offset = rect.X - view.X;
        least = MathF.Min(0f, view.Width - rect.Width);
        return true;
    }
}
