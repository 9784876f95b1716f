using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// What one frame draws, gathered from the scene: the camera, the visible renderers split into solid
/// and see-through (the latter sorted far to near), and the labels. Renderers wholly outside the
/// camera's view are left out. Kept by the host and refilled each frame without garbage.
/// </summary>
public sealed class RenderList
{
    public Camera Camera { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public readonly List<MeshRenderer> Opaque = new();
    public readonly List<MeshRenderer> Transparent = new();
    public readonly List<TextLabel3D> Labels = new();
    /// <summary>Renderers skipped by the view test this frame.</summary>
    public int Culled { get; private set; }

    readonly Vector4[] planes = new Vector4[6];
    static readonly FarToNear farToNear = new();

    public void Collect(Runtime runtime, Vector2 screenSize)
    {
        Opaque.Clear(); Transparent.Clear(); Labels.Clear();
        Culled = 0;
        Camera = Camera.FindRendering(runtime);
        if (Camera == null) return;
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        View = Camera.ViewMatrix;
        Projection = Camera.ProjectionMatrix(aspect);
        CameraPosition = Camera.Transform.Position;
        SetPlanes(View * Projection);
        var forward = Camera.Transform.Forward;

        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case MeshRenderer r when r.IsVisible:
                    var b = r.WorldBounds;
                    if (!InView(b)) { Culled++; break; }
                    if (r.Material != null && r.Material.IsTransparent)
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

    sealed class FarToNear : IComparer<MeshRenderer>
    {
        public int Compare(MeshRenderer a, MeshRenderer b) => b.ViewDepth.CompareTo(a.ViewDepth);
    }
}
