using System.Diagnostics;
using Zoltrane.Engine;
using Zoltrane.Game.Replays;
using Zoltrane.Headless;

namespace Zoltrane.Bench;

/// <summary>
/// Replays: the bytes a minute of riding takes on disk, what recording costs a frame, and how fast
/// --verify-replay re-runs a ride (seconds of ride per second), each beside its goal. Also records the
/// golden replays the tests play back (<c>-- --record-goldens FOLDER</c>, which tools/record-golden-replays runs).
/// </summary>
public static class ReplayBench
{
    public const string GoldensSwitch = "--record-goldens";

    /// <summary>A scripted ride: mode, bike, control scheme, seed, frame rate, how much the frame times wander, how long at the most.</summary>
    public sealed record Scenario(string Name, int Mode, int Bike, int Scheme, int Seed, int Fps, float Jitter, float Seconds, bool Pad = false);

    /// <summary>The golden rides: every mode, a few bikes and schemes, steady and uneven frame rates.</summary>
    public static readonly Scenario[] Goldens =
    {
        new("with-traffic-60fps", Mode: 0, Bike: 0, Scheme: 0, Seed: 101, Fps: 60, Jitter: 0f, Seconds: 60f),
        new("two-way-144fps-uneven", Mode: 1, Bike: 3, Scheme: 5, Seed: 202, Fps: 144, Jitter: 0.3f, Seconds: 60f),
        new("oncoming-30fps-uneven", Mode: 2, Bike: 6, Scheme: 1, Seed: 303, Fps: 30, Jitter: 0.25f, Seconds: 60f),
        new("checkpoints-60fps-pad", Mode: 3, Bike: 10, Scheme: 0, Seed: 404, Fps: 60, Jitter: 0.1f, Seconds: 60f, Pad: true),
        new("overtakes-90fps", Mode: 4, Bike: 16, Scheme: 3, Seed: 505, Fps: 90, Jitter: 0.15f, Seconds: 60f),
        new("no-traffic-60fps-unfinished", Mode: 5, Bike: 2, Scheme: 0, Seed: 606, Fps: 60, Jitter: 0.2f, Seconds: 25f),
    };

    /// <summary>Rides <paramref name="s"/> in the headless host and returns its recording (the part so far when it never reached its results).</summary>
    static ReplayFile Record(Scenario s, TimedRecorder? timing = null)
    {
        // A fixed day, so a golden file comes out the same byte for byte each time it is recorded.
        using var host = RaceBench.Race(s.Mode, s.Bike, s.Seed, s.Scheme, rt => rt.App.Clock = new FixedDay());
        var recorder = RideRecorder.Of(host.Runtime);
        if (timing != null) { timing.Inner = recorder; host.Runtime.Recorder = timing; }
        var script = new ScriptedInput();
        var wobble = new Random(s.Seed);
        var clock = new FrameClock();
        if (s.Pad) script.ConnectGamepad();
        double t = 0;
        int frame = 0;
        while (t < s.Seconds && recorder.LastRun == null)
        {
            // A window's frame times wander around the rate; the host hands them on in whole units, as the desktop does.
            float dt = clock.Next((float)(1.0 / s.Fps * (1 + s.Jitter * (wobble.NextDouble() * 2 - 1))));
            Steer(script, frame, s);
            host.Runtime.RunFrame(dt, script.Snapshot());
            host.Runtime.EndFrame();
            t += dt;
            frame++;
        }
        return recorder.LastRun ?? recorder.SoFar() ?? throw new InvalidOperationException("bench: nothing was recorded");
    }

