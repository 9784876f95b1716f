/*
 * Compares roadside scenery built at different quality levels from otherwise equal arguments, with
 * a build given no level as the baseline. A richer build must repeat the baseline's vertices first
 * and append its own, so the baseline's vertex count is the index where additions begin. Shadows
 * are appended to the ground mesh and the other additions to the props mesh. ShadowShape is also
 * tested alone with worked sun directions, and the last test goes through Scenery.Dress, where the
 * level comes from the runtime.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Assets.Models;

public class RoadsideDetailTests
{
    const float Length = 400f;

    public static IEnumerable<object[]> TracksAndLevels() =>
        from track in new[] { 0, 1, 2 }
        from level in new[] { GraphicsQuality.Medium, GraphicsQuality.High }
        select new object[] { track, level };

    [Theory]
    [MemberData(nameof(TracksAndLevels))]
    public void A_richer_level_keeps_lows_roadside_and_adds_to_it(int track, GraphicsQuality level)
    {
        var theme = Themes.Standard.Of(track);
        var low = new SceneryBuilder(Themes.Standard, track, Length, 17).Build();
        // Only the level differs between the two builds; changing the 17 in one would break the
        // element-by-element comparisons below.
        var rich = new SceneryBuilder(Themes.Standard, track, Length, 17, level).Build();

        Assert.Equal(low.PropCount, rich.PropCount);
        Assert.Equal(low.PostCount, rich.PostCount);
        Assert.Equal(low.Roadside.Positions, rich.Roadside.Positions);
        Assert.Equal(low.Lamps.Positions, rich.Lamps.Positions);
        // Low's props and ground come first, unchanged; the level's additions follow them.
        Assert.Equal(low.Props.Positions, rich.Props.Positions[..low.Props.VertexCount]);
        Assert.Equal(low.Props.Colors, rich.Props.Colors[..low.Props.VertexCount]);
        Assert.Equal(low.Ground.Positions, rich.Ground.Positions[..low.Ground.VertexCount]);
        // With 1000 triangles in the baseline, the richer build needs more than 1400.
        Assert.True(rich.Props.TriangleCount > low.Props.TriangleCount * 1.4f, $"{theme.Name} {level}: {rich.Props.TriangleCount} triangles against Low's {low.Props.TriangleCount}");
        Assert.True(rich.ExtraCount > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void High_shows_more_than_medium_and_only_high_lays_shadows(int track)
    {
        var medium = new SceneryBuilder(Themes.Standard, track, Length, 23, GraphicsQuality.Medium).Build();
        var high = new SceneryBuilder(Themes.Standard, track, Length, 23, GraphicsQuality.High).Build();
        Assert.True(high.ExtraCount > medium.ExtraCount);
        Assert.True(high.Props.TriangleCount > medium.Props.TriangleCount);
        Assert.Equal(0, medium.ShadowCount);
        // An unchanged ground vertex count confirms from the mesh itself what the zero shadow
        // count reports.
        Assert.Equal(new SceneryBuilder(Themes.Standard, track, Length, 23).Build().Ground.VertexCount, medium.Ground.VertexCount);
        // Most props by the road stand tall enough to cast one (low drifts and shrubs need none).
        Assert.InRange(high.ShadowCount, (high.PropCount + high.ExtraCount) / 3, high.PropCount + high.ExtraCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Everything_a_level_adds_stays_off_the_road_inside_the_segment_and_on_the_ground(int track)
    {
        var theme = Themes.Standard.Of(track);
        var low = new SceneryBuilder(Themes.Standard, track, Length, 5).Build();
        var high = new SceneryBuilder(Themes.Standard, track, Length, 5, GraphicsQuality.High).Build();
        var props = high.Props.Positions;
        bool backRow = false;
        // Starts past the baseline's vertices, so only what the level added is checked.
        for (int i = low.Props.VertexCount; i < props.Length; i++)
        {
            var p = props[i];
            Assert.True(MathF.Abs(p.X) > Scenery.VergeOuter, $"prop vertex at x {p.X}");
            Assert.True(MathF.Abs(p.X) < ScenerySet.BackRowOuter + 25f, $"prop vertex at x {p.X}");
            Assert.InRange(p.Z, -0.01f, Length + 0.01f);
            Assert.True(p.Y > -2f, $"prop vertex sunk to y {p.Y}");
            // One vertex beyond the line is enough, on either side of the road.
            backRow |= MathF.Abs(p.X) > Scenery.PropOuter + 5f;
        }
        Assert.True(backRow, "a second row further back");

        // The shadows lie flat just over the level ground beyond the verge, darker than the ground they lie on.
        var ground = high.Ground;
        int shadowVertices = 0;
        for (int i = low.Ground.VertexCount; i < ground.VertexCount; i++)
        {
            var p = ground.Positions[i];
            Assert.InRange(MathF.Abs(p.X), Scenery.VergeOuter, 75f);
            Assert.InRange(p.Y, 0.01f, 0.1f);
            Assert.InRange(p.Z, 0f, Length);
            Assert.True(Luma(ground.Colors[i]) < Luma(theme.Ground) * 0.9f, $"shadow colour {ground.Colors[i]}");
            shadowVertices++;
        }
        // Without this, a build that added no shadows would pass because the loop never ran.
        Assert.True(shadowVertices > 0);
    }

    /// <summary>
    /// The centre lies half the shadow's length from the foot: light (1, -1, 0) throws a 10-tall
    /// prop's top 10 along x, so the centre is at 5. The last row shows a limit on length:
    /// unlimited, the centre would be at (-15, 20), 25 away, but it is expected 12 away in the same
    /// direction, at (-7.2, 9.6).
    /// </summary>
    public static IEnumerable<object[]> Suns() => new[]
    {
        // Light travelling (x, y, z); where a 10-tall prop's shadow centres from its foot.
        new object[] { 0f, -1f, 0f, 0f, 0f },
        new object[] { 1f, -1f, 0f, 5f, 0f },
        new object[] { 0f, -1f, -0.5f, 0f, -2.5f },
        new object[] { -3f, -1f, 4f, -7.2f, 9.6f },
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void A_shadow_runs_from_the_props_foot_the_way_the_light_travels(float x, float y, float z, float centreX, float centreZ)
    {
        var foot = new Vector2(30f, 100f);
        var shape = SceneryBuilder.ShadowShape(foot, 10f, 2f, Vector3.Normalize(new Vector3(x, y, z)));
        Assert.NotNull(shape);
        var (centre, along, major, minor) = shape.Value;
        Assert.Equal(foot.X + centreX, centre.X, 3);
        Assert.Equal(foot.Y + centreZ, centre.Y, 3);
        // It reaches back to the foot and out past where the top falls, as wide as the prop.
        Assert.Equal(2f + Vector2.Distance(centre, foot), major, 3);
        Assert.Equal(2f, minor);
        // Light from straight overhead puts the centre on the foot, leaving no direction to
        // compare.
        if (centreX != 0f || centreZ != 0f) Assert.True(Vector2.Dot(along, centre - foot) > 0f);
    }

    [Fact]
    public void No_shadow_with_the_sun_at_the_horizon()
    {
        // Light this low would throw a 10-tall prop's shadow 200 long; the result is null instead
        // of a shape.
        Assert.Null(SceneryBuilder.ShadowShape(Vector2.Zero, 10f, 2f, Vector3.Normalize(new Vector3(1f, -0.05f, 0f))));
    }

    [Theory]
    [InlineData(GraphicsQuality.Low, false)]
    [InlineData(GraphicsQuality.Medium, true)]
    [InlineData(GraphicsQuality.High, true)]
    public void A_segment_is_dressed_at_the_level_drawn_in_the_same_four_meshes(GraphicsQuality level, bool extras)
    {
        using var rt = new Runtime();
        // Set before Dress, which is passed no level and has to take it from the runtime.
        rt.App.QualityChoice = level;
        var root = rt.CreateObject("Segment");
        var info = Scenery.Dress(rt, Themes.Standard.Of(1), root.Transform, Length, 31);
        Assert.Equal(extras, info.Extras > 0);
        Assert.Equal(level == GraphicsQuality.High, info.Shadows > 0);
        // The count stays at four at each level, so extras and shadows must join existing meshes
        // instead of adding renderers.
        Assert.Equal(4, ModelAssert.Renderers(root.Transform).Count);
        ModelAssert.MeshesAreSound(root.Transform);
    }

    /// <summary>
    /// The weights sum to 1, so white gives 1 and a grey gives its own value.
    /// </summary>
    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
