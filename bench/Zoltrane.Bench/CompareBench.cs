/*
 * Records one seeded race through the physics probe, then replays the recording into a solver-only
 * world beside fresh runs of the same race and prints the ratio of their frame times. The recorder
 * turns each solver step into flat lists of bodies added, removed and moved, with index ranges per
 * step and per frame. The replayer walks those lists with cursors that only go forward, so its
 * frames must be played in order from zero and each round needs a new one. Both sides name a body
 * by its index in the trace's body list.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Race;
using Zoltrane.Headless;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoltrane.Bench;

/// <summary>
/// What the game costs beside the solver it stands on. One dense-traffic ride (bike 31, mode 0, the
/// arrows scheme, a seeded weaving rider whose crashes are ignored) is recorded once: every body the
/// engine hands to Jitter2 with its shapes, the velocities and jumps given to it before each step,
/// and every ray cast. The same ride then runs again as the game, and frame by frame, interleaved in
/// the same process, the recording is replayed into a bare Jitter2 world built without the engine:
/// the same bodies and shapes, the same step size, the same velocities and the same ray casts (a body
/// that wanders more than a millimetre from the recorded ride is put back, so both worlds meet the
/// same contacts). The ratio of the two frame costs is what the engine and the game's logic add to
/// the solver.
/// </summary>
public static class CompareBench
{
    const int Bike = 31, Mode = 0, Scheme = 5, Seed = 7;
    const float WarmupSeconds = 12f;
    const int MeasuredFrames = 60 * 60;
    const int Rounds = 3;
    public const double Goal = 1.5;

    public static void Run()
    {
        int warmup = (int)(WarmupSeconds * 60f);
        int total = warmup + MeasuredFrames;
        var trace = new RideTrace();
        using (var host = RaceBench.Race(Mode, Bike, Seed, Scheme))
        {
            var rider = new Rider(host);
            host.Runtime.Physics.Probe = trace;
            for (int f = 0; f < total; f++)
            {
                rider.Drive();
                host.Step();
                // The frame is closed after the host step, so the solver steps and rays which that
                // step caused fall inside it. The body count kept here is what the later rounds
                // are checked against.
                trace.EndFrame(host.Runtime.Physics.SolverBodyCount);
            }
            host.Runtime.Physics.Probe = null;
            Console.WriteLine($"recorded: {total} frames, {trace.StepCount} steps, {trace.BodyCount} bodies made, {trace.RayCount} rays; " +
                              $"rider at z {host.Runtime.FindObjectOfType<PlayerController>()?.Transform.Position.Z:0}, speed {host.Runtime.FindObjectOfType<PlayerController>()?.Player_currentSpeed:0}, " +
                              $"{host.Runtime.FindObjectsWithTag("Traffic Car").Count} vehicles, {host.Runtime.Physics.ActiveTriggerCount} zones");
        }

        var gameAll = new List<double>();
        var bareAll = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var game = new double[MeasuredFrames];
            var bare = new double[MeasuredFrames];
            int mismatched = 0;
            using (var host = RaceBench.Race(Mode, Bike, Seed, Scheme))
            using (var world = new BareWorld(trace))
            {
                var rider = new Rider(host);
                for (int f = 0; f < total; f++)
                {
                    rider.Drive();
                    // The rider's own work stays outside the timed span. t1 ends the game's span
                    // and starts the bare world's, so the two are measured back to back.
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    long t1 = Stopwatch.GetTimestamp();
                    world.Frame(f);
                    long t2 = Stopwatch.GetTimestamp();
                    // Compares the live game with the recording, not with the bare world: a
                    // difference means this run has left the recorded ride and the two costs
                    // belong to unlike scenes.
                    if (host.Runtime.Physics.SolverBodyCount != trace.BodiesAfter(f)) mismatched++;
                    // Both worlds must live through the warm-up and only its times are dropped:
                    // frame 720 is the first kept and goes to index 0.
                    if (f < warmup) continue;
                    game[f - warmup] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                    bare[f - warmup] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                }
                Console.WriteLine($"round {round + 1}: game {Stats(game)} | bare Jitter2 {Stats(bare)} | ratio of means {game.Average() / bare.Average():0.00}" +
                                  (mismatched > 0 ? $" ({mismatched} frames whose body count differs from the recording)" : "") +
                                  $"; bare world: {world.Contacts} contacts begun, {world.RayHits} ray hits, {world.Corrections} drifts put back");
            }
            gameAll.AddRange(game);
            bareAll.AddRange(bare);
        }
        var g = gameAll.ToArray();
        var b = bareAll.ToArray();
        double ratio = g.Average() / b.Average();
        Console.WriteLine($"all rounds: game {Stats(g)} | bare Jitter2 {Stats(b)}");
        Console.WriteLine($"ratio game / bare: mean {ratio:0.00}, p50 {Percentile(g, 0.5) / Percentile(b, 0.5):0.00}, p99 {Percentile(g, 0.99) / Percentile(b, 0.99):0.00} " +
                          $"(goal: mean at most {Goal:0.0}: {(ratio <= Goal ? "met" : "missed")})");
    }

    static string Stats(double[] ms) =>
        $"mean {ms.Average():0.000} ms, p50 {Percentile(ms, 0.5):0.000}, p99 {Percentile(ms, 0.99):0.000}";

    /// <summary>
    /// Takes the element at count × q, rounded down, of a sorted copy, so the caller's array keeps
    /// its frame order. With 3600 values and q 0.5 that is index 1800, the upper of the two middle
    /// values. The cap keeps q = 1 on the last element; the array must not be empty.
    /// </summary>
    static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    /// <summary>The soak's weaving rider on bike 31; contacts with traffic do not end its ride.</summary>
    internal sealed class Rider
    {
        readonly HeadlessHost host;
        readonly ScriptedInput script;
        CollisionController? crash;

        public Rider(HeadlessHost host)
        {
            this.host = host;
            script = new ScriptedInput().AttachTo(host);
        }

        public void Drive()
        {
            var rt = host.Runtime;
            crash ??= rt.FindObjectOfType<CollisionController>();
            var bike = rt.FindObjectOfType<PlayerController>();
            // The flag is raised before the frame's step can raise it; FeelBench's untouched rides
            // read the same flag as the sign of a crash.
            if (crash != null && !crash.dead_call) crash.dead_call = true;
            if (bike != null && bike.GameStart) RaceBench.Weave(rt, bike, script);
        }
    }
}

/// <summary>A ride as the solver saw it: bodies made and removed, each step's velocities and jumps, each frame's rays.</summary>
sealed class RideTrace : IPhysicsProbe
{
    public struct ShapeRecord
    {
        public JVector Size, Translation;
        public JMatrix Orientation;
        public bool Transformed;
    }

    public sealed class BodyRecord
    {
        public readonly List<ShapeRecord> Shapes = new();
        public float Mass;
        public MotionType Motion;
        public MotionAxes Axes;
        public JVector Position;
        public JQuaternion Orientation;
    }

    public struct BodyState
    {
        public int Id;
        public JVector Position, Velocity, AngularVelocity;
        public JQuaternion Orientation;
        public MotionType Motion;
        public bool Jumped, Ccd;
    }

    /// <summary>
    /// Half-open index ranges into Adds, Removes and States. With AddStart 5 and AddEnd 7 the step
    /// makes the bodies whose ids stand in Adds[5] and Adds[6]; equal ends mean nothing to do.
    /// </summary>
    public struct Step
    {
        public float Dt;
        public int AddStart, AddEnd, RemoveStart, RemoveEnd, StateStart, StateEnd;
    }

    public struct Ray
    {
        public Vector3 Origin, Direction;
        public float Length;
    }

    /// <summary>
    /// What the recorder remembers of a live body between steps. The pose is the one the last solve
    /// left, so a difference found before the next solve was made outside the solver.
    /// </summary>
    sealed class Known
    {
        public int Id;
        public int Stamp;
        public int ShapeCount;
        public JVector Position;
        public JQuaternion Orientation;
    }

    public readonly List<BodyRecord> Bodies = new();
    public readonly List<int> Adds = new();
    public readonly List<int> Removes = new();
    public readonly List<BodyState> States = new();
    public readonly List<Step> Steps = new();
    public readonly List<Ray> Rays = new();
    /// <summary>Per frame: the first step and the first ray of the frame after it.</summary>
    public readonly List<(int stepEnd, int rayEnd, int bodies)> Frames = new();

    readonly Dictionary<JBody, Known> known = new();
    readonly List<JBody> gone = new();
    int stamp;

    public int StepCount => Steps.Count;
    public int BodyCount => Bodies.Count;
    public int RayCount => Rays.Count;

    public void EndFrame(int solverBodies) => Frames.Add((Steps.Count, Rays.Count, solverBodies));
    public int BodiesAfter(int frame) => Frames[frame].bodies;

    /// <summary>
    /// Writes down what changed since the last solve. The start indices are taken first, so
    /// removals found during the scan and those found after it both land in this step's range.
    /// </summary>
    public void BeforeSolve(World world, float dt)
    {
        stamp++;
        var step = new Step { Dt = dt, AddStart = Adds.Count, RemoveStart = Removes.Count, StateStart = States.Count };
        foreach (var body in world.RigidBodies)
        {
            // Shapeless bodies meet nothing: the engine keeps them parked for reuse.
            if (body == world.NullBody || body.Shapes.Count == 0) continue;
            // Say body 4 turns up with another shape count when nine bodies are on record: id 4
            // goes to Removes, and the block below describes the body again as id 9.
            if (known.TryGetValue(body, out var k) && k.ShapeCount != body.Shapes.Count)
            {
                // A rebuilt shape: the bare world makes the body afresh.
                Removes.Add(k.Id);
                known.Remove(body);
                k = null;
            }
            if (k == null)
            {
                // The remembered pose starts as the present one, so a new body does not count as
                // moved: its place is already in its BodyRecord, and a new static body adds no
                // state at all.
                k = new Known { Id = Bodies.Count, ShapeCount = body.Shapes.Count, Position = body.Position, Orientation = body.Orientation };
                known[body] = k;
                Bodies.Add(Describe(body));
                Adds.Add(k.Id);
            }
            // Stamped before the skip below, or a resting static body would be taken for a removed
            // one.
            k.Stamp = stamp;
            if (body.MotionType == MotionType.Static && !Moved(body, k)) continue;
            States.Add(new BodyState
            {
                Id = k.Id,
                Position = body.Position, Orientation = body.Orientation,
                Velocity = body.Velocity, AngularVelocity = body.AngularVelocity,
                Motion = body.MotionType, Ccd = body.EnableCcd, Jumped = Moved(body, k),
            });
        }
        // Whatever the scan did not stamp has left the world or lost its shapes. These bodies are
        // gathered first and dropped afterwards, so the dictionary is not changed while it is
        // being walked.
        gone.Clear();
        foreach (var (body, k) in known)
            if (k.Stamp != stamp) { gone.Add(body); Removes.Add(k.Id); }
        foreach (var body in gone) known.Remove(body);
        step.AddEnd = Adds.Count;
        step.RemoveEnd = Removes.Count;
        step.StateEnd = States.Count;
        Steps.Add(step);
    }

    /// <summary>
    /// Exact comparison works because AfterSolve copied these very values: an untouched body
    /// matches to the bit, and a difference, however small, is a move from outside the solver.
    /// </summary>
    static bool Moved(JBody body, Known k)
    {
        JVector p = body.Position;
        JQuaternion q = body.Orientation;
        return p.X != k.Position.X || p.Y != k.Position.Y || p.Z != k.Position.Z
               || q.X != k.Orientation.X || q.Y != k.Orientation.Y || q.Z != k.Orientation.Z || q.W != k.Orientation.W;
    }

    /// <summary>
    /// Needed after every solve: without it the solver's own motion would look like a jump at the
    /// next step, and the replay would be handed positions instead of solving for them.
    /// </summary>
    public void AfterSolve(World world)
    {
        foreach (var body in world.RigidBodies)
        {
            if (!known.TryGetValue(body, out var k)) continue;
            k.Position = body.Position;
            k.Orientation = body.Orientation;
        }
    }

    /// <summary>
    /// Rays are grouped by frame only, not by step, so the replay casts them after all of the
    /// frame's steps, wherever in the frame the game cast them.
    /// </summary>
    public void RayCast(Vector3 origin, Vector3 direction, float maxDistance) =>
        Rays.Add(new Ray { Origin = origin, Direction = direction, Length = maxDistance });

    /// <summary>
    /// Copies the body as it stands at its first recorded step. Only boxes, plain or wrapped once
    /// in a transform, can be rebuilt by Make; another shape stops the recording instead of giving
    /// a replay that solves a different scene.
    /// </summary>
    static BodyRecord Describe(JBody body)
    {
        var described = new BodyRecord
        {
            Mass = body.Mass, Motion = body.MotionType, Axes = body.AllowedMotion,
            Position = body.Position, Orientation = body.Orientation,
        };
        foreach (var shape in body.Shapes)
        {
            switch (shape)
            {
                case BoxShape box:
                    described.Shapes.Add(new ShapeRecord { Size = box.Size, Orientation = JMatrix.Identity });
                    break;
                case TransformedShape { OriginalShape: BoxShape inner } moved:
                    described.Shapes.Add(new ShapeRecord { Size = inner.Size, Translation = moved.Translation, Orientation = moved.Transformation, Transformed = true });
                    break;
                default:
                    throw new InvalidOperationException($"unexpected shape {shape.GetType().Name}");
            }
        }
        return described;
    }
}

/// <summary>The recorded ride replayed on Jitter2 alone, as a game written straight on the solver would run it.</summary>
sealed class BareWorld : IDisposable
{
    readonly RideTrace trace;
    /// <summary>
    /// Gravity is off, as damping is in Make, because each moving body gets its recorded velocity
    /// before every step and only contacts should change it from there.
    /// </summary>
    readonly World world = new() { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, Gravity = JVector.Zero };
    // By the trace's body id; null once that body is removed (the trace never reuses an id).
    readonly List<JBody?> bodies = new();
    readonly Action<Arbiter> onBegin, onEnd;
    readonly DynamicTree.RayCastFilterPre rayFilter = static proxy => proxy is RigidBodyShape;
    int nextStep, nextRay;
    public int Contacts, RayHits, Corrections;

    public BareWorld(RideTrace trace)
    {
        this.trace = trace;
        // A contact between two moving bodies is reported to both, so it counts twice; static
        // bodies are not subscribed.
        onBegin = _ => Contacts++;
        onEnd = _ => { };
    }

    /// <summary>
    /// Order matters within a step: removals come first, so a rebuilt body's old and new versions
    /// never overlap; additions come before states, because a state may name a body made in this
    /// very step; the solver runs last.
    /// </summary>
    public void Frame(int frame)
    {
        var (stepEnd, rayEnd, _) = trace.Frames[frame];
        for (; nextStep < stepEnd; nextStep++)
        {
            var s = trace.Steps[nextStep];
            for (int i = s.RemoveStart; i < s.RemoveEnd; i++)
            {
                int id = trace.Removes[i];
                world.Remove(Body(id));
                bodies[id] = null;
            }
            for (int i = s.AddStart; i < s.AddEnd; i++) Make(trace.Adds[i]);
            for (int i = s.StateStart; i < s.StateEnd; i++)
            {
                var st = trace.States[i];
                var body = Body(st.Id);
                if (body.MotionType != st.Motion) body.MotionType = st.Motion;
                if (st.Jumped || Drifted(body, st))
                {
                    // A jump made by the game, or the replay wandering from the recorded ride (the solver
                    // met the bodies in another order): put the body back where the game had it.
                    if (!st.Jumped) Corrections++;
                    body.Position = st.Position;
                    body.Orientation = st.Orientation;
                }
                if (st.Motion != MotionType.Static)
                {
                    // Written even when the pose is left alone, so a difference in one step's
                    // solved velocity is not carried into the next.
                    body.Velocity = st.Velocity;
                    body.AngularVelocity = st.AngularVelocity;
                }
                if (body.EnableCcd != st.Ccd) body.EnableCcd = st.Ccd;
            }
            world.Step(s.Dt, false);
        }
        for (; nextRay < rayEnd; nextRay++)
        {
            var r = trace.Rays[nextRay];
            if (world.DynamicTree.RayCast(r.Origin, r.Direction, r.Length, rayFilter, null, out _, out _, out _)) RayHits++;
        }
    }

    /// <summary>
    /// Compared squared: offsets of 0.0006 on two axes give 7.2e-7, below the limit of 1e-6, and
    /// stay; offsets of 0.0008 give 1.28e-6 and are put back. Only position is tested, not
    /// rotation.
    /// </summary>
    const float DriftLimit = 1e-3f;

    static bool Drifted(JBody body, in RideTrace.BodyState st)
    {
        JVector p = body.Position;
        float dx = p.X - st.Position.X, dy = p.Y - st.Position.Y, dz = p.Z - st.Position.Z;
        return dx * dx + dy * dy + dz * dz > DriftLimit * DriftLimit;
    }

    /// <summary>
    /// Shapes go on first with the mass left alone; a body that is not static then gets its mass
    /// and inertia once, from the recorded mass and the finished set of shapes. The motion type is
    /// set last, after the properties that only a moving body is given.
    /// </summary>
    void Make(int id)
    {
        var described = trace.Bodies[id];
        var body = world.CreateRigidBody();
        foreach (var sh in described.Shapes)
        {
            var box = new BoxShape(sh.Size);
            body.AddShape(sh.Transformed ? new TransformedShape(box, sh.Translation, sh.Orientation) : box, MassInertiaUpdateMode.Preserve);
        }
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.Position = described.Position;
        body.Orientation = described.Orientation;
        if (described.Motion != MotionType.Static)
        {
            body.SetMassInertia(described.Mass);
            body.AllowedMotion = described.Axes;
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
        }
        body.MotionType = described.Motion;
        while (bodies.Count <= id) bodies.Add(null);
        bodies[id] = body;
    }

    /// <summary>
    /// Throws on an id with no live body, so a trace played out of step stops the run instead of
    /// skewing its times.
    /// </summary>
    JBody Body(int id) =>
        id < bodies.Count ? bodies[id] ?? throw new InvalidOperationException($"replay: the trace uses body {id} after removing it")
                          : throw new InvalidOperationException($"replay: the trace uses body {id} before making it");

    public void Dispose() => world.Dispose();
}
