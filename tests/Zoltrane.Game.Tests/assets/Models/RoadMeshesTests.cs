/*
 * Checks the four meshes RoadMeshes.Segment returns (asphalt, markings, left and right verge),
 * with x across the road, z along it and y up. Positions are compared through bounds, and paint is
 * found by asking whether a marking triangle covers a point on the ground plane. Two classes each
 * have a Covers helper: one tests the triangle itself, the other only its bounding rectangle. The
 * surface tests check texture coordinates, seamless tiling, and that the themes share one texture
 * instance.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Assets.Models;

public class RoadMeshesTests
{
    [Fact]
    public void A_segment_lays_asphalt_markings_and_verges_where_the_road_expects_them()
    {
        var (asphalt, markings, left, right) = RoadMeshes.Segment(400f);
        // The default road is 24 wide, and each verge runs 8 further from its edge, so the shared
        // x of 12 leaves no gap.
        AssertSpan(asphalt, -12f, 12f, 0f, 400f, 0f);
        AssertSpan(left, -20f, -12f, 0f, 400f, 0f);
        AssertSpan(right, 12f, 20f, 0f, 400f, 0f);
        Assert.All(markings.Positions, p => Assert.Equal(RoadMeshes.MarkingHeight, p.Y, 5));
        Assert.InRange(markings.Bounds.Min.X, -12f, -11f);
        Assert.InRange(markings.Bounds.Max.X, 11f, 12f);
        foreach (var m in new[] { asphalt, markings, left, right })
            Assert.All(m.Normals, n => Assert.True(n.Y > 0.999f));
    }

    /// <summary>
    /// Bounds fix the four sides to four decimals, while height is checked at every vertex, so a
    /// bump inside the outline fails too.
    /// </summary>
    static void AssertSpan(Mesh m, float x0, float x1, float z0, float z1, float y)
    {
        Assert.Equal(x0, m.Bounds.Min.X, 4);
        Assert.Equal(x1, m.Bounds.Max.X, 4);
        Assert.Equal(z0, m.Bounds.Min.Z, 4);
        Assert.Equal(z1, m.Bounds.Max.Z, 4);
        Assert.All(m.Positions, p => Assert.Equal(y, p.Y, 5));
    }

    [Theory]
    [InlineData(0f, 2f, true)]     // centre line: solid
    [InlineData(0f, 7f, true)]
    [InlineData(6f, 2f, true)]     // lane line: a dash…
    [InlineData(6f, 20f, false)]   // …then a gap
    [InlineData(-6f, 20f, false)]
    [InlineData(11.65f, 7f, true)] // edge lines: solid
    [InlineData(-11.65f, 7f, true)]
    [InlineData(3f, 2f, false)]    // the middle of a lane is clear
    public void Lines_are_solid_at_the_edges_and_the_middle_and_dashed_between_lanes(float x, float z, bool painted)
    {
        var (_, markings, _, _) = RoadMeshes.Segment(400f);
        Assert.Equal(painted, Covers(markings, x, z));
    }

    [Fact]
    public void An_odd_number_of_lanes_has_no_line_down_the_middle()
    {
        // Three lanes of 5 make 15, so the asphalt ends at 7.5 and the verges at 15.5. The lines
        // fall at 2.5 either side, leaving x 0 in the middle of a lane.
        var (asphalt, markings, left, right) = RoadMeshes.Segment(100f, lanes: 3, laneWidth: 5f);
        Assert.Equal(-7.5f, asphalt.Bounds.Min.X, 4);
        Assert.Equal(-15.5f, left.Bounds.Min.X, 4);
        Assert.Equal(15.5f, right.Bounds.Max.X, 4);
        Assert.False(Covers(markings, 0f, 2f));
        Assert.True(Covers(markings, 2.5f, 2f));
    }

    /// <summary>True when a triangle of the mesh lies over (x, z).</summary>
    static bool Covers(Mesh m, float x, float z)
    {
        var q = new Vector2(x, z);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = Flat(m.Positions[m.Indices[t]]);
            var b = Flat(m.Positions[m.Indices[t + 1]]);
            var c = Flat(m.Positions[m.Indices[t + 2]]);
            float d1 = Side(q, a, b), d2 = Side(q, b, c), d3 = Side(q, c, a);
            // A point is outside only when the signs are mixed, so either winding works and a
            // point on an edge counts as covered. For corners (0,0), (1,0), (0,1), the point
            // (0.25,0.25) gives 0.25, 0.5, 0.25 and is inside; (1,1) gives 1, -1, 1 and is
            // outside.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
    /// <summary>
    /// Twice the signed area of the triangle p, a, b: the sign tells which side of the line a to b
    /// the point lies on, and zero means on it.
    /// </summary>
    static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}

public class RoadSurfaceTests
{
    [Fact]
    public void The_asphalt_is_textured_in_world_units_with_a_tiling_texture()
    {
        var (asphalt, _, _, _) = RoadMeshes.Segment(400f);
        Assert.NotNull(asphalt.UVs);
        for (int i = 0; i < asphalt.VertexCount; i++)
        {
            var p = asphalt.Positions[i];
            // Coordinates follow position divided by the tile size, so the grain keeps its scale
            // whatever the segment's length.
            Assert.Equal(p.Z / RoadMeshes.TextureTile, asphalt.UVs[i].Y, 3);
            Assert.Equal(p.X / RoadMeshes.TextureTile, asphalt.UVs[i].X, 3);
        }
        var texture = RoadMeshes.AsphaltTexture;
        Assert.True(texture.Repeat);
        // Seamless: the first and last columns and rows differ little more than neighbours do.
        float Edge(Func<int, (int, int, int, int)> pair)
        {
            float sum = 0f;
            for (int i = 0; i < texture.Width; i++)
            {
                var (x0, y0, x1, y1) = pair(i);
                sum += MathF.Abs(texture.GetPixel(x0, y0).R - texture.GetPixel(x1, y1).R);
            }
            return sum / texture.Width;
        }
        // One n serves as both last column and last row, so these sums rely on the texture being
        // square.
        int n = texture.Width - 1;
        float seam = Edge(i => (n, i, 0, i)) + Edge(i => (i, n, i, 0));
        // Two neighbouring columns and two neighbouring rows through the middle give the normal
        // contrast to judge the seam by. If they sum to 0.05, the seam may reach 0.09; the added
        // 0.01 keeps a nearly flat texture from failing.
        float inside = Edge(i => (n / 2, i, n / 2 + 1, i)) + Edge(i => (i, n / 2, i, n / 2 + 1));
        Assert.InRange(seam, 0f, inside * 1.6f + 0.01f);
        foreach (var theme in Themes.Standard)
            Assert.Same(texture, theme.RoadMaterial.Texture);
    }

    [Fact]
    public void The_lines_between_lanes_lie_midway_between_the_lane_centres_the_traffic_uses()
    {
        // Lane count and width come from the values behind LaneX, so paint and traffic are
        // compared on the same layout.
        var (_, markings, _, _) = RoadMeshes.Segment(400f, Zoltrane.Game.Scenes.RoadTemplates.LaneCount, Zoltrane.Game.Scenes.RoadTemplates.LaneWidth);
        for (int lane = 0; lane < Zoltrane.Game.Scenes.RoadTemplates.LaneCount; lane++)
        {
            float centre = Zoltrane.Game.Scenes.RoadTemplates.LaneX(lane);
            Assert.False(Covers(markings, centre, 2f), $"paint in the middle of lane {lane}");
            // Lane 0 has no neighbour before it, so the loop checks one line fewer than there are
            // lanes.
            if (lane == 0) continue;
            float between = (Zoltrane.Game.Scenes.RoadTemplates.LaneX(lane - 1) + centre) / 2f;
            Assert.True(Covers(markings, between, 2f), $"no line between lanes {lane - 1} and {lane}");
        }
    }

    /// <summary>
    /// Tests each triangle's bounding rectangle, which is exact for upright rectangles split in two
    /// but reaches too far for slanted triangles. A false result therefore means no triangle covers
    /// the point.
    /// </summary>
    static bool Covers(Mesh m, float x, float z)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var c = m.Positions[m.Indices[t + 1]]; var d = m.Positions[m.Indices[t + 2]];
            float minX = MathF.Min(a.X, MathF.Min(c.X, d.X)), maxX = MathF.Max(a.X, MathF.Max(c.X, d.X));
            float minZ = MathF.Min(a.Z, MathF.Min(c.Z, d.Z)), maxZ = MathF.Max(a.Z, MathF.Max(c.Z, d.Z));
            if (x >= minX && x <= maxX && z >= minZ && z <= maxZ) return true;
        }
        return false;
    }
}

public class GroundSurfaceTests
{
    [Fact]
    public void Verges_and_land_carry_the_tiling_ground_texture_in_world_units()
    {
        var (_, _, left, right) = RoadMeshes.Segment(400f);
        foreach (var verge in new[] { left, right })
            for (int i = 0; i < verge.VertexCount; i++)
                Assert.Equal(verge.Positions[i].Z / RoadMeshes.GroundTile, verge.UVs.Present()[i].Y, 3);
        var land = new SceneryBuilder(Themes.Standard, 2, 400f, 17).Build().Ground;
        // A coordinate above 10 cannot come from a texture stretched once from 0 to 1 over the
        // land, so it shows the texture repeating.
        Assert.Contains(Enumerable.Range(0, land.VertexCount), i => land.UVs.Present()[i].Y > 10f);
        Assert.True(RoadMeshes.GroundTexture.Repeat);
        foreach (var theme in Themes.Standard)
            Assert.Same(RoadMeshes.GroundTexture, theme.VergeMaterial.Texture);
        // Near white, so snow stays white under it.
        float mean = 0f;
        var t = RoadMeshes.GroundTexture;
        for (int y = 0; y < t.Height; y++) for (int x = 0; x < t.Width; x++) mean += t.GetPixel(x, y).R;
        Assert.InRange(mean / (t.Width * t.Height), 0.88f, 1f);
    }
}
