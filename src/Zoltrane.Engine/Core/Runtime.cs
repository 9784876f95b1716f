using System.Numerics;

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
public sealed class Runtime : IDisposable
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

    // ---- templates ---------------------------------------------------------------------------

    public GameObject? Instantiate(Template? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template == null) { Log.Warning("Instantiate called with a missing template"); return null; }
        if (template.Build == null) { Log.Warning($"Template \"{template.Path}\" is a picture, not an object"); return null; }
        BeginBuild();
        GameObject? root = null;
        try
        {
            root = BuildTree(template);
            if (root != null)
            {
                if (parent != null) root.Transform.SetParent(parent);
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
        }
        catch (Exception e) { Log.Error($"Template \"{template.Path}\" failed to build: {e}"); }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Instantiates under <paramref name="parent"/>, keeping the template's own local placement.</summary>
    public GameObject? Instantiate(Template? template, Transform? parent)
    {
        if (template?.Build == null) { Log.Warning($"Instantiate called with a missing template ({template?.Path ?? "null"})"); return null; }
        BeginBuild();
        GameObject? root = null;
        try
        {
            root = BuildTree(template);
            if (root != null && parent != null)
            {
                var lp = root.Transform.LocalPosition; var lr = root.Transform.LocalRotation;
                root.Transform.SetParent(parent);
                root.Transform.LocalPosition = lp; root.Transform.LocalRotation = lr;
            }
        }
        catch (Exception e) { Log.Error($"Template \"{template.Path}\" failed to build: {e}"); }
        finally { EndBuild(); }
        return root;
    }

    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(Templates.Load(path), position, rotation, parent);

    // ---- reuse of template trees ---------------------------------------------------------------
    //
    // A destroyed instance of a reusable template is destroyed as far as the scene can tell: its root
    // object, its behaviours and its rigid bodies are gone for good, and references to them say so.
    // What the builder made below the root, and the root's own renderers and colliders, are taken out
    // of the scene and kept; the next instance is a new root object that takes them over and is wired.

    /// <summary>Trees kept for reuse per reusable template at the most; past this, destroyed ones go.</summary>
    const int KeptTreesPerTemplate = 24;
    readonly Dictionary<Template, Stack<GameObject>> keptTrees = new();
    int keptTreeCount;
    // What the kept trees hold: the scene's lists keep room for all of it, so a tree coming back never grows one.
    int keptObjects, keptComponents, keptColliders;
    /// <summary>While a scene unloads or the runtime shuts down, destroyed trees are not kept.</summary>
    bool keepingTrees = true;

    /// <summary>Instances of templates made so far, built or reused, for benchmarks that tell build frames apart.</summary>
    public long InstantiatedCount { get; private set; }
    /// <summary>Destroyed instances of reusable templates whose parts wait for the next instance; they are in no list of the scene.</summary>
    public int KeptTreeCount => keptTreeCount;

    /// <summary>The template's tree, built or made of a destroyed instance's parts, and wired when the template is reusable.</summary>
    GameObject? BuildTree(Template template)
    {
        InstantiatedCount++;
        if (template.Wire == null) return template.Build!(this);
        var root = TakeKeptTree(template) ?? BuildShell(template);
        if (root == null) return null;
        int before = behaviours.Count;
        template.Wire(this, root);
        template.WiredBehaviours = Math.Max(template.WiredBehaviours, behaviours.Count - before);
        return root;
    }

    /// <summary>A new tree of a reusable template, not yet wired.</summary>
    GameObject? BuildShell(Template template)
    {
        var root = template.Build!(this);
        if (root == null) return null;
        MarkShell(root, template);
        root.ReuseTemplate = template;
        template.RootPosition = root.Transform.LocalPosition;
        template.RootRotation = root.Transform.LocalRotation;
        template.RootScale = root.Transform.LocalScale;
        return root;
    }

    /// <summary>
    /// Builds trees of a reusable template ahead of need until <paramref name="count"/> are kept (at
    /// most <see cref="KeptTreesPerTemplate"/>), so the first instances in play cost no more than
    /// later ones. They wait outside the scene like a destroyed instance's parts; a scene load forgets them.
    /// </summary>
    public void Prepare(Template? template, int count)
    {
        if (template?.Wire == null) { Log.Warning($"Prepare: \"{template?.Path ?? "null"}\" is no reusable template"); return; }
        if (!keptTrees.TryGetValue(template, out var stack)) keptTrees[template] = stack = new Stack<GameObject>();
        count = Math.Min(count, KeptTreesPerTemplate);
        while (stack.Count < count)
        {
            GameObject? root = null;
            BeginBuild();
            try { root = BuildShell(template); }
            catch (Exception e) { Log.Error($"Template \"{template.Path}\" failed to build: {e}"); }
            finally { EndBuild(); }
            if (root == null) return;
            Retire(root, template);
            stack.Push(root);
            keptTreeCount++;
        }
        ReserveForKeptTrees();
    }

    /// <summary>Marks what the builder made: that part of the tree is kept, the rest goes when an instance is destroyed.</summary>
    void MarkShell(GameObject go, Template template)
    {
        go.ShellOf = template;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            cs[i].InShell = true;
            if (cs[i] is (Behaviour or Rigidbody) && !template.StatefulShellWarned)
            {
                template.StatefulShellWarned = true;
                Log.Warning($"Template \"{template.Path}\" builds a {cs[i].GetType().Name} outside its wiring; it keeps its state from one use to the next");
            }
        }
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkShell(go.Transform.GetChild(i).GameObject, template);
    }

    /// <summary>A new root holding a kept tree's parts, back in the scene at the template's own placement; null when none is kept.</summary>
    GameObject? TakeKeptTree(Template template)
    {
        if (!keptTrees.TryGetValue(template, out var stack) || stack.Count == 0) return null;
        var old = stack.Pop();
        keptTreeCount--;
        keptObjects--;   // the old root stays destroyed; a new one takes its place
        var root = CreateObject(old.Name);
        root.Tag = old.Tag;
        root.ShellOf = template;
        root.ReuseTemplate = template;
        (root.components, old.components) = (old.components, root.components);
        ReturnComponentList(old);
        var cs = root.components;
        for (int i = 0; i < cs.Count; i++) cs[i].GameObject = root;
        var t = root.Transform;
        // Past every version the moved components saw on the old root, so none takes its cache for current.
        t.Version = old.Transform.Version + 1;
        while (old.Transform.ChildCount > 0) old.Transform.GetChild(0).SetParentRaw(t);
        t.LocalPosition = template.RootPosition;
        t.LocalRotation = template.RootRotation;
        t.LocalScale = template.RootScale;
        ReviveComponents(root);
        for (int i = 0; i < t.ChildCount; i++) Revive(t.GetChild(i).GameObject);
        return root;
    }

    /// <summary>Back into the scene: the objects in creation order (parents first), each one's components attached again.</summary>
    void Revive(GameObject go)
    {
        go.IsDestroyed = false;
        keptObjects--;
        objects.Add(go);
        ReviveComponents(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Revive(go.Transform.GetChild(i).GameObject);
    }

    void ReviveComponents(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            c.IsDestroyed = false;
            keptComponents--;
            if (c is Collider) keptColliders--;
            components.Add(c);
            c.OnAttached();
        }
    }

    /// <summary>Keeps a destroyed instance's parts when there is room; false when it is to be destroyed outright.</summary>
    bool TryKeepTree(GameObject root)
    {
        var template = root.ReuseTemplate!;
        if (!keepingTrees) return false;
        if (!keptTrees.TryGetValue(template, out var stack)) keptTrees[template] = stack = new Stack<GameObject>();
        if (stack.Count >= KeptTreesPerTemplate) return false;
        Retire(root, template);
        root.Transform.SetParentRaw(null);
        stack.Push(root);
        keptTreeCount++;
        ReserveForKeptTrees();
        return true;
    }

    /// <summary>
    /// Destroys what the wiring and the ride added (behaviours, rigid bodies, objects added later, with
    /// their usual hooks) and takes the builder's parts out of the scene, in the order <see cref="DestroyNow"/> keeps.
    /// </summary>
    void Retire(GameObject go, Template template)
    {
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ShellOf == template) Retire(child, template);
            else DestroyNow(child);
        }
        var cs = go.components;
        for (int i = cs.Count - 1; i >= 0; i--)
        {
            var c = cs[i];
            if (!c.InShell) { DestroyComponentNow(c); continue; }
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try { c.OnDetached(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{go.Name}': detach failed: {e.Message}"); }
            components.Remove(c);
            keptComponents++;
            if (c is Collider) keptColliders++;
        }
        go.IsDestroyed = true;
        go.DestroyQueued = false;
        objects.Remove(go);
        keptObjects++;
    }

    /// <summary>Room in the scene's lists for every kept tree to come back (a list grows once, here, not when they do).</summary>
    void ReserveForKeptTrees()
    {
        objects.EnsureCapacity(objects.Count + keptObjects);
        components.EnsureCapacity(components.Count + keptComponents);
        int wired = 0;
        foreach (var (template, stack) in keptTrees) wired += template.WiredBehaviours * stack.Count;
        behaviours.EnsureCapacity(behaviours.Count + wired);
        snapshot.EnsureCapacity(behaviours.Capacity);
        Physics.ReserveColliders(keptColliders);
    }

    void DropKeptTrees()
    {
        keptTrees.Clear();
        keptTreeCount = keptObjects = keptComponents = keptColliders = 0;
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

/// <summary>See <see cref="Runtime.CaptureRunStart"/>.</summary>
public sealed class RunStart
{
    public long TimeTicks, UnscaledTicks, FixedTicks, FrameCount, PhysicsAccumulator;
    public float TimeScale = 1f;
    public InputState Input { get; } = new();

    public void Write(ByteWriter o)
    {
        o.VarInt(TimeTicks); o.VarInt(UnscaledTicks); o.VarInt(FixedTicks); o.VarInt(FrameCount); o.VarInt(PhysicsAccumulator);
        o.Float(TimeScale);
        var s = Input;
        WriteFlags(o, s.Keys);
        WriteFlags(o, s.Buttons);
        foreach (var a in s.Axes) o.Float(a);
        o.Byte((byte)((s.MouseLeft ? 1 : 0) | (s.MouseRight ? 2 : 0) | (s.HasMousePosition ? 4 : 0) | (s.GamepadConnected ? 8 : 0) | (s.Focused ? 16 : 0)));
        o.Float(s.MousePosition.X); o.Float(s.MousePosition.Y);
        o.VarUInt((ulong)s.Contacts.Count);
        foreach (var (id, p) in s.Contacts) { o.VarInt(id); o.Float(p.X); o.Float(p.Y); }
        o.Float(s.TiltX); o.Float(s.ReportedTiltX);
        o.Byte((byte)s.LastDevice);
        o.Float(s.ScreenSize.X); o.Float(s.ScreenSize.Y);
    }

    public static RunStart Read(ByteReader r)
    {
        var start = new RunStart
        {
            TimeTicks = NonNegative(r), UnscaledTicks = NonNegative(r), FixedTicks = NonNegative(r), FrameCount = NonNegative(r), PhysicsAccumulator = NonNegative(r),
            TimeScale = r.Float(),
        };
        if (!(start.TimeScale >= 0f) || !float.IsFinite(start.TimeScale)) throw new InvalidDataException($"a time scale of {start.TimeScale} is not one");
        var s = start.Input;
        ReadFlags(r, s.Keys);
        ReadFlags(r, s.Buttons);
        for (int i = 0; i < s.Axes.Length; i++) s.Axes[i] = r.Float();
        byte flags = r.Byte();
        if (flags > 31) throw new InvalidDataException($"input flags {flags} are unknown");
        s.MouseLeft = (flags & 1) != 0; s.MouseRight = (flags & 2) != 0; s.HasMousePosition = (flags & 4) != 0;
        s.GamepadConnected = (flags & 8) != 0; s.Focused = (flags & 16) != 0;
        s.MousePosition = new System.Numerics.Vector2(r.Float(), r.Float());
        int n = r.Count(FrameCodec.MaxTouches, "the number of contacts");
        for (int i = 0; i < n; i++) s.Contacts.Add((r.Int32(), new System.Numerics.Vector2(r.Float(), r.Float())));
        s.TiltX = r.Float(); s.ReportedTiltX = r.Float();
        byte device = r.Byte();
        if (!Enum.IsDefined((InputDevice)device)) throw new InvalidDataException($"input device {device} is unknown");
        s.LastDevice = (InputDevice)device;
        s.ScreenSize = new System.Numerics.Vector2(r.Float(), r.Float());
        return start;
    }

    static long NonNegative(ByteReader r)
    {
        long v = r.VarInt();
        if (v < 0) throw new InvalidDataException($"a clock reading of {v} is negative");
        return v;
    }

    static void WriteFlags(ByteWriter o, bool[] flags)
    {
        o.VarUInt((ulong)flags.Length);
        int set = 0;
        foreach (var f in flags) if (f) set++;
        o.VarUInt((ulong)set);
        for (int i = 0; i < flags.Length; i++) if (flags[i]) o.VarUInt((ulong)i);
    }

    static void ReadFlags(ByteReader r, bool[] flags)
    {
        int length = r.Count(FrameCodec.KeyLimit, "a list's length");
        if (length != flags.Length) throw new InvalidDataException($"a list of {length} where {flags.Length} belong (another version of the engine)");
        int set = r.Count(length, "the number set");
        for (int i = 0; i < set; i++) flags[r.Count(length - 1, "an index")] = true;
    }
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
