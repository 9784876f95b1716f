using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Assets.Models;

public class SceneryLodTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Props_and_roadside_are_cut_into_short_pieces_that_keep_every_triangle(int track)
    {
        var theme = Themes.Standard.Of(track);
        using var rt = new Runtime();
        var root = rt.CreateObject("Scenery");
        Scenery.Dress(rt, theme, root.Transform, 400f, 5);
        var before = ModelAssert.Renderers(root.Transform);
        int props = before.Where(r => r.GameObject.Name is "Props" or "Roadside").Sum(r => r.Mesh.TriangleCount);

        SceneryLod.Apply(rt, root.Transform);

        var after = ModelAssert.Renderers(root.Transform);
        Assert.All(before.Where(r => r.GameObject.Name is "Props" or "Roadside"), r => Assert.False(r.Enabled));
        Assert.All(before.Where(r => r.GameObject.Name is "Ground" or "Lamps"), r => Assert.True(r.Enabled));
        var pieces = after.Where(r => r.GameObject.Name.EndsWith("Piece")).ToList();
        Assert.True(pieces.Count >= 8, $"{pieces.Count} pieces");
        Assert.All(pieces, p =>
        {
            // Simplifying would wipe out the thin rails of the roadside; only the props get simpler.
            Assert.Equal(p.GameObject.Name == "PropsPiece" ? LodGroup.Prop : LodGroup.None, p.Lod);
            // Long pieces of rail may reach out of their piece; the centres of its triangles may not.
            var m = p.Mesh;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                float z = (m.Positions[m.Indices[t]].Z + m.Positions[m.Indices[t + 1]].Z + m.Positions[m.Indices[t + 2]].Z) / 3f;
                lo = MathF.Min(lo, z); hi = MathF.Max(hi, z);
            }
            Assert.InRange(hi - lo, 0f, SceneryLod.PieceLength);
        });
        Assert.Equal(props, pieces.Sum(p => p.Mesh.TriangleCount));
        ModelAssert.MeshesAreSound(root.Transform);
    }
}
