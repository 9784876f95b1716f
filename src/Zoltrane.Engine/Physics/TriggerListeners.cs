using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zoltrane.Engine;

/// <summary>
/// Declares that a behaviour's trigger hooks act only on colliders of objects with this tag: the
/// engine calls them for no other collider, and so need not test a zone against colliders that
/// nothing would hear of.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class TriggerTagAttribute : Attribute
{
    public string Tag { get; }
    public TriggerTagAttribute(string tag) => Tag = tag;
}

/// <summary>
/// Who on an object hears trigger events: behaviours whose type overrides a trigger hook, counted
/// on their object as they are added and destroyed. Zones are tested only against colliders that
/// someone on either side would hear of.
/// </summary>
static class TriggerListeners
{
    readonly record struct Hooks(bool Listens, string? Tag);

    static readonly ConcurrentDictionary<Type, Hooks> byType = new();

    static Hooks Of(Behaviour b)
    {
        // Behaviour keeps its subclasses' methods through trimming, so the type read here still has its hooks.
        var type = b.GetType();
        return byType.TryGetValue(type, out var hooks) ? hooks : byType.GetOrAdd(type, Find(type));
    }

    static Hooks Find([DynamicallyAccessedMembers(Behaviour.KeptMembers)] Type t)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var parameter = new[] { typeof(Collider) };
        bool overridden = t.GetMethod(nameof(Behaviour.OnTriggerEnter), Flags, parameter)?.DeclaringType != typeof(Behaviour)
                          || t.GetMethod(nameof(Behaviour.OnTriggerExit), Flags, parameter)?.DeclaringType != typeof(Behaviour);
        return new Hooks(overridden, t.GetCustomAttribute<TriggerTagAttribute>()?.Tag);
    }

    /// <summary>Whether the runtime should call this behaviour's trigger hooks for <paramref name="other"/>.</summary>
    internal static bool Hears(Behaviour b, Collider other)
    {
        var tag = Of(b).Tag;
        return tag == null || string.Equals(tag, other.GameObject.Tag, StringComparison.Ordinal);
    }

    internal static void Added(Behaviour b) => Count(b, +1);
    internal static void Removed(Behaviour b) => Count(b, -1);

    static void Count(Behaviour b, int change)
    {
        var hooks = Of(b);
        if (!hooks.Listens) return;
        var go = b.GameObject;
        if (hooks.Tag == null) { go.TriggerListenersForAll += change; return; }
        go.TriggerListenerTags ??= new List<string>();
        if (change > 0) go.TriggerListenerTags.Add(hooks.Tag);
        else go.TriggerListenerTags.Remove(hooks.Tag);
    }

    /// <summary>Someone on <paramref name="go"/> would hear of a collider whose object has <paramref name="tag"/>.</summary>
    internal static bool HearsTag(GameObject? go, string tag)
    {
        if (go == null) return false;
        if (go.TriggerListenersForAll > 0) return true;
        var tags = go.TriggerListenerTags;
        if (tags == null) return false;
        for (int i = 0; i < tags.Count; i++)
            if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Someone on <paramref name="go"/> hears trigger events at all.</summary>
    internal static bool HearsAny(GameObject? go) =>
        go != null && (go.TriggerListenersForAll > 0 || go.TriggerListenerTags is { Count: > 0 });
}
