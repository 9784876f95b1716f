/*
 * Checks how a render list merges mesh renderers into shared batches. A test builds a small scene
 * in a headless host with Scene and Put, runs RenderList.Collect, then reads the merged meshes
 * from Batches.Draws and the renderers drawn one by one from Opaque and SeeThrough. Batches hold
 * corners already turned into world space, so a change to a transform, material or Enabled shows
 * only after the next Collect. Renderers are merged in the order they were put, and the tests that
 * index into a batch rely on that.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Rendering;

public class MeshBatchTests
{
    static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// The caller keeps ownership of the host and must dispose it. The camera stays at its default
    /// place, from which things at positive Z are in view and things at negative Z are not.
    /// </summary>
    static Runtime Scene(HeadlessHost host)
    {
        var rt = host.Runtime;
        rt.CreateObject("camera").AddComponent<Camera>().Far = 5000f;
        return rt;
    }

    /// <summary>
    /// The default box is tinted (0.5, 1, 1) so that a test can tell a product of mesh and material
    /// colour from either one alone. Each call without a mesh builds a new box, so renderers batch
    /// together without sharing a Mesh object.
    /// </summary>
    static MeshRenderer Put(Runtime rt, Vector3 at, Material material, Mesh? mesh = null, bool batched = true)
    {
        var go = rt.CreateObject("thing");
        go.Transform.Position = at;
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh ?? MeshBuilder.Box(Vector3.One, new Color(0.5f, 1f, 1f)); r.Material = material; r.Batched = batched; });
    }

    /// <summary>
    /// Fails on two opaque draws as well as on none, so each use also checks that everything opaque
    /// landed in one batch.
    /// </summary>
    static MeshBatches.Draw Solid(RenderList list) => Assert.Single(list.Batches.Draws, d => !d.Transparent);

    [Fact]
    public void Batched_renderers_of_any_colour_are_one_call_of_world_corners_and_the_culled_are_left_out()
    {
        using var host = new HeadlessHost();
        var rt = Scene(host);
        var red = Put(rt, new Vector3(-2f, 0f, 20f), new Material(new Color(1f, 0f, 0f)));
        var lamp = Put(rt, new Vector3(2f, 0f, 20f), new Material(new Color(1f, 1f, 1f)) { Unlit = true });
        // Behind the camera, so it must reach neither the batch nor the Opaque list.
        var behind = Put(rt, new Vector3(0f, 0f, -50f), new Material(Color.White));
        var alone = Put(rt, new Vector3(0f, 2f, 20f), new Material(Color.White), batched: false);

        var list = new RenderList();
        list.Collect(rt, Screen);

        var draw = Solid(list);
        // Opaque holds just what is drawn by its own call, so the two batched boxes must be
        // missing from it.
        Assert.Equal(new[] { alone }, list.Opaque);
        Assert.DoesNotContain(behind, list.Opaque);
        var box = red.Mesh!;
        // The boxes have equal corner counts, so twice one box means red and lamp are in and
        // nothing else is.
        Assert.Equal(2 * box.VertexCount, draw.Mesh.VertexCount);
        Assert.Equal(2 * box.TriangleCount, draw.Mesh.TriangleCount);
        Assert.True(draw.Mesh.Dynamic);
        Assert.True(draw.Material.VertexGlow);
        // In world space, in the order gathered: the red box's corners first.
        Assert.Equal(Vector3.Transform(box.Positions[0], red.WorldMatrix), draw.Mesh.Positions[0]);
        // Mesh colour times material colour: (0.5, 1, 1) by (1, 0, 0) gives (0.5, 0, 0). With the
        // tint baked into the corners, differently coloured materials can share one call.
        Assert.Equal(new Color(0.5f, 0f, 0f), draw.Mesh.Colors[0]);
        Assert.Equal(Color.Black, Material.GlowOf(draw.Mesh.UVs![0]));
        // The unlit one is black and glows in its colour.
        int first = box.VertexCount;
        Assert.Equal(new Color(0f, 0f, 0f), draw.Mesh.Colors[first]);
        // The glow is read back from the UVs, so it is compared within 0.01. White material times
        // the box's tint should give red 0.5 and green 1.
        var glow = Material.GlowOf(draw.Mesh.UVs[first]);
        Assert.Equal(0.5f, glow.R, 0.01f);
        Assert.Equal(1f, glow.G, 0.01f);
        // The second box's indices begin after the first box's triangles, three to each, and are
        // raised by the first box's corner count. Without that shift its triangles would point at
        // the red box's corners.
        Assert.Equal(lamp.Mesh!.Indices[0] + first, draw.Mesh.Indices[box.TriangleCount * 3]);
        // The total counts batched and lone renderers alike, and leaves out the culled one.
        Assert.Equal(2 * box.TriangleCount + alone.Mesh!.TriangleCount, list.Triangles);
    }

    [Fact]
    public void Kinds_of_surface_get_a_batch_each_and_textured_or_ghostly_ones_are_drawn_alone()
    {
        using var host = new HeadlessHost();
        var rt = Scene(host);
        Put(rt, new Vector3(0f, 0f, 20f), new Material(Color.White));
        Put(rt, new Vector3(1f, 0f, 20f), new Material(Color.White) { Emission = new Color(0.2f, 0f, 0f) });
        // Alpha 0.5 in the material's colour makes a transparent batch, while Opacity on a
        // renderer, as with the ghost below, takes it out of batching.
        Put(rt, new Vector3(2f, 0f, 20f), new Material(new Color(0f, 0f, 0f, 0.5f)) { Unlit = true });
        Put(rt, new Vector3(3f, 0f, 20f), new Material(Color.White) { FogAmount = 0.3f });
        Put(rt, new Vector3(4f, 0f, 20f), new Material(Color.White) { DoubleSided = true });
        var textured = Put(rt, new Vector3(5f, 0f, 20f), new Material(Color.White) { Texture = new Sprite("dot", 1, 1) });
        var ghost = Put(rt, new Vector3(6f, 0f, 20f), new Material(Color.White));
        ghost.Opacity = 0.5f;

        var list = new RenderList();
        list.Collect(rt, Screen);

        // Plain and glowing share one; see-through, part-fogged and two-faced have one each.
        Assert.Equal(4, list.Batches.Draws.Count);
        var plain = Assert.Single(list.Batches.Draws, d => !d.Transparent && d.Material.FogAmount == 1f && !d.Material.DoubleSided);
        // All the boxes here have the same shape, so the textured one's corner count stands for
        // any of them: two boxes' worth means the plain and the glowing one.
        Assert.Equal(2 * textured.Mesh!.VertexCount, plain.Mesh.VertexCount);
        var clear = Assert.Single(list.Batches.Draws, d => d.Transparent);
        Assert.Equal(0.5f, clear.Mesh.Colors[0].A, 0.001f);
        Assert.Contains(list.Batches.Draws, d => d.Material.FogAmount == 0.3f);
        Assert.Contains(list.Batches.Draws, d => d.Material.DoubleSided);
        Assert.Equal(new[] { textured }, list.Opaque);
        Assert.Equal(new[] { ghost }, list.SeeThrough);
    }

    /// <summary>
    /// Follows one batch through five collects with the same RenderList, because the mesh and its
    /// arrays are kept from one collect to the next. ChangedAt gives the mesh version at which a
    /// part last changed: equal to Version means changed by the latest collect, lower means left
    /// alone.
    /// </summary>
    [Fact]
    public void Only_what_changed_is_marked_for_the_host_and_the_buffers_are_kept()
    {
        using var host = new HeadlessHost();
        var rt = Scene(host);
        // Shared by both renderers, so one change of colour below reaches every corner of the
        // batch.
        var material = new Material(Color.White);
        var a = Put(rt, new Vector3(0f, 0f, 20f), material);
        var b = Put(rt, new Vector3(2f, 0f, 20f), material);
        var list = new RenderList();
        list.Collect(rt, Screen);
        var mesh = Solid(list).Mesh;
        // Held on to so that later asserts can tell a reused array from a new one with equal
        // contents.
        var positions = mesh.Positions;

        // Moving: the corners change, the colours and triangles do not.
        a.Transform.Position += new Vector3(0f, 0f, 1f);
        list.Collect(rt, Screen);
        Assert.Same(mesh, Solid(list).Mesh);
        Assert.Same(positions, mesh.Positions);
        Assert.Equal(mesh.Version, mesh.ChangedAt(MeshParts.Positions));
        Assert.True(mesh.ChangedAt(MeshParts.Colors) < mesh.Version);
        Assert.True(mesh.ChangedAt(MeshParts.Triangles) < mesh.Version);

        // A new colour: written again.
        material.Color = new Color(0.2f, 0.4f, 0.6f);
        list.Collect(rt, Screen);
        Assert.Equal(mesh.Version, mesh.ChangedAt(MeshParts.Colors));
        // The box's tint again: (0.2, 0.4, 0.6) by (0.5, 1, 1) gives (0.1, 0.4, 0.6).
        Assert.Equal(new Color(0.1f, 0.4f, 0.6f), mesh.Colors[0]);

        // One gone: fewer corners in use, in the same arrays.
        b.Enabled = false;
        list.Collect(rt, Screen);
        // The array keeps its length when a member goes, so VertexCount, not Positions.Length,
        // says how many corners are in use.
        Assert.Equal(a.Mesh!.VertexCount, mesh.VertexCount);
        Assert.Equal(a.Mesh.TriangleCount, mesh.TriangleCount);
        Assert.Equal(mesh.Version, mesh.ChangedAt(MeshParts.Triangles));
        Assert.Same(positions, mesh.Positions);
        // The bounds must cover the corners in use and not the leftovers of b. Here a has moved
        // from Z 20 to 21, so the centre is at 21.
        Assert.Equal(a.WorldBounds.Center.Z, mesh.Bounds.Center.Z, 0.001f);

        // Nothing in view: nothing to draw.
        a.Enabled = false;
        list.Collect(rt, Screen);
        Assert.Empty(list.Batches.Draws);
    }

    [Fact]
    public void A_mirrored_renderer_keeps_its_faces_outward_and_its_normals_follow_its_turn()
    {
        using var host = new HeadlessHost();
        var rt = Scene(host);
        // A triangle in the XY plane, wound so that the cross product of its edges points along
        // its normals, +Z.
        var mesh = new Mesh("tri", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 1, 2 });
        var turned = Put(rt, new Vector3(0f, 0f, 20f), new Material(Color.White), mesh);
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var mirrored = Put(rt, new Vector3(3f, 0f, 20f), new Material(Color.White), mesh);
        // A negative scale on one axis turns the winding round. The corners become (0,0,0),
        // (-1,0,0), (0,1,0), whose cross product in the old order is -Z, against the normal.
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        var list = new RenderList();
        list.Collect(rt, Screen);
        var batch = Solid(list).Mesh;
        // A quarter turn about Y takes +Z to +X.
        var n = Vector3.TransformNormal(Vector3.UnitZ, Matrix4x4.CreateFromQuaternion(turned.Transform.Rotation));
        Assert.True(Vector3.Distance(n, batch.Normals[0]) < 1e-5f);
        // The turned triangle keeps 0, 1, 2. The mirrored one starts at corner 3 and has its last
        // two indices swapped, 3, 5, 4 in place of 3, 4, 5, which makes it face outward again.
        Assert.Equal(new[] { 0, 1, 2, 3, 5, 4 }, batch.Indices.Take(6));
        var face = Vector3.Cross(batch.Positions[5] - batch.Positions[3], batch.Positions[4] - batch.Positions[3]);
        Assert.True(Vector3.Dot(face, batch.Normals[3]) > 0f);
    }

    [Fact]
    public void A_batch_that_would_pass_sixteen_bit_indices_begins_another_and_a_big_mesh_is_drawn_alone()
    {
        using var host = new HeadlessHost();
        var rt = Scene(host);
        var small = MeshBuilder.Sphere(1f, 48, 40);
        // Guards the test's own setup: the sphere must be small enough to be batched, yet big
        // enough that a modest number of them overflows a batch.
        Assert.InRange(small.VertexCount, MeshBatches.MaxMemberVertices / 2, MeshBatches.MaxMemberVertices);
        // As many as fit in one batch and five more, so the last five have to open a second.
        int count = MeshBatches.MaxVertices / small.VertexCount + 5;
        // Rows of eight, three units apart, far enough away for all to be in view. The triangle
        // total below would come out short if any were culled.
        for (int i = 0; i < count; i++) Put(rt, new Vector3(i % 8 * 3f - 12f, i / 8 * 3f - 6f, 40f), new Material(Color.White), small);
        var big = Put(rt, new Vector3(0f, 0f, 30f), new Material(Color.White), MeshBuilder.Sphere(1f, 80, 60));

        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.Equal(2, list.Batches.Draws.Count);
        Assert.All(list.Batches.Draws, d => Assert.InRange(d.Mesh.VertexCount, 1, MeshBatches.MaxVertices));
        Assert.Equal(count * small.TriangleCount, list.Batches.Draws.Sum(d => d.Mesh.TriangleCount));
        // Past the size where turning its corners costs more than a call, a mesh is drawn on its own.
        Assert.Equal(new[] { big }, list.Opaque);
    }

    [Fact]
    public void A_stretched_renderer_keeps_its_normals_square_to_its_faces()
    {
        using var host = new HeadlessHost();
        var rt = Scene(host);
        // Square to both edges of the slope, (1, 0, 1) and (0, 1, 0), so the mesh starts with a
        // true normal.
        var up = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        var slope = new Mesh("slope", new[] { Vector3.Zero, new Vector3(1f, 0f, 1f), Vector3.UnitY }, new[] { up, up, up }, new[] { 0, 1, 2 });
        var r = Put(rt, new Vector3(0f, 0f, 20f), new Material(Color.White), slope);
        r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        // Uneven scale is the case where normals can't be turned like positions. Before rotation
        // the edge (1, 0, 1) becomes (1, 0, 0.5). Scaling the normal (-1, 0, 1) the same way gives
        // (-1, 0, 0.5), no longer square to it, while dividing by the scale gives (-1, 0, 2),
        // which is.
        r.Transform.LocalScale = new Vector3(1f, 3f, 0.5f);

        var list = new RenderList();
        list.Collect(rt, Screen);
        var mesh = Solid(list).Mesh;
        // The expected normal comes from the batch's own corners, so the check needs no second
        // copy of the normal maths.
        var face = Vector3.Normalize(Vector3.Cross(mesh.Positions[1] - mesh.Positions[0], mesh.Positions[2] - mesh.Positions[0]));
        Assert.True(Vector3.Distance(face, mesh.Normals[0]) < 1e-4f, $"{face} against {mesh.Normals[0]}");
        Assert.Equal(1f, mesh.Normals[0].Length(), 1e-4f);
    }
}
