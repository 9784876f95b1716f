using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Traffic;

public class LaneChangeTests
{
    /// <summary>What one vehicle did while the bike rode up to it and past.</summary>
    sealed class Track
    {
        public TrafficCar Car;
        public LaneChangeStarter Starter;
        public TurnSignals Signals;
        public float StartX, LastX;
        public bool Permitted, Started, SlideBegan, Done;
        public float GapAtStart = float.NaN, ClosingAtStart;
        public int LitTowards, LitAway, DarkWhileSignalling, LitAfterDone;
        public bool LitBeforeSlide;
    }

    /// <summary>
    /// A race with the spawner stopped and the bike a ghost (no collider, so nothing it passes is
    /// pushed and it never crashes), riding straight with no input; a row of same-speed vehicles
    /// stands on <paramref name="lane"/> ahead, 38 units apart: beyond each other's 30-unit ray, so none
    /// slows for another, and the farthest inside the vehicles' 400-unit clean-up until the bike comes up.
    /// </summary>
    static List<Track> RideUpTo(int lane, bool oncoming, int fps, int count = 8, float seconds = 22f)
    {
        using var ride = new Ride(mode: oncoming ? 2 : 0, frameTime: 1f / fps);
        ride.UntilGate();
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        spawner.isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        ride.Step();

        float x = spawner.Lines[lane].Position.X;
        float z0 = ride.Bike.Transform.Position.Z + 100f;
        var template = ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon));
        var rotation = oncoming ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        var tracks = new List<Track>();
        for (int i = 0; i < count; i++)
        {
            var go = ride.Rt.Instantiate(template, new Vector3(x, 0f, z0 + 38f * i), rotation);
            var car = go.GetComponent<TrafficCar>();
            car.minForce = car.maxForce = 60f;
            tracks.Add(new Track { Car = car, Starter = go.GetComponent<LaneChangeStarter>(), Signals = go.GetComponent<TurnSignals>(), StartX = x });
        }

        var bikeBody = ride.Bike.GetComponent<Rigidbody>();
        for (float t = 0f; t < seconds; t += ride.Host.FrameTime)
        {
            ride.Step();
            foreach (var k in tracks)
            {
                if (k.Car.GameObject.IsDestroyed) continue;
                k.LastX = k.Car.Transform.Position.X;
                k.Permitted = k.Car.canLeft || k.Car.canRight;
                if (k.Starter.Started && !k.Started)
                {
                    k.Started = true;
                    k.GapAtStart = k.Car.Transform.Position.Z - ride.Bike.Transform.Position.Z;
                    k.ClosingAtStart = bikeBody.Velocity.Z - k.Car.GetComponent<Rigidbody>().Velocity.Z;
                }
                bool sliding = k.Car.moveLeft || k.Car.moveRight;
                k.SlideBegan |= sliding;
                bool done = sliding && k.Car.SlideDone;
                // Which of the model's lamps face the way the vehicle moves: a turned vehicle has them swapped.
                bool towardsPlusX = k.Car.canRight;
                var towards = towardsPlusX != oncoming ? k.Signals.right : k.Signals.left;
                var away = towardsPlusX != oncoming ? k.Signals.left : k.Signals.right;
                if (k.Started && !done)
                {
                    if (towards.Enabled) { k.LitTowards++; if (!sliding) k.LitBeforeSlide = true; }
                    else k.DarkWhileSignalling++;
                }
                if (away.Enabled) k.LitAway++;
                if (k.Done && (towards.Enabled || away.Enabled)) k.LitAfterDone++;
                k.Done |= done;
            }
        }
        return tracks;
    }

    [Theory]
    [InlineData(0, false, 60)]
    [InlineData(1, false, 60)]
    [InlineData(2, false, 60)]
    [InlineData(3, false, 60)]
    [InlineData(0, true, 60)]
    [InlineData(1, true, 60)]
    [InlineData(3, true, 60)]
    [InlineData(0, false, 30)]
    [InlineData(3, true, 144)]
    public void Only_outer_lane_vehicles_with_their_permission_change_lane_and_they_end_on_lane_2(int lane, bool oncoming, int fps)
    {
        var tracks = RideUpTo(lane, oncoming, fps);
        float step = TrafficTemplates.SideMoveAmount / fps;
        bool outer = lane == 0 || lane == 3;
        if (outer)
        {
            // The roll is a coin toss per vehicle: with this seed the row holds both outcomes.
            Assert.Contains(tracks, k => k.Permitted);
            Assert.Contains(tracks, k => !k.Permitted);
        }
        foreach (var k in tracks)
        {
            if (!outer) Assert.False(k.Permitted);
            if (!k.Permitted)
            {
                Assert.False(k.Started);
                Assert.False(k.Car.moveLeft || k.Car.moveRight);
                Assert.Equal(k.StartX, k.LastX);
                Assert.Equal(0, k.LitTowards + k.LitAway);
                continue;
            }
            Assert.True(k.Started, "a permitted vehicle the bike rode up to started its change");
            Assert.True(k.SlideBegan && k.Done, "the slide ran to its bound");
            // Started where the rider has to deal with it: ahead, and about to be reached.
            Assert.InRange(k.GapAtStart, 0f, k.ClosingAtStart * TrafficTemplates.ChangeLeadTime + 1f);
            Assert.Equal(lane == 0, k.Car.moveRight);
            Assert.Equal(lane == 3, k.Car.moveLeft);
            // Right: sideMoveAmount past the start; left: down to sideMoveAmount minus the start. Both are lane 2.
            float bound = lane == 0 ? k.StartX + TrafficTemplates.SideMoveAmount : TrafficTemplates.SideMoveAmount - k.StartX;
            Assert.Equal(RoadTemplates.LaneX(2), bound, 4);
            Assert.InRange(MathF.Abs(k.LastX - bound), 0f, step + 1e-3f);
            // The lamps on the side it moves to blink before it moves and while it moves; the others stay dark.
            Assert.True(k.LitBeforeSlide, "the indicator shows before the slide");
            Assert.True(k.LitTowards > 0 && k.DarkWhileSignalling > 0, "it blinks");
            Assert.Equal(0, k.LitAway);
            Assert.Equal(0, k.LitAfterDone);
        }
    }

    [Fact]
    public void Every_vehicle_is_removed_once_the_bike_has_left_it_behind()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        var early = new HashSet<TrafficCar>();
        for (int i = 0; i < 60 * 30; i++)
        {
            ride.Step();
            foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) early.Add(c);
        }
        Assert.True(early.Count > 20, $"only {early.Count} vehicles in 30 s");
        ride.Seconds(20f);
        Assert.All(early, c => Assert.True(c.GameObject.IsDestroyed, $"{c.Name} at {c.Transform.Position} is still there"));
        Assert.False(ride.Crash.dead_call);
    }
}
