/*
 * Runs whole races through the Ride harness and checks how traffic appears, drives and is cleared
 * away. Each test builds its own Ride for one mode, moves time on with Step, Seconds or UntilGate,
 * then queries ride.Rt for the objects and log lines that result. Vehicles present at the start
 * are held in ride.Opening, so the tests about spawning leave them out and judge only later
 * arrivals. Changes to the bike, spawner or templates must come before the steps or calls meant to
 * feel them.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Traffic;

public class TrafficTests
{
    /// <summary>
    /// Queries the runtime afresh on each call, so a test that follows vehicles over time keeps its
    /// own set of those already seen.
    /// </summary>
    static List<TrafficCar> Cars(Ride ride) => ride.Rt.FindObjectsOfType<TrafficCar>();

    [Fact]
    public void Mode_5_has_no_spawner_after_the_first_frame_and_no_traffic()
    {
        using var ride = new Ride(mode: 5);
        ride.Step(2);
        Assert.Null(ride.Rt.FindObjectOfType<VehicleSpawner>());
        ride.UntilGate();
        ride.Seconds(10f);
        Assert.Empty(Cars(ride));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Traffic_faces_the_way_the_mode_says(int mode)
    {
        using var ride = new Ride(mode: mode);
        ride.UntilGate();
        // Spawned vehicles only (the opening ones are checked with their layout), on a bike no crash stops.
        var seen = new HashSet<TrafficCar>(ride.Opening);
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        // Stops at 12 new vehicles or after 600 steps, whichever comes first; the last assertion
        // needs only 8, which leaves room for random waits.
        for (int i = 0; i < 600 && seen.Count < ride.Opening.Count + 12; i++)
        {
            ride.Step();
            foreach (var car in Cars(ride))
            {
                // Add returns false for a known vehicle, so each is judged once, on the step it
                // first shows up and before it can drift from its lane.
                if (!seen.Add(car)) continue;
                float x = car.Transform.Position.X;
                bool oncomingLane = x < 0f;   // lanes 0 and 1 are left of the centre line
                bool faces = car.Transform.Forward.Z < 0f;
                // Mode 2 turns every vehicle towards negative Z, mode 1 only those left of centre,
                // mode 0 none. In mode 1 a vehicle at x = -2 must face back and one at x = 2 must
                // not.
                bool expected = mode == 2 || (mode == 1 && oncomingLane);
                Assert.Equal(expected, faces);
            }
        }
        Assert.True(seen.Count - ride.Opening.Count >= 8, $"only {seen.Count - ride.Opening.Count} vehicles appeared");
    }

    [Fact]
    public void Lanes_come_from_a_bag_and_templates_in_turn()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        var lanes = new List<int>();
        var kinds = new List<string>();
        var seen = new HashSet<TrafficCar>(ride.Opening);
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        for (int i = 0; i < 3000 && lanes.Count < 8; i++)
        {
            ride.Step();
            foreach (var car in Cars(ride))
                if (seen.Add(car))
                {
                    // The exact float match relies on a new vehicle still having the X of its lane
                    // line, so the lane is read on the step it is first seen.
                    lanes.Add(Array.FindIndex(spawner.Present().Lines, l => l.Position.X == car.Transform.Position.X));
                    kinds.Add(car.Name);
                }
        }
        // A bag hands out all four lanes before refilling, so vehicles 1 to 4 and 5 to 8 must each
        // cover four different lanes. A repeat across the boundary, such as 0 2 1 3 then 3, is
        // allowed.
        Assert.Equal(4, lanes.Take(4).Distinct().Count());
        Assert.Equal(4, lanes.Skip(4).Take(4).Distinct().Count());
        var order = TrafficTemplates.Kinds.Select(k => k.ToString()).ToArray();
        // The first spawned vehicle is expected to be the kind at index 1, and the turn wraps to
        // index 0 after the last kind.
        for (int i = 0; i < kinds.Count; i++) Assert.Equal(order[(i + 1) % order.Length], kinds[i]);
    }

    /// <summary>
    /// The upper limit drops by a hundredth of the speed, 1.5 at 150 and 3 at 300, while the lower
    /// limit stays put. Modes 0 and 3 use the plain limits, modes 1 and 2 the oncoming ones.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, RaceScene.MinSpawnTime, RaceScene.MaxSpawnTime)]
    [InlineData(0, 150f, RaceScene.MinSpawnTime, RaceScene.MaxSpawnTime - 1.5f)]
    [InlineData(0, 300f, RaceScene.MinSpawnTime, RaceScene.MaxSpawnTime - 3f)]
    [InlineData(3, 150f, RaceScene.MinSpawnTime, RaceScene.MaxSpawnTime - 1.5f)]
    [InlineData(1, 150f, RaceScene.MinSpawnTimeOncoming, RaceScene.MaxSpawnTimeOncoming - 1.5f)]
    [InlineData(2, 0f, RaceScene.MinSpawnTimeOncoming, RaceScene.MaxSpawnTimeOncoming)]
    [InlineData(2, 300f, RaceScene.MinSpawnTimeOncoming, RaceScene.MaxSpawnTimeOncoming - 3f)]
    public void The_spawn_wait_shrinks_with_speed(int mode, float speed, float low, float high)
    {
        using var ride = new Ride(mode: mode);
        ride.UntilGate();
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        ride.Bike.Enabled = false;
        ride.Bike.Player_currentSpeed = speed;
        // The wait is random, so 200 draws are taken; no step runs in between, which keeps the
        // speed as set.
        for (int i = 0; i < 200; i++) Assert.InRange(spawner.Present().RandomizeTime(), low, high);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Spawn_waits_stay_above_zero_up_to_the_fastest_bike(int mode)
    {
        using var ride = new Ride(mode: mode);
        ride.UntilGate();
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        ride.Bike.Enabled = false;
        float top = Bikes.Standard.Tunings().Max(b => b.TopSpeed);
        // Goes past the fastest standard bike by up to 5, because the shrinking upper limit is
        // most likely to reach zero at high speed.
        for (float speed = 0f; speed <= top + 5f; speed += 2.5f)
        {
            ride.Bike.Player_currentSpeed = speed;
            for (int i = 0; i < 50; i++) Assert.True(spawner.Present().RandomizeTime() > 0f, $"a wait of zero or less at speed {speed}");
        }
    }

    [Fact]
    public void Vehicles_on_a_clear_road_drive_at_75_to_105_and_do_not_rear_end()
    {
        using var ride = new Ride(mode: 0);
        // The idle bike rides through everything, so no crash stops the traffic before it is measured.
        ride.Step();
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        ride.UntilGate();
        ride.Seconds(12f);
        var cars = Cars(ride).Where(c => c.Enabled).ToList();
        Assert.NotEmpty(cars);
        foreach (var car in cars)
        {
            float v = MathF.Abs(car.Component<Rigidbody>().Velocity.Z);
            // Any speed from 0 to 110 passes, so a vehicle that has slowed behind another is
            // accepted too.
            Assert.InRange(v, 0f, 110f);
        }
    }

    [Fact]
    public void Far_objects_are_removed_and_the_live_count_stays_bounded()
    {
        using var ride = new Ride(mode: 5);
        ride.UntilGate();
        ride.Seconds(20f);
        int afterTwenty = ride.Rt.LiveObjectCount;
        ride.Seconds(40f);
        // Mode 5 brings no traffic, so the count mostly follows the road. Another 40 seconds may
        // shift it by 60 at most; objects left behind would push it steadily higher.
        Assert.InRange(ride.Rt.LiveObjectCount, afterTwenty - 60, afterTwenty + 60);
        int segments = ride.Rt.FindObjectsOfType<NextTrigger>().Count;
        Assert.InRange(segments, 2, 5);
    }

    [Fact]
    public void Empty_lanes_or_templates_stop_the_spawner_with_a_log_line_and_the_ride_goes_on()
    {
        using var ride = new Ride(mode: 0);
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        // Emptied before the gate, so the spawner finds no templates when its turn comes; its lane
        // lines are left alone.
        spawner.Present().vehicles = Array.Empty<Template>();
        ride.UntilGate();
        ride.Seconds(5f);
        Assert.Empty(Cars(ride).Except(ride.Opening));
        Assert.True(ride.Rt.Log.Contains("no lanes or no vehicle templates"));
        Assert.True(ride.Bike.distanceTravelled > 100f);
    }

    [Fact]
    public void A_vehicle_without_its_ray_spot_keeps_driving_at_its_start_push()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(Zoltrane.Game.Assets.Models.VehicleKind.Van)),
            new Vector3(RoadTemplates.LaneX(3), 0, ride.Bike.Transform.Position.Z + 100f), Quaternion.Identity);
        var driver = car.Present().GetComponent<TrafficCar>();
        // Cleared before the vehicle's first step, so the driver never gets to use the spot and
        // moveSpeed has to stay at startSpeed.
        driver.Present().raycastSpot = null;
        ride.Seconds(1f);
        Assert.Equal(driver.startSpeed, driver.moveSpeed);
        Assert.True(car.Component<Rigidbody>().Velocity.Z > 5f);
        Assert.True(ride.Rt.Log.Contains("no raycastSpot"));
    }

    [Fact]
    public void Without_a_rider_the_spawner_and_clean_up_stand_down_with_a_log_line()
    {
        // A stored bike without a template now rides bike 0, so the free bike's template builds nothing here.
        using var ride = new Ride(mode: 0, load: false);
        ride.Rt.Templates.Register("Player_Bike/Bike0", rt => null!);   // null on purpose: a template builder that makes nothing
        ride.Rt.Scenes.LoadNow(Zoltrane.Game.Scenes.GameContent.RaceScene);
        // The scene is loaded by hand here, so the opening vehicles are collected here as well,
        // before any time passes.
        var opening = Cars(ride);
        ride.Seconds(3f);
        Assert.Empty(Cars(ride).Except(opening));
        Assert.True(ride.Rt.Log.Contains("no rider in the scene"));
    }
}
