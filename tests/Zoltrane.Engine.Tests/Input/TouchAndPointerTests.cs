/*
 * Checks how fingers and the left mouse button become touches with phases, and how the same
 * contacts appear as pointers with down, held and up flags. A contact is reported once more in the
 * frame after it lifts, as Ended or Canceled, and is gone in the next. Most tests drive a script
 * through the rig and read the result after each step. The test for repeated ids builds a host and
 * a snapshot directly, because the script throws on a second TouchDown with the same id.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Input;

public class TouchAndPointerTests
{
    static string Phases(Engine.Input i)
    {
        // Lists the touches in index order as id:phase, parted by spaces, so a change in their
        // order fails a test too.
        var parts = new List<string>();
        for (int t = 0; t < i.TouchCount; t++) parts.Add($"{i.GetTouch(t).FingerId}:{i.GetTouch(t).Phase}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_finger_begins_stays_moves_ends_once_then_is_gone()
    {
        using var rig = new InputRig();
        rig.Script.TouchDown(3, new(100, 200));
        Assert.Equal("3:Began", Phases(rig.Step()));
        Assert.Equal("3:Stationary", Phases(rig.Step()));
        rig.Script.TouchMove(3, new(130, 190));
        var i = rig.Step();
        Assert.Equal("3:Moved", Phases(i));
        // The delta is measured from the last frame: (130 - 100, 190 - 200).
        Assert.Equal(new Vector2(30, -10), i.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(130, 190), i.GetTouch(0).Position);
        rig.Script.TouchUp(3);
        i = rig.Step();
        Assert.Equal("3:Ended", Phases(i));
        // A lifted finger is no longer in the snapshot, so its last known position is reported.
        Assert.Equal(new Vector2(130, 190), i.GetTouch(0).Position);
        Assert.Equal("", Phases(rig.Step()));
    }

    [Fact]
    public void Two_fingers_keep_their_own_ids_and_phases()
    {
        using var rig = new InputRig();
        rig.Script.TouchDown(1, new(10, 10));
        rig.Step();
        rig.Script.TouchDown(2, new(50, 50)).TouchMove(1, new(12, 10));
        Assert.Equal("1:Moved 2:Began", Phases(rig.Step()));
        rig.Script.TouchUp(1);
        // The lifted finger moves behind those still down, so an index does not stay with a finger
        // between frames. Follow a finger by its FingerId.
        Assert.Equal("2:Stationary 1:Ended", Phases(rig.Step()));
    }

    [Fact]
    public void The_left_mouse_button_is_touch_zero_without_a_touch_screen()
    {
        using var rig = new InputRig();
        rig.Script.MoveMouse(new(40, 60)).MouseDown();
        Assert.Equal("0:Began", Phases(rig.Step()));
        rig.Script.MoveMouse(new(45, 60));
        var i = rig.Step();
        Assert.Equal("0:Moved", Phases(i));
        Assert.Equal(new Vector2(5, 0), i.GetTouch(0).DeltaPosition);
        rig.Script.MouseUp();
        Assert.Equal("0:Ended", Phases(rig.Step()));
        // Other mouse buttons make no touch.
        rig.Script.MouseDown(1);
        Assert.Equal("", Phases(rig.Step()));
    }

    [Fact]
    public void With_real_touches_the_mouse_adds_no_contact()
    {
        using var rig = new InputRig();
        // The finger and the click arrive in the same frame, and the real touch wins.
        rig.Script.TouchDown(5, new(300, 300)).MoveMouse(new(10, 10)).MouseDown();
        Assert.Equal("5:Began", Phases(rig.Step()));
    }

    [Fact]
    public void A_click_is_a_contact_for_one_frame()
    {
        using var rig = new InputRig();
        rig.Script.Click(new(20, 30));
        var down = rig.Step();
        Assert.Equal("0:Began", Phases(down));
        Assert.True(down.GetMouseButtonDown(0));
        var up = rig.Step();
        Assert.Equal("0:Ended", Phases(up));
        Assert.True(up.GetMouseButtonUp(0));
    }

    [Fact]
    public void Pointers_report_down_held_and_up_once()
    {
        using var rig = new InputRig();
        var seen = new List<string>();
        void Record(Engine.Input i)
        {
            // The state is written out as text straight after each step, so later frames cannot
            // change what was recorded.
            var p = i.Pointers;
            seen.Add(p.Count == 0 ? "none" : $"{p[0].Id} {(p[0].Down ? "D" : "-")}{(p[0].Held ? "H" : "-")}{(p[0].Up ? "U" : "-")} {p[0].Position.X},{p[0].Delta.X}");
        }
        rig.Script.TouchDown(7, new(10, 0));
        Record(rig.Step());
        rig.Script.TouchMove(7, new(14, 0));
        Record(rig.Step());
        rig.Script.TouchUp(7);
        Record(rig.Step());
        Record(rig.Step());
        // The up frame keeps the last position, 14, with no movement, and Held is already off.
        Assert.Equal(new[] { "7 DH- 10,0", "7 -H- 14,4", "7 --U 14,0", "none" }, seen);
    }

    [Fact]
    public void Losing_focus_cancels_held_contacts_and_marks_them_no_click()
    {
        using var rig = new InputRig();
        rig.Script.TouchDown(2, new(10, 10));
        rig.Step();
        // The finger stays down in the script, so the cancel comes from the loss of focus alone.
        rig.Script.Focus(false);
        var i = rig.Step();
        Assert.Equal("2:Canceled", Phases(i));
        Assert.True(i.Pointers[0].Up);
        // Up is set for a cancel as well as for a lift, so code that acts on a click has to ask
        // PointerCanceled too.
        Assert.True(i.PointerCanceled(0));
        Assert.Equal("", Phases(rig.Step()));
        rig.Script.Focus(true);
        // Still down when focus returns, the finger starts again as a new contact.
        Assert.Equal("2:Began", Phases(rig.Step()));
    }

    [Fact]
    public void A_lift_the_player_made_is_not_canceled()
    {
        using var rig = new InputRig();
        rig.Script.TouchTap(4, new(1, 1));
        // This frame is the press; the next one is the lift.
        rig.Step();
        var i = rig.Step();
        Assert.True(i.Pointers[0].Up);
        Assert.False(i.PointerCanceled(0));
    }

    [Fact]
    public void Repeated_ids_and_positions_off_any_screen_are_ignored_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var snapshot = new InputSnapshot();
        snapshot.Touches.Add(new TouchPoint(1, new(5, 5)));
        snapshot.Touches.Add(new TouchPoint(1, new(9, 9)));
        snapshot.Touches.Add(new TouchPoint(2, new(float.NaN, 3)));
        host.InputSource = () => snapshot;
        host.Step();
        var i = host.Runtime.Input;
        Assert.Equal(1, i.TouchCount);
        // The first entry with an id is kept and the later one dropped.
        Assert.Equal(new Vector2(5, 5), i.GetTouch(0).Position);
        Assert.True(host.Runtime.Log.Contains("touch", LogLevel.Warning));
    }

    [Fact]
    public void Reading_a_touch_past_the_end_gives_a_canceled_touch_and_a_log_line()
    {
        using var rig = new InputRig();
        var t = rig.Step().GetTouch(3);
        // A bad index does not throw: the caller gets a touch with an id of -1 that reads as over.
        Assert.Equal(TouchPhase.Canceled, t.Phase);
        Assert.Equal(-1, t.FingerId);
        Assert.True(rig.Log.Contains("GetTouch(3)", LogLevel.Warning));
    }
}
