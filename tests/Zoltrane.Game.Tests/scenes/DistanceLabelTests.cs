using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Services;
using static Zoltrane.Game.Tests.Scenes.HudLayoutTests;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>The distance written on the bike, seen through the chase camera at each preset and window size.</summary>
public class DistanceLabelTests
{
    [Theory]
    [MemberData(nameof(SizesAndPresets), MemberType = typeof(HudLayoutTests))]
    public void The_distance_on_the_bike_reads_below_it_clear_of_the_rider(int width, int height, int zoom)
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, zoom));
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        ride.Seconds(2f);
        var screen = new Vector2(width, height);
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        var label = ride.Bike.speedText;
        Assert.EndsWith(" KM", label.Present().Text);
        for (int frame = 0; frame < 60; frame++)
        {
            var rect = LabelRect(cam.Present(), label, screen);
            // The rider, the body with its tail lamp: each part's own box (the wheels' contact with the road,
            // just above the label, may stand beside it).
            foreach (var part in ride.Bike.carBody.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (part.GameObject.Name.EndsWith("Wheel", StringComparison.Ordinal)) continue;
                var b = part.WorldBounds;
                var box = Assert.NotNull(ScreenBox(cam, (b.Min, b.Max), screen));
                Assert.False(Overlap(rect, box), $"the distance at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} covers {part.GameObject.Name} at {box.X:0},{box.Y:0} {box.Width:0}x{box.Height:0}");
            }
            var wheel = ride.Bike.carBody.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "RearWheel").WorldBounds;
            Assert.True(rect.Y > cam.WorldToScreenPoint(wheel.Center, screen).Y, "the distance stands over the rear wheel's hub instead of under the bike");
            // Inside the picture, above the help line along the bottom, and big enough to read.
            Assert.True(rect.X >= 0f && rect.Right <= width && rect.Bottom <= height * 0.9f, $"the distance at y {rect.Y:0}..{rect.Bottom:0} of {height}");
            Assert.True(rect.Height >= 12f * height / 720f, $"the distance is only {rect.Height:0} px tall");
            ride.Step();
        }
    }
}
