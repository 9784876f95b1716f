/*
 * Checks how tilt keys, the left stick and script overrides become the Acceleration vector, and
 * how gamepad axes and buttons are read. Tilt from keys ramps towards a target at a fixed rate,
 * and a frame reports the mean tilt over its length, not the value at its end. Several tests
 * therefore sum tilt × frame time and compare the area, which should not depend on the frame rate.
 * Tests that need the full tilt in the first frame set TiltRampTime to zero before stepping. The
 * helpers TapArea and TimedArea build their own rig and run until the tilt is level again, so that
 * the area is complete.
 */
using EngineInput = Zoltrane.Engine.Input;

namespace Zoltrane.Engine.Tests.Input;

public class TiltAndGamepadTests
{
    /// <summary>
    /// Taken from the engine's own defaults, so the expected values follow if the defaults are
    /// retuned.
    /// </summary>
    const float Target = EngineInput.DefaultKeyTiltAmount;

    const float Ramp = EngineInput.DefaultTiltRampTime;

    [Theory]
    [InlineData(1, 0.5f / 60f / Ramp)]   // each frame reports its mean: half way up the first step
    [InlineData(2, 1.5f / 60f / Ramp)]
    [InlineData(3, 2.5f / 60f / Ramp)]
    [InlineData(30, 1f)]
    public void A_held_tilt_key_ramps_to_its_target_at_one_rate(int frames, float fraction)
    {
        using var rig = new InputRig();
        rig.Script.Hold(Key.Right);
        rig.Step(frames);
        // In frame n the mean is (n - 0.5) / 60 / Ramp of the target, which is 1.5 / 60 / Ramp for
        // n = 2. The Min holds it at the target once the ramp is done, as it must be by frame 30.
        Assert.Equal(Target * MathF.Min(1f, fraction), rig.In.Acceleration.X, 0.002f);
    }

    [Fact]
    public void Tilt_follows_the_same_curve_at_30_and_144_frames_per_second()
    {
        float Ride(float fps)
        {
            using var rig = new InputRig(1f / fps);
            rig.In.TiltRampTime = 0.25f;
            rig.Script.Hold(Key.A);
            // Half a second is twice the ramp of 0.25 s, so the tilt is at full left before the
            // keys change over.
            rig.Host.StepSeconds(0.5f);
            rig.Script.Release(Key.A).Hold(Key.Right);
            // Tilt × time over the next sixth of a second: the same curve gives the same area.
            float area = 0f;
            // A sixth of a second is a whole number of frames at both rates: 5 at 30 and 24 at
            // 144. A rate that does not divide by 6 would cover a different time and spoil the
            // comparison.
            for (int i = 0; i < (int)MathF.Round(fps / 6f); i++) area += rig.Step().Acceleration.X / fps;
            return area;
        }
        float slow = Ride(30), fast = Ride(144);
        // Two thirds of a ramp back from full left (-0.45 to -0.15): a mean of -0.3 for 1/6 s.
        Assert.Equal(-0.05f, slow, 1e-4f);
        Assert.Equal(slow, fast, 1e-4f);
    }

    /// <summary>The tilt summed over time (tilt × seconds) from a press until it is level again.</summary>
    static float TapArea(float fps, Key key, int heldFrames)
    {
        using var rig = new InputRig(1f / fps);
        rig.Script.HoldFor(key, heldFrames);
        float area = 0f;
        // One second of frames covers the longest hold used here, 0.5 s, and the ramp back. The
        // exact zero checked below proves that nothing of the area is cut off.
        for (int i = 0; i < (int)fps; i++) area += rig.Step().Acceleration.X / fps;
        Assert.Equal(0f, rig.In.Acceleration.X);
        return area;
    }

    [Theory]
    [InlineData(30f, 3)]
    [InlineData(60f, 6)]
    [InlineData(60f, 30)]
    [InlineData(144f, 14)]
    [InlineData(144f, 72)]
    public void A_tap_tilts_left_as_much_as_right_and_in_all_the_amount_times_the_time_held(float fps, int frames)
    {
        float right = TapArea(fps, Key.D, frames), left = TapArea(fps, Key.Left, frames);
        Assert.Equal(right, -left, 1e-5f);
        // What the ramp up falls short of, the ramp down adds again, so the area is amount × time
        // held: 6 frames at 60 per second give Target × 0.1. This needs a hold at least as long as
        // the ramp.
        Assert.Equal(Target * frames / fps, right, 1e-4f);
    }

    [Fact]
    public void A_tap_shorter_than_the_ramp_tilts_less_than_its_time_held()
    {
        // It turns round at the peak it reached, so its area is peak × time held.
        float area = TapArea(60f, Key.D, 1);
        // One frame up and one frame down make a triangle of height Target / 60 / Ramp and base 2
        // / 60, so its area is the height / 60.
        Assert.Equal(Target * (1f / 60f / Ramp) / 60f, area, 1e-4f);
    }

