/*
 * Runs whole rides to check the wheelie's speed rule, the gear bands, the dashboard gauges, the
 * steering lean and the engine pitch. Each test builds its own Ride, runs it up to the gate, then
 * finds the behaviour it needs in the running scene. Most of them disable the bike and write
 * Player_currentSpeed by hand, so the components that read it see a fixed speed. The needle, gears
 * and arrow react as frames pass, so a step has to come between writing the speed and asserting.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Tests.Bike;

public class WheelieAndGaugesTests
{
    static Wheelie WheelieOf(Ride ride) => ride.Rt.FindObjectOfType<Wheelie>().Present();

    /// <summary>
    /// The threshold is inclusive: 43 raises the wheelie and 42.9 does not. The Wheelie's own state
    /// and the bike's flag must agree in both cases.
    /// </summary>
    [Theory]
    [InlineData(43f, true)]
    [InlineData(42.9f, false)]
    public void The_wheelie_needs_the_threshold_speed(float speed, bool raised)
    {
        using var ride = new Ride();
        ride.UntilGate();
        var w = WheelieOf(ride);
        ride.Bike.Enabled = false;      // hold the measured speed where the test puts it
        ride.Bike.Player_currentSpeed = speed;
        ride.Step();
        ride.Input.StartWheelie();
        Assert.Equal(raised, w.state);
        Assert.Equal(raised, ride.Bike.isWheelie);
    }

    /// <summary>
    /// The speed of 80 is well above the threshold of 43, so the presses alone decide the state
    /// until the speed is cut further down.
    /// </summary>
    [Fact]
    public void Slowing_below_the_threshold_drops_the_wheelie_in_that_frame_and_two_presses_toggle()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var w = WheelieOf(ride);
        ride.Bike.Enabled = false;
        ride.Bike.Player_currentSpeed = 80f;
        ride.Step();
        ride.Input.StartWheelie();
        // No frame passes between the two presses, so the second must undo the first at once; the
        // third then raises the wheelie again.
        ride.Input.StartWheelie();
        Assert.False(w.state);
        ride.Input.StartWheelie();
        Assert.True(ride.Bike.isWheelie);
        // Twenty frames show that the wheelie holds without further input, and give the animator
        // time to take over the flag.
        ride.Step(20);
        Assert.True(w.animator.Present().GetBool("Wheelie"));

        ride.Bike.Player_currentSpeed = 40f;
        // One step is all that is allowed here: state, bike flag and animator bool must all have
        // cleared in the first frame at 40.
        ride.Step();
        Assert.False(w.state);
        Assert.False(ride.Bike.isWheelie);
        Assert.False(w.animator.GetBool("Wheelie"));
    }

    [Fact]
    public void Gear_bands_are_strict_at_their_edges_and_stop_at_the_top_gear()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var gears = ride.Rt.FindObjectOfType<VehicleAudio>();
        gears.Present().nextGearSpeed = 300f;
        ride.Bike.Enabled = false;
        // With nextGearSpeed at 300, this is exactly one seventh of it (42.86), the edge between
        // the first two of seven bands. Gear 0 has to hold there.
        ride.Bike.Player_currentSpeed = 300f / 7f;
        ride.Seconds(1f);
        Assert.Equal(0, gears.currentGear);
        ride.Bike.Player_currentSpeed = 1000f;
        // Five seconds leave time to climb through all the gears. 1000 is more than three times
        // nextGearSpeed, so only the stop at the top keeps the index at 6.
        ride.Seconds(5f);
        Assert.Equal(6, gears.currentGear);

        // Braking back down drops one gear a pass until the speed is inside the current band.
        ride.Bike.Player_currentSpeed = 100f;
        ride.Seconds(1f);
        Assert.Equal(2, gears.currentGear);
        // 100 of 300 is 0.333, between two sevenths (0.286) and three sevenths (0.429), which is
        // why gear 2, counted from zero, is expected.
        var (lower, upper) = VehicleAudio.Band(2, 7);
        Assert.InRange(100f / 300f, lower, upper);
    }

    [Fact]
    public void An_upshift_while_braking_changes_gear_without_the_blip()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var gears = ride.Rt.FindObjectOfType<VehicleAudio>();
        ride.Bike.Enabled = false;
        ride.Bike.isBrake = true;
        var hand = ride.Bike.handANim["Throttle"];
        ride.Step(80);  // let the start blip run out
        // Read only after the start blip has ended; otherwise the blip's own speed would become
        // the value to compare with.
        float speedBefore = hand.Speed;
        // A fifth of nextGearSpeed is past the first seventh (0.143), so an upshift out of gear 0
        // is due while the brake is on.
        ride.Bike.Player_currentSpeed = gears.Present().nextGearSpeed * 0.2f;
        ride.Seconds(1f);
        Assert.True(gears.currentGear >= 1);
        Assert.Equal(speedBefore, hand.Speed);
    }

    [Fact]
    public void The_dashboard_needle_closes_a_sixth_of_the_gap_per_frame_at_60()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var needle = ride.Rt.FindObjectOfType<Needle>();
        ride.Bike.Enabled = false;
        ride.Bike.Player_currentSpeed = 120f;
        needle.Present().speed = 0f;
        ride.Step();
        // One sixth of the gap from 0 to 120 is 20.
        Assert.Equal(20f, needle.speed, 3);
        // Each frame leaves five sixths of the gap. About 25 more frames make 26 in all, which
        // leaves 0.87 percent, just inside the one percent asked for.
        ride.Seconds(0.42f);
        Assert.True(needle.speed > 120f * 0.99f);
    }

    /// <summary>
    /// The rows follow 120 minus 0.8 degrees per unit of speed, so 150 points straight up at 0 and
    /// 300 reaches -120. 500 would give -280 and is held at -120.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(150f, 0f)]
    [InlineData(300f, -120f)]
    [InlineData(500f, -120f)]
    public void The_speedometer_arrow_sweeps_with_the_speed_and_stops_at_the_end(float speed, float angle)
    {
        using var ride = new Ride();
        ride.UntilGate();
        var gauge = ride.Rt.FindObjectOfType<Speedometer>();
        ride.Bike.Enabled = false;
        ride.Bike.Player_currentSpeed = speed;
        ride.Step();
        var expected = Rotations.Euler(0, 0, angle);
        Assert.True(Rotations.Angle(expected, gauge.Present().arrow.Present().Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Steering_leans_the_body_and_turns_the_handlebar_and_both_return()
    {
        using var ride = new Ride(scheme: 5);
        ride.UntilGate();
        var bike = ride.Bike;
        var bar = ride.Rt.FindObjectOfType<SteeringWheelLean>().Present().target;
        var rest = bar.LocalRotation;
        ride.Script.Hold(Key.D);
        ride.Seconds(0.4f);
        // Measured against parentCar and not the world, so a turn of the whole bike does not count
        // as lean.
        float lean = Rotations.Angle(bike.parentCar.Rotation, bike.carBody.Rotation);
        float turn = Rotations.Angle(rest, bar.LocalRotation);
        Assert.True(lean > 0.3f, $"lean {lean}");
        Assert.True(turn > 0.3f, $"turn {turn}");
        ride.Script.Release(Key.D);
        ride.Seconds(2f);
        // The return is judged against the lean actually reached: four fifths of it must be gone
        // two seconds after the key is released.
        Assert.True(Rotations.Angle(bike.parentCar.Rotation, bike.carBody.Rotation) < lean * 0.2f);
        Assert.True(Rotations.Angle(rest, bar.LocalRotation) < turn * 0.2f);
    }

    [Fact]
    public void The_engine_revs_up_through_a_gear_and_drops_at_the_shift()
    {
        using var ride = new Ride();
        ride.UntilGate();
        var engine = ride.Input.Engine_audio;
        var gears = ride.Rt.FindObjectOfType<VehicleAudio>();
        float lowest = float.MaxValue, highest = 0f;
        int gear = gears.Present().currentGear;
        bool droppedAtShift = false;
        float before = engine.Pitch;
        for (int i = 0; i < 60 * 8; i++)
        {
            ride.Step();
            lowest = MathF.Min(lowest, engine.Pitch);
            highest = MathF.Max(highest, engine.Pitch);
            // before still holds the pitch of the frame ahead of the shift. The pitch gets 0.3
            // seconds to settle before the comparison, and one drop at any upshift is enough.
            if (gears.currentGear > gear) { gear = gears.currentGear; ride.Seconds(0.3f); droppedAtShift |= engine.Pitch < before; }
            before = engine.Pitch;
        }
        Assert.True(gear >= 2);
        Assert.True(highest - lowest > 0.2f, $"pitch only moved {highest - lowest:0.00}");
        Assert.True(droppedAtShift);
    }
}
