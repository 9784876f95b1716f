/*
 * Checks when coroutine tasks started on a component resume, in what order, and what ends them.
 * Each test takes a headless host, an owning Probe and a shared log from Fixture, starts iterators
 * on the owner, then advances time by hand with host.Step. The iterators write to the log as they
 * run, so its contents and order show the schedule. No real time is involved: a step is one frame
 * of 0.1 s, and code before an iterator's first yield has already run when StartTask returns.
 */
using System.Collections;
using Zoltrane.Engine.Tests.Core;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Tasks;

public class TaskSchedulerTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it through its own using declaration. The
    /// default frame of 0.1 s is what the waits in the tests are measured against.
    /// </summary>
    static (HeadlessHost host, Probe owner, List<string> log) Fixture(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frame);
        var owner = host.Runtime.CreateObject("owner").AddComponent<Probe>();
        return (host, owner, new List<string>());
    }

    [Fact]
    public void First_step_runs_at_start_and_seconds_wait_uses_scaled_time()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        owner.StartTask(Steps());
        IEnumerator Steps()
        {
            log.Add($"a@{host.Frame}");
            yield return Wait.Seconds(0.25f);
            log.Add($"b@{host.Frame}");
        }
        Assert.Equal(new[] { "a@0" }, log);
        // The 0.25 s wait falls between frames: two steps reach 0.2 s, which is too early, and the
        // third reaches 0.3 s, so the task resumes in frame 3.
        host.Step(2);                 // t = 0.2
        Assert.Single(log);
        host.Step();                  // t = 0.3
        Assert.Equal("b@3", log[1]);
    }

    [Fact]
    public void Due_tasks_run_by_due_time_then_start_order()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        IEnumerator After(string name, float s) { yield return Wait.Seconds(s); log.Add(name); }
        IEnumerator Frame(string name) { yield return null; log.Add(name); }
        // All five waits fall due within one 0.1 s step, so only the ordering rule separates them.
        // "late" is started first yet must run last, and "early" and "tie" share 0.01 s, which
        // leaves start order to decide between them.
        owner.StartTask(After("late", 0.05f));
        owner.StartTask(After("early", 0.01f));
        owner.StartTask(Frame("frameA"));
        owner.StartTask(After("tie", 0.01f));
        owner.StartTask(Frame("frameB"));
        host.Step();
        // Frame waits are due at the frame's start (t=0), seconds waits at their end.
        Assert.Equal(new[] { "frameA", "frameB", "early", "tie", "late" }, log);
    }

    [Fact]
    public void No_task_resumes_in_the_frame_it_waited_even_for_zero_seconds()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        owner.StartTask(Loop());
        IEnumerator Loop()
        {
            // A zero wait is already due when it is made, so a scheduler that kept draining due
            // tasks would run all three passes at frame 0. One pass per frame is expected instead.
            for (int i = 0; i < 3; i++) { log.Add($"{i}@{host.Frame}"); yield return Wait.Seconds(0); }
        }
        host.Step(3);
        Assert.Equal(new[] { "0@0", "1@1", "2@2" }, log);
    }

    [Fact]
    public void End_of_frame_runs_after_drawing_and_late_work()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        owner.Journal.Clear();
        host.OnDraw = _ => log.Add("draw");
        owner.StartTask(Eof());
        IEnumerator Eof()
        {
            yield return Wait.EndOfFrame;
            log.Add("eof1");
            // The second wait is made while end-of-frame work is running, and must hold until the
            // next frame's end rather than resume in the same one.
            yield return Wait.EndOfFrame;
            log.Add("eof2");
        }
        host.Step();
        Assert.Equal(new[] { "draw", "eof1" }, log);
        host.Step();
        Assert.Equal(new[] { "draw", "eof1", "draw", "eof2" }, log);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_unscaled_ones_and_ticks_still_run()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        owner.StartTask(Scaled());
        owner.StartTask(Unscaled());
        IEnumerator Scaled() { yield return Wait.Seconds(0.15f); log.Add("scaled"); }
        IEnumerator Unscaled() { yield return Wait.UnscaledSeconds(0.15f); log.Add("unscaled"); }
        // The scale is set after both waits have begun, so it has to affect waits already pending.
        host.Runtime.Time.TimeScale = 0f;
        owner.Journal.Clear();
        // Five frames are 0.5 s of unscaled time, well past 0.15 s, while scaled time stays at
        // zero.
        host.Step(5);
        Assert.Equal(new[] { "unscaled" }, log);
        Assert.Equal(5, owner.Journal.Count(j => j == "p.frame"));
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);
        Assert.DoesNotContain("p.physics", owner.Journal);
        host.Runtime.Time.TimeScale = 1f;
        // The scaled wait still needs its full 0.15 s, which two frames at normal scale (0.2 s)
        // cover.
        host.Step(2);
        Assert.Equal(new[] { "unscaled", "scaled" }, log);
    }

    [Fact]
    public void Until_waits_for_the_condition_and_handle_stops_a_task()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        bool open = false;
        owner.StartTask(Gate());
        IEnumerator Gate() { yield return Wait.Until(() => open); log.Add("opened"); }
        var stopped = owner.StartTask(Forever());
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        host.Step(2);
        // Forever has logged once at its start and once in each of two frames. Stopping it before
        // the next step is why there is no fourth "tick".
        stopped.Stop();
        open = true;
        host.Step(2);
        Assert.Equal(new[] { "tick", "tick", "tick", "opened" }, log);
        Assert.True(stopped.IsDone);
    }

    [Fact]
    public void A_throwing_task_stops_alone()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        // Silences the printed output only; the assertions below still find the error through
        // Log.Contains.
        host.Runtime.Log.Output = TextWriter.Null;
        owner.StartTask(Bad());
        owner.StartTask(Good());
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task fault"); }
        IEnumerator Good() { for (int i = 0; i < 3; i++) { yield return null; log.Add("good"); } }
        host.Step(3);
        // Bad is started first and throws in frame 1, so three "good" entries show that the fault
        // cut short neither that frame nor later ones.
        Assert.Equal(3, log.Count);
        Assert.True(host.Runtime.Log.Contains("task fault", LogLevel.Error));
        Assert.True(host.Runtime.Log.Contains("Probe on 'owner'", LogLevel.Error));
    }

    [Fact]
    public void Restarting_a_task_cancels_the_running_one()
    {
        var (host, owner, log) = Fixture();
        using var _ = host;
        TaskHandle? running = null;
        void Restart(string tag)
        {
            // On the first call running is still null, so StopTask has to accept null.
            owner.StopTask(running);
            running = owner.StartTask(Anim(tag));
        }
        IEnumerator Anim(string tag) { log.Add(tag + ":back"); yield return Wait.Seconds(0.3f); log.Add(tag + ":fwd"); }
        Restart("g1");
        host.Step(2);
        Restart("g2");
        // Runs to 0.7 s. The first task would have resumed at 0.3 s and the second is due at 0.5
        // s, so a missing "g1:fwd" means it was cancelled, not merely late.
        host.Step(5);
        Assert.Equal(new[] { "g1:back", "g2:back", "g2:fwd" }, log);
    }
}