    /// <summary>Tilt × time from a run of snapshots that time the D key, then a second of nothing.</summary>
    static float TimedArea(float fps, params KeyTiming[] frames)
    {
        using var rig = new InputRig(1f / fps);
        var snapshot = new InputSnapshot();
        rig.Host.InputSource = () => snapshot;
        float area = 0f;
        foreach (var t in frames)
        {
            // The same snapshot is handed over every frame, so the last frame's timing and held
            // key must be cleared first.
            snapshot.Clear();
            snapshot.KeyTimings[Key.D] = t;
            // The held state has to agree with the timing: a key still down at the end of the
            // frame is in KeysDown too.
            if (t.DownNow) snapshot.KeysDown.Add(Key.D);
            area += rig.Step().Acceleration.X / fps;
        }
        // An empty snapshot from here on lets the tilt ramp back to level.
        snapshot.Clear();
        for (int i = 0; i < (int)fps; i++) area += rig.Step().Acceleration.X / fps;
        Assert.Equal(0f, rig.In.Acceleration.X);
        return area;
    }

    [Theory]
    [InlineData(0.7f, 1, 0.5f)]   // down late in one frame, all the next, up half way through the third
    [InlineData(0.2f, 2, 0.9f)]
    [InlineData(1f, 3, 0.1f)]
    public void Keys_timed_finer_than_a_frame_tilt_for_the_time_really_held(float first, int whole, float last)
    {
        const float fps = 25f;
        var frames = new List<KeyTiming> { new(false, true, first) };
        for (int i = 0; i < whole; i++) frames.Add(new KeyTiming(true, true, 1f));
        frames.Add(new KeyTiming(true, false, last));
        // The numbers are parts of a frame: 0.7 + 1 + 0.5 is 2.2 frames, or 0.088 s at 25 frames
        // per second.
        float held = (first + whole + last) / fps;
        Assert.Equal(Target * held, TimedArea(fps, frames.ToArray()), 1e-4f);
    }

