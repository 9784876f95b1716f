namespace Zoltrane.Engine;

/// <summary>A background scene load: progress runs 0..1 over a few frames; the scene switches at the end of the frame it completes.</summary>
public sealed class SceneLoad
{
    public int BuildIndex { get; }
    internal float Elapsed;
    internal SceneLoad(int index) => BuildIndex = index;

    /// <summary>0..1; holds at 0.9 while activation is not allowed, as the switch is the last tenth.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes by build index (0 splash, 1 home, 2 race), each built by code. A load replaces every object
/// except those marked to survive scene loads. Immediate loads switch at the end of the current frame,
/// so the frame that asked finishes in the old scene.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<int, (string Name, Action<Runtime> Build)> scenes = new();
    int pendingImmediate = -1;
    SceneLoad? pendingBackground;

    /// <summary>Seconds of unscaled time a background load takes at the least: long enough to see the bar.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.6f;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => scenes.TryGetValue(ActiveIndex, out var s) ? s.Name : "";
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<int>? SceneLoaded;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public void Register(int buildIndex, string name, Action<Runtime> build) => scenes[buildIndex] = (name, build);
    public bool Has(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Loads a scene at the end of this frame. An unknown index is logged and refused.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            runtime.Log.Error($"Scene {buildIndex} is not in the build; load refused.");
            return false;
        }
        pendingImmediate = buildIndex;
        return true;
    }

    /// <summary>Starts loading a scene in the background; null (and a log line) for an unknown index.</summary>
    public SceneLoad? LoadSceneAsync(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            runtime.Log.Error($"Scene {buildIndex} is not in the build; load refused.");
            return null;
        }
        if (pendingBackground != null && !pendingBackground.IsDone) return pendingBackground;
        pendingBackground = new SceneLoad(buildIndex);
        return pendingBackground;
    }

    /// <summary>Builds a scene now (the host's first scene, and tests).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var scene))
        {
            runtime.Log.Error($"Scene {buildIndex} is not in the build; load refused.");
            return;
        }
        // A setting still held back as part of a burst is written before the scene goes.
        runtime.Settings.FlushIfDirty();
        runtime.UnloadSceneObjects();
        // Each scene starts from the default look: a theme's sun direction and fog shape set by a ride
        // would otherwise light the next scene, which sets only its colours and fog range.
        runtime.Rendering.Reset();
        ActiveIndex = buildIndex;
        LoadCount++;
        runtime.Log.Info($"Scene {buildIndex} ({scene.Name}) loading");
        runtime.BeginBuild();
        try { scene.Build(runtime); }
        catch (Exception e) { runtime.Log.Error($"Scene {buildIndex} ({scene.Name}) failed to build: {e}"); }
        finally { runtime.EndBuild(); }
        SceneLoaded?.Invoke(buildIndex);
    }

    /// <summary>Called at the start of each frame: advances a background load's progress.</summary>
    internal void AdvanceBackground(float unscaledDt)
    {
        var op = pendingBackground;
        if (op == null || op.IsDone) return;
        op.Elapsed += unscaledDt;
        float p = BackgroundLoadSeconds <= 0 ? 1f : Math.Min(1f, op.Elapsed / BackgroundLoadSeconds);
        op.Progress = Math.Min(0.9f, p * 0.9f);
    }

    /// <summary>Called at the end of each frame: performs a due switch.</summary>
    internal void SwitchIfDue()
    {
        if (pendingImmediate >= 0)
        {
            int index = pendingImmediate;
            pendingImmediate = -1;
            pendingBackground = null;
            LoadNow(index);
            return;
        }
        var op = pendingBackground;
        if (op != null && !op.IsDone && op.AllowActivation && op.Progress >= 0.9f)
        {
            LoadNow(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
            pendingBackground = null;
            op.RaiseCompleted();
        }
    }
}
