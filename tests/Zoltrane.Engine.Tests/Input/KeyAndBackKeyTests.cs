/*
 * Checks the raw device state of Input: edges of keys, mouse and gamepad buttons, the back key,
 * loss of focus, and values outside the known ranges. Each test scripts devices through an
 * InputRig, and every Step makes one frame whose state is read from the returned Input. Down and
 * up edges last a single frame. The back key fires on release, and only when the release was the
 * player's own and not forced by losing focus.
 */
using EngineInput = Zoltrane.Engine.Input;

namespace Zoltrane.Engine.Tests.Input;

public class KeyAndBackKeyTests
{
    [Fact]
    public void Key_edges_follow_the_frames_the_key_is_held_in()
    {
        using var rig = new InputRig();
        var seen = new List<string>();
        // Steps one frame with W up or down and notes held, down and up as letters. Calling Hold
        // on a key that is already held must not make a second down edge.
        void Frame(bool held)
        {
            if (held) rig.Script.Hold(Key.W); else rig.Script.Release(Key.W);
            var i = rig.Step();
            seen.Add($"{(i.GetKey(Key.W) ? "H" : "-")}{(i.GetKeyDown(Key.W) ? "D" : "-")}{(i.GetKeyUp(Key.W) ? "U" : "-")}");
        }
        Frame(true); Frame(true); Frame(false); Frame(false); Frame(true);
        Assert.Equal(new[] { "HD-", "H--", "--U", "---", "HD-" }, seen);
        Assert.False(rig.In.GetKey(Key.S));
    }

    /// <summary>
    /// Two frames held give nothing, the frame of the release fires, and the one after it is quiet
    /// again.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Back_key_fires_on_release_only_once(Key key)
    {
        using var rig = new InputRig();
        rig.Script.Hold(key);
        Assert.False(rig.Step().BackKeyReleased);
        Assert.False(rig.Step().BackKeyReleased);
        rig.Script.Release(key);
        Assert.True(rig.Step().BackKeyReleased);
        Assert.False(rig.Step().BackKeyReleased);
    }

    [Theory]
    [InlineData(GamepadButton.East)]
    [InlineData(GamepadButton.Select)]
    public void Gamepad_back_buttons_fire_on_release(GamepadButton button)
    {
        using var rig = new InputRig();
        rig.Script.HoldButton(button);
        Assert.False(rig.Step().BackKeyReleased);
        rig.Script.ReleaseButton(button);
        Assert.True(rig.Step().BackKeyReleased);
    }

    [Fact]
    public void A_tap_is_a_press_then_a_release_one_frame_later()
    {
        using var rig = new InputRig();
        rig.Script.Tap(Key.Escape);
        // The first frame's state is checked before the next Step, because the rig's Input shows
        // the last frame stepped.
        var first = rig.Step();
        Assert.True(first.GetKeyDown(Key.Escape));
        Assert.False(first.BackKeyReleased);
        Assert.True(rig.Step().BackKeyReleased);
    }

    [Fact]
    public void Keys_held_when_focus_goes_let_go_without_firing_the_back_key()
    {
        using var rig = new InputRig();
        rig.Script.Hold(Key.Escape).Hold(Key.W);
        rig.Step();
        // Losing focus ends both holds, so W gets an up edge. Escape is let go as well, but this
        // must not count as a back press, or switching windows could leave a screen.
        rig.Script.Focus(false);
        var i = rig.Step();
        Assert.True(i.GetKeyUp(Key.W));
        Assert.False(i.GetKey(Key.Escape));
        Assert.False(i.BackKeyReleased);

        // The real release of Escape comes together with the return of focus. Its hold has already
        // ended, so this fires nothing either.
        rig.Script.Release(Key.Escape).Focus(true);
        Assert.False(rig.Step().BackKeyReleased);
    }

    [Fact]
    public void A_frame_without_a_snapshot_releases_everything()
    {
        using var rig = new InputRig();
        rig.Script.Hold(Key.Space).MouseDown();
        rig.Step();
        // With no source the frame has no device state at all, and whatever was held has to be let
        // go.
        rig.Host.InputSource = null;
        var i = rig.Step();
        Assert.True(i.GetKeyUp(Key.Space));
        Assert.True(i.GetMouseButtonUp(0));
        Assert.False(i.BackKeyReleased);
        // The left mouse button also acts as touch 0, which must end as Canceled here and not as a
        // normal lift.
        Assert.Equal(TouchPhase.Canceled, i.GetTouch(0).Phase);
    }

    [Fact]
    public void Mouse_buttons_have_edges_and_the_position_a_delta()
    {
        using var rig = new InputRig();
        rig.Script.MoveMouse(new(10, 20));
        rig.Step();
        // From (10, 20) to (15, 18) the delta is (5, -2). Button 1 goes down in the same frame and
        // must leave button 0 alone.
        rig.Script.MoveMouse(new(15, 18)).MouseDown(1);
        var i = rig.Step();
        Assert.Equal(new System.Numerics.Vector2(15, 18), i.MousePosition);
        Assert.Equal(new System.Numerics.Vector2(5, -2), i.MouseDelta);
        Assert.True(i.GetMouseButtonDown(1));
        Assert.False(i.GetMouseButton(0));
        rig.Script.MouseUp(1);
        Assert.True(rig.Step().GetMouseButtonUp(1));
    }

    [Fact]
    public void Out_of_range_keys_and_buttons_read_released_with_a_log_line()
    {
        using var rig = new InputRig();
        var i = rig.Step();
        // Values past either end, such as 9999 or -3, must read as released and log a warning
        // instead of throwing.
        Assert.False(i.GetKey((Key)9999));
        Assert.False(i.GetMouseButton(7));
        Assert.False(i.GetGamepadButton((GamepadButton)(-3)));
        Assert.True(rig.Log.Contains("is not a key", LogLevel.Warning));
        Assert.True(rig.Log.Contains("mouse button 7", LogLevel.Warning));
        Assert.True(rig.Log.Contains("is not a gamepad button", LogLevel.Warning));
    }

    /// <summary>
    /// Names are shortened for display, as with Esc and PgDn, digits lose their prefix, and an
    /// undefined key gives "?" so that a help line can still be built.
    /// </summary>
    [Theory]
    [InlineData(Key.W, "W")]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.Digit7, "7")]
    [InlineData(Key.LeftShift, "LShift")]
    [InlineData(Key.PageDown, "PgDn")]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.Minus, "-")]
    [InlineData((Key)9999, "?")]
    public void Key_names_are_short_for_help_lines(Key key, string expected) => Assert.Equal(expected, EngineInput.KeyName(key));
}
