using Zoltrane.Engine;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Bike;

/// <summary>
/// The tilt keys on the tilt scheme, as a player taps and holds them: the same left as right, the same
/// for the same time held at any frame rate, a steady slide while held, and the bike at rest after.
/// </summary>
public class KeyboardSteeringTests
{
    const float Lane = RoadTemplates.LaneWidth;

    static int Frames(float seconds, float fps) => Math.Max(1, (int)MathF.Round(seconds * fps));

    /// <summary>Sideways distance a tap of <paramref name="seconds"/> moves the bike, measured once it is at rest again.</summary>
    static float Tap(Key key, float seconds, float fps)
    {
        using var ride = new Ride(scheme: 0, frameTime: 1f / fps);
        ride.UntilGate();
        ride.Seconds(2f);
        float x0 = ride.Bike.Transform.Position.X;
        ride.Script.HoldFor(key, Frames(seconds, fps));
        ride.Seconds(2.5f);
        Assert.True(MathF.Abs(ride.Bike.rigid.Velocity.X) < 0.05f, "the bike is still sliding 2.5 s after a tap");
        return ride.Bike.Transform.Position.X - x0;
    }

    [Theory]
    [InlineData(30f, 0.05f)]
    [InlineData(30f, 0.1f)]
    [InlineData(30f, 0.15f)]
    [InlineData(30f, 0.3f)]
    [InlineData(60f, 0.05f)]
    [InlineData(60f, 0.1f)]
    [InlineData(60f, 0.15f)]
    [InlineData(60f, 0.3f)]
    [InlineData(144f, 0.05f)]
    [InlineData(144f, 0.1f)]
    [InlineData(144f, 0.15f)]
    [InlineData(144f, 0.3f)]
    public void Left_and_right_taps_of_the_same_length_move_the_bike_alike(float fps, float seconds)
    {
        float right = Tap(Key.D, seconds, fps), left = Tap(Key.A, seconds, fps);
        Assert.True(right > 0f && left < 0f, $"right {right:0.000}, left {left:0.000}");
        Assert.True(MathF.Abs(right + left) <= 0.02f * right, $"right {right:0.000}, left {left:0.000}");
        // Past the ramp, the distance follows the time held, whatever the frame rate.
        float held = Frames(seconds, fps) / fps;
        if (held >= RaceScene.KeyTiltRampSeconds)
            Assert.Equal(RaceScene.KeyTilt * RaceScene.SidewaysSpeedPerTilt * held, right, 0.05f * right);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_100_ms_tap_moves_the_bike_about_a_third_of_a_lane(float fps)
    {
        float moved = Tap(Key.Right, 0.1f, fps);
        Assert.InRange(moved / Lane, 0.28f, 0.38f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Holding_a_key_slides_the_bike_at_a_steady_speed_and_letting_go_settles_it(float fps)
    {
        using var ride = new Ride(scheme: 0, frameTime: 1f / fps);
        ride.UntilGate();
        ride.Seconds(2f);
        // Start from the left barrier, so a long hold to the right stays on the road.
        ride.Script.Hold(Key.A);
        ride.Seconds(1.2f);
        ride.Script.Release(Key.A);
        ride.Seconds(1.5f);
        float start = ride.Bike.Transform.Position.X;

        ride.Script.Hold(Key.D);
        // Up to speed after three of the drag's time constants (0.2 s each). The bike moves in physics
        // steps, which do not line up with frames, so the speed is taken over the steps' own time.
        ride.Step(Frames(0.6f, fps));
        int window = Frames(0.15f, fps);
        var (x1, t1) = (ride.Bike.Transform.Position.X, ride.Rt.Time.FixedTime);
        ride.Step(window);
        var (x2, t2) = (ride.Bike.Transform.Position.X, ride.Rt.Time.FixedTime);
        ride.Step(window);
        var (x3, t3) = (ride.Bike.Transform.Position.X, ride.Rt.Time.FixedTime);
        float early = (float)((x2 - x1) / (t2 - t1)), late = (float)((x3 - x2) / (t3 - t2));
        float expected = RaceScene.KeyTilt * RaceScene.SidewaysSpeedPerTilt;
        Assert.True(MathF.Abs(late - early) <= 0.04f * expected, $"the slide ran at {early:0.00}, then {late:0.00} units/s");
        Assert.InRange(late, expected * 0.93f, expected * 1.02f);
        float hi = late;

        ride.Script.Release(Key.D);
        float released = ride.Bike.Transform.Position.X;
        Assert.True(released > start + 2f * Lane, $"held 0.9 s the bike moved only {released - start:0.00}");
        // The tilt is level again within its ramp, so nothing steers on; the slide then dies away.
        ride.Seconds(RaceScene.KeyTiltRampSeconds + 1f / fps);
        Assert.Equal(0f, ride.Bike.steerInput);
        float restIn = ride.SecondsUntil(() => MathF.Abs(ride.Bike.rigid.Velocity.X) < 0.1f, 2f);
        Assert.InRange(restIn, 0f, 1.2f);
        float settled = ride.Bike.Transform.Position.X;
        // The slide after the release is what the speed carries through the drag's time constant (0.2 s).
        Assert.InRange(settled - released, 0f, hi * (1f / BikeCatalog.Drag + RaceScene.KeyTiltRampSeconds));
        ride.Seconds(1f);
        Assert.Equal(settled, ride.Bike.Transform.Position.X, 0.03f);
    }

    [Fact]
    public void The_pads_stick_still_steers_both_ways_alike()
    {
        float Push(float axis)
        {
            using var ride = new Ride(scheme: 0);
            ride.UntilGate();
            ride.Seconds(2f);
            float x0 = ride.Bike.Transform.Position.X;
            ride.Script.SetAxis(GamepadAxis.LeftX, axis);
            ride.Seconds(0.2f);
            ride.Script.SetAxis(GamepadAxis.LeftX, 0f);
            ride.Seconds(2f);
            return ride.Bike.Transform.Position.X - x0;
        }
        float right = Push(0.8f), left = Push(-0.8f);
        Assert.True(right > 1f, $"the stick moved the bike {right:0.00}");
        Assert.Equal(right, -left, 0.02f * right);
    }
}
