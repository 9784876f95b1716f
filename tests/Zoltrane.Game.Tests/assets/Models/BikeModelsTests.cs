/*
 * Builds the bike models in bare runtimes and checks their size, the tree of moving parts, lamps,
 * names and triangle counts, mostly against ranges rather than exact figures. The Ride helper sets
 * a holder at the ride height and builds one bike under it; tests then read world positions from
 * the returned parts or through ModelAssert. Checks on mesh data alone ask BikeModels.Meshes
 * directly and need no runtime. Throughout, the road is at world height zero, forward is +Z and
 * right is +X.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Tests.Assets.Models;

public class BikeModelsTests
{
    /// <summary>
    /// Takes its numbers from the standard list, so a bike added there is tested without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> AllBikes() => Enumerable.Range(0, Bikes.Standard.Count).Select(n => new object[] { n });

    /// <summary>
    /// The runtime is returned still open, so the caller has to dispose it. Raising the holder by
    /// RideHeight is what puts the road at height zero for the checks that follow.
    /// </summary>
    static (Runtime rt, GameObject holder, BikeModelParts parts) Ride(int n)
    {
        var rt = new Runtime();
        var holder = rt.CreateObject("Bike");
        holder.Transform.Position = new Vector3(0f, BikeModels.RideHeight, 0f);
        return (rt, holder, BikeModels.Build(rt, n, holder.Transform));
    }

    [Theory]
    [MemberData(nameof(AllBikes))]
    public void Every_bike_stands_on_the_road_at_the_ride_height_with_sane_size(int n)
    {
        var (rt, holder, parts) = Ride(n);
        using (rt)
        {
            var b = ModelAssert.WorldBounds(holder.Transform);
            // The lowest vertex of the whole bike may miss the road by 5 mm at most, whether
            // floating or sunk.
            Assert.InRange(b.Min.Y, -0.005f, 0.005f);
            Assert.InRange(parts.Length, 1.85f, 2.35f);
            Assert.InRange(parts.Width, 0.6f, 0.95f);
            Assert.InRange(parts.Height, 1.1f, 1.65f);
            // Centred on the holder, so a collider of Length × Width at its origin covers it.
            Assert.InRange(b.Center.Z, -0.02f, 0.02f);
            Assert.InRange(b.Center.X, -0.05f, 0.05f);
            // The reported length has to be the measured one to three decimals, since a collider
            // sized from it must cover the model.
            Assert.Equal(b.Size.Z, parts.Length, 3);
            ModelAssert.MeshesAreSound(holder.Transform);
        }
    }

    [Theory]
    [MemberData(nameof(AllBikes))]
    public void Animated_parts_sit_where_the_ride_expects_them(int n)
    {
        var (rt, holder, p) = Ride(n);
        using (rt)
        {
            // The body's origin is the rear tyre's contact with the road.
            Assert.Same(holder.Transform, p.Body.Parent);
            // The holder is at the ride height, so the body's own offset has to cancel that height
            // exactly.
            Assert.InRange(p.Body.Position.Y, -1e-4f, 1e-4f);
            Assert.Equal(p.RearWheel.Position.Z, p.Body.Position.Z, 4);
            // A wheel whose centre is one radius above the road just touches it; both wheels are
            // held to the same radius.
            Assert.Equal(p.WheelRadius, p.RearWheel.Position.Y, 4);
            Assert.True(p.FrontWheel.Position.Z > p.RearWheel.Position.Z + 1.2f, "front wheel ahead of the rear");
            Assert.Equal(p.WheelRadius, p.FrontWheel.Position.Y, 4);

            // The crash tips the chassis and throws the rider: separate children of the body.
            Assert.Same(p.Body, p.Chassis.Parent);
            Assert.Same(p.Body, p.Rider.Parent);
            // Whatever should tip with the chassis must hang below it, and the hand below the
            // rider, or a crash would leave it behind. The needle only has to be somewhere under
            // the body.
            Assert.True(IsUnder(p.FrontWheel, p.Chassis) && IsUnder(p.RearWheel, p.Chassis) && IsUnder(p.Handlebar, p.Chassis));
            Assert.True(IsUnder(p.RiderHand, p.Rider));
            Assert.True(IsUnder(p.NeedlePivot, p.Body));

            // Handlebar ahead of the seat, rider on it, throttle hand on the right grip.
            Assert.True(p.Handlebar.Position.Z > p.Rider.Position.Z + 0.5f, "handlebar ahead of the seat");
            Assert.InRange(p.Rider.Position.Y, 0.7f, 0.95f);
            Assert.True(ModelAssert.WorldBounds(p.Rider).Max.Y > p.Rider.Position.Y + 0.4f, "rider sits up above the seat");
            Assert.True(p.RiderHand.Position.X > 0.2f, "throttle on the right");
            Assert.InRange(Vector3.Distance(p.RiderHand.Position, p.Handlebar.Position), 0.2f, 0.45f);

            // The needle rests tilted back like its behaviour turns it.
            Assert.True(Rotations.Angle(p.NeedlePivot.LocalRotation, Rotations.Euler(BikeModels.NeedleTilt, 0f, 0f)) < 0.01f);
        }
    }

    /// <summary>
    /// Walks up from the parent to the root, so any depth counts and a transform is not under
    /// itself.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// One bike from each family: 0 is in the first, 20 in the second and 31 in the third.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(31)]
    public void A_wheelie_pitch_lifts_the_front_and_keeps_the_rear_tyre_on_the_road(int n)
    {
        var (rt, holder, p) = Ride(n);
        using (rt)
        {
            // Read before the turn, because the position follows the body as it rotates.
            float front = p.FrontWheel.Position.Y;
            // A negative pitch raises the front. With the least wheelbase allowed, 1.2, the front
            // axle gains about 1.2 * sin 24°, or 0.49, less a little for the wheel's own height,
            // which still clears 0.4.
            p.Body.LocalRotation = Rotations.Euler(-24f, 0f, 0f);
            Assert.True(p.FrontWheel.Position.Y > front + 0.4f, "front wheel up");
            // The rear tyre turns about its contact patch, so it stays on the road (a pivot at the axle
            // would lift it, one at the bike's middle would sink it by a foot); rolling round the
            // contact dips it about 3 cm at this pitch.
            float rearLowest = ModelAssert.WorldVertices(ModelAssert.Named(holder.Transform, "RearWheel")).Min(v => v.Y);
            Assert.InRange(rearLowest, -0.05f, 0.005f);
        }
    }

    [Fact]
    public void Lamps_glow_at_the_right_ends()
    {
        var (rt, holder, p) = Ride(3);
        using (rt)
        {
            var head = ModelAssert.Named(holder.Transform, "HeadLamp");
            var tail = ModelAssert.Named(holder.Transform, "TailLamp");
            Assert.True(head.WorldBounds.Center.Z > p.Handlebar.Position.Z, "head lamp ahead of the bars");
            Assert.True(tail.WorldBounds.Center.Z < p.RearWheel.Position.Z, "tail lamp behind the rear axle");
            // Green tells the two lamps apart: in a red glow it is far below red, in a white one
            // it is high as well.
            Assert.True(tail.Material.Present().Emission.R > 3f * tail.Material.Emission.G, "tail lamp glows red");
            Assert.True(head.Material.Present().Emission.G > 0.5f, "head lamp glows white");
        }
    }

    /// <summary>
    /// The rows take both sides of each split, 14 and 15, 25 and 26, and the two ends of the list.
    /// The bike table and the built model must give the same family.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    [InlineData(25, 2)]
    [InlineData(26, 3)]
    [InlineData(31, 3)]
    public void Families_split_at_15_and_26(int n, int family)
    {
        Assert.Equal(family, Bikes.Standard.FamilyOf(n));
        using var rt = new Runtime();
        Assert.Equal(family, BikeModels.Build(rt, n, rt.CreateObject("b").Transform).Family);
    }

    [Fact]
    public void Every_bike_has_its_own_name_and_look()
    {
        var names = Enumerable.Range(0, Bikes.Standard.Count).Select(Bikes.Standard.NameOf).ToList();
        Assert.All(names, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        Assert.Equal(names.Count, names.Distinct().Count());

        // A look is the chassis and rider meshes' shape and colours together.
        var looks = Enumerable.Range(0, Bikes.Standard.Count).Select(n =>
        {
            var m = BikeModels.Meshes(Bikes.Standard, n);
            // Boils all the vertex colours down to four sums: the chassis's red, green and blue in
            // X, Y and Z, the rider's in W.
            var sum = Vector4.Zero;
            foreach (var c in m.Chassis.Colors) sum += new Vector4(c.R, c.G, c.B, 0);
            // The weights keep the rider's channels apart within one number: a pure red vertex
            // adds 1, a green one 2 and a blue one 3.
            foreach (var c in m.Rider.Colors) sum += new Vector4(0, 0, 0, c.R + 2 * c.G + 3 * c.B);
            // Rounding to one decimal means two bikes that differ by only a trace of colour count
            // as the same look and fail the test.
            return (m.Chassis.VertexCount, MathF.Round(sum.X, 1), MathF.Round(sum.Y, 1), MathF.Round(sum.Z, 1), MathF.Round(sum.W, 1));
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Superbikes_ride_on_wider_tyres_than_the_singles()
    {
        float Tyre(int n) => BikeModels.Meshes(Bikes.Standard, n).RearWheel.Bounds.Size.X;
        // The second argument of Range is a count, so this sets bikes 26 to 31 against 0 to 14.
        // The narrowest of the first group must beat the widest of the second by 3 cm; the family
        // between is not compared.
        Assert.True(Enumerable.Range(26, 6).Min(Tyre) > Enumerable.Range(0, 15).Max(Tyre) + 0.03f);
    }

    /// <summary>
    /// One below the list, one past its end, and the largest int, which would expose arithmetic
    /// that overflows before the number is clamped.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(32, 31)]
    [InlineData(int.MaxValue, 31)]
    public void An_unknown_number_builds_the_nearest_bike_and_says_so(int n, int built)
    {
        var log = new Log { Output = TextWriter.Null };
        var warnings = new List<string>();
        // Subscribed before the runtime exists, and the log is handed over in its options, so the
        // build's warning arrives here.
        log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var parts = BikeModels.Build(rt, n, rt.CreateObject("b").Transform);
        Assert.Equal(built, parts.Number);
        // One warning for the whole build, not one for each part that looks the number up.
        Assert.Single(warnings);
    }

    /// <summary>What a bike draws close up: Low draws its meshes' medium stand-ins at any distance.</summary>
    static int Triangles(BikeMeshes m, GraphicsQuality level)
    {
        int lod = level == GraphicsQuality.Low ? 1 : 0;
        // The parts are listed by hand, so a mesh added to the bike counts against the budget only
        // once it is named here.
        return new[] { m.Chassis, m.Handlebar, m.FrontWheel, m.RearWheel, m.Rider, m.Hand, m.HeadLamp, m.TailLamp, m.Needle }
            .Sum(p => MeshLod.For(p, LodGroup.Detail, lod).TriangleCount);
    }

    [Theory]
    [MemberData(nameof(AllBikes))]
    public void Each_finer_level_draws_more_of_the_bike_within_a_quarter_of_its_budget(int n)
    {
        var levels = new[] { GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High };
        var counts = levels.Select(l => Triangles(BikeModels.Meshes(Bikes.Standard, n, l), l)).ToArray();
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" < ", counts));
        // Compared separately, because the totals above could grow through the other parts alone.
        Assert.True(BikeModels.Meshes(Bikes.Standard, n, GraphicsQuality.High).Rider.TriangleCount > BikeModels.Meshes(Bikes.Standard, n).Rider.TriangleCount, "the rider is finer too");
        for (int i = 0; i < levels.Length; i++)
            Assert.True(counts[i] <= QualityProfile.For(levels[i]).TriangleBudget / 4, $"{levels[i]}: {counts[i]} triangles");
        // Every level is one mesh per part, made once and shared by every build at that level.
        Assert.Same(BikeModels.Meshes(Bikes.Standard, n, GraphicsQuality.High), BikeModels.Meshes(Bikes.Standard, n, GraphicsQuality.High));
        // Guards against two levels sharing one cached set, which the check for sameness above
        // would not notice.
        Assert.NotSame(BikeModels.Meshes(Bikes.Standard, n, GraphicsQuality.High).Chassis, BikeModels.Meshes(Bikes.Standard, n).Chassis);
    }

    [Theory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void A_bike_built_at_any_level_takes_that_levels_meshes_and_the_plain_ride_box(GraphicsQuality level)
    {
        foreach (int n in new[] { 0, 20, 31 })
        {
            using var rt = new Runtime();
            // Has to be set before Build, which takes its level of detail from the runtime.
            rt.App.QualityChoice = level;
            var holder = rt.CreateObject("Bike");
            var parts = BikeModels.Build(rt, n, holder.Transform);
            Assert.Equal(level, parts.Detail);
            // Compares references: the renderer must hold the shared mesh of this level, not an
            // equal copy.
            Assert.Same(BikeModels.Meshes(Bikes.Standard, n, level).Rider, ModelAssert.Named(holder.Transform, "Rider").Mesh);

            // The ride's box is the plain model's, to the last bit, whatever the level drawn.
            using var plainRt = new Runtime();
            // The level belongs to a runtime, so the reference bike needs one of its own. Both
            // holders stay at the origin, which lets their world boxes be compared directly.
            plainRt.App.QualityChoice = GraphicsQuality.Low;
            var plain = BikeModels.Build(plainRt, n, plainRt.CreateObject("Bike").Transform);
            var box = plain.Renderers[0].WorldBounds;
            foreach (var r in plain.Renderers) box.Encapsulate(r.WorldBounds);
            // Compared without a tolerance, as are the sizes below: the choice of graphics must
            // not change how the ride collides.
            Assert.Equal(box, parts.RideBounds());
            Assert.Equal(plain.Length, parts.Length);
            Assert.Equal(plain.Height, parts.Height);
            Assert.Equal(plain.Body.LocalPosition, parts.Body.LocalPosition);
        }
    }
}
