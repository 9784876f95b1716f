namespace Zoltrane.Engine;

/// <summary>
/// A template: code that builds an object tree (a bike, a vehicle, a road segment, a picture).
/// Instantiating runs the builder inside one build, so every behaviour in the tree sees its
/// fields and siblings in place when its creation hook runs.
/// </summary>
public sealed class Template
{
    public string Path { get; }
    internal readonly Func<Runtime, GameObject>? Build;   // null for an asset

    /// <summary>Arbitrary data a template carries without building (a picture's pixels, a clip).</summary>
    public object? Asset { get; }

    public Template(string path, Func<Runtime, GameObject>? build, object? asset = null)
    {
        Path = path;
        Build = build;
        Asset = asset;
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
