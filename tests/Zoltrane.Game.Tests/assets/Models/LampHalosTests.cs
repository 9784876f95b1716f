using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Assets.Models;

public class LampHalosTests
{
    static Transform ModelOf(GameObject holder) => ModelKit.Child(holder.Transform, "Model").Present();

    static MeshRenderer LampsOf(GameObject holder) => ModelKit.Child(ModelOf(holder), "Lamps").Present().Component<MeshRenderer>();

    static Mesh LampsMesh(GameObject holder) => LampsOf(holder).Mesh.Present();

    /// <summary>A vehicle's halos as its driving behaviour puts them in the batch.</summary>
    static HaloSet Show(GameObject holder)
    {
        var lamps = LampsOf(holder);
        var set = new HaloSet(ModelOf(holder), VehicleModels.HaloSpots(LampsMesh(holder)))
        {
            lamps = lamps,
            lampsBraking = VehicleModels.WithBrakes(LampsMesh(holder), true),
        };
        HaloBatch.Of(holder.Runtime).Enlist(set);
        return set;
    }

    static IEnumerable<int> Indices(HaloSet set, HaloSet.Kind kind) =>
        Enumerable.Range(0, set.Spots.Length).Where(i => set.Spots[i].Kind == kind);

    /// <summary>The quad a halo laid: its corners' spread across and its strength.</summary>
    static (float Across, float Strength) Laid(HaloBatch batch, HaloSet set, int spot)
    {
        int i = batch.IndexOf(set, spot);
        Assert.True(i >= 0, "the set is not in the batch");
        var p = batch.Mesh.Positions;
        return (Vector3.Distance(p[i * 4], p[i * 4 + 1]), batch.Mesh.Colors[i * 4].A);
    }

    [Theory]
    [InlineData(VehicleKind.Hatchback, 2)]
    [InlineData(VehicleKind.Saloon, 2)]
    [InlineData(VehicleKind.Suv, 2)]
    [InlineData(VehicleKind.Van, 4)]
    [InlineData(VehicleKind.Truck, 2)]
    [InlineData(VehicleKind.Bus, 2)]
    public void Every_lamp_of_a_vehicle_has_a_halo_at_its_end_of_the_body(VehicleKind kind, int tails)
    {
        using var rt = new Runtime();
        var holder = rt.CreateObject(kind.ToString());
        var parts = VehicleModels.Build(rt, kind, 0, holder.Transform);
        var spots = VehicleModels.HaloSpots(LampsMesh(holder));
        Assert.Same(spots, VehicleModels.HaloSpots(VehicleModels.WithBrakes(LampsMesh(holder), true)));
        var heads = spots.Where(s => s.Kind == HaloSet.Kind.Head).ToList();
        var backs = spots.Where(s => s.Kind == HaloSet.Kind.Tail).ToList();
        Assert.Equal(2, heads.Count);
        Assert.Equal(tails, backs.Count);
        // The model's space: the front along +z, centred on the parent.
        Assert.All(heads, h => Assert.True(h.Centre.Z > parts.Length * 0.4f, $"{kind}: a head lamp's halo at z {h.Centre.Z}"));
        Assert.All(backs, h => Assert.True(h.Centre.Z < -parts.Length * 0.4f, $"{kind}: a tail lamp's halo at z {h.Centre.Z}"));
        // Pairs either side of the middle, each no larger than a lamp's glow should be.
        Assert.Equal(0f, heads.Sum(h => h.Centre.X), 2);
        Assert.Equal(0f, backs.Sum(h => h.Centre.X), 2);
        Assert.All(spots, h => Assert.InRange(h.Size, 0.3f, 2.5f));
        Assert.Empty(VehicleModels.HaloSpots(parts.Renderers[0].Mesh.Present()));
    }

