using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Race;
using Zoltrane.Game.Traffic;
using Zoltrane.Headless;

namespace Zoltrane.Bench;

/// <summary>
/// One headless ride of the demo rider, as the results screen saw it: <see cref="Seconds"/> from the
/// start gate to the crash (or to the limit), the distance ridden in units, the run's score (close
/// overtake points), close overtakes, the coins the results paid, what ended it (the vehicle's kind, and
/// whether no lane the rider could see offered room in its last second), and what a typical frame allocated.
/// </summary>
public readonly record struct DemoRun(
    int Mode, int Bike, int Seed, bool Crashed, float Seconds, float Distance, int Score, int CloseOvertakes, int Coins,
    CrashCause Cause, string HitKind, bool Boxed, long MedianFrameBytes)
{
    public float OvertakesPerMinute => Seconds > 0f ? CloseOvertakes / (Seconds / 60f) : 0f;
}

/// <summary>What ended a demo ride.</summary>
public enum CrashCause
{
    /// <summary>Still riding at the limit.</summary>
    None,
    /// <summary>The time trial's clock ran out.</summary>
    TimeUp,
    /// <summary>Ran into a vehicle riding our way from behind.</summary>
    RearEnd,
    /// <summary>Met a vehicle coming at the bike.</summary>
    Oncoming,
    /// <summary>Met a vehicle that had changed lanes (or was changing).</summary>
    LaneChange,
    /// <summary>Touched a vehicle beside it (moving over into it).</summary>
    Side,
}

