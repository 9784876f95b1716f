/*
 * Checks the drawn UI sprites by reading their raw pixels: sizes, clear corners, greyness, slice
 * borders and the shapes of the dial, needle, overlays and arrows. Reflection over the public
 * static Sprite properties of UISprites supplies the names, so a newly added property joins the
 * AllNames theories without an edit here. Those theories take a name, fetch the sprite through
 * Named and apply the general rules; FullFrame and EdgeToEdge name the sprites excused from the
 * clear-corner rule. Pixels are read as four bytes each, row by row from the top left, with alpha
 * last.
 */
using System.Reflection;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Game.Tests.Assets.Sprites;

public class UISpritesTests
{
    /// <summary>
    /// The filter on the exact type Sprite keeps other public static properties, such as a
    /// collection of sprites, out of the name list.
    /// </summary>
    static readonly PropertyInfo[] Properties = typeof(UISprites)
        .GetProperties(BindingFlags.Public | BindingFlags.Static)
        .Where(p => p.PropertyType == typeof(Sprite))
        .ToArray();

    /// <summary>
    /// GetValue takes null because the properties are static and have no instance to read from.
    /// </summary>
    static Sprite Named(string name) => Expect.Present((Sprite?)typeof(UISprites).GetProperty(name).Present().GetValue(null));

    /// <summary>
    /// Passing names, not sprites, makes each sprite a test case of its own that a failure report
    /// can identify.
    /// </summary>
    public static TheoryData<string> AllNames() => new(Properties.Select(p => p.Name));

    /// <summary>Full-frame pictures: opaque everywhere. Everything else must leave its corners clear.</summary>
    static readonly HashSet<string> FullFrame = new() { "ThemeJungle", "ThemeDesert", "ThemeSnow", "TitleCard" };

    /// <summary>Backgrounds that fill their whole frame edge to edge or fade out only at the rim (no clear corner by design).</summary>
    static readonly HashSet<string> EdgeToEdge = new() { "Vignette", "RedFlash", "EdgeGlowLeft", "EdgeGlowRight" };

