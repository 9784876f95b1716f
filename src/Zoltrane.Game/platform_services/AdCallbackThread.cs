using System.Collections.Concurrent;
using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// Where the house ad network delivers its callbacks: never on the caller's thread, so the game
/// meets the same hand-over it would meet with a network that answers from its own threads.
/// </summary>
public interface IAdCallbackThread
{
    /// <summary>Runs <paramref name="callback"/> on another thread after <paramref name="delay"/>.</summary>
    void Post(TimeSpan delay, Action callback, Log log);
}

/// <summary>
/// One background thread for every network in the process. Callbacks without a delay run in the
/// order they were posted (a presented advert is reported before its dismissal); delayed ones, the
/// network's loads, join that order when their delay is over.
/// </summary>
public sealed class SerialCallbackThread : IAdCallbackThread
{
    public static readonly SerialCallbackThread Shared = new();

    readonly ConcurrentQueue<(Action callback, Log log)> queue = new();
    readonly SemaphoreSlim signal = new(0);
    int started;

    /// <summary>The managed id of the delivering thread, once it runs (tests check callbacks come from here).</summary>
    public int ThreadId { get; private set; }

    SerialCallbackThread() { }

    public void Post(TimeSpan delay, Action callback, Log log)
    {
        if (callback == null) return;
        if (Interlocked.Exchange(ref started, 1) == 0)
            new Thread(Run) { IsBackground = true, Name = "house ad callbacks" }.Start();
        if (delay <= TimeSpan.Zero) Enqueue(callback, log);
        else Task.Delay(delay).ContinueWith(_ => Enqueue(callback, log), System.Threading.Tasks.TaskScheduler.Default);
    }

    void Enqueue(Action callback, Log log)
    {
        queue.Enqueue((callback, log));
        signal.Release();
    }

    void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            signal.Wait();
            while (queue.TryDequeue(out var item))
            {
                try { item.callback(); }
                catch (Exception e) { item.log?.Error($"ad network: a callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
    }
}
