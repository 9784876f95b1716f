/*
 * Checks how a FocusRing picks, moves and hands over key focus among the buttons and sliders below
 * its object. Each test puts one or two copies of the same five-member panel on a UIRig and steps
 * once or twice so a shown ring can take its starting member. It then feeds in keys, pad buttons
 * or mouse moves. Results are read from Ring.Focused, from the panel's click list and, where
 * several rings exist, from UI.FocusOwner. The panel's layout fixes the expected answers, so
 * moving a member changes what the arrow tests should find.
 */
namespace Zoltrane.Engine.Tests.UI;

/// <summary>Key focus over a panel: one framed member, moved by arrows, pressed by Enter or pad South.</summary>
public class FocusRingTests
{
    // A panel with two rows: A B C along the top, D under A, and a slider under C.
    sealed class Panel
    {
        public GameObject Root;
        public FocusRing Ring;
        public Button A, B, C, D;
        public Slider S;
        /// <summary>
        /// Names of clicked buttons in order. The slider adds nothing here, so an empty list means
        /// that no button was clicked.
        /// </summary>
        public readonly List<string> Clicks = new();

        /// <summary>
        /// The ring sits on the root and the members are its children. Offsets are from the centre
        /// with y growing downwards: the top row is at -100 and the lower row at 100. B therefore
        /// has nothing straight below it.
        /// </summary>
        public Panel(UIRig rig, string name = "Panel", GameObject? parent = null, bool active = true)
        {
            Root = UIBuilder.Group(parent ?? rig.Canvas, name, UIRect.Stretch(), active);
            Ring = Root.AddComponent<FocusRing>();
            A = Make("A", -300, -100);
            B = Make("B", 0, -100);
            C = Make("C", 300, -100);
            D = Make("D", -300, 100);
            // Starts in the middle of its range and holds whole numbers, so one arrow press shows
            // as a change of exactly 1 either way.
            S = UIBuilder.Slider(Root, "S", UIRect.Centered(300, 40, 300, 100), 0, 10, 5, wholeNumbers: true);
        }

        Button Make(string name, float x, float y)
        {
            // One name serves as object name, caption and click entry, which lets a test compare
            // Focused.Name and Clicks with the same string.
            var b = UIBuilder.Button(Root, name, UIRect.Centered(200, 80, x, y), name);
            b.OnClick.Add(() => Clicks.Add(name));
            return b;
        }
    }

    /// <summary>
    /// A complete press and release, needed because a button clicks when the key comes up, not when
    /// it goes down.
    /// </summary>
    static void Tap(UIRig rig, Key key)
    {
        rig.KeyDown(key);
        rig.KeyUp(key);
    }

    /// <summary>
    /// The button must be seen down in one frame and up in the next, so there is a step after each
    /// change. Removing it before the first step would leave no press to notice.
    /// </summary>
    static void TapPad(UIRig rig, GamepadButton button)
    {
        rig.Input.GamepadConnected = true;
        rig.Input.GamepadButtonsDown.Add(button);
        rig.Step();
        rig.Input.GamepadButtonsDown.Remove(button);
        rig.Step();
    }

