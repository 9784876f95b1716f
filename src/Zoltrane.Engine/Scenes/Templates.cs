namespace Zoltrane.Engine;

/// <summary>
/// A template: code that builds an object tree (a bike, a vehicle, a road segment, a picture).
/// Instantiating runs the builder inside one build, so every behaviour in the tree sees its
/// fields and siblings in place when its creation hook runs.
///
/// A reusable template builds in two steps: <see cref="Build"/> makes the tree's objects, renderers
/// and colliders (the parts that hold no state of their own), <see cref="Wire"/> adds its behaviours
/// and rigid bodies and resets whatever of the tree those change. A destroyed instance is kept, its
/// behaviours and rigid bodies destroyed as usual, and the next instance of the template is that
/// tree wired again (see <see cref="Runtime.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform)"/>).
/// The root object is new each time, so a reference to it (or to a behaviour) says destroyed for good;
/// a renderer, collider or child object kept past a destroy is back in the next instance, so game code
/// holds on to the root or its behaviours, not to those.
/// </summary>
public sealed class Template
{
    public string Path { get; }
    internal readonly Func<Runtime, GameObject>? Build;   // null for an asset
    /// <summary>Adds the stateful parts to a tree that <see cref="Build"/> made, or that a destroyed instance left; null when the template is not reused.</summary>
    internal readonly Action<Runtime, GameObject>? Wire;
    public bool Reusable => Wire != null;
    // The root's own placement as built, given back to a reused tree.
    internal System.Numerics.Vector3 RootPosition;
    internal System.Numerics.Quaternion RootRotation = System.Numerics.Quaternion.Identity;
    internal System.Numerics.Vector3 RootScale = System.Numerics.Vector3.One;
    internal bool StatefulShellWarned;
    /// <summary>Behaviours one wiring adds (the most seen), so the scene keeps room for kept trees to be wired again.</summary>
    internal int WiredBehaviours;

    /// <summary>Arbitrary data a template carries without building (a picture's pixels, a clip).</summary>
    public object? Asset { get; }

    public Template(string path, Func<Runtime, GameObject>? build, object? asset = null)
    {
        Path = path;
        Build = build;
        Asset = asset;
    }

    public Template(string path, Func<Runtime, GameObject> build, Action<Runtime, GameObject> wire)
    {
        Path = path;
        Build = build;
        Wire = wire;
    }

    public override string ToString() => Path;
}

/// <summary>Templates by resource path ("Player_Bike/Bike3"). A missing path gives null and a log line.</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);
    readonly Runtime runtime;

    internal TemplateLibrary(Runtime runtime) => this.runtime = runtime;

    public Template Register(string path, Func<Runtime, GameObject> build)
    {
        var t = new Template(path, build);
        byPath[path] = t;
        return t;
    }

    /// <summary>A reusable template: <paramref name="build"/> makes the tree without behaviours or rigid bodies, <paramref name="wire"/> adds them.</summary>
    public Template Register(string path, Func<Runtime, GameObject> build, Action<Runtime, GameObject> wire)
    {
        var t = new Template(path, build, wire);
        byPath[path] = t;
        return t;
    }

    public Template RegisterAsset(string path, object asset)
    {
        var t = new Template(path, null, asset);
        byPath[path] = t;
        return t;
    }

    public bool Contains(string path) => byPath.ContainsKey(path);

    public Template? Load(string path)
    {
        if (path != null && byPath.TryGetValue(path, out var t)) return t;
        runtime.Log.Warning($"Template not found: \"{path}\"");
        return null;
    }

    public IEnumerable<string> Paths => byPath.Keys;
}
