using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>Draws a mesh with a material at its object's place. Hosts draw it while it is enabled on an active object.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// Below 1, the renderer is part of a see-through model (a ghost): drawn after everything else, with
    /// only the model's nearest surface showing at this opacity, so its inner parts do not show through.
    /// </summary>
    public float Opacity { get; set; } = 1f;
    public bool IsSeeThrough => Opacity < 0.999f;
    /// <summary>Whether simpler meshes may stand in for <see cref="Mesh"/> far from the camera (see <see cref="MeshLod"/>).</summary>
    public LodGroup Lod { get; set; }
    /// <summary>
    /// Drawn with the other batched renderers of its kind of surface in one call (see <see cref="MeshBatches"/>):
    /// for the many small moving things of a scene (vehicles, the bike's parts, shadows). Its material
    /// must be untextured; one that is not is drawn on its own.
    /// </summary>
    public bool Batched { get; set; }
    /// <summary>The mesh this frame draws: <see cref="Mesh"/> or a simpler stand-in, chosen by <see cref="RenderList"/>.</summary>
    public Mesh? DrawnMesh { get; internal set; }

    int cachedTransformVersion = -1;
    int cachedMeshVersion = -1;
    Mesh? cachedMesh;
    Matrix4x4 worldMatrix;
    Bounds worldBounds, lodBounds;

    /// <summary>Distance along the camera's view axis, set by <see cref="RenderList"/> for sorting.</summary>
    internal float ViewDepth;

    /// <summary>
    /// The world axis-aligned box around the mesh's bounds under the object's transform (position,
    /// rotation, scale and every parent's). A renderer without a mesh gives an empty box at its position.
    /// </summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    /// <summary>
    /// The world box whose distance picks the level of detail: the part of the mesh simplifying changes
    /// (<see cref="MeshLod.SimplifiedBounds"/>), which for most meshes is all of it.
    /// </summary>
    public Bounds LodBounds
    {
        get
        {
            Refresh();
            return lodBounds;
        }
    }

    /// <summary>The object's local-to-world matrix, cached until the transform changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    // The stand-ins of the current mesh, looked up once per mesh and version.
    Mesh? lodSource;
    int lodVersion;
    LodGroup lodGroup;
    Mesh? lodMedium, lodCoarse;

    /// <summary>The mesh for level of detail <paramref name="level"/> (0 as made, 1 medium, 2 coarse) of <paramref name="mesh"/>, this renderer's <see cref="Mesh"/>.</summary>
    internal Mesh MeshAtLevel(Mesh mesh, int level)
    {
        if (level <= 0 || Lod == LodGroup.None) return mesh;
        if (!ReferenceEquals(mesh, lodSource) || mesh.Version != lodVersion || Lod != lodGroup)
        {
            lodSource = mesh;
            lodVersion = mesh.Version;
            lodGroup = Lod;
            lodMedium = lodCoarse = null;
        }
        // Until a simpler mesh is made (on a worker), the finer one stands in.
        if (level == 1) return (lodMedium ??= MeshLod.Ready(mesh, Lod, 1)) ?? mesh;
        return (lodCoarse ??= MeshLod.Ready(mesh, Lod, 2)) ?? lodMedium ?? mesh;
    }

    [MemberNotNullWhen(true, nameof(Mesh))]
    public bool IsVisible => Enabled && Mesh != null && !IsDestroyed && GameObject.ActiveInHierarchy;

    void Refresh()
    {
        var t = Transform;
        int meshVersion = Mesh?.Version ?? -1;
        if (t.Version == cachedTransformVersion && ReferenceEquals(Mesh, cachedMesh) && meshVersion == cachedMeshVersion) return;
        worldMatrix = t.LocalToWorld;
        worldBounds = Mesh == null
            ? new Bounds(new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43), Vector3.Zero)
            : Mesh.Bounds.Transformed(worldMatrix);
        // Most meshes simplify whole: their level is picked by the box just made.
        lodBounds = Mesh?.Mergeable is { } part ? part.Bounds.Transformed(worldMatrix) : worldBounds;
        cachedTransformVersion = t.Version;
        cachedMesh = Mesh;
        cachedMeshVersion = meshVersion;
    }
}
