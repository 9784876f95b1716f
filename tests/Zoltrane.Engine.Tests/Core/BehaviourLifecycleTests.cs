/*
 * Pins down when behaviours receive their hooks as objects are built, activated, disabled,
 * destroyed or made to throw. Probes attached to objects write each hook to a journal, the host is
 * stepped by whole frames, and the journal is compared with the expected order. Create and enable
 * arrive during AddComponent on an active object, or later if a build is open or the object is
 * inactive. Start waits for a step and comes before the first frame hook.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Core;

public class BehaviourLifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_create_enable_start_then_physics_frame_late()
    {
        // The fixed step is set to the length of one headless frame, so that a single Step holds
        // one physics hook.
        using var host = new HeadlessHost(new RuntimeOptions { FixedDeltaTime = 1f / 60f });
        var go = host.Runtime.CreateObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.create", "p.enable" }, p.Journal);

        host.Step();
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.physics", "p.frame", "p.late" }, p.Journal);
    }

    /// <summary>
    /// Labels are assigned after AddComponent returns. Had OnCreate run inside that call, the first
    /// entry would read "p.create"; finding "first.create" and "second.create" shows that the hooks
    /// waited for the builder to finish.
    /// </summary>
    [Fact]
    public void Creation_in_a_build_waits_until_the_whole_tree_is_wired()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        Probe? seenSibling = null;
        var template = rt.Templates.Register("Tests/Pair", r =>
        {
            var root = r.CreateObject("root");
            var first = root.AddComponent<Probe>();
            first.Label = "first";
            first.OnFrameAction = null;
            var child = r.CreateObject("child", root.Transform);
            var second = child.AddComponent<Probe>();
            second.Label = "second";
            return root;
        });
        var go = Expect.Present(rt.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity));
        var probes = go.GetComponentsInChildren<Probe>();
        Assert.Equal(2, probes.Count);
        Assert.All(probes, pr => Assert.Equal($"{pr.Label}.create", pr.Journal[0]));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.Transform.Position);
        seenSibling = probes[0];
        Assert.NotNull(seenSibling);
    }

    [Fact]
    public void An_object_created_mid_frame_starts_before_its_first_tick()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        Probe? spawned = null;
        var spawner = rt.CreateObject("spawner").AddComponent<Probe>();
        spawner.OnFrameAction = _ =>
        {
            // The spawner's frame hook runs in both steps, so without this guard the second step
            // would replace the object under test with a new one.
            if (spawned != null) return;
            // The callback sets the label before OnCreate runs, which is why even the first entry
            // says "late". Start does not follow within the same step, so the journal has two
            // entries until the next one.
            spawned = rt.CreateObject("late").AddComponent<Probe>(n => n.Label = "late");
        };
        host.Step();
        Assert.NotNull(spawned);
        Assert.Equal(new[] { "late.create", "late.enable" }, spawned.Journal);
        host.Step();
        Assert.Equal("late.start", spawned.Journal[2]);
        Assert.Contains("late.frame", spawned.Journal);
        Assert.True(spawned.Journal.IndexOf("late.start") < spawned.Journal.IndexOf("late.frame"));
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var panel = rt.CreateObject("panel");
        panel.SetActive(false);
        var p = panel.AddComponent<Probe>();
        // Steps alone must not wake a behaviour on an inactive object. Create and enable come from
        // the SetActive(true) call itself, and start from the step after it.
        host.Step(3);
        Assert.Empty(p.Journal);
        panel.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, p.Journal);
        host.Step();
        Assert.Equal("p.start", p.Journal[2]);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_ticks_but_its_tasks_go_on()
    {
        using var host = new HeadlessHost();
        var p = host.Runtime.CreateObject("a").AddComponent<Probe>();
        int ticks = 0;
        p.StartTask(Count());
        System.Collections.IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
        host.Step();
        // The journal is emptied after a normal step, so a frame entry found later can only come
        // from the disabled period.
        p.Journal.Clear();
        p.Enabled = false;
        host.Step(5);
        Assert.Equal(new[] { "p.disable" }, p.Journal.Take(1));
        Assert.DoesNotContain("p.frame", p.Journal);
        // The count is 1 inside StartTask, 1 in the enabled step and 5 in the disabled ones.
        Assert.Equal(7, ticks);  // first step at start, then one per frame
    }

    [Fact]
    public void Destroy_ends_behaviours_and_tasks_at_the_end_of_the_phase()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        var pp = parent.AddComponent<Probe>();
        var child = rt.CreateObject("child", parent.Transform);
        var cp = child.AddComponent<Probe>();
        cp.Label = "c";
        int ticks = 0;
        cp.StartTask(Forever());
        System.Collections.IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.Step();
        // Taken after a normal step and compared after three more: the child's task must not run
        // even once in the step that carries out the destruction.
        int before = ticks;
        // Only the parent is named, yet the child, its behaviour and its task must go with it, so
        // both the task count and the live object count end at 0.
        rt.Destroy(parent);
        Assert.False(parent.IsDestroyed);  // deferred to the end of the phase
        host.Step(3);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Equal("c.destroy", cp.Journal[^1]);
        Assert.Equal("p.destroy", pp.Journal[^1]);
        Assert.Equal(before, ticks);
        Assert.Equal(0, rt.Tasks.Count);
        Assert.Equal(0, rt.LiveObjectCount);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_behaviour_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // Only the printed output is silenced; the log still keeps its entries, which the last
        // assertion searches.
        rt.Log.Output = TextWriter.Null;
        // The throwing probe is created ahead of the good one, and the good one must still get its
        // frame hook in both steps.
        var bad = rt.CreateObject("bad").AddComponent<Probe>();
        bad.ThrowOnFrame = true;
        var good = rt.CreateObject("good").AddComponent<Probe>();
        good.Label = "g";
        Behaviour? faulted = null;
        rt.BehaviourFault += (b, where, e) => faulted = b;

        host.Step(2);
        Assert.Contains("g.late", good.Journal);
        Assert.Equal(2, good.Journal.Count(j => j == "g.frame"));
        Assert.Contains("p.late", bad.Journal);   // only the throwing call stopped
        Assert.Same(bad, faulted);
        Assert.True(rt.Log.Contains("Probe on 'bad': OnFrame threw InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Behaviours_can_reach_each_other_on_create_within_one_build()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // The finder is added before the probe it looks for. Outside a build its OnCreate would
        // run at once and find nothing; here EndBuild releases the hooks when both objects exist.
        rt.BeginBuild();
        var a = rt.CreateObject("a").AddComponent<Finder>();
        rt.CreateObject("b").AddComponent<Probe>();
        rt.EndBuild();
        Assert.NotNull(a.Found);
    }

    /// <summary>
    /// Looks only once, in OnCreate, so Found stays null if that hook comes too early.
    /// </summary>
    class Finder : Behaviour
    {
        public Probe? Found;
        protected internal override void OnCreate() => Found = Find<Probe>();
    }
}
