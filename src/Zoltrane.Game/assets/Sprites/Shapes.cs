using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zoltrane.Game.Assets.Sprites;

/// <summary>
/// An axis-aligned box in canvas pixels (y down). Shapes report one that holds every point where they are
/// filled, so the canvas only visits those pixels. Unbounded shapes (half-planes, stripes) report
/// <see cref="Infinite"/> and only make sense cut down by a bounded one.
/// </summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Box Infinite = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public bool IsEmpty => MinX > MaxX || MinY > MaxY;

    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>How far <paramref name="p"/> is outside the box (0 inside): a lower bound on the distance to anything in it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float DistanceOutside(Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(MinX - p.X, p.X - MaxX), 0f);
        float dy = MathF.Max(MathF.Max(MinY - p.Y, p.Y - MaxY), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static Box Around(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new(x0, y0, x1, y1);
    }
}

/// <summary>
/// A 2D shape given by its signed distance in pixels: negative inside, zero on the edge, positive outside.
/// Coverage of a pixel comes from the distance at its centre, which makes every edge anti-aliased without
/// supersampling. Shapes combine with <c>|</c> (union), <c>&amp;</c> (intersection) and <c>-</c> (cut out);
/// combined distances are exact near the edges, which is all the coverage needs.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(Vector2 p);

    public abstract Box Bounds { get; }

    public static Shape operator |(Shape a, Shape b) => new Combined(a, b, CombineKind.Union);
    public static Shape operator &(Shape a, Shape b) => new Combined(a, b, CombineKind.Intersect);
    public static Shape operator -(Shape a, Shape b) => new Combined(a, b, CombineKind.Subtract);

    /// <summary>A band of <paramref name="width"/> centred on this shape's edge.</summary>
    public Shape Outline(float width) => new Outlined(this, width);

    /// <summary>Grows the shape by <paramref name="by"/> pixels all round (negative shrinks); corners round off.</summary>
    public Shape Grow(float by) => new Grown(this, by);

    public Shape Move(Vector2 by) => new Transformed(this, Vector2.Zero, 0f, 1f, by);

    /// <summary>Turns the shape clockwise on screen (y down) by <paramref name="degrees"/> about <paramref name="pivot"/>.</summary>
    public Shape Rotate(float degrees, Vector2 pivot) => new Transformed(this, pivot, degrees, 1f, Vector2.Zero);

    public Shape Scale(float factor, Vector2 pivot) => new Transformed(this, pivot, 0f, factor, Vector2.Zero);

    public static Shape UnionAll(IEnumerable<Shape> shapes)
    {
        Shape? all = null;
        foreach (var s in shapes) all = all == null ? s : all | s;
        return all ?? Nothing;
    }

    public static readonly Shape Nothing = new Empty();

    enum CombineKind { Union, Intersect, Subtract }

    sealed class Combined : Shape
    {
        readonly Shape a, b;
        readonly CombineKind kind;
        readonly Box bounds, boundsB;

        public Combined(Shape a, Shape b, CombineKind kind)
        {
            this.a = a; this.b = b; this.kind = kind;
            boundsB = b.Bounds;
            bounds = kind switch
            {
                CombineKind.Union => a.Bounds.Union(boundsB),
                CombineKind.Intersect => a.Bounds.Intersect(boundsB),
                _ => a.Bounds,
            };
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            float da = a.Distance(p);
            switch (kind)
            {
                case CombineKind.Union:
                    // Outside its box nothing in b is nearer than the box, so a box farther than a cannot change the minimum.
                    float outside = boundsB.DistanceOutside(p);
                    return outside > 0f && outside >= da ? da : MathF.Min(da, b.Distance(p));
                case CombineKind.Intersect:
                    return MathF.Max(da, b.Distance(p));
                default:
                    // Outside b's box, b's distance is positive and -b at most 0; only matters when a is inside.
                    if (da >= 0f && boundsB.DistanceOutside(p) > 0f) return da;
                    return MathF.Max(da, -b.Distance(p));
            }
        }

        public override Box Bounds => bounds;
    }

    sealed class Outlined(Shape inner, float width) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - width * 0.5f;
        public override Box Bounds => inner.Bounds.Grow(width * 0.5f);
    }

    sealed class Grown(Shape inner, float by) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) - by;
        public override Box Bounds => inner.Bounds.Grow(MathF.Max(by, 0f));
    }

    sealed class Transformed : Shape
    {
        readonly Shape inner;
        readonly Vector2 pivot, offset;
        readonly float cos, sin, scale;

        public Transformed(Shape inner, Vector2 pivot, float degrees, float scale, Vector2 offset)
        {
            this.inner = inner; this.pivot = pivot; this.scale = scale; this.offset = offset;
            float r = degrees * MathF.PI / 180f;
            cos = MathF.Cos(r); sin = MathF.Sin(r);
        }

        Vector2 Forward(Vector2 q)
        {
            var d = (q - pivot) * scale;
            return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) + offset;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var d = p - offset - pivot;
            var q = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) / scale + pivot;
            return inner.Distance(q) * scale;
        }

        public override Box Bounds => bounds ??= FindBounds();

        Box? bounds;

        Box FindBounds()
        {
            var b = inner.Bounds;
            if (float.IsInfinity(b.MinX) || float.IsInfinity(b.MinY) || float.IsInfinity(b.MaxX) || float.IsInfinity(b.MaxY)) return Box.Infinite;
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = Forward(new(b.MinX, b.MinY)); c[1] = Forward(new(b.MaxX, b.MinY));
            c[2] = Forward(new(b.MinX, b.MaxY)); c[3] = Forward(new(b.MaxX, b.MaxY));
            return Box.Around(c);
        }
    }

    sealed class Empty : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => float.PositiveInfinity;
        public override Box Bounds => new(0, 0, -1, -1);
    }
}

