/*
 * Checks the meshes that MeshBuilder makes, how it places and combines them, and the rules Mesh
 * keeps for its arrays. The world is left-handed and faces wind clockwise seen from outside, so
 * the cross product of a triangle's first two edges, (b - a) × (c - a), points outwards. The
 * Shapes table feeds two theories, one on size and position and one on winding and normals, so a
 * shape added there gets both checks.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds a function, so a test builds a mesh of its own. The sizes are full extents: a
    /// torus of radii 1 and 0.25 spans 2 * 1.25 = 2.5 across and 0.5 in thickness, and a capsule's
    /// length of 3 includes its round ends.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => MeshBuilder.Box(new Vector3(2, 1, 4)), new Vector3(2, 1, 4) },
        { "plane", () => MeshBuilder.Plane(3, 5), new Vector3(3, 0, 5) },
        { "wedge", () => MeshBuilder.Wedge(new Vector3(2, 1, 3)), new Vector3(2, 1, 3) },
        { "cylinder y", () => MeshBuilder.Cylinder(0.5f, 2f, Axis.Y, 12), new Vector3(1, 2, 1) },
        { "cylinder x", () => MeshBuilder.Cylinder(0.5f, 2f, Axis.X, 12), new Vector3(2, 1, 1) },
        { "cylinder z", () => MeshBuilder.Cylinder(0.5f, 2f, Axis.Z, 12), new Vector3(1, 1, 2) },
        { "sphere", () => MeshBuilder.Sphere(1.5f), new Vector3(3, 3, 3) },
        { "capsule z", () => MeshBuilder.Capsule(0.5f, 3f, Axis.Z), new Vector3(1, 1, 3) },
        { "torus y", () => MeshBuilder.Torus(1f, 0.25f, Axis.Y), new Vector3(2.5f, 0.5f, 2.5f) },
        { "tyre x", () => MeshBuilder.Tyre(0.4f, 0.2f, Axis.X), new Vector3(0.2f, 0.8f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_fill_their_size_centred_on_the_origin(string name, Func<Mesh> make, Vector3 size)
    {
        var m = make();
        Near(size, m.Bounds.Size, 0.02f);
        Near(Vector3.Zero, m.Bounds.Center, 0.02f);
        Assert.True(m.TriangleCount > 0, name);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_winds_clockwise_from_outside_and_agrees_with_its_normals(string name, Func<Mesh> make, Vector3 size)
    {
        // The shared table hands over a size that this test has no use for.
        _ = size;
        var m = make();
        // Inside every convex shape here (the wedge's bounds centre lies on its slope).
        var centre = Vector3.Zero;
        // The mean of the vertices serves as the inner point from which outward is judged.
        foreach (var p in m.Positions) centre += p;
        centre /= m.VertexCount;
        int faced = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle with two corners in one place has no area, so its cross product gives no
            // direction to test.
            if (face.LengthSquared() < 1e-10f) continue; // the poles of round shapes
            faced++;
            // Only the sign of the dot product matters, so the three normals are summed without
            // being averaged.
            var normals = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{name}: triangle {t / 3} faces against its normals");
            // The torus and the tyre have faces that look towards their own middle. For the flat
            // plane the centre lies in the face itself, so the dot product would be zero.
            if (name is not ("torus y" or "tyre x" or "plane"))
            {
                // Convex shapes: the face looks away from the middle.
                var mid = (m.Positions[a] + m.Positions[b] + m.Positions[c]) / 3f;
                Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{name}: triangle {t / 3} faces inwards");
            }
        }
        // Without this, a mesh made only of collapsed triangles would pass with nothing checked.
        Assert.True(faced > 0);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Box_has_hard_edges_and_plane_faces_up()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Each of the 6 faces has 4 vertices of its own, because a corner shared between faces
        // could hold only one normal.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        var plane = MeshBuilder.Plane(1, 1);
        Assert.Equal(4, plane.VertexCount);
        Assert.All(plane.Normals, n => Near(Vector3.UnitY, n));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    public void Cylinder_vertex_and_triangle_counts_follow_its_segments(int segments)
    {
        // The seam repeats a ring's first vertex. With 3 segments that makes 2 * 4 + 2 * 5 = 18
        // vertices and 6 + 6 = 12 triangles.
        var m = MeshBuilder.Cylinder(1f, 1f, Axis.Y, segments);
        // Side: two rings with a seam vertex; each cap: a middle and a ring with a seam vertex.
        Assert.Equal(2 * (segments + 1) + 2 * (segments + 2), m.VertexCount);
        Assert.Equal(2 * segments + 2 * segments, m.TriangleCount);
    }

    [Fact]
    public void Builder_transform_places_and_turns_shapes_with_their_normals()
    {
        // In a System.Numerics product the left matrix applies first, so the plane turns about its
        // own centre and then moves. Transform acts on shapes as they are added, so changing it
        // below leaves the first plane alone.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0) };
        b.AddPlane(Vector3.Zero, 2, 4, Color.White);
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 5, 0);
        b.AddPlane(Vector3.Zero, 1, 1, Color.White);
        var m = b.ToMesh("two planes");
        // Positions 0 and 2 are opposite corners, so their midpoint is the plane's centre, and
        // their difference shows the 2 by 4 plane turned to 4 by 2.
        Near(new Vector3(10, 0, 0), (m.Positions[0] + m.Positions[2]) / 2f);
        Near(new Vector3(4, 0, 2), Vector3.Abs(m.Positions[0] - m.Positions[2]));
        Near(-Vector3.UnitY, m.Normals[4]); // the upside-down plane faces down
    }

    [Fact]
    public void Combine_places_tints_and_keeps_faces_outward_under_a_mirroring_part()
    {
        var cube = MeshBuilder.Box(Vector3.One, new Color(0.5f, 1f, 1f));
        var red = new Color(1f, 0.2f, 0.2f);
        // A scale of -1 on one axis reverses the winding of every triangle, so Combine has to swap
        // the index order back for this part.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-3, 0, 0);
        var m = MeshBuilder.Combine("pair",
            MeshPart.At(cube, new Vector3(3, 0, 0), red),
            new MeshPart(cube, mirror, Color.White));

        Assert.Equal(2 * cube.VertexCount, m.VertexCount);
        Assert.Equal(2 * cube.TriangleCount, m.TriangleCount);
        Near(new Vector3(7, 1, 1), m.Bounds.Size);
        // The tint multiplies the vertex colour channel by channel: (0.5 * 1, 1 * 0.2, 1 * 0.2).
        Assert.Equal(new Color(0.5f, 0.2f, 0.2f), m.Colors[0]);
        Assert.Equal(new Color(0.5f, 1f, 1f), m.Colors[cube.VertexCount]);

        // The mirrored copy still winds clockwise from outside around its own centre.
        var centre = new Vector3(-3, 0, 0);
        // Parts are appended in the order given, so the mirrored copy's indices begin where the
        // first cube's end.
        for (int t = cube.Indices.Length; t < m.Indices.Length; t += 3)
        {
            var p = m.Positions;
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(Vector3.Dot(face, (p[a] + p[b] + p[c]) / 3f - centre) > 0f);
            Assert.True(Vector3.Dot(face, m.Normals[a]) > 0f);
        }
    }

    [Fact]
    public void Mesh_refuses_inconsistent_arrays_and_bumps_its_version_on_change()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX };
        // Three ways to be inconsistent: index 3 with only three vertices, two indices that make
        // no whole triangle, and two normals for three positions.
        Assert.Throws<ArgumentException>(() => new Mesh("bad index", p, null, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("partial", p, null, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("normals", p, new Vector3[2], new[] { 0, 1, 2 }));

        // With null normals the mesh works them out from its faces, and with no colours given
        // every vertex is white.
        var m = new Mesh("tri", p, null, new[] { 0, 1, 2 });
        Near(Vector3.UnitY, m.Normals[0]); // clockwise from above in a left-handed world faces up
        Assert.All(m.Colors, c => Assert.Equal(Color.White, c));
        int v = m.Version;
        m.Positions[2] = new Vector3(4, 0, 0);
        // Writing into Positions goes unnoticed by the mesh. MarkChanged raises Version, so that
        // holders of older data can tell, and brings Bounds up to date.
        m.MarkChanged();
        Assert.True(m.Version > v);
        Near(new Vector3(4, 0, 1), m.Bounds.Size);
    }
}
