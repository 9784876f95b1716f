using System.Diagnostics.CodeAnalysis;
using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>
/// One shared instance per behaviour type. The first live instance wins; a later duplicate removes
/// its whole scene object on creation. Reading <see cref="Instance"/> with none alive finds one, or
/// creates a bare "Controller" object carrying a new T; null outside a runtime.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static T? instance;

    static bool IsLive([NotNullWhen(true)] T? t) =>
        t != null && !t.IsDestroyed && !t.GameObject.IsDestroyed && t.Runtime == Runtime.Current;

    public static T? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = null;
            var runtime = Runtime.Current;
            if (instance == null && runtime != null)
                instance = runtime.FindObjectOfType<T>();
            if (instance == null && runtime != null)
            {
                var go = runtime.CreateObject("Controller");
                // Creation runs inside AddComponent and claims the instance.
                var created = go.AddComponent(new T());
                instance ??= created;
            }
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (!IsLive(instance)) instance = null;
        if (instance == null) instance = (T)this;
        else if (instance != this) Destroy(GameObject);
    }
}