/// <summary>The primitive shapes. Angles are compass degrees: 0 points up, positive turns clockwise on screen.</summary>
internal static class Shapes
{
    /// <summary>Unit vector of a compass angle in screen coordinates (y down).</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>The point at <paramref name="radius"/> from <paramref name="centre"/> along a compass angle.</summary>
    public static Vector2 Polar(Vector2 centre, float radius, float degrees) => centre + Direction(degrees) * radius;

    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);

    /// <summary>A ring between <paramref name="inner"/> and <paramref name="outer"/> radius.</summary>
    public static Shape Ring(Vector2 centre, float outer, float inner) =>
        new CircleShape(centre, (outer + inner) * 0.5f).Outline(outer - inner);

    public static Shape Ellipse(Vector2 centre, Vector2 radii) => new EllipseShape(centre, radii);

    public static Shape Rect(float x, float y, float width, float height, float radius = 0f) =>
        new RoundedBox(new Vector2(x + width * 0.5f, y + height * 0.5f), new Vector2(width * 0.5f, height * 0.5f), radius);

    /// <summary>A thick line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float thickness) => new CapsuleShape(a, b, thickness * 0.5f);

    /// <summary>A filled polygon; any simple outline works, in either winding.</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A thick open polyline with round joints and ends.</summary>
    public static Shape Polyline(float thickness, params Vector2[] points)
    {
        Shape? s = null;
        for (int i = 1; i < points.Length; i++)
        {
            var seg = Capsule(points[i - 1], points[i], thickness);
            s = s == null ? seg : s | seg;
        }
        return s ?? Shape.Nothing;
    }

    /// <summary>The unbounded wedge between two compass angles, swept clockwise from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Shape Wedge(Vector2 centre, float from, float to) => new WedgeShape(centre, from, to);

    /// <summary>A pie slice of the circle, swept clockwise from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Shape Sector(Vector2 centre, float radius, float from, float to) =>
        Circle(centre, radius) & Wedge(centre, from, to);

    /// <summary>A ring segment with square ends.</summary>
    public static Shape ArcBand(Vector2 centre, float outer, float inner, float from, float to) =>
        Ring(centre, outer, inner) & Wedge(centre, from, to);

    /// <summary>A stroked arc with round ends: a thick line bent round the circle.</summary>
    public static Shape Arc(Vector2 centre, float radius, float from, float to, float thickness) =>
        new RoundArcShape(centre, radius, from, to, thickness * 0.5f);

    /// <summary>Everything on the side of the line through <paramref name="point"/> that <paramref name="outward"/> points away from.</summary>
    public static Shape HalfPlane(Vector2 point, Vector2 outward) => new HalfPlaneShape(point, Vector2.Normalize(outward));

    /// <summary>Parallel stripes over the whole plane, <paramref name="period"/> apart, running along a compass angle (0 vertical, 90 horizontal).</summary>
    public static Shape Stripes(float degrees, float period, float width, float phase = 0f) =>
        new StripeShape(Direction(degrees + 90f), period, width, phase);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++) v[i] = Polar(centre, i % 2 == 0 ? outer : inner, i * 180f / points);
        return Polygon(v);
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners, the first at compass angle <paramref name="start"/>.</summary>
    public static Shape Regular(Vector2 centre, float radius, int sides, float start = 0f)
    {
        var v = new Vector2[sides];
        for (int i = 0; i < sides; i++) v[i] = Polar(centre, radius, start + i * 360f / sides);
        return Polygon(v);
    }

    sealed class CircleShape(Vector2 centre, float radius) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
        public override Box Bounds => new(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
    }

    sealed class EllipseShape(Vector2 centre, Vector2 radii) : Shape
    {
        // A close approximation to the true distance (exact on the axes), plenty for a one-pixel edge ramp.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - centre;
            float k0 = (q / radii).Length();
            float k1 = (q / (radii * radii)).Length();
            if (k1 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            return k0 * (k0 - 1f) / k1;
        }

        public override Box Bounds => new(centre.X - radii.X, centre.Y - radii.Y, centre.X + radii.X, centre.Y + radii.Y);
    }

    sealed class RoundedBox(Vector2 centre, Vector2 half, float radius) : Shape
    {
        readonly float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }

        public override Box Bounds => new(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y);
    }

    sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var pa = p - a; var ba = b - a;
            float len2 = ba.LengthSquared();
            float h = len2 > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
            return (pa - ba * h).Length() - radius;
        }

        public override Box Bounds => new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Grow(radius);
    }

    sealed class PolygonShape(Vector2[] v) : Shape
    {
        readonly Box bounds = Box.Around(v);

        // Distance to the nearest edge, signed by a crossing count, so winding does not matter.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            float d = (p - v[0]).LengthSquared();
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                float el = e.LengthSquared();
                var b = w - e * (el > 0f ? Math.Clamp(Vector2.Dot(w, e) / el, 0f, 1f) : 0f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }

        public override Box Bounds => bounds;
    }

    sealed class WedgeShape : Shape
    {
        readonly Vector2 centre, u0, u1;
        readonly float from, span;

        public WedgeShape(Vector2 centre, float from, float to)
        {
            this.centre = centre;
            this.from = from;
            span = to - from;
            if (span >= 360f) span = 360f;
            else span = ((span % 360f) + 360f) % 360f;
            u0 = Direction(from); u1 = Direction(from + span);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - centre;
            float edge = MathF.Min(ToRay(q, u0), ToRay(q, u1));
            if (span >= 360f) return -float.MaxValue;
            return Inside(q, from, span) ? -edge : edge;
        }

        static float ToRay(Vector2 q, Vector2 u) => (q - u * MathF.Max(Vector2.Dot(q, u), 0f)).Length();

        public override Box Bounds => Box.Infinite;
    }

    internal static bool Inside(Vector2 q, float from, float span)
    {
        float a = MathF.Atan2(q.X, -q.Y) * 180f / MathF.PI;
        float rel = ((a - from) % 360f + 360f) % 360f;
        return rel <= span;
    }

    sealed class RoundArcShape : Shape
    {
        readonly Vector2 centre, end0, end1;
        readonly float radius, from, span, half;

        public RoundArcShape(Vector2 centre, float radius, float from, float to, float half)
        {
            this.centre = centre; this.radius = radius; this.from = from; this.half = half;
            span = Math.Clamp(to - from, 0f, 360f);
            end0 = Polar(centre, radius, from); end1 = Polar(centre, radius, from + span);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - centre;
            if (Inside(q, from, span)) return MathF.Abs(q.Length() - radius) - half;
            return MathF.Min(Vector2.Distance(p, end0), Vector2.Distance(p, end1)) - half;
        }

        public override Box Bounds => new Box(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius).Grow(half);
    }

    sealed class HalfPlaneShape(Vector2 point, Vector2 outward) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => Vector2.Dot(p - point, outward);
        public override Box Bounds => Box.Infinite;
    }

    sealed class StripeShape(Vector2 across, float period, float width, float phase) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            float t = Vector2.Dot(p, across) - phase;
            float m = t - period * MathF.Floor(t / period);
            return MathF.Abs(m - period * 0.5f) - width * 0.5f;
        }

        public override Box Bounds => Box.Infinite;
    }
}