    /// <summary>
    /// Alpha is the fourth byte of a pixel: in a sprite 128 wide, (2, 1) is pixel 130 and its alpha
    /// is byte 523. Coordinates are not checked, so an x past the width reads from the next row.
    /// </summary>
    static byte A(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void The_catalogue_lists_every_sprite_once_under_its_own_name()
    {
        // Both lists are sorted, so the catalogue's order is free, but a missing entry, a
        // duplicate or a Name that differs from its property breaks the equality.
        var all = UISprites.All;
        Assert.Equal(Properties.Select(p => p.Name).OrderBy(n => n), all.Select(s => s.Name).OrderBy(n => n));
        // Two reads must return the same object, so a property may not draw a new sprite at each
        // access.
        foreach (var p in Properties) Assert.Same(p.GetValue(null), p.GetValue(null));
        Assert.Same(UISprites.Pill, all.Single(s => s.Name == "Pill"));
    }

    [Theory]
    [InlineData("RoundedButton", 128, 64)]
    [InlineData("RoundedPanel", 256, 256)]
    [InlineData("Pill", 128, 64)]
    [InlineData("Circle", 128, 128)]
    [InlineData("SoftCircle", 128, 128)]
    [InlineData("ThrottlePedal", 144, 192)]
    [InlineData("BrakePedal", 144, 192)]
    [InlineData("SteeringWheel", 256, 256)]
    [InlineData("CoinIcon", 128, 128)]
    [InlineData("SettingsIcon", 128, 128)]
    [InlineData("ControlSelected", 220, 140)]
    [InlineData("ControlUnselected", 220, 140)]
    [InlineData("ModeUnlocked", 260, 150)]
    [InlineData("ModeLocked", 260, 150)]
    [InlineData("SpeedDial", 256, 256)]
    [InlineData("SpeedArrow", 256, 256)]
    [InlineData("ProgressBarFill", 256, 32)]
    [InlineData("StatBarBack", 256, 24)]
    [InlineData("ThemeJungle", 320, 180)]
    [InlineData("ThemeDesert", 320, 180)]
    [InlineData("ThemeSnow", 320, 180)]
    [InlineData("TitleCard", 1200, 630)]
    [InlineData("AppIcon", 256, 256)]
    public void Sprites_have_their_sizes(string name, int width, int height)
    {
        var s = Named(name);
        Assert.Equal((width, height), (s.Width, s.Height));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sprite_shows_something_with_smooth_edges(string name)
    {
        var s = Named(name);
        int visible = 0, partial = 0, opaque = 0;
        // Starting at 3 and stepping by 4 visits just the alpha bytes.
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            byte a = s.Pixels[i];
            if (a > 0) visible++;
            if (a is > 0 and < 255) partial++;
            if (a == 255) opaque++;
        }
        int total = s.Width * s.Height;
        if (FullFrame.Contains(name))
        {
            // A full-frame picture needs alpha 255 in all its pixels, which contradicts the
            // partial-coverage and clear-corner checks below, hence the early return.
            Assert.Equal(total, opaque);
            return;
        }
        // At least one pixel in a hundred must show: 128 by 128 is 16384 pixels, so the count has
        // to exceed 163.
        Assert.True(visible > total / 100, $"{name}: only {visible} of {total} pixels visible");
        Assert.True(partial > 0, $"{name}: no partly covered pixels, edges are jagged");
        Assert.True(opaque < total, $"{name}: an opaque square");
        if (!EdgeToEdge.Contains(name))
            foreach (var (x, y) in new[] { (0, 0), (s.Width - 1, 0), (0, s.Height - 1), (s.Width - 1, s.Height - 1) })
                Assert.True(A(s, x, y) == 0, $"{name}: corner ({x}, {y}) is not clear");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Tintable_sprites_are_grey_so_the_tint_decides_the_colour(string name)
    {
        var s = Named(name);
        // A sprite drawn in its own colours passes here unexamined; the rule binds tintable ones
        // only.
        if (!UISprites.IsTintable(s)) return;
        for (int i = 0; i < s.Pixels.Length; i += 4)
        {
            // The colour stored under zero alpha is never seen, so it may be anything.
            if (s.Pixels[i + 3] == 0) continue;
            // Dividing the byte offset by 4 reports a pixel index; its row and column follow from
            // the sprite's width.
            Assert.True(s.Pixels[i] == s.Pixels[i + 1] && s.Pixels[i + 1] == s.Pixels[i + 2], $"{name}: coloured pixel at {i / 4}");
        }
    }

    [Theory]
    [InlineData("CoinIcon")]
    [InlineData("CrashIcon")]
    [InlineData("SpeedDial")]
    [InlineData("ThemeJungle")]
    [InlineData("ControlSelected")]
    [InlineData("TitleCard")]
    [InlineData("AppIcon")]
    public void Full_colour_art_is_marked_and_really_coloured(string name)
    {
        var s = Named(name);
        Assert.False(UISprites.IsTintable(s));
        bool coloured = false;
        // A grey pixel has equal red and blue, so a gap above 60 in one visible pixel proves
        // colour, and the loop stops there.
        for (int i = 0; i < s.Pixels.Length && !coloured; i += 4)
            coloured = s.Pixels[i + 3] > 0 && Math.Abs(s.Pixels[i] - s.Pixels[i + 2]) > 60;
        Assert.True(coloured);
    }

    [Theory]
    [InlineData("SteeringWheel")]
    [InlineData("CoinIcon")]
    [InlineData("ThemeSnow")]
    [InlineData("TitleCard")]
    [InlineData("WheelieIcon")]
    public void Drawing_again_gives_the_same_bytes(string name)
    {
        // The fresh drawing must be a different object with identical bytes, which rules out
        // unseeded randomness or leftover state in the drawing code.
        var again = UISprites.DrawAgain(name);
        Assert.NotSame(Named(name), again);
        Assert.Equal(Named(name).Pixels, again.Present().Pixels);
        Assert.Same(Named(name), Named(name));
    }

    [Fact]
    public void Speed_dial_sweeps_from_minus_120_to_plus_120_degrees_with_a_red_top_end_and_a_clear_middle()
    {
        var s = UISprites.SpeedDial;
        (byte r, byte g, byte b, byte a) At(float deg, float radius)
        {
            // The casts below drop the fraction, so the sample is the pixel that contains the
            // computed point.
            var p = Shapes.Polar(new(128, 128), radius, deg);
            int i = ((int)p.Y * s.Width + (int)p.X) * 4;
            return (s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
        }
        // The scale's outer line runs over the whole sweep and stops short of the bottom.
        foreach (var deg in new[] { -119f, -60f, 0f, 60f, 119f }) Assert.True(At(deg, 120).a > 200, $"no scale at {deg}°");
        // 180° and 150° lie outside the ±120° sweep, so neither the scale's line nor a tick may
        // reach them.
        Assert.Equal(0, At(180f, 120).a);
        Assert.Equal(0, At(150f, 100).a);
        // Zero and full-scale ticks.
        Assert.True(At(-120f, 100).a > 200);
        Assert.True(At(120f, 100).a > 200);
        // Red zone over the last fifth only.
        var red = At(108f, 120);
        // The sweep is 240°, so its last fifth is 48° and begins at 72°: 108° falls inside the red
        // zone and 60° before it.
        Assert.True(red.r > 200 && red.g < 100, "no red zone near full scale");
        var plain = At(60f, 120);
        Assert.False(plain.r > 200 && plain.g < 100, "red zone reaches the middle of the scale");
        // The loops cover a square, and the squared distance test narrows it to the disc of radius
        // 60 that must be wholly clear.
        for (int y = 128 - 60; y < 128 + 60; y++)
        for (int x = 128 - 60; x < 128 + 60; x++)
            if ((x - 128) * (x - 128) + (y - 128) * (y - 128) < 60 * 60) Assert.Equal(0, A(s, x, y));
    }

    [Fact]
    public void Speed_needle_points_up_from_the_centre_and_is_symmetric_about_its_axis()
    {
        var s = UISprites.SpeedArrow;
        Assert.True(A(s, 128, 128) == 255, "hub not at the centre");
        // The axis of a 256-pixel frame runs between columns 127 and 128, so either column may
        // carry the needle.
        Assert.True(A(s, 127, 40) > 200 || A(s, 128, 40) > 200, "needle does not reach up");
        Assert.Equal(0, A(s, 128, 200));
        Assert.Equal(0, A(s, 40, 128));
        Assert.Equal(0, A(s, 216, 128));
        // Columns pair up around the axis, 0 with 255 and 127 with 128. Byte subtraction yields an
        // int, so a negative difference is measured correctly, and 2 levels of rounding are
        // allowed.
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 128; x++)
            Assert.InRange(A(s, x, y) - A(s, 255 - x, y), -2, 2);
    }

    [Fact]
    public void Title_card_keeps_its_top_band_to_the_sky_gradient()
    {
        var s = UISprites.TitleCard;
        // Each pixel is compared with the first of its own row, so colour may change from row to
        // row but not along one.
        for (int y = 0; y < UISprites.TitleCardClearBand; y++)
        {
            int row = y * s.Width * 4;
            for (int x = 1; x < s.Width; x++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(s.Pixels[row + k], s.Pixels[row + x * 4 + k]);
        }
        // Below the band the picture has detail: the sun, the bike, the road.
        int varied = 0;
        // Row 500 is sampled by its red channel alone; more than 100 pixels must differ from the
        // leftmost.
        for (int x = 1; x < s.Width; x++)
            if (s.Pixels[(500 * s.Width + x) * 4] != s.Pixels[500 * s.Width * 4]) varied++;
        Assert.True(varied > 100);
    }

    [Theory]
    [InlineData("Vignette")]
    [InlineData("RedFlash")]
    public void Overlays_are_clear_in_the_middle_and_strong_at_the_edges(string name)
    {
        var s = Named(name);
        Assert.Equal(0, A(s, s.Width / 2, s.Height / 2));
        Assert.True(A(s, 0, s.Height / 2) > 120);
        Assert.True(A(s, s.Width / 2, 0) > 120);
        Assert.True(A(s, 2, 2) > 180);
    }

    [Fact]
    public void Soft_circle_fades_steadily_from_the_middle()
    {
        var s = UISprites.SoftCircle;
        // 256 exceeds any alpha, so the first sample passes. Equal neighbours are accepted too;
        // just a rise fails.
        int last = 256;
        for (int x = 64; x < 128; x += 4)
        {
            int a = A(s, x, 64);
            Assert.True(a <= last, $"alpha rises again at x = {x}");
            last = a;
        }
        Assert.True(A(s, 64, 64) > 240);
        Assert.True(A(s, 127, 64) < 10);
    }

    [Fact]
    public void Spinner_has_one_bright_head_and_a_faint_track()
    {
        var s = UISprites.LoadingSpinner;
        byte At(float deg) { var p = Shapes.Polar(new(64, 64), 52, deg); return A(s, (int)p.X, (int)p.Y); }
        Assert.True(At(85f) > 230, "no bright head");
        Assert.InRange(At(-150f), 20, 90);
        // The head is near 85°, and alpha must fall at each sample going back from it, through 0°
        // and -45° to -60°.
        Assert.True(At(0f) > At(-45f) && At(-45f) > At(-60f), "the tail does not fade away from the head");
    }

    [Fact]
    public void Left_and_right_arrows_mirror_each_other()
    {
        var l = UISprites.ArrowLeft; var r = UISprites.ArrowRight;
        // Column x of the left arrow pairs with 127 - x of the right one, so 15 meets 112.
        for (int y = 0; y < 128; y++)
        for (int x = 0; x < 128; x++)
            Assert.InRange(A(l, x, y) - A(r, 127 - x, y), -3, 3);
        // The mirror check would also pass with the two arrows swapped; this settles which one
        // points left.
        Assert.True(A(l, 15, 64) > 0 && A(l, 118, 64) == 0, "left arrow's tip is not on the left");
    }

    [Fact]
    public void Selected_card_is_brighter_than_the_unselected_one_and_locked_mode_darker_than_unlocked()
    {
        // Averages red + green + blue weighted by alpha, so clear pixels do not darken the result.
        // The range is 0 to 765, which makes a lead of 200 about 67 levels per channel. A wholly
        // transparent sprite would give NaN and fail the comparisons.
        static double Light(Sprite s)
        {
            double sum = 0, weight = 0;
            for (int i = 0; i < s.Pixels.Length; i += 4)
            {
                double a = s.Pixels[i + 3] / 255.0;
                sum += (s.Pixels[i] + s.Pixels[i + 1] + s.Pixels[i + 2]) * a;
                weight += a;
            }
            return sum / weight;
        }
        Assert.True(Light(UISprites.ControlSelected) > Light(UISprites.ControlUnselected) + 200);
        Assert.True(Light(UISprites.ModeLocked) < Light(UISprites.ModeUnlocked) - 60);
        // (110, 70) is the centre of the 220 by 140 card.
        Assert.True(A(UISprites.ControlUnselected, 110, 70) < 230, "unselected card is not see-through");
    }

    [Theory]
    [InlineData("RoundedButton", 28)]
    [InlineData("Pill", 32)]
    [InlineData("RoundedPanel", 44)]
    [InlineData("ProgressBarFill", 16)]
    [InlineData("CoinIcon", 0)]
    public void Stretchable_backgrounds_have_a_slice_border_that_holds_their_corners(string name, int border)
    {
        var s = Named(name);
        // A border of zero means the sprite has no slicing, so there are no straight edges to
        // check.
        Assert.Equal(border, UISprites.SliceBorder(s));
        if (border == 0) return;
        // Past the border the edge rows are straight: the same alpha along the whole stretchable middle.
        for (int x = border; x < s.Width - border; x++)
        {
            // For RoundedButton, 128 wide with a border of 28, columns 28 to 99 must match column
            // 28 in the top and bottom rows.
            Assert.Equal(A(s, border, 0), A(s, x, 0));
            Assert.Equal(A(s, border, s.Height - 1), A(s, x, s.Height - 1));
        }
        // Where the border is half the height, as with Pill (32 of 64), this range is empty and
        // only the rows above are checked.
        for (int y = border; y < s.Height - border; y++)
            Assert.Equal(A(s, 0, border), A(s, 0, y));
    }
}
