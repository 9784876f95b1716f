using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zoltrane.Engine;

/// <summary>Which simpler meshes a renderer may draw far from the camera.</summary>
public enum LodGroup
{
    /// <summary>Always the mesh as made (roads, labels, effects).</summary>
    None,
    /// <summary>A bike or a vehicle: simplified relative to its own size.</summary>
    Detail,
    /// <summary>Roadside props: simplified on a fixed grid, dropped beyond the quality's prop distance.</summary>
    Prop,
}

/// <summary>
/// Simpler stand-ins for meshes, made by vertex clustering: corners that fall in the same grid cell,
/// face the same way and share a colour merge into one, and triangles that collapse vanish (a small
/// prop inside one cell is left as a blob of at most eight triangles). Made once per mesh and version, on first use, and kept
/// as long as the mesh lives. Thread-safe.
/// </summary>
public static class MeshLod
{
    /// <summary>Detail meshes: cells of the mesh's longest side divided by these.</summary>
    const float DetailMediumDivisions = 30f, DetailCoarseDivisions = 12f;
    /// <summary>Prop meshes: cell sides in world units.</summary>
    const float PropMediumCell = 0.45f, PropCoarseCell = 1.4f;
    /// <summary>A simplified mesh keeping more than this share of the triangles is not worth a switch.</summary>
    const float WorthwhileShare = 0.85f;

    sealed class Levels
    {
        public int Version = int.MinValue;
        public LodGroup Group;
        // Until the simpler meshes are made (Version says when) the mesh stands for both.
        public Mesh Medium, Coarse;
        public bool Building;

        public Levels(Mesh mesh) => Medium = Coarse = mesh;
    }

    sealed class Chunks
    {
        public int Version;
        public float Length;
        public Mesh[] Parts = Array.Empty<Mesh>();
    }

    static readonly ConditionalWeakTable<Mesh, Levels> levels = new();
    static readonly ConditionalWeakTable<Mesh, Chunks> chunks = new();
    /// <summary>What <see cref="SimplifyOnly"/> said of a mesh: the corners that may merge, their bounds, and the triangles that keep their shape.</summary>
    internal sealed record Mergeable(int Corners, Bounds Bounds, int KeptTriangles);

