/*
 * Builds vehicles of the different kinds in a Runtime and checks their size, lamps, paint, mesh
 * sharing and level of detail. VehicleModels.Build hangs the model under a transform and returns
 * its parts, whose stated sizes are compared with bounds measured from the geometry. The tests on
 * sharing and repainting compare mesh instances, because vehicles of one kind, variant and level
 * are expected to use the same body mesh. GlowsAt unpacks the glow stored in a mesh's texture
 * coordinates, so that head and tail lamps can be found by colour and position.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Tests.Assets.Models;

public class VehicleModelsTests
{
    /// <summary>
    /// The numbers are the least and greatest length, then the least and greatest height, in units.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Hatchback, 4.0f, 4.8f, 1.7f, 2.2f)]
    [InlineData(VehicleKind.Saloon, 4.6f, 5.4f, 1.7f, 2.2f)]
    [InlineData(VehicleKind.Suv, 4.5f, 5.4f, 2.0f, 2.5f)]
    [InlineData(VehicleKind.Van, 5.2f, 6.2f, 2.3f, 2.8f)]
    [InlineData(VehicleKind.Truck, 8.0f, 9.5f, 2.9f, 3.6f)]
    [InlineData(VehicleKind.Bus, 9.5f, 10.5f, 2.9f, 3.5f)]
    public void Each_kind_stands_on_its_wheels_with_the_stated_size(VehicleKind kind, float minLength, float maxLength, float minHeight, float maxHeight)
    {
        using var rt = new Runtime();
        var holder = rt.CreateObject(kind.ToString());
        var parts = VehicleModels.Build(rt, kind, 0, holder.Transform);
        // Measured over the whole holder, so the checks below compare the stated sizes with the
        // geometry itself.
        var b = ModelAssert.WorldBounds(holder.Transform);

        // The lowest point must lie at ground level, or the vehicle would float or sink when
        // placed at height 0.
        Assert.InRange(b.Min.Y, -0.005f, 0.005f);
        Assert.InRange(parts.Length, minLength, maxLength);
        Assert.InRange(parts.Height, minHeight, maxHeight);
        Assert.InRange(parts.Width, 2.3f, 2.6f);
        // Mirrors may stand out a little, nothing more.
        Assert.InRange(b.Size.X, parts.Width, parts.Width + 0.8f);
        // The model is centred along its length, so half of it reaches ahead of the holder's
        // origin and half behind.
        Assert.InRange(b.Center.Z, -0.15f, 0.15f);
        Assert.Equal(b.Size.Z, parts.Length, 3);
        ModelAssert.MeshesAreSound(holder.Transform);

        // Front towards +z: white glowing lamps ahead, red ones behind, all in one mesh beside the body's.
        Assert.Equal(new[] { "Body", "Lamps" }, parts.Renderers.Select(r => r.Name));
        // Index 1 is the Lamps renderer by the order just asserted, so this variable holds the
        // lamps' mesh.
        var body = parts.Renderers[1].Mesh;
        // The glow must lie more than 0.3 of the length from the middle, which for a length of 5
        // means beyond z 1.5. White needs strong green and blue; the tail lamps' red needs more
        // than three times its green.
        Assert.True(body.Present().GlowsAt(z => z > parts.Length * 0.3f, g => g.G > 0.5f && g.B > 0.4f), "head lamps at the front");
        Assert.True(body.GlowsAt(z => z < -parts.Length * 0.3f, g => g.R > 3f * g.G), "tail lamps at the back");
    }

    [Theory]
    [InlineData(VehicleKind.Hatchback)]
    [InlineData(VehicleKind.Saloon)]
    [InlineData(VehicleKind.Suv)]
    [InlineData(VehicleKind.Van)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Bus)]
    public void The_lit_turn_signals_are_dark_until_they_blink_and_each_shows_front_and_back_on_its_side(VehicleKind kind)
    {
        using var rt = new Runtime();
        var parts = VehicleModels.Build(rt, kind, 0, rt.CreateObject(kind.ToString()).Transform);
        // The left signal lies wholly at negative x and the right one at positive x, so a lamp
        // that crosses the middle fails.
        foreach (var (lamp, side) in new[] { (parts.IndicatorLeft, -1), (parts.IndicatorRight, 1) })
        {
            Assert.False(lamp.Enabled);
            var b = lamp.Mesh.Present().Bounds;
            Assert.True(side < 0 ? b.Max.X < 0f : b.Min.X > 0f, $"{lamp.Name} on the wrong side: {b.Min.X:0.00}..{b.Max.X:0.00}");
            // One mesh holds the front and back pieces, so its bounds must pass 0.4 of the length
            // in both directions: beyond -2 and 2 for a length of 5.
            Assert.True(b.Min.Z < -parts.Length * 0.4f && b.Max.Z > parts.Length * 0.4f, $"{lamp.Name} is not at both ends");
            // Lamps, not patches: the lit pieces together, front, back and side, span less height than a patch over a lens would.
            Assert.True(b.Max.Y - b.Min.Y < 0.7f, $"{lamp.Name} spans {b.Max.Y - b.Min.Y:0.00} units of height");
            // Unlit, the lamp shows its colour and its glow added: amber, not clipped to yellow.
            var m = lamp.Material.Present();
            Assert.True(m.Unlit);
            // Colour and emission add up on an unlit material. Two halves of 0.5, 0.25, 0 show as
            // 1, 0.5, 0, which is amber; a red sum above 1 would be clipped and shift the hue.
            var shows = new Color(m.Color.R + m.Emission.R, m.Color.G + m.Emission.G, m.Color.B + m.Emission.B);
            Assert.True(shows.R is > 0.9f and <= 1f && shows.G is > 0.35f and < 0.65f && shows.B < 0.15f,
                $"{lamp.Name} shows {shows.R:0.00} {shows.G:0.00} {shows.B:0.00}, not amber");
        }
    }

    [Fact]
    public void The_variant_picks_the_paint_and_any_number_is_fine()
    {
        using var rt = new Runtime();
        // Builds one saloon per paint, so colours[v] is the paint that variant v gets.
        var colours = Enumerable.Range(0, VehicleModels.CarPaints.Length)
            .Select(v => VehicleModels.Build(rt, VehicleKind.Saloon, v, rt.CreateObject("car").Transform).Paint)
            .ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
        // A variant past the end wraps round: the number of paints plus 1 gives the same paint as
        // 1.
        Assert.Equal(colours[1], VehicleModels.Build(rt, VehicleKind.Saloon, 1 + VehicleModels.CarPaints.Length, rt.CreateObject("car").Transform).Paint);
        // A negative variant wraps from the back, so -1 gives the last paint. C#'s % alone would
        // leave -1, which is no valid index.
        Assert.Equal(colours[^1], VehicleModels.Build(rt, VehicleKind.Saloon, -1, rt.CreateObject("car").Transform).Paint);
        Assert.NotEqual(colours[0], VehicleModels.Build(rt, VehicleKind.Bus, 0, rt.CreateObject("bus").Transform).Paint);
    }

    [Fact]
    public void Builds_share_meshes_and_a_braking_one_swaps_its_own_lamps()
    {
        using var rt = new Runtime();
        // The first two vans share a variant and the third differs, so the body mesh must be one
        // instance for a and b and another for c.
        var a = VehicleModels.Build(rt, VehicleKind.Van, 2, rt.CreateObject("a").Transform);
        var b = VehicleModels.Build(rt, VehicleKind.Van, 2, rt.CreateObject("b").Transform);
        var c = VehicleModels.Build(rt, VehicleKind.Van, 3, rt.CreateObject("c").Transform);
        Assert.Same(a.Renderers[0].Mesh, b.Renderers[0].Mesh);
        Assert.NotSame(a.Renderers[0].Mesh, c.Renderers[0].Mesh);
        // Braking swaps a vehicle's own body for its twin; the others keep theirs.
        var braking = VehicleModels.WithBrakes(a.Renderers[1].Mesh.Present(), true);
        // WithBrakes returns the twin without putting it on the vehicle, so the renderer still
        // holds the unbraked mesh. Asking for the twin's unbraked form must lead back to that very
        // instance.
        Assert.NotSame(a.Renderers[1].Mesh, braking);
        Assert.Same(a.Renderers[1].Mesh, VehicleModels.WithBrakes(braking, false));
    }

    [Fact]
    public void The_body_mesh_carries_the_paint_and_the_untouched_trim()
    {
        using var rt = new Runtime();
        foreach (var kind in Enum.GetValues<VehicleKind>())
        {
            var parts = VehicleModels.Build(rt, kind, 4, rt.CreateObject("v").Transform);
            var body = parts.Renderers[0];
            Assert.Equal("Body", body.Name);
            // The material stays white, so the paint has to come from the vertex colours, which
            // are searched next.
            Assert.Equal(Color.White, body.Material.Present().Color);
            Assert.Contains(parts.Paint, body.Mesh.Present().Colors);
            // At least one corner must differ from the paint, or the trim would have been painted
            // over as well.
            Assert.Contains(body.Mesh.Colors, c => c != parts.Paint);
        }
    }

    [Theory]
    [InlineData(VehicleKind.Hatchback)]
    [InlineData(VehicleKind.Saloon)]
    [InlineData(VehicleKind.Suv)]
    [InlineData(VehicleKind.Van)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Bus)]
    public void Each_finer_level_draws_more_of_a_vehicle_and_the_ride_measures_the_plain_one(VehicleKind kind)
    {
        var levels = new[] { GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High };
        // ToArray builds the three vehicles once. Left lazy, each pass over the sequence would
        // create new runtimes and models.
        var built = levels.Select(level =>
        {
            var rt = new Runtime();
            // The quality has to be chosen before Build, which takes the level of detail from the
            // runtime.
            rt.App.QualityChoice = level;
            return (rt, parts: VehicleModels.Build(rt, kind, 5, rt.CreateObject("v").Transform));
        }).ToArray();
        try
        {
            var counts = built.Select(b => b.parts.Renderers.Sum(r => r.Mesh.Present().TriangleCount)).ToArray();
            Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" < ", counts));
            for (int i = 0; i < levels.Length; i++)
            {
                var (rt, parts) = built[i];
                Assert.Equal(levels[i], parts.Detail);
                // The finer look costs at most as much again as the plain one, so traffic stays inside the
                // larger budget of the finer level.
                Assert.True(counts[i] <= 2 * counts[0], $"{levels[i]}: {counts[i]} triangles, {counts[0]} at Low");
                // The sizes must match exactly, without a tolerance, so that the graphics setting
                // cannot change how much room a vehicle takes up in play.
                Assert.Equal(built[0].parts.Length, parts.Length);
                Assert.Equal(built[0].parts.Width, parts.Width);
                Assert.Equal(built[0].parts.Height, parts.Height);
                ModelAssert.MeshesAreSound(parts.Root);

                // A reused vehicle takes its next colours at the level it was built at.
                VehicleModels.Repaint(parts.Root, kind, 6);
                // Repaint gets no level, so finding the mesh of variant 6 at this very level shows
                // that the vehicle kept its own.
                Assert.Same(VehicleModels.Meshes(kind, levels[i]).Body(kind, 6), parts.Renderers[0].Mesh);
            }
        }
        finally
        {
            // The runtimes outlive the lambda that made them, so they are disposed here, even when
            // an assertion fails.
            foreach (var (rt, _) in built) rt.Dispose();
        }
    }

    [Fact]
    public void An_unknown_kind_builds_a_hatchback_and_says_so()
    {
        var log = new Log { Output = TextWriter.Null };
        int warnings = 0;
        log.Logged += e => { if (e.Level == LogLevel.Warning) warnings++; };
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        // C# lets a number without a named member be cast to an enum, so Build has to cope with
        // such a value.
        var parts = VehicleModels.Build(rt, (VehicleKind)99, 0, rt.CreateObject("x").Transform);
        Assert.Equal(VehicleKind.Hatchback, parts.Kind);
        Assert.Equal(1, warnings);
    }
}

/// <summary>
/// Reads the glow that vehicle meshes carry in their texture coordinates.
/// </summary>
static class GlowCorners
{
    /// <summary>Whether a corner of <paramref name="mesh"/> at a z that <paramref name="where"/> takes carries a glow that <paramref name="glow"/> takes.</summary>
    public static bool GlowsAt(this Mesh mesh, Func<float, bool> where, Func<Color, bool> glow)
    {
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // X holds red plus 256 times green and Y holds blue, as whole numbers from 0 to 255.
            // An X of 25855 is 255 + 256 * 100, so red is 1 and green about 0.39; a Y of 51 gives
            // blue 0.2.
            var uv = mesh.UVs.Present()[i];
            var g = new Color(uv.X % 256f / 255f, MathF.Floor(uv.X / 256f) / 255f, uv.Y / 255f);
            // Corners without glow are skipped first, so a condition that would accept black
            // cannot match an unlit part.
            if (where(mesh.Positions[i].Z) && (g.R > 0f || g.G > 0f || g.B > 0f) && glow(g)) return true;
        }
        return false;
    }
}
