using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// The layout half of the UI: walks every active <see cref="Canvas"/> by sort order, each depth first
/// (an object's images and texts in component order, then its children; hidden objects and disabled
/// graphics left out), places each <see cref="UIRect"/>, and lists what the host draws. The same walk,
/// asked for hits, lists the hit targets in drawing order for <see cref="TopmostAt"/> and, asked for
/// focus, the shown focus rings and their members, which the input half takes from there. It knows
/// nothing of pointers or keys; all its lists are refilled in place, so a warm walk makes no garbage.
/// </summary>
internal sealed class UIDrawList
{
    /// <summary>A button or slider under a shown ring, with its window bounds.</summary>
    internal readonly record struct FocusMember(FocusRing Ring, Behaviour Member, RectF Bounds);

    readonly record struct HitEntry(GameObject Object, RectF Rect, Matrix3x2 World, RectF? Clip);

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<UIDrawCommand> draw = new();
    readonly List<HitEntry> hits = new();
    readonly List<FocusRing> shownRings = new();
    readonly List<FocusMember> members = new();
    ITextMeasurer measurer = EstimatedTextMeasurer.Instance;
    long nextCanvasOrder;
    bool emitDraw, emitHits, emitFocus;

    /// <summary>When set, canvases sorted below it are left out of the drawing (not of the layout for input).</summary>
    public int? DrawnFromSortOrder;
    FocusRing? highlight;

