using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Triangles made in code: positions, normals, vertex colours, optional texture coordinates and
/// indices, with their local bounds. Front faces wind clockwise seen from outside, as is usual in
/// our left-handed world: the outward normal of triangle (a, b, c) is <c>cross(b - a, c - a)</c>.
/// Hosts upload a mesh once per <see cref="Version"/>; after editing the arrays in place call
/// <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    static int lastId;

    /// <summary>Unique per mesh in this process; hosts key their GPU copies by it.</summary>
    public readonly int Id = Interlocked.Increment(ref lastId);

    public string Name { get; set; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    /// <summary>One colour per vertex, multiplied by the material colour.</summary>
    public Color[] Colors { get; private set; }
    /// <summary>Texture coordinates, (0, 0) top left of a sprite; null when the mesh carries none.</summary>
    public Vector2[]? UVs { get; private set; }
    public int[] Indices { get; private set; }
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }

    /// <summary>
    /// Its corners move and recolour every frame while its triangles stay (effects made of many small
    /// pieces drawn in one call): a host updates its copy in place after <see cref="MarkChanged"/>
    /// instead of making it again, as long as the vertex and triangle counts are the same.
    /// </summary>
    public bool Dynamic { get; set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public Mesh(string name, Vector3[] positions, Vector3[]? normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        Name = name;
        SetData(positions, normals, indices, colors, uvs);
    }

    /// <summary>Replaces every array. Missing colours become white; a mismatched array is refused.</summary>
    [MemberNotNull(nameof(Positions), nameof(Normals), nameof(Colors), nameof(Indices))]
    public void SetData(Vector3[] positions, Vector3[]? normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (normals != null && normals.Length != n) throw new ArgumentException($"mesh \"{Name}\": {normals.Length} normals for {n} positions");
        if (colors != null && colors.Length != n) throw new ArgumentException($"mesh \"{Name}\": {colors.Length} colours for {n} positions");
        if (uvs != null && uvs.Length != n) throw new ArgumentException($"mesh \"{Name}\": {uvs.Length} texture coordinates for {n} positions");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh \"{Name}\": {indices.Length} indices is not a whole number of triangles");
        foreach (int i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh \"{Name}\": index {i} outside 0..{n - 1}");

        Positions = positions;
        Indices = indices;
        Colors = colors ?? Filled(n, Color.White);
        UVs = uvs;
        Normals = normals ?? new Vector3[n];
        if (normals == null) RecalculateNormals();
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: refreshes the bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { Bounds = default; return; }
        Vector3 lo = Positions[0], hi = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            lo = Vector3.Min(lo, Positions[i]);
            hi = Vector3.Max(hi, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
    }

    static Color[] Filled(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
