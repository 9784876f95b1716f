using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zoltrane.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, an own active flag, a transform and components.
/// Created through <see cref="Runtime.CreateObject"/> (or a template), so it always belongs to one runtime.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public Runtime Runtime { get; }

    /// <summary>Build index of the scene that owns this object; -1 once it survives scene loads.</summary>
    public int SceneIndex { get; internal set; }
    internal bool SurvivesSceneLoad;

    bool activeSelf = true;
    bool lastActiveInHierarchy;
    /// <summary>This object's components; the list comes from its runtime's store and goes back there when the object is destroyed.</summary>
    internal List<Component> components;

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    /// <summary>On the root of a reusable template's instance: the template that takes the tree back when it is destroyed.</summary>
    internal Template? ReuseTemplate;
    /// <summary>The reusable template whose builder made this object below an instance's root; null for everything else.</summary>
    internal Template? ShellOf;
    internal readonly long CreationOrder;
    /// <summary>Behaviours here with trigger hooks for any collider, and the tags the others listen for.</summary>
    internal int TriggerListenersForAll;
    internal List<string>? TriggerListenerTags;

    internal GameObject(Runtime runtime, string name, long order)
    {
        Runtime = runtime;
        Name = name;
        CreationOrder = order;
        Transform = new Transform(this);
        components = runtime.RentComponentList();
        lastActiveInHierarchy = true;
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime.RefreshActivity(this);
    }

    internal void OnParentChanged() => Runtime.RefreshActivity(this);

    /// <summary>Re-evaluates effective activity for this subtree, raising enable/disable hooks where it changed.</summary>
    internal void PropagateActivity()
    {
        bool now = ActiveInHierarchy;
        if (now != lastActiveInHierarchy)
        {
            lastActiveInHierarchy = now;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) Runtime.OnActivityChanged(b, now);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.PropagateActivity();
    }

    public T AddComponent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>() where T : Component, new() =>
        AddComponent(Made<T>.New());

    /// <summary>Adds a component, setting its fields first: creation runs after <paramref name="configure"/>.</summary>
    public T AddComponent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Action<T>? configure) where T : Component, new()
    {
        var c = Made<T>.New();
        Runtime.BeginBuild();
        try
        {
            AddComponent(c);
            configure?.Invoke(c);
        }
        finally { Runtime.EndBuild(); }
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        component.GameObject = this;
        if (components == Runtime.NoComponents) components = new List<Component>();
        components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each parent upwards.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Alive([NotNullWhen(true)] GameObject? go) => go != null && !go.IsDestroyed;
}

/// <summary>
/// Makes components of one type. The runtime keeps what <c>new T()</c> needs to know of a type only
/// weakly, so after each collection the first component of every type made it again, some 220 bytes a
/// type (the first vehicle built after a collection passed 4 KB). Holding the type's constructor
/// holds that knowledge for as long as the process runs.
/// </summary>
static class Made<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : Component, new()
{
    static readonly ConstructorInfo? held = typeof(T).GetConstructor(Type.EmptyTypes);

    public static T New()
    {
        GC.KeepAlive(held);
        return new T();
    }
}
