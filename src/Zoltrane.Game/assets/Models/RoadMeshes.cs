using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// The road surface of one segment along +z from 0 to its length: asphalt across the lanes (x from
/// minus to plus half the width, faint wheel tracks in each lane), white markings 1 cm above it
/// (solid edge lines, dashed lane lines, a solid line down the middle: all traffic runs one way),
/// and the two verges out to 8 beyond the asphalt. Separate meshes so each theme can tint them;
/// their own colours are near white. Made once per size and shared. The asphalt carries texture
/// coordinates in world units over <see cref="TextureTile"/>, for the tiled <see cref="AsphaltTexture"/>.
/// </summary>
public static class RoadMeshes
{
    public const float MarkingHeight = 0.01f;
    public const float VergeWidth = Content.RoadLayout.VergeWidth;
    // Long dashes far apart: at top speed a dash moves well under half a period per frame even at
    // 30 frames a second, so the dashes are seen to flow back rather than flicker or crawl.
    public const float DashLength = 14f;
    public const float DashPeriod = 40f;
    /// <summary>World units covered by one repeat of the asphalt texture.</summary>
    public const float TextureTile = 7f;
    /// <summary>World units covered by one repeat of the ground texture, on the verges and the land beyond.</summary>
    public const float GroundTile = 16f;
    const float LineWidth = 0.22f;
    const float EdgeInset = 0.35f;

    static readonly Dictionary<(int, int, int), (Mesh, Mesh, Mesh, Mesh)> cache = new();
    static readonly object cacheLock = new();

