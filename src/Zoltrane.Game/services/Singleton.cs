using System.Diagnostics.CodeAnalysis;
using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>
/// One shared instance per behaviour type and runtime. The first live instance wins; a later duplicate
/// in the same runtime removes its whole scene object on creation. Reading <see cref="Instance"/> with
/// none alive in the calling thread's runtime finds one, or creates a bare "Controller" object carrying a new T.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static readonly PerRuntime<T> instances = new();

    static bool IsLive([NotNullWhen(true)] T? t, Runtime runtime) =>
        t != null && !t.IsDestroyed && !t.GameObject.IsDestroyed && t.Runtime == runtime;

    public static T? Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime == null) return null;
            var instance = instances.Of(runtime);
            if (IsLive(instance, runtime)) return instance;
            instance = runtime.FindObjectOfType<T>();
            if (instance == null)
            {
                var go = runtime.CreateObject("Controller");
                // Creation runs inside AddComponent and claims the instance.
                var created = go.AddComponent(new T());
                var claimed = instances.Of(runtime);
                instance = IsLive(claimed, runtime) ? claimed : created;
            }
            instances.Set(runtime, instance);
            return instance;
        }
    }

    protected override void OnCreate()
    {
        var kept = instances.Of(Runtime);
        if (!IsLive(kept, Runtime)) instances.Set(Runtime, (T)this);
        else if (kept != this) Destroy(GameObject);
    }
}
