using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// A view into the world from its object's transform, looking along the object's +z with +y up and
/// +x to the right of the screen. The host draws through the enabled camera on an active object with
/// the highest <see cref="Depth"/> (the first created wins a tie).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public bool Enabled { get; set; } = true;
    public float Depth { get; set; }

    public bool IsUsable => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>World to view space (row vectors); view space is left-handed like the world, +z ahead.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// View to clip space (row vectors), depth -1 at <see cref="Near"/> to 1 at <see cref="Far"/>.
    /// View +x maps to clip +x, so the picture is not mirrored although our world is left-handed.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, Near, Far);

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * Rotations.Deg2Rad;
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        near = MathF.Max(near, 1e-4f);
        if (!(far > near)) far = near + 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Window pixels (origin top left) of a world point, and in z its distance ahead of the camera
    /// along the view axis (negative behind the camera, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(Aspect(screenSize)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(screenSize * 0.5f, view.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * screenSize.X, (0.5f - ny * 0.5f) * screenSize.Y, view.Z);
    }

    /// <summary>The ray from the camera through a window pixel (origin top left); the direction has unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = Aspect(screenSize);
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad * 0.5f);
        float nx = screenSize.X > 0 ? screen.X / screenSize.X * 2f - 1f : 0f;
        float ny = screenSize.Y > 0 ? 1f - screen.Y / screenSize.Y * 2f : 0f;
        var local = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>Pixels per world unit at <paramref name="depth"/> ahead of the camera, for a window <paramref name="screenHeight"/> tall.</summary>
    public float PixelsPerUnit(float depth, float screenHeight)
    {
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad * 0.5f);
        return depth <= 1e-6f ? 0f : screenHeight * 0.5f / (tan * depth);
    }

    static float Aspect(Vector2 screenSize) => screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;

    /// <summary>The camera the host draws through: enabled, on an active object, highest depth; null when there is none.</summary>
    public static Camera? FindRendering(Runtime runtime)
    {
        Camera? best = null;
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Camera c && c.IsUsable && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }
}
