/*
 * Tests what happens when the player leaves the window or unplugs the pad, in a race and on the
 * home screen. A scripted input source reports the focus, key and pad changes, the frames that
 * follow let the game react, and the checks read the panels, the time scale and the mute flag.
 * Pausing and muting are separate: losing focus can do both, unplugging just pauses, and over the
 * results or on the home screen there is only the mute. The Focus_Pause setting turns off the
 * reaction to focus. Changes need at least one step before they can be checked.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Bike;
using Home = Zoltrane.Game.Tests.Frontend.Home;

namespace Zoltrane.Game.Tests.Services;

/// <summary>Leaving the window and unplugging the pad: what pauses, what only mutes, and what the setting turns off.</summary>
public class WindowLeaveTests
{
    /// <summary>
    /// A panel that does not exist counts as not shown, so callers need no null check of their own.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.ActiveSelf;

    [Fact]
    public void Leaving_the_window_pauses_a_ride_and_mutes_and_the_pause_panel_waits_on_return()
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Seconds(1f);
        var g = ride.Gm;

        ride.Script.Focus(false);
        ride.Step();
        Assert.True(Shown(g.pauseMenu));
        // A time scale of 0 is what holds the ride still; the panel alone would not stop it.
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        Assert.True(ride.Rt.Audio.Muted);

        // Three seconds away: the bike has not moved on into the traffic.
        float at = ride.Bike.distanceTravelled;
        ride.Seconds(3f);
        // Exact equality is right here, since at time scale 0 the bike must not move at all.
        Assert.Equal(at, ride.Bike.distanceTravelled);

        ride.Script.Focus(true);
        ride.Step(2);
        // Coming back lifts the mute but not the pause, so the player is not thrown into traffic
        // and has to resume by choice.
        Assert.True(Shown(g.pauseMenu));
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        Assert.False(ride.Rt.Audio.Muted);

        // Resuming from the panel rides on as after any pause.
        g.Resume();
        ride.Seconds(1f);
        Assert.True(ride.Bike.distanceTravelled > at);
    }

    [Fact]
    public void Over_the_results_leaving_the_window_only_mutes()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var g = ride.Gm;
        // Ends the run directly, without a crash, because only the results panel matters here.
        g.EndGame();
        ride.Step();

        ride.Script.Focus(false);
        ride.Step(3);
        Assert.False(Shown(g.pauseMenu));
        Assert.True(Shown(g.finishMenu));
        Assert.True(ride.Rt.Audio.Muted);

        ride.Script.Focus(true);
        ride.Step(2);
        Assert.False(ride.Rt.Audio.Muted);
        Assert.False(Shown(g.pauseMenu));
        // The results' keys still act.
        ride.Script.Tap(Key.Escape);
        ride.Step(3);
        Assert.True(Shown(g.Loader));
    }

    [Theory]
    [InlineData("Controlscreen")]
    [InlineData("Cam_controlScreen")]
    [InlineData("Music_control_screen")]
    [InlineData("ExitScreen")]
    [InlineData("Loader")]
    public void Leaving_the_window_under_another_panel_opens_no_pause_panel_over_it(string panel)
    {
        using var ride = new Ride();
        ride.UntilGate();
        var g = ride.Gm;
        // Pausing first stops the ride as it would be stopped under any of these panels. The pause
        // panel is then swapped by hand for the one under test.
        g.Pause();
        ride.Step();
        var shown = panel switch
        {
            "Controlscreen" => g.Controlscreen,
            "Cam_controlScreen" => g.Cam_controlScreen,
            "Music_control_screen" => g.Music_control_screen,
            "ExitScreen" => g.ExitScreen,
            _ => g.Loader,
        };
        g.pauseMenu.Present().SetActive(false);
        shown.Present().SetActive(true);
        ride.Script.Focus(false);
        ride.Step(3);
        Assert.False(Shown(g.pauseMenu));
        // The panel that was open must stay open: losing focus may neither cover it nor close it,
        // though the sound is still muted.
        Assert.True(Shown(shown));
        Assert.True(ride.Rt.Audio.Muted);
    }

    [Fact]
    public void With_the_setting_off_the_ride_runs_on_unmuted_while_the_window_is_away()
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Focus_Pause, 0));
        ride.UntilGate();
        ride.Script.Focus(false);
        ride.Step();
        float at = ride.Bike.distanceTravelled;
        ride.Seconds(2f);
        Assert.False(Shown(ride.Gm.pauseMenu));
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
        Assert.False(ride.Rt.Audio.Muted);
        // The lower bound of 20 units in two seconds tells real riding from a bike that merely
        // rolls on for a moment.
        Assert.True(ride.Bike.distanceTravelled > at + 20f, $"rode {ride.Bike.distanceTravelled - at} units in 2 s away");
    }

    [Fact]
    public void A_race_that_starts_while_the_window_is_away_pauses_once_the_ride_is_up()
    {
        using var ride = new Ride(load: false);
        // Focus is lost before the race scene exists, so the game cannot rely on seeing the change
        // during the ride and has to act on the state it finds.
        ride.Script.Focus(false);
        ride.Rt.Scenes.LoadNow(Zoltrane.Game.Scenes.GameContent.RaceScene);
        ride.Step(5);
        Assert.True(Shown(ride.Gm.pauseMenu));
        Assert.True(ride.Rt.Audio.Muted);
    }

    [Fact]
    public void The_home_screen_mutes_while_the_window_is_away_and_sounds_again_on_return()
    {
        var mix = new MixCapture();
        using var home = new Home(audio: mix);
        home.Seconds(1f);
        // Shows first that there is music to silence; otherwise the zero measured later would
        // prove nothing.
        Assert.True(Loudness(mix, 0.5f) > 0f, "the home music is not heard");

        home.Script.Focus(false);
        home.Step();
        Assert.True(home.Rt.Audio.Muted);
        home.Seconds(1f);
        // Measures 0.9 of the second just played, which leaves out the first tenth, around the
        // moment of muting.
        Assert.Equal(0f, Loudness(mix, 0.9f));

        home.Script.Focus(true);
        home.Step();
        Assert.False(home.Rt.Audio.Muted);
        home.Seconds(1f);
        Assert.True(Loudness(mix, 0.9f) > 0f, "the home music did not come back");
    }

    [Fact]
    public void With_the_setting_off_the_home_screen_plays_on_while_the_window_is_away()
    {
        var mix = new MixCapture();
        using var home = new Home(audio: mix, settings: s => s.SetInt(SettingsKeys.Focus_Pause, 0));
        home.Script.Focus(false);
        home.Seconds(1.5f);
        Assert.False(home.Rt.Audio.Muted);
        Assert.True(Loudness(mix, 0.9f) > 0f);
    }

    /// <summary>The loudest sample of the last <paramref name="seconds"/> mixed.</summary>
    static float Loudness(MixCapture mix, float seconds)
    {
        // Limited to what has been mixed so far, so a window longer than the capture covers all of
        // it and the loop cannot start below index 0. With nothing mixed the peak stays 0.
        int n = Math.Min(mix.Count, (int)(seconds * AudioSystem.OutputSampleRate));
        float peak = 0f;
        for (int i = mix.Count - n; i < mix.Count; i++) peak = MathF.Max(peak, MathF.Abs(mix.Samples[i]));
        return peak;
    }

    /// <summary>
    /// How the pad was used before it is unplugged. PadThenKeys presses the same button as Button
    /// and then goes over to the keyboard.
    /// </summary>
    public enum PadUse { Stick, Button, Untouched, PadThenKeys }

    [Theory]
    [InlineData(PadUse.Stick, true)]
    [InlineData(PadUse.Button, true)]
    // A pad lying on the desk while the keyboard rides is not the pad in use.
    [InlineData(PadUse.Untouched, false)]
    // Nor is one put down for the keyboard.
    [InlineData(PadUse.PadThenKeys, false)]
    public void Unplugging_the_pad_that_drives_pauses_the_ride(PadUse use, bool pauses)
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Script.ConnectGamepad();
        ride.Step(2);
        if (use == PadUse.Stick) ride.Script.SetAxis(GamepadAxis.LeftX, 0.6f);
        if (use == PadUse.Button || use == PadUse.PadThenKeys) ride.Script.HoldButton(GamepadButton.RightShoulder);
        ride.Step(10);
        // The pad is back at rest before it is unplugged, so what counts is which device was used
        // last and not whether something is held at that moment.
        ride.Script.ReleaseAll();
        ride.Script.SetAxis(GamepadAxis.LeftX, 0f);
        ride.Step(2);
        if (use == PadUse.PadThenKeys)
        {
            // A key pressed after the pad makes the keyboard the device in use, so this case must
            // end like the untouched one.
            ride.Script.HoldFor(Key.W, 5);
            ride.Step(8);
        }

        ride.Script.ConnectGamepad(false);
        ride.Step(2);
        Assert.Equal(pauses, Shown(ride.Gm.pauseMenu));
        Assert.Equal(pauses ? 0f : 1f, ride.Rt.Time.TimeScale);
        // Unplugging pauses; it does not mute: the player is still at the window.
        Assert.False(ride.Rt.Audio.Muted);
    }

    [Fact]
    public void Unplugging_the_pad_over_the_results_opens_no_pause_panel()
    {
        // The stick is used first so that the pad counts as the one driving. Without that, the
        // missing panel could be put down to an unused pad and not to the results.
        using var ride = new Ride();
        ride.UntilGate();
        ride.Script.SetAxis(GamepadAxis.LeftX, 0.6f);
        ride.Step(5);
        ride.Gm.EndGame();
        ride.Step();
        ride.Script.ConnectGamepad(false);
        ride.Step(2);
        Assert.False(Shown(ride.Gm.pauseMenu));
        Assert.True(Shown(ride.Gm.finishMenu));
    }

    [Fact]
    public void Leaving_the_window_with_the_pad_plugged_in_is_not_taken_for_an_unplug()
    {
        // The input layer reports no pad while the window is away; with the setting off nothing may pause.
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Focus_Pause, 0));
        ride.UntilGate();
        ride.Script.SetAxis(GamepadAxis.LeftX, 0.6f);
        ride.Step(5);
        ride.Script.Focus(false);
        ride.Step(5);
        ride.Script.Focus(true);
        ride.Step(5);
        // With the focus pause off, a pause here could come only from the unplug check mistaking
        // the missing pad for a pulled cable.
        Assert.False(Shown(ride.Gm.pauseMenu));
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
    }

    /// <summary>
    /// Reads the two marks as one text: "10" means that on is marked and off is not, "01" the
    /// reverse. Checking both at once also catches a row with both marks lit or none.
    /// </summary>
    static string Marks(GameObject? on, GameObject? off) =>
        (on.Present().Component<Image>().Enabled ? "1" : "0") + (off.Present().Component<Image>().Enabled ? "1" : "0");

    [Fact]
    public void The_home_settings_row_marks_the_choice_and_clicks_and_F_change_it()
    {
        using var home = new Home();
        var h = home.H;
        home.Press(Key.S);
        Assert.True(h.Settingscreen.Present().ActiveSelf);
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.Focus_Pause));   // on by default
        Assert.Equal("10", Marks(h.FocusPauseOn, h.FocusPauseOff));

        // The click goes to the parent of the mark, because the mark itself is just the image that
        // shows the choice.
        home.ClickOn(h.FocusPauseOff.Present().Parent());
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Focus_Pause));
        Assert.Equal("01", Marks(h.FocusPauseOn, h.FocusPauseOff));
        home.Press(Key.F);
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.Focus_Pause));
        Assert.Equal("10", Marks(h.FocusPauseOn, h.FocusPauseOff));
        // The third change, 1 to 0 to 1 to 0, leaves the setting off, which the focus check below
        // depends on.
        home.Press(Key.F);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Focus_Pause));

        // Applied at once: away from the window, the home screen now stays unmuted.
        home.Script.Focus(false);
        home.Step(2);
        Assert.False(home.Rt.Audio.Muted);
    }

    [Fact]
    public void The_race_sound_panel_row_turns_the_pause_off_for_the_ride_in_progress()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        g.sound_controlscreen_on();
        ride.Step();
        Assert.Equal("10", Marks(g.FocusPauseOn, g.FocusPauseOff));
        // The key acts while the sound panel is open over a paused ride, so the setting changes
        // without a restart.
        ride.Script.Tap(Key.F);
        ride.Step(3);
        Assert.Equal(0, ride.Store.GetInt(SettingsKeys.Focus_Pause));
        Assert.Equal("01", Marks(g.FocusPauseOn, g.FocusPauseOff));
        g.sound_controlscreen_off();
        // The ride has to be running again before focus is lost, or the time scale of 1 checked at
        // the end could not hold.
        g.Resume();
        ride.Step();

        ride.Script.Focus(false);
        ride.Step(3);
        Assert.False(Shown(g.pauseMenu));
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
    }
}
