using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Many small moving things drawn in a few calls instead of one or more each. Every frame the render
/// list hands each visible renderer marked <see cref="MeshRenderer.Batched"/> to the batch of its kind of
/// surface (solid or see-through, its share of the fog, one or both faces); the batch lays the drawn
/// mesh's corners, turned into world space on the CPU, into one dynamic mesh drawn once at the origin.
/// The material's colour is multiplied into the corners and its glow packed into their texture
/// coordinates (<see cref="Material.Bake"/>), so renderers of any colour, lit or unlit, share a call;
/// an unlit surface becomes a black lit one that glows in its own colour, which looks the same (its
/// colour flat across each triangle, as a glow is; its see-through edge still fades smoothly).
/// </summary>
/// <remarks>
/// A new repeated thing joins by setting <see cref="MeshRenderer.Batched"/> on its renderers. It is
/// culled and simplified one renderer at a time as before; its material must be untextured (a
/// textured one is drawn on its own), and a change of its colour shows in the next frame. The batch's
/// buffers are kept and reused: the colours, glows and triangles are written again only when the
/// renderers in it, their meshes or their materials differ from the last frame's, and a host then
/// sends only what changed (<see cref="Mesh.ChangedAt"/>). See-through batches are drawn before the
/// other see-through renderers, unsorted: they suit shadows and glows, which blend the same in any order.
/// </remarks>
public sealed class MeshBatches
{
    /// <summary>A batch's mesh never holds more corners than a 16-bit index reaches; past that a second one is begun.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// A drawn mesh of more corners than this is drawn on its own. Turning a corner on the CPU and
    /// sending it again costs some 10 to 15 ns under software GL, and a draw call some 25 µs, so past
    /// about two thousand corners the batch costs more than the call it saves (a fine vehicle at High
    /// near the camera has six to ten thousand; the simpler ones further off and at Low far fewer).
    /// </summary>
    public const int MaxMemberVertices = 2500;

    /// <summary>One call to draw: a batch's mesh, at the origin, with its material.</summary>
    public readonly record struct Draw(Mesh Mesh, Material Material, bool Transparent);

    readonly record struct Kind(bool Transparent, float FogAmount, bool DoubleSided);

    /// <summary>What a member looked like when its corners' colours were last written.</summary>
    struct Member
    {
        public Mesh? Mesh;
        public int MeshVersion;
        public Material? Material;
        public Color Color, Emission;
        public bool Unlit, VertexGlow, Mirrored;
    }

    sealed class Batch
    {
        public Kind Kind;
        public required Material Material;
        public Mesh? Mesh;
        public Member[] Members = new Member[16];
        public int Count, Vertices, Triangles;
        public bool Changed;
        public Batch? Next; // the next mesh of the same kind, begun when this one is full
    }

    readonly List<Batch> batches = new();
    readonly List<Draw> draws = new();
    int nextName;

    /// <summary>What this frame draws of the batches: solid ones first.</summary>
    public IReadOnlyList<Draw> Draws => draws;

    /// <summary>Whether <paramref name="r"/> can be drawn in a batch (see the remarks above).</summary>
    public static bool Takes(MeshRenderer r) =>
        r.Batched && !r.IsSeeThrough && r.Material is { Texture: null };

    /// <summary>Empties every batch for a new frame; the buffers stay.</summary>
    public void Begin()
    {
        draws.Clear();
        foreach (var b in batches)
        {
            b.Changed = false;
            b.Vertices = b.Triangles = 0;
            b.Count = 0;
        }
    }

    /// <summary>
    /// Lays <paramref name="mesh"/> (the renderer's drawn mesh) into its kind's batch where the renderer
    /// stands now; false for a mesh of more than <see cref="MaxMemberVertices"/> corners, which is drawn on its own.
    /// </summary>
    public bool Add(MeshRenderer r, Mesh mesh)
    {
        var m = r.Material!;
        int n = mesh.VertexCount;
        if (n > MaxMemberVertices) return false;
        if (n == 0) return true;
        var kind = new Kind(m.IsTransparent, float.IsFinite(m.FogAmount) ? Math.Clamp(m.FogAmount, 0f, 1f) : 1f, m.DoubleSided);
        var b = Find(kind, n);
        var world = r.WorldMatrix;
        bool mirrored = world.GetDeterminant() < 0f;

        // The member's look, against what this place of the batch held last frame.
        if (b.Count == b.Members.Length) Array.Resize(ref b.Members, b.Members.Length * 2);
        ref var was = ref b.Members[b.Count];
        if (!ReferenceEquals(was.Mesh, mesh) || was.MeshVersion != mesh.Version || !ReferenceEquals(was.Material, m)
            || was.Color != m.Color || was.Emission != m.Emission || was.Unlit != m.Unlit || was.VertexGlow != m.VertexGlow || was.Mirrored != mirrored)
        {
            was = new Member
            {
                Mesh = mesh, MeshVersion = mesh.Version, Material = m, Color = m.Color, Emission = m.Emission,
                Unlit = m.Unlit, VertexGlow = m.VertexGlow, Mirrored = mirrored,
            };
            b.Changed = true;
        }
        b.Count++;

        int first = b.Vertices;
        EnsureRoom(b, first + n, (b.Triangles + mesh.TriangleCount) * 3);
        var target = b.Mesh!;
        var positions = target.Positions;
        var normals = target.Normals;
        var sp = mesh.Positions;
        var sn = mesh.Normals;
        // Normals turn by the inverse transpose, which keeps them square to a stretched surface. A turn
        // with one scale on every axis (nearly everything) only scales them: one factor for all.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float sx = new Vector3(normalMatrix.M11, normalMatrix.M12, normalMatrix.M13).LengthSquared();
        float sy = new Vector3(normalMatrix.M21, normalMatrix.M22, normalMatrix.M23).LengthSquared();
        float sz = new Vector3(normalMatrix.M31, normalMatrix.M32, normalMatrix.M33).LengthSquared();
        bool uniform = MathF.Abs(sx - sy) <= 1e-4f * sx && MathF.Abs(sx - sz) <= 1e-4f * sx && sx > 1e-12f;
        if (uniform)
        {
            var unit = normalMatrix * (1f / MathF.Sqrt(sx));
            for (int i = 0; i < n; i++)
            {
                positions[first + i] = Vector3.Transform(sp[i], world);
                normals[first + i] = Vector3.TransformNormal(sn[i], unit);
            }
        }
        else
            for (int i = 0; i < n; i++)
            {
                positions[first + i] = Vector3.Transform(sp[i], world);
                var nn = Vector3.TransformNormal(sn[i], normalMatrix);
                float len = nn.Length();
                normals[first + i] = len > 1e-12f ? nn / len : Vector3.UnitY;
            }
        if (b.Changed) WriteLook(b, mesh, m, first, mirrored);
        b.Vertices += n;
        b.Triangles += mesh.TriangleCount;
        return true;
    }

