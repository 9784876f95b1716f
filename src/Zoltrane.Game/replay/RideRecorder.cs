using System.Runtime.CompilerServices;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Replays;

/// <summary>
/// Records every run of a runtime, from the race scene's build to the results: the ride's seed, the
/// settings and the runtime's state it starts from, then each frame's frame time and host input as
/// the runtime is given them (it is the runtime's <see cref="Runtime.Recorder"/>). The race scene calls
/// <see cref="BeginRide"/> first thing, which also gives the ride its own seed (so a ride is the same
/// in any process that starts it from the same file); the results call <see cref="RunEnded"/>.
/// A run left before its results (retry or exit from the pause menu) is dropped.
///
/// Per frame it encodes the input (no garbage; a microsecond or two) and every
/// <see cref="ReplayFile.DigestInterval"/> frames takes a digest of the ride: the bike, the score and
/// every traffic vehicle's place, which a replay must match to the bit.
/// </summary>
public sealed class RideRecorder : IFrameRecorder
{
    static readonly ConditionalWeakTable<Runtime, RideRecorder> perRuntime = new();

    /// <summary>The runtime's recorder, made (and made its runtime's recorder) on first use.</summary>
    public static RideRecorder Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (perRuntime.TryGetValue(rt, out var r)) return r;
        r = new RideRecorder(rt);
        perRuntime.AddOrUpdate(rt, r);
        rt.Recorder = r;
        rt.Scenes.SceneLoaded += r.OnSceneLoaded;
        return r;
    }

    readonly Runtime runtime;
    // A long ride at a high frame rate fits without growing: 256 KB is about twenty minutes at 144 fps.
    readonly ByteWriter frames = new(256 * 1024);
    readonly ByteWriter times = new(64 * 1024);
    const int DigestCapacity = 20 * 60 * 144 / ReplayFile.DigestInterval;
    FrameEncoder encoder = new();
    ReplayFile? current;
    int frameCount, crashFrame, wholeFrames, wholeLength, wholeTimes;
    double seconds, wholeSeconds;
    int lastScore;
    float lastDistance;
    bool firstRide = true;
    GameManager? conductor;
    PlayerController? bike;
    CollisionController? collision;

    RideRecorder(Runtime runtime) => this.runtime = runtime;

    /// <summary>The seed the next ride takes instead of a fresh one (a replay's, or a ride that must be the same for everyone).</summary>
    public int? SeedForNextRide { get; set; }

    /// <summary>This runtime plays a recorded run back: the ride is not the player's own, and pays, sets and keeps nothing.</summary>
    public bool Watching { get; set; }

    public bool IsRecording => current != null;

    /// <summary>The diagnostics end every race this many seconds in (--end-run-after), or 0: recorded with each ride.</summary>
    public float EndRunAfter { get; set; }

    /// <summary>The diagnostics hold every ride at this speed (--hold-speed), or 0: recorded with each ride.</summary>
    public float HoldSpeed { get; set; }

    /// <summary>Counts rides begun; a ride's files and reports are told apart by it.</summary>
    public long RideNumber { get; private set; }

    /// <summary>The seed of the ride now recorded (or last begun).</summary>
    public int Seed { get; private set; }

    /// <summary>Frames recorded of the ride so far.</summary>
    public int Frames => frameCount;

    /// <summary>The recording of the last run that reached its results, or null.</summary>
    public ReplayFile? LastRun { get; private set; }

    /// <summary>Raised with each run that reached its results, and its ride number (the library saves it).</summary>
    public event Action<ReplayFile, long>? RunRecorded;

    /// <summary>Starts the ride's recording; the race scene's build calls it before it builds anything (which may draw random numbers).</summary>
    /// <param name="rideSeed">The seed the ride asks for itself (a daily ride's, a fixed course's), or null for a fresh one.</param>
    public void BeginRide(int? rideSeed = null)
    {
        // The first ride of a game takes the game's seed (--seed), each later one a fresh seed drawn from the ride before.
        int seed = SeedForNextRide ?? rideSeed ?? (firstRide ? runtime.Random.Seed : runtime.Random.Range(int.MinValue, int.MaxValue));
        SeedForNextRide = null;
        firstRide = false;
        runtime.Random.Reseed(seed);
        Seed = seed;
        RideNumber++;
        var store = runtime.Settings;
        current = new ReplayFile
        {
            Seed = seed,
            Bike = store.GetInt(SettingsKeys.CurrentPlayer),
            Mode = store.GetInt(SettingsKeys.SelectedDriveType),
            Theme = store.GetInt(SettingsKeys.Scenemanager),
            StartedUtcTicks = runtime.App.Clock.GetUtcNow().UtcTicks,
            EndRunAfter = EndRunAfter,
            HoldSpeed = HoldSpeed,
        };
        // The whole store: what a ride reads of it grows with the game, and a copy taken whole cannot miss a key.
        var keys = store.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
            if (store.TryGetStored(key, out var value)) current.Settings.Add((key, value));
        // Room for the digests of as long a ride as the frame buffer holds, so the list never grows mid-ride.
        current.Digests.Capacity = DigestCapacity;
        runtime.CaptureRunStart(current.Start);
        encoder = new FrameEncoder();
        frames.Clear();
        times.Clear();
        frameCount = crashFrame = wholeFrames = wholeLength = wholeTimes = 0;
        seconds = wholeSeconds = 0;
        lastScore = 0;
        lastDistance = 0f;
        conductor = null;
        bike = null;
        collision = null;
    }

    void OnSceneLoaded(int index)
    {
        if (index != Scenes.GameContent.RaceScene) current = null;
    }

    public void Record(float realDeltaTime, InputSnapshot? input)
    {
        if (current == null) return;
        if (frameCount > 0) AfterFrame(current, frameCount);
        wholeFrames = frameCount;
        wholeLength = frames.Length;
        wholeTimes = times.Length;
        wholeSeconds = seconds;
        encoder.Write(frames, times, realDeltaTime, input);
        frameCount++;
        seconds += realDeltaTime;
    }

    /// <summary>The ride as frame <paramref name="frame"/> left it: a crash first seen, and every so often a digest.</summary>
    void AfterFrame(ReplayFile file, int frame)
    {
        Find();
        if (crashFrame == 0 && collision != null && collision.dead_call) crashFrame = frame;
        lastScore = conductor != null ? conductor.totalScore : 0;
        lastDistance = bike != null ? bike.distanceTravelled : 0f;
        if (frame % ReplayFile.DigestInterval == 0) file.Digests.Add(Digest());
    }

    void Find()
    {
        if (!Component.Alive(conductor)) conductor = runtime.FindObjectOfType<GameManager>();
        if (!Component.Alive(bike)) bike = runtime.FindObjectOfType<PlayerController>();
        if (!Component.Alive(collision)) collision = runtime.FindObjectOfType<CollisionController>();
    }

    /// <summary>The results have come: the run is whole. Called first thing in them, in a replay as in the run.</summary>
    public void RunEnded()
    {
        if (current == null) return;
        Find();
        if (crashFrame == 0 && collision != null && collision.dead_call) crashFrame = frameCount;
        int score = conductor != null ? conductor.totalScore : 0;
        float distance = bike != null ? bike.distanceTravelled : 0f;
        int coins = GameManager.ComputeResult(ContentTables.Of(runtime).Modes, distance, score, current.Mode, current.Bike).CoinsAdded;
        current.Outcome = new ReplayOutcome(frameCount, seconds, score, distance, crashFrame, true, conductor != null ? conductor.total_overtake : 0, coins, Digest());
        current.Frames = frames.Written.ToArray();
        current.Times = times.Written.ToArray();
        var file = current;
        current = null;
        LastRun = file;
        var handlers = RunRecorded;
        if (handlers == null) return;
        try { handlers(file, RideNumber); }
        catch (Exception e) { runtime.Log.Error($"replays: keeping the run failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// The ride so far, up to the last whole frame, as a replay file (for a crash report, mid-frame);
    /// null when no ride is being recorded. It ends without results; a replay of it checks the digests
    /// and where the ride stood after its last frame.
    /// </summary>
    public ReplayFile? SoFar()
    {
        var c = current;
        if (c == null) return null;
        var file = new ReplayFile { GameVersion = c.GameVersion, Seed = c.Seed, Bike = c.Bike, Mode = c.Mode, Theme = c.Theme, StartedUtcTicks = c.StartedUtcTicks, EndRunAfter = c.EndRunAfter, HoldSpeed = c.HoldSpeed, Start = c.Start };
        file.Settings.AddRange(c.Settings);
        int digests = wholeFrames / ReplayFile.DigestInterval;
        for (int i = 0; i < Math.Min(digests, c.Digests.Count); i++) file.Digests.Add(c.Digests[i]);
        int crash = crashFrame > 0 && crashFrame <= wholeFrames ? crashFrame : 0;
        file.Outcome = new ReplayOutcome(wholeFrames, wholeSeconds, wholeFrames > 0 ? lastScore : 0, wholeFrames > 0 ? lastDistance : 0f, crash, false, 0, 0, 0);
        file.Frames = frames.Written[..wholeLength].ToArray();
        file.Times = times.Written[..wholeTimes].ToArray();
        return file;
    }

    /// <summary>Where the ride's bike is, or null without one.</summary>
    public System.Numerics.Vector3? BikePosition
    {
        get
        {
            Find();
            return bike != null ? bike.Transform.Position : null;
        }
    }

    /// <summary>Where the ride stands: after a frame (<see cref="SoFar"/>'s replay measures the same).</summary>
    internal (int Score, float Distance) Measure()
    {
        Find();
        return (conductor != null ? conductor.totalScore : 0, bike != null ? bike.distanceTravelled : 0f);
    }

    /// <summary>
    /// A hash of the ride's state: the bike's place, speed and distance, the score, the crash, and the
    /// place of every traffic vehicle in the order the scene holds them. Objects are walked by index, so
    /// it makes no garbage.
    /// </summary>
    public uint Digest()
    {
        Find();
        uint h = 2166136261;
        if (bike != null)
        {
            var p = bike.Transform.Position;
            h = Mix(h, p.X); h = Mix(h, p.Y); h = Mix(h, p.Z);
            h = Mix(h, bike.distanceTravelled);
        }
        if (conductor != null) { h = Mix(h, (uint)conductor.totalScore); h = Mix(h, (uint)conductor.total_overtake); h = Mix(h, (uint)conductor.checkpointTime); }
        h = Mix(h, collision != null && collision.dead_call ? 1u : 0u);
        var objects = runtime.Objects;
        uint traffic = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Tag != "Traffic Car" || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            h = Mix(h, p.X); h = Mix(h, p.Y); h = Mix(h, p.Z);
            traffic++;
        }
        return Mix(h, traffic);
    }

    static uint Mix(uint h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    static uint Mix(uint h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= v & 0xFF;
            h *= 16777619;
            v >>= 8;
        }
        return h;
    }
}
