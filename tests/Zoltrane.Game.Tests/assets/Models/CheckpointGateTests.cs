/*
 * Builds the checkpoint gate under a marker at the origin and examines its vertices in world space
 * and its materials. The gate must leave the road clear for traffic, span its whole width, glow,
 * and carry its label.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Tests.Assets.Models;

public class CheckpointGateTests
{
    [Theory]
    [InlineData(24f)]
    [InlineData(18f)]
    public void Nothing_of_the_gate_stands_in_the_way_over_the_road(float roadWidth)
    {
        using var rt = new Runtime();
        var parent = rt.CreateObject("Marker");
        var gate = CheckpointGate.Build(rt, parent.Transform, roadWidth);
        float half = roadWidth * 0.5f;
        foreach (var r in ModelAssert.Renderers(gate.Transform))
            foreach (var p in ModelAssert.WorldVertices(r))
            {
                // The road is centred on x = 0, so a width of 24 reaches 12 to either side.
                // Vertices at or beyond the edge, such as those of the posts, may have any height.
                if (MathF.Abs(p.X) >= half) continue;
                // Over the asphalt the gate is either the line painted on it or high above a bus.
                Assert.True(p.Y <= 0.05f || p.Y > 5.5f, $"{r.GameObject.Name}: vertex at {p}");
            }
        var b = ModelAssert.WorldBounds(gate.Transform);
        Assert.True(b.Size.X > roadWidth, "the arch spans the road");
        Assert.InRange(b.Max.Y, 7f, 10f);
        ModelAssert.MeshesAreSound(gate.Transform);
    }

    [Fact]
    public void The_gate_glows_and_says_what_it_is()
    {
        using var rt = new Runtime();
        var gate = CheckpointGate.Build(rt, rt.CreateObject("Marker").Transform, 24f);
        var renderers = ModelAssert.Renderers(gate.Transform);
        // The unlit material and the emissive one are looked for separately, so they may belong to
        // different renderers.
        Assert.Contains(renderers, r => r.Material.Present().Unlit);
        Assert.Contains(renderers, r => r.Material.Present().Emission.R > 0.1f);
        var label = gate.GetComponentInChildren<TextLabel3D>();
        Assert.Equal(CheckpointGate.Label, label.Present().Text);
    }
}
