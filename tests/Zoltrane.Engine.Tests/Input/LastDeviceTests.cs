/*
 * Checks how the input system picks the last used device as scripted frames go by. A test queues
 * changes on the rig's script, advances one or more frames with Step, then reads LastDevice from
 * the input that Step returns. State carries over between steps, so a key or button held earlier
 * stays held until the script releases it.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Input;

/// <summary>Which device the player used last: what decides whether the on-screen controls show.</summary>
public class LastDeviceTests
{
    [Fact]
    public void Presses_set_the_device_while_holding_releasing_and_moving_the_mouse_do_not()
    {
        using var rig = new InputRig();
        Assert.Equal(InputDevice.None, rig.Step().LastDevice);

        rig.Script.Hold(Key.W);
        Assert.Equal(InputDevice.Keyboard, rig.Step().LastDevice);
        rig.Script.MoveMouse(new Vector2(300, 300));
        Assert.Equal(InputDevice.Keyboard, rig.Step(5).LastDevice);     // held and the mouse moved: still the keys

        rig.Script.MouseDown();
        Assert.Equal(InputDevice.Pointer, rig.Step().LastDevice);        // a click while the key is still held
        rig.Script.MouseUp().Release(Key.W);
        Assert.Equal(InputDevice.Pointer, rig.Step(3).LastDevice);       // letting go changes nothing

        rig.Script.ConnectGamepad().HoldButton(GamepadButton.South);
        Assert.Equal(InputDevice.Gamepad, rig.Step().LastDevice);
        // The released button makes no press, so the finger landing in the same frame is the one
        // new press to count.
        rig.Script.ReleaseButton(GamepadButton.South).TouchDown(1, new Vector2(100, 600));
        Assert.Equal(InputDevice.Pointer, rig.Step().LastDevice);        // a finger landing
        rig.Script.TouchUp(1).Tap(Key.Space);
        Assert.Equal(InputDevice.Keyboard, rig.Step().LastDevice);
    }

    [Theory]
    [InlineData(GamepadAxis.LeftX, -0.8f, true)]
    [InlineData(GamepadAxis.RightTrigger, 0.6f, true)]
    [InlineData(GamepadAxis.LeftY, 0.3f, false)]    // a resting stick's drift is not use
    public void A_stick_or_trigger_pushed_past_half_way_is_the_pad(GamepadAxis axis, float value, bool pad)
    {
        using var rig = new InputRig();
        rig.Script.Tap(Key.A);
        // Two frames let the tap of A finish, so Keyboard is the standing answer and the axis is
        // the one new input in the next frame.
        rig.Step(2);
        rig.Script.ConnectGamepad().SetAxis(axis, value);
        Assert.Equal(pad ? InputDevice.Gamepad : InputDevice.Keyboard, rig.Step().LastDevice);
    }

    [Fact]
    public void A_pad_that_is_not_connected_and_input_without_focus_count_for_nothing()
    {
        using var rig = new InputRig();
        // Holding a button connects the pad by itself, so the disconnect has to come last in the
        // chain.
        rig.Script.HoldButton(GamepadButton.South).ConnectGamepad(false);
        Assert.Equal(InputDevice.None, rig.Step().LastDevice);
        rig.Script.ReleaseButton(GamepadButton.South).ConnectGamepad(false).Hold(Key.D);
        rig.Step();
        // The click comes while the window has no focus, so the answer stays with D from the frame
        // before.
        rig.Script.Release(Key.D).Focus(false).MouseDown();
        Assert.Equal(InputDevice.Keyboard, rig.Step(2).LastDevice);
    }
}
