/*
 * Checks the rider's lean in a wheelie, first through NoseUp on bare rotations and then in a full
 * ride that raises and lowers the bike.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Tests.Bike;

public class WheelieRiderLeanTests
{
    /// <summary>
    /// A negative pitch lifts the nose, so -36 reads as 36, while a nose 12 down reads as 0. A roll
    /// of 15 leaves the 20 unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-36f, 0f, 36f)]
    [InlineData(-20f, 15f, 20f)]
    [InlineData(12f, 0f, 0f)]
    [InlineData(0f, -30f, 0f)]
    public void Nose_up_is_the_pitch_above_level_whatever_the_lean(float pitch, float roll, float expected)
    {
        Assert.Equal(expected, WheelieRiderLean.NoseUp(Rotations.Euler(pitch, 0f, roll)), 1);
    }
}

public class WheelieRiderLeanRideTests
{
    [Fact]
    public void The_rider_lies_back_while_the_wheelie_is_up_and_sits_up_again_after()
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Seconds(4f);
        // A wheelie needs a speed of 43, so this makes sure the press below is not refused.
        Assert.True(ride.Bike.Player_currentSpeed > 60f, $"speed {ride.Bike.Player_currentSpeed}");
        var lean = ride.Rt.FindObjectOfType<WheelieRiderLean>();
        var rider = lean.Present().rider;
        var rest = rider.Present().LocalRotation;
        Assert.InRange(lean.Lean, 0f, 0.5f);

        ride.Input.StartWheelie();
        ride.Seconds(1.5f);
        // The body is up at the pose's pitch and the rider a third of that further back.
        Assert.InRange(WheelieRiderLean.NoseUp(lean.body.Present().LocalRotation), 30f, 40f);
        // A third of 30 to 40 degrees is 10 to 13.3.
        Assert.InRange(lean.Lean, 10f, 14f);
        // The rider's up axis tips towards negative Z, which is backwards; 0.15 is a tilt of about
        // 8.6 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, rider.LocalRotation).Z < -0.15f, "leaning back");

        ride.Input.StartWheelie();
        ride.Seconds(1.5f);
        Assert.InRange(lean.Lean, 0f, 0.5f);
        Assert.True(Rotations.Angle(rest, rider.LocalRotation) < 1f);
    }
}
