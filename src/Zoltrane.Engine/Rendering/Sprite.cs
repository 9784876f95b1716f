namespace Zoltrane.Engine;

/// <summary>
/// A picture made in code: RGBA8 pixels, row 0 at the top. Hosts upload it once and keep the texture
/// for as long as the sprite lives; bump <see cref="Version"/> after changing pixels.
/// </summary>
public sealed class Sprite
{
    static int lastId;

    /// <summary>Unique per sprite in this process; hosts key their textures by it.</summary>
    public readonly int Id = Interlocked.Increment(ref lastId);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; set; }
    /// <summary>Tiles when sampled past its edges (road surfaces), with mipmaps so it stays calm far off; otherwise clamped.</summary>
    public bool Repeat { get; set; }

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name; Width = width; Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public override string ToString() => Name;
}
