/*
 * Adds the shapes of one prop and its company to the shared builder `piece`. Dress clears `piece`,
 * calls Make, then Place, which measures the result, moves it clear of the verge and adds it to
 * the props mesh. Shapes are therefore made around the origin, with y = 0 as the ground, x across
 * the road and z along it. Make reaches the shape methods through Piece, and With shifts
 * `piece.Transform` around that call for companions. Counts and choices come from one seeded
 * `random`, so adding, dropping or reordering a draw changes what is built afterwards.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Assets.Models;

// The art of each prop kind, and how a placement brings its company.
internal sealed partial class SceneryBuilder
{
    /// <summary>
    /// One placement: a prop with the company its set gives it (a stand of palms over a bush, a few
    /// pines, cacti with a shrub), so a budget of placements still reads as a lived-in roadside.
    /// </summary>
    void Make(PropChoice choice, int side)
    {
        Piece(choice.Kind, side);
        bool placed = false;
        foreach (var c in choice.Company)
        {
            // An Otherwise entry stands in for the one before it. `placed` is not touched by a
            // skip, so after a success a whole run of Otherwise entries is passed over, and after
            // a failure they are tried in turn until one places something.
            if (c.Otherwise && placed) continue;
            // The upper bound is exclusive, hence the + 1. Equal counts draw nothing, so turning a
            // fixed count into a range shifts the later draws.
            int n = c.MinCount == c.MaxCount ? c.MinCount : random.Range(c.MinCount, c.MaxCount + 1);
            // The chance is rolled once for the whole entry, not per piece, and after the count is
            // drawn. A Chance of 1 or more uses up no draw.
            if (c.Chance < 1f && !(random.Value < c.Chance)) n = 0;
            placed = n > 0;
            for (; n > 0; n--) With(Around(c.Near, c.Far), c.MinScale == c.MaxScale ? c.MinScale : R(c.MinScale, c.MaxScale), c.Kind, side);
        }
    }

    /// <summary>
    /// Only the palm needs the side of the road, for its lean. A kind without a case of its own
    /// comes out as a Drift, so a new PropKind needs a line here.
    /// </summary>
    void Piece(PropKind kind, int side)
    {
        switch (kind)
        {
            case PropKind.Palm: Palm(side); break;
            case PropKind.Broadleaf: Broadleaf(); break;
            case PropKind.Bush: Bush(); break;
            case PropKind.Rock: Rock(); break;
            case PropKind.Cactus: Cactus(); break;
            case PropKind.Shrub: Shrub(); break;
            case PropKind.Mesa: Mesa(); break;
            case PropKind.Dune: Dune(); break;
            case PropKind.Pine: Pine(); break;
            case PropKind.Snowbank: Snowbank(); break;
            case PropKind.Fern: Fern(); break;
            case PropKind.DeadTree: DeadTree(); break;
            case PropKind.Birch: Birch(); break;
            case PropKind.Tuft: Tuft(); break;
            case PropKind.Pebble: Pebble(); break;
            case PropKind.Flowers: Flowers(); break;
            default: Drift(); break;
        }
    }

    /// <summary>
    /// Turns an angle and a distance into an offset on the ground: a quarter turn and d = 2 give
    /// (0, 0, 2). Y stays 0 so a companion stands level with its main prop.
    /// </summary>
    Vector3 Around(float near, float far)
    {
        float a = R(0f, MathF.Tau), d = R(near, far);
        return new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
    }

    /// <summary>Builds a companion piece moved by <paramref name="offset"/> and scaled by <paramref name="scale"/>.</summary>
    void With(Vector3 offset, float scale, PropKind kind, int side)
    {
        var saved = piece.Transform;
        // Row-vector order: scale first, then the offset, then whatever was already set, so the
        // offset itself is not scaled. With scale 0.5 and offset x = 4, a point at x = 2 lands at
        // 5; the other way round it would land at 3.
        piece.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * saved;
        Piece(kind, side);
        // Put back so the next companion starts from the main prop's frame instead of piling its
        // offset onto this one.
        piece.Transform = saved;
    }

    void Palm(int side)
    {
        float h = R(8.5f, 13.5f);
        // Palms lean, mostly towards the road.
        float leanX = -side * R(0.5f, 2.6f), leanZ = R(-1.2f, 1.2f);
        var top = new Vector3(leanX, h, leanZ);
        // The bend's control point takes just 15% of the lean at 55% of the height, so the trunk
        // leaves the ground nearly upright and curves over higher up.
        var ctrl = new Vector3(leanX * 0.15f, h * 0.55f, leanZ * 0.15f);
        var bark = Vary(Color.Hex("#8a6a45"));
        const int Segments = 5;
        // An upright foot, so the leaning trunk's end never dips into the ground.
        var prev = new Vector3(0, 0.4f, 0);
        // The foot is 0.45 tall while the trunk starts at 0.4, so the two overlap and leave no
        // gap.
        ModelKit.Frustum(piece, Vector3.Zero, 0.5f, 0.36f, 0.45f, 7, ModelKit.Shade(bark, 0.82f));
        for (int i = 1; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            // Quadratic curve from the foot through the pull of `ctrl`, ending exactly at `top`
            // when t = 1. For h = 10 and t = 0.2 the height is 0.64 * 0.4 + 0.32 * 5.5 + 0.04 *
            // 10, about 2.42.
            var p = (1 - t) * (1 - t) * new Vector3(0, 0.4f, 0) + 2 * (1 - t) * t * ctrl + t * t * top;
            float radius = 0.36f - 0.16f * t;
            ModelKit.Tube(piece, prev, p, radius, i % 2 == 0 ? bark : ModelKit.Shade(bark, 0.82f), 6, caps: false);
            prev = p;
        }
        var leaf = Vary(Color.Hex("#3f8a2e"));
        int fronds = random.Range(6, 9);
        float turn = R(0f, MathF.Tau);
        for (int f = 0; f < fronds; f++)
        {
            // Tau * f is worked out first, which keeps the division in floats; f / fronds in
            // brackets would be 0 for every frond.
            float a = turn + MathF.Tau * f / fronds + R(-0.15f, 0.15f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Both inputs are unit length and at right angles, so this is a level unit vector: the
            // direction of the frond's width.
            var across = Vector3.Cross(Vector3.UnitY, dir);
            float len = R(3.4f, 4.6f);
            float droop = R(0.9f, 1.6f);
            var c = f % 2 == 0 ? leaf : ModelKit.Shade(leaf, 0.85f);
            var p0 = top;
            var p1 = top + dir * (len * 0.45f) + new Vector3(0, 0.45f, 0);
            var p3 = top + dir * len - new Vector3(0, droop, 0);
            // The two halves share p1 and the same 1.05 by 0.08 section there, so the frond rises,
            // widens, then droops to its tip without a step. Change the middle numbers in both
            // calls together.
            ModelKit.TaperedBox(piece, p0, p1, across, 0.35f, 0.08f, 1.05f, 0.08f, c);
            ModelKit.TaperedBox(piece, p1, p3, across, 1.05f, 0.08f, 0.15f, 0.05f, c);
        }
        var nut = Color.Hex("#6b4a22");
        for (int k = 0; k < 2; k++)
        {
            float a = MathF.PI * k + turn;
            piece.AddSphere(top + new Vector3(MathF.Cos(a) * 0.32f, -0.35f, MathF.Sin(a) * 0.32f), 0.22f, nut, 5, 3);
        }
    }

    void Broadleaf()
    {
        float trunkH = R(3.2f, 5f);
        float crown = R(2.8f, 4.2f);
        var bark = Vary(Color.Hex("#6a4e36"));
        // The extra 0.6 sinks the trunk's end into the crown. With trunkH = 4 and crown = 3 the
        // trunk ends at 4.6, while the main blob, before its roughness, starts at 5.65 - 2.16 =
        // 3.49.
        ModelKit.Frustum(piece, Vector3.Zero, 0.55f, 0.32f, trunkH + 0.6f, 7, bark, R(0, 1));
        // Two boughs reaching into the crown.
        for (int k = 0; k < 2; k++)
        {
            float a = R(0, MathF.Tau);
            ModelKit.Tube(piece, new Vector3(0, trunkH * 0.7f, 0), new Vector3(MathF.Cos(a) * crown * 0.5f, trunkH + crown * 0.4f, MathF.Sin(a) * crown * 0.5f), 0.16f, bark, 5);
        }
        var green = Vary(set.Canopy, 0.12f);
        int blobs = random.Range(3, 5);
        var centre = new Vector3(0, trunkH + crown * 0.55f, 0);
        for (int b = 0; b < blobs; b++)
        {
            // The first blob is the full-sized heart of the crown; the rest are smaller and pushed
            // off centre to break its outline.
            var off = b == 0 ? Vector3.Zero : new Vector3(R(-1f, 1f) * crown * 0.6f, R(-0.3f, 0.6f) * crown * 0.5f, R(-1f, 1f) * crown * 0.6f);
            float s = b == 0 ? crown : crown * R(0.55f, 0.8f);
            var c = b % 2 == 0 ? green : ModelKit.Shade(green, R(0.82f, 1.12f));
            ModelKit.Blob(piece, centre + off, new Vector3(s, s * 0.72f, s), 0.22f, NextSeed(), c, 0);
        }
    }

    void Bush()
    {
        var green = Vary(Color.Hex("#3c7f2f"), 0.12f);
        int n = random.Range(2, 4);
        for (int i = 0; i < n; i++)
        {
            float s = R(1.0f, 1.8f);
            var at = new Vector3(R(-1.2f, 1.2f), s * 0.45f, R(-1.4f, 1.4f));
            // The last argument is a cut height measured from the blob's centre, so -at.Y is
            // ground level. With s = 1.2 the centre is at 0.54 and the half-height 0.9, and the
            // 0.36 that would hang below ground is cut off.
            ModelKit.Blob(piece, at, new Vector3(s, s * 0.75f, s), 0.25f, NextSeed(), i % 2 == 0 ? green : ModelKit.Shade(green, 0.85f), 0, -at.Y);
        }
    }

    void Rock()
    {
        var stone = Vary(set.Stone, set.StoneVariation);
        var r = new Vector3(R(1.4f, 3.6f), R(1.0f, 2.6f), R(1.4f, 3.4f));
        var at = new Vector3(0, r.Y * 0.35f, 0);
        // Kept for the cover below: the same seed gives it the same bumps, so it follows the stone
        // instead of sinking into it in places.
        int s = NextSeed();
        ModelKit.Blob(piece, at, r, 0.28f, s, stone, 0, -at.Y);
        // Snow or moss on top: the same blob a shade larger, cut off above its lower edge.
        if (set.RockCover is Color cover)
            ModelKit.Blob(piece, at, r * set.RockCoverScale, 0.28f, s, cover, 0, r.Y * set.RockCoverLift);
        if (random.Value < 0.5f)
        {
            var small = r * R(0.35f, 0.5f);
            // Set 0.9 of the big rock's half-width along x, so the small one leans into its flank.
            // It gets no cover.
            var at2 = new Vector3(r.X * 0.9f, small.Y * 0.3f, R(-1f, 1f) * r.Z);
            ModelKit.Blob(piece, at2, small, 0.3f, NextSeed(), ModelKit.Shade(stone, 0.9f), 0, -at2.Y);
        }
    }

    void Cactus()
    {
        var green = Vary(Color.Hex("#5a7d3a"), 0.1f);
        float h = R(3.5f, 7f), r = R(0.38f, 0.55f);
        piece.AddCapsule(new Vector3(0, h * 0.5f, 0), r, h, Axis.Y, green, 8, 6);
        int arms = random.Range(1, 3);
        float turn = R(0, MathF.Tau);
        for (int a = 0; a < arms; a++)
        {
            // There are one or two arms; the second starts half a turn from the first, so they
            // stand on roughly opposite sides.
            float ang = turn + a * MathF.PI + R(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            float y = h * R(0.35f, 0.6f);
            float reach = R(0.9f, 1.4f);
            float up = R(1.2f, 2.4f);
            var elbow = dir * reach + new Vector3(0, y, 0);
            // Both limbs meet at `elbow` with the same radius, which closes the joint.
            ModelKit.Limb(piece, new Vector3(0, y, 0), elbow, r * 0.7f, green, 8, 4);
            ModelKit.Limb(piece, elbow, elbow + new Vector3(0, up, 0), r * 0.7f, ModelKit.Shade(green, 0.92f), 8, 4);
        }
    }

    void Shrub()
    {
        var dry = Vary(Color.Hex("#8a7a4a"), 0.12f);
        int n = random.Range(3, 6);
        for (int i = 0; i < n; i++)
        {
            float s = R(0.5f, 1.0f);
            var at = new Vector3(R(-1f, 1f), s * 0.5f, R(-1f, 1f));
            // Built like Bush, cut at ground level, but with a rougher surface (0.4 against 0.25)
            // for a scraggy look.
            ModelKit.Blob(piece, at, new Vector3(s, s * 0.7f, s), 0.4f, NextSeed(), i % 2 == 0 ? dry : ModelKit.Shade(dry, 0.8f), 0, -at.Y);
        }
    }

    void Mesa()
    {
        var rock = Vary(Color.Hex("#b9643a"), 0.08f);
        var band = Vary(Color.Hex("#d48a55"), 0.06f);
        float r = R(8f, 13f), h1 = R(6f, 10f), h2 = R(4f, 8f);
        int sides = random.Range(7, 10);
        float turn = R(0, 1);
        // Three stacked blocks, each starting at the height where the last one ends, so the 1.2
        // here and in the top block's base must agree. The lower two share `turn` to keep their
        // facets in line. Undersides rest on the ground or a ledge, so they get no cap.
        ModelKit.Frustum(piece, Vector3.Zero, r, r * 0.82f, h1, sides, rock, turn, bottomCap: false);
        ModelKit.Frustum(piece, new Vector3(0, h1, 0), r * 0.8f, r * 0.77f, 1.2f, sides, band, turn, bottomCap: false);
        ModelKit.Frustum(piece, new Vector3(r * 0.1f, h1 + 1.2f, 0), r * 0.6f, r * 0.5f, h2, sides, ModelKit.Shade(rock, 1.06f), turn + 0.2f, bottomCap: false);
        // Scree at the foot.
        for (int k = 0; k < 3; k++)
        {
            float a = R(0, MathF.Tau);
            var s = new Vector3(R(1.5f, 3f), R(1f, 2f), R(1.5f, 3f));
            // Centred on the ground and cut at its own middle, so the upper half shows, partly
            // buried in the mesa's foot.
            ModelKit.Blob(piece, new Vector3(MathF.Cos(a) * r * 0.95f, 0, MathF.Sin(a) * r * 0.95f), s, 0.3f, NextSeed(), ModelKit.Shade(rock, 0.9f), 0, 0f);
        }
    }

    void Dune()
    {
        var sand = Vary(Color.Hex("#d3ad74"), 0.04f);
        var r = new Vector3(R(8f, 14f), R(2.5f, 5f), R(12f, 22f));
        // The centre lies on the ground and the cut at 0 leaves the upper half, so r.Y is the
        // dune's height. The longest radius runs along the road.
        ModelKit.Blob(piece, Vector3.Zero, r, 0.07f, NextSeed(), sand, 2, 0f);
    }

    void Pine()
    {
        float scale = R(0.8f, 1.35f);
        var needles = Vary(Color.Hex("#1f4a33"), 0.1f);
        var snow = Color.Hex("#f1f4f8");
        ModelKit.Frustum(piece, Vector3.Zero, 0.32f * scale, 0.22f * scale, 2f * scale, 6, Color.Hex("#4e3a2a"));
        int tiers = random.Range(3, 5);
        float y = 1.2f * scale;
        float turn = R(0, 1);
        for (int t = 0; t < tiers; t++)
        {
            // The added 0.5 keeps the top tier from shrinking to nothing: with three tiers k is 1,
            // 0.71 and 0.43, giving radii of 3.6, 2.74 and 1.89 before scaling.
            float k = 1f - t / (float)(tiers + 0.5f);
            float rr = (3.0f * k + 0.6f) * scale;
            float hh = (3.4f - t * 0.3f) * scale;
            var c = t % 2 == 0 ? needles : ModelKit.Shade(needles, 1.12f);
            ModelKit.Frustum(piece, new Vector3(0, y, 0), rr, 0f, hh, 7, c, turn + t * 0.4f);
            // Snow on the upper part of each tier, a shade proud of the needles.
            const float From = 0.5f;
            // Halfway up, a cone has half its base radius, so the snow starts there a little wider
            // and ends a little higher. For rr = 3.6 and hh = 3.4 it is 1.94 wide over needles of
            // 1.8, and 1.77 tall over 1.7.
            ModelKit.Frustum(piece, new Vector3(0, y + hh * From, 0), rr * (1f - From) * 1.08f, 0f, hh * (1f - From) * 1.04f, 7, snow, turn + t * 0.4f, bottomCap: false);
            // Steps up by 55% of the tier, so the next one starts below this one's tip and hides
            // it.
            y += hh * 0.55f;
        }
    }

    void Snowbank()
    {
        var r = new Vector3(R(1.8f, 3.2f), R(0.7f, 1.4f), R(5f, 10f));
        ModelKit.Blob(piece, Vector3.Zero, r, 0.06f, NextSeed(), Color.Hex("#eef2f7"), 2, 0f);
        // A smaller heap that breaks the outline: it reaches 1.15 r.X on the +x side but only 0.95
        // r.Z along the road, before roughness.
        ModelKit.Blob(piece, new Vector3(r.X * 0.6f, 0, r.Z * 0.4f), r * 0.55f, 0.08f, NextSeed(), Color.Hex("#e2e8f0"), 1, 0f);
    }

    void Fern()
    {
        var green = Vary(Color.Hex("#3f8f35"), 0.12f);
        int fronds = random.Range(6, 10);
        float turn = R(0f, MathF.Tau);
        for (int f = 0; f < fronds; f++)
        {
            float a = turn + MathF.Tau * f / fronds + R(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var across = Vector3.Cross(Vector3.UnitY, dir);
            float len = R(1.3f, 2.3f);
            var p0 = new Vector3(0f, 0.05f, 0f);
            // The frond arches from near the ground over this high point and back down to a tip at
            // 0.12. As in Palm, both halves have the same width here, 0.42.
            var p1 = dir * (len * 0.45f) + new Vector3(0f, R(0.7f, 1.1f), 0f);
            var p2 = dir * len + new Vector3(0f, 0.12f, 0f);
            var c = f % 2 == 0 ? green : ModelKit.Shade(green, 0.84f);
            ModelKit.TaperedBox(piece, p0, p1, across, 0.1f, 0.04f, 0.42f, 0.04f, c);
            ModelKit.TaperedBox(piece, p1, p2, across, 0.42f, 0.04f, 0.06f, 0.03f, c);
        }
    }

    void DeadTree()
    {
        var wood = Vary(Color.Hex("#8b7b68"), 0.08f);
        float h = R(3.5f, 6f);
        var top = new Vector3(R(-0.6f, 0.6f), h, R(-0.6f, 0.6f));
        ModelKit.Frustum(piece, Vector3.Zero, 0.32f, 0.22f, 0.5f, 6, ModelKit.Shade(wood, 0.85f));
        ModelKit.Tube(piece, new Vector3(0f, 0.4f, 0f), top, 0.2f, wood, 6);
        int boughs = random.Range(2, 5);
        float turn = R(0f, MathF.Tau);
        for (int k = 0; k < boughs; k++)
        {
            float a = turn + MathF.Tau * k / boughs + R(-0.4f, 0.4f);
            // Picked on the same line the trunk's tube follows, so a bough starts inside the wood
            // however the tree leans.
            var from = Vector3.Lerp(new Vector3(0f, 0.4f, 0f), top, R(0.4f, 0.85f));
            // The factor scales the rise as well as the outward reach: a rise of 0.5 times 2 goes
            // 2 out and 1 up.
            var reach = new Vector3(MathF.Cos(a), R(0.5f, 1.1f), MathF.Sin(a)) * R(1.2f, 2.2f);
            ModelKit.Tube(piece, from, from + reach, 0.1f, wood, 5);
            // A crooked twig off each bough's end.
            var twig = new Vector3(MathF.Cos(a + 0.9f), 0.8f, MathF.Sin(a + 0.9f)) * R(0.5f, 0.9f);
            ModelKit.Tube(piece, from + reach, from + reach + twig, 0.05f, ModelKit.Shade(wood, 0.9f), 4, caps: false);
        }
    }

    void Birch()
    {
        float h = R(6f, 9f);
        var bark = Vary(Color.Hex("#e9e6dc"), 0.04f);
        var band = Color.Hex("#2d2b29");
        ModelKit.Frustum(piece, Vector3.Zero, 0.22f, 0.12f, h, 6, bark, R(0f, 1f));
        int bands = random.Range(3, 6);
        for (int k = 0; k < bands; k++)
        {
            float y = R(0.6f, h * 0.8f);
            // The trunk's radius at this height, tapering from 0.22 to 0.12; it must follow the
            // Frustum above. At y = 4 of h = 8 it is 0.17, and the band is 0.357 across against
            // the trunk's 0.34, so it shows through the bark.
            float r = 0.22f - 0.1f * y / h;
            piece.AddBox(new Vector3(0f, y, 0f), new Vector3(r * 2.1f, 0.08f, r * 2.1f), band);
        }
        int twigs = random.Range(3, 6);
        float turn = R(0f, MathF.Tau);
        var dark = Color.Hex("#5a4a3e");
        for (int k = 0; k < twigs; k++)
        {
            float a = turn + MathF.Tau * k / twigs;
            var from = new Vector3(0f, h * R(0.5f, 0.92f), 0f);
            var to = from + new Vector3(MathF.Cos(a) * R(0.9f, 1.7f), R(0.8f, 1.6f), MathF.Sin(a) * R(0.9f, 1.7f));
            ModelKit.Tube(piece, from, to, 0.05f, dark, 4, caps: false);
        }
    }

    // Ground detail is small and many: blades and stems are single two-sided triangles, heads and
    // stones a handful of flat faces, so a level's hundreds of bits cost little.

    void Tuft()
    {
        var grass = Vary(set.Grass, 0.1f);
        int blades = random.Range(5, 9);
        float turn = R(0f, MathF.Tau);
        for (int k = 0; k < blades; k++)
        {
            float a = turn + MathF.Tau * k / blades;
            var lean = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // Half the blade's width, as it is laid off to both sides of the foot: 0.12 in all.
            var across = Vector3.Cross(Vector3.UnitY, lean) * 0.06f;
            var tip = lean * R(0.15f, 0.4f) + new Vector3(0f, R(0.35f, 0.8f), 0f);
            var foot = lean * 0.05f;
            Blade(foot - across, foot + across, tip, k % 2 == 0 ? grass : ModelKit.Shade(grass, 0.85f));
        }
    }

    void Pebble()
    {
        var stone = Vary(set.Stone, set.StoneVariation);
        int n = random.Range(1, 3);
        for (int k = 0; k < n; k++)
        {
            var size = new Vector3(R(0.35f, 0.9f), R(0.18f, 0.4f), R(0.35f, 0.9f));
            var turn = Quaternion.CreateFromYawPitchRoll(R(0f, MathF.Tau), R(-0.25f, 0.25f), R(-0.25f, 0.25f));
            // The centre is lower than half the box's height, so the underside sinks into the
            // ground rather than resting on it.
            ModelKit.Box(piece, new Vector3(R(-0.5f, 0.5f), size.Y * 0.3f, R(-0.5f, 0.5f)), size, turn, k == 0 ? stone : ModelKit.Shade(stone, 0.88f));
        }
    }

    static readonly Color[] petals = { Color.Hex("#e8463c"), Color.Hex("#f2c531"), Color.Hex("#f4f0e8"), Color.Hex("#e77fb3"), Color.Hex("#ee8a2a") };

    void Flowers()
    {
        var stem = Color.Hex("#3f7f30");
        // Drawn once, so a clump has flowers of one colour. The exclusive upper bound keeps the
        // index within the array.
        var petal = petals[random.Range(0, petals.Length)];
        int n = random.Range(3, 6);
        for (int k = 0; k < n; k++)
        {
            var at = new Vector3(R(-0.45f, 0.45f), 0f, R(-0.45f, 0.45f));
            float h = R(0.25f, 0.55f);
            var head = at + new Vector3(0f, h, 0f);
            // The stem is 0.06 wide along x, so its faces look up and down the road. Its tip ends
            // at the head's centre, hidden inside the gem.
            Blade(at - new Vector3(0.03f, 0f, 0f), at + new Vector3(0.03f, 0f, 0f), head, stem);
            Diamond(head, R(0.07f, 0.11f), petal);
        }
    }

    /// <summary>One triangle seen from both sides.</summary>
    void Blade(Vector3 a, Vector3 b, Vector3 tip, Color colour)
    {
        var n = Vector3.Cross(b - a, tip - a);
        // The cross product is twice the triangle's area, and one of zero length cannot be
        // normalised. Such slivers add no vertices at all.
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        int i0 = piece.AddVertex(a, n, colour), i1 = piece.AddVertex(b, n, colour), i2 = piece.AddVertex(tip, n, colour);
        piece.AddTriangle(i0, i1, i2);
        // The back needs vertices of its own for the opposite normal, and the reversed order below
        // makes it face the other way.
        int j0 = piece.AddVertex(a, -n, colour), j1 = piece.AddVertex(b, -n, colour), j2 = piece.AddVertex(tip, -n, colour);
        piece.AddTriangle(j0, j2, j1);
    }

    /// <summary>An eight-faced gem, flat-shaded: a flower head.</summary>
    void Diamond(Vector3 centre, float r, Color colour)
    {
        Span<Vector3> ring = stackalloc Vector3[4];
        ring[0] = new Vector3(r, 0f, 0f); ring[1] = new Vector3(0f, 0f, r); ring[2] = new Vector3(-r, 0f, 0f); ring[3] = new Vector3(0f, 0f, -r);
        var top = centre + new Vector3(0f, r * 0.8f, 0f);
        var bottom = centre - new Vector3(0f, r * 0.8f, 0f);
        for (int k = 0; k < 4; k++)
        {
            var p0 = centre + ring[k];
            // The remainder joins the last corner back to the first.
            var p1 = centre + ring[(k + 1) % 4];
            // The order of the corners decides which way Face's normal points. Here p1, p0, top
            // faces up and out; the lower half swaps p0 and p1 to face down and out.
            Face(p1, p0, top, colour);
            Face(p0, p1, bottom, colour);
        }
    }

    void Face(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        // The corners must not lie on one line, so Diamond needs an r above zero. Vertices are not
        // shared between faces, which keeps the edges sharp.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = piece.AddVertex(a, n, colour), i1 = piece.AddVertex(b, n, colour), i2 = piece.AddVertex(c, n, colour);
        piece.AddTriangle(i0, i1, i2);
    }

    void Drift()
    {
        var r = new Vector3(R(0.8f, 1.8f), R(0.2f, 0.45f), R(1.2f, 2.6f));
        // As with Dune, centred on the ground and cut there, so only the upper half remains.
        ModelKit.Blob(piece, Vector3.Zero, r, 0.08f, NextSeed(), Color.Hex("#eef2f7"), 0, 0f);
    }
}
