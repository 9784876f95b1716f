using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>The traffic the race scene is built with, already on the road ahead when the ride begins.</summary>
public class OpeningTrafficTests
{
    static int LaneOf(VehicleSpawner spawner, TrafficCar car) =>
        Array.FindIndex(spawner.Lines, l => l.Position.X == car.Transform.Position.X);

    static float HalfLength(TrafficCar car) =>
        car.GameObject.GetComponents<BoxCollider>().First(c => !c.IsTrigger).Size.Z / 2f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_road_ahead_holds_spawner_vehicles_on_the_lanes_turned_as_the_mode_turns_them(int mode)
    {
        using var ride = new Ride(mode: mode);
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        float start = GameManager.BikeStart.Z;
        var cars = ride.Opening;
        Assert.InRange(cars.Count, mode == 2 ? 3 : 5, 12);

        var kinds = TrafficTemplates.Kinds.Select(k => k.ToString()).ToHashSet();
        var byLane = new List<TrafficCar>[spawner.Present().Lines.Length];
        foreach (var car in cars)
        {
            Assert.Equal("Traffic Car", car.GameObject.Tag);
            Assert.Contains(car.Name, kinds);
            int lane = LaneOf(spawner, car);
            Assert.True(lane >= 0, $"{car.Name} at x {car.Transform.Position.X} is off the lane anchors");
            Assert.Equal(OpeningTraffic.Oncoming(Modes.Standard, mode, lane), car.Transform.Forward.Z < 0f);
            Assert.Equal(spawner.Lines[lane].Position.Y, car.Transform.Position.Y);
            // Removed like any other vehicle, and placed inside the reach of that clean-up.
            var cleanUp = car.GetComponent<DestroyByDistance>();
            Assert.Equal(TrafficTemplates.RemoveDistance, cleanUp.Present().distanceToDestroy);
            float dz = car.Transform.Position.Z - start;
            Assert.InRange(dz, OpeningTraffic.NearestAhead, OpeningTraffic.OncomingFarthest);
            Assert.True(Vector3.Distance(car.Transform.Position, GameManager.BikeStart) < cleanUp.distanceToDestroy);
            (byLane[lane] ??= new()).Add(car);
        }
        // Several kinds, and room between the vehicles of a lane.
        Assert.True(cars.Select(c => c.Name).Distinct().Count() >= 3, string.Join(", ", cars.Select(c => c.Name)));
        foreach (var lane in byLane.Where(l => l != null))
        {
            var row = lane.OrderBy(c => c.Transform.Position.Z).ToList();
            for (int i = 1; i < row.Count; i++)
            {
                float air = (row[i].Transform.Position.Z - HalfLength(row[i])) - (row[i - 1].Transform.Position.Z + HalfLength(row[i - 1]));
                Assert.True(air >= OpeningTraffic.LaneClearance - 1e-3f, $"{row[i - 1].Name} and {row[i].Name} {air:0.0} apart");
            }
        }
    }

    [Fact]
    public void Mode_5_starts_on_an_empty_road()
    {
        using var ride = new Ride(mode: 5);
        Assert.Empty(ride.Opening);
        ride.UntilGate();
        Assert.Empty(ride.Rt.FindObjectsOfType<TrafficCar>());
    }

    [Fact]
    public void The_layout_comes_from_the_seeded_random_source()
    {
        static List<(string, float, float)> Layout(int seed)
        {
            using var ride = new Ride(mode: 1, randomSeed: seed);
            return ride.Opening.Select(c => (c.Name, c.Transform.Position.X, c.Transform.Position.Z)).ToList();
        }
        Assert.Equal(Layout(3), Layout(3));
        Assert.NotEqual(Layout(3), Layout(4));
    }

    [Fact]
    public void Outer_lane_vehicles_roll_their_lane_change_permission_and_the_inner_ones_get_none()
    {
        int canRight = 0, cannotRight = 0, canLeft = 0, cannotLeft = 0;
        for (int seed = 0; seed < 12; seed++)
        {
            using var ride = new Ride(mode: 0, randomSeed: 100 + seed);
            ride.Step();
            var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
            foreach (var car in ride.Opening)
            {
                int lane = LaneOf(spawner.Present(), car);
                if (lane == 0) { Assert.False(car.canLeft); if (car.canRight) canRight++; else cannotRight++; }
                else if (lane == 3) { Assert.False(car.canRight); if (car.canLeft) canLeft++; else cannotLeft++; }
                else Assert.False(car.canLeft || car.canRight);
            }
        }
        Assert.True(canRight > 0 && cannotRight > 0 && canLeft > 0 && cannotLeft > 0, $"{canRight}/{cannotRight} {canLeft}/{cannotLeft}");
    }

