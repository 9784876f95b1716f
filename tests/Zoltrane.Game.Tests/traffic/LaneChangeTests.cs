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
        public required TrafficCar Car;
        public required LaneChangeStarter Starter;
        public required TurnSignals Signals;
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
        spawner.Present().isActive = false;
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
            var car = go.Present().Component<TrafficCar>();
            car.minForce = car.maxForce = 60f;
            tracks.Add(new Track { Car = car, Starter = go.Component<LaneChangeStarter>(), Signals = go.Component<TurnSignals>(), StartX = x });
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
                    k.ClosingAtStart = bikeBody.Present().Velocity.Z - k.Car.Component<Rigidbody>().Velocity.Z;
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
                    if (towards.Present().Enabled) { k.LitTowards++; if (!sliding) k.LitBeforeSlide = true; }
                    else k.DarkWhileSignalling++;
                }
                if (away.Present().Enabled) k.LitAway++;
                if (k.Done && (towards.Present().Enabled || away.Enabled)) k.LitAfterDone++;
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
            // Signalling started where the rider has to deal with it: ahead, and about to be reached.
            Assert.InRange(k.GapAtStart, 0f, k.ClosingAtStart * TrafficTemplates.ChangeLeadTime + 5f);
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

    /// <summary>What happens to the bike once the vehicle starts to blink.</summary>
    public enum Then
    {
        /// <summary>Nothing: the bike rides up from far behind at its own speed.</summary>
        RidesUp,
        /// <summary>The bike is put 20 units behind the vehicle's rear, still closing in.</summary>
        ClosesIn,
        /// <summary>The bike is put beside the vehicle, on the next lane.</summary>
        Alongside,
        /// <summary>The bike is put 20 units behind, and half a second later 90 units behind: the gap opens again.</summary>
        FallsBack,
    }

    /// <summary>
    /// One vehicle on lane 3 allowed to move left, the ghost bike (no collider) on the centre line riding
    /// at its own speed; whatever <paramref name="then"/> does to the bike once the vehicle blinks, no slide
    /// starts with the bike beside it, closer than 32 units or half a second behind its rear, or less than
    /// 32 past its front, and the vehicle blinks at least its signal time (0.5 s or more), twice a second,
    /// before it moves.
    /// </summary>
    [Theory]
    [InlineData(Then.RidesUp, 60)]
    [InlineData(Then.RidesUp, 30)]
    [InlineData(Then.ClosesIn, 60)]
    [InlineData(Then.Alongside, 60)]
    [InlineData(Then.Alongside, 144)]
    [InlineData(Then.FallsBack, 60)]
    public void A_vehicle_slides_only_with_the_bike_well_clear_and_after_blinking(Then then, int fps)
    {
        using var ride = new Ride(mode: 0, frameTime: 1f / fps);
        ride.UntilGate();
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        spawner.Present().isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
        foreach (var c in ride.Bike.GameObject.GetComponents<Collider>()) c.Enabled = false;
        ride.Seconds(3f);   // up to speed
        var bike = ride.Bike.Transform;

        var template = ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon));
        float laneX = spawner.Lines[3].Position.X;
        var go = ride.Rt.Instantiate(template, new Vector3(laneX, 0f, bike.Position.Z + 250f), Quaternion.Identity);
        var car = go.Present().GetComponent<TrafficCar>();
        var starter = go.GetComponent<LaneChangeStarter>();
        var signals = go.GetComponent<TurnSignals>();
        car.Present().minForce = car.maxForce = 60f;
        ride.Step();
        car.canRight = false;
        car.canLeft = true;
        float halfLength = go.Component<BoxCollider>().Size.Z / 2f;

        var bikeBody = ride.Bike.GetComponent<Rigidbody>();
        void Put(float behindRear, float x) =>
            bike.Position = new Vector3(x, bike.Position.Y, car.Transform.Position.Z - halfLength - behindRear);

        float signalSince = float.NaN, slideAt = float.NaN, clock = 0f;
        int rises = 0;
        bool lampBefore = false, moved = false;
        float? behindAtSlide = null, closingAtSlide = null;
        for (; clock < 20f && float.IsNaN(slideAt); clock += ride.Host.FrameTime)
        {
            bool wasStarted = starter.Present().Started;
            ride.Step();
            // Where the bike stood when the vehicle decided, in this frame's tick.
            float behind = car.Transform.Position.Z - halfLength - bike.Position.Z;
            float closing = bikeBody.Present().Velocity.Z - car.Component<Rigidbody>().Velocity.Z;
            moved |= car.Transform.Position.X != laneX;
            if (starter.Started && !wasStarted)
            {
                signalSince = clock;
                if (then == Then.ClosesIn || then == Then.FallsBack) Put(20f, 0f);
                if (then == Then.Alongside) Put(-halfLength, RoadTemplates.LaneX(2));
            }
            if (then == Then.FallsBack && !float.IsNaN(signalSince) && MathF.Abs(clock - signalSince - 0.5f) < 0.5f * ride.Host.FrameTime)
                Put(90f, 0f);
            if (starter.SlideStarted)
            {
                slideAt = clock;
                behindAtSlide = behind;
                closingAtSlide = closing;
            }
            bool lamp = signals.Present().left.Present().Enabled;
            if (lamp && !lampBefore && float.IsNaN(slideAt)) rises++;
            lampBefore = lamp;
        }

        Assert.False(float.IsNaN(signalSince), "the vehicle never signalled");
        Assert.False(float.IsNaN(slideAt), "the vehicle never slid");
        Assert.False(moved, "the vehicle moved before its slide started");
        float b = Assert.NotNull(behindAtSlide);
        if (b > 0f) Assert.True(b > TrafficTemplates.ChangeClearGap && b > Assert.NotNull(closingAtSlide) * TrafficTemplates.ChangeClearTime,
            $"slid with the bike {b:0.0} behind, closing at {closingAtSlide:0}");
        else Assert.True(-b - 2f * halfLength > TrafficTemplates.ChangeClearGap, $"slid with the bike {-b - 2f * halfLength:0.0} past its front");
        // Held in its lane while the bike was close: it moved only once the bike had passed or dropped back.
        if (then == Then.ClosesIn || then == Then.Alongside) Assert.True(b < 0f, "slid before the bike had passed");
        if (then == Then.FallsBack) Assert.True(b > 60f, $"slid with the bike {b:0.0} behind");
        Assert.True(starter.Present().SignalledSeconds >= TrafficTemplates.MinSignalTime - 1e-4f, $"blinked only {starter.SignalledSeconds:0.00} s");
        Assert.True(starter.SignalledSeconds >= starter.SignalTime - 1e-4f);
        // Twice a second: as many rises of the lamp as started half seconds of blinking.
        float blinked = slideAt - signalSince;
        Assert.InRange(rises, (int)MathF.Floor(blinked / 0.5f), (int)MathF.Ceiling(blinked / 0.5f) + 1);

        ride.Seconds(1.5f);
        Assert.Equal(RoadTemplates.LaneX(2), car.Transform.Position.X, 0);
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
