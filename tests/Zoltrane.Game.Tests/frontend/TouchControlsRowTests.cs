/*
 * Drives the touch-controls options in the home scene's controls panel and in the ride's, through
 * the Home and Ride rigs. The tests open a panel, step frames so it can build, then check the
 * stored number, the lit marks, the layout or the focus ring. Marks and the store use the same
 * order, so stored choice 1 is expected to read as "010". Both panels share one settings key, each
 * in its own rig's store.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>The "show touch controls" row of both controls panels: marks from the store, clicks and T store.</summary>
public class TouchControlsRowTests
{
    /// <summary>
    /// Writes one digit per mark in list order, so "010" means that only the second image is
    /// enabled. A second lit mark, or none at all, would also show up in the comparison.
    /// </summary>
    static string Marks(IEnumerable<GameObject> marks) => string.Concat(marks.Select(o => o.Component<Image>().Enabled ? '1' : '0'));

    /// <summary>
    /// The comparison is inclusive, so an option flush with the card's edge still counts as inside.
    /// </summary>
    static bool Inside(GameObject go, GameObject card)
    {
        var r = go.Component<UIRect>().ScreenRect;
        var c = card.Component<UIRect>().ScreenRect;
        return r.X >= c.X && r.Right <= c.Right && r.Y >= c.Y && r.Bottom <= c.Bottom;
    }

    [Theory]
    [InlineData(null, "100")]   // a fresh install: Auto
    [InlineData(1, "010")]
    [InlineData(2, "001")]
    [InlineData(9, "100")]      // not a choice: marked as the ride reads it, Auto
    public void The_home_row_rebuilds_its_marks_from_the_store_each_time_the_panel_opens(int? stored, string marks)
    {
        using var home = new Home();
        var h = home.H;
        if (stored is int v) home.Store.SetInt(SettingsKeys.Touch_Controls, v);
        h.Control_screen();
        home.Step();
        Assert.Equal(marks, Marks(h.TouchControlsMarks));
        h.Control_screen_close();
        // Written while the panel is closed, so the marks can only come out as "001" if opening it
        // reads the store again.
        home.Store.SetInt(SettingsKeys.Touch_Controls, 2);
        h.Control_screen();
        Assert.Equal("001", Marks(h.TouchControlsMarks));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void In_both_panels_a_click_stores_the_choice_and_T_steps_to_the_next(int width, int height)
    {
        using var home = new Home();
        home.Script.ScreenSize(width, height);
        var h = home.H;
        h.Control_screen();
        home.Step(2);
        var card = h.Controlscreen.Present().Transform.GetChild(0).GameObject;
        foreach (var m in h.TouchControlsMarks) Assert.True(Inside(m.Parent(), card), $"{m.Name} outside the card");
        home.ClickOn(h.TouchControlsMarks[2].Parent());
        Assert.Equal(2, home.Store.GetInt(SettingsKeys.Touch_Controls));
        Assert.Equal("001", Marks(h.TouchControlsMarks));
        // T wraps here from the last choice, 2, to 0. In the ride below it goes from 1 to 2.
        home.Press(Key.T);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Touch_Controls));
        Assert.Equal("100", Marks(h.TouchControlsMarks));

        using var ride = new Ride(scheme: 1);
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        g.controlscreen_on();
        ride.Step(2);
        Assert.Equal("100", Marks(g.TouchControlsMarks));
        card = g.Controlscreen.Present().Transform.GetChild(0).GameObject;
        foreach (var m in g.TouchControlsMarks) Assert.True(Inside(m.Parent(), card), $"{m.Name} outside the card");
        var always = g.TouchControlsMarks[1].Parent().Component<UIRect>().ScreenRect.Center;
        ride.Script.Click(always);
        // The click is scripted input at a screen point, so frames have to run before the store
        // and the marks can show it.
        ride.Step(3);
        Assert.Equal(1, ride.Store.GetInt(SettingsKeys.Touch_Controls));
        Assert.Equal("010", Marks(g.TouchControlsMarks));
        ride.Script.Tap(Key.T);
        ride.Step(3);
        Assert.Equal(2, ride.Store.GetInt(SettingsKeys.Touch_Controls));
        Assert.Equal("001", Marks(g.TouchControlsMarks));
    }

    [Fact]
    public void The_focus_ring_frames_the_options_and_passes_over_the_title_in_both_panels()
    {
        // Matches by name: the focusable option is the mark's parent, while the mark is only the
        // image inside it.
        static void Check(FocusRing ring, List<GameObject> marks)
        {
            var names = ring.Members.Select(m => m.Name).ToList();
            Assert.DoesNotContain("TouchControlsTitle", names);
            foreach (var m in marks) Assert.Contains(m.Parent().Name, names);
        }

        using var home = new Home();
        var h = home.H;
        h.Control_screen();
        home.Step(2);
        Check(h.Controlscreen.Present().Component<FocusRing>(), h.TouchControlsMarks);

        using var ride = new Ride();
        ride.UntilGate();
        ride.Gm.Pause();
        ride.Gm.controlscreen_on();
        ride.Step(2);
        Check(ride.Gm.Controlscreen.Present().Component<FocusRing>(), ride.Gm.TouchControlsMarks);
    }
}
