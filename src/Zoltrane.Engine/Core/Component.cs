using System.Diagnostics.CodeAnalysis;

namespace Zoltrane.Engine;

/// <summary>Anything attached to a scene object: behaviours, colliders, renderers, UI widgets.</summary>
public abstract class Component
{
    // Set by AddComponent before any hook runs (a component made but not yet added has none).
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Made by a reusable template's builder: kept with its tree for the next instance.</summary>
    internal bool InShell;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called by the runtime after the component has been attached (before creation hooks).</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>Called by the runtime when the component or its object is destroyed.</summary>
    internal protected virtual void OnDetached() { }

    /// <summary>True for a live component; false for null or a destroyed one (or one on a destroyed object).</summary>
    public static bool Alive([NotNullWhen(true)] Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
}
