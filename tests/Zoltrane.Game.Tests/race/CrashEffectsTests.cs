/*
 * Rides a bike into a vehicle placed on an emptied road and checks what happens between the crash
 * and the results screen: the thrown rider, sparks and bits, the camera, pausing and clean-up.
 * Most tests follow one path: Clear readies the ride, Vehicle puts an obstacle ahead, the host
 * steps until dead_call is set, and the test then steps on while the finish menu stays hidden.
 * Effects, Rider, RiderCentre and Named look things up afresh at each call, so they show the state
 * of the current frame. The last three tests need no ride and call the throw planner and the
 * contact estimate directly.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Race;

public class CrashEffectsTests
{
    /// <summary>A ride of mode 0 with the spawner off and the road clear, two seconds past the gate.</summary>
    static Ride Clear(int bike = 0, float frameTime = 1f / 60f, int mode = 0)
    {
        var ride = new Ride(bike: bike, mode: mode, frameTime: frameTime);
        ride.UntilGate();
        var s = ride.Rt.FindObjectOfType<VehicleSpawner>();
        // The spawner goes off before the cars are destroyed; otherwise a car spawned in the two
        // seconds that follow could be hit in place of the test's own vehicle. The null check lets
        // a ride without a spawner through.
        if (s != null) s.isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
        ride.Seconds(2f);
        return ride;
    }

    /// <summary>A vehicle ahead of the bike, <paramref name="dx"/> to the side of it; it drives on unless told to stand.</summary>
    static GameObject Vehicle(Ride ride, VehicleKind kind, float dx, float aheadZ, bool oncoming = false, bool drives = false)
    {
        // The offsets count from where the bike is at this call, so place vehicles only after
        // Clear has finished moving it. An oncoming vehicle is turned half round about the
        // vertical axis to face the bike.
        var bike = ride.Bike.Transform.Position;
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(kind)),
            new Vector3(bike.X + dx, 0f, bike.Z + aheadZ), oncoming ? Rotations.Euler(0, 180, 0) : Quaternion.Identity);
        car.Present().Component<TrafficCar>().isActive = drives;
        return car;
    }

    static CrashEffects Effects(Ride ride) => ride.Bike.Component<CrashEffects>();
    static Transform Rider(Ride ride) => Effects(ride).rider.Present();

    /// <summary>The rider's mesh centre in the world.</summary>
    static Vector3 RiderCentre(Ride ride)
    {
        // The fall's planned positions are compared with this centre, so a plan describes the
        // middle of the mesh and not the origin of the rider's transform.
        var r = Rider(ride).GetComponent<MeshRenderer>();
        return r.Present().WorldBounds.Center;
    }

    /// <summary>The lowest vertex of a renderer's mesh in the world (its world box reaches lower once turned).</summary>
    static float Lowest(MeshRenderer r)
    {
        // Each vertex is carried into the world and the smallest height kept, which costs a pass
        // over the whole mesh per call.
        var m = r.WorldMatrix;
        return r.Mesh.Present().Positions.Min(p => Vector3.Transform(p, m).Y);
    }

    /// <summary>
    /// A positive margin shrinks the box on each side: with 0.1, a point 0.05 inside a face still
    /// counts as outside. Points exactly on a face are outside too.
    /// </summary>
    static bool Inside(Bounds b, Vector3 p, float margin = 0f) =>
        p.X > b.Min.X + margin && p.X < b.Max.X - margin && p.Y > b.Min.Y + margin && p.Y < b.Max.Y - margin
        && p.Z > b.Min.Z + margin && p.Z < b.Max.Z - margin;

    /// <summary>
    /// Inactive objects are included and destroyed ones left out, so a caller that wants only
    /// visible ones must filter on ActiveSelf. The list is a snapshot and does not follow later
    /// changes.
    /// </summary>
    static List<GameObject> Named(Ride ride, string name) =>
        ride.Rt.Objects.Where(o => !o.IsDestroyed && o.Name == name).ToList();

    /// <summary>
    /// The rows vary the vehicle's size, how far off centre it is hit, and whether it stands or
    /// drives towards the bike.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Hatchback, 0f, false)]
    [InlineData(VehicleKind.Saloon, 0.6f, false)]
    [InlineData(VehicleKind.Suv, -0.8f, false)]
    [InlineData(VehicleKind.Van, 0f, false)]
    [InlineData(VehicleKind.Truck, 0.3f, false)]
    [InlineData(VehicleKind.Bus, 0f, false)]
    [InlineData(VehicleKind.Saloon, 0f, true)]
    [InlineData(VehicleKind.Bus, 1.2f, true)]
    public void The_rider_is_thrown_clear_while_bike_traffic_and_the_death_wait_stay_as_they_were(VehicleKind kind, float dx, bool oncoming)
    {
        using var ride = Clear();
        var car = Vehicle(ride, kind, dx, 60f, oncoming, drives: oncoming);
        // This second vehicle stands one lane over and 15 units beyond the first, in the space a
        // rider thrown off to the side may fly through.
        var other = Vehicle(ride, VehicleKind.Saloon, RoadTemplates.LaneWidth, 75f);
        Assert.True(ride.Host.StepUntil(() => ride.Crash.dead_call, 600), "no crash");
        var effects = Effects(ride);
        Assert.True(effects.Started);
        Assert.True(effects.Throwing);

        // Places and boxes are taken once, in the crash frame. The loop can keep using the same
        // boxes because neither vehicle may move during the wait, which the equalities after it
        // confirm.
        var bikeAt = ride.Bike.Transform.Position;
        var carAt = car.Transform.Position;
        var otherAt = other.Transform.Position;
        var boxes = new[] { car.Component<BoxCollider>().WorldBounds, other.Component<BoxCollider>().WorldBounds };
        float farthest = 0f, lowestEnd = float.NaN;
        int frames = 0;
        // The cap of 400 frames, about 6.7 seconds, ends the loop even if the results never show.
        while (!ride.Gm.finishMenu.Present().ActiveSelf && frames < 400)
        {
            ride.Step();
            frames++;
            var c = RiderCentre(ride);
            // The margin of 0.1 forgives a centre that only grazes the surface of a box.
            foreach (var b in boxes) Assert.False(Inside(b, c, 0.1f), $"the rider's centre went into a vehicle at frame {frames}: {c}");
            Assert.True(MathF.Abs(c.X) < Scenery.RailX, $"the rider passed the rails: {c}");
            // Heights are set to zero on both ends, so only distance over the ground counts and a
            // high but short throw does not pass.
            farthest = MathF.Max(farthest, Vector3.Distance(new Vector3(c.X, 0f, c.Z), new Vector3(bikeAt.X, 0f, bikeAt.Z)));
            // Overwritten each frame, so the last value is the rider's height when the results
            // show. It starts as NaN, which fails the range check if the loop never ran.
            lowestEnd = Lowest(Rider(ride).Component<MeshRenderer>());
        }
        // The results come exactly the death wait after the crash.
        Assert.InRange(frames / 60f, ride.Crash.respawnTime - 1f / 60f, ride.Crash.respawnTime + 1f / 60f);
        Assert.Equal(bikeAt, ride.Bike.Transform.Position);
        Assert.Equal(carAt, car.Transform.Position);
        Assert.Equal(otherAt, other.Transform.Position);
        Assert.True(farthest > 8f, $"the rider got only {farthest:0.0} units from the bike");
        // At rest, lying on the road: neither floating nor sunk.
        Assert.InRange(lowestEnd, -0.05f, 0.2f);
        // Both times are in seconds, with the fall's time counted from the start of the throw.
        Assert.True(effects.Fall.RestTime < ride.Crash.respawnTime, "the rider still slides when the results come");
    }

    [Fact]
    public void Sparks_fly_from_the_contact_and_are_all_gone_when_the_results_show()
    {
        using var ride = Clear();
        var car = Vehicle(ride, VehicleKind.Saloon, 0f, 60f);
        Assert.True(ride.Host.StepUntil(() => ride.Crash.dead_call, 600));
        // One frame is stepped so the impact and its particles can be read while the sparks are
        // still within 1.5 units of the contact.
        ride.Step();
        var effects = Effects(ride);
        Assert.True(effects.HasImpact);
        var bikeBox = ride.Bike.Component<BoxCollider>().WorldBounds;
        var carBox = car.Component<BoxCollider>().WorldBounds;
        // The impact lies between the bike's front and the car's back.
        var hit = effects.ImpactPoint;
        // The bike rides towards growing Z, so its front is Max.Z and the back of the standing car
        // is Min.Z. One unit of slack is allowed at either end.
        Assert.InRange(hit.Z, bikeBox.Max.Z - 1f, carBox.Min.Z + 1f);
        Assert.InRange(hit.Y, 0.2f, MathF.Min(bikeBox.Max.Y, carBox.Max.Y) + 0.01f);

        var sparks = Named(ride, "Spark").Where(s => s.ActiveSelf).ToList();
        Assert.NotEmpty(sparks);
        Assert.All(sparks, s => Assert.True(Vector3.Distance(s.Transform.Position, hit) < 1.5f, "a spark started away from the contact"));
        Assert.NotEmpty(Named(ride, "Flash"));
        // The bits are held by reference, because their final heights are read after the results
        // show, when sparks and flash must be gone.
        var bits = Named(ride, "GlassBit").Concat(Named(ride, "MetalBit")).Concat(Named(ride, "PlasticBit")).ToList();
        Assert.NotEmpty(bits);

        ride.Seconds(0.4f);
        // The sparks are looked up again after 0.4 seconds; one beyond 2 units proves that they
        // fly, as all active ones began within 1.5.
        Assert.Contains(Named(ride, "Spark"), s => Vector3.Distance(s.Transform.Position, hit) > 2f);

        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        // The effect's own counter and the objects in the scene are checked separately, so neither
        // can hide a leftover in the other.
        Assert.Equal(0, effects.LiveSparks);
        Assert.Empty(Named(ride, "Spark"));
        Assert.Empty(Named(ride, "Flash"));
        // The bits have settled on the road.
        Assert.All(bits, b => Assert.InRange(b.Transform.Position.Y, 0f, 0.1f));
    }

    /// <summary>
    /// Bits keep the same proportion to sparks at each level: 16 to 60, 24 to 90 and 32 to 120 are
    /// all 4 to 15.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Low, 60, 16)]
    [InlineData(GraphicsQuality.Medium, 90, 24)]
    [InlineData(GraphicsQuality.High, 120, 32)]
    public void The_finer_levels_throw_more_sparks_and_bits(GraphicsQuality level, int sparks, int bits)
    {
        using var ride = Clear();
        // The level is set after the race has loaded, so the effects must take account of a choice
        // made as late as this.
        ride.Rt.App.QualityChoice = level;
        Vehicle(ride, VehicleKind.Saloon, 0f, 60f);
        Assert.True(ride.Host.StepUntil(() => ride.Crash.dead_call, 600));
        ride.Step();
        // The counts are exact, so they are taken one frame after the crash, before sparks have
        // had time to burn out. The three kinds of bit are summed, which leaves their mix free.
        Assert.Equal(sparks, Named(ride, "Spark").Count);
        Assert.Equal(bits, Named(ride, "GlassBit").Count + Named(ride, "MetalBit").Count + Named(ride, "PlasticBit").Count);
        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        Assert.Empty(Named(ride, "Spark"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_of_the_crash_outlives_the_race_scene(bool retry)
    {
        using var ride = Clear();
        Vehicle(ride, VehicleKind.Van, 0f, 60f);
        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 800));
        // Proves that the effects object exists at the results; without this the empty lists below
        // would also pass if it had never been made.
        Assert.Single(Named(ride, "CrashEffects"));
        if (retry) ride.Gm.Retry();
        else ride.Gm.Exit_Yes();
        // Leaving waits for the active scene to change from index 2. A retry ends in that same
        // scene, so its condition is true at once and the five steps below give the reload its
        // time.
        Assert.True(ride.Host.StepUntil(() => ride.Rt.Scenes.ActiveIndex != 2 || retry, 600), "the home screen never came");
        ride.Step(5);
        Assert.Empty(Named(ride, "CrashEffects"));
        foreach (var name in new[] { "Spark", "Flash", "GlassBit", "MetalBit", "PlasticBit" }) Assert.Empty(Named(ride, name));
    }

    [Fact]
    public void The_camera_backs_off_and_rises_smoothly_during_the_wait_and_not_before()
    {
        using var ride = Clear();
        var cam = ride.Bike.GetComponentInChildren<CrashCamera>();
        Assert.NotNull(cam);
        var rest = cam.Transform.LocalPosition;
        Vehicle(ride, VehicleKind.Saloon, 0f, 60f);
        ride.Host.StepUntil(() => ride.Crash.dead_call, 600);
        // The pull must not have begun by the frame of the crash, so the camera is still exactly
        // at its rest place.
        Assert.Equal(rest, cam.Transform.LocalPosition);

        var bike = ride.Bike.Transform.Position;
        var shake = cam.Transform.Parent;
        // The bike's place is a constant here, and cancels in the differences taken below.
        Vector3 Relative() => cam.Transform.Position - shake.Present().Position - bike;   // leaves the shake's jolts out
        var before = Relative();
        float lastY = before.Y, lastZ = before.Z, biggestStep = 0f;
        // 170 frames are about 2.8 seconds at 60 frames a second.
        for (int f = 0; f < 170; f++)
        {
            ride.Step();
            var now = Relative();
            Assert.True(now.Y >= lastY - 1e-4f && now.Z <= lastZ + 1e-4f, "the camera went back on its pull");
            // Both points share the current X, so sideways movement drops out and only the rise
            // and the retreat are measured.
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(now, new Vector3(now.X, lastY, lastZ)));
            lastY = now.Y; lastZ = now.Z;
        }
        // A rise of 2.5 with a retreat of 3.5 makes a pull of about 4.3 units, so the 0.4 allowed
        // for one frame is less than a tenth of it.
        Assert.True(lastY - before.Y > 2.5f, $"rose only {lastY - before.Y:0.0}");
        Assert.True(before.Z - lastZ > 3.5f, $"backed off only {before.Z - lastZ:0.0}");
        // Smooth: no frame jumps by more than a small part of the whole pull.
        Assert.True(biggestStep < 0.4f, $"a frame jumped {biggestStep:0.00} units");
    }

    [Fact]
    public void A_pause_in_the_death_wait_holds_the_rider_and_the_sparks()
    {
        using var ride = Clear();
        Vehicle(ride, VehicleKind.Saloon, 0f, 60f);
        ride.Host.StepUntil(() => ride.Crash.dead_call, 600);
        ride.Seconds(0.2f);
        ride.Gm.Pause();
        var rider = Rider(ride).Position;
        // Positions are copied as values before the wait. The later comparison goes element by
        // element, so a spark that vanished during the pause fails it as well as one that moved.
        var sparks = Named(ride, "Spark").Select(s => s.Transform.Position).ToList();
        ride.Seconds(2f);
        Assert.Equal(rider, Rider(ride).Position);
        Assert.Equal(sparks, Named(ride, "Spark").Select(s => s.Transform.Position).ToList());
        ride.Gm.Resume();
        ride.Seconds(0.2f);
        // Movement after resuming shows that the rider was held by the pause and had not simply
        // come to rest.
        Assert.NotEqual(rider, Rider(ride).Position);
    }

    [Fact]
    public void A_countdown_death_tumbles_the_rider_without_an_impact()
    {
        using var ride = Clear(mode: 4);
        // Dead is called directly with no collision, so there is no contact for a flash or broken
        // plastic to come from, yet the rider must still fall.
        ride.Crash.Dead();
        ride.Step();
        var effects = Effects(ride);
        Assert.True(effects.Started);
        Assert.False(effects.HasImpact);
        Assert.Empty(Named(ride, "Flash"));
        Assert.Empty(Named(ride, "PlasticBit"));
        var start = RiderCentre(ride);
        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 400));
        Assert.True(Vector3.Distance(start, RiderCentre(ride)) > 2f);
        Assert.Equal(0, effects.LiveSparks);
        Assert.Equal(0, ride.Rt.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_bike_that_is_not_the_players_is_not_animated()
    {
        using var ride = Clear();
        ride.Bike.is_Player_Bike = false;
        var rider = Rider(ride);
        // The local position is used so that any movement of the bike itself does not count as
        // movement of the rider.
        var local = rider.LocalPosition;
        ride.Crash.Dead();
        ride.Seconds(1f);
        Assert.False(Effects(ride).Throwing);
        Assert.Equal(local, rider.LocalPosition);
        // No chassis tips over, so no sparks fly from it either.
        Assert.Equal(0, Effects(ride).LiveSparks);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_fall_follows_its_plan_at_any_frame_rate(float frameTime)
    {
        using var ride = Clear(frameTime: frameTime);
        Vehicle(ride, VehicleKind.Saloon, 0f, 60f);
        // The limit counts steps, not seconds: at 144 frames a second 5000 steps are about 35
        // seconds, while the 600 used elsewhere would be only about 4.
        ride.Host.StepUntil(() => ride.Crash.dead_call, 5000);
        var fall = Effects(ride).Fall;
        // Half way through the flight and at rest the rider is where the plan puts it, whatever the frame time.
        float t = 0f;
        // The loop can pass the half-way time by up to a frame, so the plan is asked for the time
        // actually reached. Ground position is compared to two decimals; height is not compared.
        while (t < fall.LandTime * 0.5f) { ride.Step(); t += frameTime; }
        var mid = RiderCentre(ride);
        var planned = fall.PositionAt(t);
        Assert.Equal(planned.X, mid.X, 2);
        Assert.Equal(planned.Z, mid.Z, 2);
        ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 5000);
        var rest = RiderCentre(ride);
        planned = fall.PositionAt(fall.RestTime);
        Assert.Equal(planned.X, rest.X, 2);
        Assert.Equal(planned.Z, rest.Z, 2);
    }

    [Theory]
    [InlineData(0f, 12f, 1.2f)]
    [InlineData(8f, 20f, 1.4f)]
    [InlineData(0f, 6f, 3f)]
    public void A_planned_fall_is_continuous_and_ends_at_rest_on_its_ground(float up, float forward, float startHeight)
    {
        // Plan takes the forward speed before the upward one, the reverse of this test's
        // parameters. The last argument is the height at which the centre comes to rest.
        var fall = RiderThrow.Plan(new Vector3(1f, startHeight, 5f), new Vector3(0.3f, 0f, 1f), forward, up, 0.3f);
        var last = fall.PositionAt(0f);
        // Its limit comes from energy: the squared launch speed plus twice gravity times the start
        // height gives the squared speed at the ground, the fastest point of the fall.
        float biggest = 0f;
        for (float t = 0.002f; t < fall.RestTime + 0.5f; t += 0.002f)
        {
            var p = fall.PositionAt(t);
            biggest = MathF.Max(biggest, Vector3.Distance(p, last));
            Assert.True(p.Y >= 0.3f - 1e-3f, $"below its ground at {t:0.000}");
            last = p;
        }
        // At most the launch speed times the step: no jump at the landing, the bounce or the slide.
        Assert.True(biggest < 0.002f * MathF.Sqrt(up * up + forward * forward + 2f * RiderThrow.Gravity * startHeight) + 1e-3f);
        // Times beyond RestTime must give the resting place unchanged, so callers may go on asking
        // after the fall has ended.
        Assert.Equal(fall.PositionAt(fall.RestTime), fall.PositionAt(fall.RestTime + 5f));
        Assert.Equal(0.3f, fall.PositionAt(fall.RestTime).Y, 4);
        // Lying face down at rest: the rider's up axis lies flat.
        var up0 = Vector3.Transform(Vector3.UnitY, fall.TurnAt(fall.RestTime));
        Assert.Equal(0f, up0.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1.5f, true)]       // a low car ahead: over it
    [InlineData(0f, 3.6f, false)]      // a bus: off to a side
    [InlineData(-10.5f, 3.6f, false)]  // a bus by the left rail: off to the right, inside the rails
    [InlineData(10.5f, 1.5f, true)]
    public void A_chosen_throw_clears_the_vehicle_and_stays_inside_the_rails(float x, float height, bool over)
    {
        var start = new Vector3(x, 1.3f, 0f);
        // The box stands on the road and spans z 1.5 to 6.5. With height 1.5 its top is just above
        // the start height of 1.3, with 3.6 far above it.
        var ahead = new Bounds(new Vector3(x, height / 2f, 4f), new Vector3(2.4f, height, 5f));
        // A second vehicle a lane to the side, further on.
        var beside = new Bounds(new Vector3(x > 0f ? x - 6f : x + 6f, 0.8f, 14f), new Vector3(2.2f, 1.6f, 4.6f));
        var boxes = new[] { ahead, beside };
        // The preferred side points away from the right rail for a start at 10.5, and to the right
        // for the other rows, which at -10.5 also leads towards the middle.
        int side = x > 0f ? -1 : 1;
        var fall = RiderThrow.Choose(start, 18f, side, 0.3f, boxes, 0.55f, Scenery.RailX, 1, 40f, 20f);
        // The check uses the same boxes, clearance and rail distance as Choose was given, so zero
        // means the chosen path meets its own conditions.
        Assert.Equal(0, fall.Blocked(boxes, 0.55f, Scenery.RailX, 400));
        // A sideways part below 0.3 counts as flying over the vehicle, anything larger as going
        // off to a side.
        Assert.Equal(over, MathF.Abs(fall.Direction.X) < 0.3f);
        Assert.True(fall.Distance > 8f);
    }

    [Fact]
    public void A_contact_point_reported_early_is_moved_between_the_boxes()
    {
        // In height the boxes span -0.2 to 0.9 and 0.05 to 1.55. They share 0.05 to 0.9, whose
        // middle is the 0.475 expected below.
        var bike = new Bounds(new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 1.1f, 3f));
        var car = new Bounds(new Vector3(0f, 0.8f, 4f), new Vector3(2f, 1.5f, 4.5f));
        // The boxes just touch at z 1.5 .. 1.75; a point reported far off is replaced by the gap's middle.
        var far = CrashEffects.EstimateContact(new Vector3(0f, 0.5f, -9f), bike, car);
        Assert.Equal(new Vector3(0f, 0.475f, 1.625f), far);
        // This point already lies within the shared width and height and in the gap between 1.5
        // and 1.75, so it comes back unchanged.
        var near = CrashEffects.EstimateContact(new Vector3(0.2f, 0.6f, 1.6f), bike, car);
        Assert.Equal(new Vector3(0.2f, 0.6f, 1.6f), near);
        var broken = CrashEffects.EstimateContact(new Vector3(float.NaN, 0f, 0f), bike, car);
        Assert.True(float.IsFinite(broken.X));
    }
}
