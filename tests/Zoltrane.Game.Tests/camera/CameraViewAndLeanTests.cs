/*
 * Checks how the camera frames the bike, widens its field of view with speed and rolls when
 * steering. Some tests pass plain numbers to the static functions of CameraView and CameraLean.
 * The others start a Ride, bring it to the gate, step it and then read the camera components
 * through ride.Rt, so what they measure depends on that order.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Camera;

public class CameraViewAndLeanTests
{
    /// <summary>
    /// Pixel size handed to WorldToScreenPoint; y grows downwards, so a smaller y is higher in the
    /// picture.
    /// </summary>
    static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_preset_shows_sky_above_the_horizon_the_road_300_ahead_and_the_bike(int zoom)
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, zoom));
        ride.UntilGate();
        ride.Step(2);
        var cam = ride.Rt.FindObjectOfType<Zoltrane.Engine.Camera>();
        var at = cam.Transform.Position;
        var bike = ride.Bike.Transform.Position;

        // A point 5000 ahead at the camera's own height stands for the horizon; the limits are y
        // 57.6 to 216 of 720.
        float horizon = cam.WorldToScreenPoint(at + new Vector3(0f, 0f, 5000f), Screen).Y;
        Assert.InRange(horizon / Screen.Y, 0.08f, 0.3f);   // a band of sky over it

        var ahead = cam.WorldToScreenPoint(new Vector3(bike.X, 0f, bike.Z + 300f), Screen);
        // Z must be positive because a point behind the camera could still project to a believable
        // y.
        Assert.True(ahead.Z > 0f && ahead.Y > horizon && ahead.Y < Screen.Y * 0.5f, $"300 ahead at y {ahead.Y}");

        // The whole bike, from its rear wheel on the road to the rider's head, is in the picture.
        foreach (var p in new[] { bike + new Vector3(0f, 0f, -3f), bike + new Vector3(0f, 2.5f, 3f) })
        {
            var s = cam.WorldToScreenPoint(p, Screen);
            Assert.True(s.Z > 0f && s.Y > Screen.Y * 0.5f && s.Y < Screen.Y * 0.97f, $"bike point at y {s.Y}");
        }
    }

    [Fact]
    public void The_view_follows_the_rig_height_between_presets()
    {
        var near = CameraView.ForHeight(15f);
        var middle = CameraView.ForHeight(20f);
        var far = CameraView.ForHeight(35f);
        // Heights outside the presets take the nearest one, and NaN takes the near view.
        Assert.Equal(near, CameraView.ForHeight(-3f));
        Assert.Equal(far, CameraView.ForHeight(80f));
        Assert.Equal(near, CameraView.ForHeight(float.NaN));
        Assert.InRange(middle.FieldOfView, CameraView.ForHeight(25f).FieldOfView, near.FieldOfView);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(80f, 0f)]
    [InlineData(190f, 5f)]
    [InlineData(300f, 10f)]
    [InlineData(420f, 10f)]
    public void The_field_of_view_widens_with_speed_up_to_ten_degrees(float speed, float widen)
    {
        // 190 is halfway from 80 to 300, so it gets half of the 10 degrees.
        Assert.Equal(widen, CameraView.WidenFor(speed, 10f), 3);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_widening_glides_the_same_at_any_frame_rate(float frameTime)
    {
        float Widen(float dt)
        {
            using var ride = new Ride(bike: 31, frameTime: dt);
            ride.UntilGate();
            ride.Seconds(3f);
            return ride.Rt.FindObjectOfType<CameraView>().Widen;
        }
        // The lower limit of 1 proves the widening had begun; two rides that never widened would
        // agree at zero.
        float reference = Widen(1f / 60f);
        Assert.InRange(reference, 1f, 10f);
        Assert.InRange(MathF.Abs(Widen(frameTime) - reference), 0f, 0.35f);
    }

    /// <summary>The camera's roll from level, degrees, signed by the roll axis.</summary>
    static float Roll(CameraLean lean)
    {
        var q = lean.target.LocalRotation;
        // q and -q are the same rotation, and a positive W gives the short angle. A roll of -10
        // degrees has W 0.996 and Z -0.087, so the result is -10.
        if (q.W < 0f) q = -q;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * Rotations.Rad2Deg;
        return q.Z < 0f ? -angle : angle;
    }

    [Theory]
    [InlineData(CameraLean.Full)]
    [InlineData(CameraLean.Gentle)]
    [InlineData(CameraLean.Off)]
    public void The_lean_setting_keeps_tames_or_stops_the_roll(int mode)
    {
        using var ride = new Ride(bike: 31, scheme: 5, settings: s => s.SetInt(SettingsKeys.Cam_Lean, mode));
        ride.UntilGate();
        ride.Seconds(4f);
        var lean = ride.Rt.FindObjectOfType<CameraLean>();
        ride.Script.Hold(Key.D);
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            // What the design's numbers do from this frame's pose, worked out beside the behaviour.
            var before = lean.target.LocalRotation;
            // The old pose has to be saved before this step, which overwrites it; the lean inputs
            // are read afterwards, as this frame left them.
            ride.Step();
            float value = CameraLean.Roll(lean.leanValue, lean.accelInput, ride.Bike.Player_currentSpeed, lean.steerInput);
            var expected = Rotations.Slerp(before * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Rotations.Deg2Rad), Quaternion.Identity, ride.Host.FrameTime * lean.leanSpeed);
            if (mode == CameraLean.Full && lean.steerInput != 0f)
                Assert.True(Rotations.Angle(expected, lean.target.LocalRotation) < 0.01f, $"frame {i}: the full roll strays from the design's");
            // Gentle and Off are judged by this peak alone, as their roll departs from the full
            // formula.
            most = MathF.Max(most, MathF.Abs(Roll(lean)));
        }
        switch (mode)
        {
            case CameraLean.Full: Assert.True(most > 20f, $"full lean reached only {most}"); break;
            case CameraLean.Gentle: Assert.InRange(most, 9.5f, CameraLean.GentleLimit + 0.01f); break;
            default: Assert.Equal(0f, most, 3); break;
        }
    }

    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(25f, 10f)]
    [InlineData(-25f, -10f)]
    [InlineData(-7f, -7f)]
    [InlineData(350f, -10f)]   // the short way round: 350 one way is 10 the other
    public void Capping_keeps_the_roll_direction_and_stops_at_the_limit(float degrees, float capped)
    {
        // 350 degrees about Z has a W of about -0.996, so cutting the raw angle down to +10 would
        // lean the wrong way.
        var q = CameraLean.CapRoll(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rotations.Deg2Rad), 10f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, capped * Rotations.Deg2Rad);
        Assert.True(Rotations.Angle(expected, q) < 0.01f, $"{degrees} capped to {q}");
    }
}
