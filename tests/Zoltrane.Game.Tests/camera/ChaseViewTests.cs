using System.Numerics;
using Xunit.Abstractions;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Camera;

/// <summary>
/// What the chase camera shows, worked out with the engine's own projection at the window sizes the
/// game meets: how tall the bike and rider stand, where the horizon lies, how far the road shows ahead.
/// </summary>
public class ChaseViewTests(ITestOutputHelper output)
{
    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 1024, 600 }, { 1920, 1080 } };

    /// <summary>The picture's measures for one camera: the bike's top and bottom rows, the horizon's row and the road's row 250 ahead.</summary>
    readonly record struct Measures(float BikeTop, float BikeBottom, float BikeLeft, float BikeRight, float Horizon, Vector3 Road250, float RoadLaidTo)
    {
        public float BikeHeight => BikeBottom - BikeTop;
    }

    /// <summary>The world box of the bike and its rider (the leaning, pitching body and all under it).</summary>
    static Bounds BikeBox(Ride ride)
    {
        var renderers = ride.Bike.carBody.GameObject.GetComponentsInChildren<MeshRenderer>();
        var box = renderers[0].WorldBounds;
        foreach (var r in renderers) box.Encapsulate(r.WorldBounds);
        return box;
    }

    static Measures Measure(Ride ride, Vector2 screen)
    {
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        var box = BikeBox(ride);
        float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var s = cam.Present().WorldToScreenPoint(corner, screen);
            Assert.True(s.Z > cam.Near, "a corner of the bike is behind the camera");
            top = MathF.Min(top, s.Y);
            bottom = MathF.Max(bottom, s.Y);
            left = MathF.Min(left, s.X);
            right = MathF.Max(right, s.X);
        }
        var eye = cam.Present().Transform.Position;
        var level = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        level = Vector3.Normalize(new Vector3(level.X, 0f, level.Z));
        float horizon = cam.WorldToScreenPoint(eye + level * 100000f, screen).Y;
        var bike = ride.Bike.Transform.Position;
        var road = cam.WorldToScreenPoint(new Vector3(bike.X, 0f, bike.Z + 250f), screen);
        float laid = float.MinValue;
        foreach (var r in ride.Rt.FindObjectsOfType<MeshRenderer>())
            if (r.GameObject.Tag == "Road" && r.Enabled) laid = MathF.Max(laid, r.WorldBounds.Max.Z);
        return new Measures(top, bottom, left, right, horizon, road, laid - bike.Z);
    }

    static Transform? Descendant(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Descendant(t.GetChild(i), name) is Transform found) return found;
        return null;
    }

    static Ride RideAt(int zoom, int angle = 1, int bike = 0) =>
        new(bike: bike, scheme: 5, settings: s =>
        {
            s.SetInt(SettingsKeys.Cam_Zoom, zoom);
            s.SetInt(SettingsKeys.Cam_Angle, angle);
        });

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_preset_shows_a_tall_bike_the_horizon_a_third_down_and_the_road_far_ahead(int width, int height)
    {
        var screen = new Vector2(width, height);
        float scale = height / 720f;
        var measured = new Measures[3];
        var eyes = new Vector3[3];
        for (int zoom = 0; zoom < 3; zoom++)
        {
            using var ride = RideAt(zoom);
            ride.UntilGate();
            ride.Seconds(1f);
            var m = measured[zoom] = Measure(ride, screen);
            eyes[zoom] = Zoltrane.Engine.Camera.FindRendering(ride.Rt).Present().Transform.Position - ride.Bike.Transform.Position;
            output.WriteLine($"{width}x{height} preset {zoom}: bike {m.BikeHeight:0} px tall (rows {m.BikeTop:0} to {m.BikeBottom:0}), "
                + $"horizon {m.Horizon / height:P1} down, road 250 ahead at row {m.Road250.Y:0}, road laid {m.RoadLaidTo:0} ahead; eye {eyes[zoom]}");

            // The whole bike in the picture, its wheels above the bottom edge.
            Assert.True(m.BikeTop > m.Horizon && m.BikeBottom < height * 0.97f, $"preset {zoom}: the bike spans rows {m.BikeTop} to {m.BikeBottom}");
            Assert.True(m.BikeLeft > 0f && m.BikeRight < width, $"preset {zoom}: the bike spans columns {m.BikeLeft} to {m.BikeRight}");
            Assert.InRange(m.Horizon / height, 0.25f, 0.40f);
            // The road 250 ahead: in front, inside the picture below the horizon, over the rider's head, and laid.
            var road = m.Road250;
            Assert.True(road.Z > 0f && road.Z < Zoltrane.Engine.Camera.FindRendering(ride.Rt).Present().Far, $"preset {zoom}: 250 ahead is {road.Z} from the eye");
            Assert.True(road.Y > m.Horizon && road.Y < m.BikeTop && road.X > 0f && road.X < width, $"preset {zoom}: 250 ahead shows at {road}");
            Assert.True(m.RoadLaidTo >= 250f, $"preset {zoom}: the road is laid only {m.RoadLaidTo} ahead");
        }
        Assert.True(measured[0].BikeHeight >= 110f * scale, $"the nearest preset shows the bike {measured[0].BikeHeight} px tall");
        // Each farther preset steps back and up, and shows the bike clearly smaller.
        for (int zoom = 1; zoom < 3; zoom++)
        {
            Assert.True(eyes[zoom].Z < eyes[zoom - 1].Z - 2f && eyes[zoom].Y > eyes[zoom - 1].Y + 1f, $"preset {zoom} eye {eyes[zoom]} after {eyes[zoom - 1]}");
            Assert.True(measured[zoom].BikeHeight < measured[zoom - 1].BikeHeight * 0.8f, $"preset {zoom}: the bike is not clearly smaller");
        }
    }

    [Fact]
    public void A_wheelie_lifts_the_front_of_the_bike_plainly_in_the_nearest_view()
    {
        using var ride = RideAt(0);
        ride.UntilGate();
        ride.Seconds(3f);
        var screen = new Vector2(1280, 720);
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        var wheel = Descendant(ride.Bike.carBody, "FrontWheel").Present();
        var down = Measure(ride, screen);
        float wheelDown = cam.Present().WorldToScreenPoint(wheel.Position, screen).Y;
        ride.Input.StartWheelie();
        Assert.True(ride.Bike.isWheelie);
        ride.Seconds(0.8f);
        var up = Measure(ride, screen);
        float wheelUp = cam.WorldToScreenPoint(wheel.Position, screen).Y;
        output.WriteLine($"wheelie: front axle from row {wheelDown:0} to {wheelUp:0}, bike top from {down.BikeTop:0} to {up.BikeTop:0}");
        Assert.True(wheelDown - wheelUp > 40f, $"the front axle rose only {wheelDown - wheelUp} px");
        // The eye swings out to the side, so the raised front stands beside the rider rather than behind
        // him, and the bike stays in the middle of the picture.
        var seat = Descendant(ride.Bike.carBody, "Rider");
        float apart = cam.WorldToScreenPoint(wheel.Position, screen).X - cam.WorldToScreenPoint(seat.Present().Position, screen).X;
        output.WriteLine($"wheelie: the front axle {apart:0} px right of the seat, the bike from column {up.BikeLeft:0} to {up.BikeRight:0}");
        Assert.True(apart > 18f, $"the front axle is only {apart} px beside the seat");
        Assert.InRange((up.BikeLeft + up.BikeRight) / 2f, screen.X / 3f, screen.X * 2f / 3f);
    }

    [Theory]
    [InlineData(2.4f, 3.3f)]  // a bus passed close on the right: the swung, sunk eye skimmed its roof
    [InlineData(2.8f, 3.9f)]  // a truck in the next lane: the eye went through it
    public void A_wheelie_keeps_the_swung_eye_clear_of_the_vehicle_it_passes(float beside, float height)
    {
        using var ride = RideAt(0);
        ride.UntilGate();
        ride.Seconds(3f);
        ride.Input.StartWheelie();
        ride.Seconds(0.8f);
        var view = Expect.Present(ride.Rt.FindObjectOfType<Zoltrane.Game.CameraRig.CameraView>());
        Assert.True(view.Aside > 0.9f, $"the eye swung only {view.Aside} of the way out");
        // A stand-in for the vehicle: its plain body's box on the road, beside the bike's line, ahead of it.
        var bike = ride.Bike.Transform.Position;
        var body = ride.Rt.CreateObject("Passed").AddComponent<BoxCollider>();
        body.Size = new Vector3(2.5f, height, 12f);
        body.Transform.Position = new Vector3(bike.X + beside, bike.Y - 0.43f + height / 2f, bike.Z + 25f);
        ride.Step();
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt).Present();
        float nearest = float.MaxValue;
        string where = "";
        // Until the eye is well past the vehicle's tail.
        Assert.False(float.IsNaN(ride.SecondsUntil(() =>
        {
            var box = body.WorldBounds;
            var eye = cam.Transform.Position;
            float d = Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max));
            if (d < nearest) { nearest = d; where = $"eye {eye - ride.Bike.Transform.Position} from the bike, aside {view.Aside:0.00}, speed {ride.Bike.Player_currentSpeed:0}"; }
            return eye.Z > box.Max.Z + 10f;
        }, 10f)), "the bike never got past the vehicle");
        output.WriteLine($"beside {beside}, {height} tall: the eye came within {nearest:0.00} of it ({where})");
        Assert.True(ride.Bike.isWheelie, "the wheelie came down on the way past");
        Assert.True(nearest > 1f, $"the eye came within {nearest} of the vehicle it passed ({where})");
        // Past it, the eye swings out again.
        ride.Seconds(1f);
        Assert.True(view.Aside > 0.9f, $"past the vehicle the eye swung back only {view.Aside} of the way out");
    }

    [Fact]
    public void The_static_angle_keeps_the_bike_in_the_picture_in_the_outer_lane()
    {
        using var ride = RideAt(0, angle: 0);
        ride.UntilGate();
        ride.Script.Hold(Key.A);
        Assert.False(float.IsNaN(ride.SecondsUntil(() => ride.Bike.Transform.Position.X < -8.5f, 5f)), "the bike never reached the outer lane");
        ride.Script.Release(Key.A);
        ride.Seconds(0.5f);
        Assert.Equal(0f, ride.Follow.Transform.Position.X, 3);
        var eye = Zoltrane.Engine.Camera.FindRendering(ride.Rt).Present().Transform.Position;
        Assert.InRange(eye.X, ride.Bike.Transform.Position.X * 0.6f, ride.Bike.Transform.Position.X * 0.4f);
        foreach (var (w, h) in new[] { (1280, 720), (1024, 600) })
        {
            var m = Measure(ride, new Vector2(w, h));
            Assert.True(m.BikeLeft > 0f && m.BikeRight < w, $"{w}x{h}: the bike spans columns {m.BikeLeft} to {m.BikeRight}");
        }
    }
}
