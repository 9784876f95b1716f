/*
 * Rides with scripted keys, pad, clicks and touches, and judges the on-screen controls by the
 * frame's UI draw list, because a faded control set stays active and its objects alone would not
 * tell. Drawn counts the pictures that belong to the control sets, and HintDrawn looks for the
 * tilt hint's text in the same list. Tests wait for the gate, feed input, step some frames so that
 * it takes effect, and only then look. Changes of scheme go through the game's pause and controls
 * screen.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Bike;

/// <summary>
/// The on-screen controls fade while the keys or the pad drive and come back at a click or a touch, as
/// "show touch controls" says; the keys work the controls all the while. The tilt hint shows once a ride.
/// </summary>
public class TouchControlsTests
{
    static readonly Vector2 Road = new(640, 330);

    static bool Under(GameObject go, GameObject root)
    {
        // The walk starts at the object itself, so a set's root counts as under itself; a null
        // object gives false.
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    /// <summary>This frame's pictures of the shown control set, and whether the speedometer and score are drawn.</summary>
    static (int controls, bool hud) Drawn(Ride ride)
    {
        var sets = ride.Input.inputcontrols;
        int controls = 0;
        bool speed = false, score = false;
        foreach (var c in ride.Rt.UI.BuildDrawList(ride.Rt.Input.ScreenSize))
        {
            var go = c.Source.Present().GameObject;
            // Pictures under any scheme's set are counted, not just the current one, so a count of
            // zero means that no set is drawn at all.
            foreach (var set in sets) if (Under(go, set)) controls++;
            // The flags gather over the whole list, and the result needs both texts: a HUD with
            // only one of them drawn reads as false.
            speed |= go.Name == "currentSpeedText";
            score |= go.Name == "totalScoreText";
        }
        return (controls, speed && score);
    }

    static TouchControlsFade Fade(Ride ride) => ride.Rt.FindObjectOfType<TouchControlsFade>().Present();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void In_auto_the_keys_hide_the_controls_at_once_and_a_click_or_a_touch_brings_them_back(int scheme, bool touch)
    {
        using var ride = new Ride(scheme: scheme);
        ride.UntilGate();
        Assert.True(Drawn(ride).controls > 0, "nothing used yet: the controls show");

        // The key is held for ten frames but the first look comes after two, while it is still
        // down. The look two seconds later comes long after its release, so letting go must not
        // bring the controls back.
        ride.Script.HoldFor(Key.D, 10);
        ride.Step(2);
        Assert.Equal((0, true), Drawn(ride));
        ride.Seconds(2f);
        Assert.Equal((0, true), Drawn(ride));
        Assert.True(ride.Input.inputcontrols[scheme].ActiveSelf, "the set stays active under the fade");

        if (touch) ride.Script.TouchTap(4, Road); else ride.Script.Click(Road);
        ride.Step(2);
        Assert.True(Drawn(ride).controls > 0, "the controls did not come back at the first click or touch");
        // Two stages are checked: something is drawn two frames after the click or touch, and the
        // fade has reached full alpha 0.3 s later.
        ride.Seconds(0.3f);
        Assert.Equal(1f, Fade(ride).Alpha);
        Assert.True(Drawn(ride).hud);
    }

    [Theory]
    [InlineData(TouchControlsShow.Always, true, true, true)]
    [InlineData(TouchControlsShow.Never, false, false, false)]
    [InlineData(TouchControlsShow.Auto, true, false, true)]
    [InlineData((TouchControlsShow)7, true, false, true)]   // not a choice: read as Auto
    public void The_setting_holds_them_shown_or_hidden_whatever_is_used(TouchControlsShow choice, bool atStart, bool afterKeys, bool afterClick)
    {
        // The choice is stored before the ride starts, so the first check already sees it. The
        // cast lets a number outside the enum, 7, reach the settings as it would from a stored
        // value.
        using var ride = new Ride(scheme: 1, settings: s => s.SetInt(SettingsKeys.Touch_Controls, (int)choice));
        ride.UntilGate();
        Assert.Equal(atStart, Drawn(ride).controls > 0);
        // The pad is tried before the keyboard, and both must give the same result: in Auto the
        // pad hides the controls and the key leaves them hidden.
        ride.Script.ConnectGamepad().HoldButtonFor(GamepadButton.South, 3);
        ride.Step(3);
        Assert.Equal(afterKeys, Drawn(ride).controls > 0);
        ride.Script.Tap(Key.W);
        ride.Step(3);
        Assert.Equal(afterKeys, Drawn(ride).controls > 0);
        ride.Script.Click(Road);
        ride.Seconds(0.5f);
        Assert.Equal(afterClick, Drawn(ride).controls > 0);
        Assert.True(Drawn(ride).hud);
    }

    [Fact]
    public void A_choice_made_mid_ride_applies_from_the_next_frame()
    {
        using var ride = new Ride(scheme: 5);
        ride.UntilGate();
        // Under the default setting a key tap hides the controls, so the choice of 1 below has
        // something to change.
        ride.Script.Tap(Key.A);
        ride.Step(2);
        Assert.Equal(0, Drawn(ride).controls);
        ride.Gm.Pause();
        ride.Gm.controlscreen_on();
        ride.Gm.SetTouchControls(1);
        ride.Step();
        ride.Gm.controlscreen_off();
        ride.Gm.Resume();
        ride.Step();
        Assert.True(Drawn(ride).controls > 0);
        // This second choice is made while riding, without the pause or the controls screen, and
        // must also show within one frame.
        ride.Gm.SetTouchControls(2);
        ride.Step();
        Assert.Equal(0, Drawn(ride).controls);
    }

    /// <summary>
    /// Each row is a scheme, a key and the control it should work. The name selects the checks in
    /// the test's switches, so a new name needs a case there or nothing about the control is
    /// checked. Throttle rows exist only for schemes 1 and 2.
    /// </summary>
    public static TheoryData<int, Key, string> EveryControl => new()
    {
        { 0, Key.S, "brake" }, { 0, Key.Space, "wheelie" }, { 0, Key.H, "horn" }, { 0, Key.D, "right" }, { 0, Key.A, "left" },
        { 1, Key.W, "throttle" }, { 1, Key.S, "brake" }, { 1, Key.Space, "wheelie" }, { 1, Key.H, "horn" }, { 1, Key.Right, "right" },
        { 2, Key.Up, "throttle" }, { 2, Key.Down, "brake" }, { 2, Key.Space, "wheelie" }, { 2, Key.H, "horn" }, { 2, Key.Left, "left" },
        { 3, Key.S, "brake" }, { 3, Key.Space, "wheelie" }, { 3, Key.H, "horn" }, { 3, Key.D, "right" }, { 3, Key.A, "left" },
        { 4, Key.S, "brake" }, { 4, Key.Space, "wheelie" }, { 4, Key.H, "horn" }, { 4, Key.D, "right" }, { 4, Key.A, "left" },
        { 5, Key.S, "brake" }, { 5, Key.Space, "wheelie" }, { 5, Key.H, "horn" }, { 5, Key.Right, "right" }, { 5, Key.Left, "left" },
    };

    [Theory]
    [MemberData(nameof(EveryControl))]
    public void The_keys_drive_every_control_while_the_controls_are_hidden(int scheme, Key key, string control)
    {
        using var ride = new Ride(scheme: scheme);
        ride.UntilGate();
        var bike = ride.Bike;
        // Up to wheelie speed first, W held (the pedal schemes' throttle; nothing in the others): the keys hid the controls.
        ride.Script.Hold(Key.W);
        // SecondsUntil gives NaN when time runs out, and NaN >= 0 is false, so a bike that stays
        // too slow fails here.
        Assert.True(ride.SecondsUntil(() => bike.Player_currentSpeed > 60f, 15f) >= 0f, "never reached wheelie speed");
        ride.Script.Release(Key.W);
        ride.Step(2);
        Assert.Equal(0, Drawn(ride).controls);
        float x0 = bike.Transform.Position.X;

        ride.Script.Hold(key);
        // The wheelie is looked at after a single frame, the other controls after twelve.
        ride.Step(key == Key.Space ? 1 : 12);
        Assert.Equal(0, Drawn(ride).controls);
        switch (control)
        {
            case "throttle": Assert.True(bike.isThrottle); break;
            // Braking must also leave the throttle off, which matters in schemes where no throttle
            // key is held.
            case "brake": Assert.True(bike.isBrake); Assert.False(bike.isThrottle); break;
            case "wheelie": Assert.True(ride.Rt.FindObjectOfType<Wheelie>().Present().state); break;
            case "horn": Assert.True(ride.Input.hornSource.IsPlaying); break;
            // Either sign of steering is enough: a non-zero steer input, or a position already
            // moved from x0 to the key's side.
            case "right": Assert.True(bike.steerInput > 0f || bike.Transform.Position.X > x0, $"steer {bike.steerInput}"); break;
            case "left": Assert.True(bike.steerInput < 0f || bike.Transform.Position.X < x0, $"steer {bike.steerInput}"); break;
        }
        ride.Script.Release(key);
        ride.Step(3);
        // Only throttle, brake and horn are checked for stopping on release; wheelie and steering
        // have no case here.
        switch (control)
        {
            case "throttle": Assert.False(bike.isThrottle); break;
            case "brake": Assert.False(bike.isBrake); break;
            case "horn": Assert.False(ride.Input.hornSource.IsPlaying); break;
        }
        Assert.Equal(0, Drawn(ride).controls);
    }

    // ---- the tilt hint ---------------------------------------------------------------------------

    static bool HintDrawn(Ride ride)
    {
        // Looks for drawn text, not for the hint object, so a hint that exists but is not shown
        // counts as absent.
        foreach (var c in ride.Rt.UI.BuildDrawList(ride.Rt.Input.ScreenSize))
            if (c.Kind == UIDrawKind.Text && c.Text.Present().StartsWith("Tilt:", StringComparison.Ordinal)) return true;
        return false;
    }

    static void SwitchScheme(Ride ride, int scheme)
    {
        ride.Gm.Pause();
        ride.Gm.controlscreen_on();
        ride.Gm.Select_control(scheme);
        // One frame runs with the new scheme chosen while still paused, and another after Resume,
        // so callers see the new set already drawn.
        ride.Step();
        ride.Gm.controlscreen_off();
        ride.Gm.Resume();
        ride.Step();
    }

    [Fact]
    public void The_tilt_hint_shows_for_eight_seconds_of_riding_and_even_to_a_keyboard_rider()
    {
        using var ride = new Ride(scheme: 0);
        ride.UntilGate();
        ride.Script.Tap(Key.D);
        ride.Step(2);
        Assert.Equal(0, Drawn(ride).controls);
        Assert.True(HintDrawn(ride), "the keyboard rider is the one the hint is for");
        ride.Gm.Pause();
        ride.Seconds(20f);                 // paused time is not riding
        ride.Gm.Resume();
        // The two frames before the pause plus 7.8 s stay short of eight seconds; the next 0.3 s
        // passes them. Had the 20 paused seconds counted, the hint would be gone at the first
        // check.
        ride.Seconds(7.8f);
        Assert.True(HintDrawn(ride));
        ride.Seconds(0.3f);
        Assert.False(HintDrawn(ride));
    }

    [Fact]
    public void A_ride_that_is_not_the_players_own_shows_no_tilt_hint()
    {
        using var ride = new Ride(scheme: 0);
        ride.Gm.PlayersOwnRun = false;   // as a watched replay and the demo ride have it
        ride.UntilGate();
        ride.Step(2);
        Assert.False(HintDrawn(ride));
        // Inactive objects are searched too, so the hint must be absent from the scene, not merely
        // hidden.
        Assert.Null(ride.Rt.FindObjectOfType<TiltHint>(includeInactive: true));
    }

    /// <summary>
    /// The three arrays run in step, one entry per stretch of riding. In the first row 3 s on
    /// scheme 0 leaves 5 s, and 6 s on scheme 1 uses them up. In the second the 30 s on scheme 5 do
    /// not count, so 3 + 6 = 9 s ends it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 3f, 6f }, new[] { true, false })]      // a second tilt set takes over what is left
    [InlineData(new[] { 0, 5, 2 }, new[] { 3f, 30f, 6f }, new[] { true, false, false })]  // not counting while the arrows show
    [InlineData(new[] { 0, 1, 2 }, new[] { 9f, 1f, 1f }, new[] { false, false, false })]  // seen in full: no tilt set shows it again
    [InlineData(new[] { 5, 0 }, new[] { 20f, 7.5f }, new[] { false, true })]  // first shown when a tilt scheme is picked
    public void The_tilt_hint_shows_once_per_ride_across_scheme_switches(int[] schemes, float[] seconds, bool[] shownAtEnd)
    {
        using var ride = new Ride(scheme: schemes[0]);
        ride.UntilGate();
        for (int i = 0; i < schemes.Length; i++)
        {
            if (i > 0)
            {
                SwitchScheme(ride, schemes[i]);
                // Right after a switch, schemes 0 to 2 must draw the hint if it still exists, and
                // the others must not draw it even when time is left.
                Assert.Equal(schemes[i] <= 2 && ride.Rt.FindObjectOfType<TiltHint>() != null, HintDrawn(ride));
            }
            ride.Seconds(seconds[i]);
            // The message names what was found, so it is the opposite of the expected value.
            Assert.True(shownAtEnd[i] == HintDrawn(ride), $"scheme {schemes[i]} after {seconds[i]} s: hint {(shownAtEnd[i] ? "gone" : "shown")}");
        }
    }
}
