/*
 * Checks horizontal scrolling of a strip whose content is wider than its window, by dragging, by
 * the wheel and by ScrollBy. The content's anchored x is the scroll state: it runs from 0 at the
 * left end down to window width minus content width at the right end, and is kept within that
 * range. Buttons inside the strip compete with it for the pointer, so the tests also cover when a
 * press turns into a scroll and what clipping hides from drawing and hits.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.UI;

public class ScrollStripTests
{
    // A 600-pixel window at (100, 100) onto a 1300-pixel strip: it scrolls from x = 0 to x = -700.
    static ScrollStrip Strip(UIRig rig) =>
        UIBuilder.ScrollStrip(rig.Canvas, "Schemes", UIRect.Anchored(Anchor.TopLeft, 100, 100, 600, 200), 1300);

    /// <summary>
    /// Fails the test at once if the strip has no content, instead of passing a null on.
    /// </summary>
    static float X(ScrollStrip s) => Expect.Present(s.Content).AnchoredPosition.X;

    /// <summary>
    /// The moves are steps relative to the last position, starting at x = 600. Steps of -300 and
    /// -600 ask for -900 and stop at 600 - 1300 = -700; -300 and then 900 asks for 600 and stops at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -300 }, -300f)]
    [InlineData(new float[] { -300, -600 }, -700f)]          // stops at the right end
    [InlineData(new float[] { -300, 900 }, 0f)]              // and at the left end
    [InlineData(new float[] { 150 }, 0f)]
    public void Dragging_moves_the_content_and_stops_at_its_ends(float[] moves, float expected)
    {
        using var rig = new UIRig();
        var strip = Strip(rig);
        float x = 600;
        rig.MouseDown(x, 200);
        foreach (var dx in moves) { x += dx; rig.MouseMove(x, 200); }
        rig.MouseUp();
        Assert.Equal(expected, X(strip), 3);
    }

    [Fact]
    public void On_a_scaled_window_the_content_follows_the_finger()
    {
        using var rig = new UIRig(1024, 600);
        var strip = Strip(rig);
        var r = strip.Component<UIRect>().ScreenRect;
        rig.Finger(1, r.Center.X, r.Center.Y); rig.Step();
        rig.Finger(1, r.Center.X - 100, r.Center.Y); rig.Step();
        // The finger moves 100 window pixels, but the content's position is in canvas units, so it
        // has to travel 100 / 0.8165 = 122.5 of them to stay under the finger.
        Assert.Equal(-100f / 0.8164966f, X(strip), 2);
    }

    [Fact]
    public void Content_narrower_than_the_strip_does_not_scroll()
    {
        using var rig = new UIRig();
        var strip = UIBuilder.ScrollStrip(rig.Canvas, "Short", UIRect.Anchored(Anchor.TopLeft, 100, 100, 600, 200), 400);
        // The content of 400 fits inside 600, so the range is 0 and not negative, and neither the
        // call nor the drag may move it.
        strip.ScrollBy(-700);
        rig.MouseDown(400, 200); rig.MouseMove(100, 200); rig.MouseUp();
        Assert.Equal(0f, X(strip));
        Assert.Equal(0f, strip.ScrollRange);
    }

    /// <summary>
    /// Once the press has turned into a drag, the content moves the full 60, so the distance
    /// covered before the scroll took over is not lost.
    /// </summary>
    [Theory]
    [InlineData(6f, "press release click", 0f)]       // a tap that wobbles a little is still a tap
    [InlineData(-60f, "press release", -60f)]         // a drag scrolls and lets the button go, without a click
    public void A_drag_that_starts_on_a_button_in_the_strip_becomes_a_scroll(float dx, string events, float contentX)
    {
        using var rig = new UIRig();
        var strip = Strip(rig);
        var scheme = UIBuilder.Button(Expect.Present(strip.Content).GameObject, "Scheme0", UIRect.Anchored(Anchor.Left, 20, 0, 180, 160), "0");
        var journal = new ButtonJournal(scheme);
        // The button covers x 120..300 on screen, so the press lands in its middle and both end
        // points, 216 and 150, are still over it. The missing click in the second row is therefore
        // due to the scroll, not to leaving the button.
        rig.MouseDown(210, 200);
        rig.MouseMove(210 + dx, 200);
        rig.MouseUp();
        Assert.Equal(events, journal.ToString());
        Assert.Equal(contentX, X(strip), 3);
    }

    [Fact]
    public void Items_scrolled_out_of_the_strip_are_clipped_from_drawing_and_from_hits()
    {
        using var rig = new UIRig();
        var strip = Strip(rig);
        var far = UIBuilder.Button(Expect.Present(strip.Content).GameObject, "Scheme5", UIRect.Anchored(Anchor.Left, 1100, 0, 180, 160), "5");
        var journal = new ButtonJournal(far);
        // Its rect is at x 1200..1380 on screen, right of the strip's window (100..700).
        rig.MouseDown(1250, 200); rig.MouseUp();
        Assert.Empty(journal.Events);
        // The button still has a draw command while out of view; its clip is the strip's own
        // rectangle, which is what cuts it off.
        var cmd = rig.Draw().Find(c => c.Source == far.TargetImage);
        Assert.Equal(new RectF(100, 100, 600, 200), cmd.Clip);

        strip.ScrollBy(-700);   // to the right end: now at 500..680, inside the window
        rig.MouseDown(590, 200); rig.MouseUp();
        Assert.Equal("press release click", journal.ToString());
    }

    [Fact]
    public void The_mouse_wheel_over_the_strip_scrolls_it()
    {
        using var rig = new UIRig();
        var strip = Strip(rig);
        rig.Input.MousePosition = new Vector2(300, 200);
        rig.Input.MouseWheel = -2; rig.Step();
        rig.Input.MouseWheel = 0; rig.Step();
        // Two notches move the content by 120 units, 60 for each, and a negative wheel value goes
        // towards the right end.
        Assert.Equal(-120f, X(strip), 3);
        // Outside the strip's 100..700 by 100..300, so the wheel must leave the position alone.
        rig.Input.MousePosition = new Vector2(900, 600);
        rig.Input.MouseWheel = -2; rig.Step();
        Assert.Equal(-120f, X(strip), 3);
    }
}