/// <summary>
/// Seeded headless rides with the demo rider (<see cref="DemoRider"/>) riding the race through the
/// player's keys, for benchmarks that want real run outcomes:
/// <code>
/// foreach (var run in DemoRides.Rides(mode: 0, bike: 0, count: 20))
///     Console.WriteLine($"{run.Seconds:0} s, {run.Score} points, {run.Coins} coins, {run.Cause}");
/// </code>
/// Each ride is a fresh host with its own settings in memory (the defaults, then the mode, bike and
/// control scheme given); the results screen pays into that store only.
/// </summary>
public static class DemoRides
{
    static readonly bool Trace = Environment.GetEnvironmentVariable("DEMO_TRACE") == "1";
    /// <summary>One ride: up to <paramref name="limitSeconds"/> of riding after the start gate.</summary>
    public static DemoRun Ride(int mode, int bike, int seed, float limitSeconds = 300f, int scheme = 0, Action<HeadlessHost>? setup = null)
    {
        using var host = RaceBench.Race(mode, bike: bike, seed: seed, scheme: scheme);
        setup?.Invoke(host);
        var rt = host.Runtime;
        var rider = DemoRider.Ride(rt) ?? throw new InvalidOperationException("bench: the race scene has no bike");
        var bikeController = RaceBench.Required<PlayerController>(rt);
        var crash = RaceBench.Required<CollisionController>(rt);
        if (!host.StepUntil(() => bikeController.GameStart, 2000)) throw new InvalidOperationException("bench: the start gate never opened");

        float t = 0f, lastEscape = 0f;
        int coinsBefore = rt.Settings.GetInt(Zoltrane.Game.Services.SettingsKeys.Coins);
        var cause = CrashCause.None;
        string kind = "";
        var cars = new List<TrafficCar>();
        var trace = new Queue<string>();
        var frameBytes = new List<long>(1 << 16);
        while (t < limitSeconds && !crash.dead_call)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            t += host.FrameTime;
            if (rider.View.BestRoom >= 1.5f) lastEscape = t;
            if (Trace && host.Runtime.Time.FrameCount % 3 == 0)
            {
                var bp = bikeController.Transform.Position;
                var bv = bikeController.rigid.Velocity;
                trace.Enqueue($"t {t,6:0.00} x {bp.X,6:0.0} vx {bv.X,6:0.0} vz {bv.Z,5:0} line {rider.View.CurrentLine}->{rider.View.TargetLine} room {string.Join(" ", rider.View.Room.Select(r => r.ToString("0.0")))} brake {rider.View.Braking} keys {string.Join("", rt.Input.GetKey(Key.A) ? "A" : "", rt.Input.GetKey(Key.D) ? "D" : "", rt.Input.GetKey(Key.S) ? "S" : "")} tilt {rt.Input.Acceleration.X:0.00} | " +
                    string.Join(" ", rt.FindObjectsOfType<TrafficCar>().Where(c => MathF.Abs(c.Transform.Position.Z - bp.Z) < 50f)
                        .Select(c => $"[{c.Name[..3]} x{c.Transform.Position.X:0.0} dz{c.Transform.Position.Z - bp.Z:0} v{c.GetComponent<Rigidbody>()!.Velocity.Z:0}{(c.moveLeft || c.moveRight ? " S" : "")}{(c.GetComponent<LaneChangeStarter>()!.Signal != 0 ? " B" : "")}]")));
            }
            while (trace.Count > 25) trace.Dequeue();
            if (crash.dead_call) (cause, kind) = Cause(rt, bikeController, cars);
        }
        bool crashed = crash.dead_call;
        if (Trace) { Console.WriteLine($"-- mode {mode} bike {bike} seed {seed}: {cause} {kind}"); foreach (var line in trace) Console.WriteLine(line); }
        bool boxed = crashed && cause != CrashCause.TimeUp && t - lastEscape > 1f;
        var gm = GameManager.manager ?? throw new InvalidOperationException("the ride has no conductor");
        float distance = bikeController.distanceTravelled;
        int score = gm.totalScore, overtakes = gm.total_overtake;
        int coins;
        if (crashed)
        {
            // The results are shown after the death wait; they pay the coins.
            host.StepUntil(() => gm.finishMenu is { ActiveSelf: true }, 600);
            coins = rt.Settings.GetInt(Zoltrane.Game.Services.SettingsKeys.Coins) - coinsBefore;
        }
        else coins = GameManager.ComputeResult(Zoltrane.Game.Content.Modes.Standard, distance, score, mode, bike).CoinsAdded;
        frameBytes.Sort();
        long median = frameBytes.Count == 0 ? 0 : frameBytes[frameBytes.Count / 2];
        return new DemoRun(mode, bike, seed, crashed, t, distance, score, overtakes, coins, cause, kind, boxed, median);
    }

    /// <summary><paramref name="count"/> rides on seeds <paramref name="firstSeed"/>, <paramref name="firstSeed"/> + 1, …</summary>
    public static List<DemoRun> Rides(int mode, int bike, int count, int firstSeed = 1, float limitSeconds = 300f, int scheme = 0)
    {
        var runs = new List<DemoRun>(count);
        for (int i = 0; i < count; i++) runs.Add(Ride(mode, bike, firstSeed + i, limitSeconds, scheme));
        return runs;
    }

    /// <summary>The vehicle nearest the bike as it died, and how they met; none near means the clock ran out.</summary>
    static (CrashCause, string) Cause(Runtime rt, PlayerController bike, List<TrafficCar> cars)
    {
        rt.FindObjectsOfType(cars);
        var p = bike.Transform.Position;
        TrafficCar? hit = null;
        float nearest = 12f;
        foreach (var c in cars)
        {
            float d = System.Numerics.Vector3.Distance(c.Transform.Position, p);
            if (d < nearest) { nearest = d; hit = c; }
        }
        if (hit == null) return (CrashCause.TimeUp, "");
        var q = hit.Transform.Position;
        var box = hit.GetComponent<BoxCollider>();
        float halfLength = box != null ? box.Size.Z / 2f : 2.5f;
        bool oncoming = hit.Transform.Forward.Z < 0f;
        bool sliding = hit.GetComponent<LaneChangeStarter>()?.SlideStarted == true && (hit.moveLeft || hit.moveRight);
        var kind = hit.Name;
        if (sliding) return (CrashCause.LaneChange, kind);
        if (oncoming) return (CrashCause.Oncoming, kind);
        return (p.Z < q.Z - halfLength + 0.5f ? CrashCause.RearEnd : CrashCause.Side, kind);
    }
}
