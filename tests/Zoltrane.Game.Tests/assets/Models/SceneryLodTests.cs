using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Assets.Models;

public class SceneryLodTests
{
    static (Runtime Rt, GameObject Root, MeshRenderer Markings) Dressed(ThemeRow theme)
    {
        var rt = new Runtime();
        var root = rt.CreateObject("Segment");
        var dressing = rt.CreateObject("Scenery", root.Transform);
        Scenery.Dress(rt, theme, dressing.Transform, 400f, 5);
        var marks = rt.CreateObject("Markings", root.Transform);
        var markings = marks.AddComponent<MeshRenderer>(m => { m.Mesh = RoadMeshes.Segment(400f).markings; m.Material = new Material(Color.White, "markings"); });
        return (rt, dressing, markings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Props_roadside_lamps_and_markings_become_short_pieces_that_keep_every_triangle(int track)
    {
        var (rt, dressing, markings) = Dressed(Themes.Standard.Of(track));
        using var _ = rt;
        var before = ModelAssert.Renderers(dressing.Transform);
        var merged = before.Where(r => r.GameObject.Name is "Props" or "Roadside" or "Lamps").Append(markings).ToList();
        int triangles = merged.Sum(r => r.Mesh.Present().TriangleCount);

        SceneryLod.Apply(rt, dressing.Transform, markings);

        Assert.All(merged, r => Assert.False(r.Enabled));
        Assert.True(ModelAssert.Named(dressing.Transform, "Ground").Enabled);
        var pieces = ModelAssert.Renderers(dressing.Transform).Where(r => r.GameObject.Name == "SceneryPiece").ToList();
        Assert.InRange(pieces.Count, 4, 5);
        Assert.All(pieces, p =>
        {
            Assert.Equal(LodGroup.Prop, p.Lod);
            // One white material whose corners carry the colours and the lamps' glow.
            Assert.True(p.Material.Present().VertexGlow);
            Assert.Equal(Color.White, p.Material.Color);
            // Long pieces of rail may reach out of their piece; the centres of its triangles may not.
            var m = p.Mesh;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int t = 0; t < m.Present().Indices.Length; t += 3)
            {
                float z = (m.Positions[m.Indices[t]].Z + m.Positions[m.Indices[t + 1]].Z + m.Positions[m.Indices[t + 2]].Z) / 3f;
                lo = MathF.Min(lo, z); hi = MathF.Max(hi, z);
            }
            Assert.InRange(hi - lo, 0f, SceneryLod.PieceLength);
        });
        Assert.Equal(triangles, pieces.Sum(p => p.Mesh.Present().TriangleCount));
        ModelAssert.MeshesAreSound(dressing.Transform);
    }

    [Fact]
    public void Simpler_pieces_simplify_the_props_only_and_the_lamps_still_glow()
    {
        var (rt, dressing, markings) = Dressed(Themes.Standard.Of(0));
        using var _ = rt;
        var propsMesh = ModelAssert.Named(dressing.Transform, "Props").Mesh;
        int kept = ModelAssert.Renderers(dressing.Transform).Where(r => r.GameObject.Name is "Roadside" or "Lamps").Sum(r => r.Mesh.Present().TriangleCount) + markings.Mesh.Present().TriangleCount;
        int propsCoarse = MeshLod.SplitAlongZ(propsMesh.Present(), SceneryLod.PieceLength).Sum(p => MeshLod.For(p, LodGroup.Prop, 2).TriangleCount);

        SceneryLod.Apply(rt, dressing.Transform, markings);

        var pieces = ModelAssert.Renderers(dressing.Transform).Where(r => r.GameObject.Name == "SceneryPiece").Select(r => r.Mesh).ToList();
        // The rails, posts, lamps and paint keep every triangle; the props lose as many as on their own.
        Assert.Equal(kept + propsCoarse, pieces.Sum(p => MeshLod.For(p, LodGroup.Prop, 2).Present().TriangleCount));
        Assert.True(pieces.Sum(p => p.Present().TriangleCount) > pieces.Sum(p => MeshLod.For(p, LodGroup.Prop, 2).Present().TriangleCount));
        // The roadside lamps' glow rides in the corners: some corners carry it, the props' none.
        var glowing = pieces.SelectMany(p => p.Present().UVs.Present()).Count(uv => Material.GlowOf(uv) != Color.Black);
        Assert.True(glowing > 0);
        Assert.All(pieces, p => Assert.Equal(Color.Black, Material.GlowOf(p.Present().UVs.Present()[0])));
        // Seen from the road beside a piece, the level is picked by the distance to its props, not its rails.
        Assert.All(pieces, p => Assert.True(MeshLod.SimplifiedBounds(p.Present()).Min.X <= p.Bounds.Min.X + 1e-3f && MeshLod.SimplifiedBounds(p).Size.Z > 0f));
    }
}
