/*
 * Tests the sprite drawing code: shapes, paints and the SpriteCanvas that fills one with the
 * other. Shapes are drawn on a canvas, read back through its x, y indexer or the bytes of
 * ToSprite, and compared with values worked out by hand. Opaque white paint makes the alpha of a
 * pixel equal to its coverage, which is what lets Area stand for the area of a shape. Pixel x, y
 * has its centre at x + 0.5, y + 0.5, and the distances behind the chosen test pixels are measured
 * from there.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;

namespace Zoltrane.Game.Tests.Assets.Sprites;

public class CanvasTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Sum of alpha over the canvas, in pixels.</summary>
    static double Area(SpriteCanvas c)
    {
        double sum = 0;
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++)
            sum += c[x, y].A;
        return sum;
    }

    /// <summary>
    /// The shape must fit inside size by size pixels if its area is to be measured, as anything
    /// beyond the canvas is missing from the sum.
    /// </summary>
    static SpriteCanvas Filled(Shape s, int size = 200)
    {
        var c = new SpriteCanvas(size, size);
        c.Fill(s, Color.White);
        return c;
    }

    /// <summary>
    /// Expected areas from plain geometry, in square pixels. An outline lies half on each side of
    /// the edge, so 8 round radius 50 runs from 46 to 54. Rounding four corners by r removes (4 -
    /// π) r², about 343 of 14400 for r 20. The round-capped arc is a half ring of length 60π and
    /// width 10, plus two half discs of radius 5. Growing the square by 10 adds a strip along each
    /// side and a quarter disc at each corner.
    /// </summary>
    static readonly Dictionary<string, (Shape shape, double area)> KnownAreas = new()
    {
        ["circle r40 on a pixel corner"] = (Shapes.Circle(V(100, 100), 40), Math.PI * 40 * 40),
        ["circle r7.3 off grid"] = (Shapes.Circle(V(50.37f, 61.81f), 7.3f), Math.PI * 7.3 * 7.3),
        ["circle r3"] = (Shapes.Circle(V(20.5f, 20.5f), 3f), Math.PI * 9),
        ["ring 60/45"] = (Shapes.Ring(V(100, 100), 60, 45), Math.PI * (60 * 60 - 45 * 45)),
        ["square"] = (Shapes.Rect(20.3f, 30.6f, 80, 50), 80 * 50),
        ["rounded rect r20"] = (Shapes.Rect(10, 10, 160, 90, 20), 160 * 90 - (4 - Math.PI) * 400),
        ["capsule"] = (Shapes.Capsule(V(40, 50), V(150, 140), 24), Math.PI * 144 + 24 * Math.Sqrt(110 * 110 + 90 * 90)),
        ["triangle clockwise"] = (Shapes.Polygon(V(20, 20), V(180, 40), V(60, 170)), Triangle(V(20, 20), V(180, 40), V(60, 170))),
        ["triangle anticlockwise"] = (Shapes.Polygon(V(60, 170), V(180, 40), V(20, 20)), Triangle(V(20, 20), V(180, 40), V(60, 170))),
        ["hexagon"] = (Shapes.Regular(V(100, 100), 70, 6), 1.5 * Math.Sqrt(3) * 70 * 70),
        ["sector 90°"] = (Shapes.Sector(V(100, 100), 80, 0, 90), Math.PI * 6400 / 4),
        ["sector 270°"] = (Shapes.Sector(V(100, 100), 80, -45, 225), Math.PI * 6400 * 0.75),
        ["arc band 240°"] = (Shapes.ArcBand(V(100, 100), 90, 70, -120, 120), Math.PI * (8100 - 4900) * 240 / 360),
        ["round-capped arc"] = (Shapes.Arc(V(100, 100), 60, 0, 180, 10), Math.PI * 60 * 10 + Math.PI * 25),
        ["ring minus half-plane"] = (Shapes.Ring(V(100, 100), 60, 40) & Shapes.HalfPlane(V(100, 0), V(1, 0)), Math.PI * (3600 - 1600) / 2),
        ["circle with a hole"] = (Shapes.Circle(V(100, 100), 50) - Shapes.Circle(V(100, 100), 20), Math.PI * (2500 - 400)),
        ["union of overlapping squares"] = (Shapes.Rect(20, 20, 100, 100) | Shapes.Rect(70, 70, 100, 100), 20000 - 2500),
        ["rotated square"] = (Shapes.Rect(50, 50, 100, 60).Rotate(33, V(100, 80)), 6000),
        ["grown square"] = (Shapes.Rect(60, 60, 80, 80).Grow(10), 80 * 80 + 4 * 80 * 10 + Math.PI * 100),
        ["ellipse"] = (Shapes.Ellipse(V(100, 100), V(80, 40)), Math.PI * 80 * 40),
        ["outline of a circle"] = (Shapes.Circle(V(100, 100), 50).Outline(8), Math.PI * (54 * 54 - 46 * 46)),
    };

    /// <summary>
    /// Passes just the names; the test looks up shape and area by name, so a new dictionary entry
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> ShapesWithKnownArea() => new(KnownAreas.Keys);

    /// <summary>
    /// Half the cross product of two sides; Abs makes the winding irrelevant. The triangle used
    /// above gives (160 * 150 - 40 * 20) / 2 = 11600 either way round.
    /// </summary>
    static double Triangle(Vector2 a, Vector2 b, Vector2 c) => Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    [Theory]
    [MemberData(nameof(ShapesWithKnownArea))]
    public void Coverage_adds_up_to_the_shape_area(string name)
    {
        var (shape, area) = KnownAreas[name];
        // The one-pixel allowance takes over below 100 square pixels: the circle of radius 3
        // covers 28.3, where 1 % would allow a mere 0.28.
        double got = Area(Filled(shape));
        // Within 1 %, or a pixel's worth for shapes too small for a percentage to mean much.
        Assert.True(Math.Abs(got - area) <= Math.Max(area * 0.01, 1.0), $"{name}: covered {got:F1} px², expected {area:F1}");
    }

    [Fact]
    public void Edges_are_anti_aliased_and_the_inside_is_solid()
    {
        var c = Filled(Shapes.Circle(V(100, 100), 40.3f));
        int partial = 0;
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++)
        {
            float a = c[x, y].A;
            if (a > 0.01f && a < 0.99f) partial++;
        }
        // About one ring of partly covered pixels round the rim, no fuzz deeper in.
        Assert.InRange(partial, 100, 2 * Math.PI * 40.3 * 1.6);
        // The rim is at 40.3. Pixel 100, 62 has its centre about 37.5 from the middle, well
        // inside, and pixel 100, 58 about 41.5, just over a pixel outside.
        Assert.Equal(1f, c[100, 100].A);
        Assert.Equal(1f, c[100, 62].A);
        Assert.Equal(0f, c[100, 58].A);
    }

    [Fact]
    public void Overlapping_shapes_leave_no_seam_where_one_edge_runs_through_the_other()
    {
        // The bar's edges cross the disc's inside; a union that only looked at the bar there would show them.
        var c = new SpriteCanvas(200, 200);
        var union = Shapes.Rect(40, 90, 120, 20) | Shapes.Circle(V(100, 100), 40) | Shapes.Capsule(V(70, 70), V(130, 130), 8);
        c.Fill(union, Color.White);
        // Paints the outline black where it lies within the union. If an inner edge counted as
        // part of the outline, black would land there and pull red below 1.
        c.Fill(union.Outline(3) & union, Color.Black);
        for (int y = 65; y < 135; y++)
        for (int x = 65; x < 135; x++)
        {
            // The outline, 3 wide, reaches in to radius 38.5 on the disc, so pixels beyond 36 are
            // left out to keep clear of it.
            if (Vector2.Distance(V(x + 0.5f, y + 0.5f), V(100, 100)) > 36) continue;
            Assert.Equal(1f, c[x, y].A);
            Assert.Equal(1f, c[x, y].R);
        }
    }

    [Fact]
    public void Softness_widens_the_edge_ramp_without_moving_the_edge()
    {
        var crisp = Filled(Shapes.Circle(V(100, 100), 50));
        var soft = new SpriteCanvas(200, 200);
        soft.Fill(Shapes.Circle(V(100, 100), 50), Color.White, softness: 12f);
        // The wider ramp gains outside the edge about what it loses inside, so the area may shift
        // by 2 % at most.
        Assert.InRange(Area(soft), Area(crisp) * 0.98, Area(crisp) * 1.02);
        // The centre of this pixel is 2.5 inside the edge: deep enough for full cover when crisp,
        // but still on the ramp at softness 12.
        Assert.InRange(soft[100, 52].A, 0.05f, 0.95f);
        Assert.Equal(1f, crisp[100, 52].A);
    }

    [Fact]
    public void Over_composites_straight_colours()
    {
        var c = new SpriteCanvas(4, 4);
        // Reaches one pixel past the canvas on each side, so no edge ramp touches a pixel and the
        // cover is full throughout.
        var all = Shapes.Rect(-1, -1, 6, 6);
        c.Fill(all, new Color(0, 0, 1));
        c.Fill(all, new Color(1, 0, 0, 0.25f));
        var p = c[1, 1];
        // A quarter of red over opaque blue: 0.25 * 1 of red and (1 - 0.25) * 1 of blue remain.
        Assert.Equal(0.25f, p.R, 3);
        Assert.Equal(0.75f, p.B, 3);
        Assert.Equal(1f, p.A, 3);
    }

    [Fact]
    public void Translucent_paint_on_clear_keeps_its_colour_in_the_sprite()
    {
        var c = new SpriteCanvas(8, 8);
        c.Fill(Shapes.Rect(-1, -1, 10, 10), new Color(1, 0.5f, 0.25f, 0.5f));
        // The first four bytes are the red, green, blue and alpha of one pixel: 0.5 * 255 is
        // 127.5, rounded up to 128, and 0.25 * 255 is 63.75, rounded to 64.
        var s = c.ToSprite("t");
        // Straight alpha: colour bytes are not darkened by the alpha.
        Assert.Equal(new byte[] { 255, 128, 64, 128 }, s.Pixels[..4]);
    }

    [Fact]
    public void Layered_translucency_gives_the_over_alpha()
    {
        var c = new SpriteCanvas(4, 4);
        var all = Shapes.Rect(-1, -1, 6, 6);
        c.Fill(all, new Color(1, 1, 1, 0.5f));
        c.Fill(all, new Color(1, 1, 1, 0.5f));
        // The second layer covers half of what the first left open: 0.5 + 0.5 * (1 - 0.5) = 0.75.
        // White over white must stay white, undimmed by the alpha.
        Assert.Equal(0.75f, c[2, 2].A, 3);
        Assert.Equal(1f, c[2, 2].R, 3);
    }

    [Fact]
    public void Erase_cuts_holes_with_soft_edges()
    {
        var c = Filled(Shapes.Rect(0, 0, 200, 200));
        c.Erase(Shapes.Circle(V(100, 100), 30));
        Assert.Equal(0f, c[100, 100].A);
        Assert.Equal(1f, c[10, 10].A);
        // The hole takes about 2827 of the 40000 pixels, with 20 allowed either way for its rim.
        Assert.InRange(Area(c), 40000 - Math.PI * 900 - 20, 40000 - Math.PI * 900 + 20);
    }

    [Fact]
    public void Transparent_pixels_next_to_a_shape_take_its_colour()
    {
        // A white shape must not pick up a black fringe when the host filters the texture.
        var c = new SpriteCanvas(32, 32);
        c.Fill(Shapes.Circle(V(16, 16), 8), new Color(1f, 0.8f, 0.2f));
        var s = c.ToSprite("t");
        // Four bytes per pixel and 32 pixels per row put row 16, column 24 at byte 2144. Its
        // centre lies about half a pixel beyond the radius of 8, so alpha is 0 while the colour
        // bytes must still be those of the circle.
        int i = (16 * 32 + 24) * 4;   // just right of the rim, outside it
        Assert.Equal(0, s.Pixels[i + 3]);
        Assert.Equal(255, s.Pixels[i]);
        Assert.Equal(204, s.Pixels[i + 1]);
        Assert.Equal(51, s.Pixels[i + 2]);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(100f, 0f, 0f, 1f)]
    [InlineData(50f, 0.5f, 0f, 0.5f)]
    [InlineData(-20f, 1f, 0f, 0f)]
    [InlineData(140f, 0f, 0f, 1f)]
    public void Linear_gradient_runs_between_its_end_points(float x, float r, float g, float b)
    {
        var paint = Paint.Linear(V(0, 0), V(100, 0), (0f, new Color(1, 0, 0)), (1f, new Color(0, 0, 1)));
        // The gradient runs along x, so the 37 for y must make no difference. Before the first
        // stop and after the last the colour holds: x -20 is pure red and 140 pure blue.
        var c = paint.At(V(x, 37));
        Assert.Equal(r, c.R, 3); Assert.Equal(g, c.G, 3); Assert.Equal(b, c.B, 3);
    }

    [Fact]
    public void Fading_to_clear_keeps_the_hue()
    {
        var paint = Paint.Radial(V(0, 0), 10, (0f, new Color(1, 0.5f, 0)), (1f, new Color(0, 0, 0, 0)));
        // Halfway out, mixing the channels one by one would give red 0.5 and green 0.25, a
        // darkened orange. Weighting by alpha gives (0.5, 0.25, 0) / 0.5, which is the full orange
        // at half alpha.
        var c = paint.At(V(5, 0));
        Assert.Equal(0.5f, c.A, 3);
        Assert.Equal(1f, c.R, 3);
        Assert.Equal(0.5f, c.G, 3);
    }

    [Fact]
    public void Shapes_off_the_canvas_draw_nothing_and_do_not_fail()
    {
        var c = new SpriteCanvas(16, 16);
        c.Fill(Shapes.Circle(V(-100, -100), 10), Color.White);
        c.Fill(Shapes.Circle(V(1000, 5), 10), Color.White);
        c.Fill(Shape.Nothing, Color.White);
        // The half-plane is bounded at y -5, above the first row, so cutting the stripes to it
        // must leave nothing on the canvas.
        c.Fill(Shapes.Stripes(30, 4, 2) & Shapes.HalfPlane(V(0, -5), V(0, 1)), Color.White);
        Assert.Equal(0, Area(c));
    }

    [Fact]
    public void Big_fills_split_across_threads_match_small_ones()
    {
        // The same picture drawn on a big canvas (the far square stretches the fill's box, so rows run in
        // parallel) and on a small one (one thread) must agree.
        var shape = Shapes.Star(V(60, 60), 50, 20, 5) - Shapes.Circle(V(60, 60), 10);
        var paint = Paint.Radial(V(50, 50), 60, (0f, new Color(1, 1, 0)), (1f, new Color(1, 0, 0, 0.5f)));
        var big = new SpriteCanvas(400, 400);
        // The square starts at 390, outside the 120 by 120 pixels compared below, while the star
        // reaches no further than 110 and so fits on both canvases.
        big.Fill(shape | Shapes.Rect(390, 390, 5, 5), paint);
        var small = new SpriteCanvas(120, 120);
        small.Fill(shape, paint);
        for (int y = 0; y < 120; y++)
        for (int x = 0; x < 120; x++)
        {
            Assert.Equal(small[x, y].R, big[x, y].R, 3);
            Assert.Equal(small[x, y].A, big[x, y].A, 2);
        }
    }
}
