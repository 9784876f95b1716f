using System.Diagnostics;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Headless;

namespace Zoltrane.Bench;

/// <summary>
/// The cost of one physics step at the game's scale. Each frame of the headless host runs exactly one
/// 1/100 s step (frame time = step), so a frame's time is the step plus the small frame around it; the
/// empty scene gives that baseline. Prints mean, median and p99 in ms and bytes allocated per step.
/// </summary>
public static class PhysicsBench
{
    const float StepTime = 0.01f;
    const int Warmup = 1000;
    const int Measured = 4000;

    public static void Run()
    {
        Report("empty scene (frame baseline)", _ => null);
        Report("60 moving boxes on a road", SixtyBoxes);
        Report("bike, 80 boxes, 60 trigger zones, 600 rays/s", RaceLike);
    }

    static void Report(string name, Func<Runtime, Func<string>?> build)
    {
        using var host = new HeadlessHost(new RuntimeOptions { FixedDeltaTime = StepTime }, StepTime);
        var summary = build(host.Runtime);
        host.Step(Warmup);

        var times = new double[Measured];
        long steps = host.Runtime.Physics.StepCount;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        steps = host.Runtime.Physics.StepCount - steps;

        Array.Sort(times);
        var physics = host.Runtime.Physics;
        Console.WriteLine($"{name}:");
        Console.WriteLine($"  per step: mean {times.Average():F4} ms, median {times[Measured / 2]:F4} ms, p99 {times[(int)(Measured * 0.99)]:F4} ms, max {times[^1]:F4} ms");
        Console.WriteLine($"  allocated: {(double)bytes / Math.Max(1, steps):F1} B per step over {steps} steps");
        Console.WriteLine($"  world: {physics.BodyCount} bodies, {physics.StaticColliderCount} static boxes, {physics.ActiveTriggerCount} zones, solver bodies {physics.SolverBodyCount}");
        var extra = summary?.Invoke();
        if (extra != null) Console.WriteLine($"  {extra}");
    }

    static Func<string> SixtyBoxes(Runtime rt)
    {
        Road(rt, segments: 1, length: 4000f, zones: false);
        for (int i = 0; i < 60; i++)
        {
            float lane = (i % 4 - 1.5f) * 4f;
            bool oncoming = i % 4 < 2;
            Car(rt, new Vector3(lane, 1f, 100f + i / 4 * 40f), oncoming ? -60f : 60f, nearMissZone: false, rays: false);
        }
        return () => $"contact pairs now {rt.Physics.ContactPairCount}";
    }

    static Func<string> RaceLike(Runtime rt)
    {
        Road(rt, segments: 20, length: 100f, zones: true);
        var bike = rt.CreateObject("bike");
        bike.Tag = "Player";
        bike.Transform.Position = new Vector3(0, 0.6f, 20f);
        bike.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 200f;
            r.Drag = 0.2f;
            r.UseGravity = false;
            r.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            r.ContinuousCollision = true;
            r.Velocity = new Vector3(0, 0, 300f);
        });
        bike.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 1.2f, 2f));
        var rider = bike.AddComponent<BenchRider>();

        for (int i = 0; i < 60; i++)
        {
            float lane = (i % 4 - 1.5f) * 4f;
            bool oncoming = i % 4 < 2;
            Car(rt, new Vector3(lane, 1f, 120f + i / 4 * 30f), oncoming ? -100f : 60f, nearMissZone: i < 40, rays: true);
        }
        return () => $"bike: rode {rider.Ridden:F0} units, {rider.ZoneEntries} zone entries, {rider.ZoneExits} exits, {rider.Contacts} contacts; rays cast {BenchCar.Rays}";
    }

    static void Road(Runtime rt, int segments, float length, bool zones)
    {
        for (int i = 0; i < segments; i++)
        {
            var segment = rt.CreateObject($"road {i}");
            segment.Tag = "Road";
            segment.Transform.Position = new Vector3(0, -0.5f, i * length + length / 2f);
            segment.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, length));
            if (!zones) continue;
            var zone = rt.CreateObject("next", segment.Transform);
            zone.Transform.LocalPosition = new Vector3(0, 3f, length * 0.4f);
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 6f, 1f); c.IsTrigger = true; });
        }
    }

    static void Car(Runtime rt, Vector3 at, float speed, bool nearMissZone, bool rays)
    {
        var car = rt.CreateObject("car");
        car.Tag = "Traffic Car";
        car.Transform.Position = at;
        if (speed < 0) car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        car.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 1200f;
            r.Drag = 1f;
            r.UseGravity = false;
            r.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            r.Velocity = new Vector3(0, 0, speed);
        });
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 2f, 6f));
        car.AddComponent<BenchCar>(c => { c.Speed = MathF.Abs(speed); c.CastsRays = rays; });
        if (!nearMissZone) return;
        // On the side towards the middle of the road, where the bike overtakes.
        var zone = rt.CreateObject("near miss", car.Transform);
        float inward = -MathF.Sign(at.X) * 2f;
        zone.Transform.LocalPosition = new Vector3(speed < 0 ? -inward : inward, 0, 0);
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.5f, 2f, 6f); c.IsTrigger = true; });
    }
}

