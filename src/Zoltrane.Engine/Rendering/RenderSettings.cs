using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Scene-wide look: sky, ambient light, the sun and distance fog. A scene load puts every value back
/// to its default before the scene is built (<see cref="Reset"/>), so a scene sets only what it changes
/// and nothing of the last scene's look stays behind.
/// </summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = new(0.55f, 0.72f, 0.9f);
    /// <summary>The sky's light on faces turned up; it blends into <see cref="GroundAmbientColor"/> on faces turned down.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);
    /// <summary>The light the ground throws back onto faces turned down (the lower half of the ambient).</summary>
    public Color GroundAmbientColor { get; set; } = new(0.27f, 0.28f, 0.31f);
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.88f);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 420f;
    /// <summary>
    /// Shape of the fog between start and end: the linear ramp raised to this power. 1 is linear;
    /// above 1 the middle distance stays clearer and the fog closes in quickly near the end.
    /// </summary>
    public float FogExponent { get; set; } = 1f;
    /// <summary>
    /// How far the haze looking towards the sun takes the sun's colour, 0..1: the fog and the sky by the
    /// horizon warm alike round the sun's bearing, so fogged ground still meets the sky there.
    /// </summary>
    public float SunHaze { get; set; }

    /// <summary>The share of the sky's ambient a plain grey ground throws back.</summary>
    public const float GroundShare = 0.6f;

    static readonly RenderSettings Defaults = new();

    /// <summary>Puts every value back to its default.</summary>
    public void Reset()
    {
        SkyColor = Defaults.SkyColor;
        AmbientColor = Defaults.AmbientColor;
        GroundAmbientColor = Defaults.GroundAmbientColor;
        SunColor = Defaults.SunColor;
        SunDirection = Defaults.SunDirection;
        FogEnabled = Defaults.FogEnabled;
        FogColor = Defaults.FogColor;
        FogStart = Defaults.FogStart;
        FogEnd = Defaults.FogEnd;
        FogExponent = Defaults.FogExponent;
        SunHaze = Defaults.SunHaze;
    }

    /// <summary>
    /// Sets the sky, the fog it fades into and the light's colours; the sun's direction and the fog's
    /// shape stay as they are. Without <paramref name="groundAmbient"/> the ground throws back
    /// <see cref="GroundShare"/> of the sky's ambient.
    /// </summary>
    public void SetSkyAndFog(Color sky, Color fog, Color ambient, Color sun, float fogStart, float fogEnd, Color? groundAmbient = null)
    {
        SkyColor = sky;
        FogColor = fog;
        AmbientColor = ambient;
        GroundAmbientColor = groundAmbient ?? new Color(ambient.R * GroundShare, ambient.G * GroundShare, ambient.B * GroundShare);
        SunColor = sun;
        FogEnabled = true;
        FogStart = fogStart;
        FogEnd = fogEnd;
    }
}
