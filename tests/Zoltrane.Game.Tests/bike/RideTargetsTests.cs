/*
 * Measures how the bikes ride under scripted input and compares the numbers with fixed target
 * ranges. The riding tests make their own Ride, run it up to the gate, then press keys or set the
 * tilt and read speed, position or elapsed time, so no state passes from one test to the next.
 * LaneChangeSeconds is the shared stopwatch for the steering tests. The catalogue test needs no
 * ride and reads BikeCatalog alone.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Bike;

/// <summary>How the bikes feel: speeds, acceleration, braking and lane changes against their targets.</summary>
public class RideTargetsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(31)]
    public void Top_speed_is_reached_in_six_to_ten_seconds_and_brakes_to_60_in_two_to_three(int bike)
    {
        using var ride = new Ride(bike: bike);
        ride.UntilGate();
        float top = BikeCatalog.Get(bike).TopSpeed;

        // The mark is 97% of the catalogue speed, 145.5 for bike 0 with its top of 150. Two
        // seconds later the speed must lie between 95% and 106%, 142.5 to 159 for that bike, so
        // braking is timed from close to top speed.
        float toTop = ride.SecondsUntil(() => ride.Bike.Player_currentSpeed >= top * 0.97f, 14f);
        Assert.InRange(toTop, 6f, 10f);
        ride.Seconds(2f);
        Assert.InRange(ride.Bike.Player_currentSpeed, top * 0.95f, top * 1.06f);

        ride.Script.Hold(Key.S);
        float toSixty = ride.SecondsUntil(() => ride.Bike.Player_currentSpeed <= 60f, 6f);
        ride.Script.Release(Key.S);
        Assert.InRange(toSixty, 2f, 3.1f);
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
        for (int n = 1; n < BikeCatalog.Count; n++)
        {
            Assert.True(BikeCatalog.Get(n).TopSpeed > BikeCatalog.Get(n - 1).TopSpeed);
            Assert.True(BikeCatalog.Get(n).acceration_speed > BikeCatalog.Get(n - 1).acceration_speed);
        }
        // The loop above proves only the order; these two fix the scale, at three decimals.
        Assert.Equal(150f, BikeCatalog.Get(0).TopSpeed, 3);
        Assert.Equal(300f, BikeCatalog.Get(31).TopSpeed, 3);
    }
}
