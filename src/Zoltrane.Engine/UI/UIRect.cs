using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>Nine points of a parent rectangle, used to place a child relative to it.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Where a <see cref="UIRect"/> sits in its parent, as plain data: what scene builders pass around.
/// Made with <see cref="UIRect.Anchored(Anchor, Vector2, Vector2)"/>, <see cref="UIRect.Stretch"/> and friends.
/// </summary>
public readonly record struct UILayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta);

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle. Units are reference pixels of the
/// <see cref="Canvas"/> (1280×720 by default), scaled to the window as a whole. Like the screen,
/// x grows to the right and y grows DOWN from the top-left corner: anchor (0, 0) is the parent's
/// top-left corner, (1, 1) its bottom-right, and a positive <see cref="AnchoredPosition"/>.Y moves
/// the element down.
///
/// The rectangle: the anchors mark two points in the parent (<see cref="AnchorMin"/> the top-left one,
/// <see cref="AnchorMax"/> the bottom-right one); the size is the distance between them plus
/// <see cref="SizeDelta"/> (equal anchors: the size is SizeDelta); the <see cref="Pivot"/> (0..1 of the
/// element's own size) sits at the same fraction between the anchor points, moved by
/// <see cref="AnchoredPosition"/>.
///
/// The object's <see cref="Transform.LocalScale"/> (x, y) and its turn about z scale and turn the element
/// and its children about the pivot, for pops, pulses and spinners; a positive turn about z turns it
/// counter-clockwise on screen (z points into the screen). Its transform position is not used.
/// An object without a UIRect under a canvas takes its parent's rectangle.
/// </summary>
public sealed class UIRect : Component
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Middle;
    public Vector2 AnchorMax { get; set; } = Middle;
    public Vector2 Pivot { get; set; } = Middle;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    // Filled by the UI system's layout pass; read by hit tests and the scroll strip within that pass.
    internal RectF LayoutRect;
    internal Matrix3x2 World = Matrix3x2.Identity;

    public UILayout Layout
    {
        get => new(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);
        set
        {
            AnchorMin = value.AnchorMin; AnchorMax = value.AnchorMax; Pivot = value.Pivot;
            AnchoredPosition = value.AnchoredPosition; SizeDelta = value.SizeDelta;
        }
    }

    /// <summary>Width and height in reference pixels, as laid out in the current window.</summary>
    public Vector2 Size => Resolve(out var r, out _) ? new Vector2(r.Width, r.Height) : SizeDelta;

    /// <summary>The rectangle in reference pixels of its canvas (before scale and turn), top-left origin.</summary>
    public RectF Rect => Resolve(out var r, out _) ? r : default;

    /// <summary>
    /// The rectangle in window pixels (the box around it when it is turned), for the window size of
    /// this frame's input. Empty when the element is not under a canvas.
    /// </summary>
    public RectF ScreenRect => Resolve(out var r, out var world) ? BoundsOf(r, world) : default;

    /// <summary>
    /// The pivot in window pixels. Setting it moves the element (through its anchored position) so its
    /// pivot lands on that window point: a touch mark placed under a finger.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            if (!Resolve(out var r, out var world)) return Vector2.Zero;
            return Vector2.Transform(PivotPoint(r), world);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Runtime.Log.Warning($"UIRect '{Name}': screen position {value} is not a point; not moved");
                return;
            }
            if (!Resolve(out var r, out var world)) return;
            // The pivot does not move under the element's own scale and turn, so go back through the parent's only.
            var parentWorld = ParentWorld(r, world);
            if (!Matrix3x2.Invert(parentWorld, out var inverse)) return;
            var target = Vector2.Transform(value, inverse);
            AnchoredPosition += target - PivotPoint(r);
        }
    }

    /// <summary>True when the window point lies inside the element, turned and scaled as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        if (!Resolve(out var r, out var world) || !Matrix3x2.Invert(world, out var inverse)) return false;
        return r.Contains(Vector2.Transform(point, inverse));
    }

    /// <summary>Converts a window point into this element's reference pixels, (0, 0) at its top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 point)
    {
        if (!Resolve(out var r, out var world) || !Matrix3x2.Invert(world, out var inverse)) return Vector2.Zero;
        var p = Vector2.Transform(point, inverse);
        return new Vector2(p.X - r.X, p.Y - r.Y);
    }

    // ---- layout helpers for scene data ---------------------------------------------------------

    public static Vector2 PointOf(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        Anchor.BottomRight => new(1, 1),
        _ => Middle,
    };

    /// <summary>
    /// A fixed-size element pinned to one of nine points of its parent: its own matching point sits at
    /// the parent's, moved by <paramref name="position"/> (x right, y down). Anchored(BottomRight,
    /// (-40, -40), (200, 80)) is 200×80, 40 pixels in from the parent's bottom-right corner.
    /// </summary>
    public static UILayout Anchored(Anchor anchor, Vector2 position, Vector2 size)
    {
        var p = PointOf(anchor);
        return new UILayout(p, p, p, position, size);
    }

    public static UILayout Anchored(Anchor anchor, float x, float y, float width, float height) =>
        Anchored(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A fixed-size element centred in its parent, moved by (x, y).</summary>
    public static UILayout Centered(float width, float height, float x = 0, float y = 0) =>
        Anchored(Anchor.Center, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent, less the given margins; grows and shrinks with it.</summary>
    public static UILayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.One, Middle, new Vector2((left - right) / 2, (top - bottom) / 2), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>Fills the parent exactly.</summary>
    public static UILayout Fill => Stretch();

    /// <summary>
    /// A band as wide as the parent (less the margins) and <paramref name="height"/> tall, pinned to the
    /// parent's top, middle or bottom (<paramref name="edge"/> Top, Center or Bottom), moved by <paramref name="y"/>.
    /// </summary>
    public static UILayout StretchWidth(Anchor edge, float y, float height, float left = 0, float right = 0)
    {
        float v = PointOf(edge).Y;
        return new UILayout(new Vector2(0, v), new Vector2(1, v), new Vector2(0.5f, v),
            new Vector2((left - right) / 2, y), new Vector2(-(left + right), height));
    }

    // ---- the maths ---------------------------------------------------------------------------

    /// <summary>Window pixels per reference pixel along x (and y, below) of a layout matrix, whatever its turn.</summary>
    internal static float HorizontalScale(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    internal static float VerticalScale(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>This element's rectangle inside <paramref name="parent"/>, in the parent's units.</summary>
    internal RectF Place(in RectF parent)
    {
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        float px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    internal Vector2 PivotPoint(in RectF r) => new(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);

    /// <summary>The element's own scale and turn about its pivot; identity for an untouched transform.</summary>
    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 pivot)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale;
        bool turned = q != Quaternion.Identity;
        if (!turned && s.X == 1f && s.Y == 1f) return Matrix3x2.Identity;
        float angle = 0f;
        if (turned)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            // Counter-clockwise on screen is a negative (clockwise-positive) angle once y points down.
            angle = -MathF.Atan2(x.Y, x.X);
        }
        return Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(s.X, s.Y)
            * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot);
    }

    /// <summary>The parent's world matrix, recovered from this element's own: world = local × parent.</summary>
    Matrix3x2 ParentWorld(in RectF r, in Matrix3x2 world)
    {
        var local = LocalMatrix(Transform, PivotPoint(r));
        if (local.IsIdentity) return world;
        return Matrix3x2.Invert(local, out var inv) ? inv * world : world;
    }

    /// <summary>Window-pixel box around a rectangle drawn through <paramref name="world"/>.</summary>
    internal static RectF BoundsOf(in RectF r, in Matrix3x2 world)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), world);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), world);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), world);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), world);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Lays this element out from its canvas down, for the window size of this frame's input.</summary>
    internal bool Resolve(out RectF rect, out Matrix3x2 world) =>
        ResolveObject(GameObject, Runtime.Input.ScreenSize, out rect, out world);

    /// <summary>The rectangle and world matrix of any object under a canvas (walking up; for one-off queries).</summary>
    internal static bool ResolveObject(GameObject go, Vector2 screen, out RectF rect, out Matrix3x2 world)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.RootLayout(screen, out rect, out world);
            return true;
        }
        var parent = go.Transform.Parent;
        if (parent == null || !ResolveObject(parent.GameObject, screen, out var parentRect, out var parentWorld))
        {
            rect = default; world = Matrix3x2.Identity;
            return false;
        }
        var ui = go.GetComponent<UIRect>();
        if (ui == null) { rect = parentRect; world = parentWorld; return true; }
        rect = ui.Place(parentRect);
        world = LocalMatrix(go.Transform, ui.PivotPoint(rect)) * parentWorld;
        return true;
    }
}
