/*
 * Checks that the speed streaks appear only on a fast bike and stay clear of the middle of the
 * picture. One test feeds speeds to StrengthAt; the other rides a slow and a fast bike, watching
 * the streak renderers and the strength after each step, then projects the streaks through the
 * camera.
 */
using Zoltrane.Engine;
using Zoltrane.Game.CameraRig;

namespace Zoltrane.Game.Tests.Camera;

public class SpeedLinesTests
{
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(200f, 0f)]
    [InlineData(230f, 0.5f)]
    [InlineData(260f, 1f)]
    [InlineData(400f, 1f)]
    public void Streaks_show_from_speed_200_and_are_full_60_later(float speed, float strength)
    {
        // 230 is 30 past the start of a 60-wide ramp, hence 0.5.
        Assert.Equal(strength, SpeedLines.StrengthAt(speed), 3);
    }

    [Theory]
    [InlineData(0, false)]    // tops out at 150
    [InlineData(31, true)]    // reaches 300
    public void A_fast_ride_shows_the_streaks_at_the_screen_edges_and_a_slow_one_never(int bike, bool shown)
    {
        using var ride = new Ride(bike: bike);
        ride.UntilGate();
        var lines = ride.Rt.FindObjectOfType<SpeedLines>();
        var renderers = lines.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(SpeedLines.Count, renderers.Count);
        bool seen = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            ride.Step();
            if (renderers.All(r => r.Enabled)) seen = true;
            // The strength may lag behind the speed, so a remainder up to 0.3 is let through while
            // slowing.
            if (ride.Bike.Player_currentSpeed < SpeedLines.FromSpeed - 5f && lines.Strength > 0.3f)
                Assert.Fail($"streaks at {lines.Strength} while riding at {ride.Bike.Player_currentSpeed}");
        }
        Assert.Equal(shown, seen);
        if (!shown) return;
        Assert.InRange(lines.Strength, 0.9f, 1f);
        // Each streak stays off the middle of the picture, in front of the camera.
        var cam = lines.GetComponent<Zoltrane.Engine.Camera>();
        var screen = new System.Numerics.Vector2(1280, 720);
        foreach (var r in renderers)
        {
            var p = cam.WorldToScreenPoint(r.Transform.Position, screen);
            Assert.True(p.Z > cam.Near, "a streak behind the camera");
            // Measured from the centre in half-screens; 0.2 is a squared radius, so along x a
            // streak keeps about 286 pixels away.
            float nx = (p.X - 640f) / 640f, ny = (p.Y - 360f) / 360f;
            Assert.True(nx * nx + ny * ny > 0.2f, $"a streak near the middle at {p}");
        }
    }
}
