/*
 * Checks that a press too short for any poll to see as held is still spread over two frames: down
 * in the first, up in the second, gone in the third. The tests queue quick taps of keys, mouse and
 * fingers on the rig's script and step one frame at a time, so the number of Step calls is part of
 * what they check. The last test bypasses the script and feeds a snapshot of its own.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Input;

/// <summary>Presses that go down and up between two polls: held for one frame, released in the next.</summary>
public class QuickPressTests
{
    static string Phases(Engine.Input i)
    {
        // Lists the touches in index order as id:phase, parted by spaces, so one comparison checks
        // the count, order, ids and phases together.
        var parts = new List<string>();
        for (int t = 0; t < i.TouchCount; t++) parts.Add($"{i.GetTouch(t).FingerId}:{i.GetTouch(t).Phase}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_key_tapped_between_two_polls_is_down_for_one_frame_then_up()
    {
        using var rig = new InputRig();
        rig.Script.QuickTap(Key.Enter);
        var i = rig.Step();
        Assert.True(i.GetKeyDown(Key.Enter) && i.GetKey(Key.Enter));
        i = rig.Step();
        Assert.True(i.GetKeyUp(Key.Enter) && !i.GetKey(Key.Enter));
        Assert.False(rig.Step().GetKeyUp(Key.Enter));
    }

    [Fact]
    public void A_quick_back_key_tap_still_counts_as_the_back_key()
    {
        using var rig = new InputRig();
        rig.Script.QuickTap(Key.Escape);
        // The back key counts on release, not on press: the first frame is the key going down, the
        // second its release, and the third shows that the release is not repeated.
        Assert.False(rig.Step().BackKeyReleased);
        Assert.True(rig.Step().BackKeyReleased);
        Assert.False(rig.Step().BackKeyReleased);
    }

    [Fact]
    public void A_quick_click_is_mouse_down_and_touch_zero_for_one_frame()
    {
        using var rig = new InputRig();
        rig.Script.QuickClick(new Vector2(300, 200));
        var i = rig.Step();
        Assert.True(i.GetMouseButtonDown(0));
        Assert.Equal("0:Began", Phases(i));
        // The mouse was never moved by itself here: the position comes with the click.
        Assert.Equal(new Vector2(300, 200), i.GetTouch(0).Position);
        i = rig.Step();
        Assert.True(i.GetMouseButtonUp(0));
        Assert.Equal("0:Ended", Phases(i));
        Assert.Equal("", Phases(rig.Step()));
    }

    [Fact]
    public void A_quick_touch_begins_and_ends_in_the_frames_that_follow()
    {
        using var rig = new InputRig();
        rig.Script.QuickTouch(4, new Vector2(50, 60));
        Assert.Equal("4:Began", Phases(rig.Step()));
        Assert.Equal("4:Ended", Phases(rig.Step()));
        Assert.Equal("", Phases(rig.Step()));
    }

    [Fact]
    public void A_press_edge_alongside_a_held_state_changes_nothing()
    {
        // A host that reports the edge of a normal press as well as the held state.
        using var rig = new InputRig();
        rig.Script.MouseDown();
        Assert.True(rig.Step().GetMouseButtonDown(0));
        Assert.True(rig.Step().GetMouseButton(0));
        rig.Script.MouseUp();
        Assert.True(rig.Step().GetMouseButtonUp(0));
        Assert.False(rig.Step().GetMouseButton(0));
    }

    [Fact]
    public void A_snapshot_edge_with_a_key_that_does_not_exist_is_logged_and_ignored()
    {
        using var rig = new InputRig();
        var lines = new StringWriter();
        // The log has to be redirected before the step, because the bad key is reported while the
        // frame polls its snapshot.
        rig.Log.Output = lines;
        var snapshot = new InputSnapshot();
        snapshot.KeysPressed.Add((Key)9999);
        // One bad coordinate is enough to drop the whole tap, so no touch may appear although y is
        // a proper number.
        snapshot.TouchTaps.Add(new TouchPoint(1, new Vector2(float.NaN, 0)));
        rig.Host.InputSource = () => snapshot;
        var i = rig.Step();
        Assert.Equal(0, i.TouchCount);
        Assert.Contains("9999", lines.ToString());
    }
}
