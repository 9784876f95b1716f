using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// One cross-section of a lofted hull, taken across z: it spans <see cref="Bottom"/> to
/// <see cref="Top"/>, is <see cref="HalfWidth"/> wide on each side at mid height and
/// <see cref="TopScale"/> times that at the top (tumblehome), centred on <see cref="X"/>.
/// <see cref="Round"/> is the superellipse exponent: 2 an ellipse, 4 and up a rounded box.
/// </summary>
internal readonly record struct Section(float Z, float Bottom, float Top, float HalfWidth, float Round = 2.5f, float TopScale = 1f, float X = 0f)
{
    public float MidY => (Bottom + Top) * 0.5f;
    public float HalfHeight => (Top - Bottom) * 0.5f;
}

/// <summary>
/// The small shape vocabulary our models are made of, on top of the engine's mesh builder:
/// faceted lofts (tanks, fairings, car bodies), limbs and tubes between two points, tapered
/// boxes, frusta and cones, jittered faceted blobs (rocks, canopies), colour variation, and
/// attaching a finished mesh to a new object. Faceted shading is the look we want: flat faces
/// read clearly from the chase camera and keep vertex counts honest.
/// </summary>
internal static class ModelKit
{
    // ---- lofts -------------------------------------------------------------------------------

    /// <summary>
    /// A closed, flat-shaded hull through <paramref name="sections"/> (in order along z) with
    /// <paramref name="sides"/> facets around; the ends are capped unless a section shrinks to a point.
    /// </summary>
    public static void Loft(MeshBuilder b, ReadOnlySpan<Section> sections, int sides, Color color, bool caps = true)
    {
        if (sections.Length < 2) return;
        sides = Math.Max(3, sides);
        Span<Vector3> ring0 = stackalloc Vector3[sides];
        Span<Vector3> ring1 = stackalloc Vector3[sides];
        Ring(sections[0], ring0);
        for (int k = 1; k < sections.Length; k++)
        {
            Ring(sections[k], ring1);
            var axis0 = new Vector3(sections[k - 1].X, sections[k - 1].MidY, sections[k - 1].Z);
            var axis1 = new Vector3(sections[k].X, sections[k].MidY, sections[k].Z);
            var axisMid = (axis0 + axis1) * 0.5f;
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                Face(b, ring0[i], ring0[j], ring1[j], ring1[i], axisMid, color);
            }
            ring1.CopyTo(ring0);
        }
        if (!caps) return;
        Cap(b, sections[0], sections[1].Z < sections[0].Z ? 1f : -1f, sides, color);
        Cap(b, sections[^1], sections[^2].Z < sections[^1].Z ? 1f : -1f, sides, color);
    }

    /// <summary>The points of one section, starting just right of the top so the top and sides are flats.</summary>
    static void Ring(in Section s, Span<Vector3> ring)
    {
        int n = ring.Length;
        float e = 2f / MathF.Max(0.5f, s.Round);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 0.5f - MathF.Tau * (i + 0.5f) / n;
            float c = MathF.Cos(a), si = MathF.Sin(a);
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
            float y = MathF.Sign(si) * MathF.Pow(MathF.Abs(si), e);
            float up = (y + 1f) * 0.5f;
            float w = s.HalfWidth * (1f + (s.TopScale - 1f) * up);
            ring[i] = new Vector3(s.X + x * w, s.MidY + y * s.HalfHeight, s.Z);
        }
    }

    static void Cap(MeshBuilder b, in Section s, float facing, int sides, Color color)
    {
        if (s.HalfWidth < 1e-4f || s.HalfHeight < 1e-4f) return;
        Span<Vector3> ring = stackalloc Vector3[sides];
        Ring(s, ring);
        var n = new Vector3(0, 0, facing);
        int mid = b.AddVertex(new Vector3(s.X, s.MidY, s.Z), n, color);
        int first = b.AddVertex(ring[0], n, color);
        for (int i = 1; i < sides; i++) b.AddVertex(ring[i], n, color);
        for (int i = 0; i < sides; i++) b.AddTriangle(mid, first + i, first + (i + 1) % sides);
    }

    /// <summary>A flat quad whose normal points away from <paramref name="inside"/>; degenerate corners are fine.</summary>
    public static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(p2 - p0, p3 - p1);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (p0 + p1 + p2 + p3) * 0.25f - inside) < 0f) n = -n;
        b.AddQuad(p0, p1, p2, p3, n, color);
    }

    /// <summary>The half-width of a loft section at height <paramref name="y"/> (0 outside it), for placing decals on the surface.</summary>
    public static float SurfaceHalfWidth(in Section s, float y)
    {
        if (s.HalfHeight <= 0f) return 0f;
        float t = Math.Clamp((y - s.MidY) / s.HalfHeight, -1f, 1f);
        float n = MathF.Max(0.5f, s.Round);
        float x = MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(t), n)), 1f / n);
        float up = (t + 1f) * 0.5f;
        return x * s.HalfWidth * (1f + (s.TopScale - 1f) * up);
    }

    /// <summary>The loft's cross-section at <paramref name="z"/>, between the two that bracket it (the nearer end outside them).</summary>
    public static Section At(ReadOnlySpan<Section> s, float z)
    {
        for (int k = 0; k + 1 < s.Length; k++)
        {
            var a = s[k];
            var c = s[k + 1];
            float lo = MathF.Min(a.Z, c.Z), hi = MathF.Max(a.Z, c.Z);
            if (z < lo || z > hi) continue;
            float span = c.Z - a.Z;
            float t = MathF.Abs(span) < 1e-6f ? 1f : (z - a.Z) / span;
            return new Section(z, Lerp(a.Bottom, c.Bottom, t), Lerp(a.Top, c.Top, t), Lerp(a.HalfWidth, c.HalfWidth, t),
                Lerp(a.Round, c.Round, t), Lerp(a.TopScale, c.TopScale, t), Lerp(a.X, c.X, t));
        }
        var first = s[0];
        var last = s[^1];
        return MathF.Abs(z - first.Z) < MathF.Abs(z - last.Z) ? first with { Z = z } : last with { Z = z };
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A racing stripe along both sides of a loft at height <paramref name="y"/>, from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static void SideStripe(MeshBuilder b, ReadOnlySpan<Section> s, float y, float z0, float z1, float height, Color color, int steps = 6)
    {
        const float Thickness = 0.008f;
        for (int side = -1; side <= 1; side += 2)
        {
            bool have = false;
            Vector3 prev = default;
            for (int k = 0; k <= steps; k++)
            {
                float z = Lerp(z0, z1, k / (float)steps);
                var sec = At(s, z);
                float hw = SurfaceHalfWidth(sec, y);
                if (hw <= 1e-3f) { have = false; continue; }
                var p = new Vector3(sec.X + side * (hw + Thickness * 0.5f), y, z);
                if (have) TaperedBox(b, prev, p, Vector3.UnitY, height, Thickness, height, Thickness, color);
                prev = p;
                have = true;
            }
        }
    }

    /// <summary>
    /// Where a loft's front (or back) surface is at (<paramref name="x"/>, <paramref name="y"/>): the
    /// z found by searching from that end; NaN when the point is outside the hull's outline.
    /// </summary>
    public static float SurfaceZ(ReadOnlySpan<Section> s, float x, float y, bool front)
    {
        float zMin = float.MaxValue, zMax = float.MinValue;
        foreach (var sec in s) { zMin = MathF.Min(zMin, sec.Z); zMax = MathF.Max(zMax, sec.Z); }
        float start = front ? zMax : zMin, end = front ? zMin : zMax;
        const int Steps = 64;
        float prevZ = start;
        for (int i = 0; i <= Steps; i++)
        {
            float z = Lerp(start, end, i / (float)Steps);
            if (Inside(s, x, y, z))
            {
                if (i == 0) return z;
                float outZ = prevZ, inZ = z;
                for (int it = 0; it < 14; it++)
                {
                    float mid = (outZ + inZ) * 0.5f;
                    if (Inside(s, x, y, mid)) inZ = mid; else outZ = mid;
                }
                return inZ;
            }
            prevZ = z;
        }
        return float.NaN;
    }

    static bool Inside(ReadOnlySpan<Section> s, float x, float y, float z)
    {
        var sec = At(s, z);
        if (y < sec.Bottom || y > sec.Top) return false;
        return MathF.Abs(x - sec.X) <= SurfaceHalfWidth(sec, y);
    }

    /// <summary>
    /// A thin box stuck on a loft's front (or back) at (<paramref name="x"/>, <paramref name="y"/>), turned
    /// to the surface: lamps, grilles, plates. Nothing is added where the point misses the hull.
    /// </summary>
    public static void Decal(MeshBuilder b, ReadOnlySpan<Section> s, float x, float y, float width, float height, float thickness, Color color, bool front, float tilt = 0f)
    {
        float z = SurfaceZ(s, x, y, front);
        if (float.IsNaN(z)) return;
        const float E = 0.01f;
        float zx = Slope(s, x + E, y, x - E, y, front, z);
        float zy = Slope(s, x, y + E, x, y - E, front, z);
        var n = front ? new Vector3(-zx, -zy, 1f) : new Vector3(zx, zy, -1f);
        n = Vector3.Normalize(n);
        var rot = Rotations.LookRotation(n, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
        Box(b, new Vector3(x, y, z) + n * (thickness * 0.5f - 0.003f), new Vector3(width, height, thickness), rot, color);
    }

    static float Slope(ReadOnlySpan<Section> s, float x1, float y1, float x0, float y0, bool front, float fallback)
    {
        float a = SurfaceZ(s, x1, y1, front), c = SurfaceZ(s, x0, y0, front);
        if (float.IsNaN(a)) a = fallback;
        if (float.IsNaN(c)) c = fallback;
        float d = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        return Math.Clamp((a - c) / d, -4f, 4f);
    }

    // ---- bars, tubes and boxes between points ------------------------------------------------

    /// <summary>The rotation turning +y onto <paramref name="direction"/>.</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int segments = 8, bool caps = true)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(FromUp(d)) * Matrix4x4.CreateTranslation((from + to) * 0.5f) * saved;
        b.AddCylinder(Vector3.Zero, radius, len, Axis.Y, color, segments, caps);
        b.Transform = saved;
    }

    /// <summary>A capsule whose end spheres are centred on <paramref name="from"/> and <paramref name="to"/> (arms, legs).</summary>
    public static void Limb(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int segments = 8, int rings = 6)
    {
        var d = to - from;
        float len = d.Length();
        var saved = b.Transform;
        var rot = len < 1e-5f ? Quaternion.Identity : FromUp(d);
        b.Transform = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f) * saved;
        b.AddCapsule(Vector3.Zero, radius, len + 2f * radius, Axis.Y, color, segments, rings);
        b.Transform = saved;
    }

    /// <summary>
    /// A box from <paramref name="from"/> to <paramref name="to"/>, <paramref name="w0"/> × <paramref name="d0"/>
    /// at the start tapering to <paramref name="w1"/> × <paramref name="d1"/>; its width runs along
    /// <paramref name="side"/> (made square to the length).
    /// </summary>
    public static void TaperedBox(MeshBuilder b, Vector3 from, Vector3 to, Vector3 side, float w0, float d0, float w1, float d1, Color color)
    {
        var up = to - from;
        if (up.LengthSquared() < 1e-10f) return;
        up = Vector3.Normalize(up);
        var right = side - up * Vector3.Dot(side, up);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(up, Vector3.UnitZ);
        right = Vector3.Normalize(right);
        var fwd = Vector3.Cross(up, right);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool top = (i & 4) != 0;
            float sx = (i & 1) != 0 ? 1f : -1f, sz = (i & 2) != 0 ? 1f : -1f;
            float w = (top ? w1 : w0) * 0.5f, d = (top ? d1 : d0) * 0.5f;
            c[i] = (top ? to : from) + right * (sx * w) + fwd * (sz * d);
        }
        var centre = (from + to) * 0.5f;
        Face(b, c[0], c[1], c[3], c[2], centre, color); // start
        Face(b, c[4], c[5], c[7], c[6], centre, color); // end
        Face(b, c[0], c[1], c[5], c[4], centre, color);
        Face(b, c[2], c[3], c[7], c[6], centre, color);
        Face(b, c[0], c[2], c[6], c[4], centre, color);
        Face(b, c[1], c[3], c[7], c[5], centre, color);
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="center"/> turned by <paramref name="rotation"/>.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        b.AddBox(Vector3.Zero, size, color);
        b.Transform = saved;
    }

    /// <summary>
    /// A flat-shaded frustum standing on <paramref name="baseCenter"/>: <paramref name="bottomRadius"/>
    /// at the foot, <paramref name="topRadius"/> at the top (0 for a cone), turned by <paramref name="turn"/> radians.
    /// </summary>
    public static void Frustum(MeshBuilder b, Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, float turn = 0f, bool bottomCap = true)
    {
        sides = Math.Max(3, sides);
        var top = baseCenter + new Vector3(0, height, 0);
        var inside = baseCenter + new Vector3(0, height * 0.4f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + MathF.Tau * i / sides, a1 = turn + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Face(b, baseCenter + d0 * bottomRadius, top + d0 * topRadius, top + d1 * topRadius, baseCenter + d1 * bottomRadius, inside, color);
        }
        if (topRadius > 1e-4f) Disc(b, top, topRadius, sides, Vector3.UnitY, color, turn);
        if (bottomCap && bottomRadius > 1e-4f) Disc(b, baseCenter, bottomRadius, sides, -Vector3.UnitY, color, turn);
    }

    static void Disc(MeshBuilder b, Vector3 center, float radius, int sides, Vector3 normal, Color color, float turn)
    {
        int mid = b.AddVertex(center, normal, color);
        int first = b.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = turn + MathF.Tau * i / sides;
            b.AddVertex(center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, normal, color);
        }
        for (int i = 0; i < sides; i++) b.AddTriangle(mid, first + i, first + (i + 1) % sides);
    }

    /// <summary>Thin slabs along an arc about the x axis at <paramref name="center"/> (mudguards): angles in degrees from straight up, positive towards +z.</summary>
    public static void Arc(MeshBuilder b, Vector3 center, float radius, float fromDeg, float toDeg, int pieces, float width, float thickness, Color color)
    {
        float step = (toDeg - fromDeg) / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float a = (fromDeg + step * (i + 0.5f)) * Rotations.Deg2Rad;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            float chord = 2f * (radius + thickness * 0.5f) * MathF.Sin(MathF.Abs(step) * 0.5f * Rotations.Deg2Rad) * 1.04f;
            // The slab's length runs along the tangent (its local z after turning up onto dir).
            Box(b, center + dir * (radius + thickness * 0.5f), new Vector3(width, thickness, chord), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a), color);
        }
    }

    // ---- blobs -------------------------------------------------------------------------------

    static readonly Mesh[] spheres = new Mesh[3];
    static readonly object sphereLock = new();

    /// <summary>A unit sphere of low, medium or fine resolution, made once and shared read-only.</summary>
    static Mesh UnitSphere(int detail)
    {
        lock (sphereLock)
        {
            return spheres[detail] ??= detail switch
            {
                0 => MeshBuilder.Sphere(1f, 7, 4),
                1 => MeshBuilder.Sphere(1f, 9, 6),
                _ => MeshBuilder.Sphere(1f, 12, 8),
            };
        }
    }

    /// <summary>
    /// A faceted blob: a low sphere scaled to <paramref name="radii"/>, each corner pushed in or out by
    /// up to <paramref name="roughness"/> of its radius (the same for every copy of a corner, so no
    /// cracks), cut off flat at <paramref name="floorY"/> (relative to the centre) when given.
    /// </summary>
    public static void Blob(MeshBuilder b, Vector3 center, Vector3 radii, float roughness, int seed, Color color, int detail = 0, float floorY = float.NegativeInfinity, Color? bottomColor = null)
    {
        var src = UnitSphere(Math.Clamp(detail, 0, 2));
        var pos = src.Positions;
        var idx = src.Indices;
        Span<Vector3> p = stackalloc Vector3[3];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var u = pos[idx[t + k]];
                float j = 1f + roughness * (Hash01(u, seed) * 2f - 1f);
                var q = u * radii * j;
                if (q.Y < floorY) q.Y = floorY;
                p[k] = center + q;
            }
            var n = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            var c = color;
            if (bottomColor is Color bc && (p[0].Y + p[1].Y + p[2].Y) / 3f < center.Y - radii.Y * 0.15f) c = bc;
            int a = b.AddVertex(p[0], n, c), bb = b.AddVertex(p[1], n, c), cc = b.AddVertex(p[2], n, c);
            b.AddTriangle(a, bb, cc);
        }
    }

    /// <summary>A stable 0..1 value for a point on the unit sphere (rounded so seam copies agree).</summary>
    static float Hash01(Vector3 u, int seed)
    {
        int x = (int)MathF.Round(u.X * 1000f), y = (int)MathF.Round(u.Y * 1000f), z = (int)MathF.Round(u.Z * 1000f);
        // Both poles are many copies of one point whatever the longitude.
        if (Math.Abs(y) >= 999) x = z = 0;
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u; h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE3Du; h = (h << 13) | (h >> 19);
        h ^= (uint)z * 0x27D4EB2Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // ---- colour ------------------------------------------------------------------------------

    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);

    /// <summary>A little brightness and hue wobble around <paramref name="c"/>, drawn from <paramref name="random"/>.</summary>
    public static Color Vary(Color c, RandomSource random, float amount)
    {
        float k = 1f + random.Range(-amount, amount);
        float h = amount * 0.5f;
        return new Color(
            Math.Clamp(c.R * k * (1f + random.Range(-h, h)), 0f, 1f),
            Math.Clamp(c.G * k * (1f + random.Range(-h, h)), 0f, 1f),
            Math.Clamp(c.B * k * (1f + random.Range(-h, h)), 0f, 1f), c.A);
    }

    // ---- objects -----------------------------------------------------------------------------

    public static GameObject Node(Runtime rt, string name, Transform parent, Vector3 localPosition)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A new child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Draw(Runtime rt, string name, Transform parent, Mesh mesh, Material? material, Vector3 localPosition = default)
    {
        var go = Node(rt, name, parent, localPosition);
        return go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
    }

    /// <summary>The first direct child named <paramref name="name"/>, or null (a look-up that makes no garbage, unlike a path).</summary>
    public static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    /// <summary>Adds a renderer to an existing object.</summary>
    public static MeshRenderer DrawOn(GameObject go, Mesh mesh, Material material) =>
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });

    public static Material Lamp(string name, Color color, Color glow) => new(color, name) { Emission = glow };

    /// <summary>Vertex-coloured surfaces: the material stays white so the mesh's own colours show.</summary>
    public static Material Plain(string name) => new(Color.White, name);
}
