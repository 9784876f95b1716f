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
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);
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

    static readonly RenderSettings Defaults = new();

    /// <summary>Puts every value back to its default.</summary>
    public void Reset()
    {
        SkyColor = Defaults.SkyColor;
        AmbientColor = Defaults.AmbientColor;
        SunColor = Defaults.SunColor;
        SunDirection = Defaults.SunDirection;
        FogEnabled = Defaults.FogEnabled;
        FogColor = Defaults.FogColor;
        FogStart = Defaults.FogStart;
        FogEnd = Defaults.FogEnd;
        FogExponent = Defaults.FogExponent;
    }

    /// <summary>Sets the sky, the fog it fades into and the light's colours; the sun's direction and the fog's shape stay as they are.</summary>
    public void SetSkyAndFog(Color sky, Color fog, Color ambient, Color sun, float fogStart, float fogEnd)
    {
        SkyColor = sky;
        FogColor = fog;
        AmbientColor = ambient;
        SunColor = sun;
        FogEnabled = true;
        FogStart = fogStart;
        FogEnd = fogEnd;
    }
}
