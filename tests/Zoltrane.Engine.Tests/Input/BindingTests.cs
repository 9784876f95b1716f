/*
 * Checks named actions on Input: how keys, gamepad buttons and axes combine into one held, pressed
 * and released state, and how bindings are added, removed and refused. A test scripts the devices
 * through an InputRig, steps a frame and reads the action, often as a three-letter code from
 * State. Edges belong to the action as a whole and not to its single inputs.
 */
namespace Zoltrane.Engine.Tests.Input;

public class BindingTests
{
    /// <summary>
    /// Builds a code such as "HP-" for held and pressed, or "--R" for released in this frame. The
    /// type is written Engine.Input because plain Input would mean this namespace.
    /// </summary>
    static string State(Engine.Input i, string action) =>
        $"{(i.IsActionHeld(action) ? "H" : "-")}{(i.WasActionPressed(action) ? "P" : "-")}{(i.WasActionReleased(action) ? "R" : "-")}";

    [Fact]
    public void An_action_is_held_while_any_of_its_keys_is_and_presses_once()
    {
        using var rig = new InputRig();
        rig.In.Bind("throttle", Key.W, Key.Up);
        var seen = new List<string>();
        rig.Script.Hold(Key.W); seen.Add(State(rig.Step(), "throttle"));
        // Up joins while W is down, so there is no new press, and letting go of W is no release
        // while Up is still down. Only the last key up gives "--R".
        rig.Script.Hold(Key.Up); seen.Add(State(rig.Step(), "throttle"));
        rig.Script.Release(Key.W); seen.Add(State(rig.Step(), "throttle"));
        rig.Script.Release(Key.Up); seen.Add(State(rig.Step(), "throttle"));
        seen.Add(State(rig.Step(), "throttle"));
        Assert.Equal(new[] { "HP-", "H--", "H--", "--R", "---" }, seen);
    }

    [Fact]
    public void Keyboard_and_gamepad_drive_the_same_action()
    {
        using var rig = new InputRig();
        rig.In.Bind("brake", Key.S);
        rig.In.BindGamepad("brake", GamepadButton.West);
        rig.Script.HoldButton(GamepadButton.West);
        Assert.Equal("HP-", State(rig.Step(), "brake"));
        // The button goes up in the same frame as the key goes down. The action passes from one to
        // the other without an edge.
        rig.Script.Hold(Key.S).ReleaseButton(GamepadButton.West);
        Assert.Equal("H--", State(rig.Step(), "brake"));
        rig.Script.Release(Key.S);
        Assert.Equal("--R", State(rig.Step(), "brake"));
    }

    /// <summary>
    /// The threshold itself counts as held, and its sign picks the direction: with -0.5, -0.6 holds
    /// the action while 0.9 does not.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 0.3f, 0.29f, false)]
    [InlineData(GamepadAxis.RightTrigger, 0.3f, 0.30f, true)]
    [InlineData(GamepadAxis.LeftX, -0.5f, -0.4f, false)]
    [InlineData(GamepadAxis.LeftX, -0.5f, -0.6f, true)]
    [InlineData(GamepadAxis.LeftX, -0.5f, 0.9f, false)]
    public void An_axis_holds_an_action_past_its_threshold(GamepadAxis axis, float threshold, float value, bool held)
    {
        using var rig = new InputRig();
        rig.In.BindGamepadAxis("act", axis, threshold);
        rig.Script.SetAxis(axis, value);
        Assert.Equal(held, rig.Step().IsActionHeld("act"));
    }

    [Fact]
    public void Binding_mid_frame_reads_as_if_the_binding_had_always_been_there()
    {
        using var rig = new InputRig();
        rig.Script.Hold(Key.Space);
        rig.Step();
        // Space went down in the current frame, so the new action must read as pressed without
        // another Step.
        rig.In.Bind("horn", Key.Space);
        Assert.Equal("HP-", State(rig.In, "horn"));
    }

    [Fact]
    public void Binding_a_key_that_is_already_held_is_not_a_press()
    {
        using var rig = new InputRig();
        rig.Script.Hold(Key.Space);
        // The second frame puts the press of Space in the past, so binding now gives held without
        // a press.
        rig.Step(2);
        rig.In.Bind("horn", Key.Space);
        Assert.Equal("H--", State(rig.In, "horn"));
        Assert.Equal("H--", State(rig.Step(), "horn"));
    }

    [Fact]
    public void Unbound_and_cleared_actions_read_released_and_unknown_names_log_once()
    {
        using var rig = new InputRig();
        rig.In.Bind("a", Key.A);
        rig.In.Bind("b", Key.B);
        rig.Script.Hold(Key.A).Hold(Key.B);
        rig.Step();
        Assert.True(rig.In.Unbind("a"));
        // Unbind returns true only when there was something to remove. b has to stay held, so
        // removing one action may not disturb another.
        Assert.False(rig.In.Unbind("a"));
        Assert.False(rig.In.IsActionHeld("a"));
        Assert.True(rig.In.IsActionHeld("b"));
        rig.In.ClearBindings();
        Assert.False(rig.Step().IsActionHeld("b"));
        Assert.False(rig.In.HasAction("b"));
        // b is asked for twice after the clear, through IsActionHeld and HasAction, and just one
        // warning about it may be stored.
        int warnings = rig.Log.Recent().Count(e => e.Message.Contains("no action named \"b\""));
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void Bad_bindings_are_skipped_with_a_log_line()
    {
        using var rig = new InputRig();
        rig.In.Bind("", Key.A);
        // None and 500 are skipped one by one, so X is still bound; a bad key does not spoil the
        // whole call.
        rig.In.Bind("x", Key.None, (Key)500, Key.X);
        // A threshold of zero has no sign to give a direction, and an axis at rest would already
        // meet it, so no action y is made.
        rig.In.BindGamepadAxis("y", GamepadAxis.LeftX, 0f);
        Assert.Equal(new[] { Key.X }, rig.In.ActionKeys("x"));
        Assert.False(rig.In.HasAction("y"));
        Assert.True(rig.Log.Contains("needs a name", LogLevel.Warning));
        Assert.True(rig.Log.Contains("is not a key", LogLevel.Warning));
        Assert.True(rig.Log.Contains("non-zero threshold", LogLevel.Warning));
    }

    [Fact]
    public void Action_keys_list_what_a_help_line_should_name()
    {
        using var rig = new InputRig();
        rig.In.Bind("throttle", Key.W, Key.Up);
        // A second Bind adds to the action and does not replace its keys. W is already there and
        // must not be listed twice.
        rig.In.Bind("throttle", Key.W);
        var names = rig.In.ActionKeys("throttle").Select(Engine.Input.KeyName);
        Assert.Equal("W / Up", string.Join(" / ", names));
        Assert.Empty(rig.In.ActionKeys("none"));
    }
}
