using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Triangles made in code: positions, normals, vertex colours, optional texture coordinates and
/// indices, with their local bounds. Front faces wind clockwise seen from outside, as is usual in
/// our left-handed world: the outward normal of triangle (a, b, c) is <c>cross(b - a, c - a)</c>.
/// Hosts upload a mesh once per <see cref="Version"/>; after editing the arrays in place call
/// <see cref="MarkChanged(MeshParts)"/> with what was edited.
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

    // The version at which each part last changed, so a host refreshing a dynamic mesh sends only those.
    int positionsAt, normalsAt, colorsAt, trianglesAt;

    // Set by MeshLod.SimplifyOnly: held on the mesh so a renderer that moves every frame reads it without a table lookup.
    internal MeshLod.Mergeable? Mergeable { get; set; }

    /// <summary>
    /// Its corners move and recolour every frame while its triangles stay (effects made of many small
    /// pieces drawn in one call): a host updates its copy in place after <see cref="MarkChanged"/>
    /// instead of making it again, as long as the vertex and triangle counts are the same.
    /// </summary>
    public bool Dynamic { get; set; }

    /// <summary>Corners in use: the first this many of the arrays (all of them unless <see cref="SetUsed"/> said fewer).</summary>
    public int VertexCount { get; private set; }
    /// <summary>Triangles drawn: the first this many of <see cref="Indices"/>.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// A dynamic mesh whose arrays are kept larger than what it holds now (room to grow without new
    /// arrays): only the first <paramref name="vertices"/> corners and <paramref name="triangles"/>
    /// triangles count, for the bounds and for drawing. Call <see cref="MarkChanged(MeshParts)"/> after.
    /// </summary>
    public void SetUsed(int vertices, int triangles)
    {
        if ((uint)vertices > (uint)Positions.Length || (uint)triangles > (uint)(Indices.Length / 3))
            throw new ArgumentOutOfRangeException(nameof(vertices), $"mesh \"{Name}\": {vertices} corners and {triangles} triangles do not fit in {Positions.Length} and {Indices.Length / 3}");
        VertexCount = vertices;
        TriangleCount = triangles;
    }

    /// <summary>The <see cref="Version"/> at which <paramref name="part"/> last changed (one part; the latest of several).</summary>
    public int ChangedAt(MeshParts part)
    {
        int at = int.MinValue;
        if ((part & MeshParts.Positions) != 0) at = Math.Max(at, positionsAt);
        if ((part & MeshParts.Normals) != 0) at = Math.Max(at, normalsAt);
        if ((part & MeshParts.Colors) != 0) at = Math.Max(at, colorsAt);
        if ((part & MeshParts.Triangles) != 0) at = Math.Max(at, trianglesAt);
        return at;
    }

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
        VertexCount = n;
        TriangleCount = indices.Length / 3;
        if (normals == null) RecalculateNormals();
        MarkChanged();
    }

    /// <summary>
    /// Call after editing the arrays in place: refreshes the bounds and bumps the version. A dynamic
    /// mesh names what it edited, so a host updating its copy sends only that (the corners of a
    /// moving effect, not its colours that never change).
    /// </summary>
    public void MarkChanged(MeshParts parts = MeshParts.All)
    {
        if ((parts & MeshParts.Positions) != 0) RecalculateBounds();
        Version++;
        if ((parts & MeshParts.Positions) != 0) positionsAt = Version;
        if ((parts & MeshParts.Normals) != 0) normalsAt = Version;
        if ((parts & MeshParts.Colors) != 0) colorsAt = Version;
        if ((parts & MeshParts.Triangles) != 0) trianglesAt = Version;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0) { Bounds = default; return; }
        Vector3 lo = Positions[0], hi = Positions[0];
        for (int i = 1; i < VertexCount; i++)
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

/// <summary>The parts of a mesh an in-place edit touched (see <see cref="Mesh.MarkChanged(MeshParts)"/>).</summary>
[Flags]
public enum MeshParts
{
    Positions = 1,
    Normals = 2,
    /// <summary>The colours and the texture coordinates (which may carry a glow).</summary>
    Colors = 4,
    Triangles = 8,
    /// <summary>The corners of something that moves: where they are and which way they face.</summary>
    Corners = Positions | Normals,
    All = Positions | Normals | Colors | Triangles,
}
