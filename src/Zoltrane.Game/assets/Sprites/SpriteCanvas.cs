using System.Numerics;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Sprites;

/// <summary>
/// A float RGBA drawing surface for building sprites. Pixels are kept premultiplied while drawing so that
/// "over" compositing is one multiply-add; <see cref="ToSprite"/> turns them back into straight alpha.
/// Pixel (x, y) covers [x, x+1) × [y, y+1); its colour is sampled at its centre.
///
/// The per-pixel paths (here, in the shapes and in the paints) are marked for full optimisation at once:
/// each sprite is drawn a single time at start-up, so tiered compilation would run nearly all of it as
/// unoptimised first-tier code (measured: the whole catalogue in about 0.35 s instead of 0.9 s).
/// </summary>
internal sealed class SpriteCanvas
{
    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    readonly float[] px;

    public SpriteCanvas(int width, int height)
    {
        Width = width; Height = height;
        px = new float[width * height * 4];
    }

    /// <summary>
    /// Composites <paramref name="paint"/> over the canvas wherever <paramref name="shape"/> is. Edges ramp
    /// over <paramref name="softness"/> pixels: 1 is a crisp anti-aliased edge, more gives a feathered one.
    /// </summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f, float opacity = 1f)
    {
        softness = MathF.Max(softness, 1e-3f);
        Visit(shape.Bounds.Grow(softness), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, i) =>
        {
            float cov = Coverage(shape.Distance(p), softness) * opacity;
            if (cov > 0f) Over(i, paint.At(p), cov);
        });
    }

    /// <summary>Paints every pixel, e.g. a background.</summary>
    public void FillAll(Paint paint, float opacity = 1f) =>
        Visit(new Box(0, 0, Width, Height), (p, i) => Over(i, paint.At(p), opacity));

    /// <summary>
    /// A glow round the shape: full strength inside, fading to nothing <paramref name="radius"/> pixels out.
    /// With <paramref name="outsideOnly"/> the inside is left alone, for halos behind a shape drawn later.
    /// </summary>
    public void Glow(Shape shape, Paint paint, float radius, float opacity = 1f, bool outsideOnly = false)
    {
        Visit(shape.Bounds.Grow(radius), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, i) =>
        {
            float d = shape.Distance(p);
            float k = d <= 0f ? (outsideOnly ? 0f : 1f) : Math.Clamp(1f - d / radius, 0f, 1f);
            k *= k;
            if (k > 0f) Over(i, paint.At(p), k * opacity);
        });
    }

    /// <summary>Clears the shape out of what is drawn so far ("destination out"), with anti-aliased edges.</summary>
    public void Erase(Shape shape, float softness = 1f, float amount = 1f)
    {
        softness = MathF.Max(softness, 1e-3f);
        Visit(shape.Bounds.Grow(softness), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p, i) =>
        {
            float k = 1f - Coverage(shape.Distance(p), softness) * amount;
            if (k >= 1f) return;
            px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
        });
    }

    /// <summary>Share of a pixel inside a shape from the signed distance at its centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Coverage(float distance, float softness = 1f)
    {
        float t = Math.Clamp(0.5f - distance / softness, 0f, 1f);
        return softness > 1f ? t * t * (3f - 2f * t) : t;
    }

    public Color this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            float a = px[i + 3];
            return a <= 0f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Over(int i, Color c, float coverage)
    {
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        float keep = 1f - a;
        px[i] = c.R * a + px[i] * keep;
        px[i + 1] = c.G * a + px[i + 1] * keep;
        px[i + 2] = c.B * a + px[i + 2] * keep;
        px[i + 3] = a + px[i + 3] * keep;
    }

    void Visit(Box box, Action<Vector2, int> pixel)
    {
        int x0 = (int)MathF.Max(0f, MathF.Floor(MathF.Max(box.MinX, -1f)));
        int y0 = (int)MathF.Max(0f, MathF.Floor(MathF.Max(box.MinY, -1f)));
        int x1 = (int)MathF.Min(Width - 1, MathF.Ceiling(MathF.Min(box.MaxX, Width + 1f)));
        int y1 = (int)MathF.Min(Height - 1, MathF.Ceiling(MathF.Min(box.MaxY, Height + 1f)));
        if (x1 < x0 || y1 < y0) return;
        // Each pixel is worked out on its own, so big areas split into rows across the cores with the same result.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) >= ParallelPixels)
            Parallel.For(y0, y1 + 1, y => Row(y, x0, x1, pixel));
        else
            for (int y = y0; y <= y1; y++) Row(y, x0, x1, pixel);
    }

    const int ParallelPixels = 32 * 1024;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Row(int y, int x0, int x1, Action<Vector2, int> pixel)
    {
        for (int x = x0; x <= x1; x++)
            pixel(new Vector2(x + 0.5f, y + 0.5f), (y * Width + x) * 4);
    }

    /// <summary>
    /// The finished picture as straight-alpha RGBA8. Fully transparent pixels take the colour of their
    /// visible neighbours, so filtering at the edges of a scaled sprite does not pull in a dark fringe.
    /// </summary>
    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 0f) continue;
            bytes[i] = ToByte(px[i] / a);
            bytes[i + 1] = ToByte(px[i + 1] / a);
            bytes[i + 2] = ToByte(px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        Bleed(bytes);
        return new Sprite(name, Width, Height, bytes);
    }

    void Bleed(byte[] bytes)
    {
        var src = (byte[])bytes.Clone();
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            int i = (y * Width + x) * 4;
            if (src[i + 3] != 0) continue;
            int r = 0, g = 0, b = 0, w = 0;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                int j = (ny * Width + nx) * 4;
                int na = src[j + 3];
                if (na == 0) continue;
                r += src[j] * na; g += src[j + 1] * na; b += src[j + 2] * na; w += na;
            }
            if (w == 0) continue;
            bytes[i] = (byte)(r / w); bytes[i + 1] = (byte)(g / w); bytes[i + 2] = (byte)(b / w);
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
