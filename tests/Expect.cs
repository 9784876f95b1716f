using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane;

/// <summary>
/// What a test counts on being there (a component, a parent, a lookup's result): a miss fails the test
/// where it happens, naming what is missing, instead of as a null dereference further on.
/// </summary>
static class Expect
{
    /// <summary><paramref name="value"/>, failing the test if it is null; as an extension it reads in a chain (<c>h.Nextbtn.Present().ActiveSelf</c>).</summary>
    public static T Present<T>([NotNull] this T? value, [CallerArgumentExpression(nameof(value))] string what = "") where T : class
    {
        Assert.True(value != null, $"{what} is missing");
        return value;
    }

    /// <summary>The <typeparamref name="T"/> on <paramref name="go"/>.</summary>
    public static T Component<T>(this GameObject go) where T : class => Present(go.GetComponent<T>(), $"{go.Name}'s {typeof(T).Name}");

    /// <summary>The <typeparamref name="T"/> on <paramref name="c"/>'s object.</summary>
    public static T Component<T>(this Component c) where T : class => c.GameObject.Component<T>();

    /// <summary>The <typeparamref name="T"/> on <paramref name="t"/>'s object.</summary>
    public static T Component<T>(this Transform t) where T : class => t.GameObject.Component<T>();

    /// <summary>The parent object of <paramref name="go"/>.</summary>
    public static GameObject Parent(this GameObject go) => Present(go.Transform.Parent, $"{go.Name}'s parent").GameObject;
}
