using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Tests.Bike;

/// <summary>How the bikes feel: speeds, acceleration, braking and lane changes against their targets.</summary>
public class RideTargetsTests
{
    /// <summary>The speed reading swings a few percent from one physics step to the next: the mean over a stretch does not.</summary>
    static float MeanSpeed(Ride ride, float seconds)
    {
        float sum = 0f;
        int frames = Math.Max(1, (int)MathF.Round(seconds / ride.Host.FrameTime));
        for (int i = 0; i < frames; i++) { ride.Step(); sum += ride.Bike.Player_currentSpeed; }
        return sum / frames;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(31)]
    public void Top_speed_is_reached_in_six_to_ten_seconds(int bike)
    {
        using var ride = new Ride(bike: bike);
        ride.UntilGate();
        float top = Bikes.Standard.Tuning(bike).TopSpeed;

        float toTop = ride.SecondsUntil(() => ride.Bike.Player_currentSpeed >= top * 0.97f, 14f);
        Assert.InRange(toTop, 6f, 10f);
        ride.Seconds(2f);
        Assert.InRange(MeanSpeed(ride, 0.5f), top * 0.97f, top * 1.03f);
    }

    /// <summary>Bikes 0, 15 and 31 under each throttle (0 automatic, 1 held), at 30, 60 and 144 frames per second.</summary>
    public static TheoryData<int, int, int> BrakeRides => new()
    {
        { 0, 0, 60 }, { 15, 0, 60 }, { 31, 0, 60 },
        { 0, 1, 60 }, { 15, 1, 60 }, { 31, 1, 60 },
        { 0, 0, 30 }, { 31, 0, 30 }, { 0, 0, 144 }, { 31, 0, 144 },
    };

    [Theory]
    [MemberData(nameof(BrakeRides))]
    public void Holding_the_brake_from_150_takes_a_third_off_within_0_6_seconds(int bike, int scheme, int fps)
    {
        using var ride = new Ride(bike: bike, scheme: scheme, frameTime: 1f / fps);
        ride.UntilGate();
        if (scheme == 1) ride.Script.Hold(Key.W);
        Assert.False(float.IsNaN(ride.SecondsUntil(() => ride.Bike.Player_currentSpeed >= 150f, 14f)), "the bike never reached 150");
        if (scheme == 1) ride.Script.Release(Key.W);
        float from = ride.Bike.Player_currentSpeed;

        // Input is read once a frame and a frame's push acts in the next one: below 60 frames per second
        // the longer frames add that much latency, and 30 gets it one frame later.
        float latency = MathF.Max(0f, 1f / fps - 1f / 60f);
        ride.Script.Hold(Key.S);
        ride.Seconds(0.6f + latency);
        float after = ride.Bike.Player_currentSpeed;
        Assert.True(after <= from * 2f / 3f, $"bike {bike}, scheme {scheme}, {fps} fps: {from:0.0} -> {after:0.0} in {0.6f + latency:0.00} s");

        // Held on, the brake leaves only the base push: the bike settles near 37.5 and the wheelie is out of reach.
        ride.Seconds(1.5f);
        Assert.InRange(MeanSpeed(ride, 0.5f), 30f, 43f);
        ride.Script.Release(Key.S);
    }

