/*
 * Checks the Bounds box on its own, then the world box that a MeshRenderer derives from its mesh
 * and its transform. The world box stays aligned to the axes, so a turned mesh gets the box that
 * encloses its turned corners. The later tests read WorldBounds, change a parent, the mesh or its
 * vertices, and read it again, so a value kept from an earlier read would fail them.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Rendering;

public class BoundsTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Min_max_size_encapsulate()
    {
        // The larger corner is passed first on purpose: FromMinMax has to sort each axis itself.
        var b = Bounds.FromMinMax(new Vector3(1, 2, 3), new Vector3(-1, 0, 1));
        Near(new Vector3(-1, 0, 1), b.Min);
        Near(new Vector3(1, 2, 3), b.Max);
        Near(new Vector3(2, 2, 2), b.Size);
        b.Encapsulate(new Vector3(0, 5, 0));
        Near(new Vector3(1, 5, 3), b.Max);
        // The constructor takes a centre and a full size, so this box spans 9.5 to 10.5 in x and
        // -0.5 to 0.5 in y and z. It pushes out the maximum in x and the minimum in y and z.
        b.Encapsulate(new Bounds(new Vector3(10, 0, 0), Vector3.One));
        Near(new Vector3(10.5f, 5, 3), b.Max);
        Near(new Vector3(-1, -0.5f, -0.5f), b.Min);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true, true)]
    [InlineData(1.9f, 0f, 0f, true, false)]   // boxes overlap, centre outside
    [InlineData(2f, 0f, 0f, true, false)]     // faces touch
    [InlineData(2.1f, 0f, 0f, false, false)]
    [InlineData(1.5f, 1.5f, 1.9f, true, false)]
    [InlineData(0f, 0f, -2.5f, false, false)]
    public void Intersects_and_contains(float x, float y, float z, bool intersects, bool containsCentre)
    {
        // Both boxes reach 1 from their centres, so they meet while the centres are at most 2
        // apart on each axis. Being further apart on a single axis, as with z = -2.5, is enough to
        // separate them.
        var a = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2, 2, 2));
        Assert.Equal(intersects, a.Intersects(b));
        Assert.Equal(intersects, b.Intersects(a));
        Assert.Equal(containsCentre, a.Contains(b.Center) && b.Center.Length() <= 1f);
    }

    /// <summary>
    /// The sizes follow from a 10 by 1 by 40 box. An eighth turn gives (10 + 40) * cos 45° = 35.355
    /// in both x and z. Scale applies before rotation, so in the last row z grows to 80 and is then
    /// turned onto x.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // name, position, euler degrees, scale, expected world centre, expected world size
        { "moved", new Vector3(5, 0, 100), Vector3.Zero, Vector3.One, new Vector3(5, 0.5f, 100), new Vector3(10, 1, 40) },
        { "quarter turn", Vector3.Zero, new Vector3(0, 90, 0), Vector3.One, new Vector3(0, 0.5f, 0), new Vector3(40, 1, 10) },
        { "scaled", Vector3.Zero, Vector3.Zero, new Vector3(2, 3, 0.5f), new Vector3(0, 1.5f, 0), new Vector3(20, 3, 20) },
        { "eighth turn", Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, new Vector3(0, 0.5f, 0), new Vector3(35.355f, 1, 35.355f) },
        { "turned and scaled", new Vector3(0, 0, 40), new Vector3(0, 90, 0), new Vector3(1, 1, 2), new Vector3(0, 0.5f, 40), new Vector3(80, 1, 10) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_bounds_follow_position_rotation_and_scale(string name, Vector3 position, Vector3 euler, Vector3 scale, Vector3 centre, Vector3 size)
    {
        using var host = new HeadlessHost();
        var road = host.Runtime.CreateObject(name);
        road.Transform.Position = position;
        road.Transform.Rotation = Rotations.Euler(euler);
        road.Transform.LocalScale = scale;
        // A road segment: 10 wide, 40 long, its surface 1 thick resting on y = 0.
        var b = new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), new Vector3(10, 1, 40), Color.Grey).ToMesh("segment");
        var r = road.AddComponent<MeshRenderer>(x => x.Mesh = b);
        Near(centre, r.WorldBounds.Center);
        Near(size, r.WorldBounds.Size);
    }

    [Fact]
    public void World_bounds_follow_parents_and_changes_after_first_read()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("segment root");
        var child = rt.CreateObject("surface", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 20);
        var r = child.AddComponent<MeshRenderer>(x => x.Mesh = MeshBuilder.Box(new Vector3(10, 1, 40)));
        Near(new Vector3(0, 0, 20), r.WorldBounds.Center);

        // Segments placed end to end: the next one starts where this one's bounds end.
        parent.Transform.Position = new Vector3(0, 0, r.WorldBounds.Max.Z);
        // The child's box runs from z = 0 to 40, so the parent moves to 40 and the child's centre
        // to 40 + 20 = 60.
        Near(new Vector3(0, 0, 60), r.WorldBounds.Center);

        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Local z = 20 scaled to 40 and turned onto +x.
        Near(new Vector3(40, 0, 40), r.WorldBounds.Center);
        // The 10 by 1 by 40 box doubles to 20 by 2 by 80, and the quarter turn then swaps x and z.
        Near(new Vector3(80, 2, 20), r.WorldBounds.Size);

        // A new mesh must replace the old box at once; the unit cube reads as 2 because the
        // parent's scale still applies.
        r.Mesh = MeshBuilder.Box(Vector3.One);
        Near(new Vector3(2, 2, 2), r.WorldBounds.Size);
        r.Mesh.Positions[0] += new Vector3(0, 10, 0);
        // The vertex is edited in place in the array, so MarkChanged is what tells the mesh that
        // its bounds are out of date. The lifted corner adds far more than the 0.5 that the check
        // asks for.
        r.Mesh.MarkChanged();
        Assert.True(r.WorldBounds.Size.Y > 2.5f);
    }
}