    [Fact]
    public void A_halo_shows_to_the_side_its_lamp_faces_and_a_braking_tail_lamp_spreads_and_brightens()
    {
        using var rt = new Runtime();
        var a = rt.CreateObject("a");
        a.Transform.Position = new Vector3(0f, 0f, 40f);
        var b = rt.CreateObject("b");
        b.Transform.Position = new Vector3(4f, 0f, 40f);
        VehicleModels.Build(rt, VehicleKind.Saloon, 0, a.Transform);
        VehicleModels.Build(rt, VehicleKind.Saloon, 1, b.Transform);
        var (ha, hb) = (Show(a), Show(b));
        var batch = rt.FindObjectOfType<HaloBatch>().Present();
        Assert.Single(rt.FindObjectsOfType<HaloBatch>());
        Assert.Equal(8, batch.Count);

        // From behind: the tail lamps' halos, none of the head lamps'.
        var behind = new Vector3(2f, 4f, 20f);
        batch.Refresh(behind, Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(4, batch.Shown);
        foreach (int i in Indices(ha, HaloSet.Kind.Head)) Assert.Equal((0f, 0f), Laid(batch, ha, i));
        // b's left tail lamp and a's right one stand alike to the eye, so only the brake will differ.
        int left = Indices(hb, HaloSet.Kind.Tail).First(), right = Indices(ha, HaloSet.Kind.Tail).Last();
        var running = Laid(batch, hb, left);
        Assert.True(running.Across > 0.3f && running.Strength > 0.1f, $"a running tail lamp laid {running}");
        Assert.Equal(running.Strength, Laid(batch, ha, right).Strength, 3);

        // As a vehicle held back does: its lamps show their braking twin.
        var lamps = LampsOf(a);
        lamps.Mesh = VehicleModels.WithBrakes(LampsMesh(a), true);
        batch.Refresh(behind, Vector3.UnitX, Vector3.UnitY);
        var braking = Laid(batch, ha, right);
        Assert.True(braking.Across > running.Across * 2.5f, $"braking {braking.Across} across against {running.Across}");
        Assert.True(braking.Strength > running.Strength * 2.5f, $"braking {braking.Strength} strong against {running.Strength}");

        // Coming the other way: the head lamps' halos, and the brake changes nothing.
        batch.Refresh(new Vector3(2f, 4f, 90f), Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(4, batch.Shown);
        foreach (int i in Indices(ha, HaloSet.Kind.Tail)) Assert.Equal((0f, 0f), Laid(batch, ha, i));
        Assert.True(Laid(batch, ha, Indices(ha, HaloSet.Kind.Head).First()).Strength > 0.3f);

        // A vehicle out of the scene's view lays nothing: its object inactive, then its set taken out.
        a.SetActive(false);
        batch.Refresh(new Vector3(2f, 4f, 90f), Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(2, batch.Shown);
        batch.Release(ha);
        Assert.Equal(4, batch.Count);

        // Every halo's quad in the one mesh, drawn by the one renderer, added to the picture.
        var renderer = batch.Component<MeshRenderer>();
        Assert.Same(batch.Mesh, renderer.Mesh);
        var material = renderer.Material.Present();
        Assert.True(renderer.Enabled && material.Additive && material.Unlit);
        Assert.True(batch.Mesh.Dynamic);
    }

    [Fact]
    public void A_driving_vehicle_shows_its_halos_until_it_goes_and_a_reused_one_shows_them_again()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        ride.Rt.FindObjectOfType<VehicleSpawner>().Present().isActive = false;
        var template = ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Van));
        var at = new Vector3(RoadTemplates.LaneX(2), 0f, ride.Bike.Transform.Position.Z + 60f);
        var first = ride.Rt.Instantiate(template, at, Quaternion.Identity).Present();
        ride.Step();
        var batch = ride.Rt.FindObjectOfType<HaloBatch>().Present();
        var set = first.Component<TrafficCar>().Halos.Present();
        Assert.Equal(6, set.Spots.Length);
        Assert.True(batch.IndexOf(set, 0) >= 0);
        // Seen from the chase camera, its tail lamps glow and its head lamps do not.
        Assert.All(Indices(set, HaloSet.Kind.Tail), i => Assert.True(Laid(batch, set, i).Strength > 0.1f));
        Assert.All(Indices(set, HaloSet.Kind.Head), i => Assert.Equal(0f, Laid(batch, set, i).Strength));
        ride.Rt.Destroy(first);
        ride.Step();
        Assert.True(batch.IndexOf(set, 0) < 0, "a destroyed vehicle's halos stayed in the batch");

        var second = ride.Rt.Instantiate(template, at + new Vector3(0f, 0f, 20f), Quaternion.Identity).Present();
        ride.Step();
        var back = second.Component<TrafficCar>().Halos.Present();
        Assert.True(batch.IndexOf(back, 0) >= 0, "a reused vehicle's halos never came");
        Assert.Contains(Indices(back, HaloSet.Kind.Tail), i => Laid(batch, back, i).Strength > 0.1f);
    }

    /// <summary>
    /// Triangles a frame would draw now: a fresh list, so the reach of detail is the same each time, and
    /// the simpler meshes made now rather than left to a worker that may finish between two counts.
    /// </summary>
    static int Triangles(Runtime rt)
    {
        foreach (var r in rt.FindObjectsOfType<MeshRenderer>())
            if (r.Mesh != null && r.Lod != LodGroup.None) MeshLod.For(r.Mesh, r.Lod, 1);
        var list = new RenderList();
        list.Collect(rt, new Vector2(1280, 720));
        return list.Triangles;
    }

    [Fact]
    public void Through_a_ride_with_traffic_the_halo_mesh_draws_only_the_halos_in_the_batch_and_keeps_its_arrays()
    {
        using var ride = new Ride(bike: 31, mode: 0, scheme: 5);
        ride.UntilGate();
        var batch = ride.Rt.FindObjectOfType<HaloBatch>().Present();
        var mesh = batch.Mesh;
        var (positions, colors, indices) = (mesh.Positions, mesh.Colors, mesh.Indices);
        var renderer = batch.Component<MeshRenderer>();
        int most = 0, counted = 0;
        for (int i = 0; i < 120; i++)
        {
            ride.WeaveAmongTraffic(i);
            int count = batch.Count;
            most = Math.Max(most, count);
            Assert.Same(mesh, batch.Mesh);
            Assert.Equal((count * 4, count * 2), (mesh.VertexCount, mesh.TriangleCount));
            // The frame counts the halos' triangles in use, not the room kept past them.
            if (!renderer.Enabled) continue;
            int with = Triangles(ride.Rt);
            renderer.Enabled = false;
            int without = Triangles(ride.Rt);
            renderer.Enabled = true;
            Assert.Equal(count * 2, with - without);
            counted++;
        }
        Assert.True(most > 20, $"{most} halos at most");
        Assert.True(counted > 0, "the halos were never drawn");
        // Made with room for a dense ride: no frame of this one made new arrays.
        Assert.Same(positions, mesh.Positions);
        Assert.Same(colors, mesh.Colors);
        Assert.Same(indices, mesh.Indices);
    }
}
