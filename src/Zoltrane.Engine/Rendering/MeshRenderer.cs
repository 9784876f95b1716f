using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>Draws a mesh with a material at its object's place. Hosts draw it while it is enabled on an active object.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; }
    public Material Material { get; set; }
    public bool Enabled { get; set; } = true;

    int cachedTransformVersion = -1;
    int cachedMeshVersion = -1;
    Mesh cachedMesh;
    Matrix4x4 worldMatrix;
    Bounds worldBounds;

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

    /// <summary>The object's local-to-world matrix, cached until the transform changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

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
        cachedTransformVersion = t.Version;
        cachedMesh = Mesh;
        cachedMeshVersion = meshVersion;
    }
}
