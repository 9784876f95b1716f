using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Game code attached to a scene object. Hooks, in the order a behaviour meets them:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, at once when added to an active object (or when a template or
/// scene finishes building, or when its object first becomes active), before any start;</item>
/// <item><see cref="OnEnabled"/> after creation and whenever it becomes enabled and active again;</item>
/// <item><see cref="OnStart"/> once, before its first physics step or frame tick (also for objects created mid-frame);</item>
/// <item><see cref="OnPhysicsStep"/>, <see cref="OnFrame"/>, <see cref="OnLateFrame"/> while enabled and active;</item>
/// <item><see cref="OnDisabled"/> / <see cref="OnDestroyed"/>.</item>
/// </list>
/// A disabled behaviour gets no ticks, but its timed tasks go on; destroying it (or its object) ends them.
/// An exception thrown by any hook or task is caught by the runtime and logged with the behaviour's name.
/// </summary>
[DynamicallyAccessedMembers(KeptMembers)]
public abstract class Behaviour : Component
{
    /// <summary>
    /// What a trimmed build keeps of every behaviour type: its methods, since the engine looks up
    /// which trigger hooks a type overrides by reflection.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    bool enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledHookRaised;
    internal long Order;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider entered one of this object's trigger zones, or this object's collider entered another's zone.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>This object's solid collider touched another solid collider.</summary>
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }

    // Engine services, reached through the runtime so several runtimes can live side by side in tests.
    public GameTime Time => Runtime.Time;
    public Input Input => Runtime.Input;
    public SettingsStore Settings => Runtime.Settings;
    public Log Log => Runtime.Log;
    public RandomSource Random => Runtime.Random;
    public SceneManager Scenes => Runtime.Scenes;
    public PhysicsWorld Physics => Runtime.Physics;
    public AppServices App => Runtime.App;

    /// <summary>Starts a timed task. Its first step runs now, up to its first wait.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);
    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public T? Find<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);
    public GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    public GameObject? Instantiate(Template? template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public GameObject? Instantiate(Template? template, Transform? parent) => Runtime.Instantiate(template, parent);

    public void Destroy(GameObject? go) => Runtime.Destroy(go);
    public void Destroy(Component? c) => Runtime.Destroy(c);
}