    public static (Mesh asphalt, Mesh markings, Mesh leftVerge, Mesh rightVerge) Segment(float length, int lanes = Content.RoadLayout.LaneCount, float laneWidth = Content.RoadLayout.LaneWidth)
    {
        if (!float.IsFinite(length) || length <= 0f || lanes < 1 || lanes > 12 || !float.IsFinite(laneWidth) || laneWidth <= 0.5f)
        {
            Runtime.Current?.Log.Warning($"road meshes: a road {length} long with {lanes} lanes {laneWidth} wide makes no sense; using what is nearest");
            if (!float.IsFinite(length) || length <= 0f) length = 1f;
            lanes = Math.Clamp(lanes, 1, 12);
            if (!float.IsFinite(laneWidth) || laneWidth <= 0.5f) laneWidth = Content.RoadLayout.LaneWidth;
        }
        var key = ((int)MathF.Round(length * 100f), lanes, (int)MathF.Round(laneWidth * 100f));
        lock (cacheLock)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
            if (cache.Count > 32) cache.Clear();
            var made = Build(length, lanes, laneWidth);
            cache[key] = made;
            return made;
        }
    }

    static (Mesh, Mesh, Mesh, Mesh) Build(float length, int lanes, float laneWidth)
    {
        float half = lanes * laneWidth * 0.5f;

        var asphalt = new MeshBuilder();
        // Across each lane: clean edges, two darker wheel tracks, a clean middle.
        float[] cut = { 0f, 0.1f, 0.27f, 0.73f, 0.9f, 1f };
        float[] shade = { 1f, 0.92f, 0.99f, 0.92f, 1f };
        for (int lane = 0; lane < lanes; lane++)
        {
            float x0 = -half + lane * laneWidth;
            for (int i = 0; i < shade.Length; i++)
                TexturedStrip(asphalt, x0 + cut[i] * laneWidth, x0 + cut[i + 1] * laneWidth, 0f, length, new Color(shade[i], shade[i], shade[i]), TextureTile);
        }

        var marks = new MeshBuilder();
        var white = Color.White;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (half - EdgeInset);
            Strip(marks, x - LineWidth * 0.5f, x + LineWidth * 0.5f, 0f, length, MarkingHeight, white);
        }
        for (int k = 1; k < lanes; k++)
        {
            float x = -half + k * laneWidth;
            if (MathF.Abs(x) < 1e-3f)
            {
                Strip(marks, x - LineWidth * 0.5f, x + LineWidth * 0.5f, 0f, length, MarkingHeight, white);
                continue;
            }
            // Dashes start at every segment's start, so they run on across the joins.
            for (float z = 0f; z < length; z += DashPeriod)
                Strip(marks, x - LineWidth * 0.5f, x + LineWidth * 0.5f, z, MathF.Min(z + DashLength, length), MarkingHeight, white);
        }

        var left = new MeshBuilder();
        var right = new MeshBuilder();
        // A slightly darker strip along the asphalt's edge, then the verge proper.
        var edge = new Color(0.86f, 0.86f, 0.86f);
        TexturedStrip(left, -half - 0.8f, -half, 0f, length, edge, GroundTile);
        TexturedStrip(left, -half - VergeWidth, -half - 0.8f, 0f, length, white, GroundTile);
        TexturedStrip(right, half, half + 0.8f, 0f, length, edge, GroundTile);
        TexturedStrip(right, half + 0.8f, half + VergeWidth, 0f, length, white, GroundTile);

        return (asphalt.ToMesh("road_asphalt"), marks.ToMesh("road_markings"), left.ToMesh("road_left_verge"), right.ToMesh("road_right_verge"));
    }

    /// <summary>A flat strip at road level whose texture coordinates are its world position over the tile.</summary>
    static void TexturedStrip(MeshBuilder b, float x0, float x1, float z0, float z1, Color c, float tile)
    {
        var n = Vector3.UnitY;
        int a = b.AddVertex(new Vector3(x0, 0f, z0), n, c, new Vector2(x0, z0) / tile);
        int v1 = b.AddVertex(new Vector3(x0, 0f, z1), n, c, new Vector2(x0, z1) / tile);
        int v2 = b.AddVertex(new Vector3(x1, 0f, z1), n, c, new Vector2(x1, z1) / tile);
        int v3 = b.AddVertex(new Vector3(x1, 0f, z0), n, c, new Vector2(x1, z0) / tile);
        b.AddTriangle(a, v1, v2);
        b.AddTriangle(a, v2, v3);
    }

    static readonly Lazy<Sprite> asphaltTexture = new(() => MakeAsphalt(256, 20261224));
    static readonly Lazy<Sprite> groundTexture = new(() => MakeGround(128, 1225));

    /// <summary>
    /// Seamless ground, near white for the theme's colours to tint: soft blotches of lighter and
    /// darker growth or drift and a fine grain, so grass, sand and snow do not read as flat paint.
    /// </summary>
    public static Sprite GroundTexture => groundTexture.Value;

    static Sprite MakeGround(int size, int seed)
    {
        var random = new RandomSource(seed);
        var value = Noise(size, random, new[] { (4, 0.07f), (8, 0.06f), (32, 0.05f), (size, 0.05f) });
        var sprite = new Sprite("ground", size, size) { Repeat = true };
        for (int i = 0; i < value.Length; i++)
        {
            byte b = (byte)(Math.Clamp(0.94f + value[i], 0f, 1f) * 255f + 0.5f);
            sprite.Pixels[i * 4] = b; sprite.Pixels[i * 4 + 1] = b; sprite.Pixels[i * 4 + 2] = b; sprite.Pixels[i * 4 + 3] = 255;
        }
        return sprite;
    }

    /// <summary>Wrapping value noise summed over (cells across, weight) octaves, so the tile repeats without a seam.</summary>
    static float[] Noise(int size, RandomSource random, (int Cells, float Weight)[] octaves)
    {
        var value = new float[size * size];
        foreach (var (cells, weight) in octaves)
        {
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = random.Range(-1f, 1f);
            float scale = cells / (float)size;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float fx = x * scale, fy = y * scale;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                    int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                    x0 %= cells; y0 %= cells;
                    float top = lattice[y0 * cells + x0] + (lattice[y0 * cells + x1] - lattice[y0 * cells + x0]) * tx;
                    float bottom = lattice[y1 * cells + x0] + (lattice[y1 * cells + x1] - lattice[y1 * cells + x0]) * tx;
                    value[y * size + x] += (top + (bottom - top) * ty) * weight;
                }
        }
        return value;
    }

    /// <summary>
    /// Seamless asphalt, near white so the theme's road colour tints it: fine grain of stones,
    /// broader blotches of wear, scattered light chips and a few thin dark cracks and tar seams.
    /// </summary>
    public static Sprite AsphaltTexture => asphaltTexture.Value;

    static Sprite MakeAsphalt(int size, int seed)
    {
        var random = new RandomSource(seed);
        var value = Noise(size, random, new[] { (4, 0.05f), (16, 0.06f), (64, 0.07f), (size, 0.06f) });
        // Chips of light stone.
        for (int i = 0; i < size * size / 40; i++)
            value[random.Range(0, size * size)] += random.Range(0.06f, 0.16f);
        // Cracks and tar seams: dark wandering lines.
        for (int c = 0; c < 5; c++)
        {
            float x = random.Range(0f, size), y = random.Range(0f, size), heading = random.Range(0f, MathF.Tau);
            int steps = random.Range(size / 3, size);
            float dark = random.Range(0.1f, 0.2f);
            for (int k = 0; k < steps; k++)
            {
                heading += random.Range(-0.35f, 0.35f);
                x += MathF.Cos(heading); y += MathF.Sin(heading);
                int px = ((int)MathF.Floor(x) % size + size) % size, py = ((int)MathF.Floor(y) % size + size) % size;
                value[py * size + px] -= dark;
            }
        }
        var sprite = new Sprite("asphalt", size, size) { Repeat = true };
        var pixels = sprite.Pixels;
        for (int i = 0; i < value.Length; i++)
        {
            // About 0.85 on average with room above it: the road colours are chosen for that.
            float v = Math.Clamp(0.85f + value[i], 0f, 1f);
            byte b = (byte)(v * 255f + 0.5f);
            pixels[i * 4] = b; pixels[i * 4 + 1] = b; pixels[i * 4 + 2] = (byte)Math.Min(255, b + 3); pixels[i * 4 + 3] = 255;
        }
        return sprite;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static void Strip(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color c) =>
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector3.UnitY, c);
}
