namespace Zoltrane.Engine;

/// <summary>
/// One engine instance: the scene graph, the clock, the task scheduler, physics, audio, input, UI,
/// settings and scenes. Hosts drive it one frame at a time.
///
/// Frame order (<see cref="RunFrame"/> then <see cref="EndFrame"/>; the host draws in between):
/// <list type="number">
/// <item>clock: frame time clamped to <see cref="GameTime.MaximumDeltaTime"/>, scaled by the time scale;</item>
/// <item>input: the host's snapshot becomes this frame's input; background scene loads advance;</item>
/// <item>pending starts;</item>
/// <item>physics steps, as many fixed steps as the scaled time allows (each: pending starts, every
/// behaviour's physics step, the solver, then contact and trigger events);</item>
/// <item>pending starts, then every behaviour's frame tick;</item>
/// <item>UI events (pointer and key bindings), dispatched to widget handlers;</item>
/// <item>the timed-task phase;</item>
/// <item>late work (every behaviour's late tick), then animation and audio bookkeeping;</item>
/// <item>(host) drawing;</item>
/// <item>end-of-frame tasks; destroyed objects are removed; settings reach disk; a due scene switch happens.</item>
/// </list>
/// Destroy requests take effect at the end of the phase in which they are made.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    public GameTime Time { get; } = new();
    public Log Log { get; }
    public RandomSource Random { get; }
    public TaskScheduler Tasks { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public SettingsStore Settings { get; }
    public Input Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    public AppServices App { get; }
    public RenderSettings Rendering { get; } = new();

    readonly List<GameObject> objects = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> snapshot = new();
    readonly List<Behaviour> pendingCreate = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<Component> components = new();
    int buildDepth;
    long nextObjectOrder;
    long nextBehaviourOrder;
    long physicsAccumulator;   // ticks
    bool disposed;

    /// <summary>Raised when a behaviour hook or task throws (after the error line is logged).</summary>
    public event Action<Behaviour?, string, Exception>? BehaviourFault;

    /// <summary>
    /// Sees every frame's host input before the frame uses it (a replay recorder). Called first thing
    /// in <see cref="RunFrame"/>, with exactly what the host passed.
    /// </summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>
    /// Another runtime whose world the host draws in this one's place (a replay being watched, which
    /// runs in a runtime of its own): its scene, then its UI when <see cref="ViewedUI"/>, then this
    /// runtime's UI on top. Null (or a disposed runtime) draws this runtime's own world.
    /// </summary>
    public Runtime? Viewed { get; set; }

    /// <summary>Whether the host draws <see cref="Viewed"/>'s UI too (its HUD) under this runtime's.</summary>
    public bool ViewedUI { get; set; } = true;

    public bool IsDisposed => disposed;

    /// <summary>Physics steps allowed per frame before the simulation falls behind instead of spiralling.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 12;

    [ThreadStatic] static Runtime? current;

    /// <summary>
    /// The runtime that most recently ran a frame (or was created) on this thread: the way into the
    /// engine for shared instances reached through static members.
    /// </summary>
    public static Runtime? Current => current != null && !current.disposed ? current : null;

    public Runtime(RuntimeOptions? options = null)
    {
        current = this;
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Log.FrameSource = () => Time.FrameCount;
        Random = new RandomSource(options.Seed);
        Tasks = new TaskScheduler(this);
        Templates = new TemplateLibrary(this);
        Scenes = new SceneManager(this);
        Settings = options.Settings ?? SettingsStore.InMemory(Log);
        Input = new Input(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this, options.AudioBackend);
        UI = new UISystem(this);
        App = options.App ?? new AppServices(this, null);
        if (options.FixedDeltaTime > 0) Time.FixedDeltaTime = options.FixedDeltaTime;
    }

    /// <summary>
    /// Makes this runtime <see cref="Current"/> again on this thread: a runtime that ran another's frames
    /// inside its own (a replay being watched) takes the way in back before its own code goes on.
    /// </summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
    }

    public IReadOnlyList<GameObject> Objects => objects;
    public int LiveObjectCount => objects.Count;
    /// <summary>Objects created since the runtime started, for benchmarks that tell build frames apart.</summary>
    public long CreatedObjectCount => nextObjectOrder;

    // ---- creation ----------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, ++nextObjectOrder) { SceneIndex = Scenes.ActiveIndex };
        objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent);
        return go;
    }

    /// <summary>Defers creation hooks until the matching <see cref="EndBuild"/>: a tree is wired before it wakes.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth <= 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth == 0) FlushPendingCreate();
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        c.OnAttached();
        if (c is Behaviour b)
        {
            b.Order = ++nextBehaviourOrder;
            behaviours.Add(b);
            TriggerListeners.Added(b);
            if (buildDepth > 0) pendingCreate.Add(b);
            else TryCreate(b);
        }
    }

    void FlushPendingCreate()
    {
        // Creation hooks may add components (and so new pending ones): loop until none are left.
        while (pendingCreate.Count > 0)
        {
            var batch = Rent(createBatches);
            batch.AddRange(pendingCreate);
            pendingCreate.Clear();
            buildDepth++;
            try
            {
                foreach (var b in batch) TryCreate(b);
            }
            finally
            {
                buildDepth--;
                Return(createBatches, batch);
            }
        }
    }

    void TryCreate(Behaviour b)
    {
        if (b.Created || b.IsDestroyed || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        b.Created = true;
        Call(b, "OnCreate", static x => x.OnCreate());
        if (b.IsDestroyed || b.GameObject.IsDestroyed || b.GameObject.DestroyQueued) return;
        if (b.Enabled && b.GameObject.ActiveInHierarchy) RaiseEnabled(b);
    }

    void RaiseEnabled(Behaviour b)
    {
        if (b.EnabledHookRaised) return;
        b.EnabledHookRaised = true;
        if (!b.Started && !pendingStart.Contains(b)) pendingStart.Add(b);
        Call(b, "OnEnabled", static x => x.OnEnabled());
    }

    void RaiseDisabled(Behaviour b)
    {
        if (!b.EnabledHookRaised) return;
        b.EnabledHookRaised = false;
        Call(b, "OnDisabled", static x => x.OnDisabled());
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.Created) { if (b.Enabled && buildDepth == 0) TryCreate(b); return; }
        if (b.Enabled && b.GameObject.ActiveInHierarchy) RaiseEnabled(b);
        else RaiseDisabled(b);
    }

    internal void RefreshActivity(GameObject go) => go.PropagateActivity();

    internal void OnActivityChanged(Behaviour b, bool active)
    {
        if (active)
        {
            if (!b.Created) { if (buildDepth > 0) { if (!pendingCreate.Contains(b)) pendingCreate.Add(b); } else TryCreate(b); }
            else if (b.Enabled) RaiseEnabled(b);
        }
        else if (b.Created) RaiseDisabled(b);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.SurvivesSceneLoad = true;
        MarkScene(root.Transform, -1);
    }

    static void MarkScene(Transform t, int index)
    {
        t.GameObject.SceneIndex = index;
        for (int i = 0; i < t.ChildCount; i++) MarkScene(t.GetChild(i), index);
    }

    // ---- destruction -------------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the current phase.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        destroyQueue.Add(go);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of scaled game time.</summary>
    public void Destroy(GameObject? go, float seconds)
    {
        if (go == null) return;
        Tasks.Start(null, DestroyLater(go, seconds));
    }

    System.Collections.IEnumerator DestroyLater(GameObject go, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Destroy(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    // Batches taken off the create and destroy queues, kept for the next batch (a hook may start a
    // nested one, so each is a small stack) instead of a fresh array each time.
    readonly Stack<List<Behaviour>> createBatches = new();
    readonly Stack<List<Component>> componentBatches = new();
    readonly Stack<List<GameObject>> objectBatches = new();

    // Component lists of destroyed objects, for the objects made next: a ride makes and destroys the
    // same templates all the time. A destroyed object is left with the shared empty list.
    internal static readonly List<Component> NoComponents = new(0);
    const int KeptComponentLists = 1024;
    readonly Stack<List<Component>> componentLists = new();

    internal List<Component> RentComponentList() => componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();

    void ReturnComponentList(GameObject go)
    {
        var list = go.components;
        if (list == NoComponents || list.Count > 0) return;
        go.components = NoComponents;
        if (componentLists.Count < KeptComponentLists) componentLists.Push(list);
    }

    static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>Destroys now; used between phases and when a scene unloads.</summary>
    internal void FlushDestroyed()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = Rent(componentBatches);
                cs.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                try { foreach (var c in cs) DestroyComponentNow(c); }
                finally { Return(componentBatches, cs); }
            }
            if (destroyQueue.Count > 0)
            {
                var gos = Rent(objectBatches);
                gos.AddRange(destroyQueue);
                destroyQueue.Clear();
                try { foreach (var go in gos) DestroyNow(go); }
                finally { Return(objectBatches, gos); }
            }
        }
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ReuseTemplate != null && TryKeepTree(go)) return;
        // Children first, as their behaviours may still reach the parent in their hooks.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(go.Transform.GetChild(i).GameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponentNow(go.components[i]);
        go.IsDestroyed = true;
        go.Transform.SetParentRaw(null);
        objects.Remove(go);
        ReturnComponentList(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledHookRaised) RaiseDisabled(b);
            if (b.Created) Call(b, "OnDestroyed", static x => x.OnDestroyed());
            Tasks.OwnerDestroyed(b);
            TriggerListeners.Removed(b);
            behaviours.Remove(b);
            pendingStart.Remove(b);
            pendingCreate.Remove(b);
        }
        c.IsDestroyed = true;
        try { c.OnDetached(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}': detach failed: {e.Message}"); }
        components.Remove(c);
        c.GameObject.components.Remove(c);
    }

    internal void UnloadSceneObjects()
    {
        keepingTrees = false;
        try
        {
            foreach (var go in objects.ToArray())
                if (!go.SurvivesSceneLoad && go.Transform.Parent == null) Destroy(go);
            FlushDestroyed();
        }
        finally { keepingTrees = true; }
        DropKeptTrees();
        Physics.Restart();
    }

    // ---- finding -----------------------------------------------------------------------------

    /// <summary>The first live component of type T, in creation order; by default only on active objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && !c.GameObject.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> returns, without a new list.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && !c.GameObject.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) into.Add(t);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && !c.GameObject.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.Tag == tag && !go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (go.Tag == tag && !go.IsDestroyed && go.ActiveInHierarchy) list.Add(go);
        return list;
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var go in objects)
            if (go.Name == name && !go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    internal IReadOnlyList<Component> AllComponents => components;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs a frame up to drawing. <paramref name="realDeltaTime"/> is the host's frame time in seconds.</summary>
    public void RunFrame(float realDeltaTime, InputSnapshot? input = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        input = Input.TakeFrameInput(input);
        Recorder?.Record(realDeltaTime, input);
        float unscaled = Math.Clamp(float.IsFinite(realDeltaTime) ? realDeltaTime : 0f, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale;
        // Totals in whole ticks: a float sum of frame times drifts and waits end a frame late.
        long frameTicks = GameTime.FrameTicks(unscaled);
        long scaledTicks = Time.TimeScale == 1f ? frameTicks : (long)Math.Round(frameTicks * (double)Time.TimeScale);
        Time.UnscaledTicks += frameTicks;
        Time.TimeTicks += scaledTicks;

        Input.BeginFrame(input, unscaled);
        App.ReadAppKeys(Input);
        Scenes.AdvanceBackground(unscaled);
        RunPendingStarts();

        physicsAccumulator += scaledTicks;
        int steps = 0;
        float step = Time.FixedDeltaTime;
        long stepTicks = Math.Max(1, GameTime.FrameTicks(step));
        while (physicsAccumulator >= stepTicks && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= stepTicks;
            steps++;
            Time.FixedTicks += stepTicks;
            Time.InPhysicsStep = true;
            try
            {
                RunPendingStarts();
                Dispatch(Phase.Physics);
                Physics.Step(step);
            }
            finally { Time.InPhysicsStep = false; }
            FlushDestroyed();
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > stepTicks) physicsAccumulator = 0;

        RunPendingStarts();
        Dispatch(Phase.Frame);
        FlushDestroyed();

        UI.ProcessEvents();
        FlushDestroyed();

        Tasks.RunDue();
        FlushDestroyed();

        Dispatch(Phase.Late);
        FlushDestroyed();
        Audio.Update(unscaled);
    }

    /// <summary>
    /// What a run started from this moment depends on besides its scene, settings and seed: the clock's
    /// totals, the physics step's leftover time, the time scale, and what input carries into the next frame.
    /// </summary>
    public void CaptureRunStart(RunStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.TimeTicks = Time.TimeTicks;
        start.UnscaledTicks = Time.UnscaledTicks;
        start.FixedTicks = Time.FixedTicks;
        start.FrameCount = Time.FrameCount;
        start.PhysicsAccumulator = physicsAccumulator;
        start.TimeScale = Time.TimeScale;
        Input.CaptureState(start.Input);
    }

    /// <summary>Puts this runtime where <see cref="CaptureRunStart"/> found another, so a run started now goes the same way.</summary>
    public void RestoreRunStart(RunStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Time.TimeTicks = start.TimeTicks;
        Time.UnscaledTicks = start.UnscaledTicks;
        Time.FixedTicks = start.FixedTicks;
        Time.FrameCount = start.FrameCount;
        physicsAccumulator = start.PhysicsAccumulator;
        Time.TimeScale = start.TimeScale;
        Input.RestoreState(start.Input);
    }

    /// <summary>Finishes a frame after drawing.</summary>
    public void EndFrame()
    {
        Tasks.RunEndOfFrame();
        FlushDestroyed();
        Settings.EndFrame(Time.UnscaledTimeAsDouble, PointerLifted());
        Scenes.SwitchIfDue();
    }

    /// <summary>A drag ends with its pointer: the setting it moved is written then, not a moment later.</summary>
    bool PointerLifted()
    {
        var pointers = Input.Touches;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }

    enum Phase { Physics, Frame, Late }

    void Dispatch(Phase phase)
    {
        snapshot.Clear();
        snapshot.AddRange(behaviours);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var b = snapshot[i];
            if (!b.Started || !b.Enabled || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            switch (phase)
            {
                case Phase.Physics: Call(b, "OnPhysicsStep", static x => x.OnPhysicsStep()); break;
                case Phase.Frame: Call(b, "OnFrame", static x => x.OnFrame()); break;
                case Phase.Late: Call(b, "OnLateFrame", static x => x.OnLateFrame()); break;
            }
        }
        snapshot.Clear();
    }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var b = pendingStart[0];
            pendingStart.RemoveAt(0);
            if (b.Started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            b.Started = true;
            Call(b, "OnStart", static x => x.OnStart());
        }
    }

    /// <summary>Calls one hook, isolating the rest of the frame from what it throws.</summary>
    internal void Call(Behaviour b, string hook, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { ReportFault(b, hook, e); }
    }

    internal void ReportFault(Behaviour? b, string where, Exception e)
    {
        string who = b == null ? "engine" : $"{b.GetType().Name} on '{b.GameObject?.Name}'";
        Log.Error($"{who}: {where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        try { BehaviourFault?.Invoke(b, where, e); }
        catch (Exception inner) { Log.Warning($"fault listener threw: {inner.Message}"); }
    }

    /// <summary>Raises trigger enter or exit on every live, enabled behaviour of <paramref name="go"/>.</summary>
    internal void RaiseTrigger(GameObject? go, Collider other, bool enter)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || !b.Created || b.IsDestroyed || !b.Enabled || !TriggerListeners.Hears(b, other)) continue;
            try { if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other); }
            catch (Exception e) { ReportFault(b, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }

    /// <summary>Raises contact enter or exit on every live, enabled behaviour of <paramref name="go"/>.</summary>
    internal void RaiseContact(GameObject? go, Contact contact, bool enter)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || !b.Created || b.IsDestroyed || !b.Enabled) continue;
            try { if (enter) b.OnContactEnter(contact); else b.OnContactExit(contact); }
            catch (Exception e) { ReportFault(b, enter ? "OnContactEnter" : "OnContactExit", e); }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        keepingTrees = false;
        DropKeptTrees();
        foreach (var go in objects.ToArray())
            if (go.Transform.Parent == null) Destroy(go);
        FlushDestroyed();
        Tasks.Clear();
        try { Settings.FlushOnExit(); } catch (Exception e) { Log.Error($"settings flush on shutdown failed: {e.Message}"); }
        Audio.Dispose();
        Physics.Dispose();
        disposed = true;
        if (current == this) current = null;
    }
}

/// <summary>Receives each frame's host input as <see cref="Runtime.RunFrame"/> begins.</summary>
public interface IFrameRecorder
{
    void Record(float realDeltaTime, InputSnapshot? input);
}

public sealed class RuntimeOptions
{
    public int Seed { get; set; } = 12345;
    public Log? Log { get; set; }
    public SettingsStore? Settings { get; set; }
    public IAudioBackend? AudioBackend { get; set; }
    public AppServices? App { get; set; }
    public float FixedDeltaTime { get; set; }
}
