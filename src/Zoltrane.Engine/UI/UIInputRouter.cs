using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// The input half of the UI: turns this frame's pointers, keys and pad buttons into widget events.
/// It reads the layout of <see cref="UIDrawList"/>, asked for hits and focus once a frame before
/// routing: the topmost hit target under a point, the shown focus rings and their members, and the
/// drawing order that decides which <see cref="Modal"/> panel is on top. Routing is described on
/// <see cref="UISystem"/>.
/// </summary>
internal sealed class UIInputRouter
{
    readonly Runtime runtime;
    readonly UIDrawList layout;
    readonly List<Button> buttons = new();
    readonly List<Capture> captures = new();
    readonly Stack<Capture> spare = new();
    readonly List<KeyAction> keyActions = new();
    readonly List<Button> held = new();
    readonly List<FocusRing> rings = new();
    readonly List<Modal> modals = new();
    FocusRing? owner;
    // Last frame's owner and its framed member: a ring that takes over from a ring just hidden
    // remembers where it came from, so closing it frames the button that opened it again.
    FocusRing? lastOwner;
    Behaviour? lastFocused;
    Button? enterHeld, southHeld;
    Key enterHeldKey;
    GamepadButton southHeldButton;
    int repeatDx, repeatDy;
    double repeatAt;
    long pass;

    /// <summary>An arrow held this long (seconds, real time) starts repeating, once per <see cref="RepeatInterval"/>.</summary>
    const float RepeatDelay = 0.4f, RepeatInterval = 0.1f;
    /// <summary>How far (reference pixels) a pointer pressed on a button in a scroll strip moves before it scrolls instead.</summary>
    const float DragThreshold = 10f;

    public UIInputRouter(Runtime runtime, UIDrawList layout)
    {
        this.runtime = runtime;
        this.layout = layout;
    }

    // The keys and buttons that work a focus ring; UISystem says what each does.
    public Key FocusPressKey { get; set; } = Key.Enter;
    public GamepadButton FocusPressButton { get; set; } = GamepadButton.South;
    public ActionBinding? FocusLeft { get; set; } = new("FocusLeft", "left", new[] { Key.Left }, new[] { GamepadButton.DpadLeft });
    public ActionBinding? FocusRight { get; set; } = new("FocusRight", "right", new[] { Key.Right }, new[] { GamepadButton.DpadRight });
    public ActionBinding? FocusUp { get; set; } = new("FocusUp", "up", new[] { Key.Up }, new[] { GamepadButton.DpadUp });
    public ActionBinding? FocusDown { get; set; } = new("FocusDown", "down", new[] { Key.Down }, new[] { GamepadButton.DpadDown });

    public int CapturedPointerCount => captures.Count;
    public FocusRing? FocusOwner => owner;

    // ---- registration ------------------------------------------------------------------------

    public void AddRing(FocusRing r) => rings.Add(r);
    public void RemoveRing(FocusRing r)
    {
        rings.Remove(r);
        if (owner == r) owner = null;
    }

    public void AddModal(Modal m) => modals.Add(m);
    public void RemoveModal(Modal m) => modals.Remove(m);
    public void AddButton(Button b) => buttons.Add(b);
    public void RemoveButton(Button b) => buttons.Remove(b);

    /// <summary>A button let go of all its presses: the pointers holding it now hold nothing.</summary>
    public void ForgetButton(Button b)
    {
        for (int i = 0; i < captures.Count; i++)
            if (captures[i].Button == b) captures[i].Button = null;
    }

    // ---- modal panels ------------------------------------------------------------------------

    /// <summary>Whether the topmost shown modal panel lies over <paramref name="go"/>; asked live.</summary>
    public bool IsBlocked(GameObject? go) => Beneath(go, TopModal());

