using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// Gives a dressed segment's roadside few draw calls and levels of detail. Its props, its roadside
/// (rails, posts, signs), its lamps and the road's markings are merged, each in its own material's
/// colour and glow (<see cref="Material.Bake"/>), into pieces of <see cref="PieceLength"/> cut
/// across the road: one mesh a piece, drawn with one white glowing material. The renderer then culls
/// the pieces one by one (behind the camera, past the fog) and draws simpler ones further off. Only
/// the props are simplified: rails and markings are long and thin, lamps small, and clustering on a
/// grid would wipe them out, so they keep their shape (<see cref="MeshLod.SimplifyOnly"/>). A 400-unit
/// segment is four calls of roadside instead of a dozen. The pieces are made once per set of meshes
/// and reused.
/// </summary>
public static class SceneryLod
{
    public const float PieceLength = 100f;

    // A mesh without a material is drawn white and lit.
    static readonly Material Fallback = new();

    /// <summary>The names of the dressing's renderers that are merged; the props come first, as they are the part simplified.</summary>
    static readonly string[] Merged = { "Props", "Roadside", "Lamps" };

    /// <summary>What a source's material does to its corners; part of the key of the made pieces.</summary>
    readonly record struct Look(Color Color, Color Emission, bool Unlit, bool VertexGlow)
    {
        public static Look Of(Material m) => new(m.Color, m.Emission, m.Unlit, m.VertexGlow);
    }

    readonly record struct Key(Mesh? Props, Look PropsLook, Mesh? Roadside, Look RoadsideLook, Mesh? Lamps, Look LampsLook, Mesh? Markings, Look MarkingsLook);

    static readonly Dictionary<Key, Mesh[]> made = new();
    static readonly object madeLock = new();
    const int MadeLimit = 64;

    /// <summary>
    /// Merges the props, roadside and lamps renderers directly under <paramref name="dressing"/>, and
    /// <paramref name="markings"/> when it stands where they do, into pieces drawn by renderers of their
    /// own; the originals stay, disabled. A dressing without props or roadside is left as it is.
    /// </summary>
    public static void Apply(Runtime rt, Transform? dressing, MeshRenderer? markings = null)
    {
        if (dressing == null) return;
        var sources = new MeshRenderer?[Merged.Length + 1];
        for (int i = 0; i < dressing.ChildCount; i++)
        {
            var child = dressing.GetChild(i);
            int slot = Array.IndexOf(Merged, child.GameObject.Name);
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (slot >= 0 && r is { Mesh: not null, Material: not null, Enabled: true } && r.Material.Texture == null) sources[slot] = r;
        }
        sources[^1] = markings is { Mesh: not null, Material: not null, Enabled: true } && markings.Material.Texture == null ? markings : null;
        var lead = sources[0] ?? sources[1];
        if (lead == null) return;
        // Only what stands in the same place merges (every source of a dressed segment does).
        var at = lead.Transform.LocalToWorld;
        for (int i = 0; i < sources.Length; i++)
            if (sources[i] is { } s && s.Transform.LocalToWorld != at) sources[i] = null;

        var pieces = Pieces(sources[0], sources[1], sources[2], sources[3]);
        if (pieces.Length == 0) return;
        foreach (var s in sources) if (s != null) s.Enabled = false;
        var material = new Material(Color.White, lead.Material!.Name) { VertexGlow = true };
        var local = lead.Transform.Parent == dressing ? lead.Transform.LocalPosition : Vector3.Zero;
        foreach (var piece in pieces)
            ModelKit.Draw(rt, "SceneryPiece", dressing, piece, material, local).Lod = LodGroup.Prop;
    }

    /// <summary>Makes (or finds) the merged pieces of these renderers' meshes as their materials show them; any of them may be null.</summary>
    static Mesh[] Pieces(MeshRenderer? props, MeshRenderer? roadside, MeshRenderer? lamps, MeshRenderer? markings)
    {
        static Look L(MeshRenderer? r) => r?.Material != null ? Look.Of(r.Material) : default;
        var key = new Key(props?.Mesh, L(props), roadside?.Mesh, L(roadside), lamps?.Mesh, L(lamps), markings?.Mesh, L(markings));
        return Pieces(key, props?.Material, roadside?.Material, lamps?.Material, markings?.Material);
    }

