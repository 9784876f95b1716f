using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

/// <summary>
/// The rider's fall after a crash, worked out once at the crash and then read as a function of the time
/// since it, so the same fall plays at any frame rate: a throw along a parabola, one low bounce, a slide
/// that slows to rest, and a tumble that winds down to the rider lying on the road.
/// Positions are of the rider's centre; the turn is applied on top of the rider's pose at the crash.
/// </summary>
public struct RiderThrow
{
    // Heavier than life: at this world's scale a real fall reads as slow motion from the chase camera.
    public const float Gravity = 28f;
    /// <summary>Share of the landing's downward speed that comes back as the bounce.</summary>
    const float BounceUp = 0.3f;
    const float MaxBounceUp = 5f;
    /// <summary>Share of the forward speed kept through the bounce, and then into the slide.</summary>
    const float BounceKeep = 0.7f, SlideKeep = 0.85f;
    public const float SlideDeceleration = 13f;

    public Vector3 Start;
    /// <summary>Horizontal unit direction of the throw.</summary>
    public Vector3 Direction;
    public float Forward, Up;
    /// <summary>The centre's height above the road once the rider lies on it.</summary>
    public float Ground;
    /// <summary>Final turns, in degrees: forward somersault (ends at 90° plus whole turns: face down, head first), roll about the throw and yaw.</summary>
    public float Somersault, Roll, Yaw;

    float tLand, tBounce, tRest, bounceUp, bounceForward, slideSpeed;
    Vector3 landAt, slideFrom;

    public readonly float LandTime => tLand;
    public readonly float RestTime => tRest;

    public static RiderThrow Plan(Vector3 start, Vector3 direction, float forward, float up, float ground,
        int turns = 1, float roll = 0f, float yaw = 0f)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var t = new RiderThrow
        {
            Start = start,
            Direction = flat,
            Forward = MathF.Max(0f, forward),
            Up = MathF.Max(0f, up),
            Ground = ground,
            Somersault = 90f + 360f * Math.Max(0, turns),
            Roll = roll,
            Yaw = yaw,
        };
        t.Solve();
        return t;
    }

    void Solve()
    {
        float drop = MathF.Max(0f, Start.Y - Ground);
        tLand = (Up + MathF.Sqrt(Up * Up + 2f * Gravity * drop)) / Gravity;
        float landing = Gravity * tLand - Up;   // downward speed at the landing
        bounceUp = MathF.Min(landing * BounceUp, MaxBounceUp);
        tBounce = tLand + 2f * bounceUp / Gravity;
        bounceForward = Forward * BounceKeep;
        slideSpeed = bounceForward * SlideKeep;
        tRest = tBounce + slideSpeed / SlideDeceleration;
        landAt = new Vector3(Start.X, Ground, Start.Z) + Direction * (Forward * tLand);
        slideFrom = landAt + Direction * (bounceForward * (tBounce - tLand));
    }

    /// <summary>Where the rider's centre is <paramref name="t"/> seconds after the crash.</summary>
    public readonly Vector3 PositionAt(float t)
    {
        if (!(t > 0f)) return Start;
        if (t < tLand)
            return Start + Direction * (Forward * t) + new Vector3(0f, Up * t - 0.5f * Gravity * t * t, 0f);
        if (t < tBounce)
        {
            float b = t - tLand;
            return landAt + Direction * (bounceForward * b) + new Vector3(0f, bounceUp * b - 0.5f * Gravity * b * b, 0f);
        }
        float s = MathF.Min(t - tBounce, tRest - tBounce);
        return slideFrom + Direction * (slideSpeed * s - 0.5f * SlideDeceleration * s * s);
    }

    /// <summary>The turn on top of the rider's crash pose: fast in the air, easing out to lie still at rest.</summary>
    public readonly Quaternion TurnAt(float t)
    {
        float u = tRest > 0f ? Rotations.Clamp01(t / tRest) : 1f;
        float k = 1f - (1f - u) * (1f - u) * (1f - u);
        var axis = Vector3.Cross(Vector3.UnitY, Direction);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * k * Rotations.Deg2Rad)
             * Quaternion.CreateFromAxisAngle(Direction, Roll * k * Rotations.Deg2Rad)
             * Quaternion.CreateFromAxisAngle(axis, Somersault * k * Rotations.Deg2Rad);
    }

    /// <summary>Horizontal distance from the start to where the rider comes to rest.</summary>
    public readonly float Distance
    {
        get
        {
            var d = PositionAt(tRest) - Start;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
    }

    /// <summary>
    /// How many of <paramref name="samples"/> points along the fall (after the start) put a ball of
    /// <paramref name="radius"/> round the centre inside one of <paramref name="boxes"/> or past the rails.
    /// </summary>
    public readonly int Blocked(ReadOnlySpan<Bounds> boxes, float radius, float railX, int samples = 160)
    {
        int hits = 0;
        for (int i = 1; i <= samples; i++)
        {
            var p = PositionAt(tRest * i / samples);
            if (MathF.Abs(p.X) > railX - radius) { hits++; continue; }
            for (int b = 0; b < boxes.Length; b++)
            {
                var min = boxes[b].Min - new Vector3(radius);
                var max = boxes[b].Max + new Vector3(radius);
                if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z) { hits++; break; }
            }
        }
        return hits;
    }

    /// <summary>
    /// Picks a throw that keeps the rider out of the frozen vehicles and inside the rails: forwards over
    /// the vehicle first, higher or shorter if need be, then angled off to <paramref name="side"/> (±1) and then to the
    /// other side. When nothing is clear, the throw that spends least time inside something.
    /// </summary>
    public static RiderThrow Choose(Vector3 start, float forward, int side, float ground, ReadOnlySpan<Bounds> boxes,
        float radius, float railX, int turns, float roll, float yaw)
    {
        ReadOnlySpan<float> angles = [8f, 28f, 48f, 68f, -28f, -48f, -68f];
        ReadOnlySpan<float> ups = [7f, 10f, 13f, 16f];
        RiderThrow best = default;
        int bestHits = int.MaxValue;
        foreach (float angle in angles)
        {
            float a = angle * side * Rotations.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            foreach (float up in ups)
            for (float pace = 1f; pace > 0.4f; pace -= 0.3f)
            {
                var t = Plan(start, dir, forward * pace, up, ground, turns, roll, yaw);
                int hits = t.Blocked(boxes, radius, railX);
                if (hits == 0) return t;
                if (hits < bestHits) { best = t; bestHits = hits; }
            }
        }
        return best;
    }
}
