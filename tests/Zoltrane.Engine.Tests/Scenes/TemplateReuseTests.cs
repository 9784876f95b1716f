/*
 * Checks how the runtime reuses the trees of destroyed template instances. A template has a build
 * step, which makes the objects, and a wiring step, which adds behaviours; Fixture counts both, so
 * a reuse shows as a wiring without a build. The tests make an instance, destroy it through
 * Fixture.Destroy, which also runs a frame, and then compare the next instance with the first.
 * Probes write labelled events to the shared Journal, so the behaviours of successive instances
 * can be told apart.
 */
using System.Numerics;
using Zoltrane.Engine.Tests.Core;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Scenes;

/// <summary>
/// Reusable templates: a destroyed instance is gone as far as the scene can tell, and the next one,
/// made of its parts, behaves as a newly built one.
/// </summary>
public class TemplateReuseTests
{
    /// <summary>A segment-like tree: a root with a renderer and a solid box, a child zone; the wiring adds a probe to each.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Runtime Rt => Host.Runtime;
        public readonly Template Template;
        public readonly Mesh Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2f, 2f, 10f), Color.White).ToMesh("box");
        /// <summary>
        /// Builds rises when a tree is made from nothing, Wires when an instance is handed out.
        /// After make, destroy, make they stand at 1 and 2.
        /// </summary>
        public int Builds, Wires;
        public readonly List<string> Journal = new();

        public Fixture()
        {
            Rt.Log.Output = TextWriter.Null;
            Template = Rt.Templates.Register("Test/Reused", r =>
            {
                Builds++;
                var root = r.CreateObject("Reused");
                root.Tag = "Road";
                root.AddComponent<MeshRenderer>(m => m.Mesh = Mesh);
                root.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 10f));
                var zone = r.CreateObject("Zone", root.Transform);
                zone.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
                zone.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                return root;
            }, (r, root) =>
            {
                Wires++;
                // Held in a local so that both probes of one instance carry the same number: the
                // first instance gets w1 and w1z, the next w2 and w2z.
                var label = "w" + Wires;
                root.AddComponent<Probe>(p => { p.Label = label; p.Journal = Journal; });
                // Relies on the build step having made the zone the root's first child.
                root.Transform.GetChild(0).GameObject.AddComponent<Probe>(p => { p.Label = label + "z"; p.Journal = Journal; });
            });
        }

        public GameObject Make(float z) => Expect.Present(Rt.Instantiate(Template, new Vector3(0f, 0f, z), Quaternion.Identity));

        public void Destroy(GameObject go)
        {
            Rt.Destroy(go);
            // A whole frame runs after the request, so the callers' checks do not depend on when
            // within the frame the removal happens.
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_destroyed_instance_is_gone_and_the_next_takes_over_its_parts_with_new_behaviours()
    {
        using var f = new Fixture();
        var rt = f.Rt;
        // Taken before the first instance so that the later counts are relative: objects the host
        // may hold itself do not matter, and one instance adds two, the root and its zone.
        int baseline = rt.LiveObjectCount;
        var first = f.Make(0f);
        f.Host.Step();
        var firstProbe = first.Component<Probe>();
        var renderer = first.Component<MeshRenderer>();
        var zone = first.Transform.GetChild(0).GameObject;

        f.Destroy(first);
        Assert.True(first.IsDestroyed);
        Assert.True(firstProbe.IsDestroyed);
        Assert.Contains("w1.destroy", f.Journal);
        Assert.Contains("w1z.destroy", f.Journal);
        Assert.Equal(baseline, rt.LiveObjectCount);
        // The whole tree counts as one kept tree, though it holds two objects.
        Assert.Equal(1, rt.KeptTreeCount);
        Assert.Null(rt.FindObjectOfType<MeshRenderer>());
        Assert.Null(rt.FindWithTag("Road"));

        var second = f.Make(100f);
        f.Host.Step();
        Assert.Equal(1, f.Builds);
        Assert.Equal(2, f.Wires);
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Road", second.Tag);
        // The renderer and the zone are the very objects of the first instance, while the root
        // GameObject is a new one; code holding the old root must keep seeing it as destroyed.
        Assert.Same(renderer, second.GetComponent<MeshRenderer>());
        Assert.Same(second, renderer.GameObject);
        Assert.Same(zone, second.Transform.GetChild(0).GameObject);
        Assert.Equal(baseline + 2, rt.LiveObjectCount);
        Assert.Equal(0, rt.KeptTreeCount);
        var probe = second.GetComponent<Probe>();
        Assert.NotSame(firstProbe, probe);
        // The dot in the prefix leaves out the zone's events, which begin with "w2z.", so these
        // are the root probe's first three, in order.
        Assert.Equal(new[] { "w2.create", "w2.enable", "w2.start" }, f.Journal.Where(e => e.StartsWith("w2.", StringComparison.Ordinal)).Take(3));
        Assert.Same(second, rt.FindWithTag("Road"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_reused_tree_draws_and_collides_where_the_new_instance_stands(int moves)
    {
        // Each move assigns the position the root already has, so the cases differ in how often
        // the setter ran and not in where the tree stands.
        using var f = new Fixture();
        var rt = f.Rt;
        var first = f.Make(0f);
        f.Host.Step();
        // However often the old root moved, the renderer's cached bounds must not pass for the new root's.
        for (int i = 0; i < moves; i++) first.Transform.Position = Vector3.Zero;
        // Reading the bounds is also part of the setup: the renderer has worked them out for z = 0
        // before its tree is put aside.
        Assert.Equal(0f, first.Component<MeshRenderer>().WorldBounds.Center.Z, 3);
        f.Destroy(first);

        var second = f.Make(200f);
        f.Host.Step();
        Assert.Equal(200f, second.Component<MeshRenderer>().WorldBounds.Center.Z, 3);
        // The box is 10 long and centred on z = 200, so its near face is at 195, 15 from the ray's
        // start. The zone's box spans y 4.5 to 5.5 and is not in the ray's way.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 0f, 180f), Vector3.UnitZ, 50f, out var hit));
        Assert.Same(second, hit.GameObject);
        Assert.Equal(15f, hit.Distance, 2);
        // This ray covers z -20 to 30: a box left at the old place would be hit at z = -5, and the
        // new one is out of reach.
        Assert.False(rt.Physics.Raycast(new Vector3(0f, 0f, -20f), Vector3.UnitZ, 50f, out _), "the old place still collides");
        Assert.Equal(new Vector3(0f, 5f, 200f), second.Transform.GetChild(0).Position);
    }

    [Fact]
    public void What_the_ride_added_to_an_instance_goes_with_it_and_is_not_kept()
    {
        using var f = new Fixture();
        var rt = f.Rt;
        var first = f.Make(0f);
        var added = rt.CreateObject("Sparks", first.Transform);
        // A second renderer of a type the template also uses, so keeping parts by type alone would
        // keep this one too.
        var extraRenderer = first.AddComponent<MeshRenderer>(m => m.Mesh = f.Mesh);
        f.Host.Step();
        f.Destroy(first);
        Assert.True(added.IsDestroyed);
        Assert.True(extraRenderer.IsDestroyed);

        var second = f.Make(0f);
        Assert.Equal(1, second.Transform.ChildCount);
        Assert.Single(second.GetComponents<MeshRenderer>());
        Assert.Null(rt.FindObject("Sparks"));
    }

    [Fact]
    public void The_placement_and_activity_of_the_root_are_the_template_s_own_again()
    {
        using var f = new Fixture();
        var first = f.Make(0f);
        first.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        first.SetActive(false);
        f.Destroy(first);

        // The cast picks the overload that takes a parent. It passes no position, so the values
        // checked below have to come from the template's root and not from the caller.
        var second = Expect.Present(f.Rt.Instantiate(f.Template, (Transform?)null));
        f.Host.Step();
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Contains("w2.start", f.Journal);
    }

    [Fact]
    public void A_scene_load_destroys_instances_outright_and_forgets_the_kept_ones()
    {
        using var f = new Fixture();
        var rt = f.Rt;
        rt.Scenes.Register(0, "a", r => { });
        rt.Scenes.Register(1, "b", r => { });
        rt.Scenes.LoadNow(0);
        var kept = f.Make(0f);
        // Made while the first instance is still alive, so no kept tree can serve it and Builds
        // reaches 2.
        var live = f.Make(50f);
        f.Host.Step();
        f.Destroy(kept);
        Assert.Equal(1, rt.KeptTreeCount);

        rt.Scenes.LoadNow(1);
        Assert.True(live.IsDestroyed);
        Assert.Equal(0, rt.KeptTreeCount);
        Assert.Equal(0, rt.Physics.ColliderCount);
        f.Make(0f);
        // Neither the live tree nor the kept one survived the load, so this instance needed a
        // third build.
        Assert.Equal(3, f.Builds);
    }

    [Fact]
    public void Prepared_trees_wait_outside_the_scene_and_serve_the_first_instances()
    {
        using var f = new Fixture();
        var rt = f.Rt;
        int baseline = rt.LiveObjectCount;
        rt.Prepare(f.Template, 3);
        // Prepare fills up to a number and does not add to it: with three trees already waiting,
        // asking for two builds nothing.
        rt.Prepare(f.Template, 2);
        Assert.Equal(3, f.Builds);
        Assert.Equal(0, f.Wires);
        Assert.Equal(3, rt.KeptTreeCount);
        Assert.Equal(baseline, rt.LiveObjectCount);
        Assert.Equal(0, rt.Physics.ColliderCount);
        Assert.Null(rt.FindObjectOfType<MeshRenderer>());

        // The three prepared trees serve three of these and the fourth has to be built, which
        // brings Builds from 3 to 4.
        var made = new[] { f.Make(0f), f.Make(20f), f.Make(40f), f.Make(60f) };
        f.Host.Step();
        Assert.Equal(4, f.Builds);
        Assert.Equal(4, made.Select(m => m.GetComponent<Probe>()).Distinct().Count());
        Assert.All(made, m => Assert.Contains(m.Component<Probe>().Label + ".start", f.Journal));
        // Four instances with two boxes each, the root's and the zone's.
        Assert.Equal(8, rt.Physics.ColliderCount);
    }

    [Fact]
    public void A_template_that_builds_a_behaviour_outside_its_wiring_is_reported()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Log.Output = TextWriter.Null;
        var t = rt.Templates.Register("Test/Stateful", r =>
        {
            var go = r.CreateObject("Stateful");
            // The probe is added in the build step, where a reused tree would carry its state into
            // the next instance.
            go.AddComponent<Probe>();
            return go;
        }, (r, root) => { });
        rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // The log keeps its entries although its output goes nowhere, so they can be searched
        // here.
        Assert.True(rt.Log.Contains("Template \"Test/Stateful\" builds a Probe outside its wiring"));
    }
}