    /// <summary>Closes the frame's batches: each mesh is marked with what changed and listed to draw.</summary>
    public void End()
    {
        foreach (var b in batches)
        {
            // A batch holding fewer renderers than last frame has changed too.
            if (b.Count < b.Members.Length && b.Members[b.Count].Mesh != null)
            {
                Array.Clear(b.Members, b.Count, b.Members.Length - b.Count);
                b.Changed = true;
            }
            if (b.Mesh == null) continue;
            if (b.Mesh.VertexCount != b.Vertices || b.Mesh.TriangleCount != b.Triangles) b.Changed = true;
            b.Mesh.SetUsed(b.Vertices, b.Triangles);
            b.Mesh.MarkChanged(b.Changed ? MeshParts.All : MeshParts.Corners);
            if (b.Triangles > 0 && !b.Kind.Transparent) draws.Add(new Draw(b.Mesh, b.Material, false));
        }
        foreach (var b in batches)
            if (b.Mesh != null && b.Triangles > 0 && b.Kind.Transparent) draws.Add(new Draw(b.Mesh, b.Material, true));
    }

    Batch Find(Kind kind, int vertices)
    {
        Batch? open = null;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Kind == kind) { open = batches[i]; break; }
        if (open == null)
        {
            open = Make(kind);
            return open;
        }
        while (open.Vertices + vertices > MaxVertices)
            open = open.Next ??= Make(kind);
        return open;
    }

    Batch Make(Kind kind)
    {
        var b = new Batch
        {
            Kind = kind,
            // The colours are in the corners; the glow flag reads the rest from their texture coordinates.
            Material = new Material(Color.White, "batch") { VertexGlow = true, FogAmount = kind.FogAmount, DoubleSided = kind.DoubleSided },
        };
        batches.Add(b);
        return b;
    }

    /// <summary>Grows a batch's arrays (doubling, up to the limit) when this frame holds more than ever before.</summary>
    void EnsureRoom(Batch b, int vertices, int indices)
    {
        var mesh = b.Mesh;
        if (mesh != null && mesh.Positions.Length >= vertices && mesh.Indices.Length >= indices) return;
        int v = Math.Max(1024, mesh?.Positions.Length ?? 0), t = Math.Max(3072, mesh?.Indices.Length ?? 0);
        while (v < vertices) v *= 2;
        while (t < indices) t *= 2;
        v = Math.Min(v, MaxVertices);
        var positions = new Vector3[v];
        var normals = new Vector3[v];
        var colors = new Color[v];
        var uvs = new Vector2[v];
        var idx = new int[t];
        if (mesh != null)
        {
            Array.Copy(mesh.Positions, positions, b.Vertices);
            Array.Copy(mesh.Normals, normals, b.Vertices);
            Array.Copy(mesh.Colors, colors, b.Vertices);
            Array.Copy(mesh.UVs!, uvs, b.Vertices);
            Array.Copy(mesh.Indices, idx, b.Triangles * 3);
            mesh.SetData(positions, normals, idx, colors, uvs);
        }
        else b.Mesh = new Mesh($"batch{nextName++}_{(b.Kind.Transparent ? "clear" : "solid")}", positions, normals, idx, colors, uvs) { Dynamic = true };
        // New arrays go up whole next time they are drawn.
        b.Changed = true;
    }

    /// <summary>Writes a member's colours, glows and triangles (after its corners, at <paramref name="first"/>).</summary>
    static void WriteLook(Batch b, Mesh mesh, Material m, int first, bool mirrored)
    {
        var target = b.Mesh!;
        var colors = target.Colors;
        var uvs = target.UVs!;
        int n = mesh.VertexCount;
        var sc = mesh.Colors;
        var suv = mesh.UVs;
        for (int i = 0; i < n; i++)
            m.Bake(sc[i], suv != null ? suv[i] : default, out colors[first + i], out uvs[first + i]);
        var si = mesh.Indices;
        var ti = target.Indices;
        int at = b.Triangles * 3;
        int count = mesh.TriangleCount * 3;
        for (int k = 0; k < count; k += 3)
        {
            ti[at + k] = si[k] + first;
            // A mirroring transform turns the winding inside out: turn it back.
            ti[at + k + 1] = si[k + (mirrored ? 2 : 1)] + first;
            ti[at + k + 2] = si[k + (mirrored ? 1 : 2)] + first;
        }
    }

}
