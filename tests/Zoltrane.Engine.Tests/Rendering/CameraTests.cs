/*
 * Checks how a camera maps world points to pixels and back, which camera is chosen for rendering,
 * and how RenderList sorts renderers into lists. Tests create objects in a HeadlessHost's runtime
 * and call Camera or RenderList directly, without stepping frames. Collect is given just the
 * runtime and the screen size, so a camera must exist in the runtime before it is called. Names
 * and distances are chosen so that a renderer has one clear reason to be kept or dropped.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Rendering;

public class CameraTests
{
    static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// The euler angles are in degrees, x being pitch and y yaw. Larger depth values take
    /// precedence when the rendering camera is chosen.
    /// </summary>
    static Camera MakeCamera(Runtime rt, Vector3 position, Vector3 euler, float depth = 0, string name = "camera")
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(euler);
        return go.AddComponent<Camera>(c => c.Depth = depth);
    }

    [Theory]
    // Looking along +z, +x is on the right of the screen and +y at the top.
    [InlineData(0f, 0f, 10f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 10f, 3f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 10f, -3f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 2f, 0f, -1f)]
    // Turned a quarter to face +x, the world's -z is on the right.
    [InlineData(0f, 90f, 10f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 90f, 10f, 3f, 0f, 1f, 0f)]
    // Pitched down, a point on the ground ahead is at the screen centre.
    [InlineData(45f, 0f, 10f, 0f, -10f, 640f, 360f)]
    public void World_points_land_on_the_expected_side_of_the_screen(float pitch, float yaw, float ahead, float right, float up, float expectX, float expectY)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host.Runtime, Vector3.Zero, new Vector3(pitch, yaw, 0));
        // Turns offsets relative to the camera into world axes. At yaw 90 ahead is +x and right is
        // -z, so 10 ahead and 3 right becomes (10, 0, -3).
        var world = yaw == 0 ? new Vector3(right, up, ahead) : new Vector3(ahead, up, -right);
        var s = cam.WorldToScreenPoint(world, Screen);
        // Z is the distance along the view axis. In the pitched row the point lies on that axis,
        // 10 ahead and 10 down, so the depth is the root of 200, about 14.14.
        float depth = pitch == 0 ? ahead : MathF.Sqrt(ahead * ahead + up * up);
        Assert.InRange(s.Z, depth - 1e-3f, depth + 1e-3f);
        // 640 and 360 mean the screen centre, within a pixel. Other expected values give only the
        // side: -1 is left of the centre, or above it, since y grows downwards.
        if (expectX is 640f) Assert.InRange(s.X, 639f, 641f);
        else Assert.Equal(MathF.Sign(expectX), MathF.Sign(s.X - 640f));
        if (expectY is 360f) Assert.InRange(s.Y, 359f, 361f);
        else Assert.Equal(MathF.Sign(expectY), MathF.Sign(s.Y - 360f));
    }

    [Fact]
    public void Screen_ray_passes_back_through_the_projected_point()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host.Runtime, new Vector3(1, 3, -8), new Vector3(12, 20, 0));
        var target = new Vector3(4, 1, 20);
        var s = cam.WorldToScreenPoint(target, Screen);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y), Screen);
        var toTarget = Vector3.Normalize(target - origin);
        // A dot product above 0.99999 allows the ray to stray by about a quarter of a degree.
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f);
        // Half the field of view up from the centre reaches the top edge.
        var edge = cam.WorldToScreenPoint(origin + Vector3.Transform(Vector3.Normalize(new Vector3(0, MathF.Tan(30f * Rotations.Deg2Rad), 1)), cam.Transform.Rotation), Screen);
        Assert.InRange(edge.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void Host_uses_the_enabled_active_camera_with_highest_depth()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        Assert.Null(Camera.FindRendering(rt));
        var low = MakeCamera(rt, Vector3.Zero, Vector3.Zero, 0, "low");
        var high = MakeCamera(rt, Vector3.Zero, Vector3.Zero, 5, "high");
        var tie = MakeCamera(rt, Vector3.Zero, Vector3.Zero, 5, "tie");
        // Two cameras share depth 5, and the one created first wins. The steps below remove the
        // winners in two ways, by disabling the component and by deactivating the object.
        Assert.Same(high, Camera.FindRendering(rt));
        high.Enabled = false;
        Assert.Same(tie, Camera.FindRendering(rt));
        tie.GameObject.SetActive(false);
        Assert.Same(low, Camera.FindRendering(rt));
    }

    [Fact]
    public void Render_list_culls_out_of_view_renderers_and_sorts_see_through_ones_far_first()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        var box = MeshBuilder.Box(Vector3.One);
        var glass = new Material(new Color(1, 1, 1, 0.5f));
        MeshRenderer Put(string name, Vector3 at, Material? m = null)
        {
            var go = rt.CreateObject(name);
            go.Transform.Position = at;
            return go.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Material = m ?? new Material(); });
        }
        var ahead = Put("ahead", new Vector3(0, 0, 20));
        Put("behind", new Vector3(0, 0, -20));
        Put("beyond far", new Vector3(0, 0, 2000));
        Put("far left", new Vector3(-200, 0, 20));
        // The box spans z from -0.3 to 0.7, so part of it is in view. Culling must go by its
        // extent, not by its centre.
        var edge = Put("straddling the near plane", new Vector3(0, 0, 0.2f));
        var nearGlass = Put("near glass", new Vector3(0, 0, 5), glass);
        var farGlass = Put("far glass", new Vector3(0, 0, 50), glass);
        var hidden = Put("disabled", new Vector3(0, 0, 10));
        hidden.Enabled = false;
        // A see-through model's parts go to a list of their own, glass or not: they are drawn last, in two passes.
        var ghost = Put("ghost", new Vector3(0, 0, 30));
        ghost.Opacity = 0.4f;
        var ghostGlass = Put("ghost's glass", new Vector3(0, 0, 31), glass);
        ghostGlass.Opacity = 0.4f;

        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.Equal(new[] { ahead, edge }, list.Opaque);
        // Far before near, the reverse of their creation, because blending needs whatever lies
        // behind to be drawn first.
        Assert.Equal(new[] { farGlass, nearGlass }, list.Transparent);
        Assert.Equal(new[] { ghost, ghostGlass }, list.SeeThrough);
        // Counts the boxes behind, beyond the far plane and to the left; at z = 20 the view
        // reaches only about 20.5 units sideways. The disabled renderer is skipped without being
        // counted.
        Assert.Equal(3, list.Culled);
    }

    [Theory]
    [InlineData(true, "in the clear,straddling the fog's end,backdrop")]
    [InlineData(false, "in the clear,straddling the fog's end,lost in the fog,backdrop")]
    public void Surfaces_wholly_beyond_the_fog_are_left_out_unless_they_show_through_it(bool fog, string drawn)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Rendering.FogEnabled = fog;
        rt.Rendering.FogStart = 20f;
        rt.Rendering.FogEnd = 100f;
        // A far plane at 1000 keeps the backdrop at 500 in view, so fog alone decides what is
        // dropped.
        MakeCamera(rt, Vector3.Zero, Vector3.Zero).Far = 1000f;
        // Half the box is 2 units deep. Centred on 101 it starts at 99, short of the fog's end at
        // 100, and stays; centred on 150 it starts at 148 and goes.
        var box = MeshBuilder.Box(new Vector3(4f));
        void Put(string name, float z, float fogAmount = 1f)
        {
            var go = rt.CreateObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.Material = new Material { FogAmount = fogAmount }; });
        }
        Put("in the clear", 50f);
        Put("straddling the fog's end", 101f);
        Put("lost in the fog", 150f);
        // A FogAmount of 0 exempts the surface from the fog test, however far beyond the end it
        // lies.
        Put("backdrop", 500f, fogAmount: 0f);
        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.Equal(drawn, string.Join(",", list.Opaque.Select(r => r.GameObject.Name)));
    }
}
