using Zoltrane.Engine;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// Parts of objects the scene builders made themselves, looked up by name or kind: a missing one is a
/// fault in the builder, named in the exception, not a state the scene copes with.
/// </summary>
static class Parts
{
    /// <summary>The object at <paramref name="path"/> under <paramref name="root"/>.</summary>
    public static GameObject Find(GameObject root, string path) =>
        root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"{root.Name} has no part {path}");

    /// <summary>The <typeparamref name="T"/> of the object at <paramref name="path"/> under <paramref name="root"/>.</summary>
    public static T Find<T>(GameObject root, string path) where T : class => Of<T>(Find(root, path));

    /// <summary>The <typeparamref name="T"/> the builder gave <paramref name="go"/>.</summary>
    public static T Of<T>(GameObject go) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"{go.Name} has no {typeof(T).Name}");
}
