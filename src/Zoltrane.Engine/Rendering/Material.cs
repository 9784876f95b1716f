namespace Zoltrane.Engine;

/// <summary>
/// How a mesh's surface looks: a colour (multiplied by the vertex colours), a glow that ignores
/// light, an optional sprite as texture. Unlit surfaces show their colour as it is (lamps, screens,
/// sky props); a colour with alpha below 1 is drawn see-through after the solid ones.
/// Materials may be shared between renderers: changing one changes all of them.
/// </summary>
public sealed class Material
{
    public string? Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Added after lighting (tail lights, neon); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    /// <summary>
    /// Each corner carries its own glow in its texture coordinates (see <see cref="GlowUv"/>), added
    /// to <see cref="Emission"/>: lamps merged into an untextured body's mesh glow in the same draw call.
    /// </summary>
    public bool VertexGlow { get; set; }

    /// <summary>
    /// A glow packed into texture coordinates for a <see cref="VertexGlow"/> material: red and green
    /// as bytes in u (red + 256 × green), blue in v.
    /// </summary>
    public static System.Numerics.Vector2 GlowUv(Color glow)
    {
        static int B(float x) => Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
        return new System.Numerics.Vector2(B(glow.R) + 256 * B(glow.G), B(glow.B));
    }
    /// <summary>
    /// A corner of this material's surface (its colour <paramref name="corner"/>, its texture coordinates
    /// <paramref name="uv"/>) as it looks, made over for a white <see cref="VertexGlow"/> material that
    /// draws many surfaces in one call: the colour multiplied in, the glow (this one's, the corner's
    /// own, and for an unlit surface its whole colour, over black) packed into the coordinates.
    /// Only for untextured surfaces.
    /// </summary>
    public void Bake(Color corner, System.Numerics.Vector2 uv, out Color color, out System.Numerics.Vector2 glowUv)
    {
        var tint = Color;
        color = new Color(corner.R * tint.R, corner.G * tint.G, corner.B * tint.B, corner.A * tint.A);
        var glow = Emission;
        if (VertexGlow) glow = Add(glow, GlowOf(uv));
        if (Unlit)
        {
            glow = Add(glow, color);
            color = new Color(0f, 0f, 0f, color.A);
        }
        glowUv = GlowUv(glow);
    }

    static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A);

    /// <summary>The glow <see cref="GlowUv"/> packed.</summary>
    public static Color GlowOf(System.Numerics.Vector2 uv)
    {
        float u = MathF.Round(uv.X);
        return new Color(u % 256f / 255f, MathF.Floor(u / 256f) / 255f, MathF.Round(uv.Y) / 255f);
    }

    /// <summary>Both faces drawn (thin signs and leaves seen from either side).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Sampled with the mesh's texture coordinates; null for a plain colour.</summary>
    public Sprite? Texture { get; set; }
    /// <summary>
    /// How much the scene's fog covers this surface, 0..1: 1 for the world, less for far backdrops
    /// that stand beyond the fog and should still show through it. Surfaces that take the full fog
    /// are not drawn at all once they lie wholly beyond the fog's end.
    /// </summary>
    public float FogAmount { get; set; } = 1f;

    public Material() { }

    public Material(Color color, string? name = null)
    {
        Color = color;
        Name = name;
    }

    /// <summary>
    /// Added to what lies behind it instead of covering it (glows, halos round lamps), by its colour ×
    /// alpha: drawn with the see-through surfaces, and faded out by the fog rather than tinted by it.
    /// </summary>
    public bool Additive { get; set; }

    public bool IsTransparent => Color.A < 0.999f || Additive;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name ?? $"Material({Color})";
}
