/*
 * Checks the object tree: transforms through parents, activity, lookups, and what is left of an
 * object after it is destroyed. Each test builds a small tree in its own headless host and mostly
 * reads results straight away, since transforms, activity and searches respond without a step.
 * Destruction is the exception: it is carried out only when the host steps, so those tests call
 * Step before looking.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by distance, because rotations built from sines and cosines leave tiny remainders
    /// where exact zeros are expected.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_rotation_scale_and_position()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = rt.CreateObject("child", parent.Transform);
        // The child's offset is scaled, then turned, then moved: (0, 0, 1) becomes (0, 0, 2), then
        // (2, 0, 0), then (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about +y sends forward (+z) to +x in this left-handed world.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Writing a world position solves the same chain backwards. The offset from the parent is
        // (0, 4, 0), the turn about y leaves it alone, and dividing by the scale of 2 gives (0, 2,
        // 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
    }

    /// <summary>
    /// The rotations are compared, not the angles, because several triples describe one rotation:
    /// 350 and −10 degrees are the same turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(10f, 0f, 300f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.05f, $"{Rotations.ToEuler(q)}");
    }

    [Fact]
    public void Rotate_about_own_axis_composes_after_current_rotation()
    {
        using var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("body");
        go.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // The axis is taken in the body's own frame, where z is its forward, now pointing along
        // world +x. A turn about world z would swing that forward out of place. Up tilts by 20
        // degrees, so its y is cos 20° ≈ 0.94.
        go.Transform.Rotate(Vector3.UnitZ, -20f);
        // Rolling about its own forward keeps forward where it was.
        Near(Vector3.UnitX, go.Transform.Forward);
        Assert.True(MathF.Abs(go.Transform.Up.Y - MathF.Cos(20f * Rotations.Deg2Rad)) < 1e-4f);
    }

    [Fact]
    public void Effective_activity_follows_ancestors_and_raises_enable_hooks()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("root");
        var mid = rt.CreateObject("mid", root.Transform);
        var leaf = rt.CreateObject("leaf", mid.Transform);
        var p = leaf.AddComponent<Probe>();
        // Drops the create and enable entries, leaving only the changes made below.
        p.Journal.Clear();

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // The leaf is already inactive through the root, so this raises no hook, and turning the
        // root back on raises none either because mid still blocks it. Four calls therefore give a
        // single disable and enable pair.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { "p.disable", "p.enable" }, p.Journal);
    }

    [Fact]
    public void Children_are_reached_by_index_and_by_path()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("Bike");
        var a = rt.CreateObject("Body", root.Transform);
        var b = rt.CreateObject("Wheel", root.Transform);
        var bar = rt.CreateObject("Handlebar", a.Transform);
        // Only direct children count: the handlebar is a grandchild, reached by its path from the
        // root.
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        Assert.Same(bar.Transform, root.Transform.Find("Body/Handlebar"));
        Assert.Null(root.Transform.Find("Body/Missing"));
        Assert.Same(root.Transform, bar.Transform.Root);
        // Hanging the root under its own descendant would close a cycle, so it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(bar.Transform));
    }

    [Fact]
    public void Find_by_type_and_tag_skips_inactive_and_destroyed_objects()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // The hidden object is created first and has the same tag and component as the shown one,
        // so a search that ignored activity would return it. That is what happens when
        // includeInactive is true.
        var hidden = rt.CreateObject("hidden");
        hidden.Tag = "Player";
        var hp = hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var shown = rt.CreateObject("shown");
        shown.Tag = "Player";
        var sp = shown.AddComponent<Probe>();

        Assert.Same(sp, rt.FindObjectOfType<Probe>());
        Assert.Same(hp, rt.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Same(shown, rt.FindWithTag("Player"));

        rt.Destroy(shown);
        host.Step();
        Assert.Null(rt.FindWithTag("Player"));
        Assert.Null(rt.FindObjectOfType<Probe>());
        Assert.True(shown.IsDestroyed);
        // The variable still refers to the C# object after destruction, so a null check would not
        // reveal it; Alive does.
        Assert.False(GameObject.Alive(shown));
    }
    [Fact]
    public void A_destroyed_object_keeps_no_components_when_new_objects_reuse_its_storage()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var old = rt.CreateObject("old");
        old.AddComponent<BoxCollider>();
        old.AddComponent<Probe>();
        var other = rt.CreateObject("other");
        other.AddComponent<BoxCollider>();
        rt.Destroy(old);
        rt.Destroy(other);
        host.Step();

        var fresh = new List<GameObject>();
        // Three new objects follow two destroyed ones, enough to take up both freed places. Each
        // must list its MeshRenderer alone; a leftover collider or probe would make the count
        // larger.
        for (int i = 0; i < 3; i++)
        {
            var go = rt.CreateObject("new " + i);
            go.AddComponent<MeshRenderer>();
            fresh.Add(go);
        }
        Assert.Null(old.GetComponent<Component>());
        Assert.Empty(old.GetComponents<Component>());
        Assert.All(fresh, go => Assert.Single(go.GetComponents<Component>()));

        // A component added to a destroyed object stays with that object alone.
        old.AddComponent<MeshRenderer>();
        Assert.All(fresh, go => Assert.Single(go.GetComponents<Component>()));
        Assert.Empty(other.GetComponents<Component>());
        // An object created after the late addition must also start empty, so the added renderer
        // has not been left where a newcomer would pick it up.
        Assert.Empty(rt.CreateObject("later").GetComponents<Component>());
    }

    /// <summary>
    /// Has no fields or hooks of its own, so the measured bytes are those of creating and attaching
    /// a component.
    /// </summary>
    sealed class Marker : Component { }

    [Fact]
    public void A_component_made_after_a_collection_costs_no_more_than_one_made_before()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // Room made first in every list a component joins, so only the component itself is measured.
        var filler = rt.CreateObject("filler");
        for (int i = 0; i < 40; i++) filler.AddComponent<Marker>();
        var before = rt.CreateObject("before");
        var after = rt.CreateObject("after");
        // Each object gets one component beforehand, so both start the measurement with the same
        // contents and neither pays for its first component in it.
        before.AddComponent<BoxCollider>();
        after.AddComponent<BoxCollider>();

        // Counts bytes allocated by the current thread only, so work on other threads does not
        // disturb the exact comparison.
        static long Cost(GameObject go)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            go.AddComponent<Marker>();
            return GC.GetAllocatedBytesForCurrentThread() - a;
        }
        long warm = Cost(before);
        // The collection sits between the two measurements. Anything AddComponent had to rebuild
        // after it would show up as extra bytes in the second one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(warm, Cost(after));
    }
}
