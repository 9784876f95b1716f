/*
 * Checks how HostOptions turns command-line switches into settings and plays scripted key presses
 * into an input snapshot, without opening a window. Parse does not throw on the bad input tried
 * here: it adds an entry naming the switch to Problems and leaves the default in place.
 * ApplyPresses is then called with a snapshot and a frame number, and changes the snapshot's held
 * keys and focus.
 */
namespace Zoltrane.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void No_switches_give_a_1280_by_720_window_that_runs_until_closed()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal((1280, 720, 0), (o.Width, o.Height, o.Frames));
        Assert.Null(o.ScreenshotPath);
        Assert.Empty(o.Problems);
    }

    [Fact]
    public void All_switches_together()
    {
        // The size separator may be a capital X, and the relative screenshot path comes back
        // absolute. The text 0.016666667 rounds to the same float as 1f / 60f, so the exact
        // comparison below holds.
        var o = HostOptions.Parse(new[] { "--frames", "300", "--screenshot", "shots/a.png", "--size", "800X600", "--hold-speed", "180", "--frame-time", "0.016666667" });
        Assert.Equal((800, 600, 300), (o.Width, o.Height, o.Frames));
        Assert.Equal(180f, o.HoldSpeed);
        Assert.Equal(1f / 60f, o.FrameTime);
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.ScreenshotPath);
        Assert.Empty(o.Problems);
    }

    [Fact]
    public void Scripted_presses_hold_their_keys_for_a_few_frames_from_the_frame_given()
    {
        var o = HostOptions.Parse(new[] { "--press", "enter@5,Right@40" });
        Assert.Empty(o.Problems);
        var snapshot = new Zoltrane.Engine.InputSnapshot();
        var held = new List<string>();
        for (long frame = 0; frame < 50; frame++)
        {
            // ApplyPresses adds the keys for one frame only, so the snapshot is emptied first;
            // otherwise Enter would still be down at frame 8. With enter@5 the key is held in
            // frames 5, 6 and 7, and its lower-case spelling still yields Enter.
            snapshot.Clear();
            o.ApplyPresses(snapshot, frame);
            foreach (var k in snapshot.KeysDown) held.Add($"{k}@{frame}");
        }
        Assert.Equal(new[] { "Enter@5", "Enter@6", "Enter@7", "Right@40", "Right@41", "Right@42" }, held);
    }

    [Fact]
    public void A_scripted_run_keeps_the_focus_another_window_took_and_an_unscripted_one_does_not()
    {
        // Another window on a shared display took the focus: the devices report it lost.
        var snapshot = new Zoltrane.Engine.InputSnapshot { Focused = false };
        // Frame 0 comes before the press at frame 5, so having a script is enough to restore the
        // focus, even while no key is held.
        HostOptions.Parse(new[] { "--press", "Enter@5" }).ApplyPresses(snapshot, 0);
        Assert.True(snapshot.Focused, "a scripted walk stalled when its window lost the focus");

        snapshot.Focused = false;
        HostOptions.Parse(new[] { "--frames", "5" }).ApplyPresses(snapshot, 0);
        Assert.False(snapshot.Focused, "a run without a script must still see the focus go");
    }

    /// <summary>
    /// The rows lack a frame, name an unknown key, give a negative frame, end in an empty entry,
    /// use a number as the key and put a sign before the frame. In "Enter@5," the first entry is
    /// valid, yet it is dropped too: one bad entry voids the whole script.
    /// </summary>
    [Theory]
    [InlineData("--press", "Enter")]
    [InlineData("--press", "Nokey@3")]
    [InlineData("--press", "Enter@-1")]
    [InlineData("--press", "Enter@5,")]
    [InlineData("--press", "42@5")]
    [InlineData("--press", "Enter@+5")]
    public void A_bad_press_script_is_reported_and_nothing_is_pressed(string name, string value)
    {
        var o = HostOptions.Parse(new[] { name, value });
        Assert.Single(o.Problems);
        Assert.Contains(name, o.Problems[0]);
        Assert.Empty(o.Presses);
    }

    /// <summary>
    /// Some rows don't parse at all, others parse but fall out of range, such as 100x100 or a hold
    /// speed of 10. A switch name such as --version is not accepted as the desktop entry command.
    /// Every row must give exactly one problem, and the checks cover settings of other switches
    /// too, so a bad value can't spill over into them.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "99999x720")]
    [InlineData("--size", "wide x tall")]
    [InlineData("--screenshot", " ")]
    [InlineData("--hold-speed", "10")]
    [InlineData("--hold-speed", "fast")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "fresh")]
    [InlineData("--install-desktop-entry", " ")]
    [InlineData("--install-desktop-entry", "--version")]
    [InlineData("--end-run-after", "Infinity")]   // parses as a number, but the run would never end
    [InlineData("--end-run-after", "NaN")]
    [InlineData("--end-run-after", "0")]
    [InlineData("--end-run-after", "-3")]
    [InlineData("--end-run-after", "1e39")]       // past the largest float: infinity again
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "0.5")]           // a frame of half a second: the ride would jump
    [InlineData("--frame-time", "NaN")]
    [InlineData("--frame-time", "1/60")]
    public void A_bad_value_is_reported_and_the_default_kept(string name, string value)
    {
        var o = HostOptions.Parse(new[] { name, value });
        Assert.Single(o.Problems);
        Assert.Contains(name, o.Problems[0]);
        Assert.Equal(0f, o.EndRunAfter);
        Assert.Equal((1280, 720, 0), (o.Width, o.Height, o.Frames));
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DesktopEntryCommand);
        Assert.Equal(0f, o.HoldSpeed);
        Assert.Equal(0f, o.FrameTime);
    }

    [Fact]
    public void Unknown_switches_and_a_missing_last_value_are_reported_without_stopping_the_rest()
    {
        // The unknown switch must not swallow --frames as its value, or 10 would be lost. --size
        // stands last with nothing after it, and the problems are listed in the order of the
        // arguments.
        var o = HostOptions.Parse(new[] { "--fullscreen", "--frames", "10", "--size" });
        Assert.Equal(10, o.Frames);
        Assert.Equal(2, o.Problems.Count);
        Assert.Contains("--fullscreen", o.Problems[0]);
        Assert.Contains("--size", o.Problems[1]);
    }
}
