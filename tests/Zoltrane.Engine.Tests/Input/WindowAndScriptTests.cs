/*
 * Checks the window state that comes with the input, which is focus, screen size and close
 * requests, and the rules of ScriptedInput that the other input tests lean on. Window tests change
 * the script, step the rig and read the input or its log. The last two tests use a script without
 * a host: there Snapshot moves it on by a frame, and wrong calls throw at once.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Input;

public class WindowAndScriptTests
{
    [Fact]
    public void Focus_changes_are_reported_once_each()
    {
        using var rig = new InputRig();
        var seen = new List<bool>();
        rig.In.FocusChanged += seen.Add;
        // Starting with focus is not a change, so these frames must add nothing to the list.
        rig.Step(3);
        rig.Script.Focus(false);
        rig.Step(3);
        Assert.False(rig.In.Focused);
        rig.Script.Focus(true);
        rig.Step(2);
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(rig.In.Focused);
    }

    [Fact]
    public void A_focus_listener_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var rig = new InputRig();
        rig.In.FocusChanged += _ => throw new InvalidOperationException("listener broke");
        rig.Script.Focus(false);
        Assert.False(rig.Step().Focused);
        Assert.True(rig.Log.Contains("listener broke", LogLevel.Error));
        // The listener throws on this change too, yet the key pressed in the same frame must still
        // arrive.
        rig.Script.Focus(true).Hold(Key.W);
        Assert.True(rig.Step().GetKeyDown(Key.W));
    }

    [Fact]
    public void Screen_size_comes_from_the_host_and_nonsense_keeps_the_last_size()
    {
        using var rig = new InputRig();
        rig.Script.ScreenSize(800, 600);
        Assert.Equal(new Vector2(800, 600), rig.Step().ScreenSize);
        // Both sizes are out of range, so the last good size stays and a warning is logged.
        rig.Script.ScreenSize(0, -5);
        Assert.Equal(new Vector2(800, 600), rig.Step().ScreenSize);
        Assert.True(rig.Log.Contains("screen size", LogLevel.Warning));
    }

    [Fact]
    public void A_close_request_lasts_one_frame()
    {
        using var rig = new InputRig();
        rig.Script.RequestClose();
        Assert.True(rig.Step().CloseRequested);
        Assert.False(rig.Step().CloseRequested);
    }

    [Fact]
    public void Hold_for_counts_frames_from_the_next_step()
    {
        using var rig = new InputRig();
        // The count starts with the first step after the call: three frames down, then up from the
        // fourth.
        rig.Script.HoldFor(Key.E, 3);
        var held = new List<bool>();
        for (int f = 0; f < 5; f++) held.Add(rig.Step().GetKey(Key.E));
        Assert.Equal(new[] { true, true, true, false, false }, held);
    }

    [Fact]
    public void Holding_again_cancels_a_pending_release()
    {
        using var rig = new InputRig();
        // Tap leaves a release waiting for a later frame. Hold has to drop it, or the key would be
        // up by the third step.
        rig.Script.Tap(Key.Q).Hold(Key.Q);
        rig.Step(3);
        Assert.True(rig.In.GetKey(Key.Q));
        rig.Script.TapButton(GamepadButton.North).HoldButton(GamepadButton.North);
        rig.Step(3);
        Assert.True(rig.In.GetGamepadButton(GamepadButton.North));
    }

    [Fact]
    public void A_script_reuses_one_snapshot()
    {
        var script = new ScriptedInput();
        var first = script.Snapshot();
        script.Hold(Key.A).TouchDown(1, Vector2.One);
        // The same object is refilled on each call, so a caller that keeps a snapshot sees it
        // change.
        Assert.Same(first, script.Snapshot());
        Assert.Equal(2, script.Frame);
    }

    [Fact]
    public void Script_mistakes_throw_at_the_line_that_made_them()
    {
        // Finger 1 is down and finger 2 never was, which makes each of the touch calls below
        // impossible.
        var script = new ScriptedInput().TouchDown(1, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => script.TouchDown(1, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => script.TouchMove(2, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => script.TouchUp(2));
        // The shortest hold is one frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => script.HoldFor(Key.A, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.SetTilt(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.MouseDown(2));
    }
}
