/*
 * Checks how actions are bound to keys and buttons, and how a changed binding shows up in the
 * input. Table builds the two rows that several tests start from, and hands out the throttle row
 * for direct use. Where devices matter, an InputRig plays a script: a scripted hold or release is
 * seen by the input only after the next Step, while a change to a binding counts at once, even for
 * the frame already stepped.
 */
namespace Zoltrane.Engine.Tests.Input;

public class BindingTableTests
{
    static BindingTable Table(out ActionBinding throttle)
    {
        var table = new BindingTable();
        throttle = table.Add("Throttle", "throttle", new[] { Key.W, Key.Up }, new[] { GamepadButton.RightShoulder }, GamepadAxis.RightTrigger, "RT");
        table.Add("Horn", "horn", new[] { Key.H }, new[] { GamepadButton.North });
        return table;
    }

    [Fact]
    public void A_binding_changes_at_run_time_and_its_defaults_bring_it_back()
    {
        var table = Table(out var throttle);
        Assert.True(throttle.IsDefault);
        throttle.Set(new[] { Key.I, Key.None, Key.I, (Key)9999 }, new[] { GamepadButton.South });
        Assert.Equal(new[] { Key.I }, throttle.Keys);
        Assert.Equal(new[] { GamepadButton.South }, throttle.Buttons);
        Assert.Equal(new[] { Key.W, Key.Up }, throttle.DefaultKeys);
        Assert.False(throttle.IsDefault);
        // One call to Set counts as one change, though it replaced both keys and buttons.
        Assert.Equal(1, throttle.Version);

        // Without a button argument Set leaves the buttons alone, so North must survive the change
        // of key.
        Expect.Present(table.Find("Horn")).Set(new[] { Key.J });
        Assert.Equal(new[] { GamepadButton.North }, Expect.Present(table.Find("Horn")).Buttons);
        table.ResetAll();
        Assert.Equal(new[] { Key.W, Key.Up }, throttle.Keys);
        Assert.Equal(new[] { Key.H }, Expect.Present(table.Find("Horn")).Keys);
        Assert.True(throttle.IsDefault);
        Assert.Null(table.Find("Nitro"));
        Assert.Throws<ArgumentException>(() => table.Add("Horn", "again", new[] { Key.K }));
    }

    [Fact]
    public void The_inputs_in_use_cannot_be_changed_through_the_defaults()
    {
        var keys = new[] { Key.W };
        var table = new BindingTable();
        var b = table.Add("Throttle", "throttle", keys);
        // Writes straight into the array the binding hands out. IsDefault must notice this without
        // a call to Set, and DefaultKeys must not share the array, or Reset would have nothing to
        // restore.
        b.Keys[0] = Key.Q;
        Assert.Equal(new[] { Key.W }, b.DefaultKeys);
        Assert.False(b.IsDefault);
        b.Reset();
        Assert.Equal(new[] { Key.W }, b.Keys);
    }

    [Fact]
    public void A_row_reads_its_keys_and_buttons_after_a_change_at_once()
    {
        using var rig = new InputRig();
        Table(out var throttle);
        rig.Script.Hold(Key.W);
        Assert.True(throttle.AnyKeyDown(rig.Step()));
        Assert.True(throttle.AnyKey(rig.Step()));
        throttle.Set(new[] { Key.I });
        // Reads the same frame again without a step: W is still held, but it no longer belongs to
        // the row.
        Assert.False(throttle.AnyKey(rig.In));
        rig.Script.Release(Key.W).Hold(Key.I);
        Assert.True(throttle.AnyKeyDown(rig.Step()));
        rig.Script.Release(Key.I);
        Assert.True(throttle.AnyKeyUp(rig.Step()));
        // The earlier Set passed keys only, so the shoulder button is still bound here.
        rig.Script.HoldButton(GamepadButton.RightShoulder);
        Assert.True(throttle.AnyButtonDown(rig.Step()));
        rig.Script.ReleaseButton(GamepadButton.RightShoulder);
        Assert.True(throttle.AnyButtonUp(rig.Step()));
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Q, true)]
    public void The_back_key_is_the_keys_the_game_names(Key key, bool fires)
    {
        using var rig = new InputRig();
        rig.In.BackKeys = new[] { Key.Q, (Key)9999 };
        rig.In.BackButtons = new[] { GamepadButton.North };
        Assert.Equal(new[] { Key.Q }, rig.In.BackKeys);
        rig.Script.Hold(key);
        rig.Step();
        rig.Script.Release(key);
        // Back fires on the frame of the release, so the key is held for one step and let go in
        // the next.
        Assert.Equal(fires, rig.Step().BackKeyReleased);
        rig.Script.HoldButton(GamepadButton.East);
        rig.Step();
        rig.Script.ReleaseButton(GamepadButton.East);
        Assert.False(rig.Step().BackKeyReleased);
        rig.Script.HoldButton(GamepadButton.North);
        // Pressing a back button is not enough; only the step after its release reports it.
        Assert.False(rig.Step().BackKeyReleased);
        rig.Script.ReleaseButton(GamepadButton.North);
        Assert.True(rig.Step().BackKeyReleased);
    }

    [Fact]
    public void Help_text_joins_a_rows_key_names()
    {
        Table(out var throttle);
        Assert.Equal("W/Up", BindingTable.KeyText(throttle));
        Assert.Equal("w or up", BindingTable.KeyText(throttle, " or ", k => k.ToString().ToLowerInvariant()));
        Assert.Equal("", BindingTable.KeyText(null));
    }
}