    [Theory]
    [InlineData(new Key[0], "A")]
    [InlineData(new[] { Key.Right }, "B")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, "A")]     // the row wraps round
    [InlineData(new[] { Key.Left }, "C")]
    [InlineData(new[] { Key.Down }, "D")]
    [InlineData(new[] { Key.Down, Key.Down }, "D")]                  // nothing below: it stays
    [InlineData(new[] { Key.Right, Key.Down }, "D")]                 // B has nothing under it: the nearest of the row below sideways
    [InlineData(new[] { Key.Down, Key.Right, Key.Up }, "C")]
    [InlineData(new[] { Key.Up }, "A")]
    public void Arrows_move_the_frame_and_Enter_presses_the_framed_button_only(Key[] moves, string pressed)
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        rig.Step(2);
        foreach (var k in moves) Tap(rig, k);
        // Traced for Down, Right, Up: A to D, along the lower row to the slider, then up to C. For
        // Right, Down: D and the slider both have centres 300 units from B sideways, and D is the
        // one expected. Rows wrap sideways, but Up from the top row stays put.
        Assert.Equal(pressed, p.Ring.Focused?.Name);
        Tap(rig, Key.Enter);
        // Comparing the whole list also proves that no other member reacted to Enter.
        Assert.Equal(new[] { pressed }, p.Clicks);
    }

    [Fact]
    public void The_keys_that_move_and_press_the_frame_are_the_ones_the_game_names()
    {
        using var rig = new UIRig();
        var ui = rig.Host.Runtime.UI;
        // The bindings belong to the UI, not to a ring, and are replaced before the panel is
        // built.
        ui.FocusRight = new ActionBinding("FocusRight", "right", new[] { Key.L }, new[] { GamepadButton.RightShoulder });
        ui.FocusPressKey = Key.K;
        ui.FocusPressButton = GamepadButton.North;
        var p = new Panel(rig);
        p.C.Keys.Add(Key.K);
        rig.Step(2);
        Assert.Same(p.C, p.Ring.Focused);      // the frame starts on the member bound to the press key
        // The usual arrow must now do nothing, since replacing the binding removes its default key
        // as well.
        Tap(rig, Key.Right);
        Assert.Same(p.C, p.Ring.Focused);
        Tap(rig, Key.L);
        // From C, the last in the row, one step to the right wraps to A.
        Assert.Same(p.A, p.Ring.Focused);
        TapPad(rig, GamepadButton.RightShoulder);
        Assert.Same(p.B, p.Ring.Focused);
        Tap(rig, Key.Enter);
        Assert.Empty(p.Clicks);
        Tap(rig, Key.K);                        // C's own key goes to the framed member only
        TapPad(rig, GamepadButton.North);
        // One click came from K and one from North, both on B. C, which is bound to K itself, got
        // neither.
        Assert.Equal(new[] { "B", "B" }, p.Clicks);
    }

    [Fact]
    public void Enter_on_another_member_bound_to_it_goes_to_the_framed_one_and_the_frame_starts_there()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        // C is bound to the press key and pad button themselves, so without the ring's priority it
        // would answer Enter and South wherever the frame was.
        p.C.Keys.Add(Key.Enter);
        p.C.GamepadButtons.Add(GamepadButton.South);
        rig.Step(2);
        Assert.Same(p.C, p.Ring.Focused);
        Tap(rig, Key.Left);
        Tap(rig, Key.Enter);
        TapPad(rig, GamepadButton.South);
        Assert.Equal(new[] { "B", "B" }, p.Clicks);
        // Its other keys still act on it directly.
        p.C.Keys.Add(Key.Y);
        Tap(rig, Key.Y);
        Assert.Equal(new[] { "B", "B", "C" }, p.Clicks);
    }

    [Fact]
    public void The_pad_moves_and_presses_as_the_keys_do_and_a_press_clicks_on_its_release()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        var journal = new ButtonJournal(p.D);
        rig.Step(2);
        TapPad(rig, GamepadButton.DpadDown);
        rig.Input.GamepadButtonsDown.Add(GamepadButton.South);
        rig.Step();
        // The pad button is still held at this point: the press has arrived, but no click yet.
        Assert.Equal("press", journal.ToString());
        rig.Input.GamepadButtonsDown.Remove(GamepadButton.South);
        rig.Step();
        Assert.Equal("press release click", journal.ToString());
    }

    [Fact]
    public void Left_and_right_move_a_framed_slider_within_its_range()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        rig.Step(2);
        // From A, Left wraps round the row to C, which stands directly above the slider.
        Tap(rig, Key.Left);     // C
        Tap(rig, Key.Down);     // the slider
        Assert.Same(p.S, p.Ring.Focused);
        Tap(rig, Key.Left);
        Assert.Equal(4f, p.S.Value);
        // Nine steps from 4 would reach 13, so the value must stop at the maximum of 10. The frame
        // must also stay on the slider instead of moving off once it is full.
        for (int i = 0; i < 9; i++) Tap(rig, Key.Right);
        Assert.Equal(10f, p.S.Value);
        Tap(rig, Key.Enter);
        Assert.Empty(p.Clicks);
        Tap(rig, Key.Up);
        Assert.Same(p.C, p.Ring.Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay_in_real_time_even_with_the_clock_stopped()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        rig.Step(2);
        Tap(rig, Key.Left);
        Tap(rig, Key.Down);
        Assert.Same(p.S, p.Ring.Focused);
        rig.Runtime.Time.TimeScale = 0f;
        // Added directly rather than tapped, so the key stays down over the steps that follow.
        rig.Input.KeysDown.Add(Key.Left);
        rig.Step();
        // The first move comes at once, from 5 to 4; only the repeats are delayed.
        Assert.Equal(4f, p.S.Value);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(4f, p.S.Value);                 // not yet
        rig.Host.StepSeconds(0.35f);
        // The key has now been held for about 0.65 s. Repeats near 0.4, 0.5 and 0.6 s take 4 down
        // to about 1, and the range leaves room for frame rounding.
        Assert.InRange(p.S.Value, 0f, 2f);            // about one step each 0.1 s after the first 0.4 s
        rig.Input.KeysDown.Remove(Key.Left);
        rig.Step();
        float let = p.S.Value;
        // Longer than the 0.4 s delay, so a repeat left running after the release would show.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(let, p.S.Value);
    }

    [Fact]
    public void The_topmost_shown_ring_owns_the_keys_and_hands_them_back_when_it_hides()
    {
        using var rig = new UIRig();
        var below = new Panel(rig, "Below");
        rig.Step(2);
        // Moves the lower ring off its default, so that the test can tell a kept position from a
        // fresh start.
        Tap(rig, Key.Right);
        var top = new Panel(rig, "Top", UIBuilder.Canvas(rig.Runtime, "Over", sortOrder: 5));
        rig.Step(2);
        Assert.Same(top.Ring, rig.Runtime.UI.FocusOwner);
        Tap(rig, Key.Down);
        Tap(rig, Key.Enter);
        Assert.Equal(new[] { "D" }, top.Clicks);
        Assert.Empty(below.Clicks);
        // Down and Enter went to the top ring alone. The lower one keeps B framed while it waits.
        Assert.Same(below.B, below.Ring.Focused);

        top.Root.SetActive(false);
        // One frame is enough for ownership to return to the ring below.
        rig.Step();
        Assert.Same(below.Ring, rig.Runtime.UI.FocusOwner);
        Tap(rig, Key.Enter);
        Assert.Equal(new[] { "B" }, below.Clicks);
    }

    /// <summary>Shows its panel when Enter goes down, in its frame tick, as a menu opened by a key does.</summary>
    sealed class OpenOnEnter : Behaviour
    {
        public GameObject? Panel;
        /// <summary>
        /// Runs in the frame where Enter goes down, so the ring becomes visible while that key
        /// still counts as newly pressed.
        /// </summary>
        protected internal override void OnFrame() { if (Input.GetKeyDown(Key.Enter)) Expect.Present(Panel).SetActive(true); }
    }

    [Fact]
    public void A_ring_shown_by_a_key_lets_that_key_go_by_and_one_shown_between_frames_takes_the_next_key()
    {
        using var rig = new UIRig();
        var p = new Panel(rig, active: false);
        // Unlike the first member A, D as the default proves that the setting is used.
        p.Ring.Default = p.D;
        rig.Runtime.CreateObject("Opener").AddComponent<OpenOnEnter>(o => o.Panel = p.Root);
        rig.Step();
        Tap(rig, Key.Enter);
        rig.Step();
        // The Enter that opened the panel must neither press D nor click it when the key comes up.
        Assert.Empty(p.Clicks);
        Assert.Same(p.D, p.Ring.Focused);
        Tap(rig, Key.Right);
        // Moves the frame off the default, so the reopening below has something to reset.
        Assert.Same(p.S, p.Ring.Focused);

        // Shown after the frame's UI pass (by a timed task, at a run's end): on screen before the next
        // frame's keys went down, so the first of them acts, from the default again.
        p.Root.SetActive(false);
        rig.Step();
        p.Root.SetActive(true);
        Tap(rig, Key.Enter);
        // Exactly one click over the whole test so far: the opening Enter was ignored and this one
        // reached D, not the slider framed before hiding.
        Assert.Equal(["D"], p.Clicks);
        p.Root.SetActive(false);
        rig.Step();
        p.Root.SetActive(true);
        Tap(rig, Key.Right);
        Assert.Same(p.S, p.Ring.Focused);
    }

    [Fact]
    public void A_panel_that_replaced_another_frames_the_button_that_opened_it_again_when_it_closes()
    {
        using var rig = new UIRig();
        var menu = new Panel(rig, "Menu");
        var sub = new Panel(rig, "Sub", active: false);
        // C opens the sub panel in the menu's place, and the sub panel's D hands back.
        menu.C.OnClick.Add(() => { menu.Root.SetActive(false); sub.Root.SetActive(true); });
        sub.D.OnClick.Add(() => { sub.Root.SetActive(false); menu.Root.SetActive(true); });
        rig.Step(2);
        Tap(rig, Key.Left);
        Tap(rig, Key.Enter);
        rig.Step();
        Assert.Same(sub.Ring, rig.Runtime.UI.FocusOwner);
        // Both panels are built alike, so A here means that the menu's position on C was not
        // carried over.
        Assert.Same(sub.A, sub.Ring.Focused);           // a panel opened starts on its own default
        Tap(rig, Key.Down);
        Tap(rig, Key.Enter);
        rig.Step();
        Assert.Same(menu.Ring, rig.Runtime.UI.FocusOwner);
        Assert.Same(menu.C, menu.Ring.Focused);         // back on the button that opened it
        Tap(rig, Key.Enter);
        rig.Step();
        // The sub panel was left on D, yet reopening it starts at A. Only the panel returned to
        // gets its old member back.
        Assert.Same(sub.A, sub.Ring.Focused);           // opened again: its default once more

        // Shown afresh after a while with no ring at all, the menu starts on its default.
        sub.Root.SetActive(false);
        // Frames pass with no ring visible, which ends the link between the panels, so C is no
        // longer restored.
        rig.Step(2);
        menu.Root.SetActive(true);
        rig.Step(2);
        Assert.Same(menu.A, menu.Ring.Focused);
    }

    [Fact]
    public void Hidden_unfocusable_and_disabled_buttons_are_passed_over_and_a_framed_one_that_goes_hands_the_frame_back()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        p.B.Focusable = false;
        rig.Step(2);
        Tap(rig, Key.Right);
        Assert.Same(p.C, p.Ring.Focused);
        p.C.Interactable = false;
        rig.Step();
        // B cannot take focus, so when C drops out the frame goes back to A, where it came from.
        Assert.Same(p.A, p.Ring.Focused);
        p.D.GameObject.SetActive(false);
        Tap(rig, Key.Down);
        // With D hidden, the slider is the only member left in the lower row, so Down from A
        // crosses to it.
        Assert.Same(p.S, p.Ring.Focused);
        // C above the slider is disabled and B is not focusable, which leaves A as the only target
        // upwards.
        Tap(rig, Key.Up);
        Tap(rig, Key.Right);
        Assert.Same(p.A, p.Ring.Focused);       // alone in its row now
    }

    [Fact]
    public void The_mouse_moving_over_a_member_frames_it()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        rig.Step(2);
        var c = p.C.Component<UIRect>().ScreenRect.Center;
        rig.MouseMove(c.X, c.Y);
        // Moving over the member is enough; no mouse button is pressed.
        Assert.Same(p.C, p.Ring.Focused);
    }

    [Fact]
    public void A_member_pressed_by_its_own_key_takes_the_frame_so_Enter_next_presses_it_again()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        p.D.Keys.Add(Key.Digit4);
        rig.Step(2);
        Assert.Same(p.A, p.Ring.Focused);
        Tap(rig, Key.Digit4);
        Assert.Same(p.D, p.Ring.Focused);
        Tap(rig, Key.Enter);
        // The first click came from D's own key. The second came from Enter, which would have gone
        // to A had the frame not followed.
        Assert.Equal(new[] { "D", "D" }, p.Clicks);
    }

    [Fact]
    public void The_frame_is_drawn_under_the_framed_button_grown_round_it()
    {
        using var rig = new UIRig();
        var p = new Panel(rig);
        // The frame's command has no Source, so the test recognises it by this colour, which none
        // of the other elements is given.
        p.Ring.HighlightColor = Color.Hex("#123456");
        p.Ring.Grow = 6f;
        rig.Step(2);
        Tap(rig, Key.Right);
        var list = rig.Draw();
        int frame = list.FindIndex(c => c.Source == null && c.Color.Equals(p.Ring.HighlightColor));
        int button = list.FindIndex(c => c.Source == p.B.TargetImage);
        // The place directly before the button's image puts the frame under that button but over
        // whatever was drawn earlier.
        Assert.True(frame >= 0 && frame == button - 1);
        var b = p.B.Component<UIRect>().ScreenRect;
        var f = list[frame].Rect;
        // Grow applies on both sides, so 6 adds 12 to the width, and the unchanged centre shows
        // that it is spread evenly.
        Assert.Equal(b.Width + 12f, f.Width, 2);
        Assert.Equal(b.Center, f.Center);
        // The frame has left A, so only one such command may remain.
        Assert.Single(list, c => c.Source == null && c.Color.Equals(p.Ring.HighlightColor));
    }
}
