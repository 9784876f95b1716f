/*
 * Measures how hard the traffic is on a rider by playing many seeded races in headless hosts and
 * printing tables beside their goals. Run works in order through held-speed rides, the lane
 * changes those rides collected, the opening seconds, riders without input, and the demo rider,
 * whose part can also be run alone. Each table cell loops over the seeds, and a helper builds a
 * host, steps it frame by frame, reads the live scene and returns plain numbers to be averaged or
 * reduced to a median. The one result carried between sections is the list of slides, filled
 * during the held-speed rides and summarised after them.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Race;
using Zoltrane.Game.Traffic;
using Zoltrane.Headless;

namespace Zoltrane.Bench;

/// <summary>
/// How dangerous the ride is, over seeded headless rides, each figure beside its goal:
/// the traffic density ahead at held speeds, the lane changes that start just ahead of the bike,
/// and how long a rider who does nothing survives and how many close overtakes fall to them meanwhile.
/// </summary>
public static class FeelBench
{
    const float Ahead = 250f;           // the density window ahead of the bike
    const float ChangeWindow = 100f;    // lane changes that start this close ahead count
    const float IdleLimit = 180f;       // an idle rider still riding after this long counts as never crashing
    /// <summary>
    /// Compared with a gap measured from the bike's centre to the vehicle's nearer end, so a slide
    /// beginning beside the bike has gap 0 and counts as too close.
    /// </summary>
    const float SlideGoal = 30f;        // no slide may start this close to the bike
    static readonly int[] Modes = { 0, 1, 2 };
    static readonly int[] Speeds = { 100, 150, 200, 250, 300 };
    static readonly int[] OpeningModes = { 0, 1, 2, 3, 4 };
    const float OpeningSeconds = 10f;   // the opening: from the first frame to this long after the gate

    /// <summary>Seeds per figure: "FEEL_SEEDS" when it is a positive count, else 7.</summary>
    static int Seeds() => int.TryParse(Environment.GetEnvironmentVariable("FEEL_SEEDS"), out int n) && n > 0 ? n : 7;

    /// <summary>
    /// Simulated time grows with each table's dimensions: at 7 seeds the first table alone is 3
    /// modes × 5 speeds × 7 seeds = 105 rides of 90 s, over two and a half simulated hours. Keep
    /// that in mind before adding a mode or a speed.
    /// </summary>
    public static void Run()
    {
        int seeds = Seeds();
        Console.WriteLine($"{seeds} seeds per figure; density and lane changes ride bike 31 (top 300) on the arrows with automatic throttle,");
        Console.WriteLine("holding the speed with the brake (S while above it) and weaving to the clearest lane; a crash restarts the race.");
        Console.WriteLine();
        Console.WriteLine($"vehicles within {Ahead} ahead (mean over riding frames at the held speed ±6), lane changes starting within {ChangeWindow} ahead per minute");
        Console.WriteLine("mode  " + string.Join("  ", Speeds.Select(s => $"{s,12}")));
        // Shared by every held-speed ride below, so the slide summary covers all modes, speeds and
        // seeds together; it has to be printed after this table is finished.
        var slides = new List<Slide>();
        foreach (int mode in Modes)
        {
            var cells = new List<string>();
            foreach (int speed in Speeds)
            {
                double density = 0, changes = 0;
                for (int seed = 0; seed < seeds; seed++)
                {
                    // The same seeds serve every mode and speed, so cells differ by the setting
                    // and not by the draw. The other sections start at 2000, 3000 and 4000, which
                    // keeps their seeds apart while the seed count stays under 1000.
                    var (d, c) = HeldSpeed(mode, speed, 1000 + seed, slides);
                    density += d / seeds;
                    changes += c / seeds;
                }
                cells.Add($"{density,5:0.0} / {changes,4:0.0}");
            }
            Console.WriteLine($"{mode,4}  " + string.Join("  ", cells));
        }
        Console.WriteLine("goal: 4-8 vehicles at 150, at most 14 at 300, in every mode; waits above zero. With the wait's upper bound");
        Console.WriteLine("falling a second per 100 of speed and above zero at 300, its mean at 150 is at least 0.75 s: about 5 vehicles our way,");
        Console.WriteLine("3.5 two-way and 1.5 all oncoming is the most any bounds give at 150 (oncoming vehicles pass the 250 units in about a second)");
        Console.WriteLine();

        Console.WriteLine($"lane changes in those rides ({slides.Count} slides): gap from the bike to the vehicle's nearer end as its slide starts (0 beside it),");
        Console.WriteLine("and how long its indicators blinked in sight (within 250 ahead) before it");
        int close = slides.Count(v => v.Gap < SlideGoal);
        // A vehicle beside the bike has Ahead false, so it lands in the other group with those
        // already passed.
        var ahead = slides.Where(v => v.Ahead).ToList();
        var signal = slides.Select(v => v.Signalled).ToList();
        // Min and Median both throw on an empty list, so each figure here falls back to NaN when
        // no slide was recorded.
        Console.WriteLine($"  slides starting within {SlideGoal:0} of the bike: {close} (goal 0); closest {(slides.Count == 0 ? float.NaN : slides.Min(v => v.Gap)):0.0}");
        Console.WriteLine($"  started ahead of the bike: {ahead.Count}, behind it (after it passed): {slides.Count - ahead.Count}; ahead, median gap {(ahead.Count == 0 ? float.NaN : Median(ahead.Select(v => v.Gap).ToList())):0}");
        Console.WriteLine($"  signal before the slide: min {(signal.Count == 0 ? float.NaN : signal.Min()):0.00} s, median {(signal.Count == 0 ? float.NaN : Median(signal)):0.00} s (goal: at least 0.5 s)");
        Console.WriteLine();

        Console.WriteLine($"the opening: vehicles within {Ahead} ahead from the first frame to {OpeningSeconds:0} s after the gate, riding straight on the centre line");
        Console.WriteLine($"without input (tilt, automatic throttle) on a bike without colliders, so every ride lasts; mean / fewest / share of frames with none,");
        Console.WriteLine($"over {seeds} seeds; 'before' takes the opening vehicles off as the scene loads");
        foreach (int bike in new[] { 0, 15, 31 })
        {
            Console.WriteLine($"bike {bike} (top {Zoltrane.Game.Content.Bikes.Standard.Tuning(bike).TopSpeed:0})   {"before",-20}  {"after",-20}");
            foreach (int mode in OpeningModes)
            {
                var cells = new List<string>();
                // The order matters: false fills cells[0], printed under "before", and true fills
                // cells[1], under "after".
                foreach (bool opening in new[] { false, true })
                {
                    double mean = 0, empty = 0;
                    int fewest = int.MaxValue;
                    for (int seed = 0; seed < seeds; seed++)
                    {
                        var (m, f, e) = Opening(mode, bike, opening, 3000 + seed);
                        mean += m / seeds;
                        empty += e / seeds;
                        // Mean and empty share are averaged over the seeds, but this keeps the
                        // lowest count of any frame in any seed, so a single bare frame in one
                        // ride is enough to miss the goal of at least 1.
                        fewest = Math.Min(fewest, f);
                    }
                    cells.Add($"{mean,4:0.0} / {fewest,2} / {empty * 100,3:0}%");
                }
                Console.WriteLine($"  mode {mode}              {cells[0],-20}  {cells[1],-20}");
            }
        }
        Console.WriteLine("goal: never none ahead (fewest at least 1) in modes 0, 1, 3 and 4");
        Console.WriteLine();

        Console.WriteLine($"riders without input on bike 0 (top 150), tilt scheme: seconds to the crash / close overtakes meanwhile, median of {seeds} (>{IdleLimit:0} = no crash)");
        foreach (var (label, rider) in new[] { ("one 50 ms tap of D, then nothing", Rider.Tap), ("no input at all", Rider.Idle), ("(for scale) the weaving bot", Rider.Weave) })
        {
            var cells = new List<string>();
            foreach (int mode in Modes)
            {
                var times = new List<float>();
                var overtakes = new List<int>();
                var xs = new List<float>();
                for (int seed = 0; seed < seeds; seed++)
                {
                    var (t, o, x) = Untouched(mode, rider, 2000 + seed);
                    times.Add(t); overtakes.Add(o); xs.Add(x);
                }
                float mt = Median(times);
                // A ride that outlasts the limit returns a time at or just past 180, because the
                // loop stops only once the limit is reached. A median that high therefore prints
                // as ">180" and not as a crash time.
                string time = mt >= IdleLimit ? $">{IdleLimit:0}" : $"{mt:0.0}";
                // Each median is taken from its own list, so the time, the overtakes and the x in
                // one cell may come from different rides.
                cells.Add($"mode {mode}: {time,5} s / {Median(overtakes.Select(v => (float)v).ToList()),3:0} (x {Median(xs):0.0})");
            }
            Console.WriteLine($"{label,-34} " + string.Join("   ", cells));
        }
        Console.WriteLine("goal: a crash within 60 s on median, and no farm of close overtakes without input");
        Console.WriteLine("(the weaving bot looks 220 units down each lane and heads for the clearest one; it does not read indicators)");
        Console.WriteLine();
        Demo(seeds);
    }

    const float DemoLimit = 300f;       // a demo ride still riding after this long counts as never crashing

    /// <summary>
    /// The demo rider (keys only, 0.25 s reaction, sees vehicles and indicators): median survival and
    /// close overtakes per minute over seeds, and what ended its rides.
    /// </summary>
    public static void Demo() => Demo(Seeds());

    /// <summary>
    /// Needs at least one seed, because Median and Max below throw on an empty list of runs;
    /// Seeds() guarantees that.
    /// </summary>
    static void Demo(int seeds)
    {
        Console.WriteLine($"the demo rider (tilt scheme, keys only, reacting 0.25 s late to what it sees): median seconds survived / close overtakes a minute,");
        Console.WriteLine($"over {seeds} seeds, ride limit {DemoLimit:0} s (>{DemoLimit:0} = no crash on median); the crashes by cause, with how many came boxed in");
        Console.WriteLine("(no lane it could see offered 1.5 s of room for the last second)");
        // A space-separated list such as "0 31" rides just those bikes. Unlike FEEL_SEEDS, an
        // entry that is not a number throws instead of falling back, and since the query is lazy
        // it does so only when the loop reaches it, after the heading is printed.
        var bikes = (Environment.GetEnvironmentVariable("DEMO_BIKES") ?? "0 15 31").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
        foreach (int bike in bikes)
            foreach (int mode in Modes)
            {
                var runs = DemoRides.Rides(mode, bike, seeds, firstSeed: 4000, limitSeconds: DemoLimit);
                float survival = Median(runs.Select(r => r.Seconds).ToList());
                float perMinute = Median(runs.Select(r => r.OvertakesPerMinute).ToList());
                string time = survival >= DemoLimit ? $">{DemoLimit:0}" : $"{survival:0}";
                // Rides still going at the limit have Crashed false and drop out here. A time
                // trial that ran out of time ends with Crashed true, so it is listed as TimeUp
                // among the crashes, though it never counts as boxed in.
                var causes = runs.Where(r => r.Crashed).GroupBy(r => r.Cause).OrderByDescending(g => g.Count())
                    .Select(g => $"{g.Key} {g.Count()}");
                int boxed = runs.Count(r => r.Boxed);
                string goal = bike == 0 ? (mode == 0 ? "   (goal >= 120 s)" : "   (goal >= 60 s)") : "";
                // The worst ride's typical frame: taking each ride's median first keeps a few
                // expensive frames from setting the figure.
                long bytes = runs.Max(r => r.MedianFrameBytes);
                Console.WriteLine($"  bike {bike,2} (top {Zoltrane.Game.Content.Bikes.Standard.Tuning(bike).TopSpeed:0}) mode {mode}: {time,5} s / {perMinute,4:0.0} a minute{goal,-18}  crashes: {string.Join(", ", causes)}; boxed in {boxed}; median frame {bytes} B");
            }
    }

    /// <summary>
    /// Vehicles ahead from the scene's first frame until <see cref="OpeningSeconds"/> after the gate, for a
    /// bike that rides straight through everything: mean, fewest and the share of frames with none.
    /// </summary>
    static (double mean, int fewest, double empty) Opening(int mode, int bike, bool opening, int seed)
    {
        using var host = RaceBench.Race(mode, bike: bike, seed: seed, scheme: 0);
        var rt = host.Runtime;
        // Done before the first step, so the "before" rides have no opening vehicles even in their
        // first counted frame; vehicles that appear later are left alone.
        if (!opening)
            foreach (var car in rt.FindObjectsOfType<TrafficCar>()) rt.Destroy(car.GameObject);
        var rider = RaceBench.Required<PlayerController>(rt);
        // Without colliders the bike passes through traffic, so no crash can cut the count short
        // and each ride covers the same stretch of time.
        foreach (var c in rider.GameObject.GetComponents<Collider>()) c.Enabled = false;
        double afterGate = 0;
        long frames = 0, sum = 0, none = 0;
        int fewest = int.MaxValue;
        while (afterGate < OpeningSeconds)
        {
            host.Step();
            // Only time after the gate counts towards the limit, while frames before it are still
            // sampled below. The loop therefore ends only if the gate opens.
            if (rider.GameStart) afterGate += host.FrameTime;
            float z = rider.Transform.Position.Z;
            int ahead = 0;
            foreach (var car in rt.FindObjectsOfType<TrafficCar>())
            {
                // Distance between the two transforms, not between bumpers; a vehicle level with
                // the bike or exactly 250 ahead is left out.
                float dz = car.Transform.Position.Z - z;
                if (dz > 0f && dz < Ahead) ahead++;
            }
            frames++;
            sum += ahead;
            if (ahead == 0) none++;
            fewest = Math.Min(fewest, ahead);
        }
        // The cast avoids integer division: 45 vehicles seen over 10 frames must give 4.5, not 4.
        // At least one frame has run, since the loop starts at zero seconds.
        return (sum / (double)frames, fewest, none / (double)frames);
    }

    /// <summary>
    /// Sorts the caller's list in place, so pass a copy if its order matters, and never an empty
    /// list. An even count averages the middle pair: 10, 20, 30, 40 gives 25.
    /// </summary>
    static float Median(List<float> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2f;
    }

    /// <summary>One slide as it started: the gap to the bike (0 beside it), whether ahead of the bike, and the blinking before it.</summary>
    readonly record struct Slide(float Gap, bool Ahead, float Signalled);

    /// <summary>
    /// Mean vehicles ahead while at the held speed, and lane changes per minute starting close ahead;
    /// every slide of the ride, at any speed, goes into <paramref name="slides"/>.
    /// </summary>
    static (double density, double changesPerMinute) HeldSpeed(int mode, float speed, int seed, List<Slide> slides)
    {
        using var host = RaceBench.Race(mode, bike: 31, seed: seed, scheme: 5);
        var script = new ScriptedInput().AttachTo(host);
        var rt = host.Runtime;
        // Two sets because they answer different questions: this one marks vehicles seen sliding
        // while the speed is held, for the rate per minute, and "started" marks those seen at any
        // speed, for the slide list. Each counts a vehicle once until the race restarts.
        var sliding = new HashSet<TrafficCar>();
        var started = new HashSet<TrafficCar>();
        long samples = 0, count = 0, changes = 0;
        double heldSeconds = 0;
        // 90 seconds at 60 frames a second, including the wait at the gate and any crashes and
        // restarts.
        const int Frames = 60 * 90;
        for (int f = 0; f < Frames; f++)
        {
            var gm = GameManager.manager;
            // Once the results are up the race is started again, so a crash costs some time but
            // does not end the sample. Both sets are emptied so that vehicles of the new race
            // count afresh.
            if (gm != null && gm.finishMenu is { ActiveSelf: true })
            {
                gm.Retry();
                sliding.Clear();
                started.Clear();
            }
            // Looked up again each frame, so no reference to a bike is carried across a restart.
            var bike = rt.FindObjectOfType<PlayerController>();
            if (bike != null && bike.GameStart && bike.Enabled)
            {
                float bz = bike.Transform.Position.Z;
                foreach (var car in rt.FindObjectsOfType<TrafficCar>())
                {
                    if (!(car.moveLeft || car.moveRight) || started.Contains(car)) continue;
                    started.Add(car);
                    // Half the collider's length, or 2.5 when the vehicle has no box.
                    float half = (car.GetComponent<BoxCollider>()?.Size.Z ?? 5f) / 2f;
                    float near = car.Transform.Position.Z - half, far = car.Transform.Position.Z + half;
                    // With a half length of 3 and the vehicle's centre at 120, its ends are 117
                    // and 123: a bike at 100 gives gap 17 and ahead, one at 130 gives 7 and not
                    // ahead, and one at 120 gives 0.
                    float gap = bz < near ? near - bz : bz > far ? bz - far : 0f;
                    slides.Add(new Slide(gap, bz < near, car.GetComponent<LaneChangeStarter>()?.SignalledSeconds ?? float.NaN));
                }
                RaceBench.Weave(rt, bike, script);
                // The throttle is automatic, so the brake alone holds the speed: for 150, S goes
                // down above 151 and up again at or below it. The ±6 band that follows leaves room
                // for the swing this causes.
                if (bike.Player_currentSpeed > speed + 1f) script.Hold(Key.S); else script.Release(Key.S);
                if (MathF.Abs(bike.Player_currentSpeed - speed) <= 6f)
                {
                    float z = bike.Transform.Position.Z;
                    int ahead = 0;
                    foreach (var car in rt.FindObjectsOfType<TrafficCar>())
                    {
                        float dz = car.Transform.Position.Z - z;
                        if (dz > 0f && dz < Ahead) ahead++;
                        // The order of the tests matters: the vehicle is added to the set before
                        // its distance is checked. One first seen sliding at 140 ahead is marked
                        // then, and is not counted when the bike later closes to 90.
                        if ((car.moveLeft || car.moveRight) && sliding.Add(car) && dz >= 0f && dz <= ChangeWindow) changes++;
                    }
                    count += ahead;
                    samples++;
                    heldSeconds += host.FrameTime;
                }
            }
            // Stepping comes last, so the keys set above act in this frame and the next pass reads
            // the outcome.
            host.Step();
        }
        // Changes are divided by the time spent at the held speed, not by the ride's length: 3
        // changes in 45 held seconds are 4 a minute. Under one held second the rate is 0, as it
        // would rest on almost nothing, and Run averages that zero in.
        return (samples == 0 ? 0 : count / (double)samples, heldSeconds < 1 ? 0 : changes / (heldSeconds / 60.0));
    }

    enum Rider { Tap, Idle, Weave }

    /// <summary>Seconds from the start gate to the crash, close overtakes by then, and the bike's x.</summary>
    static (float seconds, int overtakes, float x) Untouched(int mode, Rider rider, int seed)
    {
        using var host = RaceBench.Race(mode, bike: 0, seed: seed, scheme: 0);
        var script = new ScriptedInput().AttachTo(host);
        var rt = host.Runtime;
        // A gate that stays shut gives NaN, which sorts below every number and so takes the place
        // of the shortest ride in the median.
        if (!host.StepUntil(() => rt.FindObjectOfType<PlayerController>()?.GameStart == true, 2000)) return (float.NaN, 0, 0);
        // Three frames at 60 a second are the 50 ms of the label; the key goes down only after the
        // gate has opened, so the tap falls within the ride.
        if (rider == Rider.Tap) script.HoldFor(Key.D, 3);
        var crash = RaceBench.Required<CollisionController>(rt);
        var bike = RaceBench.Required<PlayerController>(rt);
        float t = 0f;
        while (t < IdleLimit && !crash.dead_call)
        {
            if (rider == Rider.Weave) RaceBench.Weave(rt, bike, script);
            host.Step();
            t += host.FrameTime;
        }
        // Read after the last step, so x is where the bike ended up, which shows how far a rider
        // without steering had drifted.
        return (t, GameManager.manager?.total_overtake ?? 0, bike.Transform.Position.X);
    }
}
