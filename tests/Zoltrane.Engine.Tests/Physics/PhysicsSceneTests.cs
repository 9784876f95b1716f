/*
 * Checks that the solver's bodies stay in line with the scene as objects are moved, switched off,
 * rebuilt, destroyed or loaded anew. Most tests build a PhysicsRig, step it so the changes reach
 * the physics world, then compare transforms, ray hits and the world's counters with values worked
 * out by hand. The later tests look at repeatability: equal scenes must end equal, and neither a
 * reused solver body nor an earlier scene may leave a trace. Those scene tests share Crash as
 * their scene and RideCrash as their run.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Physics;

/// <summary>How bodies and colliders follow the scene: transforms, activity, creation and destruction.</summary>
public class PhysicsSceneTests
{
    [Fact]
    public void Setting_the_transform_moves_the_body_there_and_keeps_its_velocity()
    {
        // One frame is one physics step here, so ten frames at speed 10 cover 10 × 0.1 s = 1 unit.
        using var rig = new PhysicsRig(frameTime: 0.01f);
        var bike = rig.Bike(Vector3.Zero, 10f);
        rig.Step(10);
        Assert.Equal(1f, bike.Transform.Position.Z, 3);

        // Written between steps, so the next step must start from the new place: 100 + 10 × 0.01
        // gives the 100.1 below. A body that kept its own position would overwrite the transform
        // instead.
        bike.Transform.Position = new Vector3(7, 0, 100);
        rig.Step();
        Assert.Equal(new Vector3(7, 0, 100.1f), bike.Transform.Position);
        Assert.Equal(10f, bike.Component<Rigidbody>().Velocity.Z, 4);
    }

    [Fact]
    public void Turning_the_transform_turns_the_body_and_its_pushes_follow_the_new_heading()
    {
        using var rig = new PhysicsRig(frameTime: 0.01f);
        var go = rig.Box("body", Vector3.Zero, Vector3.One, body: r => r.Mass = 1f);
        var rb = go.Component<Rigidbody>();
        rig.Step();
        // A quarter turn about Y carries +Z onto +X, which is why the heading and the later
        // velocity are both read on X.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.Step();
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation).X, 4);
        // VelocityChange adds to the speed directly, without mass or step length, so the full 100
        // must show up on X.
        rb.AddForce(go.Transform.Forward * 100f, ForceMode.VelocityChange);
        rig.Step();
        Assert.Equal(100f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_body_on_an_inactive_object_stops_and_resumes_with_its_velocity()
    {
        using var rig = new PhysicsRig(frameTime: 0.01f);
        var bike = rig.Bike(Vector3.Zero, 10f);
        var rb = bike.Component<Rigidbody>();
        rig.Step(10);
        // The body leaves the simulation but the component keeps its velocity, to be handed back
        // on reactivation.
        bike.SetActive(false);
        rig.Step(10);
        Assert.False(rb.IsSimulated);
        Assert.Equal(0, rig.Physics.BodyCount);
        Assert.Equal(1f, bike.Transform.Position.Z, 3);

        bike.SetActive(true);
        rig.Step(10);
        // 1 unit before the pause and 1 after it; the ten inactive frames add nothing.
        Assert.Equal(2f, bike.Transform.Position.Z, 3);
        Assert.Equal(10f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_collider_joins_a_body_added_later_and_is_static_again_when_the_body_goes()
    {
        using var rig = new PhysicsRig(frameTime: 0.01f);
        // The collider exists first and is stepped as static, so the body added below has to take
        // over a box that is already in the solver.
        var go = rig.Box("box", Vector3.Zero, Vector3.One);
        rig.Step();
        Assert.Equal(1, rig.Physics.StaticColliderCount);

        var rb = go.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(0, 0, 10f); });
        rig.Step(10);
        Assert.Equal(0, rig.Physics.StaticColliderCount);
        Assert.Equal(1, rig.Physics.BodyCount);
        Assert.True(rig.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f, out var hit));
        // The box's near face starts at z = -0.5 and has moved to 0.5, which is 5.5 from the ray's
        // origin at -5.
        Assert.Equal(5.5f, hit.Distance, 2); // the box has moved 1 ahead with its body

        rig.Runtime.Destroy(rb);
        rig.Step(2); // the body goes after the next frame's first step; the box is rebuilt at the one after
        Assert.Equal(1, rig.Physics.StaticColliderCount);
        Assert.Equal(0, rig.Physics.BodyCount);
        // The one solver body left is the static box's; a count of 2 would mean the destroyed
        // rigid body's had stayed behind.
        Assert.Equal(1, rig.Physics.SolverBodyCount);
    }

    [Fact]
    public void Destroying_objects_takes_their_bodies_out_of_the_solver()
    {
        using var rig = new PhysicsRig();
        var made = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            made.Add(rig.Car(new Vector3(i * 4f, 0, 0), 0f));
            made.Add(rig.Box($"wall {i}", new Vector3(i * 4f, 0, 20), Vector3.One));
            made.Add(rig.Box($"zone {i}", new Vector3(i * 4f, 0, 40), Vector3.One, trigger: true));
        }
        rig.Step();
        Assert.Equal(10, rig.Physics.BodyCount);
        Assert.Equal(10, rig.Physics.StaticColliderCount);
        // Ten cars and ten walls take a solver body each. The ten trigger zones take none, so they
        // add nothing to this count.
        Assert.Equal(20, rig.Physics.SolverBodyCount);

        foreach (var go in made) rig.Runtime.Destroy(go);
        // Destroy is followed by a frame before the counters are read, since the removal has to
        // reach the physics world.
        rig.Step();
        Assert.Equal(0, rig.Physics.BodyCount);
        Assert.Equal(0, rig.Physics.StaticColliderCount);
        Assert.Equal(0, rig.Physics.SolverBodyCount);
        Assert.Equal(0, rig.Physics.ColliderCount);
    }

    [Fact]
    public void A_long_run_of_spawning_and_clearing_traffic_leaks_nothing()
    {
        using var rig = new PhysicsRig(gravity: true);
        rig.Box("road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 2000), tag: "Road");
        var bike = rig.Bike(new Vector3(0, 0.6f, 0), 80f);
        // The fixed seed puts the cars in the same lanes on every run with the same runtime, so a
        // failure can be repeated.
        var random = new Random(5);
        var cars = new List<GameObject>();
        var solverCounts = new List<int>();
        for (int round = 0; round < 60; round++)
        {
            for (int i = 0; i < 6; i++)
            {
                // Next(-2, 3) yields -2 to 2, so x runs from -6 to 6. The cars start 30 to 80
                // ahead of the bike and 10 apart, which keeps the 6-long boxes from overlapping at
                // the start.
                var car = rig.Car(new Vector3(random.Next(-2, 3) * 3f, 1f, bike.Transform.Position.Z + 30f + i * 10f), -20f);
                car.Component<Rigidbody>().UseGravity = true;
                // Parented to the car, so the zone sits 2.5 to its side, moves with it and must
                // vanish when the car is destroyed.
                rig.Box("near miss", new Vector3(2.5f, 0, 0), new Vector3(2.5f, 2, 6), trigger: true, parent: car.Transform);
                cars.Add(car);
            }
            rig.Step(20);
            foreach (var car in cars) rig.Runtime.Destroy(car);
            cars.Clear();
            rig.Step();
            solverCounts.Add(rig.Physics.SolverBodyCount);
        }
        // What remains after each clearing is the static road and the bike. Checking every round,
        // not just the last, also catches a count that rises and falls back.
        Assert.All(solverCounts, n => Assert.Equal(2, n));
        Assert.Equal(1, rig.Physics.BodyCount);
        Assert.Equal(2, rig.Physics.ColliderCount);
        Assert.InRange(rig.Physics.ContactPairCount, 0, 1); // the bike on the road at most
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_scene_built_from_a_template_places_its_static_boxes_where_it_was_instantiated()
    {
        using var rig = new PhysicsRig();
        var segment = rig.Runtime.Templates.Register("Tests/Segment", r =>
        {
            var root = r.CreateObject("segment");
            var wall = r.CreateObject("wall", root.Transform);
            wall.Transform.LocalPosition = new Vector3(0, 0, 2);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 1));
            return root;
        });
        // The template's root is placed at z = 100, and the static wall under it must inherit that
        // offset.
        rig.Runtime.Instantiate(segment, new Vector3(0, 0, 100), Quaternion.Identity);
        rig.Step();
        Assert.True(rig.Physics.Raycast(new Vector3(0, 0, 90), Vector3.UnitZ, 30f, out var hit));
        // The wall's centre is at 100 + 2 = 102 and its near face at 101.5, so a ray from 90
        // travels 11.5.
        Assert.Equal(11.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_zero_or_bad_box_is_a_thin_box_or_no_box_with_a_log_line()
    {
        using var rig = new PhysicsRig();
        var flat = rig.Box("flat", new Vector3(0, 0, 5), new Vector3(4, 4, 0));
        // Placed nearer to the ray's origin than the flat box, so if a collider were made from the
        // NaN size it could be hit first.
        var bad = rig.Box("bad", new Vector3(0, 0, 2), new Vector3(float.NaN, 1, 1));
        rig.Step();
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 30f, out var hit));
        Assert.Same(flat, hit.GameObject);
        Assert.Equal(1, rig.Runtime.Log.Recent().Count(e => e.Message.Contains("'bad'")));
        rig.Step(5);
        // Five more frames must not repeat the message: a bad box is logged once, not on each
        // step.
        Assert.Equal(1, rig.Runtime.Log.Recent().Count(e => e.Message.Contains("'bad'")));
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_the_same()
    {
        // Each call builds, steps and disposes its own rig, so the two runs share no physics
        // world.
        Vector3[] Run()
        {
            using var rig = new PhysicsRig(gravity: true);
            rig.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var boxes = new List<GameObject>();
            // The small x and z offsets make the boxes land unevenly on one another, giving the
            // solver many contacts in which a difference in order would show.
            for (int i = 0; i < 12; i++)
                boxes.Add(rig.Box($"box {i}", new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 4 * 0.3f), Vector3.One,
                    body: r => { r.UseGravity = true; r.AngularVelocity = new Vector3(0.3f, 0.1f * i, 0); }));
            rig.Step(180);
            return boxes.Select(b => b.Transform.Position).ToArray();
        }

        // The positions are compared without a tolerance, so the smallest drift between the runs
        // fails.
        Assert.Equal(Run(), Run());
    }
    public static TheoryData<string, bool, bool> Reuses => new()
    {
        // What is destroyed (a moving car or a static wall), what is made afterwards from its solver body.
        { "a car's body for a car", true, true },
        { "a wall's body for a car", false, true },
        { "a car's body for a wall", true, false },
    };

    [Theory]
    [MemberData(nameof(Reuses))]
    public void A_reused_solver_body_behaves_as_a_new_one(string what, bool destroyCar, bool makeCar)
    {
        using var rig = new PhysicsRig();
        var gone = destroyCar
            ? rig.Car(new Vector3(30, 0, 0), 50f)
            : rig.Box("old wall", new Vector3(30, 0, 0), Vector3.One);
        // Leaves spin on the body before it is parked; the check for zero angular velocity below
        // would reveal it in the reused one.
        if (destroyCar) gone.Component<Rigidbody>().AngularVelocity = new Vector3(0, 3f, 0);
        rig.Step(5);
        rig.Runtime.Destroy(gone);
        rig.Step(2);
        // Taken before anything new is made, so that a lower count later proves a parked body was
        // used.
        int parked = rig.Physics.ParkedBodyCount;
        Assert.True(parked > 0, $"{what}: nothing parked for reuse");

        // A car driving at 20 into a wall 10 ahead; one of the two is made from the parked body.
        var car = makeCar ? rig.Car(Vector3.Zero, 20f) : null;
        // The order of creation matters: the object meant to get the parked body is made first, so
        // the car comes before the wall only when makeCar is true.
        var wall = rig.Box("wall", new Vector3(0, 0, 10), new Vector3(6, 4, 1));
        car ??= rig.Car(Vector3.Zero, 20f);
        var carLog = PhysicsRig.Listen(car);
        rig.Step();
        Assert.True(rig.Physics.ParkedBodyCount < parked, $"{what}: the parked body was not reused");
        Assert.Equal(20f, car.Component<Rigidbody>().Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, car.Component<Rigidbody>().AngularVelocity);

        rig.Step(40);
        Assert.True(carLog.Lines.Contains("contact wall"), $"{what}: car heard [{string.Join(", ", carLog.Lines)}]");
        Assert.Equal(new Vector3(0, 0, 10), wall.Transform.Position);
        // The wall's near face is at 9.5 and the car is 3 long from centre to nose, so they touch
        // at z = 6.5; 7 leaves some room for overlap. Unhindered, 41 frames at speed 20 would take
        // it to about 13.
        Assert.True(car.Transform.Position.Z < 7f, $"{what}: the car went through the wall to z {car.Transform.Position.Z}");
        // With no triggers in the scene, each solver body must belong to a live rigid body or a
        // static box, which shows that parked ones are not counted.
        Assert.Equal(rig.Physics.BodyCount + rig.Physics.StaticColliderCount, rig.Physics.SolverBodyCount);
    }

    /// <summary>A bike glancing off two cars: contacts the solver resolves, so its history would show.</summary>
    static void Crash(Runtime rt)
    {
        // The bike spans x 0 to 0.6 and the first car -0.05 to 2.45, so at 40 against 5 the bike
        // runs into its back. The second car ends at x = -0.25, just beside that line.
        var rig = new[] { (new Vector3(0.3f, 0, -20), 40f, "bike"), (new Vector3(1.2f, 0, 0), 5f, "car"), (new Vector3(-1.5f, 0, 6), 0f, "car") };
        foreach (var (at, speed, kind) in rig)
        {
            var go = rt.CreateObject(kind);
            go.Transform.Position = at;
            var size = kind == "bike" ? PhysicsRig.BikeSize : PhysicsRig.CarSize;
            go.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Mass = kind == "bike" ? 200f : 1200f; rb.Velocity = new Vector3(0, 0, speed); });
            go.AddComponent<BoxCollider>(c => c.Size = size);
        }
    }

    static List<Vector3> RideCrash(Runtime rt)
    {
        rt.Scenes.LoadNow(1);
        // Loading must also drop the parked bodies, as reusing them would let the earlier scene
        // influence this one.
        Assert.Equal(0, rt.Physics.ParkedBodyCount);
        var places = new List<Vector3>();
        for (int i = 0; i < 150; i++)
        {
            rt.RunFrame(1f / 60f);
            rt.EndFrame();
        }
        // The order of the runtime's objects is kept, so the two lists can be compared item by
        // item and the bike, created first, is at index 0.
        foreach (var go in rt.Objects) places.Add(go.Transform.Position);
        return places;
    }

    [Fact]
    public void A_scene_starts_the_solver_afresh_so_a_crash_comes_out_the_same_after_any_scene()
    {
        List<Vector3> Run(bool sceneBefore)
        {
            using var host = new Zoltrane.Headless.HeadlessHost(new RuntimeOptions { FixedDeltaTime = 0.01f });
            var rt = host.Runtime;
            rt.Physics.Gravity = Vector3.Zero;
            // Thirty crashes start in the same spot, so their boxes overlap and the solver is left
            // with a long, messy history.
            rt.Scenes.Register(0, "busy", r => { for (int i = 0; i < 30; i++) Crash(r); });
            rt.Scenes.Register(1, "crash", Crash);
            if (sceneBefore)
            {
                rt.Scenes.LoadNow(0);
                host.Step(90);
            }
            return RideCrash(rt);
        }
        var fresh = Run(sceneBefore: false);
        var after = Run(sceneBefore: true);
        Assert.Equal(fresh, after);
        // Undisturbed, the bike would be at 40 × 2.5 s - 20 = 80. Ending below 79 proves that it
        // hit something, without which the equality above would say little.
        Assert.True(fresh[0].Z < 40f * 150 / 60f - 20f - 1f, "the bike met the cars");
    }
}