/// <summary>Rides at about 300 units/s between the middle lanes, holds its height and heading by its transform, and rides the road again from its start at its end.</summary>
public sealed class BenchRider : Behaviour
{
    public int ZoneEntries, ZoneExits, Contacts;
    public float Ridden;
    Rigidbody body = null!; // set by OnStart, which runs before the first step

    protected override void OnStart() => body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("bench rider: no Rigidbody on the bike");

    protected override void OnPhysicsStep()
    {
        var v = body.Velocity;
        // Weaves within the gap between the two middle lanes (x within ±0.15), overtaking close all the way.
        body.Velocity = new Vector3(0.1f * MathF.Cos(Time.FixedTime * 0.7f), 0, v.Z);
        Ridden += MathF.Abs(v.Z) * Time.DeltaTime;
        body.AddForce(Vector3.UnitZ * 12000f); // settles at F / (m × drag) = 300
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (p.Y != 0.6f) Transform.Position = new Vector3(p.X, 0.6f, p.Z);
        Transform.Rotation = Quaternion.Identity;
        if (p.Z > 1900f) Transform.Position = new Vector3(p.X, 0.6f, 20f);
    }

    protected override void OnTriggerEnter(Collider other) => ZoneEntries++;
    protected override void OnTriggerExit(Collider other) => ZoneExits++;
    protected override void OnContactEnter(Contact contact) => Contacts++;
}

/// <summary>Drives forward with a frame-time-scaled force, casts its obstacle ray ten times a second, and is moved back ahead of the bike once left behind.</summary>
public sealed class BenchCar : Behaviour
{
    public static long Rays;
    public float Speed;
    public bool CastsRays;
    Rigidbody body = null!; // set by OnStart, which runs before the first frame
    Collider? own;
    Transform? bike;
    float nextRay;

    protected override void OnStart()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("bench car: no Rigidbody on the car");
        own = GetComponent<Collider>();
        bike = FindWithTag("Player")?.Transform;
        nextRay = Random.Range(0f, 0.1f);
    }

    protected override void OnFrame()
    {
        body.AddForce(Transform.Forward * (Speed * body.Mass * body.Drag));
        if (CastsRays && Time.Time >= nextRay)
        {
            nextRay += 0.1f;
            var origin = Transform.Position + Transform.Forward * 3.2f;
            if (Physics.Raycast(origin, Transform.Forward, 30f, out _, ignore: own)) { }
            Rays++;
        }
        if (bike == null) return;
        var p = Transform.Position;
        if (p.Z < bike.Position.Z - 60f || p.Z > 1950f)
        {
            float ahead = bike.Position.Z + 250f + Random.Range(0f, 200f);
            if (ahead > 1900f) ahead -= 1700f;
            Transform.Position = new Vector3(p.X, p.Y, ahead);
        }
    }
}
