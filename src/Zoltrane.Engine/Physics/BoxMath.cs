using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>An oriented box in world space: centre, turn and half-size.</summary>
internal struct BoxPose
{
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;

    public BoxPose(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center; Rotation = rotation; Half = half;
    }

    /// <summary>Half-size of the world axis-aligned box around this one.</summary>
    public readonly Vector3 AxisAlignedHalf => RotatedHalf(Half, Rotation);

    /// <summary>Half-size, along the frame's axes, of a box of half-size <paramref name="half"/> turned by <paramref name="turn"/>.</summary>
    public static Vector3 RotatedHalf(Vector3 half, Quaternion turn)
    {
        var m = Matrix4x4.CreateFromQuaternion(turn);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}

/// <summary>The box tests behind trigger zones and trigger ray casts, free of any scene.</summary>
internal static class BoxMath
{
    /// <summary>
    /// Follows the other box relative to the zone over one step, from <paramref name="otherBefore"/> and
    /// <paramref name="zoneBefore"/> to <paramref name="otherNow"/> and <paramref name="zoneNow"/>. The other box is taken by its bounding box in the zone's
    /// frame: exact for boxes turned like the zone (or by right angles), a little generous otherwise.
    /// </summary>
    /// <param name="overlapsNow">The boxes overlap (or touch) at the end of the step.</param>
    /// <param name="touchedDuring">They overlapped at some moment of the step, including a pass straight through.</param>
    public static void Sweep(in BoxPose zoneBefore, in BoxPose zoneNow, in BoxPose otherBefore, in BoxPose otherNow,
        out bool overlapsNow, out bool touchedDuring)
    {
        var invBefore = Quaternion.Conjugate(zoneBefore.Rotation);
        var invNow = Quaternion.Conjugate(zoneNow.Rotation);
        var start = Vector3.Transform(otherBefore.Center - zoneBefore.Center, invBefore);
        var end = Vector3.Transform(otherNow.Center - zoneNow.Center, invNow);
        var reachNow = zoneNow.Half + BoxPose.RotatedHalf(otherNow.Half, invNow * otherNow.Rotation);
        var reachBefore = zoneBefore.Half + BoxPose.RotatedHalf(otherBefore.Half, invBefore * otherBefore.Rotation);

        overlapsNow = Inside(end, reachNow);
        touchedDuring = overlapsNow || SegmentHitsBox(start, end, Vector3.Max(reachNow, reachBefore));
    }

    static bool Inside(Vector3 p, Vector3 half) =>
        MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;

    /// <summary>Slab test of the segment <paramref name="a"/>→<paramref name="b"/> against the box of half-size <paramref name="half"/> at the origin.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float tMin = 0f, tMax = 1f;
        return Slab(a.X, d.X, half.X, ref tMin, ref tMax)
            && Slab(a.Y, d.Y, half.Y, ref tMin, ref tMax)
            && Slab(a.Z, d.Z, half.Z, ref tMin, ref tMax);
    }

    static bool Slab(float start, float delta, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(delta) < 1e-12f) return MathF.Abs(start) <= half;
        float inv = 1f / delta;
        float t1 = (-half - start) * inv, t2 = (half - start) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    /// <summary>
    /// Ray against an oriented box, for a unit <paramref name="direction"/>. A ray starting inside hits
    /// at distance 0 with a zero normal.
    /// </summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, in BoxPose box,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inv);
        var d = Vector3.Transform(direction, inv);
        if (Inside(o, box.Half)) return true;

        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = box.Half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        var local = Vector3.Zero;
        local[axis] = d[axis] > 0 ? -1f : 1f;
        normal = Vector3.Transform(local, box.Rotation);
        distance = tMin;
        return true;
    }
}
