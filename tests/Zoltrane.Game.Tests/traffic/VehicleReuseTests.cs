/*
 * Checks that building a vehicle after another of the same template was destroyed carries over no
 * state from the first. The test drives one hatchback, leaves a lamp lit, destroys it, then builds
 * a second and compares the two. Paint, lamps and velocity are read before the next step, while
 * the driver's start speed and links are read after it.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Traffic;

/// <summary>A vehicle made of a destroyed one's parts starts as a newly built one would.</summary>
public class VehicleReuseTests
{
    /// <summary>
    /// Looks below the vehicle's Model child, where the body and lamps sit; the triggers and ray
    /// spot hang directly from the vehicle instead.
    /// </summary>
    static MeshRenderer Part(GameObject vehicle, string name) =>
        ModelKit.Child(ModelKit.Child(vehicle.Transform, "Model").Present(), name).Present().Component<MeshRenderer>();

    [Fact]
    public void A_reused_vehicle_has_the_next_paint_its_lamps_off_and_a_body_at_rest()
    {
        using var ride = new Ride(mode: 0);
        ride.UntilGate();
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        // Keeps the spawner from building vehicles of its own, which could take the freed parts or
        // move the paint turn on.
        spawner.Present().isActive = false;
        var template = ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Hatchback));
        var lane = spawner.Lines[1].Position;

        var first = ride.Rt.Instantiate(template, lane, Quaternion.Identity);
        ride.Seconds(1f);
        Assert.True(first.Present().Component<Rigidbody>().Velocity.Z > 1f, "the first vehicle never drove off");
        var firstBodyMesh = Part(first, "Body").Mesh;
        // Finds the paint by looking for a listed colour among the mesh's colours; -1 means none
        // matched.
        int variant = Array.FindIndex(VehicleModels.CarPaints, c => firstBodyMesh.Present().Colors.Contains(c));
        Assert.True(variant >= 0, $"body {firstBodyMesh.Present().Name} wears no car paint");
        Part(first, "IndicatorLeft").Enabled = true;   // destroyed mid-blink
        var firstBody = first.GetComponent<Rigidbody>();
        var firstCar = first.GetComponent<TrafficCar>();
        ride.Rt.Destroy(first);
        // The step lets the destruction finish before the second vehicle is built.
        ride.Step();
        Assert.True(first.IsDestroyed);
        Assert.True(firstBody.Present().IsDestroyed && firstCar.Present().IsDestroyed);

        var second = ride.Rt.Instantiate(template, lane + new Vector3(0f, 0f, 50f), Quaternion.Identity);
        // Paints go in turn and wrap, so after the last index the next is 0.
        Assert.Contains(VehicleModels.CarPaints[(variant + 1) % VehicleModels.CarPaints.Length], Part(second.Present(), "Body").Mesh.Present().Colors);
        Assert.False(Part(second, "IndicatorLeft").Enabled);
        Assert.False(Part(second, "IndicatorRight").Enabled);
        var body = second.GetComponent<Rigidbody>();
        // The components must be new objects even where parts are reused, since the old references
        // now count as destroyed.
        Assert.NotSame(firstBody, body);
        Assert.Equal(Vector3.Zero, body.Present().Velocity);
        Assert.Equal(lane.Z + 50f, second.Transform.Position.Z, 3);
        Assert.Equal("Traffic Car", second.Tag);

        ride.Step();
        var car = second.GetComponent<TrafficCar>();
        Assert.NotSame(firstCar, car);
        Assert.InRange(car.Present().startSpeed, TrafficTemplates.MinForce, TrafficTemplates.MaxForce);
        // The spot must be the second vehicle's own child, not one left from the first.
        Assert.Same(ModelKit.Child(second.Transform, "raycastSpot"), car.raycastSpot);
        Assert.NotNull(ModelKit.Child(second.Transform, "ScoreTrigger").Present().GetComponent<ScoreTrigger>());
        Assert.NotNull(ModelKit.Child(second.Transform, "AIMoveTrigger").Present().GetComponent<AIMoveTrigger>());
    }
}
