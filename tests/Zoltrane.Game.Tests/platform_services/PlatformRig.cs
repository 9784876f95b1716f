using System.Collections.Concurrent;
using Zoltrane.Engine;
using Zoltrane.Game.PlatformServices;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests.PlatformServices;

/// <summary>
/// The network's callbacks, held until the test lets them go on a thread of their own: the callbacks
/// really arrive off the main thread, but at a moment the test chooses.
/// </summary>
public sealed class HeldCallbacks : IAdCallbackThread
{
    readonly ConcurrentQueue<Action> held = new();

    public int Pending => held.Count;

    public void Post(TimeSpan delay, Action callback, Log log)
    {
        if (callback != null) held.Enqueue(callback);
    }

    /// <summary>Runs what is held (and whatever that posts) on a new thread and waits for it; returns that thread's id.</summary>
    public int RunOnWorker()
    {
        int id = 0;
        Exception? fault = null;
        var worker = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            try { while (held.TryDequeue(out var callback)) callback(); }
            catch (Exception e) { fault = e; }
        });
        worker.Start();
        worker.Join();
        if (fault != null) throw new InvalidOperationException("a held callback threw", fault);
        return id;
    }
}

/// <summary>
/// A bare scene with the platform objects in it (scene 1, as the home scene will carry them), in the
/// headless host, with the network's callbacks held and the app's folders in a temporary directory.
/// </summary>
public sealed class PlatformRig : IDisposable
{
    public const int Scene = 1;

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public ScriptedInput Script { get; }
    public HeldCallbacks Callbacks { get; } = new();
    public AdNetwork Network { get; }
    public string Folder { get; }
    public RecordingPlatform System => (RecordingPlatform)Rt.App.Backend;
    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    /// <summary>True while a frame runs: listeners check they were called from inside one.</summary>
    public bool InFrame { get; private set; }

    public PlatformRig(bool load = true, Action<Runtime>? scene = null)
    {
        Host = new HeadlessHost();
        Rt.Log.Output = TextWriter.Null;
        Folder = Path.Combine(Path.GetTempPath(), "zoltrane-ps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Rt.App.TemporaryCachePath = Path.Combine(Folder, "cache");
        Rt.App.StateDirectory = Path.Combine(Folder, "state");
        Script = new ScriptedInput().AttachTo(Host);
        Network = AdNetwork.For(Rt);
        Network.Callbacks = Callbacks;
        Rt.Scenes.Register(Scene, "platform stand-in", scene ?? (rt => PlatformObjects.Ensure(rt)));
        if (load) Rt.Scenes.LoadNow(Scene);
    }

    public AdsController Ads => Expect.Present(AdsController.Of(Rt));

    public void Step(int frames = 1)
    {
        InFrame = true;
        try { Host.Step(frames); }
        finally { InFrame = false; }
    }

    /// <summary>Lets the network answer on its own thread, then runs the frame that picks the answers up.</summary>
    public void Answer()
    {
        Callbacks.RunOnWorker();
        Step();
    }

    /// <summary>Loses and regains window focus, a frame each: the desktop's trip to the background and back.</summary>
    public void BackgroundAndReturn()
    {
        Script.Focus(false);
        Step();
        Script.Focus(true);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
