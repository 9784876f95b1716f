/*
 * Checks how mouse and finger input is routed to widgets: which one is hit, who keeps the pointer
 * until it lifts, and when a press becomes a click. Buttons are watched through journals that
 * collect their events in order, while PadProbe receives the raw pointer interfaces for tests that
 * need positions and ids. Once a widget has taken a pointer it goes on receiving that pointer's
 * moves outside its rectangle. The mouse helpers take effect by themselves, whereas finger, lift
 * and focus changes are followed by a Step that delivers them.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.UI;

/// <summary>A steering-wheel-like behaviour that writes the pointer events it receives.</summary>
sealed class PadProbe : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Runs in step with Seen, so the entry at an index here names the event stored at the same
    /// index there.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<PointerEvent> Seen = new();
    public bool ThrowOnDown;

    public void OnPointerDown(PointerEvent e)
    {
        // Recorded before the possible throw, so a test can still see that the down event arrived.
        Seen.Add(e);
        Events.Add("down");
        if (ThrowOnDown) throw new InvalidOperationException("wheel broke");
    }

    public void OnDrag(PointerEvent e) { Seen.Add(e); Events.Add("drag"); }
    /// <summary>
    /// A canceled pointer ends through the same callback as a lifted one; only the flag tells them
    /// apart.
    /// </summary>
    public void OnPointerUp(PointerEvent e) { Seen.Add(e); Events.Add(e.Canceled ? "cancel" : "up"); }
}

public class PointerTests
{
    // A 200x100 button centred on the 1280x720 window: (540, 310) to (740, 410).
    static Button CentreButton(UIRig rig, string name = "Button", GameObject? parent = null) =>
        UIBuilder.Button(parent ?? rig.Canvas, name, UIRect.Centered(200, 100), "OK");

    /// <summary>
    /// Creation order is draw order, so a cover made after the button lies over it. Only a visible,
    /// enabled image that accepts raycasts may stop the click; text never does here, even when it
    /// fills the window.
    /// </summary>
    [Theory]
    [InlineData("cover that catches pointers", false)]
    [InlineData("cover that lets pointers through", true)]
    [InlineData("disabled cover image", true)]
    [InlineData("hidden cover", true)]
    [InlineData("text on top", true)]
    [InlineData("cover under the button", true)]
    public void The_topmost_hit_target_takes_the_pointer(string cover, bool buttonClicked)
    {
        using var rig = new UIRig();
        Image? image = null;
        // This cover has to be created before the button to end up beneath it, which is why it is
        // not made in the switch below.
        if (cover == "cover under the button")
            image = UIBuilder.Image(rig.Canvas, "Cover", UIRect.Fill);
        var button = CentreButton(rig);
        var journal = new ButtonJournal(button);
        switch (cover)
        {
            case "text on top": UIBuilder.Text(rig.Canvas, "Score", UIRect.Fill, "12 345"); break;
            case "cover under the button": break;
            default: image = UIBuilder.Image(rig.Canvas, "Cover", UIRect.Fill); break;
        }
        if (cover == "cover that lets pointers through") Expect.Present(image).RaycastTarget = false;
        if (cover == "disabled cover image") Expect.Present(image).Enabled = false;
        if (cover == "hidden cover") Expect.Present(image).GameObject.SetActive(false);

        rig.MouseDown(640, 360);
        rig.MouseUp();
        Assert.Equal(buttonClicked ? "press release click" : "", journal.ToString());
    }

    [Fact]
    public void Of_two_overlapping_buttons_the_one_drawn_last_wins_until_it_is_hidden()
    {
        using var rig = new UIRig();
        // Both buttons share one rectangle and differ only in creation order. The prefixes keep
        // the two journals apart in a failure message.
        var under = new ButtonJournal(CentreButton(rig, "Under"), "under-");
        var overButton = CentreButton(rig, "Over");
        var over = new ButtonJournal(overButton, "over-");
        rig.MouseDown(640, 360); rig.MouseUp();
        overButton.GameObject.SetActive(false);
        // The same point is clicked again with the top button hidden, so the lower one now
        // receives a complete click of its own.
        rig.MouseDown(640, 360); rig.MouseUp();
        Assert.Equal("over-press over-release over-click", over.ToString());
        Assert.Equal("under-press under-release under-click", under.ToString());
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_pointer_without_acting()
    {
        using var rig = new UIRig();
        var under = new ButtonJournal(CentreButton(rig, "Under"));
        var locked = CentreButton(rig, "Locked");
        var lockedJournal = new ButtonJournal(locked);
        locked.Interactable = false;
        rig.MouseDown(640, 360); rig.MouseUp();
        Assert.Empty(under.Events);
        Assert.Empty(lockedJournal.Events);
        // The hit test still returns the locked button, which is why the one beneath hears
        // nothing: being locked stops the action, not the hit.
        Assert.Equal(locked.GameObject, rig.Runtime.UI.HitTest(new Vector2(640, 360)));
    }

    /// <summary>
    /// The path is a flat list of x, y pairs visited between press and release. Only the last point
    /// matters for the click: (900, 360) and then (650, 350) ends inside 540..740 by 310..410 and
    /// clicks, while ending at (900, 360) does not.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 640, 360 }, "press release click")]                     // released where pressed
    [InlineData(new float[] { 700, 400 }, "press release click")]                     // moved, still over it
    [InlineData(new float[] { 900, 360 }, "press release")]                           // released outside
    [InlineData(new float[] { 900, 360, 650, 350 }, "press release click")]           // out and back in
    [InlineData(new float[] { 640, 200 }, "press release")]                           // over another widget
    public void A_click_needs_the_release_over_the_same_button(float[] path, string expected)
    {
        using var rig = new UIRig();
        var button = CentreButton(rig);
        var journal = new ButtonJournal(button);
        // Covers 540..740 by 150..250, so the path ending at (640, 200) releases over a different
        // button from the one pressed.
        UIBuilder.Button(rig.Canvas, "Other", UIRect.Anchored(Anchor.Top, 0, 150, 200, 100), "Other");
        rig.MouseDown(640, 360);
        for (int i = 0; i < path.Length; i += 2) rig.MouseMove(path[i], path[i + 1]);
        rig.MouseUp();
        Assert.Equal(expected, journal.ToString());
    }

    [Fact]
    public void A_hold_control_is_pressed_once_held_across_frames_and_released_once()
    {
        using var rig = new UIRig();
        var button = CentreButton(rig);
        var journal = new ButtonJournal(button);
        int heldFrames = 0;
        button.OnHeld.Add(() => heldFrames++);
        rig.MouseDown(640, 360);
        Assert.True(button.IsPressed);
        Assert.Equal(new Vector2(640, 360), button.PressPosition);
        rig.Step(30);
        rig.MouseUp();
        Assert.Equal("press release click", journal.ToString());
        // The 30 stepped frames account for 30 calls; the press and the release together add just
        // one more.
        Assert.Equal(31, heldFrames);
        Assert.False(button.IsPressed);
        // No pointer may stay captured after the release, or the button would go on owning a
        // pointer that is already up.
        Assert.Equal(0, rig.Runtime.UI.CapturedPointerCount);
    }

    /// <summary>
    /// Each row takes the pedal out of use in a different way while the mouse is still down. The
    /// release must come exactly once, and making the pedal usable again must not revive the old
    /// press.
    /// </summary>
    [Theory]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("behaviour disabled")]
    [InlineData("not interactable")]
    [InlineData("destroyed")]
    public void A_control_that_stops_being_usable_while_held_is_released_at_once_and_never_clicks(string how)
    {
        using var rig = new UIRig();
        // The pedal gets a parent of its own, so the "parent hidden" case can switch it off
        // without touching the pedal object itself.
        var controls = UIBuilder.Group(rig.Canvas, "Controls", UIRect.Fill);
        var pedal = CentreButton(rig, "Throttle", controls);
        var journal = new ButtonJournal(pedal);
        rig.MouseDown(640, 360);
        switch (how)
        {
            case "object hidden": pedal.GameObject.SetActive(false); break;
            case "parent hidden": controls.SetActive(false); break;
            case "behaviour disabled": pedal.Enabled = false; break;
            case "not interactable": pedal.Interactable = false; break;
            case "destroyed": rig.Runtime.Destroy(pedal.GameObject); break;
        }
        // Checked before any further frame runs, because the release has to come from the change
        // itself. For a destroyed pedal only the final check applies, after frames have passed.
        if (how != "destroyed") Assert.Equal("press release", journal.ToString());
        rig.Step(2);
        // Shown again under the same finger: it does not press itself again, and the lift does nothing.
        if (how == "object hidden") pedal.GameObject.SetActive(true);
        if (how == "parent hidden") controls.SetActive(true);
        if (how == "behaviour disabled") pedal.Enabled = true;
        if (how == "not interactable") pedal.Interactable = true;
        rig.Step();
        rig.MouseUp();
        Assert.Equal("press release", journal.ToString());
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void A_press_handler_that_hides_its_own_button_gets_the_release_at_once()
    {
        using var rig = new UIRig();
        var button = CentreButton(rig);
        var journal = new ButtonJournal(button);
        // The button disappears while its own press is being handled. The mouse-up that follows
        // finds it hidden and must add neither a second release nor a click.
        button.OnPress.Add(() => button.GameObject.SetActive(false));
        rig.MouseDown(640, 360);
        rig.MouseUp();
        Assert.Equal("press release", journal.ToString());
    }

    [Fact]
    public void Two_fingers_hold_two_controls_independently()
    {
        using var rig = new UIRig();
        // The throttle covers 1080..1240 by 460..680 and the brake 40..200 by 460..680, so each
        // finger position below, the slide to (1160, 580) included, lies inside its own control.
        var throttle = UIBuilder.Button(rig.Canvas, "Throttle", UIRect.Anchored(Anchor.BottomRight, -40, -40, 160, 220));
        var brake = UIBuilder.Button(rig.Canvas, "Brake", UIRect.Anchored(Anchor.BottomLeft, 40, -40, 160, 220));
        var t = new ButtonJournal(throttle, "t-");
        var b = new ButtonJournal(brake, "b-");

        // The finger ids are neither consecutive nor zero-based, so nothing may treat an id as a
        // position in a list.
        rig.Finger(3, 1150, 600); rig.Step();      // throttle down
        rig.Finger(5, 120, 600); rig.Step();       // brake down while the throttle is held
        Assert.True(throttle.IsPressed && brake.IsPressed);
        rig.Finger(3, 1160, 580); rig.Step(10);    // the throttle finger slides, still on it
        rig.Lift(5); rig.Step();                   // brake let go
        Assert.True(throttle.IsPressed);
        Assert.False(brake.IsPressed);
        rig.Lift(3); rig.Step();
        Assert.Equal("t-press t-release t-click", t.ToString());
        Assert.Equal("b-press b-release b-click", b.ToString());
    }

    [Fact]
    public void Two_fingers_on_one_button_press_it_once_and_release_it_with_the_last()
    {
        using var rig = new UIRig();
        var horn = CentreButton(rig, "Horn");
        var journal = new ButtonJournal(horn);
        rig.Finger(1, 600, 350); rig.Step();
        rig.Finger(2, 680, 370); rig.Step();
        // One finger is still down, so lifting the first produces no event at all; the release and
        // the click wait for the last.
        rig.Lift(1); rig.Step();
        Assert.Equal("press", journal.ToString());
        rig.Lift(2); rig.Step();
        Assert.Equal("press release click", journal.ToString());
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_controls_without_a_click()
    {
        using var rig = new UIRig();
        var button = CentreButton(rig);
        var journal = new ButtonJournal(button);
        rig.Finger(0, 640, 360); rig.Step();
        // The finger is still over the button when focus goes, yet this counts as a cancel and not
        // as a lift, so no click follows.
        rig.Input.Focused = false; rig.Step();
        Assert.Equal("press release", journal.ToString());
        rig.Input.Focused = true; rig.Lift(0); rig.Step(2);
        Assert.Equal("press release", journal.ToString());
    }

    [Fact]
    public void A_custom_handler_hears_down_moves_and_up_of_the_pointer_that_came_down_on_it()
    {
        using var rig = new UIRig();
        // The wheel covers 40..340 by 380..680, with its centre at (190, 530) where the spoke
        // lies. The spoke has no handler, so the event must climb to the parent that has one.
        var wheelImage = UIBuilder.Image(rig.Canvas, "Wheel", UIRect.Anchored(Anchor.BottomLeft, 40, -40, 300, 300));
        var wheel = wheelImage.GameObject.AddComponent<PadProbe>();
        UIBuilder.Image(wheelImage.GameObject, "Spoke", UIRect.Centered(40, 200)); // a child without a handler
        var pedal = new ButtonJournal(UIBuilder.Button(rig.Canvas, "Throttle", UIRect.Anchored(Anchor.BottomRight, -40, -40, 160, 220)));

        rig.Finger(7, 190, 530); rig.Step();   // on the spoke, in the middle of the wheel
        rig.Finger(8, 1150, 600); rig.Step();  // the other hand on the pedal
        rig.Step(3);                           // not moving: no drags
        rig.Finger(7, 260, 530); rig.Step();
        // At x = 400 the finger is past the wheel's right edge at 340, but the drag still arrives
        // because the wheel took this pointer on the way down.
        rig.Finger(7, 400, 530); rig.Step();   // off the wheel, still its pointer
        rig.Lift(7); rig.Step();

        Assert.Equal("down drag drag up", string.Join(" ", wheel.Events));
        var down = wheel.Seen[0];
        Assert.Equal(7, down.Id);
        Assert.Equal(new Vector2(190, 530), down.Position);
        Assert.Equal(new RectF(40, 380, 300, 300), down.Rect);
        // The target is the object that handles the event, not the spoke that was hit.
        Assert.Equal(wheel.GameObject, down.Target);
        // From x = 190 to 260 is a move of 70. The press position below stays at the starting
        // point however far the finger travels.
        Assert.Equal(new Vector2(70, 0), wheel.Seen[1].Delta);
        Assert.Equal(new Vector2(190, 530), wheel.Seen[2].PressPosition);
        Assert.Equal(new Vector2(400, 530), wheel.Seen[3].Position);
        Assert.Equal("press", pedal.ToString());
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_widget_and_the_others_still_run()
    {
        using var rig = new UIRig();
        var button = CentreButton(rig, "Pause");
        bool second = false;
        button.OnClick.Add(() => throw new InvalidOperationException("no pause menu"));
        // Added after the throwing handler, so it runs only if the exception is caught per handler
        // and not around the whole list.
        button.OnClick.Add(() => second = true);
        var wheel = UIBuilder.Image(rig.Canvas, "Wheel", UIRect.Anchored(Anchor.TopLeft, 0, 0, 100, 100)).GameObject.AddComponent<PadProbe>();
        wheel.ThrowOnDown = true;

        rig.MouseDown(640, 360); rig.MouseUp();
        rig.MouseDown(50, 50); rig.MouseUp();

        Assert.True(second);
        Assert.True(rig.Log.Contains("Button on 'Pause': OnClick threw InvalidOperationException", LogLevel.Error));
        Assert.True(rig.Log.Contains("PadProbe on 'Wheel': OnPointerDown threw", LogLevel.Error));
        // The up event still arrives, so a handler that throws on down keeps its pointer.
        Assert.Equal("down up", string.Join(" ", wheel.Events));
    }

    [Fact]
    public void Pointers_land_right_on_a_scaled_window()
    {
        using var rig = new UIRig(1024, 600);
        var button = UIBuilder.Button(rig.Canvas, "Corner", UIRect.Anchored(Anchor.BottomRight, -40, -40, 200, 80));
        var journal = new ButtonJournal(button);
        // The canvas scale is about 0.816 here, and the button starts near x = 828 in window
        // pixels but near 1014 in canvas units. Comparing the pointer in the wrong units would
        // miss it.
        var r = button.Component<UIRect>().ScreenRect;
        rig.MouseDown(r.X + 2, r.Y + 2); rig.MouseUp();
        // Two pixels left of the edge must miss, so the journal holds one click and not two.
        rig.MouseDown(r.X - 2, r.Y + 2); rig.MouseUp();
        Assert.Equal("press release click", journal.ToString());
    }
}