    /// <summary>How far the visual body's nose dips below the bike's heading, in degrees.</summary>
    static float NoseDip(Ride ride) => MathF.Asin(Math.Clamp(-ride.Bike.carBody.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_brake_lights_the_tail_lamp_and_dips_the_nose_while_it_is_held()
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Seconds(3f);
        var light = ride.Rt.FindObjectOfType<BrakeLight>();
        Assert.False(light.Present().glow.Present().ActiveSelf);
        Assert.Equal(BrakeLight.RunningEmission, light.lamp.Present().Emission);
        Assert.False(light.halo.Present().braking);
        Assert.InRange(NoseDip(ride), -0.2f, 0.2f);

        ride.Script.Hold(Key.S);
        ride.Seconds(0.5f);
        Assert.True(light.glow.Present().ActiveSelf);
        Assert.Equal(BrakeLight.BrakingEmission, light.lamp.Emission);
        Assert.True(light.halo.Present().braking, "the tail lamp's halo stayed dim under the brake");
        // 0.43 × 0.35 degrees a frame against the return upright at 4.3 × frame time: about 2 degrees at 60.
        Assert.InRange(NoseDip(ride), 1.5f, 2.5f);

        ride.Script.Release(Key.S);
        ride.Seconds(1f);
        Assert.False(light.glow.ActiveSelf);
        Assert.Equal(BrakeLight.RunningEmission, light.lamp.Emission);
        Assert.False(light.halo.Present().braking);
        Assert.InRange(NoseDip(ride), -0.2f, 0.2f);

        // A crash stops the controller: the lamp goes dark however the brake is left.
        ride.Script.Hold(Key.S);
        ride.Step(2);
        ride.Bike.Enabled = false;
        ride.Step();
        Assert.False(light.glow.ActiveSelf);
    }

    [Fact]
    public void Without_throttle_the_bike_settles_between_60_and_90()
    {
        using var ride = new Ride(bike: 0, scheme: 1);   // manual throttle
        ride.UntilGate();
        ride.Script.Hold(Key.W);
        ride.Seconds(3f);
        ride.Script.Release(Key.W);
        // Coasting loses a fixed amount of push per second, so the floor is approached slowly.
        ride.Seconds(90f);
        Assert.InRange(ride.Bike.Player_currentSpeed, 60f, 90f);
    }

    /// <summary>
    /// Times a sideways move of 6 units from where the bike was just before steering began. The
    /// distance is absolute, so either direction counts, and the wait ends after 3 s at the latest.
    /// The control is let go before returning, so it does not stay pressed.
    /// </summary>
    static float LaneChangeSeconds(Ride ride, Action steer, Action release)
    {
        float x0 = ride.Bike.Transform.Position.X;
        steer();
        float t = ride.SecondsUntil(() => MathF.Abs(ride.Bike.Transform.Position.X - x0) >= 6f, 3f);
        release();
        return t;
    }

    [Theory]
    [InlineData(5, "arrows")]
    [InlineData(3, "wheel")]
    public void Controls_change_lane_in_about_half_a_second(int scheme, string how)
    {
        using var ride = new Ride(scheme: scheme);
        ride.UntilGate();
        ride.Seconds(3f);
        float t = LaneChangeSeconds(ride, () => ride.Script.Hold(Key.D), () => ride.Script.Release(Key.D));
        Assert.True(t is >= 0.3f and <= 0.75f, $"{how}: a lane took {t:0.00} s");
    }

    [Fact]
    public void A_steady_tilt_of_0_3_crosses_a_lane_in_about_a_second()
    {
        using var ride = new Ride(scheme: 0);
        ride.UntilGate();
        ride.Seconds(3f);
        float t = LaneChangeSeconds(ride, () => ride.Script.SetTilt(0.3f), () => ride.Script.SetTilt(0f));
        Assert.InRange(t, 0.7f, 1.4f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Forward_ride_is_the_same_at_other_frame_rates(float frameTime)
    {
        (float speed, float distance) RideFor(float dt)
        {
            using var ride = new Ride(frameTime: dt);
            ride.UntilGate();
            ride.Seconds(7.5f);
            // The speed reading swings a few percent from one physics step to the next, so one frame's
            // reading depends on where the steps fall; the last half second's mean does not.
            float sum = 0f;
            // The frame count follows the frame time so that the mean covers the same half second:
            // 15 frames at 30 fps, 30 at 60 and 72 at 144.
            int frames = (int)MathF.Round(0.5f / dt);
            for (int i = 0; i < frames; i++) { ride.Step(); sum += ride.Bike.Player_currentSpeed; }
            return (sum / frames, ride.Bike.distanceTravelled);
        }
        var reference = RideFor(1f / 60f);
        var other = RideFor(frameTime);
        Assert.InRange(other.speed, reference.speed * 0.97f, reference.speed * 1.03f);
        Assert.InRange(other.distance, reference.distance * 0.97f, reference.distance * 1.03f);
    }

    [Fact]
    public void The_catalogue_rises_with_the_bike_number()
    {
        for (int n = 1; n < Bikes.Standard.Count; n++)
        {
            Assert.True(Bikes.Standard.Tuning(n).TopSpeed > Bikes.Standard.Tuning(n - 1).TopSpeed);
            Assert.True(Bikes.Standard.Tuning(n).acceration_speed > Bikes.Standard.Tuning(n - 1).acceration_speed);
        }
        Assert.Equal(150f, Bikes.Standard.Tuning(0).TopSpeed, 3);
        Assert.Equal(300f, Bikes.Standard.Tuning(31).TopSpeed, 3);
    }
}