    /// <summary>
    /// Nothing reaches the bike while it waits for its engine: every vehicle stays wholly ahead of it
    /// until the gate opens, in every mode, for each engine (the start clips differ in length) and at
    /// several frame rates. The two figures the layout rests on are checked on the way: no vehicle goes
    /// faster than <see cref="OpeningTraffic.TopSpeed"/>, and the gate opens within
    /// <see cref="OpeningTraffic.StandingSeconds"/>.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void No_vehicle_can_reach_the_standing_bike_before_the_gate_opens(int mode)
    {
        int[] bikes = { 0, 15, 31 };
        int[] rates = { 60, 30, 144 };
        float standing = OpeningTraffic.StandingSeconds();
        for (int seed = 0; seed < 9; seed++)
        {
            int bike = bikes[seed % 3], fps = rates[seed / 3];
            using var ride = new Ride(bike: bike, mode: mode, frameTime: 1f / fps, randomSeed: 500 + seed);
            float top = OpeningTraffic.TopSpeed(ride.Rt);
            double waited = 0;
            float closest = float.MaxValue;
            while (!ride.Bike.GameStart)
            {
                ride.Step();
                waited += ride.Host.FrameTime;
                Assert.True(waited <= standing, $"bike {bike}: the gate had not opened after {waited:0.00} s");
                float front = ride.Bike.Component<BoxCollider>().WorldBounds.Max.Z;
                foreach (var car in ride.Rt.FindObjectsOfType<TrafficCar>())
                {
                    float back = car.GameObject.GetComponents<BoxCollider>().First(c => !c.IsTrigger).WorldBounds.Min.Z;
                    if (car.Transform.Forward.Z < 0f) closest = MathF.Min(closest, back - front);
                    Assert.True(back > front, $"mode {mode}, bike {bike}, {fps} fps, seed {seed}: {car.Name} reached the bike {waited:0.00} s into the wait");
                    Assert.True(MathF.Abs(car.Component<Rigidbody>().Velocity.Z) <= top + 0.5f, $"{car.Name} at {car.Component<Rigidbody>().Velocity.Z:0.0}");
                }
            }
            Assert.False(ride.Crash.dead_call);
            Assert.Equal(0, ride.Gm.total_overtake);
            // Oncoming ones are still a fair way off as the ride begins, not just short of the bike.
            if (mode is 1 or 2) Assert.True(closest > 20f, $"an oncoming vehicle {closest:0} ahead as the gate opened");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_opening_vehicle_is_removed_once_the_bike_has_left_it_behind(int mode)
    {
        // The slowest bike, riding through everything on a bike without colliders.
        using var ride = new Ride(bike: 0, mode: mode);
        Assert.NotEmpty(ride.Opening);
        ride.UntilGate();
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        ride.Seconds(40f);
        foreach (var car in ride.Opening)
            Assert.True(car.GameObject.IsDestroyed, $"{car.Name} at {car.Transform.Position} is still there, the bike at {ride.Bike.Transform.Position}");
    }
}

public class OpeningTrafficSlowBikeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The slowest bike, ridden straight on without input through everything (no colliders), has
    /// traffic ahead all through the first seconds of a ride, and near enough to be seen, not specks
    /// in the fog: the opening vehicles do not drive off while it waits for its engine. (Driving off
    /// as the scene loaded, the nearest was 150-235 ahead at the farthest in mode 0.)
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_slowest_bike_has_traffic_near_ahead_through_the_first_seconds(int mode)
    {
        const float Ahead = 250f, Near = 150f, After = 6f;
        for (int seed = 0; seed < 5; seed++)
        {
            using var ride = new Ride(bike: 0, mode: mode, randomSeed: 700 + seed);
            ride.Step();
            foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
            double afterGate = 0, riding = 0;
            int fewest = int.MaxValue;
            float farthestNearest = 0f;
            double worstAt = 0;
            while (afterGate < After)
            {
                ride.Step();
                riding += ride.Host.FrameTime;
                if (ride.Bike.GameStart) afterGate += ride.Host.FrameTime;
                float z = ride.Bike.Transform.Position.Z;
                int ahead = 0;
                float nearest = float.MaxValue;
                foreach (var car in ride.Rt.FindObjectsOfType<TrafficCar>())
                {
                    float dz = car.Transform.Position.Z - z;
                    if (dz <= 0f) continue;
                    if (dz < Ahead) ahead++;
                    nearest = MathF.Min(nearest, dz);
                }
                fewest = Math.Min(fewest, ahead);
                if (nearest > farthestNearest) { farthestNearest = nearest; worstAt = riding; }
            }
            output.WriteLine($"mode {mode}, seed {seed}: fewest within {Ahead} {fewest}, nearest {farthestNearest:0} ahead at the farthest ({worstAt:0.00} s)");
            Assert.True(fewest > 0, $"mode {mode}, seed {seed}: nothing within {Ahead} ahead");
            Assert.True(farthestNearest < Near, $"mode {mode}, seed {seed}: the nearest vehicle was {farthestNearest:0} ahead {worstAt:0.00} s into the ride");
        }
    }
}