    /// <summary>The topmost shown modal panel, or null.</summary>
    Modal? TopModal()
    {
        Modal? top = null;
        for (int i = 0; i < modals.Count; i++)
        {
            var m = modals[i];
            if (m.IsDestroyed || !m.Enabled || !m.GameObject.ActiveInHierarchy) continue;
            if (top == null || UIDrawList.DrawnBefore(top.GameObject, m.GameObject)) top = m;
        }
        return top;
    }

    static bool Beneath(GameObject? go, Modal? top) =>
        top != null && go != null && !Within(go, top.GameObject) && UIDrawList.DrawnBefore(go, top.GameObject);

    static bool Within(GameObject go, GameObject ancestor)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    // ---- the frame ---------------------------------------------------------------------------

    public void ProcessEvents()
    {
        var input = runtime.Input;
        owner = layout.LayOutForInput(input.ScreenSize, focus: true) ? TakeRings() : null;
        // A ring under a modal panel that has none of its own gets no keys.
        if (owner != null && IsBlocked(owner.GameObject)) owner = null;

        ProcessPointers(input);
        ProcessKeys(input);
        ProcessFocus(input);
        lastOwner = owner;
        lastFocused = owner?.Focused;
        ProcessHeld();
        ProcessWheel(input);
    }

    /// <summary>Hands each ring the members the layout found under it this pass; returns the topmost shown ring.</summary>
    FocusRing? TakeRings()
    {
        pass++;
        for (int i = 0; i < rings.Count; i++)
        {
            var r = rings[i];
            r.shownBefore = r.shown;
            r.shown = false;
            r.members.Clear();
            r.bounds.Clear();
        }
        var shown = layout.ShownRings;
        for (int i = 0; i < shown.Count; i++) shown[i].shown = true;
        var found = layout.FocusMembers;
        for (int i = 0; i < found.Count; i++)
        {
            var (ring, member, bounds) = found[i];
            ring.members.Add(member);
            ring.bounds.Add(bounds);
            if (member is Button b) { b.Ring = ring; b.RingPass = pass; }
        }
        return shown.Count > 0 ? shown[^1] : null;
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

    Capture? FindCapture(int id)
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
        if (Alive(target)) CallDown(target, Event(cap, target, p.Position, Vector2.Zero, false));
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
                HandToStrip(cap, cap.Fallback, p);
                return;
            }
        }

        if (p.Delta == Vector2.Zero) return;
        if (cap.Slider != null && cap.Slider.IsActiveAndEnabled && cap.Slider.Interactable) cap.Slider.PointerAt(p.Position);
        if (cap.Strip != null && cap.Strip.IsActiveAndEnabled) cap.Strip.DragBy(p.Delta.X);
        if (Alive(cap.Target)) CallDrag(cap.Target, Event(cap, cap.Target, p.Position, p.Delta, false));
    }

    /// <summary>The press was the start of a scroll: let the button go (no click), and the strip follows from the press point.</summary>
    void HandToStrip(Capture cap, ScrollStrip strip, PointerState p)
    {
        var was = cap.Target;
        cap.Fallback = null;
        if (cap.Button != null)
        {
            var b = cap.Button;
            cap.Button = null;
            b.PointerRelease(click: false);
        }
        if (Alive(was)) CallUp(was, Event(cap, was, p.Position, Vector2.Zero, true));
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
        if (Alive(target)) CallUp(target, Event(cap, target, position, delta, canceled));
        cap.Reset();
        spare.Push(cap);
    }

    static bool Alive([NotNullWhen(true)] GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    float ScaleOf(GameObject go) =>
        UIRect.ResolveObject(go, runtime.Input.ScreenSize, out _, out var world) ? UIRect.HorizontalScale(world) : 1f;

    /// <summary>What a handler on <paramref name="target"/>, the object the pointer holds, hears.</summary>
    PointerEvent Event(Capture cap, GameObject target, Vector2 position, Vector2 delta, bool canceled)
    {
        var rect = UIRect.ResolveObject(target, runtime.Input.ScreenSize, out var r, out var world) ? UIRect.BoundsOf(r, world) : default;
        return new PointerEvent(cap.Id, position, delta, cap.PressPosition, rect, target, canceled);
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
                case KeyEdge.KeyDown:
                    if (!a.Button.Usable) break;
                    // A member pressed by its own key (a digit on a card) takes the frame, so Enter
                    // next acts on what was just chosen rather than on a card scrolled out of sight.
                    if (RingTakes(a.Button)) owner!.SetFocused(a.Button);
                    a.Button.KeyPress((Key)a.Code);
                    break;
                case KeyEdge.KeyUp: a.Button.KeyRelease((Key)a.Code, focused); break;
                case KeyEdge.PadDown: if (a.Button.Usable) a.Button.PadPress((GamepadButton)a.Code); break;
                case KeyEdge.PadUp: a.Button.PadRelease((GamepadButton)a.Code, focused); break;
            }
        }
        keyActions.Clear();
    }

    /// <summary>Enter and South on a member of the owning ring press the highlighted member only.</summary>
    bool RingTakes(Button b) => owner != null && b.Ring == owner && b.RingPass == pass;

    /// <summary>
    /// A ring shown in place of the ring that owned the keys last frame (now hidden) was opened from
    /// it; when it goes and that ring comes back, the frame returns to the member it was on.
    /// </summary>
    void HandOver(FocusRing ring)
    {
        var from = lastOwner;
        if (from == null || from == ring || from.shown || from.IsDestroyed)
        {
            ring.openedFrom = null;
            ring.openedFromMember = null;
            return;
        }
        if (from.openedFrom == ring)
        {
            var back = from.openedFromMember;
            if (back != null && ring.members.Contains(back)) ring.SetFocused(back);
            from.openedFrom = null;
            from.openedFromMember = null;
            return;
        }
        ring.openedFrom = from;
        ring.openedFromMember = lastFocused;
    }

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
            // Just shown: start on its default, and let the key that opened it in this frame go by.
            ring.SetFocused(ring.StartMember());
            HandOver(ring);
            if (ring.enabledFrame == runtime.Time.FrameCount) return;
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
                repeatAt = now + RepeatInterval;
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

    static bool Pressed(ActionBinding? b, Input input) => b != null && (b.AnyKeyDown(input) || b.AnyButtonDown(input));

    bool ArrowHeld(Input input, int dx, int dy) =>
        Held(dx < 0 ? FocusLeft : dx > 0 ? FocusRight : dy < 0 ? FocusUp : FocusDown, input);

    static bool Held(ActionBinding? b, Input input)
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
        int cur = ring.Focused is Behaviour focused ? ring.members.IndexOf(focused) : -1;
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
        float margin = MathF.Max(0f, grow) * UIRect.HorizontalScale(world);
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
    // ---- receivers ---------------------------------------------------------------------------

    GameObject? TopmostAt(Vector2 point) => layout.TopmostAt(point);

    /// <summary>From the hit object up to its canvas, the first object that has a receiver.</summary>
    static GameObject? ReceiverOf(GameObject? hit)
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

    static ScrollStrip? StripAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollStrip>();
            if (s != null && s.Enabled) return s;
            if (t.GameObject.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    static T? Usable<T>(GameObject go) where T : Behaviour
    {
        var c = go.GetComponent<T>();
        return c != null && c.Enabled ? c : null;
    }

    // ---- captures ----------------------------------------------------------------------------

    sealed class Capture
    {
        public int Id;
        public GameObject? Target;
        public Button? Button;
        public Slider? Slider;
        public ScrollStrip? Strip;
        public ScrollStrip? Fallback;
        public Vector2 PressPosition;
        public bool Seen;

        public void Reset()
        {
            Target = null; Button = null; Slider = null; Strip = null; Fallback = null; Seen = false;
        }
    }

    enum KeyEdge { KeyDown, KeyUp, PadDown, PadUp }

    readonly record struct KeyAction(Button Button, KeyEdge Edge, int Code);

}
