using Zoltrane.Engine;
using Zoltrane.Game.Replays;

namespace Zoltrane.Game.Tests.Replays;

/// <summary>
/// A ride recorded at one frame rate, with frame times that wander as a real window's do, comes out the
/// same when its file is played in a fresh runtime: the same traffic (digests), score, distance and
/// crash frame, the same end.
/// </summary>
public sealed class DeterminismTests
{
    /// <summary>Steps one frame of <paramref name="ride"/>, weaving and braking now and then by the frame's number.</summary>
    internal static void RideFrame(Ride ride, int frame, float dt)
    {
        if (frame % 97 == 0) ride.Script.HoldFor(frame % 2 == 0 ? Key.A : Key.D, 1 + frame % 23);
        if (frame % 331 == 40) ride.Script.HoldFor(Key.S, 20);
        if (frame % 509 == 100) ride.Script.Tap(Key.Space);
        ride.Rt.RunFrame(dt, ride.Script.Snapshot());
        ride.Rt.EndFrame();
    }

    /// <summary>Rides to its results (or for a while), weaving and braking now and then, at frame times around 1/<paramref name="fps"/> s.</summary>
    internal static ReplayFile RecordRide(int fps, int seed, int mode = 0, int bike = 0, int scheme = 0, float seconds = 70f, float jitter = 0.35f)
    {
        using var ride = new Ride(bike: bike, mode: mode, scheme: scheme, randomSeed: seed);
        var wobble = new Random(seed);
        double t = 0;
        int frame = 0;
        ride.Script.Hold(Key.W);
        while (t < seconds && RideRecorder.Of(ride.Rt).LastRun == null)
        {
            float dt = (float)(1.0 / fps * (1 + jitter * (wobble.NextDouble() * 2 - 1)));
            RideFrame(ride, frame, dt);
            t += dt;
            frame++;
        }
        var recorder = RideRecorder.Of(ride.Rt).Present();
        return Expect.Present(recorder.LastRun ?? recorder.SoFar());
    }

    [Theory]
    [InlineData(30, 11)]
    [InlineData(60, 12)]
    [InlineData(144, 13)]
    public void A_ride_at_any_frame_rate_plays_back_the_same_in_a_fresh_runtime(int fps, int seed)
    {
        var recorded = RecordRide(fps, seed);
        Assert.True(recorded.Outcome.Frames > fps * 5, "the ride ended too soon to show anything");
        var bytes = recorded.ToBytes();
        Assert.True(ReplayFile.TryParse(bytes, out var file, out var problem), problem);
        using var replay = ReplayRun.Start(file);
        var check = replay.PlayToEndAndCheck();
        Assert.True(check.Same, check.Line);
        Assert.Equal(recorded.Outcome.Score, check.Outcome.Present().Score);
        Assert.Equal(recorded.Outcome.CrashFrame, check.Outcome.CrashFrame);
    }

    [Fact]
    public void A_ride_retried_after_another_plays_back_the_same_in_a_fresh_runtime()
    {
        // The first ride leaves its traces in the runtime (the clock, the physics world's spare bodies,
        // input held into the next scene, a random stream): the second must not depend on any of them.
        using var ride = new Ride(mode: 1, randomSeed: 77);
        var recorder = RideRecorder.Of(ride.Rt);
        ride.Script.Hold(Key.W);
        int frame = 0;
        while (recorder.LastRun == null && frame < 60 * 90) RideFrame(ride, frame++, 1f / 60f);
        Assert.NotNull(recorder.LastRun);
        var first = recorder.LastRun;
        ride.Gm.Retry();
        ride.Script.Hold(Key.D);
        ride.Step(2);
        Assert.True(recorder.IsRecording);
        Assert.NotEqual(first.Seed, recorder.Seed);
        while (recorder.LastRun == first && frame < 60 * 200) RideFrame(ride, frame++, frame % 3 == 0 ? 1f / 50f : 1f / 75f);
        var second = recorder.LastRun;
        Assert.NotSame(first, second);
        Assert.True(second.Start.Input.Keys[(int)Key.W], "the held throttle carries into the ride");

        Assert.True(ReplayFile.TryParse(second.ToBytes(), out var file, out var problem), problem);
        using var replay = ReplayRun.Start(file);
        var check = replay.PlayToEndAndCheck();
        Assert.True(check.Same, check.Line);
    }

    [Fact]
    public void A_ride_reached_through_the_menus_by_keys_and_the_mouse_plays_back_the_same()
    {
        // The home screen leaves its marks on the runtime (keys still held into the race, the UI's
        // presses, the clock, a random stream the menus drew from): the ride's replay starts from them.
        using var game = new Frontend.Home(s => Zoltrane.Game.Services.SettingsKeys.SeedDefaults(s));
        var rt = game.Rt;
        var recorder = RideRecorder.Of(rt);
        game.Seconds(1.3f);
        game.Press(Key.Enter);
        game.Press(Key.Digit2);
        game.Script.Hold(Key.W);
        game.Press(Key.Digit1);
        Assert.True(game.Host.StepUntil(() => rt.Scenes.ActiveIndex == Zoltrane.Game.Scenes.GameContent.RaceScene && recorder.IsRecording, 600));
        Assert.True(recorder.Frames < 5);
        int frame = 0;
        while (recorder.LastRun == null && frame < 60 * 90)
        {
            if (frame == 200) game.Script.MoveMouse(new System.Numerics.Vector2(640, 400)).MouseDown();
            if (frame == 203) game.Script.MouseUp();
            if (frame == 400) game.Script.Tap(Key.Escape);
            if (frame == 460) game.Script.Tap(Key.Escape);
            if (frame % 90 == 0) game.Script.HoldFor(frame % 180 == 0 ? Key.A : Key.D, 12);
            game.Step();
            frame++;
        }
        var run = recorder.LastRun;
        Assert.NotNull(run);
        Assert.True(run.Start.Input.Keys[(int)Key.W], "the throttle held from the menus carries into the ride");
        Assert.True(ReplayFile.TryParse(run.ToBytes(), out var file, out var problem), problem);
        using var replay = ReplayRun.Start(file);
        var check = replay.PlayToEndAndCheck();
        Assert.True(check.Same, check.Line);
    }
}
