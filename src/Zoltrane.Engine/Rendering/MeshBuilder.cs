using System.Numerics;

namespace Zoltrane.Engine;

public enum Axis { X, Y, Z }

/// <summary>One piece of a composed model: a mesh placed by a local matrix and tinted by a colour.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color)
{
    public static MeshPart At(Mesh mesh, Vector3 position, Color color) =>
        new(mesh, Matrix4x4.CreateTranslation(position), color);

    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);
}

/// <summary>
/// Builds meshes in code. Shapes are added into one growing mesh, each placed by <see cref="Transform"/>
/// (a row-vector matrix, as <see cref="Engine.Transform.LocalMatrix"/>), so a whole bike or car becomes
/// one mesh and one draw call. The static shortcuts make a single shape centred on the origin.
/// Flat faces get their own vertices (hard edges); round surfaces share them (smooth shading).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalMatrix = Matrix4x4.Identity;

    /// <summary>Placement applied to every shape added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            var m = value;
            m.M41 = m.M42 = m.M43 = 0;
            normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        }
    }

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); indices.Clear();
        Transform = Matrix4x4.Identity;
    }

    public Mesh ToMesh(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray(), uvs.ToArray());

    // ---- raw geometry ------------------------------------------------------------------------

    /// <summary>Adds a vertex (local to <see cref="Transform"/>) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        positions.Add(Vector3.Transform(position, transform));
        normals.Add(SafeNormalize(Vector3.TransformNormal(normal, normalMatrix)));
        colors.Add(color);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, turning it to face the way its vertex normals point, so callers need not
    /// think about winding.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var want = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A flat quad through four corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        int a = AddVertex(p0, normal, color, new Vector2(0, 1));
        int b = AddVertex(p1, normal, color, new Vector2(0, 0));
        int c = AddVertex(p2, normal, color, new Vector2(1, 0));
        int d = AddVertex(p3, normal, color, new Vector2(1, 1));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    // ---- shapes ------------------------------------------------------------------------------

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = Vector3.Abs(size) * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Unit(axis) * sign;
                var u = Unit((axis + 1) % 3);
                var v = Unit((axis + 2) % 3);
                var c = center + n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                AddQuad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n, color);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle in the xz plane facing +y: <paramref name="width"/> along x, <paramref name="length"/> along z.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float length, Color color)
    {
        float hx = width * 0.5f, hz = length * 0.5f;
        AddQuad(center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz),
                center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz), Vector3.UnitY, color);
        return this;
    }

    /// <summary>
    /// A ramp: the footprint of a box of <paramref name="size"/>, its top sloping from zero height at
    /// the back (-z) up to full height at the front (+z).
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color color)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var lbb = center + new Vector3(-h.X, -h.Y, -h.Z); // left, bottom, back
        var rbb = center + new Vector3(h.X, -h.Y, -h.Z);
        var lbf = center + new Vector3(-h.X, -h.Y, h.Z);
        var rbf = center + new Vector3(h.X, -h.Y, h.Z);
        var ltf = center + new Vector3(-h.X, h.Y, h.Z);
        var rtf = center + new Vector3(h.X, h.Y, h.Z);
        AddQuad(lbb, lbf, rbf, rbb, -Vector3.UnitY, color);
        AddQuad(lbf, ltf, rtf, rbf, Vector3.UnitZ, color);
        var slope = SafeNormalize(new Vector3(0, size.Z, -size.Y));
        AddQuad(lbb, ltf, rtf, rbb, slope, color);
        AddFlatTriangle(lbb, lbf, ltf, -Vector3.UnitX, color);
        AddFlatTriangle(rbb, rbf, rtf, Vector3.UnitX, color);
        return this;
    }

    /// <summary>A cylinder of <paramref name="length"/> along <paramref name="axis"/>, with flat end caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float length, Axis axis, Color color, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var saved = Transform;
        Transform = AxisFrame(axis, center) * saved;
        float hl = length * 0.5f;
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / segments;
            AddVertex(dir * radius + new Vector3(0, -hl, 0), dir, color, new Vector2(u, 1));
            AddVertex(dir * radius + new Vector3(0, hl, 0), dir, color, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = first + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            AddTriangle(b0, t0, t1);
            AddTriangle(b0, t1, b1);
        }
        if (caps)
        {
            AddDisc(new Vector3(0, hl, 0), radius, Vector3.UnitY, color, segments);
            AddDisc(new Vector3(0, -hl, 0), radius, -Vector3.UnitY, color, segments);
        }
        Transform = saved;
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16, int rings = 10) =>
        AddCapsule(center, radius, 2f * radius, Axis.Y, color, segments, rings);

    /// <summary>
    /// A capsule of overall <paramref name="length"/> along <paramref name="axis"/> (a sphere when the
    /// length is the diameter): two half spheres joined by a smooth tube.
    /// </summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float length, Axis axis, Color color, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator is a ring of its own
        float half = MathF.Max(0f, length * 0.5f - radius);
        bool tube = half > 0f;
        var saved = Transform;
        Transform = AxisFrame(axis, center) * saved;
        int first = positions.Count;
        int rowCount = rings + (tube ? 2 : 1); // a tube doubles the equator ring, once for each half
        int row = 0;
        for (int r = 0; r <= rings; r++)
        {
            for (int copy = 0; copy < (tube && r == rings / 2 ? 2 : 1); copy++)
            {
                float phi = MathF.PI * r / rings; // 0 at the top pole
                float y = MathF.Cos(phi), ring = MathF.Sin(phi);
                float offset = r < rings / 2 || (r == rings / 2 && copy == 0) ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    var n = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
                    AddVertex(n * radius + new Vector3(0, offset, 0), n, color, new Vector2((float)s / segments, (float)row / (rowCount - 1)));
                }
                row++;
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rowCount - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                if (r > 0) AddTriangle(a, b, d);
                if (r < rowCount - 2) AddTriangle(a, d, c);
            }
        }
        Transform = saved;
        return this;
    }

    /// <summary>A ring around <paramref name="axis"/>: <paramref name="majorRadius"/> to the middle of the tube, <paramref name="minorRadius"/> of the tube.</summary>
    public MeshBuilder AddTorus(Vector3 center, float majorRadius, float minorRadius, Axis axis, Color color, int majorSegments = 24, int minorSegments = 12) =>
        AddRing(center, majorRadius, minorRadius, minorRadius, axis, color, majorSegments, minorSegments);

    /// <summary>
    /// A tyre for a wheel turning about <paramref name="axis"/> (the axle): outer radius
    /// <paramref name="radius"/>, tread <paramref name="width"/>, a rounded profile as deep as the
    /// sidewall (<paramref name="radius"/> × <paramref name="profile"/>).
    /// </summary>
    public MeshBuilder AddTyre(Vector3 center, float radius, float width, Axis axis, Color color, float profile = 0.3f, int segments = 24)
    {
        float depth = Math.Clamp(profile, 0.05f, 0.5f) * radius * 0.5f;
        return AddRing(center, radius - depth, depth, width * 0.5f, axis, color, segments, 12);
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="transform"/> (then <see cref="Transform"/>), its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        if (mesh == null) return this;
        var saved = Transform;
        Transform = transform * saved;
        int first = positions.Count;
        var uv = mesh.UVs;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = mesh.Colors[i];
            AddVertex(mesh.Positions[i], mesh.Normals[i], new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), uv != null ? uv[i] : default);
        }
        // A mirroring placement turns faces inside out; swap two corners to keep them facing out.
        bool mirrored = Transform.GetDeterminant() < 0f;
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            indices.Add(first + src[t]);
            indices.Add(first + src[mirrored ? t + 2 : t + 1]);
            indices.Add(first + src[mirrored ? t + 1 : t + 2]);
        }
        Transform = saved;
        return this;
    }

    public MeshBuilder Add(MeshPart part) => Add(part.Mesh, part.Transform, part.Color);

    // ---- one-shape shortcuts -----------------------------------------------------------------

    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.White).ToMesh("box");
    public static Mesh Plane(float width, float length, Color? color = null) => new MeshBuilder().AddPlane(Vector3.Zero, width, length, color ?? Color.White).ToMesh("plane");
    public static Mesh Wedge(Vector3 size, Color? color = null) => new MeshBuilder().AddWedge(Vector3.Zero, size, color ?? Color.White).ToMesh("wedge");
    public static Mesh Cylinder(float radius, float length, Axis axis = Axis.Y, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, length, axis, color ?? Color.White, segments).ToMesh("cylinder");
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.White, segments, rings).ToMesh("sphere");
    public static Mesh Capsule(float radius, float length, Axis axis = Axis.Y, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, length, axis, color ?? Color.White, segments).ToMesh("capsule");
    public static Mesh Torus(float majorRadius, float minorRadius, Axis axis = Axis.Y, Color? color = null) =>
        new MeshBuilder().AddTorus(Vector3.Zero, majorRadius, minorRadius, axis, color ?? Color.White).ToMesh("torus");
    public static Mesh Tyre(float radius, float width, Axis axis = Axis.X, Color? color = null) =>
        new MeshBuilder().AddTyre(Vector3.Zero, radius, width, axis, color ?? Color.White).ToMesh("tyre");

    /// <summary>Merges parts into one mesh, each placed by its own matrix and tinted by its own colour.</summary>
    public static Mesh Combine(string name, IEnumerable<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Add(p);
        return b.ToMesh(name);
    }

    public static Mesh Combine(string name, params MeshPart[] parts) => Combine(name, (IEnumerable<MeshPart>)parts);

    // ---- helpers -----------------------------------------------------------------------------

    void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color color)
    {
        int a = AddVertex(p0, normal, color, new Vector2(0, 1));
        int b = AddVertex(p1, normal, color, new Vector2(1, 1));
        int c = AddVertex(p2, normal, color, new Vector2(1, 0));
        AddTriangle(a, b, c);
    }

    void AddDisc(Vector3 center, float radius, Vector3 normal, Color color, int segments)
    {
        int mid = AddVertex(center, normal, color, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            AddVertex(center + new Vector3(cos, 0, sin) * radius, normal, color, new Vector2(0.5f + cos * 0.5f, 0.5f - sin * 0.5f));
        }
        for (int i = 0; i < segments; i++) AddTriangle(mid, first + i, first + i + 1);
    }

    /// <summary>A ring about local y with an elliptical tube: <paramref name="radial"/> across, <paramref name="along"/> along the axis.</summary>
    MeshBuilder AddRing(Vector3 center, float majorRadius, float radial, float along, Axis axis, Color color, int majorSegments, int minorSegments)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var saved = Transform;
        Transform = AxisFrame(axis, center) * saved;
        int first = positions.Count;
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = i * MathF.Tau / majorSegments;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float b = j * MathF.Tau / minorSegments;
                float cb = MathF.Cos(b), sb = MathF.Sin(b);
                var p = outward * (majorRadius + radial * cb) + new Vector3(0, along * sb, 0);
                // Normal of an ellipse (radial cos, along sin): scale each part by the other semi-axis.
                var n = outward * (cb * along) + new Vector3(0, sb * radial, 0);
                AddVertex(p, n, color, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int stride = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
        {
            for (int j = 0; j < minorSegments; j++)
            {
                int a = first + i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                AddTriangle(a, b, d);
                AddTriangle(a, d, c);
            }
        }
        Transform = saved;
        return this;
    }

    /// <summary>Turns local +y onto <paramref name="axis"/> (a proper rotation, so winding survives) and moves to <paramref name="center"/>.</summary>
    static Matrix4x4 AxisFrame(Axis axis, Vector3 center)
    {
        var r = axis switch
        {
            Axis.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2),
            Axis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2),
            _ => Matrix4x4.Identity,
        };
        return r * Matrix4x4.CreateTranslation(center);
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }

    static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