    [Fact]
    public void A_key_timed_down_and_up_inside_one_poll_tilts_for_that_part_of_the_frame()
    {
        // Not down before or after the poll, yet held for a part of it: the third value is all
        // that tells of the press.
        float whole = TimedArea(25f, new KeyTiming(false, false, 1f));
        float part = TimedArea(25f, new KeyTiming(false, false, 0.4f));
        // Shorter than the ramp, so it turns round at its peak: its area goes with the square of its length.
        Assert.Equal(0.16f, part / whole, 0.01f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_frame_time_reference_scales_the_keys_tilt_but_never_an_override(float fps)
    {
        using var rig = new InputRig(1f / fps);
        rig.In.TiltFrameTimeReference = 1f / 60f;
        // Without a ramp the first frame already has the full target, so the scaling is all that
        // is measured.
        rig.In.TiltRampTime = 0f;
        rig.Script.Hold(Key.D);
        // The scale is the reference over the frame time, (1 / 60) / (1 / fps): half at 30,
        // unchanged at 60 and 2.4 times at 144.
        Assert.Equal(Target * fps / 60f, rig.Step().Acceleration.X, 1e-4f);
        rig.Script.SetTilt(0.3f);
        Assert.Equal(0.3f, rig.Step().Acceleration.X);
    }

    [Fact]
    public void The_frame_time_scaling_is_capped_and_a_zero_frame_keeps_the_tilt_unscaled()
    {
        // Unbounded, the scale would be (1 / 60) / 0.00001, about 1667, so the cap decides the
        // result and keeps its sign.
        Assert.Equal(EngineInput.MaxReportedTilt, EngineInput.Report(1f, 1e-5f, 1f / 60f));
        Assert.Equal(-EngineInput.MaxReportedTilt, EngineInput.Report(-1f, 1e-5f, 1f / 60f));
        Assert.Equal(0.4f, EngineInput.Report(0.4f, 0f, 1f / 60f));
        // A reference of zero turns the scaling off.
        Assert.Equal(0.4f, EngineInput.Report(0.4f, 1f / 144f, 0f));
    }

    [Fact]
    public void Left_keys_tilt_negative_and_both_sides_cancel()
    {
        using var rig = new InputRig();
        rig.Script.Hold(Key.Left);
        rig.Host.StepSeconds(1f);
        Assert.Equal(-Target, rig.In.Acceleration.X, 1e-3f);
        // Left is still held, so the two sides now ask for no tilt, and the second that follows
        // leaves time to ramp back.
        rig.Script.Hold(Key.D);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, rig.In.Acceleration.X, 1e-3f);
    }

    [Fact]
    public void Tilt_keys_and_amount_are_configurable()
    {
        using var rig = new InputRig();
        rig.In.TiltKeysLeft = new[] { Key.J };
        rig.In.TiltKeysRight = new[] { Key.L };
        rig.In.KeyTiltAmount = 0.8f;
        rig.In.TiltRampTime = 0f;
        // Setting the key lists replaces the defaults, so the right arrow no longer tilts.
        rig.Script.Hold(Key.Right);
        Assert.Equal(0f, rig.Step().Acceleration.X);
        rig.Script.Release(Key.Right).Hold(Key.L);
        Assert.Equal(0.8f, rig.Step().Acceleration.X);
    }

    [Fact]
    public void An_override_sets_the_tilt_exactly_and_smoothing_resumes_from_it()
    {
        using var rig = new InputRig();
        rig.Script.SetTilt(0.37f);
        Assert.Equal(0.37f, rig.Step().Acceleration.X);
        rig.Script.SetTilt(-0.6f);
        Assert.Equal(-0.6f, rig.Step().Acceleration.X);
        rig.Script.ClearTilt();
        float next = rig.Step().Acceleration.X;
        // The tilt goes back towards level from the override at Target / Ramp per second. The
        // first frame reports its mean, so it shows half of one frame's change.
        Assert.Equal(-0.6f + 0.5f * Target / Ramp / 60f, next, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.9f)]
    public void Acceleration_is_a_unit_gravity_vector_rolling_with_the_tilt(float x)
    {
        using var rig = new InputRig();
        rig.Script.SetTilt(x);
        var a = rig.Step().Acceleration;
        // The tilt is the X part and the rest makes up the length: at -0.9 the other parts have
        // √(1 - 0.81), about 0.436, between them.
        Assert.Equal(1f, a.Length(), 1e-5f);
        Assert.True(a.Y <= 0f);
    }

    [Fact]
    public void The_left_stick_tilts_full_scale_past_the_dead_zone()
    {
        using var rig = new InputRig();
        rig.In.TiltRampTime = 0f;
        rig.Script.SetAxis(GamepadAxis.LeftX, 1f);
        // The stick reaches a tilt of 1 whatever the key amount is.
        Assert.Equal(1f, rig.Step().Acceleration.X);
        rig.Script.SetAxis(GamepadAxis.LeftX, -0.1f);
        Assert.Equal(0f, rig.Step().Acceleration.X);
    }

    [Theory]
    [InlineData(0.10f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Dead_zone_zeroes_small_values_and_rescales_the_rest(float raw, float expected)
    {
        // With a dead zone of 0.15, 0.575 gives (0.575 - 0.15) / 0.85 = 0.5. The edge itself gives
        // 0, so the value grows from zero without a jump.
        Assert.Equal(expected, EngineInput.ApplyDeadZone(raw, EngineInput.DefaultGamepadDeadZone), 1e-5f);
        using var rig = new InputRig();
        rig.Script.SetAxis(GamepadAxis.RightY, raw);
        var i = rig.Step();
        Assert.Equal(expected, i.GetGamepadAxis(GamepadAxis.RightY), 1e-5f);
        // The raw reading keeps the value from before the dead zone.
        Assert.Equal(raw, i.GetGamepadAxisRaw(GamepadAxis.RightY));
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_a_disconnected_pad_reads_nothing()
    {
        using var rig = new InputRig();
        Assert.False(rig.Step().IsGamepadConnected);
        rig.Script.HoldButton(GamepadButton.South).SetAxis(GamepadAxis.RightTrigger, 0.9f);
        var i = rig.Step();
        Assert.True(i.IsGamepadConnected);
        Assert.True(i.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(rig.Step().GetGamepadButton(GamepadButton.South));
        // The button is still held in the script when the pad goes, so the input has to make the
        // release edge itself.
        rig.Script.ConnectGamepad(false);
        i = rig.Step();
        Assert.False(i.IsGamepadConnected);
        Assert.True(i.GetGamepadButtonUp(GamepadButton.South));
        Assert.Equal(0f, i.GetGamepadAxis(GamepadAxis.RightTrigger));
        Assert.False(i.BackKeyReleased);
    }

    [Fact]
    public void Axes_out_of_range_are_clamped_and_not_a_number_reads_zero()
    {
        using var rig = new InputRig();
        rig.Script.SetAxis(GamepadAxis.LeftY, 3f).SetAxis(GamepadAxis.LeftTrigger, -0.5f).SetAxis(GamepadAxis.RightX, float.NaN);
        var i = rig.Step();
        // A stick is held to at most 1 and a trigger to at least 0; unlike a stick, a trigger has
        // no negative side.
        Assert.Equal(1f, i.GetGamepadAxisRaw(GamepadAxis.LeftY));
        Assert.Equal(0f, i.GetGamepadAxisRaw(GamepadAxis.LeftTrigger));
        Assert.Equal(0f, i.GetGamepadAxisRaw(GamepadAxis.RightX));
    }
}
