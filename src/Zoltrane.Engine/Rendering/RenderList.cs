using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// What one frame draws, gathered from the scene: the camera, the visible renderers split into solid,
/// see-through (sorted far to near) and parts of see-through models, and the labels. Renderers wholly outside the
/// camera's view are left out, and so is anything wholly beyond the fog's end (it would be drawn in
/// the fog colour over the fog colour). Bikes, vehicles and props far off draw simpler meshes
/// (<see cref="MeshRenderer.DrawnMesh"/>) at the distances of the app's quality level, which shrink
/// while the frame is over its triangle budget. Kept by the host and refilled each frame without garbage.
/// </summary>
public sealed class RenderList
{
    public Camera? Camera { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public readonly List<MeshRenderer> Opaque = new();
    public readonly List<MeshRenderer> Transparent = new();
    /// <summary>Renderers of see-through models (<see cref="MeshRenderer.Opacity"/> below 1), drawn last.</summary>
    public readonly List<MeshRenderer> SeeThrough = new();
    public readonly List<TextLabel3D> Labels = new();
    /// <summary>The batched renderers of this frame, laid into a few meshes drawn at the origin (see <see cref="MeshBatches"/>).</summary>
    public readonly MeshBatches Batches = new();
    /// <summary>Renderers skipped this frame: outside the view, or too far (<see cref="FarCulled"/> of them).</summary>
    public int Culled { get; private set; }
    /// <summary>Renderers skipped for distance this frame: beyond the fog's end, or props beyond the prop distance.</summary>
    public int FarCulled { get; private set; }
    /// <summary>Triangles of the meshes this frame draws.</summary>
    public int Triangles { get; private set; }
    /// <summary>The quality the frame was gathered for.</summary>
    public QualityProfile Quality { get; private set; } = QualityProfile.High;
    /// <summary>How far the level-of-detail distances reach this frame, 0.25 to 1 of the quality's own.</summary>
    public float LodReach { get; private set; } = 1f;

    const float MinLodReach = 0.25f;
    /// <summary>Frames after pulling the simpler meshes in before they may move out again, so a frame at the budget does not flicker between levels.</summary>
    const int HoldFrames = 90;
    int holdFrames;

    readonly Vector4[] planes = new Vector4[6];
    // A Comparison, not an IComparer: List.Sort wraps a comparer's Compare in a new delegate on every
    // call, 64 bytes a frame for as long as two see-through things are in view.
    static readonly Comparison<MeshRenderer> farToNear = (a, b) => b.ViewDepth.CompareTo(a.ViewDepth);

    public void Collect(Runtime runtime, Vector2 screenSize)
    {
        try { Gather(runtime, screenSize); }
        finally { Batches.End(); }
    }

    void Gather(Runtime runtime, Vector2 screenSize)
    {
        Opaque.Clear(); Transparent.Clear(); SeeThrough.Clear(); Labels.Clear();
        Batches.Begin();
        Culled = 0;
        FarCulled = 0;
        Triangles = 0;
        var quality = runtime.App?.Quality ?? QualityProfile.High;
        if (!ReferenceEquals(quality, Quality)) { Quality = quality; LodReach = 1f; holdFrames = 0; }
        Camera = Camera.FindRendering(runtime);
        if (Camera == null) return;
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        View = Camera.ViewMatrix;
        Projection = Camera.ProjectionMatrix(aspect);
        CameraPosition = Camera.Transform.Position;
        SetPlanes(View * Projection);
        var forward = Camera.Transform.Forward;
        var rs = runtime.Rendering;
        float fogEnd = rs.FogEnabled && rs.FogEnd > 0f ? rs.FogEnd : float.PositiveInfinity;
        float reach = LodReach;
        float detailMedium = quality.DetailMedium * reach, detailCoarse = quality.DetailCoarse * reach;
        float propMedium = quality.PropMedium * reach, propCoarse = quality.PropCoarse * reach;
        // In fog, props go on to where it hides them: a cut inside the fog shows them popping in.
        float propDistance = float.IsFinite(fogEnd) ? MathF.Max(quality.PropDistance, fogEnd) : quality.PropDistance;

        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case MeshRenderer r when r.IsVisible:
                    var b = r.WorldBounds;
                    float distance = DistanceTo(b, CameraPosition);
                    // A backdrop that shows through the fog is kept however far it stands.
                    bool fogged = r.Material == null || r.Material.FogAmount >= 0.999f;
                    if ((distance > fogEnd && fogged) || (r.Lod == LodGroup.Prop && distance > propDistance)) { FarCulled++; Culled++; break; }
                    if (!InView(b)) { Culled++; break; }
                    float lodDistance = r.Lod == LodGroup.None ? distance : DistanceTo(r.LodBounds, CameraPosition);
                    var mesh = r.Lod switch
                    {
                        LodGroup.Detail => r.MeshAtLevel(r.Mesh, lodDistance > detailCoarse ? 2 : lodDistance > detailMedium ? 1 : 0),
                        LodGroup.Prop => r.MeshAtLevel(r.Mesh, lodDistance > propCoarse ? 2 : lodDistance > propMedium ? 1 : 0),
                        _ => r.Mesh,
                    };
                    r.DrawnMesh = mesh;
                    Triangles += mesh.TriangleCount;
                    if (MeshBatches.Takes(r) && Batches.Add(r, mesh)) break;
                    if (r.IsSeeThrough) SeeThrough.Add(r);
                    else if (r.Material != null && r.Material.IsTransparent)
                    {
                        r.ViewDepth = Vector3.Dot(b.Center - CameraPosition, forward);
                        Transparent.Add(r);
                    }
                    else Opaque.Add(r);
                    break;
                case TextLabel3D l when l.IsVisible:
                    Labels.Add(l);
                    break;
            }
        }
        if (Transparent.Count > 1) Transparent.Sort(farToNear);
        // Over budget: pull the simpler meshes in for the next frames; with room to spare, let them out again.
        if (Triangles > quality.TriangleBudget)
        {
            LodReach = MathF.Max(MinLodReach, LodReach * 0.92f);
            holdFrames = HoldFrames;
        }
        else if (holdFrames > 0) holdFrames--;
        else if (Triangles < quality.TriangleBudget * 0.6f) LodReach = MathF.Min(1f, LodReach * 1.01f);
    }

    /// <summary>From <paramref name="point"/> to the nearest point of the box; 0 inside it.</summary>
    public static float DistanceTo(Bounds b, Vector3 point)
    {
        var d = Vector3.Max(Vector3.Abs(point - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }

    /// <summary>False only for a box wholly outside one of the six view planes.</summary>
    public bool InView(Bounds b)
    {
        for (int p = 0; p < 6; p++)
        {
            var pl = planes[p];
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            if (Vector3.Dot(n, b.Center) + pl.W + reach < 0f) return false;
        }
        return true;
    }

    void SetPlanes(Matrix4x4 m)
    {
        // Columns of a row-vector matrix: clip.x = dot((p, 1), column 1), and so on.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = cw + cx; planes[1] = cw - cx;
        planes[2] = cw + cy; planes[3] = cw - cy;
        planes[4] = cw + cz; planes[5] = cw - cz;
    }
}
