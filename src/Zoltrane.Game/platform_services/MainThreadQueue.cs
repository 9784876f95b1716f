using System.Collections.Concurrent;
using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// Work handed from other threads to the main thread: any thread may <see cref="Post"/>, and the
/// main thread runs what was posted in the next frame, from a frame tick (<see cref="RunPending"/>).
/// Actions posted while the queue is being run wait for the frame after, so a handler that posts
/// again cannot keep a frame busy. The concurrent queue is the only synchronisation.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action)
    {
        if (action != null) pending.Enqueue(action);
    }

    /// <summary>Actions waiting for the next run.</summary>
    public int Count => pending.Count;

    /// <summary>Runs the actions posted before this call, oldest first; one that throws is logged and the rest still run.</summary>
    public int RunPending(Log log)
    {
        int n = pending.Count;
        int ran = 0;
        while (ran < n && pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { log?.Error($"main-thread queue: a posted action threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        return ran;
    }
}