    /// <summary>Weaves, brakes and pulls a wheelie now and then, by the frame's number, with keys or with the pad's stick and triggers.</summary>
    static void Steer(ScriptedInput script, int frame, Scenario s)
    {
        int period = Math.Max(1, s.Fps * 3 / 2);
        int phase = frame % period;
        if (s.Pad)
        {
            float x = phase < period / 3 ? 0.8f : phase < period * 2 / 3 ? -0.7f : 0f;
            script.SetAxis(GamepadAxis.LeftX, x).SetAxis(GamepadAxis.RightTrigger, 1f);
            script.SetAxis(GamepadAxis.LeftTrigger, frame % (s.Fps * 5) < s.Fps / 3 ? 0.9f : 0f);
            return;
        }
        if (frame == 0) script.Hold(Key.W);
        if (phase == 0) script.HoldFor((frame / period) % 2 == 0 ? Key.A : Key.D, Math.Max(1, s.Fps / 4 + frame % 7));
        if (frame % (s.Fps * 7) == s.Fps * 2) script.HoldFor(Key.S, s.Fps / 3);
        if (frame % (s.Fps * 9) == s.Fps * 4) script.Tap(Key.Space);
    }

    /// <summary>Records every golden ride into <paramref name="folder"/>, replacing what was there.</summary>
    public static int RecordGoldens(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "*" + ReplayFile.Extension)) File.Delete(old);
        foreach (var s in Goldens)
        {
            var file = Record(s);
            string path = Path.Combine(folder, s.Name + ReplayFile.Extension);
            File.WriteAllBytes(path, file.ToBytes());
            Console.WriteLine($"{path}: {file.Outcome.Describe()}, {file.Outcome.Frames} frames{(file.Outcome.Ended ? "" : ", unfinished")}");
        }
        return 0;
    }

    sealed class FixedDay : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>Times each recorder call, passing it on.</summary>
    sealed class TimedRecorder : IFrameRecorder
    {
        public IFrameRecorder? Inner;
        public long Ticks, Calls;

        public void Record(float realDeltaTime, InputSnapshot? input)
        {
            long t0 = Stopwatch.GetTimestamp();
            Inner?.Record(realDeltaTime, input);
            Ticks += Stopwatch.GetTimestamp() - t0;
            Calls++;
        }
    }

    public static void Run()
    {
        Console.WriteLine("size on disk per minute of riding (goal: at most 12 KB), recording per frame (goal: at most 2 % of the frame), verify speed");
        Console.WriteLine($"{"ride",-30} {"frames",7} {"seconds",8} {"bytes",7} {"KB/min",7} {"record µs",10} {"% of frame",10} {"verify x",9}");
        var rides = Goldens.Concat(new Scenario[]
        {
            new("keys-60fps-steady", 0, 0, 0, 9, 60, 0f, 120f),
            new("keys-no-traffic-144fps-2min", 5, 0, 0, 10, 144, 0.3f, 120f),
            new("keys-no-traffic-144fps-steady", 5, 0, 0, 13, 144, 0.03f, 120f),
            new("keys-no-traffic-60fps-2min", 5, 0, 0, 11, 60, 0.3f, 120f),
            new("pad-no-traffic-60fps-2min", 5, 0, 0, 12, 60, 0.3f, 120f, Pad: true),
        });
        foreach (var s in rides)
        {
            var timing = new TimedRecorder();
            var file = Record(s, timing);
            int bytes = file.ToBytes().Length;
            double minutes = file.Outcome.Seconds / 60.0;
            double perFrame = timing.Calls > 0 ? timing.Ticks * 1e6 / Stopwatch.Frequency / timing.Calls : 0;
            double frameBudget = 1e6 / s.Fps;
            using var replay = ReplayRun.Start(file);
            var check = replay.PlayToEndAndCheck();
            Console.WriteLine($"{s.Name,-30} {file.Outcome.Frames,7} {file.Outcome.Seconds,8:0.0} {bytes,7} {bytes / 1024.0 / minutes,7:0.00} {perFrame,10:0.00} {perFrame / frameBudget * 100,9:0.000}% {check.RideSeconds / check.WallSeconds,8:0}x{(check.Same ? "" : "  " + check.Line)}");
        }
        Console.WriteLine("record µs: the recorder's own time per frame (input coding, a digest every 60 frames); % of frame: of 1/fps s.");
        Console.WriteLine("verify x: seconds of ride re-run per second of wall time, as --verify-replay runs (no window, no sound).");
    }
}
