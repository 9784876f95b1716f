/*
 * Checks the generated roadside scenery and the three standard themes by measuring what comes out.
 * Most geometry tests run a SceneryBuilder for a track, length and seed and read the vertex
 * positions of the returned meshes. Those on segment length go through Scenery.Dress and a
 * Runtime, so that child objects, renderers and logged errors count too. The theme tests compare
 * materials, sky values and the skyline mesh with limits on colour and direction. In the geometry
 * x runs across the road, with its middle at 0, and z runs along the segment from 0 to its length.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Assets.Models;

public class SceneryTests
{
    /// <summary>
    /// Crosses three tracks with five seeds into 15 cases. The positive seeds lie 7919 apart and -5
    /// covers a negative one.
    /// </summary>
    public static IEnumerable<object[]> ThemesAndSeeds() =>
        from t in new[] { 0, 1, 2 }
        from seed in new[] { 17, 7936, 15855, 23774, -5 }
        select new object[] { t, seed };

    [Theory]
    [MemberData(nameof(ThemesAndSeeds))]
    public void Scenery_keeps_off_the_road_and_inside_its_segment(int track, int seed)
    {
        const float Length = 400f;
        var s = new SceneryBuilder(Themes.Standard, track, Length, seed).Build();
        // The small allowance lets a ground vertex lie exactly on VergeOuter, where the verge
        // ends. Props get a stricter check below.
        foreach (var mesh in new[] { s.Props, s.Ground })
            foreach (var p in mesh.Positions)
            {
                Assert.True(MathF.Abs(p.X) > Scenery.VergeOuter - 1e-4f, $"{mesh.Name}: vertex at x {p.X}");
                // A vertex outside 0 to Length would reach into the neighbouring segment; the
                // hundredth only absorbs rounding.
                Assert.InRange(p.Z, -0.01f, Length + 0.01f);
            }
        // Props must stand strictly beyond the verge, so the allowance used above is missing here.
        // They also have an outer limit and may not sink under the ground.
        foreach (var p in s.Props.Positions)
        {
            Assert.True(MathF.Abs(p.X) > Scenery.VergeOuter, $"prop vertex at x {p.X}");
            Assert.True(MathF.Abs(p.X) <= Scenery.PropOuter + 0.01f, $"prop vertex at x {p.X}");
            Assert.True(p.Y >= -0.01f, $"prop below ground at y {p.Y}");
        }
        // Rails, poles and lamps stand on the verges, never over the asphalt.
        foreach (var mesh in new[] { s.Roadside, s.Lamps })
            foreach (var p in mesh.Positions)
                Assert.True(MathF.Abs(p.X) > Scenery.RoadHalfWidth && MathF.Abs(p.X) < Scenery.VergeOuter, $"{mesh.Name}: vertex at x {p.X}");
        // The cap is stated for 400 units, which is the length built here, so it applies unscaled.
        Assert.InRange(s.PropCount, 1, Scenery.MaxPropsPer400);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Something_stands_close_by_the_road_on_each_side_every_few_units(int track)
    {
        var theme = Themes.Standard.Of(track);
        // What whips past the eye at speed: posts and signs just beyond the rail, reflectors on it.
        const float Length = 400f;
        var s = new SceneryBuilder(Themes.Standard, theme.Number, Length, 17).Build();
        foreach (int side in new[] { -1, 1 })
        {
            // A sorted set puts the z values in ascending order, which LargestGap relies on, and
            // merges vertices that share a z.
            var upright = new SortedSet<float>();
            // Multiplying by side mirrors the left half onto positive x, so one range serves both
            // sides: at side -1 a vertex at x -(RailX + 1) counts as RailX + 1. The height limit
            // leaves out low pieces that would not catch the eye.
            foreach (var p in s.Roadside.Positions)
                if (side * p.X > Scenery.RailX + 0.5f && side * p.X < Scenery.RailX + 3f && p.Y > 0.9f) upright.Add(p.Z);
            var reflectors = new SortedSet<float>();
            // The height limit keeps the higher vertices of the lamp mesh from being counted as
            // reflectors.
            foreach (var p in s.Lamps.Positions)
                if (side * p.X > Scenery.RoadHalfWidth && side * p.X < Scenery.RailX + 0.2f && p.Y < 1f) reflectors.Add(p.Z);
            Assert.True(LargestGap(upright, Length) <= 10.5f, $"{theme.Name} side {side}: {LargestGap(upright, Length)} units without a post close by");
            Assert.True(LargestGap(reflectors, Length) <= 8.5f, $"{theme.Name} side {side}: {LargestGap(reflectors, Length)} units without a reflector");
        }
    }

    /// <summary>
    /// Walks the ascending positions and keeps the widest step, counting the stretches from 0 to
    /// the first and from the last to length. Positions 4 and 9 on a length of 20 give steps of 4,
    /// 5 and 11, so 11. An empty set gives the whole length, so missing posts fail the test.
    /// </summary>
    static float LargestGap(SortedSet<float> at, float length)
    {
        float last = 0f, most = 0f;
        foreach (float z in at) { most = MathF.Max(most, z - last); last = z; }
        return MathF.Max(most, length - last);
    }

    [Fact]
    public void The_same_seed_gives_the_same_scenery_and_another_seed_other_scenery()
    {
        // Two separate builders get the same arguments, so equal output shows that the result
        // follows from the arguments and not from the builder instance.
        var a = new SceneryBuilder(Themes.Standard, 0, 400f, 42).Build();
        var b = new SceneryBuilder(Themes.Standard, 0, 400f, 42).Build();
        var c = new SceneryBuilder(Themes.Standard, 0, 400f, 43).Build();
        Assert.Equal(a.Props.Positions, b.Props.Positions);
        Assert.Equal(a.Props.Colors, b.Props.Colors);
        Assert.Equal(a.Ground.Positions, b.Ground.Positions);
        Assert.NotEqual(a.Props.Positions, c.Props.Positions);
    }

    /// <summary>
    /// The prop cap scales with length: 200 allows half of MaxPropsPer400 and 1000 allows two and a
    /// half times as many. The cast rounds down, and a segment as short as 15 may end up with no
    /// props. The number of renderers stays at four whatever the length.
    /// </summary>
    [Theory]
    [InlineData(400f)]
    [InlineData(200f)]
    [InlineData(1000f)]
    [InlineData(15f)]
    public void A_segment_gets_a_bounded_number_of_props_in_four_meshes(float length)
    {
        using var rt = new Runtime();
        var root = rt.CreateObject("Segment");
        var info = Scenery.Dress(rt, Themes.Standard.Of(1), root.Transform, length, 99);
        Assert.InRange(info.Props, 0, (int)(Scenery.MaxPropsPer400 * length / 400f));
        Assert.Equal(4, ModelAssert.Renderers(root.Transform).Count);
        Assert.Equal(4, info.Renderers);
        ModelAssert.MeshesAreSound(root.Transform);
    }

    /// <summary>
    /// NaN needs its own case because comparisons such as length &lt;= 0 are false for it, and
    /// infinity because it passes a test for being positive.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_senseless_length_is_refused_with_a_log_line(float length)
    {
        var log = new Log { Output = TextWriter.Null };
        int errors = 0;
        // Counting through the event lets the test demand exactly one error while the text output
        // is discarded.
        log.Logged += e => { if (e.Level == LogLevel.Error) errors++; };
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var root = rt.CreateObject("Segment");
        var info = Scenery.Dress(rt, Themes.Standard.Of(2), root.Transform, length, 1);
        // A refusal must leave no trace: default info, no child under the root and a single error.
        Assert.Equal(default, info);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Each_theme_has_its_road_and_verge_materials()
    {
        var names = new List<string>();
        foreach (var theme in Themes.Standard)
        {
            var (road, side) = (theme.RoadMaterial, theme.VergeMaterial);
            names.Add(road.Name.Present());
            names.Add(side.Name.Present());
            Assert.True(Luma(road.Color) < 0.45f, $"{road.Name} is asphalt, not {road.Color}");
            // Reading the property again must give the same instance, not a fresh material with
            // equal values.
            Assert.Same(road, theme.RoadMaterial);
        }
        // The list holds road then verge for one theme after another, so this also fixes the order
        // in which Themes.Standard enumerates.
        Assert.Equal(new[] { "jungle_road", "jungle", "desert_road", "desert", "snow_road", "snow" }, names);
        var jungle = Themes.Standard.Of(0).VergeMaterial.Color;
        var desert = Themes.Standard.Of(1).VergeMaterial.Color;
        var snow = Themes.Standard.Of(2).VergeMaterial.Color;
        Assert.True(jungle.G > jungle.R && jungle.G > jungle.B, "grass is green");
        Assert.True(desert.R > desert.G && desert.G > desert.B, "sand is warm");
        Assert.True(snow.R > 0.8f && snow.G > 0.8f && snow.B > 0.8f, "snow is white");
    }

    [Fact]
    public void Each_theme_has_its_own_sky()
    {
        var looks = Themes.Standard.Select(t => t.Sky).ToList();
        // Three distinct values out of three themes means that no two share a sky.
        Assert.Equal(3, looks.Select(l => l.Sky).Distinct().Count());
        // A light of its own too: each sun stands elsewhere, so faces read differently by theme.
        Assert.Equal(3, looks.Select(l => l.SunDirection).Distinct().Count());
        foreach (var l in looks)
        {
            // The direction is the way the light travels, so a sun overhead has a negative Y. The
            // limit of -0.15 puts it at least about 8.6 degrees over the horizon.
            Assert.True(l.SunDirection.Y < -0.15f, "the sun stands over the horizon");
            // Unit length matters below, where -Y serves as the share of sunlight that falls on a
            // level surface.
            Assert.InRange(l.SunDirection.Length(), 0.999f, 1.001f);
            Assert.True(l.FogEnd > l.FogStart && l.FogStart > 0f);
            // The sky's ambient plus sun near 1 from overhead: colours show as chosen, not washed out.
            float top = l.Ambient.G + l.Sun.G * -l.SunDirection.Y;
            // Green stands in for overall brightness. Ambient 0.5 and sun 0.6 at a Y of -0.8 give
            // 0.5 + 0.48 = 0.98, which passes.
            Assert.InRange(top, 0.85f, 1.2f);
            // The ground throws back less than the sky gives, so undersides stay the darker.
            Assert.NotNull(l.GroundAmbient);
            var ground = l.GroundAmbient.Value;
            Assert.True(ground.R + ground.G + ground.B < l.Ambient.R + l.Ambient.G + l.Ambient.B, "undersides darker than tops");
            Assert.InRange(l.SunHaze, 0f, 1f);
        }
    }

    [Theory]
    // Bearing from straight ahead (+z) towards the right, height over the horizon; the light travels away from the sun.
    [InlineData(0f, 90f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 30f, 0.866f, -0.5f, 0f)]
    [InlineData(180f, 45f, 0f, -0.7071f, 0.7071f)]
    public void A_sun_set_by_bearing_and_height_shines_away_from_where_it_stands(float bearing, float height, float x, float y, float z)
    {
        // For bearing -90 and height 30 the sun stands to the left, so its light travels right by
        // cos 30 = 0.866 and down by sin 30 = 0.5. The comparisons hold to three decimals.
        var d = Zoltrane.Game.Content.Themes.SunFrom(bearing, height);
        Assert.Equal(x, d.X, 3);
        Assert.Equal(y, d.Y, 3);
        Assert.Equal(z, d.Z, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Something_stands_by_the_road_at_least_every_20_units_on_each_side(int track)
    {
        const float Length = 400f;
        var theme = Themes.Standard.Of(track);
        var s = new SceneryBuilder(Themes.Standard, theme.Number, Length, 17).Build();
        foreach (int side in new[] { -1, 1 })
        {
            // Posts, poles and signs on the verge, beyond the rail's posts.
            var zs = s.Roadside.Positions.Where(p => p.X * side > 13f && p.X * side < Scenery.VergeOuter && p.Y > 0.3f).Select(p => p.Z)
                .Concat(new[] { 0f, Length }).OrderBy(z => z).ToList();
            // Pairs each position with the next to get the steps between them. Adding 0 and Length
            // counts the stretches at both ends and leaves at least one pair, without which Max
            // would throw.
            float widest = zs.Zip(zs.Skip(1), (a, b) => b - a).Max();
            Assert.True(widest <= 20.5f, $"{theme.Name}, side {side}: a stretch of {widest} with nothing beside the road");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_skyline_rises_over_the_horizon_and_sinks_into_the_fog(int track)
    {
        var theme = Themes.Standard.Of(track);
        var mesh = Themes.Standard.SkylineOf(theme.Number);
        var fog = theme.Sky.Fog;
        Assert.InRange(mesh.Bounds.Max.Y, 20f, 110f);
        // Besides asking for depth, this makes sure that the colour loop below has vertices to
        // check.
        Assert.True(mesh.Bounds.Min.Y < -40f);
        Assert.True(mesh.Bounds.Min.X < -1000f && mesh.Bounds.Max.X > 1000f, "wide enough for the widest view");
        for (int i = 0; i < mesh.VertexCount; i++)
            if (mesh.Positions[i].Y < -40f) Assert.Equal(fog, mesh.Colors[i]);
        var material = theme.SkylineMaterial;
        // With neither light nor fog applied, the vertex colours checked above are not shifted
        // away from the fog colour.
        Assert.True(material.Unlit);
        Assert.Equal(0f, material.FogAmount);
    }

    /// <summary>
    /// Weighted brightness in which green counts most. The weights add up to 1, so a grey of 0.2
    /// gives 0.2 and white gives 1.
    /// </summary>
    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
