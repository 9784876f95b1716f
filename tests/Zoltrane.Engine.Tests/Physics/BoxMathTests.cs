using System.Numerics;

namespace Zoltrane.Engine.Tests.Physics;

public class BoxMathTests
{
    static BoxPose Box(float x, float z, float sizeX = 1f, float sizeZ = 1f, float turnDegrees = 0f) =>
        new(new Vector3(x, 0, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f),
            new Vector3(sizeX, 1f, sizeZ) * 0.5f);

    public static TheoryData<string, float, float, float, bool, bool> Sweeps => new()
    {
        // A unit box moving along z from z0 to z1 at x past a zone 10 wide and 1 deep at z = 0.
        { "straight through", -5f, 5f, 0f, false, true },
        { "stops inside", -5f, 0.2f, 0f, true, true },
        { "starts inside, leaves", 0f, 5f, 0f, false, true },
        { "stops short", -5f, -1.1f, 0f, false, false },
        { "just touches the face", -5f, -1f, 0f, true, true },
        { "passes beside", -5f, 5f, 5.6f, false, false },
        { "clips the edge", -5f, 5f, 5.4f, false, true },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_box_followed_over_a_step_is_seen_in_the_zone_whenever_it_passed_through(
        string what, float z0, float z1, float x, bool overlapsNow, bool touched)
    {
        var zone = Box(0, 0, sizeX: 10f);
        BoxMath.Sweep(zone, zone, Box(x, z0), Box(x, z1), out bool nowInside, out bool wasTouched);
        Assert.True(overlapsNow == nowInside && touched == wasTouched, $"{what}: overlaps {nowInside}, touched {wasTouched}");
    }

    [Fact]
    public void The_motion_counts_relative_to_a_moving_zone()
    {
        // Both move +10 along z: no relative motion, the box never reaches the zone 3 ahead.
        BoxMath.Sweep(Box(0, 3, sizeX: 10f), Box(0, 13, sizeX: 10f), Box(0, 0), Box(0, 10), out bool inside, out bool touched);
        Assert.False(inside || touched);
        // The zone comes at a parked box: a head-on pass.
        BoxMath.Sweep(Box(0, 3, sizeX: 10f), Box(0, -3, sizeX: 10f), Box(0, 0), Box(0, 0), out inside, out touched);
        Assert.True(touched && !inside);
    }

    [Fact]
    public void A_turned_zone_is_tested_in_its_own_frame()
    {
        // A zone 10 by 1 turned a quarter turn lies along z: a box moving along z at x = 0 stays in it.
        var zone = Box(0, 0, sizeX: 10f, turnDegrees: 90f);
        BoxMath.Sweep(zone, zone, Box(0, -20), Box(0, 4), out bool inside, out _);
        Assert.True(inside);
        BoxMath.Sweep(zone, zone, Box(1.1f, -20), Box(1.1f, 20), out inside, out bool touched);
        Assert.False(inside || touched);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true, 4.5f)]    // straight at the face
    [InlineData(0f, 0f, -1f, false, 0f)]    // away from it
    [InlineData(0f, 5f, 1f, true, 0f)]      // starts inside
    [InlineData(0.6f, 0f, 1f, false, 0f)]   // beside it
    public void A_ray_meets_a_box_at_its_first_face(float originX, float originZ, float directionZ, bool hits, float distance)
    {
        var box = Box(0, 5);
        Assert.Equal(hits, BoxMath.RayBox(new Vector3(originX, 0, originZ), new Vector3(0, 0, directionZ), 100f, box,
            out float d, out var normal));
        if (!hits) return;
        Assert.Equal(distance, d, 4);
        Assert.Equal(d == 0f ? Vector3.Zero : new Vector3(0, 0, -1f), normal);
    }
}
