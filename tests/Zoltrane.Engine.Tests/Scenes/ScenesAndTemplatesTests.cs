/*
 * Checks templates and scene switching in a headless host. Scenes are registered as builder
 * callbacks under an index and built only when loaded: LoadNow switches at once, LoadScene at the
 * end of the frame, and LoadSceneAsync over several frames through an operation that reports
 * progress. The tests step the host by hand, so they can look at the state before and after a
 * switch.
 */
using System.Numerics;
using Zoltrane.Engine.Tests.Core;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Scenes;

public class ScenesAndTemplatesTests
{
    /// <summary>
    /// Each builder adds its scene's name to the caller's list as it runs, which shows which scenes
    /// were built and in what order. The caller disposes the host.
    /// </summary>
    static HeadlessHost WithThreeScenes(List<string> built)
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Output = TextWriter.Null;
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy every
            // builder would see i as 3 when it ran.
            int index = i;
            host.Runtime.Scenes.Register(index, $"scene{index}", rt =>
            {
                built.Add($"scene{index}");
                rt.CreateObject($"root{index}").AddComponent<Probe>().Label = $"s{index}";
            });
        }
        return host;
    }

    [Fact]
    public void A_missing_template_gives_null_and_a_log_line()
    {
        using var host = new HeadlessHost();
        host.Runtime.Log.Output = TextWriter.Null;
        Assert.Null(host.Runtime.Templates.Load("Player_Bike/Bike99"));
        Assert.True(host.Runtime.Log.Contains("Template not found: \"Player_Bike/Bike99\""));
        // The cast picks the Template overload. A null template gives null back, so the result of
        // a failed Load can be passed straight on.
        Assert.Null(host.Runtime.Instantiate((Template?)null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Instantiate_places_under_parent_in_world_space()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var t = rt.Templates.Register("Road/Segment", r => r.CreateObject("Segment"));
        var parent = rt.CreateObject("holder");
        parent.Transform.Position = new Vector3(0, 0, 100);
        var go = Expect.Present(rt.Instantiate(t, new Vector3(0, 0, 195), Quaternion.Identity, parent.Transform));
        Assert.Same(parent.Transform, go.Transform.Parent);
        // The position given is in world space: 195 under a parent at 100 leaves a local Z of 95.
        Assert.Equal(new Vector3(0, 0, 95), go.Transform.LocalPosition);
    }

    [Fact]
    public void Immediate_load_switches_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var built = new List<string>();
        using var host = WithThreeScenes(built);
        var rt = host.Runtime;
        rt.Scenes.LoadNow(1);
        var keeper = rt.CreateObject("keeper");
        rt.DontDestroyOnLoad(keeper);
        // Found without a step in between, since LoadNow has already built the scene. The
        // reference is kept to see the object destroyed later.
        var old = Expect.Present(rt.FindObject("root1"));

        Assert.True(rt.Scenes.LoadScene(2));
        // LoadScene only asks for the switch. Code running later in the same frame still sees the
        // old scene.
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        host.Step();
        Assert.Equal(2, rt.Scenes.ActiveIndex);
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(rt.FindObject("root2"));
        // Scene 0 was registered but never loaded, so its builder must not have run.
        Assert.Equal(new[] { "scene1", "scene2" }, built);
    }

    [Fact]
    public void Background_load_reports_progress_then_activates()
    {
        var built = new List<string>();
        using var host = WithThreeScenes(built);
        var rt = host.Runtime;
        rt.Scenes.LoadNow(2);
        rt.Scenes.BackgroundLoadSeconds = 0.5f;
        var op = Expect.Present(rt.Scenes.LoadSceneAsync(1));
        var seen = new List<float>();
        // The cap of 200 steps ends the loop if the load never finishes, and the assert after it
        // then fails.
        while (!op.IsDone && seen.Count < 200)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.True(seen.Count > 10, "the bar should be visible for a while");
        // Progress may stand still between frames but must not go back.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }

    [Fact]
    public void Background_load_waits_for_permission_to_activate()
    {
        var built = new List<string>();
        using var host = WithThreeScenes(built);
        var rt = host.Runtime;
        rt.Scenes.LoadNow(2);
        var op = Expect.Present(rt.Scenes.LoadSceneAsync(1));
        // Set before the first step, so the load can't switch scenes before it is held back.
        op.AllowActivation = false;
        host.StepSeconds(2f);
        // A load that is held back stops at 0.9; the last tenth belongs to the activation.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal(2, rt.Scenes.ActiveIndex);
        op.AllowActivation = true;
        // The loading is already done, so one step after permission is enough to switch.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_refused()
    {
        var built = new List<string>();
        using var host = WithThreeScenes(built);
        // Only 0 to 2 are registered. The two calls refuse differently, with false and with null,
        // and neither throws.
        Assert.False(host.Runtime.Scenes.LoadScene(7));
        Assert.Null(host.Runtime.Scenes.LoadSceneAsync(7));
        Assert.True(host.Runtime.Log.Contains("Scene 7 is not in the build", LogLevel.Error));
    }
}
