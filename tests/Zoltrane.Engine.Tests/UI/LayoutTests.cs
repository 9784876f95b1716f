/*
 * Checks where UI elements land on screen, from anchors, pivot and size through to canvas scale,
 * local scale and rotation. Each test builds its own rig with a window size, adds elements through
 * the builder and compares their rectangles with hand-computed ones. Rect is read in canvas units
 * and ScreenRect in window pixels, and the two differ by the canvas scale factor. That factor is 1
 * at 1280x720, so expected numbers there can be read straight off the layout, while 1024x600
 * brings the scaling in.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The ratios are 0.8 for width and 0.8333 for height. Their product is 0.66667, whose square
    /// root is 0.8165.
    /// </summary>
    const float S1024 = 0.8164966f; // sqrt(1024/1280 * 600/720): width and height weighted equally

    /// <summary>
    /// Compares component by component, because scaled positions carry float rounding that exact
    /// equality would reject. The message prints both rectangles, so a failing row can be read
    /// without a debugger.
    /// </summary>
    static void AssertRect(RectF expected, RectF actual, float tolerance = 0.05f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    public static IEnumerable<object[]> Placements()
    {
        // name, layout, rect at 1280x720, rect at 1024x600
        yield return new object[] { "top-left", UIRect.Anchored(Anchor.TopLeft, 40, 20, 200, 100),
            new RectF(40, 20, 200, 100), new RectF(40 * S1024, 20 * S1024, 200 * S1024, 100 * S1024) };
        // The offset is measured from the window's bottom-right corner to the element's own, so
        // negative values move it inwards: 1280 - 40 - 200 = 1040 and 720 - 40 - 80 = 600. In the
        // small window the corner stays at 1024 and only the 240 units of inset plus width shrink.
        yield return new object[] { "bottom-right inset", UIRect.Anchored(Anchor.BottomRight, -40, -40, 200, 80),
            new RectF(1040, 600, 200, 80), new RectF(1024 - 240 * S1024, 600 - 120 * S1024, 200 * S1024, 80 * S1024) };
        yield return new object[] { "centred", UIRect.Centered(300, 100),
            new RectF(490, 310, 300, 100), new RectF(512 - 150 * S1024, 300 - 50 * S1024, 300 * S1024, 100 * S1024) };
        // Margins run left, top, right, bottom: the width is 1280 - 10 - 30 = 1240 and the height
        // 720 - 20 - 40 = 660. Margins scale with the window, but the stretched edges still follow
        // its real size.
        yield return new object[] { "stretch with margins", UIRect.Stretch(10, 20, 30, 40),
            new RectF(10, 20, 1240, 660), new RectF(10 * S1024, 20 * S1024, 1024 - 40 * S1024, 600 - 60 * S1024) };
        // Only the thickness of 100 is scaled; the width comes from the anchors and spans all 1024
        // pixels.
        yield return new object[] { "bottom band", UIRect.StretchWidth(Anchor.Bottom, 0, 100),
            new RectF(0, 620, 1280, 100), new RectF(0, 600 - 100 * S1024, 1024, 100 * S1024) };
        // A zero pivot puts the element's top-left corner on the anchor point, here the window
        // centre, instead of centring the element there.
        yield return new object[] { "pivot at own corner", new UILayout(UIRect.Middle, UIRect.Middle, Vector2.Zero, new Vector2(0, 0), new Vector2(100, 50)),
            new RectF(640, 360, 100, 50), new RectF(512, 300, 100 * S1024, 50 * S1024) };
        yield return new object[] { "moved down by positive y", UIRect.Anchored(Anchor.Top, 0, 30, 100, 40),
            new RectF(590, 30, 100, 40), new RectF(512 - 50 * S1024, 30 * S1024, 100 * S1024, 40 * S1024) };
    }

    /// <summary>
    /// The same layout is built twice, in a fresh rig per window size, so a wrong scale shows up
    /// even when the unscaled placement is right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Elements_are_placed_by_anchors_pivot_and_size_and_scale_with_the_window(string name, UILayout layout, RectF at1280, RectF at1024)
    {
        using (var rig = new UIRig(1280, 720))
        {
            var e = UIBuilder.Element(rig.Canvas, name, layout).Component<UIRect>();
            AssertRect(at1280, e.ScreenRect);
        }
        using (var rig = new UIRig(1024, 600))
        {
            var e = UIBuilder.Element(rig.Canvas, name, layout).Component<UIRect>();
            AssertRect(at1024, e.ScreenRect);
        }
    }

    /// <summary>
    /// The scale is widthRatio^(1 - match) * heightRatio^match. With ratios 0.8 and 0.8333, match 0
    /// gives 0.8, match 1 gives 0.8333 and 0.5 gives 0.8165. When both ratios agree, as at
    /// 2560x1440, the match has no influence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1024, 600, S1024)]
    [InlineData(0f, 1024, 600, 0.8f)]          // follows the width
    [InlineData(1f, 1024, 600, 0.8333333f)]    // follows the height
    [InlineData(0.5f, 2560, 1440, 2f)]
    [InlineData(0.5f, 1280, 720, 1f)]
    public void Canvas_scale_blends_width_and_height_in_log_space(float match, float w, float h, float expected)
    {
        using var rig = new UIRig(w, h);
        var canvas = rig.Canvas.Component<Canvas>();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the window measured in canvas units. With a scale of 0.8, a 1024x600
        // window is 1280 by 750 units.
        Assert.Equal(w / expected, canvas.Size.X, 1);
        Assert.Equal(h / expected, canvas.Size.Y, 1);
    }

    [Fact]
    public void Children_are_laid_out_in_their_parent_rect()
    {
        using var rig = new UIRig(1024, 600);
        var panel = UIBuilder.Panel(rig.Canvas, "Panel", UIRect.Anchored(Anchor.TopLeft, 100, 100, 400, 300), Color.Black);
        var inner = UIBuilder.Element(panel, "Inner", UIRect.Stretch(10, 10, 10, 10));
        var corner = UIBuilder.Element(inner, "Corner", UIRect.Anchored(Anchor.BottomRight, 0, 0, 50, 20)).Component<UIRect>();
        // The panel spans 100..500 by 100..400, so a margin of 10 leaves 110..490 by 110..390. The
        // corner element ends at (490, 390) and therefore starts at (440, 370).
        AssertRect(new RectF(110, 110, 380, 280), inner.Component<UIRect>().Rect);
        AssertRect(new RectF(440, 370, 50, 20), corner.Rect);
        AssertRect(new RectF(440 * S1024, 370 * S1024, 50 * S1024, 20 * S1024), corner.ScreenRect);
    }

    [Fact]
    public void An_object_without_a_rect_passes_its_parents_rect_on()
    {
        using var rig = new UIRig();
        var panel = UIBuilder.Panel(rig.Canvas, "Panel", UIRect.Anchored(Anchor.TopLeft, 100, 100, 400, 300), Color.Black);
        // Created through the runtime and not the builder, so it has no UIRect. The child must
        // then fill the panel's rectangle, not the canvas.
        var plain = rig.Runtime.CreateObject("Plain", panel.Transform);
        var child = UIBuilder.Element(plain, "Child", UIRect.Fill).Component<UIRect>();
        AssertRect(new RectF(100, 100, 400, 300), child.ScreenRect);
    }

    /// <summary>
    /// The pivot is the point that stays put while the box doubles. With pivot (1, 1) it is the
    /// corner (740, 410), so the 400x200 box starts at 740 - 400 = 340 and 410 - 200 = 210.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 440, 260)]   // grows about its centre
    [InlineData(0f, 0f, 540, 310)]       // grows from its top-left corner
    [InlineData(1f, 1f, 340, 210)]       // grows from its bottom-right corner
    public void Local_scale_scales_the_element_and_its_children_about_the_pivot(float px, float py, float x, float y)
    {
        using var rig = new UIRig();
        // The same 200x100 box at (540, 310) whatever the pivot, so only the scaling differs.
        var layout = new UILayout(UIRect.Middle, UIRect.Middle, new Vector2(px, py), new Vector2(-200 * (0.5f - px), -100 * (0.5f - py)), new Vector2(200, 100));
        var pop = UIBuilder.Element(rig.Canvas, "Pop", layout);
        var child = UIBuilder.Element(pop, "Child", UIRect.Anchored(Anchor.TopLeft, 0, 0, 50, 50)).Component<UIRect>();
        var rect = pop.Component<UIRect>();
        AssertRect(new RectF(540, 310, 200, 100), rect.ScreenRect);
        pop.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new RectF(x, y, 400, 200), rect.ScreenRect);
        // The child sits in the parent's top-left corner, so it shares the parent's new origin and
        // its 50x50 becomes 100x100.
        AssertRect(new RectF(x, y, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void A_turn_about_z_turns_counter_clockwise_on_screen_and_hits_follow_it()
    {
        using var rig = new UIRig();
        var bar = UIBuilder.Image(rig.Canvas, "Needle", UIRect.Centered(200, 20));
        bar.Transform.Rotate(Vector3.UnitZ, 90f);
        var rect = bar.Component<UIRect>();
        // The unturned bar covers 540..740 by 350..370; turned, it covers 630..650 by 260..460.
        // The first point below lies only in the turned shape, the second only in the unturned
        // one, so testing hits against the unturned rectangle would fail both.
        AssertRect(new RectF(630, 260, 20, 200), rect.ScreenRect);
        Assert.True(rect.ContainsScreenPoint(new Vector2(640, 440)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(720, 360)));
        Assert.Equal(bar.GameObject, rig.Runtime.UI.HitTest(new Vector2(640, 440)));
        Assert.Null(rig.Runtime.UI.HitTest(new Vector2(720, 360)));

        var cmd = Assert.Single(rig.Draw());
        // Screen y grows downwards, so a counter-clockwise turn of +90 is drawn as -90. The
        // bounding rectangle is the same for either direction, which makes this the check that
        // pins the sign.
        Assert.Equal(-90f, cmd.Rotation, 3);
        AssertRect(new RectF(540, 350, 200, 20), cmd.Rect); // drawn unturned about its centre, then turned
    }

    /// <summary>
    /// Setting the position has to be undone through both the canvas scale and the parent's 1.5
    /// local scale. At 1024x600 one unit of the mark's offset is about 1.22 window pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Setting_the_screen_position_puts_the_pivot_on_that_window_point(float w, float h)
    {
        using var rig = new UIRig(w, h);
        var panel = UIBuilder.Panel(rig.Canvas, "Controls", UIRect.Anchored(Anchor.BottomLeft, 20, -20, 500, 300), Color.Black);
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var mark = UIBuilder.Image(panel, "Mark", UIRect.Anchored(Anchor.TopLeft, 10, 10, 60, 60)).Component<UIRect>();
        mark.ScreenPosition = new Vector2(300, 200);
        Assert.Equal(300f, mark.ScreenPosition.X, 2);
        Assert.Equal(200f, mark.ScreenPosition.Y, 2);
        // The pivot is the mark's top-left corner, so the point lies on its border and still
        // counts as a hit.
        Assert.True(mark.ContainsScreenPoint(new Vector2(300, 200)));
    }

    [Fact]
    public void Bad_sizes_are_refused_with_a_warning()
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas.Component<Canvas>();
        canvas.ReferenceResolution = new Vector2(0, 720);
        Assert.Equal(Canvas.DefaultReferenceResolution, canvas.ReferenceResolution);
        var mark = UIBuilder.Image(rig.Canvas, "Mark", UIRect.Centered(10, 10)).Component<UIRect>();
        mark.ScreenPosition = new Vector2(float.NaN, 3);
        // Zero is the offset the centred mark was built with, so the refused assignment left it
        // untouched.
        Assert.Equal(Vector2.Zero, mark.AnchoredPosition);
        Assert.True(rig.Log.Contains("reference resolution", LogLevel.Warning));
        Assert.True(rig.Log.Contains("not a point", LogLevel.Warning));
    }
}
