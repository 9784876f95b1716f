using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Scenes;

public class DrawCallTests
{
    /// <summary>Calls a frame makes: every renderer drawn on its own, and one a batch.</summary>
    static int Calls(RenderList list) => list.Opaque.Count + list.Transparent.Count + list.SeeThrough.Count + list.Batches.Draws.Count;

    /// <summary>
    /// Makes now the simpler meshes a frame would otherwise leave to a worker. Until a worker has made
    /// them the finer mesh is drawn, and one too big to batch costs a call of its own; on a busy machine
    /// that stretch can cover the frames counted here, which then measure the worker, not the frame.
    /// </summary>
    static void SettleSimplerMeshes(Runtime rt)
    {
        foreach (var r in rt.FindObjectsOfType<MeshRenderer>())
            if (r.Mesh != null && r.Lod != LodGroup.None) MeshLod.For(r.Mesh, r.Lod, 1);
    }

    [Fact]
    public void A_ride_with_traffic_at_low_stays_within_thirty_calls_with_every_vehicle_and_the_bike_batched()
    {
        using var ride = new Ride(bike: 31, mode: 0, scheme: 5, settings: s => s.SetInt(AppServices.QualityKey, (int)GraphicsQuality.Low));
        Assert.Equal(GraphicsQuality.Low, ride.Rt.App.Quality.Level);
        ride.UntilGate();
        var list = new RenderList();
        int most = 0, busiest = 0;
        for (int i = 0; i < 80; i++)
        {
            ride.WeaveAmongTraffic(i);
            SettleSimplerMeshes(ride.Rt);
            list.Collect(ride.Rt, new Vector2(1280, 720));
            most = Math.Max(most, Calls(list));
            busiest = Math.Max(busiest, list.Batches.Draws.Sum(d => d.Mesh.VertexCount));
        }
        Assert.InRange(most, 1, 30);
        // The batches held the bike and a good few vehicles at their busiest.
        Assert.True(busiest > 5_000, $"{busiest} corners batched at most");
        Assert.All(ride.Rt.FindObjectsOfType<TrafficCar>(), car =>
            Assert.All(car.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Batched, r.GameObject.Name)));
        // The bike, its rider and their shadows (the camera's streaks and skyline ride along in a mesh of their own).
        var bike = ride.Bike.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh.Present().Name.StartsWith("bike") || r.Mesh.Name.StartsWith("shadow")).ToList();
        Assert.True(bike.Count >= 9, $"{bike.Count} renderers of the bike");
        Assert.All(bike, r => Assert.True(r.Batched, r.GameObject.Name));
    }
}
