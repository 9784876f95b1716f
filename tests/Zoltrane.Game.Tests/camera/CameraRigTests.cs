/*
 * Tests how the camera rig takes its place from the stored zoom and angle settings, and how roll
 * and shake move the camera on top of that. Settings are handed to Ride before it starts, because
 * the rig reads the preset on start; later changes go through Cam_Zoom_fun or camera_angle.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Camera;

public class CameraRigTests
{
    /// <summary>
    /// Each preset puts the rig as far back as it is high, so preset 1 sits at (0, 25, -25) and
    /// zOffset is -25.
    /// </summary>
    [Theory]
    [InlineData(0, 15f)]
    [InlineData(1, 25f)]
    [InlineData(2, 35f)]
    public void The_stored_preset_places_the_rig_on_start(int zoom, float h)
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, zoom));
        ride.Step(2);
        Assert.Equal(new Vector3(0, h, -h), ride.Follow.Transform.LocalPosition);
        Assert.Equal(-h, ride.Follow.zOffset);
        Assert.True(ride.Follow.started);
    }

    [Fact]
    public void The_camera_button_steps_the_preset_wraps_and_glides_at_75_per_second()
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, 2));
        ride.UntilGate();
        // The stored preset is 2, the last one, so the press has to wrap to 0 and save that.
        ride.Gm.Cam_Zoom_fun();
        Assert.Equal(0, ride.Store.GetInt(SettingsKeys.Cam_Zoom));
        var rig = ride.Follow.Transform;
        float before = rig.LocalPosition.Y;
        ride.Step();
        float moved = Vector3.Distance(new Vector3(0, before, -before), rig.LocalPosition);
        // One frame at 60 covers 75 / 60 = 1.25 units along the diagonal. The whole way from 35 to
        // 15 is 28.3 units and takes about 0.38 seconds, so the second below is ample.
        Assert.Equal(75f / 60f, moved, 2);
        ride.Seconds(1f);
        // X is taken from the rig itself, so only height and distance are tested.
        Assert.Equal(new Vector3(rig.LocalPosition.X, 15, -15), rig.LocalPosition);
        ride.Step();
        Assert.False(ride.Follow.is_lerp);
    }

    [Fact]
    public void Static_angle_holds_the_rig_over_the_centre_line_while_the_bike_moves_sideways()
    {
        using var ride = new Ride(scheme: 5, settings: s => s.SetInt(SettingsKeys.Cam_Angle, 0));
        ride.UntilGate();
        ride.Script.Hold(Key.D);
        ride.Seconds(0.6f);
        // Proves that the bike really left the centre line; without it the rig's zero below would
        // show nothing.
        Assert.True(ride.Bike.Transform.Position.X > 2f);
        Assert.Equal(0f, ride.Follow.Transform.Position.X, 3);
    }

    [Fact]
    public void An_unknown_preset_changes_nothing_but_the_centring()
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, 5));
        ride.UntilGate();
        var rig = ride.Follow.Transform;
        // An off-centre place that matches no preset: camera_angle must bring X from 3 to 0, leave
        // 20 and -20 alone and start no glide.
        rig.LocalPosition = new Vector3(3, 20, -20);
        ride.Follow.camera_angle();
        Assert.False(ride.Follow.is_lerp);
        Assert.Equal(new Vector3(0, 20, -20), rig.LocalPosition);
    }

    /// <summary>
    /// The rows fit 0.1667 plus speed / 150: 250 gives 1.833, while 300 would give 2.167 and is
    /// held at 2. Steering the other way only flips the sign.
    /// </summary>
    [Theory]
    [InlineData(250f, 1f, 1.833f)]
    [InlineData(300f, 1f, 2f)]
    [InlineData(0f, 1f, 0.1667f)]
    public void Camera_roll_grows_with_speed_and_is_capped(float speed, float accel, float expectedRight)
    {
        Assert.Equal(expectedRight, CameraLean.Roll(0.5f, accel, speed, 1f), 3);
        Assert.Equal(-expectedRight, CameraLean.Roll(0.5f, accel, speed, -1f), 3);
    }

    [Fact]
    public void The_shake_runs_half_a_second_and_returns_to_rest()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var shake = ride.Rt.FindObjectOfType<CameraShake>();
        var rest = shake.Present().camTransform.LocalPosition;
        shake.shakeDuration = 0.5f;
        ride.Step();
        // The offset must be above zero, so the shake has started, and within 0.7; the last digits
        // allow for rounding.
        Assert.True(Vector3.Distance(rest, shake.camTransform.LocalPosition) is > 0f and <= 0.7001f);
        ride.Seconds(0.5f);
        // The comparison is exact: the camera has to be put back at its rest position, not merely
        // near it.
        Assert.Equal(rest, shake.camTransform.LocalPosition);
        Assert.Equal(0f, shake.shakeDuration);
    }
}
