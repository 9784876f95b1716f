/*
 * Checks the graphics quality row of the display panel, at home and in a paused ride. Opening the
 * panel marks the stored level; choosing another stores it, moves the mark and changes the profile
 * drawn with. The row's positions run Auto, Low, Medium, High, one ahead of the stored values: Low
 * is stored as 0 but stands at position 1, and SetQuality takes the position.
 */
using Zoltrane.Engine;

namespace Zoltrane.Game.Tests.Frontend;

public class QualityRowTests
{
    /// <summary>
    /// Gives one digit per option in row order, so "0100" means that only Low is marked.
    /// </summary>
    static string Marks(IEnumerable<GameObject> marks) => string.Concat(marks.Select(o => o.Component<Image>().Enabled ? '1' : '0'));

    [Theory]
    [InlineData(null, "1000")]   // a fresh install: Auto
    [InlineData(0, "0100")]
    [InlineData(2, "0001")]
    public void The_display_panels_graphics_row_marks_the_stored_choice_and_a_click_changes_the_level_drawn(int? stored, string marks)
    {
        using var home = new Home();
        var h = home.H;
        // Written after the scene is built, so the marks are right only if opening the panel reads
        // the store. With null the key stays unset, which means Auto.
        if (stored is int v) home.Store.SetInt(AppServices.QualityKey, v);
        home.Press(Key.S);
        h.OpenDisplayPanel();
        Assert.Equal(4, h.QualityMarks.Count);
        Assert.Equal(marks, Marks(h.QualityMarks));

        // Medium is the third option.
        home.ClickOn(h.QualityMarks[2].Parent());
        Assert.Equal((int)GraphicsQuality.Medium, home.Store.GetInt(AppServices.QualityKey));
        Assert.Equal("0010", Marks(h.QualityMarks));
        Assert.Same(QualityProfile.Medium, home.Rt.App.Quality);
    }

    /// <summary>
    /// The note depends on the difference from the window's own sample count, here 0: High wants 4
    /// and shows it, Low wants 0 and hides it again.
    /// </summary>
    [Fact]
    public void A_level_that_wants_other_msaa_than_the_window_says_it_comes_at_the_next_start()
    {
        using var ride = new Ride(scheme: 5);
        ride.UntilGate();
        var g = ride.Gm;
        // The window opened without MSAA, as Low asks.
        ride.Rt.App.ReportRenderer("llvmpipe (LLVM 15.0.6, 256 bits)", 0);
        g.Pause();
        g.OpenDisplayPanel();
        Assert.Equal("1000", Marks(g.QualityMarks));   // a fresh install: Auto
        Assert.False(g.QualityNote.Present().ActiveSelf);
        g.SetQuality(3);   // High: 4x MSAA
        Assert.True(g.QualityNote.ActiveSelf);
        g.SetQuality(1);   // Low
        Assert.False(g.QualityNote.ActiveSelf);
    }

    [Fact]
    public void In_a_ride_the_graphics_row_rebuilds_on_opening_and_the_renderer_follows_at_once()
    {
        using var ride = new Ride(scheme: 5, settings: s => s.SetInt(AppServices.QualityKey, (int)GraphicsQuality.High));
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        g.OpenDisplayPanel();
        Assert.Equal("0001", Marks(g.QualityMarks));
        g.SetQuality(1);
        Assert.Equal((int)GraphicsQuality.Low, ride.Store.GetInt(AppServices.QualityKey));
        Assert.Equal("0100", Marks(g.QualityMarks));
        // No frame is stepped between the choice and this collection, so the new profile must
        // already be in force.
        var list = new RenderList();
        list.Collect(ride.Rt, new System.Numerics.Vector2(1280, 720));
        Assert.Same(QualityProfile.Low, list.Quality);
    }
}
