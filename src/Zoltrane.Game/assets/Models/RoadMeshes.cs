using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// The road surface of one segment along +z from 0 to its length: asphalt across the lanes (x from
/// minus to plus half the width, faint wheel tracks in each lane), white markings 1 cm above it
/// (solid edge lines, dashed lane lines, a solid line down the middle: all traffic runs one way),
/// and the two verges out to 8 beyond the asphalt. Separate meshes so each theme can tint them;
/// their own colours are near white. Made once per size and shared.
/// </summary>
public static class RoadMeshes
{
    public const float MarkingHeight = 0.01f;
    public const float VergeWidth = 8f;
    public const float DashLength = 4f;
    public const float DashPeriod = 10f;
    const float LineWidth = 0.22f;
    const float EdgeInset = 0.35f;

    static readonly Dictionary<(int, int, int), (Mesh, Mesh, Mesh, Mesh)> cache = new();
    static readonly object cacheLock = new();

    public static (Mesh asphalt, Mesh markings, Mesh leftVerge, Mesh rightVerge) Segment(float length, int lanes = 4, float laneWidth = 6f)
    {
        if (!float.IsFinite(length) || length <= 0f || lanes < 1 || lanes > 12 || !float.IsFinite(laneWidth) || laneWidth <= 0.5f)
        {
            Runtime.Current?.Log.Warning($"road meshes: a road {length} long with {lanes} lanes {laneWidth} wide makes no sense; using what is nearest");
            if (!float.IsFinite(length) || length <= 0f) length = 1f;
            lanes = Math.Clamp(lanes, 1, 12);
            if (!float.IsFinite(laneWidth) || laneWidth <= 0.5f) laneWidth = 6f;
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
                Strip(asphalt, x0 + cut[i] * laneWidth, x0 + cut[i + 1] * laneWidth, 0f, length, 0f, new Color(shade[i], shade[i], shade[i]));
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
        Strip(left, -half - 0.8f, -half, 0f, length, 0f, edge);
        Strip(left, -half - VergeWidth, -half - 0.8f, 0f, length, 0f, white);
        Strip(right, half, half + 0.8f, 0f, length, 0f, edge);
        Strip(right, half + 0.8f, half + VergeWidth, 0f, length, 0f, white);

        return (asphalt.ToMesh("road_asphalt"), marks.ToMesh("road_markings"), left.ToMesh("road_left_verge"), right.ToMesh("road_right_verge"));
    }

    static void Strip(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color c) =>
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector3.UnitY, c);
}
