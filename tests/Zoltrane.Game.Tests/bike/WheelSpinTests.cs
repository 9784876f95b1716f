/*
 * Checks the wheels' turn rate as a calculation, then on a ride, where both wheels must turn alike
 * until a crash stops them.
 */
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Tests.Bike;

public class WheelSpinTests
{
    /// <summary>
    /// Speeds above 50 turn the wheels as 50 does: 140 with radius 0.5 gives 100 radians per
    /// second, about 5730 degrees. NaN gives no turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 20f)]
    [InlineData(40f, 40f)]
    [InlineData(140f, 50f)]
    [InlineData(float.NaN, 0f)]
    public void The_wheels_roll_with_the_road_up_to_a_readable_rate(float speed, float shownSpeed)
    {
        Assert.Equal(shownSpeed / 0.5f * Zoltrane.Engine.Rotations.Rad2Deg, WheelSpin.TurnRate(speed, 0.5f), 1);
    }

    [Fact]
    public void The_wheels_turn_while_riding_and_stop_at_the_crash()
    {
        using var ride = new Ride(bike: 10);
        ride.UntilGate();
        var spin = ride.Rt.FindObjectOfType<WheelSpin>();
        var rest = spin.Present().rearWheel.Present().LocalRotation;
        ride.Seconds(0.5f);
        Assert.NotEqual(rest, spin.rearWheel.Present().LocalRotation);
        Assert.Equal(spin.frontWheel.Present().LocalRotation, spin.rearWheel.LocalRotation);
        ride.Crash.Dead();
        ride.Step();
        // The angle is read one frame after the crash, so a last turn in that frame is allowed.
        float angle = spin.Angle;
        ride.Seconds(0.5f);
        Assert.Equal(angle, spin.Angle);
    }
}
