/*
 * Rides short runs to their results with scripted input, then opens the replay viewer over them,
 * or over the home screen's list, and checks both the replay and the game beneath. Two runtimes
 * are in play while watching: the game's own, and the one the replay runs in, which the game
 * exposes as its viewed runtime. Input takes effect only as frames are stepped, so the key and pad
 * helpers step a few frames before a test reads any state. The home screen tests dispose their
 * rides first, so what passes from ride to list is the replay file in the folder.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Replays;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Tests.Frontend;

namespace Zoltrane.Game.Tests.Replays;

/// <summary>
/// Watching: the results' Replay plays the run just ended over the results and the back key returns to
/// them; the controls pause, step, change the speed, the camera and the HUD; watching pays, records and
/// writes nothing of the player's; the home screen's list plays a kept run and comes back.
/// </summary>
public sealed class ViewerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no test sees another's replays and the
    /// counts of files and rows are exact.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("zoltrane-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A ride without traffic that the diagnostics end after a few seconds, kept in the test's folder, left on its results.</summary>
    Ride RideToResults(float seconds = 4f)
    {
        // The scene is held back because the library and the diagnostic end have to be installed
        // on the runtime before the race scene loads.
        var ride = new Ride(load: false);
        ReplayLibrary.Install(ride.Rt, folder, () => new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc));
        DiagnosticRunEnd.Install(ride.Rt, seconds);
        ride.Rt.Scenes.LoadNow(GameContent.RaceScene);
        ride.Script.Hold(Key.W);
        // Waits on the results panel itself, not on the run's length, for at most 1800 frames, so
        // a run that never ends fails here with a clear message.
        Assert.True(ride.Host.StepUntil(() => Zoltrane.Game.Race.GameManager.Of(ride.Rt) is { } gm && gm.finishMenu.Present().ActiveSelf, 60 * 30), "the run never reached its results");
        // The throttle is let go so that the viewer's key presses are the only keys down from here
        // on.
        ride.Script.Release(Key.W);
        ride.Step(2);
        return ride;
    }

    static void Press(Ride ride, Key key)
    {
        // A tap counts once however many frames follow it: stepping a paused replay with one press
        // moves it on one frame, though three are stepped here.
        ride.Script.Tap(key);
        ride.Step(3);
    }

    /// <summary>
    /// Copies the stored values out, so a snapshot taken before watching can be compared by content
    /// with one taken after.
    /// </summary>
    static Dictionary<string, StoredValue> Everything(SettingsStore store) =>
        store.Keys.ToDictionary(k => k, k => store.TryGetStored(k, out var v) ? v : default);

    [Fact]
    public void The_results_replay_plays_the_run_over_them_pays_nothing_and_the_back_key_returns()
    {
        using var ride = RideToResults();
        var gm = ride.Gm;
        var viewer = gm.replayViewer;
        Assert.NotNull(viewer);
        var kept = Directory.GetFiles(folder, "*.zrp");
        Assert.Single(kept);
        var store = Everything(ride.Store);

        Press(ride, Key.V);
        Assert.True(viewer.IsOpen);
        // The replay's runtime is a separate one, and the game must show that same instance, not a
        // copy.
        Assert.Same(viewer.Run.Present().Runtime, ride.Rt.Viewed);
        Assert.Equal(ReplayPanels.ViewerSortOrder, ride.Rt.UI.DrawnFromSortOrder);
        Assert.True(gm.finishMenu.Present().ActiveSelf, "the results stay as they were beneath");
        ride.Seconds(1.5f);
        // About 1.5 seconds at normal speed; the margin takes in the few frames stepped by the key
        // press.
        Assert.InRange(viewer.Run.Seconds, 1.2, 1.8);

        // Watched to its end: the same outcome, and nothing of the player's moved.
        ride.Host.StepUntil(() => viewer.Run.Over, 60 * 30);
        // One more frame lets the viewer notice that the run is over and put up its end card.
        ride.Step();
        Assert.True(viewer.endCard.Present().ActiveSelf);
        Assert.Equal(RideRecorder.Of(ride.Rt).LastRun.Present().Outcome.Score, viewer.Run.Outcome().Score);
        Assert.Equal(RideRecorder.Of(ride.Rt).LastRun.Present().Outcome.Distance, viewer.Run.Outcome().Distance);
        Assert.Equal(store, Everything(ride.Store));
        // Compares the file names, so a replay that recorded itself as a new run would show up
        // here.
        Assert.Equal(kept, Directory.GetFiles(folder, "*.zrp"));
        // The manager is static, so the race played inside the replay could replace it; it must
        // still be the live ride's.
        Assert.Same(gm, Zoltrane.Game.Race.GameManager.manager);

        Press(ride, Key.Escape);
        Assert.False(viewer.IsOpen);
        Assert.False(viewer.panel.Present().ActiveSelf);
        Assert.Null(ride.Rt.Viewed);
        Assert.Null(ride.Rt.UI.DrawnFromSortOrder);
        Assert.True(gm.finishMenu.ActiveSelf);
        Assert.False(ride.Gm.Loader.Present().ActiveSelf, "the back key closed the viewer only");
        // Once more, the back key leaves the results as before.
        Press(ride, Key.Escape);
        // Going home may still be loading or already done after the frames stepped, so either
        // state passes.
        Assert.True(ride.Gm.Loader.ActiveSelf || ride.Rt.Scenes.ActiveIndex == GameContent.HomeScene);
    }

    [Fact]
    public void The_bikes_distance_label_never_shows_through_the_bar()
    {
        using var ride = RideToResults(8f);
        var viewer = ride.Gm.replayViewer.Present();
        Press(ride, Key.V);
        var run = viewer.Run.Present();
        TextLabel3D? label = null;
        // Both must turn true, or the check in the loop could pass without the label ever having
        // met the bar or been drawn.
        bool hidden = false, shown = false;
        for (int f = 0; f < 60 * 5 && !run.Over; f++)
        {
            // The chase camera first, which puts the label low, behind the bar; then the side camera, which lifts it clear.
            if (f == 200) Press(ride, Key.C);
            ride.Step();
            // Looked up until found, then kept, since the replay may not have its bike in the
            // first frames.
            label ??= run.Runtime.FindObjectOfType<Zoltrane.Game.Bike.PlayerController>()?.speedText;
            if (label == null || label.Drawn.Length == 0) continue;
            bool under = viewer.BehindBar(label.Transform.Position + label.Offset, label.Size);
            Assert.False(under && label.IsVisible, $"frame {run.Frame}, {viewer.View} camera: the label shows behind the bar");
            hidden |= under;
            shown |= label.IsVisible;
        }
        Assert.True(hidden, "the label never came near the bar");
        Assert.True(shown, "the label never showed above the bar");
    }

    [Fact]
    public void The_viewer_pauses_steps_changes_speed_camera_and_hud()
    {
        using var ride = RideToResults(6f);
        var viewer = ride.Gm.replayViewer;
        Press(ride, Key.V);
        var run = viewer.Present().Run;

        Press(ride, Key.Space);
        Assert.True(viewer.Paused);
        int frame = run.Present().Frame;
        ride.Seconds(0.5f);
        Assert.Equal(frame, run.Frame);
        Press(ride, Key.Right);
        Assert.Equal(frame + 1, run.Frame);
        Assert.True(viewer.Paused);

        Press(ride, Key.Down);
        Press(ride, Key.Down);
        // Two presses go from 1 through 0.5 to 0.25, the slowest; the third must leave it there.
        Assert.Equal(0.25f, viewer.Speed);
        Press(ride, Key.Down);
        Assert.Equal(0.25f, viewer.Speed);
        Press(ride, Key.Space);
        double before = run.Seconds;
        ride.Seconds(2f);
        // Two seconds at a quarter speed are 0.5 seconds of the run.
        Assert.InRange(run.Seconds - before, 0.35, 0.65);
        // From 0.25 the speeds go 0.5, 1, 1.5, 2, so the fifth press tries to pass the top and
        // must not.
        foreach (var _ in Enumerable.Range(0, 5)) Press(ride, Key.Up);
        Assert.Equal(2f, viewer.Speed);
        before = run.Seconds;
        ride.Seconds(1f);
        Assert.InRange(run.Seconds - before, 1.8, 2.2);

        Assert.Equal(ReplayCamera.Chase, viewer.View);
        var cameras = new List<Zoltrane.Engine.Camera>();
        foreach (var view in new[] { ReplayCamera.Side, ReplayCamera.Trackside, ReplayCamera.Chase })
        {
            Press(ride, Key.C);
            Assert.Equal(view, viewer.View);
            cameras.Add(Zoltrane.Engine.Camera.FindRendering(run.Runtime).Present());
        }
        // The side and trackside views share the viewer's own camera by name, while chase goes
        // back to a different one.
        Assert.Equal("ReplayViewCamera", cameras[0]?.GameObject.Name);
        Assert.Equal("ReplayViewCamera", cameras[1]?.GameObject.Name);
        Assert.NotEqual("ReplayViewCamera", cameras[2]?.GameObject.Name);

        Press(ride, Key.Tab);
        Assert.False(viewer.HudShown);
        Assert.False(ride.Rt.ViewedUI);
        Press(ride, Key.Tab);
        Assert.True(ride.Rt.ViewedUI);
    }

    static void Pad(Ride ride, GamepadButton button)
    {
        // Held and then released over separate frames, so two calls in a row with the same button
        // count as two presses.
        ride.Script.HoldButton(button);
        ride.Step(2);
        ride.Script.ReleaseButton(button);
        ride.Step(2);
    }

    [Fact]
    public void The_pad_works_the_viewer_and_nothing_beneath_it()
    {
        using var ride = RideToResults(6f);
        ride.Script.ConnectGamepad();
        ride.Step(2);
        var viewer = ride.Gm.replayViewer;
        Press(ride, Key.V);
        Pad(ride, GamepadButton.South);
        Assert.True(viewer.Present().Paused);
        int frame = viewer.Run.Present().Frame;
        Pad(ride, GamepadButton.DpadRight);
        Assert.Equal(frame + 1, viewer.Run.Frame);
        Pad(ride, GamepadButton.LeftShoulder);
        Assert.Equal(0.5f, viewer.Speed);
        Pad(ride, GamepadButton.RightShoulder);
        Pad(ride, GamepadButton.RightShoulder);
        // Two presses up from 0.5 pass through 1 to 1.5.
        Assert.Equal(1.5f, viewer.Speed);
        Pad(ride, GamepadButton.West);
        Assert.Equal(ReplayCamera.Side, viewer.View);
        Pad(ride, GamepadButton.North);
        Assert.False(viewer.HudShown);
        // The results beneath took none of it: no retry, no way home.
        Assert.Equal(GameContent.RaceScene, ride.Rt.Scenes.ActiveIndex);
        Assert.True(ride.Gm.finishMenu.Present().ActiveSelf);
        Assert.False(ride.Gm.Loader.Present().ActiveSelf);
        Pad(ride, GamepadButton.East);
        Assert.False(viewer.IsOpen);
        Assert.True(ride.Gm.finishMenu.ActiveSelf);
    }

    [Fact]
    public void The_home_list_plays_a_kept_run_and_comes_back_to_the_list()
    {
        using (RideToResults()) { }
        Assert.Single(Directory.GetFiles(folder, "*.zrp"));
        // Installs the library on the same folder, which is how the home screen comes to list the
        // run just ridden.
        using var home = new Home(s => Zoltrane.Game.Services.SettingsKeys.SeedDefaults(s), install: rt =>
        {
            GameContent.Install(rt);
            ReplayLibrary.Install(rt, folder);
        });
        home.Step(2);
        var list = home.H.replays;
        Assert.NotNull(list);
        home.Press(Key.V);
        Assert.True(list.panel.Present().ActiveSelf);
        Assert.Single(list.Entries);
        Assert.True(list.rows[0].GameObject.ActiveSelf);
        Assert.Contains("0.", list.captions[0].Value);
        Assert.False(list.rows[1].GameObject.ActiveSelf);
        Assert.False(home.H.OnlyHomeShown, "a registered panel is up: the demo ride must not start");

        home.Press(Key.Enter);
        var viewer = list.viewer;
        Assert.True(viewer.Present().IsOpen);
        Assert.False(list.panel.ActiveSelf);
        home.Seconds(1f);
        // One second is about 60 frames; half of that is enough to show it is playing.
        Assert.True(viewer.Run.Present().Frame > 30);

        // Each back key undoes one layer: first the viewer, then the list, then the home screen is
        // alone.
        home.Press(Key.Escape);
        Assert.False(viewer.IsOpen);
        Assert.True(list.panel.ActiveSelf, "back to the list it was opened from");
        home.Press(Key.Escape);
        Assert.False(list.panel.ActiveSelf);
        Assert.True(home.H.OnlyHomeShown);
    }

    [Fact]
    public void After_watching_a_kept_run_the_list_frames_the_row_just_watched_and_a_fresh_list_its_first()
    {
        using (RideToResults()) { }
        using (RideToResults()) { }
        using (RideToResults()) { }
        using var home = new Home(s => Zoltrane.Game.Services.SettingsKeys.SeedDefaults(s), install: rt =>
        {
            GameContent.Install(rt);
            ReplayLibrary.Install(rt, folder);
        });
        home.Step(2);
        var list = home.H.replays;
        var ring = list.Present().panel.Present().GetComponent<FocusRing>();
        home.Press(Key.V);
        Assert.Equal(3, list.Entries.Count);
        home.Press(Key.Down);
        home.Press(Key.Down);
        // Two presses down reach the third row only if the list opened with its first row framed.
        Assert.Same(list.rows[2], ring.Present().Focused);
        home.Press(Key.Enter);
        Assert.True(list.viewer.Present().IsOpen);
        home.Seconds(0.5f);
        home.Press(Key.Escape);
        Assert.True(list.panel.Present().ActiveSelf);
        Assert.Same(list.rows[2], ring.Focused);
        // Moving up shows that the ring carries on from the restored row and does not merely draw
        // there.
        home.Press(Key.Up);
        Assert.Same(list.rows[1], ring.Focused);

        home.Press(Key.Escape);
        Assert.False(list.panel.ActiveSelf);
        home.Press(Key.V);
        // Closing the list forgets the row; only a return from the viewer keeps it.
        Assert.Same(list.rows[0], ring.Focused);
    }
}
