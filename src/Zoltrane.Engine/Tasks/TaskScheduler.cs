using System.Collections;

namespace Zoltrane.Engine;

/// <summary>A running timed task. <see cref="Stop"/> ends it; a stopped or finished task never runs again.</summary>
public sealed class TaskHandle
{
    internal readonly IEnumerator Routine;
    internal readonly Behaviour? Owner;
    internal readonly long StartOrder;
    internal WaitKind Kind;
    internal long DueTime;           // ticks of the scaled or unscaled clock, per DueScaled
    internal bool DueScaled;
    internal Func<bool>? Condition;   // set whenever Kind is Until
    internal long YieldFrame;
    internal bool Running;           // inside MoveNext: a Stop from within takes effect on return
    internal bool YieldedInEndPhase;

    internal TaskHandle(IEnumerator routine, Behaviour? owner, long startOrder)
    {
        Routine = routine;
        Owner = owner;
        StartOrder = startOrder;
    }

    public bool IsDone { get; internal set; }
    public string Name => Routine.GetType().Name;

    public void Stop() => IsDone = true;
}

/// <summary>
/// Runs timed tasks (C# iterators yielding <see cref="Wait"/>).
///
/// Contract:
/// <list type="bullet">
/// <item>Starting a task runs its first step at once, up to its first wait.</item>
/// <item>No task resumes in the frame in which it waited, whatever it waited for; so
/// <c>Wait.Seconds(0)</c> and <c>null</c> both mean the next frame.</item>
/// <item>In the task phase (after the frame ticks) the tasks that are due run in order of due time, then of
/// start order. Due time: for a seconds wait the clock reading when it ends; for a frame or condition
/// wait the start of the frame in which it became due.</item>
/// <item>End-of-frame waits resume after drawing, in start order; one that waits for the end of the
/// frame again resumes at the end of the next frame.</item>
/// <item>Scaled waits stand still while the time scale is 0; unscaled ones go on.</item>
/// <item>A task ends when it finishes, is stopped, throws (logged, other tasks go on) or its behaviour is destroyed.</item>
/// </list>
/// </summary>
public sealed class TaskScheduler
{
    readonly Runtime runtime;
    readonly List<TaskHandle> tasks = new();
    readonly List<TaskHandle> due = new();
    long nextOrder;

    static readonly Comparison<TaskHandle> DueOrder = (a, b) =>
    {
        int c = a.DueTime.CompareTo(b.DueTime);
        return c != 0 ? c : a.StartOrder.CompareTo(b.StartOrder);
    };
    static readonly Comparison<TaskHandle> StartOrder = (a, b) => a.StartOrder.CompareTo(b.StartOrder);

    internal TaskScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tasks) if (!t.IsDone) n++;
            return n;
        }
    }

    public TaskHandle Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new TaskHandle(routine, owner, ++nextOrder);
        if (owner != null && (owner.IsDestroyed || owner.GameObject.IsDestroyed)) { h.IsDone = true; return h; }
        Advance(h);
        if (!h.IsDone) tasks.Add(h);
        return h;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var t in tasks) if (t.Owner == owner) t.IsDone = true;
    }

    /// <summary>The task phase of a frame.</summary>
    internal void RunDue()
    {
        var time = runtime.Time;
        due.Clear();
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.IsDone || t.YieldFrame >= time.FrameCount || t.Kind == WaitKind.EndOfFrame) continue;
            switch (t.Kind)
            {
                case WaitKind.Frame:
                    due.Add(t); break;
                case WaitKind.Seconds:
                    if ((t.DueScaled ? time.TimeTicks : time.UnscaledTicks) >= t.DueTime) due.Add(t);
                    break;
                case WaitKind.Until:
                    if (SafeCondition(t)) { t.DueTime = time.TimeTicks; due.Add(t); }
                    break;
            }
        }
        if (due.Count > 1) due.Sort(DueOrder);
        for (int i = 0; i < due.Count; i++)
            if (!due[i].IsDone) Advance(due[i]);
        due.Clear();
        Compact();
    }

    /// <summary>The end-of-frame phase, after drawing.</summary>
    internal void RunEndOfFrame()
    {
        due.Clear();
        long frame = runtime.Time.FrameCount;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            // A task that waited for the end of the frame during this very phase waits for the next one.
            if (!t.IsDone && t.Kind == WaitKind.EndOfFrame && !(t.YieldFrame == frame && t.YieldedInEndPhase)) due.Add(t);
        }
        if (due.Count > 1) due.Sort(StartOrder);
        inEndPhase = true;
        try
        {
            for (int i = 0; i < due.Count; i++)
                if (!due[i].IsDone) Advance(due[i]);
        }
        finally { inEndPhase = false; }
        due.Clear();
        Compact();
    }

    bool inEndPhase;

    internal void OwnerDestroyed(Behaviour owner) => StopAll(owner);

    internal void Clear()
    {
        foreach (var t in tasks) t.IsDone = true;
        tasks.Clear();
    }

    bool SafeCondition(TaskHandle t)
    {
        try { return t.Condition!(); }   // only Until tasks are polled, and Advance gave each its condition
        catch (Exception e)
        {
            t.IsDone = true;
            runtime.ReportFault(t.Owner, $"task {t.Name} (wait condition)", e);
            return false;
        }
    }

    void Advance(TaskHandle h)
    {
        bool more;
        h.Running = true;
        try { more = h.Routine.MoveNext(); }
        catch (Exception e)
        {
            h.Running = false;
            h.IsDone = true;
            runtime.ReportFault(h.Owner, $"task {h.Name}", e);
            return;
        }
        h.Running = false;
        if (!more || h.IsDone) { h.IsDone = true; return; }

        var time = runtime.Time;
        h.YieldFrame = time.FrameCount;
        h.YieldedInEndPhase = inEndPhase;
        h.Condition = null;
        switch (h.Routine.Current)
        {
            case null:
                h.Kind = WaitKind.Frame; h.DueTime = time.TimeTicks; break;
            case Wait w when w.Kind == WaitKind.Frame:
                h.Kind = WaitKind.Frame; h.DueTime = time.TimeTicks; break;
            case Wait w when w.Kind == WaitKind.EndOfFrame:
                h.Kind = WaitKind.EndOfFrame; break;
            case Wait.SecondsWait s:
                h.Kind = WaitKind.Seconds;
                h.DueScaled = s.Scaled;
                h.DueTime = (s.Scaled ? time.TimeTicks : time.UnscaledTicks) + GameTime.WaitTicks(s.Duration);
                break;
            case Wait.UntilWait u:
                h.Kind = WaitKind.Until; h.Condition = u.Condition; break;
            case TaskHandle other:
                // Waiting for another task: poll it like a condition.
                h.Kind = WaitKind.Until; h.Condition = DoneOf(other); break;
            default:
                runtime.Log.Warning($"Task {h.Name} yielded an unknown value ({h.Routine.Current.GetType().Name}); treating it as one frame.");
                h.Kind = WaitKind.Frame; h.DueTime = time.TimeTicks; break;
        }
    }

    // Apart from Advance: a lambda there would make its captured variable a closure allocated on every call.
    static Func<bool> DoneOf(TaskHandle other) => () => other.IsDone;

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tasks.Count; r++)
        {
            var t = tasks[r];
            if (!t.IsDone && t.Owner != null && (t.Owner.IsDestroyed || t.Owner.GameObject.IsDestroyed)) t.IsDone = true;
            if (!t.IsDone) tasks[w++] = t;
        }
        if (w < tasks.Count) tasks.RemoveRange(w, tasks.Count - w);
    }
}
