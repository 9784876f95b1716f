/*
 * Exercises the race's conductor, GameManager: the back key, pause and resume, the results, retry,
 * the settings panels and the lookup of the conductor by runtime. Most tests create a Ride, run it
 * to the gate, act through the conductor or a scripted key, step a few frames so the input or
 * scene change takes effect, and then read panels, time scale, volumes or stored settings. The
 * test without a home scene builds its own host, because it needs a scene list that holds the race
 * alone.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests.Race;

public class ConductorTests
{
    /// <summary>
    /// A panel's place in this array is its place in the strings that Show and Shown use, so a
    /// change of order here changes the meaning of each row of the back key test.
    /// </summary>
    static GameObject[] Panels(GameManager g) =>
        [
            g.pauseMenu.Present(), g.ExitScreen.Present(), g.Music_control_screen.Present(), g.Cam_controlScreen.Present(),
            g.Controlscreen.Present(), g.finishMenu.Present(), g.Loader.Present(),
        ];

    /// <summary>
    /// Needs one character per panel, as a shorter string would run out of range. Panels are
    /// switched directly, so the key is tested on what is active and not on how it was opened.
    /// </summary>
    static void Show(GameManager g, string shown)
    {
        var panels = Panels(g);
        for (int i = 0; i < panels.Length; i++) panels[i].SetActive(shown[i] == '1');
    }

    /// <summary>
    /// The reverse of Show: with only the exit question open it gives "0100000".
    /// </summary>
    static string Shown(GameManager g) => string.Concat(Panels(g).Select(p => p.ActiveSelf ? '1' : '0'));

    // Panels in order: pause, exit, sound, camera, controls, results, loading.
    [Theory]
    [InlineData("0000000", "1000000")]   // nothing open: pause
    [InlineData("1000000", "0000000")]   // pause: resume
    [InlineData("0100000", "1000000")]   // exit question: back to pause
    [InlineData("0010000", "1000000")]   // sound panel: back to pause
    [InlineData("0001000", "1000000")]   // camera panel: back to pause
    [InlineData("0000100", "1000000")]   // controls panel: back to pause
    [InlineData("0000001", "0000001")]   // loading: nothing
    [InlineData("1100000", "1100000")]   // two panels: nothing
    [InlineData("1000001", "1000001")]
    public void The_back_key_acts_on_the_exact_combination_of_panels(string before, string after)
    {
        using var ride = new Ride();
        ride.UntilGate();
        Show(ride.Gm, before);
        ride.Script.Tap(Key.Escape);
        // A few frames let the tap be read and acted on before the panels are compared.
        ride.Step(3);
        Assert.Equal(after, Shown(ride.Gm));
    }

    [Fact]
    public void Back_on_the_results_leaves_for_home_behind_the_loading_panel()
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Gm.EndGame();
        // EndGame freezes time, so leaving has to set the scale back to 1; otherwise the next
        // scene would start frozen.
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        ride.Script.Tap(Key.Backspace);
        ride.Step(3);
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
        Assert.True(ride.Gm.Loader.Present().ActiveSelf);
        Assert.True(ride.Host.StepUntil(() => ride.Rt.Scenes.ActiveIndex == GameContent.HomeScene, 600));
        ride.Step();
        Assert.NotNull(HomeManager.H_manager);
        Assert.True(HomeManager.H_manager.Homescreen.Present().ActiveSelf);
        // Inactive objects are searched too, so a conductor merely hidden would fail. The audio
        // manager differs: exactly one must be there after the change, with no duplicate from the
        // home scene.
        Assert.Empty(ride.Rt.FindObjectsOfType<GameManager>(includeInactive: true));
        Assert.Single(ride.Rt.FindObjectsOfType<AudioManager>(includeInactive: true));
    }

    [Fact]
    public void Back_on_the_results_is_refused_without_a_home_scene()
    {
        // A build holding the race alone.
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Log.Output = TextWriter.Null;
        // The race scene is built from these templates, so they are registered before LoadNow.
        BikeTemplates.Register(rt);
        RoadTemplates.Register(rt);
        TrafficTemplates.Register(rt);
        ScoreLabelTemplate.Register(rt);
        // The only scene registered, so the index of the home scene leads nowhere and the back key
        // has to be refused.
        rt.Scenes.Register(GameContent.RaceScene, "race", RaceScene.Build);
        SettingsKeys.SeedDefaults(rt.Settings);
        // Written after the defaults, so that this choice is the one that stands.
        rt.Settings.SetInt(SettingsKeys.SelectedDriveType, Ride.NoTraffic);
        var script = new ScriptedInput().AttachTo(host);
        rt.Scenes.LoadNow(GameContent.RaceScene);
        // While there is no controller yet the comparison is null == true, which is false, so the
        // wait covers both the building of the scene and the start of the ride.
        Assert.True(host.StepUntil(() => rt.FindObjectOfType<Zoltrane.Game.Bike.PlayerController>()?.GameStart == true, 2000));
        var gm = GameManager.manager;
        gm.Present().EndGame();
        script.Tap(Key.Backspace);
        host.Step(3);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.True(rt.Log.Contains("Scene 1 is not in the build", LogLevel.Error));
        // A refused exit must leave the results open and the loading panel hidden, or the rider
        // would be stuck behind a load that never ends.
        Assert.True(gm.finishMenu.Present().ActiveSelf);
        Assert.False(gm.Loader.Present().ActiveSelf);
        Assert.Equal(GameContent.RaceScene, rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void Pause_mutes_and_freezes_and_resume_restores_every_effect_source()
    {
        // Music and effects get different volumes, so a source restored from the wrong setting
        // would show.
        using var ride = new Ride(settings: s => { s.SetFloat(SettingsKeys.MusicManager, 0.6f); s.SetFloat(SettingsKeys.SoundManager, 0.8f); });
        ride.UntilGate();
        var input = ride.Input;
        // Odd volumes tell pause and resume apart: pausing leaves the horn at 0.1, while resuming
        // sets each effect source to the stored 0.8 and not to what it had before.
        input.hornSource.Volume = 0.1f;
        input.Acceleration_audio.Volume = 0.2f;
        ride.Gm.Pause();
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        Assert.Equal(0f, input.BgmusicSource.Volume);
        Assert.Equal(0f, input.audioSourceTime.Volume);
        Assert.Equal(0f, input.Engine_audio.Volume);
        Assert.Equal(0.1f, input.hornSource.Volume);
        float z = ride.Bike.Transform.Position.Z;
        ride.Seconds(1f);
        // Compared without tolerance, since a time scale of 0 must not let the bike creep at all.
        Assert.Equal(z, ride.Bike.Transform.Position.Z);

        ride.Gm.Resume();
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
        Assert.Equal(0.6f, input.BgmusicSource.Volume);
        foreach (var s in new[] { input.audioSourceTime, input.hornSource, input.Acceleration_audio, input.break_audio, input.Engine_audio })
            Assert.Equal(0.8f, s.Volume);
    }

    [Fact]
    public void A_missing_mode_hides_the_countdown_and_modes_3_and_4_show_30()
    {
        using (var ride = new Ride(seed: false, mode: 0))
        {
            ride.Step(1);
            Assert.False(ride.Gm.timeTrialMenu.Present().ActiveSelf);
        }
        using (var trial = new Ride(mode: 4))
        {
            trial.Step(1);
            Assert.True(trial.Gm.timeTrialMenu.Present().ActiveSelf);
            // Read after a single frame, before the clock has had a whole second to take off.
            Assert.Equal("30 s", trial.Gm.timeCountText.Present().Value);
        }
    }

    [Theory]
    [InlineData(77)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_bike_without_a_template_rides_bike_0_after_one_warning(int stored)
    {
        // Entering the race scene directly, as after a hand-edited settings file.
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.CurrentPlayer, stored));
        ride.UntilGate();
        float start = ride.Bike.Transform.Position.Z;
        ride.Seconds(3f);

        Assert.NotNull(ride.Bike);
        // Exactly one over the whole ride, so the fallback is not reported again each frame.
        Assert.Equal(1, ride.Rt.Log.Count(LogLevel.Warning));
        Assert.True(ride.Rt.Log.Contains($"stored bike {stored} has no template", LogLevel.Warning));
        Assert.Equal(0, ride.Rt.Log.Count(LogLevel.Error));
        // Standing on the road is not enough: three seconds must carry the bike over 10 units,
        // which shows that bike 0 is really ridden.
        Assert.True(ride.Bike.Transform.Position.Z > start + 10f, "the bike does not ride");
    }

    [Fact]
    public void Retry_reloads_the_race_with_fresh_counters_unfrozen()
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Gm.AddScore(30);
        var first = ride.Gm;
        // Retry is called from a frozen, scored race, so both the time scale and the score have
        // something to reset.
        ride.Gm.Pause();
        ride.Gm.Retry();
        ride.Step(2);
        Assert.NotSame(first, ride.Gm);
        Assert.Equal(0, ride.Gm.totalScore);
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
        Assert.Single(ride.Rt.FindObjectsOfType<GameManager>());
        Assert.Single(ride.Rt.FindObjectsOfType<AudioManager>());
    }

    [Fact]
    public void Settings_changed_in_the_pause_panels_take_effect_in_the_ride_at_once()
    {
        using var ride = new Ride(scheme: 0);
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        g.controlscreen_on();
        Assert.True(g.Controlscreen.Present().ActiveSelf);
        Assert.False(g.pauseMenu.Present().ActiveSelf);
        // The ride begins on scheme 0, so moving to 4 has to change the live input, the bike's
        // isAccel and the button marks at once, while still paused.
        g.Select_control(4);
        Assert.True(ride.Input.inputcontrols[4].ActiveSelf);
        Assert.Equal(Zoltrane.Game.Bike.SteerMode.SteeringWheel, ride.Input.steerMode);
        Assert.False(ride.Bike.isAccel);
        // The first child of a control button is active for the chosen scheme and inactive for the
        // one just left.
        Assert.True(g.Controlbuttons[4].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(g.Controlbuttons[0].Transform.GetChild(0).GameObject.ActiveSelf);

        // The stored sensitivity drops the fraction of whatever the slider holds.
        g.steerSpeed.Present().WholeNumbers = false;
        // Setting Value is enough to store and show it. Rounding would give 13, so 12 proves that
        // the fraction is cut off.
        g.steerSpeed.Value = 12.9f;
        Assert.Equal(12, ride.Store.GetInt(SettingsKeys.SteerSpeed));
        Assert.Equal("12", g.steerValueText.Present().Value);
        g.controlscreen_off();

        g.Cam_controlscreen_on();
        g.Set_Cam_zoom(2);
        Assert.True(ride.Follow.is_lerp);
        Assert.True(g.Cam_zoom_high.Present().Component<Image>().Enabled);
        Assert.False(g.Cam_zoom_low.Present().Component<Image>().Enabled);
        g.Set_CamVibrate();
        g.Set_CamVibrate();
        Assert.Equal(1, ride.Store.GetInt(SettingsKeys.Cam_Vibrate));
        g.Cam_controlscreen_off();
        Assert.True(g.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void Opening_the_controls_panel_scrolls_the_strip_to_the_stored_scheme()
    {
        using var ride = new Ride(scheme: 4);
        ride.UntilGate();
        ride.Gm.controlscreen_on();
        Assert.Equal(-700f, ride.Gm.ScrollContent.Present().AnchoredPosition.X);
        ride.Gm.Select_control(1);
        // The strip moves when the panel opens, not on a choice made inside it, so it stays at
        // -700 although scheme 1 is now selected.
        Assert.Equal(-700f, ride.Gm.ScrollContent.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(0, Key.S)]     // brake pedal
    [InlineData(5, Key.D)]     // steering arrow
    [InlineData(3, Key.A)]     // wheel driven from the keys
    public void Leaving_the_race_with_a_control_held_lets_it_go_quietly(int scheme, Key key)
    {
        using var ride = new Ride(scheme: scheme);
        ride.UntilGate();
        ride.Script.Hold(key);
        ride.Step(5);
        // The scene is replaced while the key is still down, so the control being pressed goes
        // away mid-press; that must not log an error.
        ride.Gm.Retry();
        ride.Step(3);
        Assert.Equal(0, ride.Rt.Log.Count(LogLevel.Error));
        ride.Script.Release(key);
    }

    [Fact]
    public void Two_races_side_by_side_each_keep_their_own_conductor()
    {
        // Mode 0 hides the countdown and mode 3 shows it, so the panel reveals which race a
        // conductor belongs to.
        using var first = new Ride(mode: 0);
        using var second = new Ride(mode: 3);
        first.UntilGate();
        second.UntilGate();
        var a = Expect.Present(GameManager.Of(first.Rt));
        var b = Expect.Present(GameManager.Of(second.Rt));
        Assert.NotSame(a, b);
        Assert.False(Expect.Present(a.timeTrialMenu).ActiveSelf);
        Assert.True(Expect.Present(b.timeTrialMenu).ActiveSelf);

        // The static the game reads is the conductor of the runtime whose frame ran last on this thread.
        first.Step();
        Assert.Same(a, GameManager.manager);
        second.Step();
        Assert.Same(b, GameManager.manager);
        // The second runtime ran last, yet asking by runtime still finds the first conductor; the
        // static alone would give the second.
        Assert.Same(a, GameManager.Of(first.Rt));
    }
}
