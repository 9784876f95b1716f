/*
 * Tests two kinds of road shadow: GroundShadow objects, which follow the bike and the rider, and
 * the StillShadows batch, which lays the shadows of vehicles in one mesh. The first kind is tested
 * in a full Ride that has passed the start gate. The batch is tested mostly in a bare runtime,
 * where a test must call Refresh before reading Count or Mesh; in a Ride, stepping the host brings
 * it up to date.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Tests.Assets.Models;

/// <summary>Shadows on the road: flat under what casts them, following a thrown rider, finer at High.</summary>
public class GroundShadowTests
{
    static List<GroundShadow> Shadows(Ride ride) => ride.Rt.FindObjectsOfType<GroundShadow>();

    [Theory]
    [InlineData(GraphicsQuality.Low, "shadow_blob")]
    [InlineData(GraphicsQuality.High, "shadow_footprint")]
    public void The_bike_and_rider_lie_flat_on_the_road_under_them_while_the_bike_leans(GraphicsQuality level, string mesh)
    {
        // The quality goes in through the settings callback, which Ride runs before it loads the
        // scene, so the shadows are built at that level.
        using var ride = new Ride(bike: 20, scheme: 5, settings: s => s.SetInt(AppServices.QualityKey, (int)level));
        ride.UntilGate();
        // Steering for 0.6 s has the bike leaning when the shadows are read; an upright bike could
        // not show a shadow tipping with it.
        ride.Script.Hold(Key.D);
        ride.Seconds(0.6f);
        var shadows = Shadows(ride);
        // One for the bike and one for the rider.
        Assert.Equal(2, shadows.Count);
        var bike = ride.Bike.Transform.Position;
        foreach (var s in shadows)
        {
            var t = s.Transform;
            Assert.Equal(GroundShadow.RoadHeight, t.Position.Y, 3);
            // Flat: its up is the world's, however the body leans.
            Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0.9999f, $"a shadow tipped to {t.Up}");
            Assert.InRange(MathF.Abs(t.Position.X - bike.X), 0f, 1.6f);
            Assert.InRange(t.Position.Z - bike.Z, -2f, 2f);
            var r = s.GetComponent<MeshRenderer>();
            Assert.True(r.Present().Enabled && r.Material.Present().IsTransparent);
            Assert.Equal(mesh, r.Mesh.Present().Name);
        }
    }

    [Fact]
    public void The_thrown_riders_shadow_follows_him_and_fades_while_he_flies()
    {
        using var ride = new Ride(bike: 20);
        ride.UntilGate();
        ride.Seconds(2f);
        var shadows = Shadows(ride);
        // The bike's shadow targets the bike's own transform, so the other one is the rider's;
        // Single fails if there is not exactly one.
        var rider = shadows.Single(s => s.target != ride.Bike.Transform);
        float resting = rider.Component<MeshRenderer>().Material.Present().Color.A;
        // The sun overhead, so a fine shadow cast aside by a low sun does not count as lagging behind.
        ride.Rt.Rendering.SunDirection = -Vector3.UnitY;
        ride.Crash.Dead();
        float faintest = resting;
        // At 60 frames a second this covers two seconds. The lowest alpha seen is kept rather than
        // the last, so a shadow that darkens again when he lands still passes.
        for (int i = 0; i < 120; i++)
        {
            ride.Step();
            var at = rider.target.Present().Position;
            // Placed late in the frame, it may see the rider before or after his own move of the frame.
            Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(rider.Transform.Position.X, rider.Transform.Position.Z)), 0f, 0.5f);
            faintest = MathF.Min(faintest, rider.Component<MeshRenderer>().Material.Present().Color.A);
        }
        Assert.True(faintest < resting * 0.8f, $"the shadow stayed at {faintest} of {resting} while the rider flew");
    }

    [Fact]
    public void Every_vehicle_carries_a_shadow_no_longer_or_much_wider_than_itself()
    {
        foreach (var kind in Enum.GetValues<VehicleKind>())
        {
            using var rt = new Runtime();
            var holder = rt.CreateObject(kind.ToString());
            // Away from the origin, so a shadow laid without regard to the vehicle's position
            // fails the check on its centre.
            holder.Transform.Position = new Vector3(3f, 0f, 40f);
            var parts = VehicleModels.Build(rt, kind, 0, holder.Transform);
            var batch = rt.FindObjectOfType<StillShadows>();
            // No frame is run here, so the batch has to be brought up to date by hand.
            batch.Present().Refresh();
            var box = batch.Mesh.Present().Bounds;
            Assert.Equal(GroundShadow.RoadHeight, box.Center.Y, 3);
            Assert.InRange(box.Size.Z, parts.Length * 0.9f, parts.Length + 0.01f);
            Assert.InRange(box.Size.X, parts.Width, parts.Width * 1.15f);
            Assert.Equal(3f, box.Center.X, 2);
            // The shadow's renderer must not be listed among the vehicle's own, or it would be
            // handled as part of the body.
            Assert.DoesNotContain(batch.GetComponent<MeshRenderer>(), parts.Renderers);
        }
    }

    [Fact]
    public void The_still_shadows_are_one_renderer_that_drops_what_leaves_the_scene()
    {
        using var rt = new Runtime();
        var cars = Enumerable.Range(0, 20).Select(i =>
        {
            var holder = rt.CreateObject("car" + i);
            holder.Transform.Position = new Vector3(0f, 0f, i * 10f);
            VehicleModels.Build(rt, VehicleKind.Saloon, i, holder.Transform);
            return holder;
        }).ToList();
        var batch = Assert.Single(rt.FindObjectsOfType<StillShadows>());
        batch.Refresh();
        Assert.Equal(20, batch.Count);
        // Only the shadows laid are drawn: room kept for more costs no triangles.
        int per = GroundShadow.Footprint.TriangleCount;
        Assert.Equal(20 * per, batch.Mesh.Present().TriangleCount);
        // The far edge belongs to the last car, at z = 190.
        float far = batch.Mesh.Bounds.Max.Z;
        // Two ways of leaving the scene: the last car is only hidden, the one before it destroyed.
        cars[^1].SetActive(false);
        rt.Destroy(cars[^2]);
        rt.RunFrame(1f / 60f);
        batch.Refresh();
        // The hidden car keeps its place in the count and only the destroyed one leaves it, but
        // neither is drawn, so triangles for 18 remain.
        Assert.Equal(19, batch.Count);
        Assert.Equal(18 * per, batch.Mesh.TriangleCount);
        // The farthest car left stands at z = 170, so the edge should fall back by about 20.
        Assert.True(batch.Mesh.Bounds.Max.Z < far - 15f, "a shadow out of the scene still covers the road");
        Assert.True(batch.Component<MeshRenderer>().Enabled);
    }

    [Fact]
    public void A_vehicle_made_of_a_destroyed_ones_parts_lays_its_shadow_again()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        // Mode 0 has traffic; with the spawner stopped, new arrivals do not upset the counts
        // compared below.
        ride.Rt.FindObjectOfType<Zoltrane.Game.Traffic.VehicleSpawner>().Present().isActive = false;
        var template = ride.Rt.Templates.Load(Zoltrane.Game.Scenes.TrafficTemplates.PathOf(VehicleKind.Bus));
        var at = new Vector3(Zoltrane.Game.Scenes.RoadTemplates.LaneX(3), 0f, ride.Bike.Transform.Position.Z + 80f);
        var batch = ride.Rt.FindObjectOfType<StillShadows>().Present();
        var first = ride.Rt.Instantiate(template, at, Quaternion.Identity).Present();
        ride.Step();
        int before = batch.Count;
        ride.Rt.Destroy(first);
        ride.Step();
        // Exactly one shadow goes, so the traffic already on the road keeps its own.
        Assert.Equal(before - 1, batch.Count);

        // The kept tree comes back as a new bus further on: its shadow lies under it again.
        var second = ride.Rt.Instantiate(template, at + new Vector3(0f, 0f, 40f), Quaternion.Identity).Present();
        ride.Step();
        Assert.Equal(before, batch.Count);
        var z = second.Transform.Position.Z;
        // Counts shadow vertices in a window 4 either way along the road and 1.5 across it. The
        // first bus was placed 40 further back, so a shadow left in its old place falls outside.
        var laid = batch.Mesh.Present().Positions.Count(p => MathF.Abs(p.Z - z) < 4f && MathF.Abs(p.X - at.X) < 1.5f);
        Assert.True(laid > 10, $"no shadow under the reused bus at z {z}");
    }
}
