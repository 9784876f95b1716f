/*
 * Tests how the camera's view and roll are derived: eye place and field of view from the rig's
 * height, widening from speed, and roll from steering. The static functions are checked on plain
 * numbers, and full rides then show that the same values arrive smoothly over frames. The roll
 * test works out the expected pose beside the running behaviour, so it must follow any change to
 * the formula in CameraLean.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Camera;

public class CameraViewAndLeanTests
{
    [Fact]
    public void The_view_follows_the_rig_height_between_presets()
    {
        var near = CameraView.ForHeight(15f);
        // 20 is halfway between the presets at 15 and 25, so each measure must fall between
        // theirs. The field of view narrows as the rig rises, while the eye's height and distance
        // grow, hence the swapped bounds.
        var middle = CameraView.ForHeight(20f);
        var far = CameraView.ForHeight(35f);
        Assert.Equal(near, CameraView.ForHeight(-3f));
        Assert.Equal(far, CameraView.ForHeight(80f));
        // A height that is not a number falls back to the nearest preset, so it cannot spread into
        // the camera's pose.
        Assert.Equal(near, CameraView.ForHeight(float.NaN));
        var next = CameraView.ForHeight(25f);
        Assert.InRange(middle.FieldOfView, next.FieldOfView, near.FieldOfView);
        Assert.InRange(middle.EyeHeight, near.EyeHeight, next.EyeHeight);
        Assert.InRange(middle.EyeBack, near.EyeBack, next.EyeBack);
    }

    [Fact]
    public void The_eye_follows_a_glide_between_presets_without_a_jump()
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, 2));
        ride.UntilGate();
        ride.Gm.Cam_Zoom_fun();
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        // Positions are taken relative to the bike, so its own travel along the road does not
        // count as a jump of the eye.
        var last = cam.Present().Transform.Position - ride.Bike.Transform.Position;
        float most = 0f;
        // 40 frames are 0.67 seconds, longer than the 0.38 the rig needs from preset 2 to 0, so
        // last ends at rest.
        for (int i = 0; i < 40; i++)
        {
            ride.Step();
            var eye = cam.Transform.Position - ride.Bike.Transform.Position;
            most = MathF.Max(most, Vector3.Distance(eye, last));
            last = eye;
        }
        var p = CameraView.Presets[0];
        Assert.Equal(new Vector3(0f, p.EyeHeight, -p.EyeBack), last, new Vector3Comparer(0.01f));
        // The rig glides 75 a second over 28 units; the eye covers 13 in the same time.
        Assert.InRange(most, 0.05f, 75f / 60f);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Being within a tolerance gives no groups to hash by, and equal values must share a hash
        /// code, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// The 14 degrees are spread evenly over 120 to 300: 210 is halfway and gives 7, and 420 stays
    /// at 14.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(210f, 7f)]
    [InlineData(300f, 14f)]
    [InlineData(420f, 14f)]
    public void The_field_of_view_widens_with_speed_from_120(float speed, float widen)
    {
        Assert.Equal(widen, CameraView.WidenFor(speed, 14f), 3);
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
            return ride.Rt.FindObjectOfType<CameraView>().Present().Widen;
        }
        float reference = Widen(1f / 60f);
        // The widening must have begun; otherwise two rides that both stayed at zero would pass
        // the comparison below.
        Assert.InRange(reference, 1f, 14f);
        Assert.InRange(MathF.Abs(Widen(frameTime) - reference), 0f, 0.35f);
    }

    /// <summary>The camera's roll from level, degrees, signed by the roll axis.</summary>
    static float Roll(CameraLean lean)
    {
        var q = lean.target.Present().LocalRotation;
        // q and -q are the same rotation. Taking the one with positive W keeps the angle at 180 or
        // less, so the sign of Z alone gives the direction.
        if (q.W < 0f) q = -q;
        // Rounding can push W slightly past 1, where Acos would return NaN.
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
            var before = lean.Present().target.Present().LocalRotation;
            ride.Step();
            float value = CameraLean.Roll(lean.leanValue, lean.accelInput, ride.Bike.Player_currentSpeed, lean.steerInput);
            // Each frame adds the roll about Z and then pulls the result towards level by frame
            // time times leanSpeed; the lean seen on screen is the balance of the two.
            var expected = Rotations.Slerp(before * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Rotations.Deg2Rad), Quaternion.Identity, ride.Host.FrameTime * lean.leanSpeed);
            // The formula is compared only for the full setting while steering; the other modes
            // are judged by their largest roll alone.
            if (mode == CameraLean.Full && lean.steerInput != 0f)
                Assert.True(Rotations.Angle(expected, lean.target.Present().LocalRotation) < 0.01f, $"frame {i}: the full roll strays from the design's");
            most = MathF.Max(most, MathF.Abs(Roll(lean)));
        }
        switch (mode)
        {
            case CameraLean.Full: Assert.True(most > 20f, $"full lean reached only {most}"); break;
            // The lower bound shows that the gentle lean still comes close to its limit instead of
            // being switched off.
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
        // 350 degrees gives a quaternion with W of cos 175, about -0.996, the same rotation as
        // -10. The cap has to work on that short angle, or the roll would flip to +10.
        var q = CameraLean.CapRoll(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rotations.Deg2Rad), 10f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, capped * Rotations.Deg2Rad);
        Assert.True(Rotations.Angle(expected, q) < 0.01f, $"{degrees} capped to {q}");
    }
}
