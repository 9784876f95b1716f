/*
 * Checks the list of draw commands the UI produces from a tree of canvases, panels, images and
 * texts. Tests build a small tree with UIBuilder on a UIRig, ask for the list, and compare the
 * order, rectangles, colours and text settings of its commands. Several change a property and draw
 * again, which shows that the list follows the current state of the tree. One test calls
 * BuildDrawList and ProcessEvents directly to measure their allocations. Expected positions are in
 * screen pixels with y growing downwards.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Joins object names in draw order, so one string checks both which elements are drawn and
    /// their sequence. A command's Source can be null, as it is for a focus frame, hence the
    /// Expect.Present check.
    /// </summary>
    static string Names(List<UIDrawCommand> list) => string.Join(" ", list.ConvertAll(c => Expect.Present(c.Source).Name));

    [Fact]
    public void Canvases_draw_by_sort_order_then_each_depth_first_leaving_out_what_is_hidden()
    {
        using var rig = new UIRig();
        // Created before the other elements but given the higher sort order, so it must come last;
        // creation order would put it first.
        var popup = UIBuilder.Canvas(rig.Runtime, "Popup", sortOrder: 5);
        UIBuilder.Panel(popup, "Notice", UIRect.Centered(300, 200), Color.Black);
        var panel = UIBuilder.Panel(rig.Canvas, "HUD", UIRect.Fill, Color.Clear.WithAlpha(0.2f));
        var score = UIBuilder.Panel(panel, "ScoreBox", UIRect.Anchored(Anchor.TopLeft, 10, 10, 200, 60), Color.Black);
        UIBuilder.Text(score, "Score", UIRect.Fill, "0");
        // An inactive object hides its whole subtree, so "Paused" is expected to be missing too.
        var hidden = UIBuilder.Panel(panel, "pauseMenu", UIRect.Fill, Color.Black, active: false);
        UIBuilder.Text(hidden, "Paused", UIRect.Fill, "PAUSED");
        var unmarked = UIBuilder.Image(panel, "Mark", UIRect.Centered(20, 20));
        // Disabling the image component removes only its own command. The object stays active, so
        // its child UnderMark is still drawn.
        unmarked.Enabled = false;
        UIBuilder.Image(unmarked.GameObject, "UnderMark", UIRect.Fill);
        // Empty text yields no command at all.
        UIBuilder.Text(panel, "Empty", UIRect.Fill, "");

        Assert.Equal("HUD ScoreBox Score UnderMark Notice", Names(rig.Draw()));
        popup.Component<Canvas>().SortOrder = -1;
        Assert.Equal("Notice HUD ScoreBox Score UnderMark", Names(rig.Draw()));
        popup.SetActive(false);
        Assert.Equal("HUD ScoreBox Score UnderMark", Names(rig.Draw()));
    }

    [Fact]
    public void Commands_carry_colour_with_alpha_fill_sprite_and_text_settings()
    {
        using var rig = new UIRig();
        var sprite = new Sprite("bar", 8, 2);
        UIBuilder.FillImage(rig.Canvas, "Slider_image", UIRect.Anchored(Anchor.Bottom, 0, -20, 600, 30), Color.Green, 0.3f, sprite: sprite);
        UIBuilder.Image(rig.Canvas, "Icon", UIRect.Centered(50, 50), color: Color.White.WithAlpha(0.4f));
        // The negative alpha must drop the command rather than reach the renderer.
        UIBuilder.Image(rig.Canvas, "Gone", UIRect.Centered(50, 50), color: Color.White.WithAlpha(-0.03f)); // a fade that overshot
        UIBuilder.Text(rig.Canvas, "Title", UIRect.Anchored(Anchor.Top, 0, 20, 600, 80), "RESULTS", 48, Color.Yellow, TextAlign.Left, bold: true);
        // A fill of 0 leaves nothing to show, so this image is expected to be missing from the
        // list as well.
        UIBuilder.FillImage(rig.Canvas, "Empty", UIRect.Centered(50, 50), Color.Red, 0f);

        var list = rig.Draw();
        Assert.Equal("Slider_image Icon Title", Names(list));
        var b = list[0];
        Assert.Equal((UIDrawKind.Image, 0.3f, FillMethod.Horizontal, sprite), (b.Kind, b.Fill, b.FillMethod, b.Sprite));
        // On the 1280 by 720 screen the bar is centred at x = (1280 - 600) / 2 = 340, and its
        // offset of -20 lifts it from the bottom edge to y = 720 - 30 - 20 = 670.
        Assert.Equal(new RectF(340, 670, 600, 30), b.Rect);
        Assert.Equal(0.4f, list[1].Color.A);
        var t = list[2];
        Assert.Equal((UIDrawKind.Text, "RESULTS", 48f, TextAlign.Left, true, Color.Yellow), (t.Kind, t.Text, t.FontSize, t.Align, t.Bold, t.Color));
        // No scroll strip encloses the text, so it carries no clip rectangle.
        Assert.Null(t.Clip);
    }

    [Fact]
    public void A_pressed_or_disabled_button_tints_its_image()
    {
        using var rig = new UIRig();
        var button = UIBuilder.Button(rig.Canvas, "Throttle", UIRect.Centered(200, 100), color: new Color(1, 0.5f, 0.2f));
        // Draws afresh on each call, so every assertion sees the button's state at that moment.
        Color Drawn() => rig.Draw().Find(c => c.Source == button.TargetImage).Color;
        Assert.Equal(new Color(1, 0.5f, 0.2f), Drawn());
        rig.MouseDown(640, 360);
        // The press tint multiplies the colour channels by 0.78: 1 gives 0.78, 0.5 gives 0.39 and
        // 0.2 gives 0.156, with alpha left at 1.
        Assert.Equal(new Color(0.78f, 0.39f, 0.156f), Drawn());
        rig.MouseUp();
        button.Interactable = false;
        // Disabled keeps the same darkened channels and also halves the alpha, which is how the
        // two states differ.
        Assert.Equal(new Color(0.78f, 0.39f, 0.156f, 0.5f), Drawn());
        Assert.Equal(new Color(1, 0.5f, 0.2f), Expect.Present(button.TargetImage).Color); // the image's own colour is untouched
    }

    [Fact]
    public void Turned_and_scaled_elements_are_drawn_about_their_centre()
    {
        using var rig = new UIRig(1024, 600);
        var loader = UIBuilder.Image(rig.Canvas, "Loader", UIRect.Centered(100, 100));
        loader.Transform.Rotate(Vector3.UnitZ, 30f);
        loader.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var cmd = Assert.Single(rig.Draw());
        // The sign flips because the transform turns counter-clockwise with y up, while the
        // command is in screen space with y down.
        Assert.Equal(-30f, cmd.Rotation, 3);
        // The command carries the unrotated size: 100 units times the local scale of 1.5, times
        // the canvas factor at this screen size, about 122.47 pixels. The rotation is passed
        // separately, so the rectangle is not widened to the turned square's bounds.
        float side = 150 * 0.8164966f;
        Assert.Equal(side, cmd.Rect.Width, 2);
        Assert.Equal(512f, cmd.Rect.Center.X, 2);
        Assert.Equal(300f, cmd.Rect.Center.Y, 2);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_its_rect()
    {
        using var rig = new UIRig();
        var image = UIBuilder.Image(rig.Canvas, "Bike", UIRect.Centered(400, 100), new Sprite("bike", 20, 10));
        image.PreserveAspect = true;
        // The sprite is 2:1 and the element 400 by 100, so height is the limit. The image becomes
        // 200 by 100, centred in the element's rectangle: x = 440 + (400 - 200) / 2 = 540.
        Assert.Equal(new RectF(540, 310, 200, 100), Assert.Single(rig.Draw()).Rect);
    }

    [Fact]
    public void Building_the_draw_list_makes_no_garbage_once_warmed_up()
    {
        using var rig = new UIRig(1024, 600);
        var hud = UIBuilder.Panel(rig.Canvas, "HUD", UIRect.Fill, Color.Clear.WithAlpha(0.1f));
        for (int i = 0; i < 10; i++)
        {
            var row = UIBuilder.Panel(hud, "Row" + i, UIRect.StretchWidth(Anchor.Top, 10 + 40 * i, 36), Color.Black);
            UIBuilder.Text(row, "Label", UIRect.Stretch(4, 2, 4, 2), "Close overtakes " + i, 30, bestFit: true);
            UIBuilder.FillImage(row, "Bar", UIRect.Anchored(Anchor.Right, -10, 0, 200, 20), Color.Green, i / 10f);
        }
        // The content is 2000 units long, wider than the screen, so the measured list also
        // includes a strip that scrolls.
        var strip = UIBuilder.ScrollStrip(hud, "Strip", UIRect.StretchWidth(Anchor.Bottom, -10, 200), 2000);
        for (int i = 0; i < 6; i++) UIBuilder.Button(Expect.Present(strip.Content).GameObject, "Scheme" + i, UIRect.Anchored(Anchor.Left, 20 + 320 * i, 0, 300, 180), "Scheme " + i);
        UIBuilder.Image(hud, "Loader", UIRect.Centered(80, 80)).Transform.Rotate(Vector3.UnitZ, 20f);

        var screen = rig.Input.ScreenSize;
        // Builds a few times first, so that buffers which grow on demand and values cached on
        // first use are not counted.
        for (int i = 0; i < 3; i++) rig.Runtime.UI.BuildDrawList(screen);
        // The delegate and its closure are created before AllocatedBy takes its first reading, so
        // they do not count against the hundred builds.
        Assert.Equal(0, AllocatedBy(() => { for (int i = 0; i < 100; i++) rig.Runtime.UI.BuildDrawList(screen); }));
        // Guards the zero above: an empty or nearly empty list would also allocate nothing.
        Assert.True(rig.Runtime.UI.DrawList.Count > 40);

        // The event pass too, with one finger held on the strip and one on a button.
        rig.Finger(1, 600, 520); rig.Finger(2, 100, 500); rig.Step(3);
        Assert.Equal(0, AllocatedBy(() => { for (int i = 0; i < 100; i++) rig.Runtime.UI.ProcessEvents(); }));
        // Confirms that both fingers were still captured, so the measured event passes handled
        // held pointers rather than idle ones.
        Assert.Equal(2, rig.Runtime.UI.CapturedPointerCount);
    }

    /// <summary>
    /// The fewest bytes this thread allocated in one of three runs of <paramref name="work"/>. Once-only
    /// costs of the runtime (code being recompiled, a collection started by tests running in parallel)
    /// land in one run; garbage made per frame shows in every run.
    /// </summary>
    static long AllocatedBy(Action work)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            // The counter is cumulative and does not drop when memory is collected, so the
            // difference is exactly what this run allocated.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void A_group_fades_what_is_drawn_under_it_and_leaves_hits_and_keys_alone()
    {
        using var rig = new UIRig();
        var set = UIBuilder.Group(rig.Canvas, "Set", UIRect.Fill);
        var group = set.AddComponent<UIGroup>();
        var pedal = UIBuilder.Image(set, "Pedal", UIRect.Anchored(Anchor.BottomRight, -40, -30, 150, 200), color: Color.White.WithAlpha(0.8f));
        // Covers the whole pedal but takes no hits, which lets the hit test further down reach the
        // pedal beneath it.
        var inner = UIBuilder.Image(pedal.GameObject, "Mark", UIRect.Fill, color: Color.White.WithAlpha(0.4f), raycastTarget: false);
        inner.GameObject.AddComponent<UIGroup>().Alpha = 0.5f;
        var button = pedal.GameObject.AddComponent<Button>(b => b.Keys.Add(Key.W));
        UIBuilder.Text(rig.Canvas, "Score", UIRect.Anchored(Anchor.Top, 0, 20, 200, 40), "0");
        var presses = new List<string>();
        button.OnPress.Add(() => presses.Add("press"));

        group.Alpha = 0.5f;
        var list = rig.Draw();
        Assert.Equal("Pedal Mark Score", Names(list));
        // The pedal's own 0.8 times the group's 0.5.
        Assert.Equal(0.4f, list[0].Color.A, 5);
        // The mark's own 0.4 times its group's 0.5 times the outer 0.5. The parent pedal's 0.8
        // plays no part: only groups pass alpha down, not graphics.
        Assert.Equal(0.1f, list[1].Color.A, 5);       // groups inside groups multiply
        Assert.Equal(1f, list[2].Color.A);            // outside the group, as it is
        Assert.Equal(0.8f, pedal.Color.A);            // the graphic keeps its own colour

        group.Alpha = 0f;
        // At zero the group's elements leave the draw list altogether, yet the pedal must still be
        // found by the hit test and pressed by W.
        Assert.Equal("Score", Names(rig.Draw()));
        var centre = pedal.GameObject.Component<UIRect>().ScreenRect.Center;
        Assert.Same(pedal.GameObject, rig.Runtime.UI.HitTest(centre));
        rig.KeyDown(Key.W);
        Assert.Equal(new[] { "press" }, presses);

        group.Alpha = float.NaN;
        // NaN is replaced by full opacity when set; stored as it is, it would spread through the
        // multiplied alphas below it.
        Assert.Equal(1f, group.Alpha);
        group.Alpha = 0f;
        group.Enabled = false;
        // A disabled group stops counting, so its alpha of 0 no longer hides the elements.
        Assert.Equal("Pedal Mark Score", Names(rig.Draw()));
    }
}