    /// <summary>
    /// When <paramref name="mesh"/> is simplified, only its first <paramref name="corners"/> corners may
    /// merge; the rest keep their shape. For a mesh that carries, after the props it simplifies, things
    /// that clustering would wipe out (thin rails, road paint, small lamps) drawn in the same call.
    /// The level to draw is then chosen by the distance to those corners (<see cref="SimplifiedBounds"/>),
    /// as it was while the props were a mesh of their own.
    /// </summary>
    public static void SimplifyOnly(Mesh mesh, int corners)
    {
        corners = Math.Clamp(corners, 0, mesh.VertexCount);
        // Corner by corner as the mesh's own bounds are, so a mesh of merging corners only gets the very same box.
        var b = mesh.Bounds;
        if (corners > 0)
        {
            Vector3 lo = mesh.Positions[0], hi = lo;
            for (int i = 1; i < corners; i++)
            {
                lo = Vector3.Min(lo, mesh.Positions[i]);
                hi = Vector3.Max(hi, mesh.Positions[i]);
            }
            b = Bounds.FromMinMax(lo, hi);
        }
        int kept = 0;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < mesh.TriangleCount * 3; t += 3)
            if (idx[t] >= corners && idx[t + 1] >= corners && idx[t + 2] >= corners) kept++;
        mesh.Mergeable = new Mergeable(corners, b, kept);
    }

    /// <summary>The local bounds of the part of <paramref name="mesh"/> that simplifying changes: all of it, unless <see cref="SimplifyOnly"/> said less.</summary>
    public static Bounds SimplifiedBounds(Mesh mesh) => mesh.Mergeable?.Bounds ?? mesh.Bounds;

    /// <summary>
    /// The mesh to draw for <paramref name="level"/> (0 as made, 1 medium, 2 coarse) of a mesh in
    /// <paramref name="group"/>, made now if need be. Falls back to the finer one where simplifying gained little.
    /// </summary>
    [return: NotNullIfNotNull(nameof(mesh))]
    public static Mesh? For(Mesh? mesh, LodGroup group, int level)
    {
        if (mesh == null || group == LodGroup.None || level <= 0) return mesh;
        var l = levels.GetValue(mesh, static m => new Levels(m));
        int version;
        lock (l)
        {
            if (l.Version == mesh.Version && l.Group == group) return level == 1 ? l.Medium : l.Coarse;
            version = mesh.Version;
        }
        // Made outside the lock, so a renderer asking meanwhile is not held up; two makers make the same.
        var size = mesh.Bounds.Size;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float mediumCell = group == LodGroup.Prop ? PropMediumCell : longest / DetailMediumDivisions;
        float coarseCell = group == LodGroup.Prop ? PropCoarseCell : longest / DetailCoarseDivisions;
        var medium = Worthwhile(mesh, Simplify(mesh, mediumCell), mesh);
        var coarse = Worthwhile(medium, Simplify(medium, coarseCell), medium);
        lock (l)
        {
            l.Version = version;
            l.Group = group;
            l.Medium = medium;
            l.Coarse = coarse;
            l.Building = false;
        }
        return level == 1 ? medium : coarse;
    }

    /// <summary>
    /// Like <see cref="For"/> for a renderer in the middle of a frame: the simpler mesh when it is made,
    /// else null, after starting to make it on a worker (a big prop piece takes milliseconds, which a
    /// frame should not wait for; the finer mesh is drawn meanwhile).
    /// </summary>
    public static Mesh? Ready(Mesh mesh, LodGroup group, int level)
    {
        if (mesh == null || group == LodGroup.None || level <= 0) return mesh;
        var l = levels.GetValue(mesh, static m => new Levels(m));
        lock (l)
        {
            if (l.Version == mesh.Version && l.Group == group) return level == 1 ? l.Medium : l.Coarse;
            if (l.Building) return null;
            l.Building = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static job =>
        {
            try { For(job.mesh, job.group, 1); }
            catch (Exception)
            {
                // A mesh that cannot be simplified keeps being drawn as made.
                var l = levels.GetValue(job.mesh, static m => new Levels(m));
                lock (l)
                {
                    l.Version = job.mesh.Version; l.Group = job.group;
                    l.Medium = l.Coarse = job.mesh; l.Building = false;
                }
            }
        }, (mesh, group), preferLocal: false);
        return null;
    }

    /// <summary>The simplified mesh if it gained enough on the part that may be simplified, else the fallback.</summary>
    static Mesh Worthwhile(Mesh from, Mesh? simplified, Mesh fallback)
    {
        if (simplified == null) return fallback;
        int kept = from.Mergeable?.KeptTriangles ?? 0;
        return simplified.TriangleCount - kept <= (from.TriangleCount - kept) * WorthwhileShare ? simplified : fallback;
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> with corners merged on a grid of <paramref name="cell"/> units.
    /// Corners merge only when their normals point mostly the same way and their colours agree, so
    /// hard edges and colour patches keep their shape. Null for an empty mesh or a bad cell size.
    /// </summary>
    public static Mesh? Simplify(Mesh mesh, float cell)
    {
        if (mesh == null || mesh.VertexCount == 0 || mesh.TriangleCount == 0 || !(cell > 0f) || !float.IsFinite(cell)) return null;
        // The grid stands on the part that merges, so merging more into a mesh does not move it.
        var lo = SimplifiedBounds(mesh).Min;
        int n = mesh.VertexCount;
        var map = new Dictionary<(int, int, int, int, uint), int>(n / 2 + 1);
        var remap = new int[n];
        var sumP = new List<Vector3>();
        var sumN = new List<Vector3>();
        var sumC = new List<Vector4>();
        var firstUv = new List<Vector2>();
        var count = new List<int>();
        var uvs = mesh.UVs;
        int free = mesh.Mergeable is { } limit ? Math.Clamp(limit.Corners, 0, n) : n;
        int freeClusters = 0;
        for (int v = 0; v < n; v++)
        {
            var p = mesh.Positions[v];
            var nr = mesh.Normals[v];
            var c = mesh.Colors[v];
            var q = (p - lo) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z), Facing(nr), Quantize(c));
            if (v == free) freeClusters = sumP.Count;
            int k;
            // A corner that keeps its shape is a cluster of its own.
            if (v >= free || !map.TryGetValue(key, out k))
            {
                k = sumP.Count;
                if (v < free) map.Add(key, k);
                sumP.Add(Vector3.Zero); sumN.Add(Vector3.Zero); sumC.Add(Vector4.Zero); count.Add(0);
                firstUv.Add(uvs != null ? uvs[v] : default);
            }
            remap[v] = k;
            sumP[k] += p; sumN[k] += nr; sumC[k] += new Vector4(c.R, c.G, c.B, c.A); count[k]++;
        }

        var idx = mesh.Indices;
        var outIdx = new List<int>(idx.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = remap[idx[t]], b = remap[idx[t + 1]], c = remap[idx[t + 2]];
            if (a == b || b == c || a == c) continue;
            // The same triangle twice (two source triangles collapsed onto each other) draws once.
            var canon = Canonical(a, b, c);
            if (!seen.Add(canon)) continue;
            outIdx.Add(a); outIdx.Add(b); outIdx.Add(c);
        }

        int m = sumP.Count;
        var pos = new Vector3[m];
        var nor = new Vector3[m];
        var col = new Color[m];
        for (int k = 0; k < m; k++)
        {
            float w = 1f / count[k];
            pos[k] = sumP[k] * w;
            nor[k] = sumN[k].LengthSquared() > 1e-12f ? Vector3.Normalize(sumN[k]) : Vector3.UnitY;
            var c = sumC[k] * w;
            col[k] = new Color(c.X, c.Y, c.Z, c.W);
        }
        var simpler = new Mesh(mesh.Name + "_lod", pos, nor, outIdx.ToArray(), col, uvs != null ? firstUv.ToArray() : null);
        // The kept corners come after the merged ones, as they did in the source.
        if (free < n) SimplifyOnly(simpler, freeClusters);
        return simpler;
    }

    /// <summary>
    /// <paramref name="mesh"/> cut across its length (z) into pieces about <paramref name="length"/>
    /// long, each triangle going to the piece that holds its centre. Pieces of a long merged mesh can
    /// then be culled and simplified one by one. The same array comes back for the same mesh and length.
    /// </summary>
    public static Mesh[] SplitAlongZ(Mesh mesh, float length)
    {
        if (mesh == null || mesh.TriangleCount == 0 || !(length > 0f) || !float.IsFinite(length)) return Array.Empty<Mesh>();
        var ch = chunks.GetValue(mesh, static _ => new Chunks { Version = int.MinValue });
        lock (ch)
        {
            if (ch.Version == mesh.Version && ch.Length == length) return ch.Parts;
            var b = mesh.Bounds;
            int pieces = Math.Clamp((int)MathF.Ceiling(b.Size.Z / length), 1, 4096);
            var perPiece = new List<int>?[pieces];
            var idx = mesh.Indices;
            var pos = mesh.Positions;
            float z0 = b.Min.Z;
            for (int t = 0; t < idx.Length; t += 3)
            {
                float z = (pos[idx[t]].Z + pos[idx[t + 1]].Z + pos[idx[t + 2]].Z) / 3f;
                int i = Math.Clamp((int)((z - z0) / length), 0, pieces - 1);
                (perPiece[i] ??= new List<int>()).Add(t);
            }
            var parts = new List<Mesh>(pieces);
            var remap = new int[mesh.VertexCount];
            for (int i = 0; i < pieces; i++)
            {
                var piece = perPiece[i];
                if (piece == null) continue;
                Array.Fill(remap, -1);
                var p = new List<Vector3>(); var nr = new List<Vector3>(); var c = new List<Color>(); var uv = new List<Vector2>();
                var ind = new List<int>(piece.Count * 3);
                foreach (int t in piece)
                    for (int k = 0; k < 3; k++)
                    {
                        int v = idx[t + k];
                        if (remap[v] < 0)
                        {
                            remap[v] = p.Count;
                            p.Add(pos[v]); nr.Add(mesh.Normals[v]); c.Add(mesh.Colors[v]);
                            if (mesh.UVs != null) uv.Add(mesh.UVs[v]);
                        }
                        ind.Add(remap[v]);
                    }
                parts.Add(new Mesh($"{mesh.Name}_{i}", p.ToArray(), nr.ToArray(), ind.ToArray(), c.ToArray(), mesh.UVs != null ? uv.ToArray() : null));
            }
            ch.Version = mesh.Version;
            ch.Length = length;
            ch.Parts = parts.ToArray();
            return ch.Parts;
        }
    }

    static (int, int, int) Canonical(int a, int b, int c)
    {
        // Rotate so the smallest index leads; the winding stays.
        if (a < b && a < c) return (a, b, c);
        if (b < a && b < c) return (b, c, a);
        return (c, a, b);
    }

    /// <summary>Which of the six axis directions a normal leans to most.</summary>
    static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }

    static uint Quantize(Color c)
    {
        static uint Q(float x) => (uint)Math.Clamp((int)(x * 31f + 0.5f), 0, 31);
        return Q(c.R) | Q(c.G) << 5 | Q(c.B) << 10 | Q(c.A) << 15;
    }
}
