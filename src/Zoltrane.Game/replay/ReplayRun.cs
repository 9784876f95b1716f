using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Replays;

/// <summary>
/// A recorded run played again: a runtime of its own, with an in-memory copy of the recorded settings
/// (so nothing it does reaches the player's store), started where the recording started, fed the
/// recorded frames one by one. Its own recorder records the replay as it goes, which is how the two
/// are compared: the same digests, the same score, distance and crash frame, the same end.
///
/// Each runtime keeps its own conductors; the statics that reach them read the calling thread's
/// current runtime, which the replay's frames make the replay's own and hand back to the game after each.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    readonly FrameDecoder decoder = new();
    readonly ByteReader reader, times;
    bool disposed;

    public ReplayFile File { get; }
    public Runtime Runtime { get; }
    /// <summary>The replay's own recorder: it records the replay as it plays.</summary>
    public RideRecorder Recorder { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }
    public int FrameCount => File.Outcome.Frames;
    /// <summary>Seconds of the recorded ride played so far (the frame times as recorded).</summary>
    public double Seconds { get; private set; }

    /// <summary>The recorded frame time of the frame played last.</summary>
    public float LastFrameTime { get; private set; }

    /// <summary>Where the replay's bike is, if it has one.</summary>
    public Vector3? BikePosition => Recorder.BikePosition;

    /// <summary>Why the replay could not go on (its frames are damaged), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Every recorded frame has been played, or the replay's run reached its results, or it could not go on.</summary>
    public bool Over => Problem != null || Frame >= FrameCount || Recorder.LastRun != null;

    ReplayRun(ReplayFile file, Runtime runtime)
    {
        File = file;
        Runtime = runtime;
        Recorder = RideRecorder.Of(runtime);
        reader = new ByteReader(file.Frames);
        times = new ByteReader(file.Times);
    }

    /// <summary>Whether this build can play <paramref name="file"/>: one made by another version may ride differently.</summary>
    public static string? Unplayable(ReplayFile file) =>
        file.GameVersion != Services.GameVersion.Text ? $"it was recorded by Zoltrane {file.GameVersion}; this is {Services.GameVersion.Text}" : null;

    /// <summary>Builds the replay's runtime and its race scene, ready for its first frame; it rides on <paramref name="content"/> (the standard tables unless given).</summary>
    public static ReplayRun Start(ReplayFile file, Log? log = null, IAudioBackend? audio = null, Content.ContentTables? content = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        log ??= new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        foreach (var (key, value) in file.Settings) store.SetStored(key, value);
        var outerRuntime = Runtime.Current;
        try
        {
            var rt = new Runtime(new RuntimeOptions { Seed = file.Seed, Log = log, Settings = store, AudioBackend = audio });
            // The ride's day is the run's: what changes with the date (a daily ride's course) changes with it.
            rt.App.Clock = new StoppedClock(new DateTimeOffset(file.StartedUtcTicks, TimeSpan.Zero));
            GameContent.Install(rt, content);
            if (file.EndRunAfter > 0f) DiagnosticRunEnd.Install(rt, file.EndRunAfter);
            if (file.HoldSpeed > 0f) DiagnosticHoldSpeed.Install(rt, file.HoldSpeed);
            var run = new ReplayRun(file, rt);
            run.Recorder.Watching = true;
            run.Recorder.SeedForNextRide = file.Seed;
            rt.RestoreRunStart(file.Start);
            rt.Scenes.LoadNow(GameContent.RaceScene);
            return run;
        }
        finally { outerRuntime?.MakeCurrent(); }
    }

    /// <summary>Plays the next recorded frame; <paramref name="draw"/> runs where a host draws. False once the replay is over.</summary>
    public bool Step(Action<Runtime>? draw = null)
    {
        if (disposed || Over) return false;
        float dt;
        InputSnapshot? input;
        try { (dt, input) = decoder.Read(reader, times); }
        catch (InvalidDataException e)
        {
            Problem = $"its frame {Frame + 1} is damaged ({e.Message})";
            return false;
        }
        var outerRuntime = Runtime.Current;
        try
        {
            Runtime.RunFrame(dt, input);
            draw?.Invoke(Runtime);
            Runtime.EndFrame();
        }
        finally
        {
            outerRuntime?.MakeCurrent();
        }
        Frame++;
        Seconds += dt;
        LastFrameTime = dt;
        return true;
    }

    /// <summary>How the replay came out, measured as the recording measured its run.</summary>
    public ReplayOutcome Outcome()
    {
        if (Recorder.LastRun != null) return Recorder.LastRun.Outcome;
        var (score, distance) = Recorder.Measure();
        int crash = Recorder.SoFar()?.Outcome.CrashFrame ?? 0;
        return new ReplayOutcome(Frame, Seconds, score, distance, CrashFrameSoFar(crash), false, 0, 0, 0);
    }

    int CrashFrameSoFar(int recorded)
    {
        if (recorded > 0) return recorded;
        var collision = Runtime.FindObjectOfType<CollisionController>();
        return collision != null && collision.dead_call && Frame > 0 ? Frame : 0;
    }

    /// <summary>Plays the rest as fast as it goes and says whether it came out as recorded.</summary>
    public ReplayCheck PlayToEndAndCheck()
    {
        var clock = Stopwatch.StartNew();
        while (Step()) { }
        double wall = clock.Elapsed.TotalSeconds;
        if (Problem != null) return new ReplayCheck(false, Problem, null, Seconds, wall, true);
        var want = File.Outcome;
        var got = Outcome();
        var differences = new List<string>();
        var replayDigests = Recorder.LastRun?.Digests ?? Recorder.SoFar()?.Digests ?? new List<uint>();
        int n = Math.Min(want.Frames, Frame) / ReplayFile.DigestInterval;
        for (int i = 0; i < Math.Min(n, Math.Min(File.Digests.Count, replayDigests.Count)); i++)
        {
            if (File.Digests[i] == replayDigests[i]) continue;
            differences.Add($"the ride parts from the recording between frames {i * ReplayFile.DigestInterval} and {(i + 1) * ReplayFile.DigestInterval}");
            break;
        }
        if (want.Ended != got.Ended || got.Frames != want.Frames)
            differences.Add(want.Ended
                ? (got.Ended ? $"the run ends at frame {got.Frames} where the recording ends at {want.Frames}" : $"the run has not ended by frame {got.Frames}, where the recording ends")
                : $"the run ends at frame {got.Frames}, before the recording's {want.Frames} frames");
        if (got.Score != want.Score) differences.Add($"score {got.Score} where the recording has {want.Score}");
        if (BitConverter.SingleToUInt32Bits(got.Distance) != BitConverter.SingleToUInt32Bits(want.Distance))
            differences.Add($"distance {got.Distance.ToString("R", CultureInfo.InvariantCulture)} where the recording has {want.Distance.ToString("R", CultureInfo.InvariantCulture)}");
        if (got.CrashFrame != want.CrashFrame) differences.Add($"crash frame {FrameText(got.CrashFrame)} where the recording has {FrameText(want.CrashFrame)}");
        if (want.Ended && got.Ended && got.Digest != want.Digest && differences.Count == 0) differences.Add("the ride's last state differs from the recording's (traffic or the bike's place)");
        return new ReplayCheck(differences.Count == 0, differences.Count == 0 ? null : string.Join("; ", differences), got, Seconds, wall, false);
    }

    Camera? viewCamera;

    /// <summary>
    /// Shows the replay through a camera of the viewer's own at <paramref name="position"/>, looking at
    /// <paramref name="target"/>; null goes back to the ride's own camera. The ride never reads it.
    /// </summary>
    public void ViewFrom(Vector3? position, Vector3 target = default)
    {
        if (disposed) return;
        if (position is not Vector3 at)
        {
            if (viewCamera != null) viewCamera.Enabled = false;
            return;
        }
        if (viewCamera == null || viewCamera.IsDestroyed)
        {
            var go = Runtime.CreateObject("ReplayViewCamera");
            // Above every camera of the ride, so the host draws through it while it is on.
            viewCamera = go.AddComponent<Camera>(c => { c.Depth = 1000f; c.FieldOfView = 55f; c.Far = 900f; });
        }
        viewCamera.Enabled = true;
        viewCamera.Transform.Position = at;
        var forward = target - at;
        if (forward.LengthSquared() > 1e-6f) viewCamera.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    static string FrameText(int f) => f > 0 ? f.ToString(CultureInfo.InvariantCulture) : "none";

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var outerRuntime = Runtime.Current;
        // What its behaviours do as they go, they do in the replay's runtime.
        Runtime.MakeCurrent();
        try { Runtime.Dispose(); }
        finally { if (outerRuntime != Runtime) outerRuntime?.MakeCurrent(); }
    }

    /// <summary>A wall clock stopped at the recorded run's start.</summary>
    sealed class StoppedClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}

/// <summary>What <see cref="ReplayRun.PlayToEndAndCheck"/> found; <see cref="Unusable"/> when the file could not be played through.</summary>
public sealed record ReplayCheck(bool Same, string? Differences, ReplayOutcome? Outcome, double RideSeconds, double WallSeconds, bool Unusable)
{
    /// <summary>The one line --verify-replay prints.</summary>
    public string Line => Unusable ? $"replay unusable: {Differences}" : Same ? $"replay ok: {Outcome?.Describe()}" : $"replay differs: {Differences}";
}
