/*
 * Paints the full-colour pictures of the UI catalogue, three track thumbnails and the title card,
 * from vector shapes. Each picture property hands its draw method to Make, which runs it on first
 * access and caches the sprite under the property's name. A draw method creates its own canvas and
 * fills it from the sky forwards; a later fill covers an earlier one, so the order of calls
 * decides what hides what. Road turns lane position and depth into screen points for DrawRoad,
 * which the four scenes share. Scatter derives placement from an index and a salt alone, so
 * drawing again gives the same layout.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

public static partial class UISprites
{
    /// <summary>320×180 track thumbnail (full colour): a road through green hills lined with palms.</summary>
    public static Sprite ThemeJungle => Make(DrawThemeJungle);

    /// <summary>320×180 track thumbnail (full colour): a road over sand between cacti, mesas on the horizon.</summary>
    public static Sprite ThemeDesert => Make(DrawThemeDesert);

    /// <summary>320×180 track thumbnail (full colour): a road through snowfields and pines under white peaks.</summary>
    public static Sprite ThemeSnow => Make(DrawThemeSnow);

    /// <summary>
    /// 1200×630 share picture (full colour): a dusk sky over a road to the horizon, the sun going down behind a
    /// motorbike with speed streaks. The top 200 rows are sky only, left clear for the host to print a title on.
    /// </summary>
    public static Sprite TitleCard => Make(DrawTitleCard);

    /// <summary>Rows at the top of <see cref="TitleCard"/> that hold nothing but the sky gradient.</summary>
    public const int TitleCardClearBand = 200;

    /// <summary>A fixed, platform-independent scatter for placing scenery: the same numbers on every run.</summary>
    static float Scatter(int i, int salt)
    {
        // The products are meant to overflow, and unchecked lets them wrap even in a build that
        // checks arithmetic. A different salt gives an unrelated series for the same i, so callers
        // use one salt per quantity.
        uint h = unchecked((uint)i * 374761393u + (uint)salt * 668265263u + 0x9E3779B9u);
        // Multiplying only carries bits upwards, so the shifts before and after it bring the high
        // bits back down into the low 24 that are kept.
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        // 24 bits fit a float exactly, so the result runs from 0 up to 16777215/16777216 and never
        // rounds to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// A straight road seen from above its middle: lateral position u (−1 left edge, +1 right edge) and depth z
    /// (1 = the bottom row, growing towards the vanishing point) map to the screen.
    /// </summary>
    readonly record struct Road(Vector2 Vanish, float Bottom, float HalfWidth)
    {
        /// <summary>
        /// Screen size falls as 1/z. With vanish (160, 76), bottom 180 and half width 120, At(1, 1)
        /// is (280, 180) and At(1, 2) is (220, 128), halfway to the vanishing point. z must be
        /// above zero.
        /// </summary>
        public Vector2 At(float u, float z)
        {
            float t = 1f / z;
            return new Vector2(Vanish.X + u * HalfWidth * t, Vanish.Y + t * (Bottom - Vanish.Y));
        }

        /// <summary>
        /// The corners run round the outline, near left, near right, far right, far left; another
        /// order would make the polygon cross itself.
        /// </summary>
        public Shape Band(float u0, float u1, float z0, float z1) => Shapes.Polygon(At(u0, z0), At(u1, z0), At(u1, z1), At(u0, z1));

        /// <summary>
        /// Depth 0.6 lies in front of the bottom row, so the surface runs off the canvas and leaves
        /// no gap there. Depth 400 stops a fraction of a pixel short of the vanishing point, which
        /// 1/z only reaches at infinity.
        /// </summary>
        public Shape Surface(float u0 = -1f, float u1 = 1f) => Band(u0, u1, 0.6f, 400f);

        /// <summary>A dashed line at lateral <paramref name="u"/>: dashes of depth length <paramref name="dash"/> every <paramref name="period"/>.</summary>
        public Shape Dashes(float u, float width, float period, float dash, float phase = 0f)
        {
            var list = new List<Shape>();
            // The step is a fraction of the current depth, so depth grows geometrically: with
            // period 0.55 and no phase, dashes start at 0.6, 0.93, 1.44 and so on, 11 in all
            // before 60. This needs a positive period and 0.6 + phase above zero, or z would never
            // reach the limit. Gaps appear only while dash is smaller than period.
            for (float z = 0.6f + phase; z < 60f; z += period * z)
                list.Add(Band(u - width, u + width, z, z * (1f + dash)));
            return Shape.UnionAll(list);
        }
    }

    /// <summary>
    /// Paints shoulder, asphalt, edge lines and lane lines in that order. The scene must already
    /// have its ground, because the shoulder is translucent and blends with it.
    /// </summary>
    static void DrawRoad(SpriteCanvas c, Road road, Color asphaltNear, Color asphaltFar, Color edge, Color lane, int lanes)
    {
        // Wider than the asphalt, so only the strips between 1 and 1.12 on both sides stay visible
        // after the next fill.
        c.Fill(road.Surface(-1.12f, 1.12f), edge.WithAlpha(0.35f));
        c.Fill(road.Surface(), Paint.Vertical(road.Vanish.Y, road.Bottom, (0f, asphaltFar), (1f, asphaltNear)));
        c.Fill(road.Surface(-0.97f, -0.91f), edge);
        c.Fill(road.Surface(0.91f, 0.97f), edge);
        // Lines separate lanes, so there is one fewer than lanes: 3 lanes give u = -1/3 and 1/3, 4
        // give -0.5, 0 and 0.5.
        for (int i = 1; i < lanes; i++)
            c.Fill(road.Dashes(-1f + 2f * i / lanes, 0.022f, 0.55f, 0.22f), lane);
    }

    /// <summary>
    /// Builds a ridge of overlapping ellipses with a flat base. It uses both salt and salt + 1, so
    /// ridges that should differ need salts at least two apart.
    /// </summary>
    static Shape Hills(float horizon, float left, float right, float height, int bumps, int salt)
    {
        var list = new List<Shape>();
        for (int i = 0; i < bumps; i++)
        {
            // The span is split into equal slots and a bump moves within the first 60% of its own,
            // so bumps stay in order. For 9 bumps over 360 px a slot is 40 px and the shift stays
            // under 24.
            float x = left + (right - left) * (i + Scatter(i, salt) * 0.6f) / bumps;
            float r = height * (0.8f + Scatter(i, salt + 1) * 0.7f);
            list.Add(Shapes.Ellipse(V(x, horizon + r * 0.35f), V(r * 1.7f, r)));
        }
        // The cut is one pixel below the horizon, so ground filled afterwards from the horizon
        // overlaps the base and leaves no seam.
        return Shape.UnionAll(list) & Shapes.HalfPlane(V(0, horizon + 1), V(0, 1));
    }

    // ---------------------------------------------------------------- jungle

    static void Palm(SpriteCanvas c, Vector2 foot, float height, float lean)
    {
        // Screen y grows downwards, so up is negative. The middle takes 0.08 of the lean instead
        // of half of 0.35, which bends the trunk near its top.
        var top = foot + V(lean * height * 0.35f, -height);
        var mid = foot + V(lean * height * 0.08f, -height * 0.5f);
        float w = height * 0.07f;
        c.Fill(Shapes.Capsule(foot, mid, w * 1.2f) | Shapes.Capsule(mid, top, w), Color.Hex("#6E4E2E"));
        for (int i = 0; i < 7; i++)
        {
            // Seven fronds fan out in 33 degree steps, from -100 to 98 before the lean tilts the
            // whole fan.
            float a = -100f + i * 33f + lean * 10f;
            var dir = Shapes.Direction(a);
            float len = height * (i is 0 or 6 ? 0.42f : 0.5f);
            // The leaf is turned about the origin first and moved to the crown afterwards; the
            // other order would swing it away from the trunk. Moving it by 0.45 of its length
            // keeps its inner end at the crown, and the |dir.X| term lets sideways fronds sag more
            // than upright ones.
            var leaf = Shapes.Ellipse(Vector2.Zero, V(len * 0.5f, height * 0.06f))
                .Rotate(a - 90f, Vector2.Zero).Move(top + dir * len * 0.45f + V(0, len * 0.12f * MathF.Abs(dir.X)));
            c.Fill(leaf, i % 2 == 0 ? Color.Hex("#1F7A33") : Color.Hex("#2FA048"));
        }
        // Drawn last to cover the spot where the fronds meet.
        c.Fill(Shapes.Circle(top, height * 0.045f), Color.Hex("#5A3D20"));
    }

    static SpriteCanvas DrawThemeJungle()
    {
        var c = new SpriteCanvas(320, 180);
        // The horizon row, shared by sky, hills, ground and road. Palms and bushes have fixed
        // coordinates and do not follow if it changes.
        const float hy = 76f;
        c.FillAll(Paint.Vertical(0, hy, (0f, Color.Hex("#2E9BDB")), (1f, Color.Hex("#CDEFF7"))));
        c.Fill(Shapes.Ellipse(V(70, 26), V(26, 8)) | Shapes.Ellipse(V(88, 22), V(18, 9)) | Shapes.Ellipse(V(240, 34), V(30, 7)), Grey(1f, 0.85f), softness: 2f);
        c.Fill(Hills(hy, -20, 340, 22, 9, 11), Color.Hex("#2F7D46"));
        c.Fill(Shapes.Rect(0, hy, 320, 180 - hy), Paint.Vertical(hy, 180, (0f, Color.Hex("#4FAE52")), (1f, Color.Hex("#2E7D32"))));
        c.Fill(Hills(hy + 3, -10, 120, 9, 4, 21) | Hills(hy + 3, 200, 330, 9, 4, 31), Color.Hex("#2A6E36"));
        var road = new Road(V(160, hy), 180, 120);
        DrawRoad(c, road, Color.Hex("#3B3D44"), Color.Hex("#6B6E78"), Color.Hex("#F2F2F2"), Color.Hex("#FFFFFF"), 3);
        // Palms shrink as their feet near the horizon, and the sign of the lean tips them towards
        // the road: positive on the left, negative on the right.
        Palm(c, V(14, 150), 96, 0.5f);
        Palm(c, V(62, 108), 52, 0.4f);
        Palm(c, V(100, 90), 26, 0.2f);
        Palm(c, V(304, 156), 104, -0.5f);
        Palm(c, V(258, 110), 54, -0.4f);
        Palm(c, V(222, 91), 27, -0.25f);
        for (int i = 0; i < 6; i++)
        {
            float x = i < 3 ? 30 + i * 26 : 210 + (i - 3) * 30;
            // i % 3 is the row within a group of three: y goes 172, 154, 136 while the ellipse
            // size drops from (16, 8) to (12, 6) to (8, 4), so farther bushes look smaller.
            c.Fill(Shapes.Ellipse(V(x, 172 - (i % 3) * 18), V(16 - (i % 3) * 4, 8 - (i % 3) * 2)), Color.Hex("#23692C"));
        }
        return c;
    }

    // ---------------------------------------------------------------- desert

    static void Cactus(SpriteCanvas c, Vector2 foot, float height)
    {
        float w = height * 0.17f;
        var top = foot - V(0, height);
        // Stem and arms are joined into one shape so the shading below can be clipped to the whole
        // silhouette. At height 80 the left arm leaves the stem 36 px up, reaches 20.8 px out and
        // rises to 60; the right one leaves at 46.4 and rises to 67.2.
        var body = Shapes.Capsule(foot, top, w)
                 | Shapes.Polyline(w * 0.8f, foot - V(0, height * 0.45f), foot - V(height * 0.26f, height * 0.45f), foot - V(height * 0.26f, height * 0.75f))
                 | Shapes.Polyline(w * 0.8f, foot - V(0, height * 0.58f), foot - V(-height * 0.24f, height * 0.58f), foot - V(-height * 0.24f, height * 0.84f));
        c.Fill(body, Color.Hex("#3F8E4F"));
        c.Fill(body & Shapes.HalfPlane(foot + V(w * 0.1f, 0), V(-1, 0)), Color.Hex("#2E6E3C"));
    }

    static SpriteCanvas DrawThemeDesert()
    {
        var c = new SpriteCanvas(320, 180);
        const float hy = 80f;
        c.FillAll(Paint.Vertical(0, hy, (0f, Color.Hex("#4FA8E0")), (1f, Color.Hex("#FBE3B4"))));
        c.Glow(Shapes.Circle(V(258, 24), 10f), Color.Hex("#FFF6D8"), 22f);
        c.Fill(Shapes.Circle(V(258, 24), 11f), Color.Hex("#FFFBEA"));
        // The feet of the mesas reach one pixel below the horizon and are covered by the sand,
        // which has to be filled after them.
        var mesaL = Shapes.Polygon(V(10, hy + 1), V(30, 48), V(76, 46), V(94, hy + 1));
        var mesaM = Shapes.Polygon(V(110, hy + 1), V(120, 64), V(142, 63), V(150, hy + 1));
        var mesaR = Shapes.Polygon(V(206, hy + 1), V(222, 54), V(282, 52), V(300, hy + 1));
        c.Fill(mesaL | mesaM | mesaR, Color.Hex("#C8683E"));
        c.Fill((mesaL | mesaM | mesaR) & Shapes.Stripes(90f, 9f, 2f, 3f), Color.Hex("#A9522F"), opacity: 0.6f);
        // & binds tighter than |, so each mesa is cut by its own half-plane before the two are
        // joined. The cuts at 76 and 282 are the top right corners, where the slope begins.
        c.Fill(mesaL & Shapes.HalfPlane(V(76, 0), V(-1, 0)) | mesaR & Shapes.HalfPlane(V(282, 0), V(-1, 0)), Color.Hex("#9A4428"));
        c.Fill(Shapes.Rect(0, hy, 320, 180 - hy), Paint.Vertical(hy, 180, (0f, Color.Hex("#F0CF8E")), (1f, Color.Hex("#D9A456"))));
        for (int i = 0; i < 8; i++)
        {
            // Ripples run from y 88 to 172 and grow longer and thicker on the way down. The road
            // is drawn later and covers those that cross it.
            float y = hy + 8 + i * 12;
            c.Fill(Shapes.Ellipse(V(20 + Scatter(i, 5) * 280, y), V(30 + i * 4, 1.5f + i * 0.3f)), Color.Hex("#E6B96E"), opacity: 0.6f);
        }
        var road = new Road(V(160, hy), 180, 118);
        DrawRoad(c, road, Color.Hex("#4B4541"), Color.Hex("#857568"), Color.Hex("#F4EDE0"), Color.Hex("#FFD34D"), 3);
        Cactus(c, V(28, 170), 80);
        Cactus(c, V(84, 112), 34);
        Cactus(c, V(290, 166), 74);
        Cactus(c, V(236, 106), 30);
        for (int i = 0; i < 5; i++)
        {
            // Stones lie off the road: left of it for even i, right of it for odd.
            float y = 100 + Scatter(i, 3) * 70;
            // Separate salts for x and y matter: with one salt both would follow the same number
            // and the stones would line up.
            float x = i % 2 == 0 ? 10 + Scatter(i, 9) * 50 : 258 + Scatter(i, 9) * 50;
            c.Fill(Shapes.Ellipse(V(x, y), V(5, 2.5f)), Color.Hex("#A7784A"));
        }
        return c;
    }

    // ---------------------------------------------------------------- snow

    static void Pine(SpriteCanvas c, Vector2 foot, float height)
    {
        c.Fill(Shapes.Rect(foot.X - height * 0.05f, foot.Y - height * 0.2f, height * 0.1f, height * 0.2f), Color.Hex("#5A3E2A"));
        for (int i = 0; i < 3; i++)
        {
            // Tiers go from the bottom up. At height 100 their bases are 12, 38 and 64 px above
            // the foot and each is 42 px tall, so a tier covers the tip of the one below and the
            // tree ends 106 px up, slightly above its nominal height.
            float y0 = foot.Y - height * (0.12f + i * 0.26f);
            float w = height * (0.36f - i * 0.09f);
            var tier = Shapes.Polygon(V(foot.X - w, y0), V(foot.X + w, y0), V(foot.X, y0 - height * 0.42f));
            c.Fill(tier, Color.Hex("#1E5142"));
            c.Fill(tier & Shapes.HalfPlane(V(foot.X, 0), V(-1, 0)), Color.Hex("#163D32"));
            var cap = Shapes.Polygon(V(foot.X - w * 0.9f, y0 - 0.5f), V(foot.X + w * 0.9f, y0 - 0.5f), V(foot.X + w * 0.7f, y0 - height * 0.06f), V(foot.X - w * 0.7f, y0 - height * 0.06f));
            c.Fill(cap & tier, Color.Hex("#F4F8FC"));
        }
        // The snow tip fits inside the top tier: at 0.84 of the height that tier reaches about
        // 0.094 to each side, against 0.07 here.
        c.Fill(Shapes.Polygon(V(foot.X, foot.Y - height * 0.96f), V(foot.X - height * 0.07f, foot.Y - height * 0.84f), V(foot.X + height * 0.07f, foot.Y - height * 0.84f)), Color.Hex("#F4F8FC"));
    }

    static SpriteCanvas DrawThemeSnow()
    {
        var c = new SpriteCanvas(320, 180);
        const float hy = 80f;
        c.FillAll(Paint.Vertical(0, hy, (0f, Color.Hex("#7FA9D6")), (1f, Color.Hex("#E6EFF8"))));
        var peaks = Shapes.Polygon(V(-10, hy + 1), V(40, 40), V(78, 62), V(118, 30), V(170, hy + 1))
                  | Shapes.Polygon(V(150, hy + 1), V(214, 36), V(246, 56), V(278, 26), V(340, hy + 1));
        c.Fill(peaks, Color.Hex("#7D8FAA"));
        // A region from above the canvas down to a jagged edge; intersecting it with the peaks
        // leaves only their caps. The summit at (118, 30) meets the edge at y 50 and so gets 20 px
        // of snow.
        var snowLine = Shapes.Polygon(V(-10, -10), V(340, -10), V(340, 40), V(300, 46), V(286, 38), V(268, 48), V(250, 42), V(232, 52), V(218, 44),
            V(200, 54), V(150, 54), V(132, 42), V(118, 50), V(100, 40), V(82, 52), V(60, 50), V(44, 56), V(30, 48), V(-10, 52));
        c.Fill(peaks & snowLine, Color.Hex("#F5F9FD"));
        c.Fill(peaks & Shapes.Stripes(150f, 14f, 5f), Color.Hex("#5F7190"), opacity: 0.35f);
        c.Fill(Shapes.Rect(0, hy, 320, 180 - hy), Paint.Vertical(hy, 180, (0f, Color.Hex("#E9F0F7")), (1f, Color.Hex("#FFFFFF"))));
        c.Fill(Hills(hy + 2, -20, 340, 7, 8, 41), Color.Hex("#D3DEEA"));
        var road = new Road(V(160, hy), 180, 116);
        // Wider than the 1.12 shoulder in DrawRoad and filled first, so a snow bank shows on both
        // sides of it.
        c.Fill(road.Surface(-1.3f, 1.3f), Color.Hex("#C9D6E4"));
        DrawRoad(c, road, Color.Hex("#4A5260"), Color.Hex("#8793A3"), Color.Hex("#FFFFFF"), Color.Hex("#F2F6FA"), 3);
        Pine(c, V(22, 176), 96);
        Pine(c, V(70, 118), 48);
        Pine(c, V(104, 96), 24);
        Pine(c, V(300, 174), 100);
        Pine(c, V(250, 118), 50);
        Pine(c, V(218, 96), 24);
        for (int i = 0; i < 60; i++)
        {
            // Salts 71, 72 and 73 give x, y and size independently. The flakes come last so that
            // they fall in front of trees and road.
            var p = V(Scatter(i, 71) * 320, Scatter(i, 72) * 180);
            c.Fill(Shapes.Circle(p, 0.8f + Scatter(i, 73) * 1.2f), Grey(1f, 0.9f));
        }
        return c;
    }

    // ---------------------------------------------------------------- title card

    static SpriteCanvas DrawTitleCard()
    {
        const int w = 1200, h = 630;
        const float hy = 400f;
        var c = new SpriteCanvas(w, h);
        var vanish = V(600, hy);

        c.FillAll(Paint.Vertical(0, hy, (0f, Color.Hex("#0A0E2A")), (0.42f, Color.Hex("#2B1B52")), (0.68f, Color.Hex("#7A2C6E")),
            (0.88f, Color.Hex("#E0524E")), (1f, Color.Hex("#FFA64A"))));

        // The sun, banded across its lower half.
        // Its glow stops just short of the clear band.
        var sunCentre = V(600, hy - 8);
        // Centre 392 less radius 140 and glow 50 gives 202, just under the 200 clear rows.
        // TitleCardClearBand is not read here, so a change to the sun or to the constant has to be
        // checked against the other by hand.
        c.Glow(Shapes.Circle(sunCentre, 140f), Color.Hex("#FF7A4A").WithAlpha(0.6f), 50f, outsideOnly: true);
        // The bands are subtracted from the disc, not painted on it, so the sky shows through
        // them. The ground later hides the part of the sun below the horizon.
        var sun = Shapes.Circle(sunCentre, 140f) - (Shapes.Stripes(90f, 22f, 7f, 4f) & Shapes.HalfPlane(V(0, sunCentre.Y - 100), V(0, -1)));
        c.Fill(sun, Paint.Vertical(sunCentre.Y - 140, sunCentre.Y + 60, (0f, Color.Hex("#FFE98A")), (0.6f, Color.Hex("#FFA23E")), (1f, Color.Hex("#FF5E5B"))));

        // Two ranges of hills, opening in the middle where the road runs off.
        var far = Shapes.Polygon(V(-10, hy + 1), V(-10, 330), V(120, 300), V(240, 336), V(360, 296), V(470, 350), V(540, hy + 1))
                | Shapes.Polygon(V(660, hy + 1), V(740, 346), V(840, 300), V(960, 338), V(1080, 296), V(1210, 326), V(1210, hy + 1));
        c.Fill(far, Color.Hex("#4A2358"));
        var near = Shapes.Polygon(V(-10, hy + 1), V(-10, 360), V(140, 346), V(300, 372), V(430, hy + 1))
                 | Shapes.Polygon(V(770, hy + 1), V(900, 366), V(1040, 350), V(1210, 362), V(1210, hy + 1));
        c.Fill(near, Color.Hex("#2C1640"));

        c.Fill(Shapes.Rect(0, hy, w, h - hy), Paint.Vertical(hy, h, (0f, Color.Hex("#2A1238")), (1f, Color.Hex("#0E0718"))));
        // Half width 640 exceeds half the canvas, so at the bottom row the road spans -40 to 1240
        // and its edges leave through the sides.
        var road = new Road(vanish, h, 640);
        DrawRoad(c, road, Color.Hex("#1C1628"), Color.Hex("#3A2A4A"), Color.Hex("#FF8A5C"), Color.Hex("#FFD9B0"), 4);
        // These ranges repeat the edge lines of DrawRoad and must change with them, or the glow
        // drifts off the lines.
        c.Glow(road.Surface(-0.97f, -0.91f) | road.Surface(0.91f, 0.97f), Color.Hex("#FF6A4A").WithAlpha(0.35f), 10f, outsideOnly: true);

        // Speed streaks from the vanishing point, kept below the clear band.
        for (int i = 0; i < 70; i++)
        {
            bool left = i % 2 == 0;
            // Even streaks go left and odd ones right, over mirrored angles: 200 to 280 against 80
            // to 160. About three in ten are then redirected to a narrow range close to the
            // horizontal.
            float a = left ? 200f + Scatter(i, 1) * 80f : 80f + Scatter(i, 1) * 80f;
            if (Scatter(i, 6) < 0.3f) a = left ? 276f + Scatter(i, 7) * 12f : 72f + Scatter(i, 7) * 12f;
            float r0 = 140f + Scatter(i, 2) * 420f;
            float len = 60f + Scatter(i, 3) * 200f;
            var p0 = Shapes.Polar(vanish, r0, a);
            var p1 = Shapes.Polar(vanish, r0 + len, a);
            // A long streak at a raised angle could otherwise climb into the clear band. Skipping
            // one does not disturb the rest, as Scatter keeps no sequence, but fewer than 70 may
            // be drawn.
            if (MathF.Min(p0.Y, p1.Y) < 280f) continue;
            var tint = Scatter(i, 4) < 0.5f ? new Color(1f, 0.88f, 0.75f) : new Color(1f, 0.55f, 0.45f);
            c.Fill(Shapes.Capsule(p0, p1, 1.5f + Scatter(i, 5) * 2.5f),
                Paint.Linear(p0, p1, (0f, tint.WithAlpha(0f)), (1f, tint.WithAlpha(0.55f))));
        }

        // With the hub at y 556 and a wheel radius of 70, the tyres touch down at 626, just inside
        // the 630 rows.
        DrawBike(c, V(430, 556), 1f);
        return c;
    }

    /// <summary>A sport bike and crouched rider in side view, facing right; <paramref name="rear"/> is the back wheel's hub.</summary>
    static void DrawBike(SpriteCanvas c, Vector2 rear, float scale)
    {
        // P places a point relative to the rear hub, with negative y upwards, and S scales a
        // length. New parts should go through both, or they will come apart at a scale other than
        // 1.
        Vector2 P(float x, float y) => rear + V(x, y) * scale;
        float S(float v) => v * scale;
        var front = P(330, 0);

        Shape Wheel(Vector2 hub)
        {
            var wheel = Shapes.Ring(hub, S(70), S(54)) | Shapes.Circle(hub, S(17));
            // Spokes end at 56, two units beyond the inner edge of the rim at 54, so no gap opens
            // between them.
            for (int i = 0; i < 5; i++)
                wheel |= Shapes.Capsule(hub, Shapes.Polar(hub, S(56), i * 72f + 10f), S(7));
            return wheel;
        }

        var body = Shapes.Polygon(P(-34, -126), P(40, -118), P(110, -122), P(160, -152), P(215, -152), P(244, -142), P(318, -102),
                                  P(300, -60), P(250, -30), P(200, 2), P(120, 2), P(104, -40), P(40, -84), P(-10, -104)).Grow(S(4));
        var screen = Shapes.Polygon(P(236, -150), P(282, -184), P(302, -128)).Grow(S(3));
        var swingarm = Shapes.Capsule(P(0, 0), P(130, -34), S(22));
        var fork = Shapes.Capsule(P(252, -140), front, S(18));
        var exhaust = Shapes.Capsule(P(120, -20), P(-4, -66), S(18));
        var rider = Shapes.Ellipse(P(234, -206), V(S(32), S(28)))                    // helmet
                  | Shapes.Capsule(P(98, -128), P(194, -190), S(50))                 // back
                  | Shapes.Circle(P(192, -186), S(27))                               // shoulders
                  | Shapes.Capsule(P(200, -180), P(268, -146), S(20))                // arm
                  | Shapes.Capsule(P(102, -132), P(192, -106), S(40))                // thigh
                  | Shapes.Capsule(P(192, -106), P(142, -46), S(28))                 // shin
                  | Shapes.Capsule(P(142, -44), P(174, -38), S(18));                 // boot
        // Joining the parts first makes the glow and rim light follow the outer contour only, not
        // the seams between parts.
        var bike = Wheel(rear) | Wheel(front) | body | screen | swingarm | fork | exhaust | rider;

        c.Fill(Shapes.Ellipse(P(165, 72), V(S(260), S(12))), new Color(0f, 0f, 0f, 0.55f), softness: S(10));
        // Motion lines trailing the bike.
        for (int i = 0; i < 6; i++)
        {
            // Lines are 38 units apart and shift by less than 12, so they cannot swap places. They
            // are drawn before the bike, which hides any part that overlaps it.
            float y = -190 + i * 38 + Scatter(i, 51) * 12;
            float x1 = -40 + Scatter(i, 52) * 60, x0 = x1 - 200 - Scatter(i, 53) * 180;
            c.Fill(Shapes.Capsule(P(x0, y), P(x1, y), S(5)), Paint.Linear(P(x0, y), P(x1, y),
                (0f, new Color(1f, 0.8f, 0.6f, 0f)), (1f, new Color(1f, 0.8f, 0.6f, 0.7f))));
        }
        c.Glow(bike, Color.Hex("#FF9A5A").WithAlpha(0.45f), S(18), outsideOnly: true);
        c.Fill(bike, Color.Hex("#0C0814"));
        // Intersecting the outline with the bike keeps only its inner side, a rim light on the
        // silhouette. It must follow the dark fill, which would cover it.
        c.Fill(bike.Outline(S(4)) & bike, Color.Hex("#FFB27A"), opacity: 0.65f);
        c.Fill(Shapes.Capsule(P(246, -216), P(262, -200), S(7)), Color.Hex("#FFB27A"), opacity: 0.8f);   // visor catching the sun
        c.Fill(Shapes.Circle(P(306, -96), S(8)), Color.Hex("#FFF3C4"));
        // The glow comes after the lamp so that it spills over the dark bodywork around it.
        c.Glow(Shapes.Circle(P(306, -96), S(6)), Color.Hex("#FFE9A0").WithAlpha(0.6f), S(20));
    }
}
