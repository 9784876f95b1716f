using System.Numerics;
using Raylib_cs;
using EngineMesh = Zoltrane.Engine.Mesh;
using Log = Zoltrane.Engine.Log;
using MeshParts = Zoltrane.Engine.MeshParts;

namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, made the first time a mesh is drawn and again when its version
/// changes. A copy whose mesh has been collected, or that has not been drawn for a while, is freed on
/// the next sweep (and made again if the mesh comes back). raylib indexes with 16 bits, so a mesh of
/// more than 65,535 vertices is split into parts.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    const int MaxPartVertices = ushort.MaxValue;

    sealed class Entry : GpuCopy<EngineMesh>
    {
        public int Version;
        // A dynamic mesh's copy holds its arrays' whole length, so it can be refreshed while the part in use grows and shrinks.
        public int VertexRoom, TriangleRoom;
        public Raylib_cs.Mesh[] Parts = [];
    }

    // raylib's buffers of a mesh: 0 positions, 1 texture coordinates, 2 normals, 3 colours, 6 indices.
    const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    readonly GpuCopies<EngineMesh, Entry> entries = new(Free);
    readonly Log log;
    int[] remap = Array.Empty<int>();

    public GpuMeshCache(Log log) => this.log = log;

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The GPU parts of <paramref name="mesh"/>, uploading it first when needed.</summary>
    public Raylib_cs.Mesh[] Get(EngineMesh mesh, long frame)
    {
        if (!entries.TryGet(mesh.Id, out var e))
        {
            e = new Entry { Owner = new WeakReference<EngineMesh>(mesh), Version = int.MinValue };
            entries.Add(mesh.Id, e);
        }
        if (e.Version != mesh.Version)
        {
            // A copy not made yet, or freed, has no parts: it is uploaded whole.
            if (mesh.Dynamic && e.Parts.Length == 1 && e.Version != int.MinValue
                && e.VertexRoom == mesh.Positions.Length && e.TriangleRoom == mesh.Indices.Length / 3)
                Refresh(e.Parts[0], mesh, e.Version);
            else
            {
                Free(e);
                e.Parts = Upload(mesh);
                e.VertexRoom = mesh.Positions.Length;
                e.TriangleRoom = mesh.Indices.Length / 3;
                Uploads++;
            }
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Parts;
    }

    Raylib_cs.Color[] colours = Array.Empty<Raylib_cs.Color>();
    ushort[] triangles = Array.Empty<ushort>();

    /// <summary>
    /// Writes what changed in a dynamic mesh since version <paramref name="had"/> over its GPU copy (same
    /// room): the corners in use, and their colours and texture coordinates or its triangles only when
    /// those changed, so an effect that only moves sends only its positions.
    /// </summary>
    void Refresh(Raylib_cs.Mesh part, EngineMesh mesh, int had)
    {
        int n = mesh.VertexCount;
        if (mesh.ChangedAt(MeshParts.Positions) > had)
            Raylib.UpdateMeshBuffer(part, PositionBuffer, new ReadOnlySpan<Vector3>(mesh.Positions, 0, n), 0);
        if (mesh.ChangedAt(MeshParts.Normals) > had)
            Raylib.UpdateMeshBuffer(part, NormalBuffer, new ReadOnlySpan<Vector3>(mesh.Normals, 0, n), 0);
        if (mesh.ChangedAt(MeshParts.Colors) > had)
        {
            if (colours.Length < n) colours = new Raylib_cs.Color[mesh.Positions.Length];
            for (int i = 0; i < n; i++) colours[i] = Colors.ToRaylib(mesh.Colors[i]);
            Raylib.UpdateMeshBuffer(part, ColorBuffer, new ReadOnlySpan<Raylib_cs.Color>(colours, 0, n), 0);
            if (mesh.UVs != null) Raylib.UpdateMeshBuffer(part, TexCoordBuffer, new ReadOnlySpan<Vector2>(mesh.UVs, 0, n), 0);
        }
        if (mesh.ChangedAt(MeshParts.Triangles) > had)
        {
            int count = mesh.TriangleCount * 3;
            if (triangles.Length < count) triangles = new ushort[mesh.Indices.Length];
            var idx = mesh.Indices;
            // The same corner swap as on upload.
            for (int t = 0; t < count; t += 3)
            {
                triangles[t] = (ushort)idx[t];
                triangles[t + 1] = (ushort)idx[t + 2];
                triangles[t + 2] = (ushort)idx[t + 1];
            }
            Raylib.UpdateMeshBuffer(part, IndexBuffer, new ReadOnlySpan<ushort>(triangles, 0, count), 0);
        }
        Refreshes++;
    }

    /// <summary>Dynamic meshes updated in place (not counted in <see cref="Uploads"/>).</summary>
    public int Refreshes { get; private set; }

    /// <summary>Frees copies of collected or long-unused meshes. Cheap enough to call every second or so.</summary>
    public void Sweep(long frame) => entries.Sweep(frame);

    public void Dispose() => entries.Clear();

    static void Free(Entry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        e.Parts = [];
    }

    Raylib_cs.Mesh[] Upload(EngineMesh mesh)
    {
        // A dynamic mesh goes up whole, room included, so it can be refreshed in place as it fills.
        if (mesh.Dynamic ? mesh.Positions.Length == 0 || mesh.Indices.Length == 0 : mesh.VertexCount == 0 || mesh.TriangleCount == 0)
            return Array.Empty<Raylib_cs.Mesh>();
        if (mesh.Positions.Length <= MaxPartVertices)
        {
            var all = new Raylib_cs.Mesh[1];
            all[0] = UploadPart(mesh, 0, mesh.Indices.Length, identity: true);
            return all;
        }
        // Split: take whole triangles in order until a part would pass the vertex limit. Only the
        // triangles in use: a dynamic mesh's room may hold stale ones, and its parts draw all they have.
        var parts = new List<Raylib_cs.Mesh>();
        if (remap.Length < mesh.Positions.Length) remap = new int[mesh.Positions.Length];
        int start = 0;
        var idx = mesh.Indices;
        int inUse = mesh.TriangleCount * 3;
        while (start < inUse)
        {
            Array.Fill(remap, -1, 0, mesh.Positions.Length);
            int used = 0, end = start;
            while (end < inUse)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[idx[end + k]] < 0) fresh++;
                if (used + fresh > MaxPartVertices) break;
                for (int k = 0; k < 3; k++) if (remap[idx[end + k]] < 0) remap[idx[end + k]] = used++;
                end += 3;
            }
            parts.Add(UploadPart(mesh, start, end, identity: false, used));
            start = end;
        }
        log.Debug($"mesh \"{mesh.Name}\": {mesh.VertexCount} vertices drawn in {parts.Count} parts");
        return parts.ToArray();
    }

    /// <summary>
    /// Uploads triangles <paramref name="from"/>..<paramref name="to"/> (index positions). Our meshes wind
    /// clockwise from the front (left-handed world); OpenGL culls clockwise faces, so each triangle's
    /// last two corners are swapped on the way.
    /// </summary>
    Raylib_cs.Mesh UploadPart(EngineMesh mesh, int from, int to, bool identity, int vertexCount = 0)
    {
        int n = identity ? mesh.Positions.Length : vertexCount;
        int triangles = (to - from) / 3;
        var m = new Raylib_cs.Mesh(n, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var uv = m.TexCoordsAs<Vector2>();
        var ind = m.IndicesAs<ushort>();
        var uvs = mesh.UVs;
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            int o = identity ? v : remap[v];
            if (o < 0) continue;
            pos[o] = mesh.Positions[v];
            nor[o] = mesh.Normals[v];
            col[o] = Colors.ToRaylib(mesh.Colors[v]);
            uv[o] = uvs != null ? uvs[v] : default;
        }
        var idx = mesh.Indices;
        for (int t = from, w = 0; t < to; t += 3, w += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (!identity) { a = remap[a]; b = remap[b]; c = remap[c]; }
            ind[w] = (ushort)a;
            ind[w + 1] = (ushort)c;
            ind[w + 2] = (ushort)b;
        }
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        // The GPU has its copy; the engine mesh keeps the original, so drop raylib's. The indices stay:
        // DrawMesh draws indexed only while its index pointer is set.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        return m;
    }
}
