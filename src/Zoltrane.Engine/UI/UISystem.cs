#nullable disable
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// The UI layer: lays out every active <see cref="Canvas"/>, turns this frame's pointers and key
/// bindings into widget events, and builds the list of things the host draws.
///
/// Pointers (each finger, and the mouse as pointer 0, on its own):
/// <list type="bullet">
/// <item>Down: the topmost hit target under it (the last drawn: images, and texts that ask for it,
/// that are enabled and have <see cref="Graphic.RaycastTarget"/>; usable buttons and sliders and
/// scroll strips by their own rectangle) in an active object, clipped by the scroll strips around it.
/// From that object up to its canvas, the first object with a receiver (an enabled
/// <see cref="Button"/>, <see cref="Slider"/>, <see cref="ScrollStrip"/>, or a behaviour with a
/// pointer handler interface) takes the pointer until it lifts.</item>
/// <item>While held: sliders follow it, strips scroll with it, drag handlers hear each move.</item>
/// <item>Up: buttons release, and click when the pointer is still over the same button; up
/// handlers hear it. A pointer that went away without the player lifting it releases without a click.</item>
/// </list>
/// While a <see cref="Modal"/> panel is shown, what is drawn beneath the topmost one hears no keys,
/// pointers or wheel: input goes to that panel and what lies above it.
///
/// Then key and gamepad bindings of buttons, then <see cref="Button.OnHeld"/>, then the mouse wheel
/// over strips. Every handler runs through the runtime's fault isolation: one that throws is logged
/// at error level with its widget's name and the frame goes on.
///
/// Drawing: canvases by sort order, each depth first (an object's images and texts in component
/// order, then its children), hidden objects and disabled graphics left out.
/// </summary>
public sealed class UISystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<Button> buttons = new();
    readonly List<UIDrawCommand> draw = new();
    readonly List<HitEntry> hits = new();
    readonly List<Capture> captures = new();
    readonly Stack<Capture> spare = new();
    readonly List<KeyAction> keyActions = new();
    readonly List<Button> held = new();
    readonly List<FocusRing> rings = new();
    readonly List<Modal> modals = new();
    FocusRing owner, lastRing;
    Button enterHeld, southHeld;
    Key enterHeldKey;
    GamepadButton southHeldButton;
    int repeatDx, repeatDy;
    double repeatAt;

    /// <summary>An arrow held this long (seconds, real time) starts repeating, once per <see cref="RepeatInterval"/>.</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatInterval { get; set; } = 0.1f;

    /// <summary>
    /// The key and pad button that press a focus ring's highlighted button (Enter and South unless the
    /// game says otherwise); on a ring's member they go to the highlighted member only.
    /// </summary>
    public Key FocusPressKey { get; set; } = Key.Enter;
    public GamepadButton FocusPressButton { get; set; } = GamepadButton.South;

    /// <summary>What moves a focus ring's highlight (the arrows and the d-pad unless the game says otherwise).</summary>
    public ActionBinding FocusLeft { get; set; } = new("FocusLeft", "left", new[] { Key.Left }, new[] { GamepadButton.DpadLeft });
    public ActionBinding FocusRight { get; set; } = new("FocusRight", "right", new[] { Key.Right }, new[] { GamepadButton.DpadRight });
    public ActionBinding FocusUp { get; set; } = new("FocusUp", "up", new[] { Key.Up }, new[] { GamepadButton.DpadUp });
    public ActionBinding FocusDown { get; set; } = new("FocusDown", "down", new[] { Key.Down }, new[] { GamepadButton.DpadDown });
    long pass;
    bool emitFocus;
    ITextMeasurer measurer = EstimatedTextMeasurer.Instance;
    long nextCanvasOrder;
    bool emitDraw, emitHits;

    internal UISystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Measures text for wrapping and best fit; the desktop host sets its font's measurer.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? EstimatedTextMeasurer.Instance;
    }

    /// <summary>How far (reference pixels) a pointer pressed on a button in a scroll strip moves before it scrolls instead.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The list built by the last <see cref="BuildDrawList"/>.</summary>
    public IReadOnlyList<UIDrawCommand> DrawList => draw;

    /// <summary>Pointers currently held on something (for diagnostics and tests).</summary>
    public int CapturedPointerCount => captures.Count;

    // ---- registration ------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        c.Order = ++nextCanvasOrder;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddRing(FocusRing r) => rings.Add(r);
    internal void RemoveRing(FocusRing r)
    {
        rings.Remove(r);
        if (owner == r) owner = null;
    }

    internal void AddModal(Modal m) => modals.Add(m);
    internal void RemoveModal(Modal m) => modals.Remove(m);

    /// <summary>
    /// Whether a shown <see cref="Modal"/> panel lies over <paramref name="go"/>, so that keys do not
    /// reach it: the topmost shown modal is drawn after it and does not hold it. Asked live, so a
    /// panel shown earlier this frame counts at once.
    /// </summary>
    public bool IsBlocked(GameObject go) => Beneath(go, TopModal());

    /// <summary>The topmost shown modal panel, or null.</summary>
    Modal TopModal()
    {
        Modal top = null;
        for (int i = 0; i < modals.Count; i++)
        {
            var m = modals[i];
            if (m.IsDestroyed || !m.Enabled || !m.GameObject.ActiveInHierarchy) continue;
            if (top == null || DrawnBefore(top.GameObject, m.GameObject)) top = m;
        }
        return top;
    }

    static bool Beneath(GameObject go, Modal top) =>
        top != null && go != null && !Within(go, top.GameObject) && DrawnBefore(go, top.GameObject);

    static bool Within(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    static Canvas CanvasOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Whether <paramref name="a"/> is drawn before <paramref name="b"/>: by their canvases' order, else depth first in the tree.</summary>
    static bool DrawnBefore(GameObject a, GameObject b)
    {
        if (a == b) return false;
        Canvas ca = CanvasOf(a), cb = CanvasOf(b);
        if (ca != cb)
        {
            if (ca == null || cb == null) return false;
            return ca.SortOrder != cb.SortOrder ? ca.SortOrder < cb.SortOrder : ca.Order < cb.Order;
        }
        Transform ta = a.Transform, tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { ta = ta.Parent; da--; }
        while (db > da) { tb = tb.Parent; db--; }
        // One holds the other: the holder's own graphics come first.
        if (ta == tb) return a.Transform == ta;
        while (ta.Parent != tb.Parent) { ta = ta.Parent; tb = tb.Parent; }
        var parent = ta.Parent;
        if (parent == null) return false;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c == ta) return true;
            if (c == tb) return false;
        }
        return false;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (; t.Parent != null; t = t.Parent) d++;
        return d;
    }

    /// <summary>The focus ring that owns the keys this frame (the topmost shown one), or null.</summary>
    public FocusRing FocusOwner => owner;

    internal void AddButton(Button b) => buttons.Add(b);
    internal void RemoveButton(Button b) => buttons.Remove(b);

    /// <summary>A button let go of all its presses: the pointers holding it now hold nothing.</summary>
    internal void ForgetButton(Button b)
    {
        for (int i = 0; i < captures.Count; i++)
            if (captures[i].Button == b) captures[i].Button = null;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>
    /// Lays out and lists everything to draw for a window of <paramref name="screenSize"/> pixels.
    /// The same list is refilled each call; once warmed up it makes no garbage.
    /// </summary>
    public List<UIDrawCommand> BuildDrawList(Vector2 screenSize)
    {
        draw.Clear();
        if (!ValidScreen(screenSize)) return draw;
        Walk(screenSize, drawing: true, hitting: false);
        return draw;
    }

    /// <summary>The topmost hit target under a window point this frame, or null (nothing of the UI there).</summary>
    public GameObject HitTest(Vector2 point)
    {
        var screen = runtime.Input.ScreenSize;
        if (!ValidScreen(screen)) return null;
        Walk(screen, drawing: false, hitting: true);
        return TopmostAt(point);
    }

    static bool ValidScreen(Vector2 s) => s.X > 0 && s.Y > 0 && float.IsFinite(s.X) && float.IsFinite(s.Y);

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

    void Walk(Vector2 screen, bool drawing, bool hitting)
    {
        emitDraw = drawing;
        emitHits = hitting;
        if (hitting) hits.Clear();
        if (emitFocus)
        {
            pass++;
            lastRing = null;
            for (int i = 0; i < rings.Count; i++)
            {
                var r = rings[i];
                r.shownBefore = r.shown;
                r.shown = false;
                r.members.Clear();
                r.bounds.Clear();
            }
        }
        SortCanvases();
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            var go = canvas.GameObject;
            if (canvas.IsDestroyed || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            canvas.RootLayout(screen, out var rect, out var world);
            Visit(go, rect, world, null, root: true, null, 1f);
        }
    }

    void Visit(GameObject go, RectF rect, Matrix3x2 world, RectF? clip, bool root, FocusRing ring, float fade)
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
                own.shown = true;
                lastRing = own;
            }
        }
        if (emitDraw && owner != null && owner.Focused != null && owner.Focused.GameObject == go && !owner.Focused.IsDestroyed)
            EmitHighlight(owner, rect, world, clip);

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
                    if (ring != null && b.Focusable) { AddMember(ring, b, rect, world); b.Ring = ring; b.RingPass = pass; }
                    break;
                case Slider s when s.Enabled && s.Interactable:
                    target = true;
                    if (ring != null) AddMember(ring, s, rect, world);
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

    static void AddMember(FocusRing ring, Behaviour member, in RectF rect, in Matrix3x2 world)
    {
        ring.members.Add(member);
        ring.bounds.Add(UIRect.BoundsOf(rect, world));
    }

    /// <summary>The owning ring's highlight, drawn just before (under) its member.</summary>
    void EmitHighlight(FocusRing ring, in RectF rect, in Matrix3x2 world, RectF? clip)
    {
        float sx = HorizontalScale(world), sy = VerticalScale(world);
        float w = (rect.Width + 2 * ring.Grow) * sx, h = (rect.Height + 2 * ring.Grow) * sy;
        if (!(w > 0) || !(h > 0)) return;
        var centre = Vector2.Transform(rect.Center, world);
        float rotation = world.M12 == 0f && world.M11 >= 0f ? 0f : MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
        draw.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Image, Sprite = ring.HighlightSprite, Color = ring.HighlightColor, Rotation = rotation, Clip = clip,
            Rect = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h),
        });
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    internal static float HorizontalScale(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    internal static float VerticalScale(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    void Emit(Graphic g, in RectF rect, in Matrix3x2 world, RectF? clip, float fade)
    {
        var color = g.Color;
        if (g is Image tinted && tinted.TintedBy is Button b && !b.IsDestroyed) color = Multiply(color, b.CurrentTint);
        float alpha = Math.Clamp(color.A, 0f, 1f) * fade;
        if (!(alpha > 0f)) return;
        color = color with { A = alpha };

        float sx = HorizontalScale(world), sy = VerticalScale(world);
        float w = rect.Width * sx, h = rect.Height * sy;
        if (!(w > 0) || !(h > 0)) return;
        var centre = Vector2.Transform(rect.Center, world);
        float rotation = world.M12 == 0f && world.M11 >= 0f ? 0f : MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);

        var cmd = new UIDrawCommand { Color = color, Rotation = rotation, Clip = clip, Source = g };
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
            if (text.Value.Length == 0) return;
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

    // ---- hit testing -------------------------------------------------------------------------

    readonly record struct HitEntry(GameObject Object, RectF Rect, Matrix3x2 World, RectF? Clip);

    GameObject TopmostAt(Vector2 point)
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

    /// <summary>From the hit object up to its canvas, the first object that has a receiver.</summary>
    static GameObject ReceiverOf(GameObject hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var cs = t.GameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
                if (b is Button || b is Slider || b is ScrollStrip || b is IPointerDownHandler || b is IPointerUpHandler || b is IDragHandler)
                    return t.GameObject;
            }
            if (t.GameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    static bool HasDragReceiver(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b && b.Enabled && !b.IsDestroyed && (b is Slider || b is ScrollStrip || b is IDragHandler)) return true;
        return false;
    }

    static ScrollStrip StripAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollStrip>();
            if (s != null && s.Enabled) return s;
            if (t.GameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    static T Usable<T>(GameObject go) where T : Behaviour
    {
        var c = go.GetComponent<T>();
        return c != null && c.Enabled ? c : null;
    }

    // ---- events ------------------------------------------------------------------------------

    sealed class Capture
    {
        public int Id;
        public GameObject Target;
        public Button Button;
        public Slider Slider;
        public ScrollStrip Strip;
        public ScrollStrip Fallback;
        public Vector2 PressPosition;
        public bool Seen;

        public void Reset()
        {
            Target = null; Button = null; Slider = null; Strip = null; Fallback = null; Seen = false;
        }
    }

    enum KeyEdge { KeyDown, KeyUp, PadDown, PadUp }

    readonly record struct KeyAction(Button Button, KeyEdge Edge, int Code);

    internal void ProcessEvents()
    {
        var input = runtime.Input;
        var screen = input.ScreenSize;
        emitFocus = true;
        if (ValidScreen(screen)) Walk(screen, drawing: false, hitting: true);
        else
        {
            hits.Clear();
            lastRing = null;
        }
        emitFocus = false;
        owner = lastRing;
        // A ring under a modal panel that has none of its own gets no keys.
        if (owner != null && IsBlocked(owner.GameObject)) owner = null;

        ProcessPointers(input);
        ProcessKeys(input);
        ProcessFocus(input);
        ProcessHeld();
        ProcessWheel(input);
    }

    void ProcessPointers(Input input)
    {
        for (int i = 0; i < captures.Count; i++) captures[i].Seen = false;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Down) PointerDown(p);
            else if (p.Up) PointerUp(p, input.PointerCanceled(i));
            else PointerHeld(p);
        }
        // A pointer that vanished without an up (no input this frame) lets go of what it held.
        for (int i = captures.Count - 1; i >= 0; i--)
        {
            if (i >= captures.Count || captures[i].Seen) continue;
            var c = captures[i];
            End(c, c.PressPosition, Vector2.Zero, canceled: true);
        }
    }

    Capture FindCapture(int id)
    {
        for (int i = 0; i < captures.Count; i++)
            if (captures[i].Id == id) return captures[i];
        return null;
    }

    void PointerDown(PointerState p)
    {
        var old = FindCapture(p.Id);
        if (old != null) End(old, p.Position, Vector2.Zero, canceled: true);

        var cap = spare.Count > 0 ? spare.Pop() : new Capture();
        cap.Reset();
        cap.Id = p.Id;
        cap.PressPosition = p.Position;
        cap.Seen = true;
        captures.Add(cap);

        var hit = TopmostAt(p.Position);
        if (hit != null && Beneath(hit, TopModal())) hit = null;
        var target = ReceiverOf(hit);
        cap.Target = target;
        if (target == null) return;

        var button = Usable<Button>(target);
        if (button != null && button.Interactable)
        {
            cap.Button = button;
            button.PointerPress(p.Position);
        }
        var slider = Usable<Slider>(target);
        if (slider != null && slider.Interactable)
        {
            cap.Slider = slider;
            slider.PointerAt(p.Position);
        }
        cap.Strip = Usable<ScrollStrip>(target);
        if (Alive(target)) CallDown(target, Event(cap, p.Position, Vector2.Zero, false));
        if (cap.Strip == null && cap.Slider == null && !HasDragReceiver(target)) cap.Fallback = StripAbove(target);
    }

    void PointerHeld(PointerState p)
    {
        var cap = FindCapture(p.Id);
        if (cap == null) return;
        cap.Seen = true;
        if (cap.Target == null) return;

        if (cap.Fallback != null && cap.Fallback.IsActiveAndEnabled)
        {
            float moved = MathF.Abs(p.Position.X - cap.PressPosition.X);
            float threshold = DragThreshold * ScaleOf(cap.Fallback.GameObject);
            if (moved > threshold)
            {
                HandToStrip(cap, p);
                return;
            }
        }

        if (p.Delta == Vector2.Zero) return;
        if (cap.Slider != null && cap.Slider.IsActiveAndEnabled && cap.Slider.Interactable) cap.Slider.PointerAt(p.Position);
        if (cap.Strip != null && cap.Strip.IsActiveAndEnabled) cap.Strip.DragBy(p.Delta.X);
        if (Alive(cap.Target)) CallDrag(cap.Target, Event(cap, p.Position, p.Delta, false));
    }

    /// <summary>The press was the start of a scroll: let the button go (no click), and the strip follows from the press point.</summary>
    void HandToStrip(Capture cap, PointerState p)
    {
        var strip = cap.Fallback;
        var was = cap.Target;
        cap.Fallback = null;
        if (cap.Button != null)
        {
            var b = cap.Button;
            cap.Button = null;
            b.PointerRelease(click: false);
        }
        if (Alive(was)) CallUp(was, Event(cap, p.Position, Vector2.Zero, true));
        cap.Target = strip.GameObject;
        cap.Strip = strip;
        cap.Slider = null;
        if (strip.IsActiveAndEnabled) strip.DragBy(p.Position.X - cap.PressPosition.X);
    }

    void PointerUp(PointerState p, bool canceled)
    {
        var cap = FindCapture(p.Id);
        if (cap == null) return;
        End(cap, p.Position, p.Delta, canceled);
    }

    void End(Capture cap, Vector2 position, Vector2 delta, bool canceled)
    {
        captures.Remove(cap);
        var target = cap.Target;
        if (cap.Button != null)
        {
            var b = cap.Button;
            cap.Button = null;
            bool inside = !canceled && b.Usable && ReceiverOf(TopmostAt(position)) == b.GameObject;
            b.PointerRelease(inside);
        }
        if (Alive(target)) CallUp(target, Event(cap, position, delta, canceled));
        cap.Reset();
        spare.Push(cap);
    }

    static bool Alive(GameObject go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    float ScaleOf(GameObject go) =>
        UIRect.ResolveObject(go, runtime.Input.ScreenSize, out _, out var world) ? HorizontalScale(world) : 1f;

    PointerEvent Event(Capture cap, Vector2 position, Vector2 delta, bool canceled)
    {
        var rect = UIRect.ResolveObject(cap.Target, runtime.Input.ScreenSize, out var r, out var world) ? UIRect.BoundsOf(r, world) : default;
        return new PointerEvent(cap.Id, position, delta, cap.PressPosition, rect, cap.Target, canceled);
    }

    void CallDown(GameObject go, PointerEvent e)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not IPointerDownHandler h || cs[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { h.OnPointerDown(e); }
            catch (Exception ex) { runtime.ReportFault(b, "OnPointerDown", ex); }
        }
    }

    void CallDrag(GameObject go, PointerEvent e)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not IDragHandler h || cs[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { h.OnDrag(e); }
            catch (Exception ex) { runtime.ReportFault(b, "OnDrag", ex); }
        }
    }

    void CallUp(GameObject go, PointerEvent e)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not IPointerUpHandler h || cs[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { h.OnPointerUp(e); }
            catch (Exception ex) { runtime.ReportFault(b, "OnPointerUp", ex); }
        }
    }

    void ProcessKeys(Input input)
    {
        keyActions.Clear();
        var top = TopModal();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Keys.Count == 0 && b.GamepadButtons.Count == 0) continue;
            bool usable = b.Usable;
            if (usable && top != null && Beneath(b.GameObject, top))
            {
                // Under a modal panel: its keys are the panel's now, and a hold it had lets go without a click.
                if (b.IsPressed) b.CancelPresses();
                usable = false;
            }
            for (int k = 0; k < b.Keys.Count; k++)
            {
                var key = b.Keys[k];
                if (usable && input.GetKeyDown(key) && !(key == FocusPressKey && RingTakes(b))) keyActions.Add(new KeyAction(b, KeyEdge.KeyDown, (int)key));
                else if (input.GetKeyUp(key) && b.HoldsKey(key)) keyActions.Add(new KeyAction(b, KeyEdge.KeyUp, (int)key));
            }
            for (int k = 0; k < b.GamepadButtons.Count; k++)
            {
                var pad = b.GamepadButtons[k];
                if (usable && input.GetGamepadButtonDown(pad) && !(pad == FocusPressButton && RingTakes(b))) keyActions.Add(new KeyAction(b, KeyEdge.PadDown, (int)pad));
                else if (input.GetGamepadButtonUp(pad) && b.HoldsPad(pad)) keyActions.Add(new KeyAction(b, KeyEdge.PadUp, (int)pad));
            }
        }
        // Acted on after the scan, so a press that opens a panel does not also press that panel's buttons.
        bool focused = input.Focused;
        for (int i = 0; i < keyActions.Count; i++)
        {
            var a = keyActions[i];
            switch (a.Edge)
            {
                case KeyEdge.KeyDown: if (a.Button.Usable) a.Button.KeyPress((Key)a.Code); break;
                case KeyEdge.KeyUp: a.Button.KeyRelease((Key)a.Code, focused); break;
                case KeyEdge.PadDown: if (a.Button.Usable) a.Button.PadPress((GamepadButton)a.Code); break;
                case KeyEdge.PadUp: a.Button.PadRelease((GamepadButton)a.Code, focused); break;
            }
        }
        keyActions.Clear();
    }

    /// <summary>Enter and South on a member of the owning ring press the highlighted member only.</summary>
    bool RingTakes(Button b) => owner != null && b.Ring == owner && b.RingPass == pass;

    void ProcessFocus(Input input)
    {
        bool focused = input.Focused;
        if (enterHeld != null && input.GetKeyUp(enterHeldKey))
        {
            var b = enterHeld;
            enterHeld = null;
            if (!b.IsDestroyed) b.KeyRelease(enterHeldKey, focused);
        }
        if (southHeld != null && input.GetGamepadButtonUp(southHeldButton))
        {
            var b = southHeld;
            southHeld = null;
            if (!b.IsDestroyed) b.PadRelease(southHeldButton, focused);
        }

        var ring = owner;
        if (ring == null || ring.IsDestroyed || !ring.IsActiveAndEnabled) return;
        if (!ring.shownBefore)
        {
            repeatDx = repeatDy = 0;
            // Just shown: start on its default, and let the key that opened it go by.
            ring.SetFocused(ring.StartMember());
            return;
        }
        if (ring.Focused == null || !ring.members.Contains(ring.Focused)) ring.SetFocused(ring.StartMember());
        if (ring.Focused == null) return;

        if (input.MouseDelta != Vector2.Zero)
        {
            var under = ReceiverOf(TopmostAt(input.MousePosition));
            if (under != null)
                for (int i = 0; i < ring.members.Count; i++)
                    if (ring.members[i].GameObject == under) { ring.SetFocused(ring.members[i]); break; }
        }

        int dx = 0, dy = 0;
        if (Pressed(FocusLeft, input)) dx = -1;
        else if (Pressed(FocusRight, input)) dx = 1;
        else if (Pressed(FocusUp, input)) dy = -1;
        else if (Pressed(FocusDown, input)) dy = 1;
        // A held arrow repeats in real time (a paused ride's clock stands still).
        double now = runtime.Time.UnscaledTimeAsDouble;
        if (dx != 0 || dy != 0)
        {
            repeatDx = dx; repeatDy = dy;
            repeatAt = now + RepeatDelay;
        }
        else if (repeatDx != 0 || repeatDy != 0)
        {
            if (!ArrowHeld(input, repeatDx, repeatDy)) repeatDx = repeatDy = 0;
            else if (now >= repeatAt)
            {
                dx = repeatDx; dy = repeatDy;
                repeatAt = now + MathF.Max(0.01f, RepeatInterval);
            }
        }
        if (dx != 0 && ring.Focused is Slider slider)
            slider.Value += dx * slider.KeyStep;
        else if (dx != 0 || dy != 0)
            MoveFocus(ring, dx, dy);

        if (ring.Focused is Button button && button.Usable)
        {
            if (enterHeld == null && input.GetKeyDown(FocusPressKey))
            {
                enterHeld = button;
                enterHeldKey = FocusPressKey;
                button.KeyPress(enterHeldKey);
            }
            if (southHeld == null && input.GetGamepadButtonDown(FocusPressButton) && button.Usable)
            {
                southHeld = button;
                southHeldButton = FocusPressButton;
                button.PadPress(southHeldButton);
            }
        }
    }

    static bool Pressed(ActionBinding b, Input input) => b != null && (b.AnyKeyDown(input) || b.AnyButtonDown(input));

    bool ArrowHeld(Input input, int dx, int dy) =>
        Held(dx < 0 ? FocusLeft : dx > 0 ? FocusRight : dy < 0 ? FocusUp : FocusDown, input);

    static bool Held(ActionBinding b, Input input)
    {
        if (b == null) return false;
        if (b.AnyKey(input)) return true;
        var buttons = b.Buttons;
        for (int i = 0; i < buttons.Length; i++)
            if (input.GetGamepadButton(buttons[i])) return true;
        return false;
    }

    /// <summary>
    /// Left and right: the nearest member that way in the same row, wrapping to the row's far end.
    /// Up and down: the nearest row that way, and in it the member nearest sideways; none, no move.
    /// </summary>
    static void MoveFocus(FocusRing ring, int dx, int dy)
    {
        int cur = ring.members.IndexOf(ring.Focused);
        if (cur < 0) return;
        var from = ring.bounds[cur];
        var c = from.Center;
        // How far below (or above) a member lies; past the end of the list when it is in the same row or the other way.
        float Along(RectF b)
        {
            float along = (b.Center.Y - c.Y) * dy;
            return along > MathF.Min(from.Height, b.Height) / 2 ? along : float.MaxValue;
        }
        int best = -1;
        float bestScore = float.MaxValue;
        if (dx != 0)
        {
            int far = -1;
            float farScore = float.MaxValue;
            for (int i = 0; i < ring.members.Count; i++)
            {
                if (i == cur) continue;
                var b = ring.bounds[i];
                var p = b.Center;
                if (MathF.Abs(p.Y - c.Y) > MathF.Max(from.Height, b.Height) / 2) continue;
                float along = (p.X - c.X) * dx;
                if (along > 0 && along < bestScore) { best = i; bestScore = along; }
                if (along < farScore) { far = i; farScore = along; }
            }
            if (best < 0) best = far;
        }
        else
        {
            // The nearest row that way first, then the member in it nearest sideways.
            float nearest = float.MaxValue;
            for (int i = 0; i < ring.members.Count; i++)
            {
                if (i == cur) continue;
                float along = Along(ring.bounds[i]);
                if (along < nearest) nearest = along;
            }
            if (nearest == float.MaxValue) return;
            for (int i = 0; i < ring.members.Count; i++)
            {
                if (i == cur) continue;
                var b = ring.bounds[i];
                if (Along(b) > nearest + b.Height / 2) continue;
                float across = MathF.Abs(b.Center.X - c.X);
                if (across < bestScore) { best = i; bestScore = across; }
            }
        }
        if (best < 0) return;
        ring.SetFocused(ring.members[best]);
        Reveal(ring.members[best].GameObject, ring.bounds[best], ring.Grow);
    }

    /// <summary>A member highlighted inside a scrolling strip is scrolled into view, its frame with it.</summary>
    static void Reveal(GameObject member, RectF bounds, float grow)
    {
        var strip = StripAbove(member);
        if (strip == null) return;
        var screen = strip.Runtime.Input.ScreenSize;
        if (!UIRect.ResolveObject(strip.GameObject, screen, out var r, out var world)) return;
        var view = UIRect.BoundsOf(r, world);
        float margin = MathF.Max(0f, grow) * HorizontalScale(world);
        if (bounds.Right + margin > view.Right) strip.DragBy(view.Right - bounds.Right - margin);
        else if (bounds.X - margin < view.X) strip.DragBy(view.X - bounds.X + margin);
    }

    void ProcessHeld()
    {
        held.Clear();
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsPressed && buttons[i].OnHeld.Count > 0) held.Add(buttons[i]);
        for (int i = 0; i < held.Count; i++)
            if (held[i].IsPressed && held[i].Usable) held[i].OnHeld.Invoke(held[i], "OnHeld");
        held.Clear();
    }

    void ProcessWheel(Input input)
    {
        float wheel = input.MouseWheel;
        if (wheel == 0f || !float.IsFinite(wheel)) return;
        var hit = TopmostAt(input.MousePosition);
        if (hit != null && Beneath(hit, TopModal())) return;
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var strip = t.GameObject.GetComponent<ScrollStrip>();
            if (strip != null && strip.IsActiveAndEnabled)
            {
                strip.ScrollBy(wheel * strip.WheelStep);
                return;
            }
            if (t.GameObject.GetComponent<Canvas>() != null) return;
        }
    }
}
