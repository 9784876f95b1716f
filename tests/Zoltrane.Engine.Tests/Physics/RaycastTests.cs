/*
 * Checks what a ray cast reports and when scene changes become visible to it. Each test places
 * boxes through a PhysicsRig, steps once so the colliders enter the physics world, and casts
 * through the shared Cast helper. Expected distances are measured to the near face of a box, so
 * they are its centre minus half its depth. Some changes must show without another step, such as
 * disabling a collider, while the tests for moving, resizing and destroying step first.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Hands the cast on with the tests' usual defaults: triggers are skipped and no collider is
    /// ignored.
    /// </summary>
    static bool Cast(PhysicsRig rig, Vector3 origin, Vector3 direction, float length, out RaycastHit hit,
        bool hitTriggers = false, Collider? ignore = null) =>
        rig.Physics.Raycast(origin, direction, length, out hit, hitTriggers, ignore);

    /// <summary>
    /// A car is 6 long, so with its centre at 12 its near face is at 9. Lengths 9.1 and 8.9 lie on
    /// either side of that, and an infinite length is a valid ray.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 9f)]
    [InlineData(9.1f, true, 9f)]
    [InlineData(8.9f, false, 0f)]
    [InlineData(float.PositiveInfinity, true, 9f)]
    public void A_ray_reports_the_object_and_distance_it_meets_within_its_length(float length, bool hits, float distance)
    {
        using var rig = new PhysicsRig();
        var car = rig.Car(new Vector3(0, 0, 12), 0f);
        rig.Step();
        // The direction is 5 long on purpose: the distance must come out in world units, 9 and not
        // 9 / 5, so the ray's length may not depend on it.
        Assert.Equal(hits, Cast(rig, Vector3.Zero, new Vector3(0, 0, 5f), length, out var hit));
        if (!hits) return;
        Assert.Same(car, hit.GameObject);
        Assert.Same(car.GetComponent<Collider>(), hit.Collider);
        Assert.Same(car.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        // The normal points out of the face that was hit, back towards the ray's origin.
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(false, "car", 9f)]
    [InlineData(true, "zone", 4.5f)]
    public void Zones_are_skipped_unless_asked_for(bool hitTriggers, string expected, float distance)
    {
        using var rig = new PhysicsRig();
        rig.Car(new Vector3(0, 0, 12), 0f);
        // The zone stands in front of the car with its near face at 5 - 0.5 = 4.5, so it is the
        // first hit as soon as triggers count.
        rig.Box("zone", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        rig.Step();
        Assert.True(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out var hit, hitTriggers));
        Assert.Equal(expected, Expect.Present(hit.GameObject).Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_from_inside_its_caster_hits_it_at_zero_unless_the_caster_is_ignored()
    {
        using var rig = new PhysicsRig();
        var car = rig.Car(Vector3.Zero, 0f);
        var ahead = rig.Car(new Vector3(0, 0, 20), 0f);
        // A second box on the caster's body, in front of its origin: ignoring the caster skips it too.
        rig.Box("bumper", new Vector3(0, 0, 3.5f), new Vector3(2, 1, 1), parent: car.Transform);
        rig.Step();
        var own = car.GetComponent<Collider>();

        Assert.True(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out var hit));
        Assert.Same(car, hit.GameObject);
        Assert.Equal(0f, hit.Distance);
        // A ray that starts inside a box crosses no face, so there is no normal to report and it
        // stays zero.
        Assert.Equal(Vector3.Zero, hit.Normal);

        Assert.True(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out hit, ignore: own));
        Assert.Same(ahead, hit.GameObject);
        // The bumper covers z 3 to 4 and would give a hit at 3. Getting 17, the far car's 20 - 3,
        // shows that ignoring one collider leaves out the whole body it belongs to.
        Assert.Equal(17f, hit.Distance, 3);
    }

    [Fact]
    public void A_turned_child_box_of_a_body_is_hit_where_it_is()
    {
        using var rig = new PhysicsRig();
        var body = rig.Runtime.CreateObject("body");
        body.Transform.Position = new Vector3(0, 0, 10);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        body.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // 4 long along the child's own z, 5 ahead along the body's z: after the body's quarter turn
        // it lies across the world x axis, centred at x = 5.
        rig.Box("arm", new Vector3(0, 0, 5), new Vector3(1, 1, 4), parent: body.Transform);
        rig.Step();
        Assert.True(Cast(rig, new Vector3(-10, 0, 10), Vector3.UnitX, 30f, out var hit));
        Assert.Equal("arm", Expect.Present(hit.GameObject).Name);
        // The arm reaches from x = 3 to 7, so from -10 the ray meets it after 13.
        Assert.Equal(13f, hit.Distance, 2);
        // Across its width the arm covers z 9.5 to 10.5, so a ray of 9.4 stops short and one of
        // 9.6 reaches it. An unturned arm would be elsewhere.
        Assert.False(Cast(rig, new Vector3(5, 0, 0), Vector3.UnitZ, 9.4f, out _));
        Assert.True(Cast(rig, new Vector3(5, 0, 0), Vector3.UnitZ, 9.6f, out _));
    }

    /// <summary>
    /// Each action receives the wall; the last one climbs to its parent, so the wall vanishes
    /// through the hierarchy and not by its own flag.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> WaysToVanish => new()
    {
        { "disabled", go => go.Component<Collider>().Enabled = false },
        { "deactivated", go => go.SetActive(false) },
        { "parent deactivated", go => go.Parent().SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(WaysToVanish))]
    public void A_collider_that_vanishes_is_missed_at_once(string how, Action<GameObject> vanish)
    {
        using var rig = new PhysicsRig();
        var holder = rig.Runtime.CreateObject("holder");
        var wall = rig.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), parent: holder.Transform);
        rig.Step();
        Assert.True(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out _));
        // No step runs between this and the next cast, so the cast must heed the change itself and
        // not wait for the physics world to be updated.
        vanish(wall);
        Assert.False(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out _), how);
    }

    [Fact]
    public void A_destroyed_collider_is_gone_from_ray_casts()
    {
        using var rig = new PhysicsRig();
        var wall = rig.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        rig.Step();
        rig.Runtime.Destroy(wall);
        // Unlike disabling, destruction is given a frame to take effect before the cast.
        rig.Step();
        Assert.False(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out _));
    }

    [Fact]
    public void Moving_or_resizing_a_static_box_shows_after_the_next_step()
    {
        using var rig = new PhysicsRig();
        var wall = rig.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        rig.Step();
        wall.Transform.Position = new Vector3(0, 0, 20);
        rig.Step();
        Assert.True(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out var hit));
        // The centre moved to 20 and half the depth is 0.5.
        Assert.Equal(19.5f, hit.Distance, 3);
        wall.Component<BoxCollider>().Size = new Vector3(4, 4, 5);
        rig.Step();
        Assert.True(Cast(rig, Vector3.Zero, Vector3.UnitZ, 30f, out hit));
        // The box grows about its centre, so a depth of 5 brings the near face to 20 - 2.5 = 17.5.
        Assert.Equal(17.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The rows are a direction of zero length, a direction holding NaN and a length of NaN; none
    /// of them describes a ray.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void A_bad_ray_misses_with_one_log_line(float dx, float dy, float dz, float length)
    {
        using var rig = new PhysicsRig();
        rig.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        rig.Step();
        Assert.False(Cast(rig, Vector3.Zero, new Vector3(dx, dy, dz), length, out _));
        Assert.False(Cast(rig, Vector3.Zero, new Vector3(dx, dy, dz), length, out _));
        // The same bad cast was made twice, yet one line is expected, so a caller that casts each
        // frame does not flood the log.
        Assert.Equal(1, rig.Runtime.Log.Recent().Count(e => e.Message.Contains("ray cast")));
    }
}
