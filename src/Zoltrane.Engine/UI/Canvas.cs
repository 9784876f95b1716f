using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// The root of a screen's UI: its object's children are laid out in a rectangle of reference pixels
/// that covers the whole window. The window is seen through one scale factor, a blend of
/// window width / reference width and window height / reference height, weighted by
/// <see cref="MatchWidthOrHeight"/> in log space (0 follows the width, 1 the height, 0.5 both
/// equally), so a layout made for 1280×720 keeps its proportions on other windows. Canvases are drawn
/// by <see cref="SortOrder"/> (higher on top; equal orders in creation order). A canvas under
/// another canvas is drawn on its own, covering the window too. Its object's own UIRect, if any, is
/// not used.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    Vector2 referenceResolution = DefaultReferenceResolution;
    float match = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0 && value.Y > 0) { referenceResolution = value; return; }
            Runtime.Log.Warning($"Canvas '{Name}': reference resolution {value} is not a size; keeping {referenceResolution}");
        }
    }

    /// <summary>0 scales with the window's width, 1 with its height; 0.5 by default.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    public int SortOrder { get; set; }

    internal long Order;

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (!(screen.X > 0) || !(screen.Y > 0) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return 1f;
        float lw = MathF.Log(screen.X / referenceResolution.X);
        float lh = MathF.Log(screen.Y / referenceResolution.Y);
        return MathF.Exp(lw + (lh - lw) * match);
    }

    /// <summary>Window pixels per reference pixel for this frame's window.</summary>
    public float ScaleFactor => ScaleFor(Runtime.Input.ScreenSize);

    /// <summary>The canvas's size in reference pixels for this frame's window.</summary>
    public Vector2 Size => Runtime.Input.ScreenSize / ScaleFactor;

    internal void RootLayout(Vector2 screen, out RectF rect, out Matrix3x2 world)
    {
        float s = ScaleFor(screen);
        rect = new RectF(0, 0, screen.X / s, screen.Y / s);
        world = Matrix3x2.CreateScale(s);
    }

    protected internal override void OnAttached() => Runtime.UI.AddCanvas(this);
    protected internal override void OnDetached() => Runtime.UI.RemoveCanvas(this);
}
