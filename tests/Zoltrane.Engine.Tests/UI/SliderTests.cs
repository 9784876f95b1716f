/*
 * Checks a slider's value rules, its change notifications, dragging, and how its fill and handle
 * are drawn. An assigned or dragged value is clamped to the range, rounded if the slider uses
 * whole numbers, and announced only if the result differs from the current one. The fill and
 * handle follow the value as a fraction of the range. Pointer positions become values by their
 * distance along the track in its on-screen size, so dragging also works in a scaled window.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// 12.5 becoming 13 pins halves to rounding up; rounding to the nearest even number would give
    /// 12. In the last row 2.4 becomes 2, a whole number that still lies within 0.5..2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -1f, 0f)]
    [InlineData(0f, 20f, true, 12.4f, 12f)]
    [InlineData(0f, 20f, true, 12.5f, 13f)]
    [InlineData(0f, 20f, true, 12.9f, 13f)]
    [InlineData(5f, 10f, true, 0f, 5f)]
    [InlineData(0f, 20f, true, 25f, 20f)]
    [InlineData(0.5f, 2.5f, true, 2.4f, 2f)]     // whole numbers inside a range with fractional ends
    public void Values_are_clamped_to_the_range_and_rounded_when_whole(float min, float max, bool whole, float set, float expected)
    {
        using var rig = new UIRig();
        var slider = UIBuilder.Slider(rig.Canvas, "Slider", UIRect.Centered(400, 40), min, max, min, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Each_change_is_announced_once_and_silent_sets_are_not()
    {
        using var rig = new UIRig();
        var heard = new List<float>();
        var music = UIBuilder.Slider(rig.Canvas, "musicVolume", UIRect.Centered(400, 40), 0, 1, 0.7f, onChanged: heard.Add);
        Assert.Empty(heard);                        // building does not announce the start value
        music.Value = 0.5f;
        music.Value = 0.5f;
        music.Value = 0.8f;
        // Changes the value without being heard, so the next assignment is compared with 0.2 and
        // not with 0.8.
        music.SetValueWithoutNotify(0.2f);
        music.Value = 5f;
        music.Value = 6f;                           // still clamped to 1: no change
        music.Max = 0.5f;                           // the range shrinks under the value
        // In order: the first 0.5, then 0.8, then 5 clamped to 1, and last the drop to 0.5 when
        // Max shrinks.
        Assert.Equal(new[] { 0.5f, 0.8f, 1f, 0.5f }, heard);
        Assert.Equal(0.5f, music.Value);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer_along_the_track_and_moves_fill_and_handle()
    {
        using var rig = new UIRig();
        var heard = new List<float>();
        // The track runs from x = 100 to 500 over a range of 20, so each whole step is 20 pixels
        // wide.
        var steer = UIBuilder.Slider(rig.Canvas, "steerSpeed", UIRect.Anchored(Anchor.TopLeft, 100, 100, 400, 40), 0, 20, 10, wholeNumbers: true, onChanged: heard.Add);
        rig.MouseDown(200, 120);      // a quarter along
        rig.Step(2);                  // held still: no more changes
        // (402 - 100) / 400 * 20 is 15.1, which rounds to 15. The y is ignored for the value.
        rig.MouseMove(402, 130);      // three quarters, a little off the track vertically
        rig.MouseMove(900, 130);      // past the end
        rig.MouseUp();
        // Would set the value to 0 if the slider still followed the pointer.
        rig.MouseMove(100, 120);      // after the release the slider no longer follows
        Assert.Equal(new[] { 5f, 15f, 20f }, heard);
        Assert.Equal(1f, Expect.Present(steer.Fill).FillAmount);
        Assert.Equal(1f, Expect.Present(steer.Handle).AnchorMin.X);
        steer.Value = 5;
        Assert.Equal(0.25f, steer.Fill.FillAmount);
        // A quarter of the 400-pixel track past its start at 100 gives x = 200, on the track's
        // middle line at y = 120.
        Assert.Equal(new Vector2(200, 120), steer.Handle.ScreenPosition);
    }

    [Fact]
    public void A_slider_with_a_look_of_its_own_insets_its_fill_and_places_its_knob_as_told()
    {
        using var rig = new UIRig();
        Sprite track = new("track", 8, 2), fill = new("fill", 8, 2), knob = new("knob", 4, 4);
        // A knob whose left edge rides on the value, a little taller than the track.
        var edgeKnob = new UILayout(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var slider = UIBuilder.Slider(rig.Canvas, "Music", UIRect.Anchored(Anchor.TopLeft, 100, 100, 400, 36), 0, 1, 0.5f,
            trackSprite: track, fillSprite: fill, fillInset: 4, handleSprite: knob, handleLayout: edgeKnob);
        var draw = rig.Draw();
        Assert.Equal(new RectF(100, 100, 400, 36), draw.Find(c => c.Sprite == track).Rect);
        var shown = draw.Find(c => c.Sprite == fill);
        // The fill's rectangle is the track less 4 on each side and keeps that size; the value
        // shows only in the fill amount.
        Assert.Equal((new RectF(104, 104, 392, 28), FillMethod.Horizontal, 0.5f), (shown.Rect, shown.FillMethod, shown.Fill));
        // The left-edge pivot puts the knob at 100 + 0.5 * 400 = 300, and its height of 40 around
        // the middle line at 118 starts at 98.
        Assert.Equal(new RectF(300, 98, 40, 40), draw.Find(c => c.Sprite == knob).Rect);

        slider.Value = 1f;
        // At the full value the knob starts at 500, the end of the whole track. Travel along the
        // inset fill would stop at 496.
        Assert.Equal(new RectF(500, 98, 40, 40), rig.Draw().Find(c => c.Sprite == knob).Rect);
    }

    [Fact]
    public void Dragging_works_on_a_scaled_window()
    {
        using var rig = new UIRig(1024, 600);
        var slider = UIBuilder.Slider(rig.Canvas, "fxVolume", UIRect.Anchored(Anchor.BottomLeft, 50, -50, 400, 40), 0, 1, 0);
        var r = slider.Component<UIRect>().ScreenRect;
        // The point is taken from the on-screen rectangle, so 0.6 of the way along must read as
        // 0.6 whatever the scale. The press alone sets the value, with no move needed.
        rig.MouseDown(r.X + r.Width * 0.6f, r.Center.Y);
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_pointers()
    {
        using var rig = new UIRig();
        var slider = UIBuilder.Slider(rig.Canvas, "Slider", UIRect.Anchored(Anchor.TopLeft, 100, 100, 400, 40), 0, 1, 0);
        slider.Interactable = false;
        // Half way along the track, so a slider that listened would read 0.5.
        rig.MouseDown(300, 120);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Values_that_are_not_numbers_are_ignored_with_a_warning()
    {
        using var rig = new UIRig();
        var slider = UIBuilder.Slider(rig.Canvas, "Slider", UIRect.Centered(400, 40), 0, 1, 0.3f);
        slider.Value = float.NaN;
        slider.Min = float.PositiveInfinity;
        // Both refused assignments leave the earlier numbers in place. Clamping alone would not
        // guard against NaN, since comparisons with it are false.
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(0f, slider.Min);
        Assert.True(rig.Log.Contains("Slider 'Slider': Value NaN is not a number", LogLevel.Warning));
    }
}
