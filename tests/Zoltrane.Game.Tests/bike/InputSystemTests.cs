/*
 * Runs whole headless rides to check how input reaches the bike: the start gate, the stored
 * control scheme, tilt, wheel, brake and throttle, and the engine and steering sounds. A test
 * builds a Ride with the scheme it needs and usually steps it with UntilGate first, because
 * controls are ignored until the start clip has played. It then either calls the input handlers
 * directly or holds keys and tilt through the ride's Script, and the latter take effect only when
 * the ride is stepped.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Tests.Bike;

public class InputSystemTests
{
    [Fact]
    public void The_gate_opens_when_the_start_clip_has_played_and_nothing_moves_before()
    {
        using var ride = new Ride();
        ride.Step(2);
        var bike = ride.Bike;
        var engine = ride.Input.Engine_audio;
        Assert.False(bike.GameStart);
        Assert.Same(ride.Input.start_car1, engine.Clip);
        float clip = engine.Clip.Present().Length;
        string speedBefore = ride.Gm.currentSpeedText.Present().Value;

        // Four fifths of the clip's length stays short of the gate, so distance and speed text
        // must still be as they were.
        ride.Seconds(clip * 0.8f);
        Assert.False(bike.GameStart);
        Assert.Equal(0f, bike.distanceTravelled);
        Assert.Equal(speedBefore, ride.Gm.currentSpeedText.Value);
        bike.Transform.Position += new Vector3(0, 0, 5);   // moved by hand: not measured before the gate
        ride.Step();
        Assert.Equal(0f, bike.distanceTravelled);

        ride.UntilGate();
        Assert.Same(ride.Input.Engine_sound1, engine.Clip);
        Assert.True(engine.IsPlaying);
    }

    /// <summary>
    /// Bikes 0, 20 and 30 fall in the three number ranges whose edges
    /// Engine_family_follows_the_bike_number checks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(30)]
    public void The_running_engine_keeps_sounding_long_after_its_loop_has_come_round(int bike)
    {
        using var ride = new Ride(bike: bike);
        ride.UntilGate();
        var engine = ride.Input.Engine_audio;
        var running = engine.Clip;
        // Three and a half passes end in the middle of the clip, where a sound played just once
        // would be long over.
        ride.Seconds(running.Present().Length * 3.5f);
        Assert.Same(running, engine.Clip);
        Assert.True(engine.IsPlaying, "the running engine stopped after one pass of its clip");
    }

    [Theory]
    [InlineData(0, 0, ThrottleMode.Auto, SteerMode.Accelerometer)]
    [InlineData(1, 1, ThrottleMode.Manual, SteerMode.Accelerometer)]
    [InlineData(2, 2, ThrottleMode.Manual, SteerMode.Accelerometer)]
    [InlineData(3, 3, ThrottleMode.Auto, SteerMode.SteeringWheel)]
    [InlineData(4, 4, ThrottleMode.Auto, SteerMode.SteeringWheel)]
    [InlineData(5, 5, ThrottleMode.Auto, SteerMode.Buttons)]
    [InlineData(6, -1, ThrottleMode.Auto, SteerMode.Accelerometer)]
    [InlineData(-1, -1, ThrottleMode.Auto, SteerMode.Accelerometer)]
    public void The_stored_scheme_picks_the_control_set_and_modes(int scheme, int shownSet, ThrottleMode throttle, SteerMode steer)
    {
        using var ride = new Ride(scheme: scheme);
        ride.Step(2);
        var input = ride.Input;
        Assert.True(input.controlsParent.Present().ActiveSelf);
        // A shownSet of -1 equals no index, so schemes 6 and -1 must leave all control sets
        // hidden, though they still ride with auto throttle and tilt steering.
        for (int i = 0; i < input.inputcontrols.Count; i++) Assert.Equal(i == shownSet, input.inputcontrols[i].ActiveSelf);
        Assert.Equal(throttle, input.throttleMode);
        Assert.Equal(steer, input.steerMode);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.05f, false)]
    [InlineData(0.06f, true)]
    [InlineData(-0.3f, true)]
    public void Tilt_inside_the_dead_zone_does_not_steer(float tilt, bool steers)
    {
        using var ride = new Ride(scheme: 0);
        ride.UntilGate();
        ride.Script.SetTilt(tilt);
        ride.Step();
        // Past the dead zone the whole tilt counts, not just the part beyond 0.05. At 60 frames
        // per second and a steerSpeed of 7, a tilt of -0.3 would give -0.035. A tilt of exactly
        // 0.05 is still inside the zone.
        float expected = steers ? tilt * ride.Host.FrameTime * ride.Bike.steerSpeed : 0f;
        Assert.Equal(expected, ride.Bike.steerInput, 5);
    }

    [Fact]
    public void Brake_memory_is_kept_from_the_first_press_and_throttle_restores_it_quickly()
    {
        using var ride = new Ride(scheme: 1);
        ride.UntilGate();
        var bike = ride.Bike;
        var input = ride.Input;
        input.Throttle(true);
        ride.Seconds(3f);
        // Three seconds of throttle build up the speed factor that the brake has to remember.
        float before = bike.speedFactor;

        input.Throttle(false);
        input.Brake(true);
        Assert.True(bike.is_pressing_break);
        // No frame has been stepped since Brake(true), so the memory must be taken within that
        // call.
        Assert.Equal(before, bike.Breaking_last_factor);
        ride.Seconds(0.5f);
        input.Brake(false);
        input.Brake(true);               // a second press keeps the first memory
        Assert.Equal(before, bike.Breaking_last_factor);
        input.Brake(false);
        // The factor has dropped during the half second of braking; this is the level the recovery
        // starts from.
        float low = bike.speedFactor;
        Assert.True(low < before);

        input.Throttle(true);
        ride.Step();
        // The first frame of recovery adds 900000 per second, which is 15000 at 60 frames per
        // second; precision 0 compares to whole units.
        Assert.Equal(low + ride.Host.FrameTime * 900000f, bike.speedFactor, 0);
        // The 600 frames cap the wait. When is_pressing_break clears, the memory must be zero
        // again and the factor at least what it was before braking.
        ride.Host.StepUntil(() => !bike.is_pressing_break, 600);
        Assert.Equal(0f, bike.Breaking_last_factor);
        Assert.True(bike.speedFactor >= before);
    }

    [Fact]
    public void Auto_throttle_is_off_while_the_brake_is_held()
    {
        using var ride = new Ride(scheme: 0);
        ride.UntilGate();
        ride.Step();
        // Scheme 0 has auto throttle, so the bike accelerates without a key held.
        Assert.True(ride.Bike.isThrottle);
        ride.Script.Hold(Key.S);
        ride.Step(2);
        Assert.False(ride.Bike.isThrottle);
        Assert.True(ride.Bike.isBrake);
        ride.Script.Release(Key.S);
        ride.Step(2);
        Assert.True(ride.Bike.isThrottle);
    }

    [Fact]
    public void A_wheel_drag_back_to_its_start_steers_left_and_release_straightens()
    {
        using var ride = new Ride(scheme: 3);
        ride.UntilGate();
        var input = ride.Input;
        input.Steer_analog_start(new Vector2(200, 500));
        input.Steer_analog(new Vector2(260, 500));
        Assert.True(ride.Bike.steerInput > 0f);
        // The pointer is back at its starting point, so an offset measured from there would be
        // zero. Steering must be negative all the same, even after the same position is reported
        // twice.
        input.Steer_analog(new Vector2(200, 500));
        input.Steer_analog(new Vector2(200, 500));
        Assert.True(ride.Bike.steerInput < 0f);
        input.SteerUp();
        Assert.Equal(0f, ride.Bike.steerInput);
    }

    [Fact]
    public void Controls_before_the_gate_are_ignored()
    {
        using var ride = new Ride(scheme: 5);
        ride.Step(2);
        // The handlers are called directly while the start clip is still playing, and each must
        // leave the bike's state untouched.
        ride.Input.Steer(1f);
        ride.Input.Brake(true);
        ride.Input.Throttle(true);
        Assert.Equal(0f, ride.Bike.steerInput);
        Assert.False(ride.Bike.isBrake);
        Assert.False(ride.Bike.is_pressing_break);
    }

    /// <summary>
    /// The cases sit on both sides of each change of family: 14 and 15, then 25 and 26.
    /// </summary>
    [Theory]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    [InlineData(25, 2)]
    [InlineData(26, 3)]
    public void Engine_family_follows_the_bike_number(int bike, int family) => Assert.Equal(family, InputSystem.EngineFamily(Bikes.Standard, bike));

    [Fact]
    public void An_empty_store_rides_silently_with_scheme_zero()
    {
        // With seed off the store holds no settings, so the values checked below are the
        // fallbacks: both volumes zero and a steerSpeed of 7.
        using var ride = new Ride(seed: false, mode: 0);
        ride.UntilGate();
        Assert.Equal(0f, ride.Input.BgmusicSource.Volume);
        Assert.Equal(0f, ride.Input.Engine_audio.Volume);
        Assert.Equal(7f, ride.Bike.steerSpeed);
        ride.Seconds(2f);
        // The fallback scheme has auto throttle, so the bike must gain speed with no input at all.
        Assert.True(ride.Bike.Player_currentSpeed > 30f);
    }

    [Theory]
    [InlineData(5, Key.D)]   // arrow
    [InlineData(3, Key.D)]   // wheel from the keys
    public void A_held_steering_control_swishes_once_per_press(int scheme, Key key)
    {
        using var ride = new Ride(scheme: scheme);
        ride.UntilGate();
        ride.Seconds(1f);
        // Taken after a second of riding, this baseline includes the sounds already running, such
        // as the engine.
        int before = ride.Rt.Audio.VoiceCount;
        ride.Script.Hold(key);
        int most = 0;
        for (int i = 0; i < 30; i++)
        {
            ride.Step();
            // The peak over 30 frames is kept because a swish may end before the loop does; one
            // started at each frame would stack up voices.
            most = Math.Max(most, ride.Rt.Audio.VoiceCount);
        }
        ride.Script.Release(key);
        // Proves that the key really steered; otherwise the voice limit below would also pass for
        // a control that did nothing.
        Assert.True(ride.Bike.steerInput > 0.1f || ride.Bike.Transform.Position.X > 1f);
        Assert.True(most <= before + 1, $"{most - before} voices at once while one control was held");
    }
}