    /// <summary>Measures text for wrapping and best fit; null sets the fixed-width estimate.</summary>
    [AllowNull]
    public ITextMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? EstimatedTextMeasurer.Instance;
    }

    /// <summary>The list built by the last <see cref="Build"/>.</summary>
    public List<UIDrawCommand> Commands => draw;

    /// <summary>The rings shown in the last walk for focus, in drawing order (the topmost last).</summary>
    public IReadOnlyList<FocusRing> ShownRings => shownRings;

    /// <summary>The members of those rings in the last walk for focus, in drawing order.</summary>
    public IReadOnlyList<FocusMember> FocusMembers => members;

    public void AddCanvas(Canvas c)
    {
        c.Order = ++nextCanvasOrder;
        canvases.Add(c);
    }

    public void RemoveCanvas(Canvas c) => canvases.Remove(c);

    public static bool ValidScreen(Vector2 s) => s.X > 0 && s.Y > 0 && float.IsFinite(s.X) && float.IsFinite(s.Y);

    /// <summary>
    /// Lays out and lists everything to draw for a window of <paramref name="screen"/> pixels, with the
    /// frame of <paramref name="focus"/> (the ring owning the keys) under its highlighted member.
    /// </summary>
    public List<UIDrawCommand> Build(Vector2 screen, FocusRing? focus)
    {
        draw.Clear();
        if (!ValidScreen(screen)) return draw;
        highlight = focus;
        Walk(screen, drawing: true, hitting: false, focusing: false);
        highlight = null;
        return draw;
    }

    /// <summary>
    /// Lays out for <paramref name="screen"/> and lists the hit targets (and, with
    /// <paramref name="focus"/>, the shown rings and their members). False, with no hit targets, for a
    /// window that is not a size; the focus lists are then left as they were.
    /// </summary>
    public bool LayOutForInput(Vector2 screen, bool focus)
    {
        if (!ValidScreen(screen))
        {
            hits.Clear();
            return false;
        }
        Walk(screen, drawing: false, hitting: true, focusing: focus);
        return true;
    }

    /// <summary>The topmost hit target under a window point as of the last walk for hits, or null.</summary>
    public GameObject? TopmostAt(Vector2 point)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var e = hits[i];
            if (e.Object.IsDestroyed || !e.Object.ActiveInHierarchy) continue;
            if (e.Clip is RectF c && !c.Contains(point)) continue;
            if (!Matrix3x2.Invert(e.World, out var inverse)) continue;
            if (e.Rect.Contains(Vector2.Transform(point, inverse))) return e.Object;
        }
        return null;
    }

    void SortCanvases()
    {
        sorted.Clear();
        sorted.AddRange(canvases);
        // Insertion sort: few canvases, stable, and no comparer to allocate.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && (sorted[j].SortOrder > c.SortOrder || (sorted[j].SortOrder == c.SortOrder && sorted[j].Order > c.Order)))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
    }

    void Walk(Vector2 screen, bool drawing, bool hitting, bool focusing)
    {
        emitDraw = drawing;
        emitHits = hitting;
        emitFocus = focusing;
        if (hitting) hits.Clear();
        if (focusing)
        {
            shownRings.Clear();
            members.Clear();
        }
        SortCanvases();
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            var go = canvas.GameObject;
            if (canvas.IsDestroyed || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (drawing && DrawnFromSortOrder is int least && canvas.SortOrder < least) continue;
            canvas.RootLayout(screen, out var rect, out var world);
            Visit(go, rect, world, null, root: true, null, 1f);
        }
    }

    void Visit(GameObject go, RectF rect, Matrix3x2 world, RectF? clip, bool root, FocusRing? ring, float fade)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var cs = go.components;
        if (root)
        {
            var own = go.GetComponent<UIRect>();
            if (own != null) { own.LayoutRect = rect; own.World = world; }
        }
        else
        {
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Canvas) return; // drawn on its own, by its sort order
            var ui = go.GetComponent<UIRect>();
            if (ui != null)
            {
                rect = ui.Place(rect);
                world = UIRect.LocalMatrix(go.Transform, ui.PivotPoint(rect)) * world;
                ui.LayoutRect = rect;
                ui.World = world;
            }
        }

        if (emitFocus)
        {
            var own = go.GetComponent<FocusRing>();
            if (own != null && own.Enabled && !own.IsDestroyed)
            {
                ring = own;
                shownRings.Add(own);
            }
        }
        if (emitDraw && highlight?.Focused is Behaviour focused && focused.GameObject == go && !focused.IsDestroyed)
            EmitHighlight(highlight, rect, world, clip);

        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is UIGroup group && group.Enabled && !group.IsDestroyed) fade *= group.Alpha;

        bool target = false;
        bool clips = false;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g when g.Enabled:
                    if (emitDraw) Emit(g, rect, world, clip, fade);
                    if (g.RaycastTarget) target = true;
                    break;
                case Button b when b.Enabled && b.Interactable:
                    target = true;
                    if (ring != null && b.Focusable) members.Add(new FocusMember(ring, b, UIRect.BoundsOf(rect, world)));
                    break;
                case Slider s when s.Enabled && s.Interactable:
                    target = true;
                    if (ring != null) members.Add(new FocusMember(ring, s, UIRect.BoundsOf(rect, world)));
                    break;
                case ScrollStrip st when st.Enabled:
                    target = true;
                    clips |= st.ClipsContent;
                    break;
            }
        }
        if (emitHits && target) hits.Add(new HitEntry(go, rect, world, clip));

        var childClip = clip;
        if (clips)
        {
            var box = UIRect.BoundsOf(rect, world);
            childClip = clip is RectF outer ? Intersect(outer, box) : box;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject, rect, world, childClip, root: false, ring, fade);
    }

    /// <summary>The owning ring's highlight, drawn just before (under) its member.</summary>
    void EmitHighlight(FocusRing ring, in RectF rect, in Matrix3x2 world, RectF? clip)
    {
        float sx = UIRect.HorizontalScale(world), sy = UIRect.VerticalScale(world);
        float w = (rect.Width + 2 * ring.Grow) * sx, h = (rect.Height + 2 * ring.Grow) * sy;
        if (!(w > 0) || !(h > 0)) return;
        var centre = Vector2.Transform(rect.Center, world);
        draw.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Image, Sprite = ring.HighlightSprite, Color = ring.HighlightColor, Rotation = RotationOf(world), Clip = clip,
            Rect = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h),
        });
    }

    static float RotationOf(in Matrix3x2 world) =>
        world.M12 == 0f && world.M11 >= 0f ? 0f : MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);

    static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    void Emit(Graphic g, in RectF rect, in Matrix3x2 world, RectF? clip, float fade)
    {
        var color = g.Color;
        if (g is Image tinted && tinted.TintedBy is Button b && !b.IsDestroyed) color = Multiply(color, b.CurrentTint);
        float alpha = Math.Clamp(color.A, 0f, 1f) * fade;
        if (!(alpha > 0f)) return;
        color = color with { A = alpha };

        float sx = UIRect.HorizontalScale(world), sy = UIRect.VerticalScale(world);
        float w = rect.Width * sx, h = rect.Height * sy;
        if (!(w > 0) || !(h > 0)) return;
        var centre = Vector2.Transform(rect.Center, world);

        var cmd = new UIDrawCommand { Color = color, Rotation = RotationOf(world), Clip = clip, Source = g };
        if (g is Image img)
        {
            if (img.PreserveAspect && img.Sprite != null)
            {
                float aspect = (float)img.Sprite.Width / img.Sprite.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
            }
            cmd.Kind = UIDrawKind.Image;
            cmd.Sprite = img.Sprite;
            cmd.Fill = img.FillAmount;
            cmd.FillMethod = img.FillMethod;
            if (cmd.FillMethod != FillMethod.None && cmd.Fill <= 0f) return;
        }
        else if (g is Text text)
        {
            if (text.IsEmpty) return;
            text.Fit(measurer, w, h, sy, out var shown, out float size);
            cmd.Kind = UIDrawKind.Text;
            cmd.Text = shown;
            cmd.FontSize = size;
            cmd.Align = text.Align;
            cmd.Bold = text.Bold;
        }
        else return;
        cmd.Rect = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h);
        draw.Add(cmd);
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    // ---- drawing order -----------------------------------------------------------------------

    /// <summary>Whether <paramref name="a"/> is drawn before <paramref name="b"/>: by their canvases' order, else depth first in the tree.</summary>
    public static bool DrawnBefore(GameObject a, GameObject b)
    {
        if (a == b) return false;
        Canvas? ca = CanvasOf(a), cb = CanvasOf(b);
        if (ca != cb)
        {
            if (ca == null || cb == null) return false;
            return ca.SortOrder != cb.SortOrder ? ca.SortOrder < cb.SortOrder : ca.Order < cb.Order;
        }
        int da = Depth(a.Transform), db = Depth(b.Transform);
        // Both at the same depth, then up together to the children of one parent.
        Transform ta = Up(a.Transform, da - db), tb = Up(b.Transform, db - da);
        // One holds the other: the holder's own graphics come first.
        if (ta == tb) return a.Transform == ta;
        while (ta.Parent != tb.Parent && ta.Parent is Transform pa && tb.Parent is Transform pb) { ta = pa; tb = pb; }
        var parent = ta.Parent;
        if (parent == null || parent != tb.Parent) return false;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c == ta) return true;
            if (c == tb) return false;
        }
        return false;
    }

    static Canvas? CanvasOf(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static Transform Up(Transform t, int steps)
    {
        for (; steps > 0 && t.Parent is Transform p; steps--) t = p;
        return t;
    }
}
