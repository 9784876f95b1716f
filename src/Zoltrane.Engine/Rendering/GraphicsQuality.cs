namespace Zoltrane.Engine;

/// <summary>The player's graphics choice. <see cref="Auto"/> picks one of the others from the renderer.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
    Auto = 3,
}

/// <summary>
/// What a quality level draws. Software GL pays for every triangle and every MSAA sample, not for
/// draw calls, so the levels differ in triangles (levels of detail, prop distance) and in MSAA.
/// Distances are from the camera to the nearest point of a renderer's bounds.
/// </summary>
public sealed class QualityProfile
{
    public GraphicsQuality Level { get; init; }
    /// <summary>0 or 4; the window takes it when it opens.</summary>
    public int MsaaSamples { get; init; }
    /// <summary>Beyond this, bikes and vehicles draw their medium mesh.</summary>
    public float DetailMedium { get; init; }
    /// <summary>Beyond this, bikes and vehicles draw their coarse mesh.</summary>
    public float DetailCoarse { get; init; }
    /// <summary>Beyond this, props draw their medium mesh.</summary>
    public float PropMedium { get; init; }
    /// <summary>Beyond this, props draw their coarse mesh.</summary>
    public float PropCoarse { get; init; }
    /// <summary>
    /// Without fog, props beyond this are not drawn at all. With fog they are drawn out to the fog's end,
    /// however short this is, so that they come out of the fog rather than pop in inside it.
    /// </summary>
    public float PropDistance { get; init; }
    /// <summary>
    /// Triangles a frame should stay under. Over it, the level-of-detail distances of the next frames
    /// shrink (down to a quarter) until the frame fits; they grow back when there is room.
    /// </summary>
    public int TriangleBudget { get; init; }

    public static readonly QualityProfile Low = new()
    {
        Level = GraphicsQuality.Low, MsaaSamples = 0,
        DetailMedium = 0f, DetailCoarse = 60f,
        PropMedium = 0f, PropCoarse = 60f, PropDistance = 240f,
        TriangleBudget = 24_000,
    };

    public static readonly QualityProfile Medium = new()
    {
        Level = GraphicsQuality.Medium, MsaaSamples = 0,
        DetailMedium = 40f, DetailCoarse = 120f,
        PropMedium = 40f, PropCoarse = 140f, PropDistance = 340f,
        TriangleBudget = 60_000,
    };

    /// <summary>The full look: fine meshes near, simpler ones only far out where the fog thickens.</summary>
    public static readonly QualityProfile High = new()
    {
        Level = GraphicsQuality.High, MsaaSamples = 4,
        DetailMedium = 120f, DetailCoarse = 260f,
        PropMedium = 160f, PropCoarse = 300f, PropDistance = float.PositiveInfinity,
        TriangleBudget = 160_000,
    };

    public static QualityProfile For(GraphicsQuality level) => level switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ => High,
    };

    /// <summary>True for Mesa's software renderers, named in the GL renderer string.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The level a choice means on this renderer: Auto is Low on software GL and High otherwise.</summary>
    public static GraphicsQuality Resolve(GraphicsQuality choice, string? renderer) => choice switch
    {
        GraphicsQuality.Low or GraphicsQuality.Medium or GraphicsQuality.High => choice,
        _ => IsSoftwareRenderer(renderer) ? GraphicsQuality.Low : GraphicsQuality.High,
    };
}