    /// <summary>
    /// Makes and keeps the pieces of a segment dressed with these meshes and materials now (tens of
    /// milliseconds), so a ride's first segment of a theme does not make them in a frame.
    /// </summary>
    public static void Prepare(Mesh? props, Material? propsMaterial, Mesh? roadside, Material? roadsideMaterial, Mesh? lamps, Material? lampsMaterial, Mesh? markings, Material? markingsMaterial)
    {
        static Look L(Mesh? m, Material? mat) => m != null && mat != null ? Look.Of(mat) : default;
        var key = new Key(props, L(props, propsMaterial), roadside, L(roadside, roadsideMaterial), lamps, L(lamps, lampsMaterial), markings, L(markings, markingsMaterial));
        Pieces(key, propsMaterial, roadsideMaterial, lampsMaterial, markingsMaterial);
    }

    static Mesh[] Pieces(Key key, Material? propsMaterial, Material? roadsideMaterial, Material? lampsMaterial, Material? markingsMaterial)
    {
        lock (madeLock)
        {
            if (made.TryGetValue(key, out var hit)) return hit;
        }
        var pieces = Cut(
            [key.Props, key.Roadside, key.Lamps, key.Markings],
            [propsMaterial, roadsideMaterial, lampsMaterial, markingsMaterial],
            (key.Props ?? key.Roadside)?.Name.Replace("_props", "").Replace("_roadside", "") ?? "scenery");
        lock (madeLock)
        {
            if (made.Count >= MadeLimit) made.Clear();
            made[key] = pieces;
        }
        return pieces;
    }

    /// <summary>
    /// Cuts the meshes across z into pieces together, each triangle going to the piece that holds its
    /// centre; in each piece the first mesh's corners come first, and only they may be simplified.
    /// </summary>
    static Mesh[] Cut(Mesh?[] meshes, Material?[] materials, string name)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var m in meshes)
        {
            if (m == null || m.TriangleCount == 0) continue;
            lo = MathF.Min(lo, m.Bounds.Min.Z);
            hi = MathF.Max(hi, m.Bounds.Max.Z);
        }
        if (lo > hi) return Array.Empty<Mesh>();
        // The cuts fall where they would in the first mesh alone (the props), so its pieces hold what they held on their own.
        if (meshes[0] is { TriangleCount: > 0 } first) (lo, hi) = (first.Bounds.Min.Z, first.Bounds.Max.Z);
        int count = Math.Clamp((int)MathF.Ceiling((hi - lo) / PieceLength), 1, 4096);
        var pieces = new List<Mesh>(count);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int p = 0; p < count; p++)
        {
            positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); indices.Clear();
            int mergeable = 0;
            for (int s = 0; s < meshes.Length; s++)
            {
                var m = meshes[s];
                if (m == null) continue;
                var remap = new int[m.VertexCount];
                Array.Fill(remap, -1);
                var idx = m.Indices;
                var pos = m.Positions;
                var uv = m.UVs;
                for (int t = 0; t + 2 < m.TriangleCount * 3; t += 3)
                {
                    float z = (pos[idx[t]].Z + pos[idx[t + 1]].Z + pos[idx[t + 2]].Z) / 3f;
                    if (Math.Clamp((int)((z - lo) / PieceLength), 0, count - 1) != p) continue;
                    for (int k = 0; k < 3; k++)
                    {
                        int v = idx[t + k];
                        if (remap[v] < 0)
                        {
                            remap[v] = positions.Count;
                            (materials[s] ?? Fallback).Bake(m.Colors[v], uv != null ? uv[v] : default, out var color, out var glow);
                            positions.Add(pos[v]); normals.Add(m.Normals[v]); colors.Add(color); uvs.Add(glow);
                        }
                        indices.Add(remap[v]);
                    }
                }
                if (s == 0) mergeable = positions.Count;
            }
            if (indices.Count == 0) continue;
            var piece = new Mesh($"{name}_scenery_{p}", positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray(), uvs.ToArray());
            MeshLod.SimplifyOnly(piece, mergeable);
            pieces.Add(piece);
        }
        return pieces.ToArray();
    }
}
