/*
 * Checks how a graphics quality level is chosen, stored and applied. The first tests resolve a
 * choice and a renderer name to a level and carry the choice across starts through a shared
 * SettingsStore. The middle ones exercise MeshLod, which makes and caches simpler meshes and
 * splits long ones. The last ones put both together: RenderList.Collect picks a mesh for each
 * renderer by distance, fog, LodGroup and the level's profile, and draws nearer things simpler
 * when the triangle budget is passed.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Rendering;

public class QualityTests
{
    static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Only Auto looks at the renderer name; the last three rows show an explicit choice winning
    /// over it. "Mesa" by itself is no sign of software rendering, as the Intel row shows, and an
    /// empty or null name counts as capable hardware.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, "softpipe", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, "Mesa X11 SWRAST", GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Auto, "", GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Auto, null, GraphicsQuality.High)]
    [InlineData(GraphicsQuality.High, "llvmpipe", GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Medium, "llvmpipe", GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.Low)]
    public void Auto_is_low_on_software_renderers_and_a_choice_stands_as_made(GraphicsQuality choice, string? renderer, GraphicsQuality expected)
    {
        Assert.Equal(expected, QualityProfile.Resolve(choice, renderer));
    }

    [Fact]
    public void Levels_step_down_in_msaa_detail_props_and_budget()
    {
        var (low, medium, high) = (QualityProfile.Low, QualityProfile.Medium, QualityProfile.High);
        Assert.Equal(0, low.MsaaSamples);
        Assert.Equal(4, high.MsaaSamples);
        Assert.True(low.TriangleBudget < medium.TriangleBudget && medium.TriangleBudget < high.TriangleBudget);
        Assert.True(low.DetailCoarse < medium.DetailCoarse && medium.DetailCoarse < high.DetailCoarse);
        // Medium and High may share a prop distance, unlike the other measures, which must rise
        // strictly.
        Assert.True(low.PropDistance < medium.PropDistance && medium.PropDistance <= high.PropDistance);
    }

    /// <summary>
    /// Hosts made over the same store stand for successive starts of one program, since the store
    /// is what carries settings between them.
    /// </summary>
    static HeadlessHost Host(SettingsStore store, Log log) => new(new RuntimeOptions { Settings = store, Log = log });

    [Fact]
    public void The_choice_is_stored_under_its_key_and_read_back_by_the_next_start()
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        // Disposed before the second host is made, so the two starts don't overlap.
        using (var host = Host(store, log))
        {
            var app = host.Runtime.App;
            Assert.Equal(GraphicsQuality.Auto, app.QualityChoice);
            // Reading the choice must not write it: a key that is absent means the player has
            // chosen nothing.
            Assert.False(store.HasKey(AppServices.QualityKey));
            app.QualityChoice = GraphicsQuality.Medium;
            // The key is spelled out here on purpose of the check: changing the constant's text
            // would lose choices already stored, and this line would fail.
            Assert.Equal((int)GraphicsQuality.Medium, store.GetInt("GraphicsQuality"));
            // QualityLevel counts from Low at 0, so Medium is 1. It is not the number kept in the
            // settings, which is the enum's own.
            Assert.Equal(1, app.QualityLevel);
            Assert.Same(QualityProfile.Medium, app.Quality);
        }
        using (var host = Host(store, log))
        {
            Assert.Equal(GraphicsQuality.Medium, host.Runtime.App.QualityChoice);
            Assert.Equal(0, host.Runtime.App.MsaaSamplesForNextWindow());
        }
    }

    [Fact]
    public void A_choice_written_straight_into_the_settings_is_followed()
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        using var host = Host(store, log);
        var app = host.Runtime.App;
        // Nothing is stored and no renderer is reported, so Auto resolves to High.
        Assert.Same(QualityProfile.High, app.Quality);
        // Goes round the QualityChoice setter after Quality has already been read once. The next
        // read must follow the store and not a profile remembered from before.
        store.SetInt(AppServices.QualityKey, (int)GraphicsQuality.Low);
        Assert.Same(QualityProfile.Low, app.Quality);
        Assert.Equal(0, app.QualityLevel);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_stored_value_outside_the_levels_reads_as_auto_with_a_warning(int stored)
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        // Written before the host starts, as a damaged or foreign settings value would be found.
        store.SetInt(AppServices.QualityKey, stored);
        using var host = Host(store, log);
        Assert.Equal(GraphicsQuality.Auto, host.Runtime.App.QualityChoice);
        Assert.True(log.Contains("stored graphics quality", LogLevel.Warning));
    }

    /// <summary>
    /// Two starts over one store. The renderer is known only once a window is open, but the sample
    /// count is needed to open it, so each start goes by what the one before it reported.
    /// </summary>
    [Fact]
    public void Auto_logs_the_renderer_once_and_its_pick_sets_the_next_windows_msaa()
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        using (var host = Host(store, log))
        {
            var app = host.Runtime.App;
            // The first start knows no renderer before its window opens: no MSAA.
            Assert.Equal(0, app.MsaaSamplesForNextWindow());
            app.ReportRenderer("AMD Radeon RX 6600 (radeonsi, navi23)", 0);
            // A repeated report of the same renderer must not log again; Assert.Single below
            // depends on it.
            app.ReportRenderer("AMD Radeon RX 6600 (radeonsi, navi23)", 0);
            Assert.Equal(GraphicsQuality.High, app.EffectiveQuality);
            // The window was reported with 0 samples while High wants 4, so the difference waits
            // for the next start.
            Assert.True(app.MsaaChangesAtNextStart);
            Assert.Single(log.Recent(), e => e.Message.Contains("graphics: renderer \"AMD Radeon RX 6600"));
            Assert.True(log.Contains("Auto picks High", LogLevel.Info));
        }
        using (var host = Host(store, log))
        {
            // Nothing has been reported to this host yet. The 4 comes from what the first start
            // left in the shared store.
            Assert.Equal(4, host.Runtime.App.MsaaSamplesForNextWindow());
            host.Runtime.App.ReportRenderer("llvmpipe (LLVM 15.0.6, 256 bits)", 4);
            Assert.Equal(GraphicsQuality.Low, host.Runtime.App.EffectiveQuality);
            Assert.True(log.Contains("Auto picks Low (software renderer)", LogLevel.Info));
            // The new report replaces the remembered one, so a move to a software renderer turns
            // MSAA off for the start after this.
            Assert.Equal(0, host.Runtime.App.MsaaSamplesForNextWindow());
        }
    }

    // ---- simplified meshes ---------------------------------------------------------------------

    static Mesh TwoToneSphere()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 2f, new Color(0.8f, 0.1f, 0.1f), 48, 32);
        b.AddBox(new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), new Color(0.1f, 0.1f, 0.9f));
        return b.ToMesh("two tone");
    }

    [Fact]
    public void A_simplified_mesh_keeps_fewer_triangles_the_shape_and_the_colours()
    {
        var mesh = TwoToneSphere();
        var lod = Expect.Present(MeshLod.Simplify(mesh, 0.5f));
        // With cells of 0.5 at least three quarters of the triangles must go, but not all of them.
        Assert.InRange(lod.TriangleCount, 1, mesh.TriangleCount / 4);
        // Merging moves corners by about a cell, so the centre may shift by one cell and the size
        // by two.
        Assert.InRange(Vector3.Distance(lod.Bounds.Center, mesh.Bounds.Center), 0f, 0.5f);
        Assert.InRange((lod.Bounds.Size - mesh.Bounds.Size).Length(), 0f, 1f);
        Assert.Contains(lod.Colors, c => c.B > 0.8f);
        Assert.Contains(lod.Colors, c => c.R > 0.7f);
        foreach (var n in lod.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
        // Corners of different colours never merge: no blend of red and blue appears.
        Assert.DoesNotContain(lod.Colors, c => c.R > 0.2f && c.B > 0.2f);
    }

    [Fact]
    public void Something_smaller_than_a_cell_shrinks_to_a_few_triangles_and_a_bad_cell_gives_nothing()
    {
        var small = MeshBuilder.Sphere(0.1f, 12, 8);
        // One corner per facing direction is left: at most an eight-sided blob.
        Assert.InRange(Expect.Present(MeshLod.Simplify(small, 2f)).TriangleCount, 0, 8);
        // A cell of zero or NaN is refused with null, not with an exception, so callers have to
        // handle null.
        Assert.Null(MeshLod.Simplify(small, 0f));
        Assert.Null(MeshLod.Simplify(small, float.NaN));
    }

    [Fact]
    public void Levels_come_coarser_and_fall_back_when_simplifying_gains_little()
    {
        var mesh = TwoToneSphere();
        var medium = MeshLod.For(mesh, LodGroup.Detail, 1);
        var coarse = MeshLod.For(mesh, LodGroup.Detail, 2);
        Assert.True(medium.TriangleCount < mesh.TriangleCount);
        // Equal is allowed, since the coarse level may gain nothing over the medium one.
        Assert.True(coarse.TriangleCount <= medium.TriangleCount);
        // The same object comes back for the same mesh, group and level. The render list tests
        // below rely on this to recognise a drawn mesh by reference.
        Assert.Same(medium, MeshLod.For(mesh, LodGroup.Detail, 1));
        Assert.Same(mesh, MeshLod.For(mesh, LodGroup.None, 2));
        // A box has nothing to lose: it stands in for itself.
        var box = MeshBuilder.Box(Vector3.One);
        Assert.Same(box, MeshLod.For(box, LodGroup.Detail, 2));
    }

    [Fact]
    public void Splitting_along_z_keeps_every_triangle_once_in_short_pieces()
    {
        var b = new MeshBuilder();
        // Boxes at Z 0, 10, up to 390. Cut every 50 that makes eight pieces of five boxes each.
        for (int i = 0; i < 40; i++) b.AddBox(new Vector3(i % 3, 0f, i * 10f), Vector3.One, Color.White);
        var mesh = b.ToMesh("row");
        var pieces = MeshLod.SplitAlongZ(mesh, 50f);
        Assert.Equal(8, pieces.Length);
        // An equal total means no triangle was dropped, doubled or cut in two.
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));
        // Triangles stay whole, so a piece may reach a little past its 50; the extra 1 allows for
        // the depth of a box.
        foreach (var p in pieces) Assert.InRange(p.Bounds.Size.Z, 0f, 51f);
        // The pieces are cached too: asking again with the same length gives the same array.
        Assert.Same(pieces, MeshLod.SplitAlongZ(mesh, 50f));
    }

    // ---- what the render list draws --------------------------------------------------------------

    static Camera MakeCamera(Runtime rt)
    {
        var go = rt.CreateObject("camera");
        var cam = go.AddComponent<Camera>();
        cam.Far = 5000f;
        return cam;
    }

    /// <summary>
    /// Everything sits straight ahead at depth z, so z serves as the distance that the levels are
    /// chosen by.
    /// </summary>
    static MeshRenderer Put(Runtime rt, Mesh mesh, float z, LodGroup lod)
    {
        var go = rt.CreateObject("at " + z);
        go.Transform.Position = new Vector3(0f, 0f, z);
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(); r.Lod = lod; });
    }

    [Theory]
    [InlineData(GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.Low)]
    public void Far_renderers_draw_simpler_meshes_and_nothing_is_drawn_past_the_fog(GraphicsQuality level)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.App.QualityChoice = level;
        var q = rt.App.Quality;
        MakeCamera(rt);
        rt.Rendering.FogEnabled = true;
        rt.Rendering.FogEnd = 420f;
        var mesh = TwoToneSphere();
        // Half the medium distance plus 5 stays inside the fine range when that range is there.
        // When DetailMedium is 0 it is simply 5, and the first simpler mesh is expected even that
        // close.
        var near = Put(rt, mesh, q.DetailMedium * 0.5f + 5f, LodGroup.Detail);
        // Must lie past the coarse distance and still short of FogEnd at each level, or FarCulled
        // below would count more than the one fogged renderer.
        var far = Put(rt, mesh, q.DetailCoarse + 20f, LodGroup.Detail);
        var plain = Put(rt, mesh, q.DetailCoarse + 20f, LodGroup.None);
        var fogged = Put(rt, mesh, 430f, LodGroup.Detail);
        // Without this, Collect would hand the work to a worker and draw the fine mesh meanwhile,
        // and the checks on DrawnMesh would depend on timing.
        MeshLod.For(mesh, LodGroup.Detail, 1);   // made beforehand, as a worker would have

        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.DoesNotContain(fogged, list.Opaque);
        Assert.Equal(1, list.FarCulled);
        Assert.Same(MeshLod.For(mesh, LodGroup.Detail, 2), far.DrawnMesh);
        Assert.Same(mesh, plain.DrawnMesh);
        Assert.Same(q.DetailMedium > 0f ? mesh : MeshLod.For(mesh, LodGroup.Detail, 1), near.DrawnMesh);
        // The total counts the meshes drawn, not the ones assigned, and leaves the fogged renderer
        // out.
        Assert.Equal(Expect.Present(near.DrawnMesh).TriangleCount + Expect.Present(far.DrawnMesh).TriangleCount + Expect.Present(plain.DrawnMesh).TriangleCount, list.Triangles);
    }

    [Fact]
    public void A_simpler_mesh_not_made_yet_is_made_on_a_worker_and_the_fine_one_stands_in_meanwhile()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        MakeCamera(rt);
        var mesh = TwoToneSphere();
        // No quality is chosen and no renderer reported, so this host runs at High and its coarse
        // distance is the one that counts.
        var far = Put(rt, mesh, QualityProfile.High.DetailCoarse + 20f, LodGroup.Detail);
        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.Same(mesh, far.DrawnMesh);
        var until = DateTime.UtcNow.AddSeconds(20);
        // DrawnMesh changes only inside Collect, so the loop has to collect again and not just
        // wait. The deadline turns a worker that never delivers into a failed assert below instead
        // of a hang.
        while (ReferenceEquals(far.DrawnMesh, mesh) && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            list.Collect(rt, Screen);
        }
        Assert.Same(MeshLod.For(mesh, LodGroup.Detail, 2), far.DrawnMesh);
    }

    /// <summary>
    /// With fog on, the fog's end decides how far props are drawn, and the level's shorter prop
    /// distance does not cut them off in plain sight.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.High)]
    public void In_fog_props_are_drawn_out_to_where_it_hides_them_at_every_level(GraphicsQuality level)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.App.QualityChoice = level;
        MakeCamera(rt);
        rt.Rendering.FogEnabled = true;
        rt.Rendering.FogStart = 60f;
        rt.Rendering.FogEnd = 355f;
        var box = MeshBuilder.Box(Vector3.One);
        // In the thick of the fog, past the Low and Medium prop distances, but not yet hidden.
        var inFog = Put(rt, box, 350f, LodGroup.Prop);
        // Seven past the fog's end, so the whole box is hidden and not just its centre.
        var pastFog = Put(rt, box, 362f, LodGroup.Prop);
        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.Contains(inFog, list.Opaque);
        Assert.DoesNotContain(pastFog, list.Opaque);
    }

    [Fact]
    public void Low_drops_props_beyond_its_prop_distance()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.App.QualityChoice = GraphicsQuality.Low;
        MakeCamera(rt);
        // Fog has to be off here, since with it on the fog's end sets the limit for props.
        rt.Rendering.FogEnabled = false;
        var box = MeshBuilder.Box(Vector3.One);
        var prop = Put(rt, box, QualityProfile.Low.PropDistance + 10f, LodGroup.Prop);
        // Same box at the same distance as the prop, so only the LodGroup can explain why one is
        // dropped and the other is drawn.
        var vehicle = Put(rt, box, QualityProfile.Low.PropDistance + 10f, LodGroup.Detail);
        var list = new RenderList();
        list.Collect(rt, Screen);
        Assert.DoesNotContain(prop, list.Opaque);
        Assert.Contains(vehicle, list.Opaque);
    }

    [Fact]
    public void Over_the_budget_the_simpler_meshes_move_closer_until_the_frame_fits()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.App.QualityChoice = GraphicsQuality.Medium;
        MakeCamera(rt);
        var mesh = TwoToneSphere();
        // Enough fine spheres between the medium and coarse distances to pass the budget.
        int needed = QualityProfile.Medium.TriangleBudget / MeshLod.For(mesh, LodGroup.Detail, 1).TriangleCount + 4;
        // Just inside the coarse distance, so a small drop in reach is enough to push them all to
        // the coarse mesh.
        for (int i = 0; i < needed; i++) Put(rt, mesh, QualityProfile.Medium.DetailCoarse - 5f, LodGroup.Detail);
        var list = new RenderList();
        list.Collect(rt, Screen);
        int first = list.Triangles;
        Assert.True(first > QualityProfile.Medium.TriangleBudget);
        // LodReach is carried in the list and lowered over several collects, so the same list must
        // be used throughout. Once the reach is short enough, the spheres count as past the coarse
        // distance and the total falls.
        for (int i = 0; i < 60; i++) list.Collect(rt, Screen);
        Assert.True(list.LodReach < 1f);
        Assert.True(list.Triangles <= QualityProfile.Medium.TriangleBudget, $"{list.Triangles} triangles, reach {list.LodReach}");
    }
}
