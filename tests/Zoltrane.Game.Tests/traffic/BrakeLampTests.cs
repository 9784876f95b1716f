/*
 * Checks that a traffic vehicle's brake flag, the glow of its tail lamp mesh and its lamp halos
 * agree. One ride holds a saloon behind a standing truck and a second saloon in another lane with
 * nothing placed ahead of it. After a second of simulation the test compares all three signs on
 * both saloons.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Traffic;

public class BrakeLampTests
{
    /// <summary>
    /// Looks the mesh up on each call, so an assertion reads what the renderer holds after the ride
    /// has run.
    /// </summary>
    static Mesh Lamps(GameObject car) =>
        ModelKit.Child(ModelKit.Child(car.Transform, "Model").Present(), "Lamps").Present().Component<MeshRenderer>().Mesh.Present();

    /// <summary>Whether some corner of the lamps glows as the tail lamps do with <paramref name="glow"/>.</summary>
    static bool Glows(Mesh lamps, Color glow) => lamps.UVs.Contains(Material.GlowUv(glow));

    [Fact]
    public void A_vehicle_held_back_by_one_ahead_lights_its_brake_lamps_and_one_on_a_clear_road_does_not()
    {
        // A ride with traffic: the spawner is what starts a vehicle's driving.
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        var bike = ride.Bike.Transform.Position;
        var lane = new Vector3(RoadTemplates.LaneX(3), 0f, 0f);
        // The truck at 140 and the saloon at 120 past the bike leave 20 units between their
        // positions.
        var ahead = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Truck)), lane + new Vector3(0, 0, bike.Z + 140f), Quaternion.Identity);
        ahead.Present().Component<TrafficCar>().isActive = false;
        var behind = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon)), lane + new Vector3(0, 0, bike.Z + 120f), Quaternion.Identity);
        // As far ahead of the bike as the held-up saloon, so the two differ only in their lane.
        var free = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon)), new Vector3(RoadTemplates.LaneX(0), 0f, bike.Z + 120f), Quaternion.Identity);
        foreach (var c in new[] { behind, free }) c.Present().Component<TrafficCar>().isActive = true;
        ride.Seconds(1f);

        Assert.True(behind.Present().Component<TrafficCar>().Braking);
        // One matching corner satisfies the first half; the second proves that no corner kept the
        // running glow.
        Assert.True(Glows(Lamps(behind), TrafficCar.TailBrakingGlow) && !Glows(Lamps(behind), TrafficCar.TailRunningGlow));
        Assert.False(free.Present().Component<TrafficCar>().Braking);
        Assert.True(Glows(Lamps(free), TrafficCar.TailRunningGlow) && !Glows(Lamps(free), TrafficCar.TailBrakingGlow));
        // Turning the brakes off on a mesh already showing them must bring the running glow back.
        Assert.True(Glows(VehicleModels.WithBrakes(Lamps(behind), false), TrafficCar.TailRunningGlow));
        // The tail lamps' halos follow the lamps.
        Assert.True(behind.Component<TrafficCar>().Halos.Present().Braking);
        Assert.False(free.Component<TrafficCar>().Halos.Present().Braking);
    }
}
