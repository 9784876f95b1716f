using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.Race;

/// <summary>
/// On the bike, beside <see cref="CollisionController"/>: the look of the crash, layered over the frozen
/// scene. When the rider dies, the rider is thrown clear of the vehicles (when the "Dead" flag of the
/// crash animation is set), tumbles, bounces and slides to rest; sparks, a flash and bits of plastic,
/// glass and metal fly from where the bike hit, and a second spray of sparks follows as the bike's
/// chassis tips onto the road. Nothing here moves a rigid body or touches the death wait.
///
/// Everything is made at the crash, once, under one root object that the scene's end removes; sparks
/// and the flash remove themselves as they burn out, the bits settle on the road. Motion runs on scaled
/// frame time, so a pause holds it.
/// </summary>
public sealed class CrashEffects : Behaviour
{
    public Transform rider;
    public Transform chassis;
    public int bikeNumber;

    const int ImpactSparks = 44, ScrapeSparks = 16, SparkCount = ImpactSparks + ScrapeSparks;
    const int BitCount = 16;
    /// <summary>When the tipping chassis reaches the road (the crash clip tips it over 0.6 s).</summary>
    public const float ScrapeTime = 0.5f;
    const float FlashLife = 0.16f;
    const float SparkGravity = 22f, BitGravity = RiderThrow.Gravity;
    /// <summary>Rough size of the curled-up rider, for keeping the throw out of the vehicles.</summary>
    const float RiderRadius = 0.55f;
    const float GroundSkin = 0.02f;

    CollisionController crash;
    RandomSource rng;

    bool hasContact;
    Vector3 contactPoint, contactNormal;
    float otherSpeedZ;
    Collider hitCollider;

    bool started;
    float t;

    GameObject root;
    /// <summary>The crash clip plays (the "Dead" flag is set): the chassis tips onto the road.</summary>
    bool tipping;

    // The rider's fall.
    bool throwing;
    RiderThrow fall;
    Quaternion riderPose;
    Vector3 riderCentre;      // the mesh's centre in the rider's own frame, scaled to the world
    Vector3[] riderHull;      // extreme points of the mesh, same frame, for keeping it above the road

    // Sparks: a fixed set; the scrape ones wait unlit until the chassis lands.
    readonly Transform[] sparks = new Transform[SparkCount];
    readonly Material[] sparkMats = new Material[SparkCount];
    readonly Vector3[] sparkPos = new Vector3[SparkCount], sparkVel = new Vector3[SparkCount];
    readonly float[] sparkAge = new float[SparkCount], sparkLife = new float[SparkCount];
    bool scraped;

    readonly Transform[] bits = new Transform[BitCount];
    readonly Vector3[] bitPos = new Vector3[BitCount], bitVel = new Vector3[BitCount], bitAxis = new Vector3[BitCount];
    readonly float[] bitSpin = new float[BitCount], bitHalf = new float[BitCount], bitBounce = new float[BitCount];
    int bitsMoving;

    Transform flash;
    Material flashMat;

    public bool Started => started;
    public bool Throwing => throwing;
    public RiderThrow Fall => fall;
    public Vector3 ImpactPoint => contactPoint;
    public bool HasImpact => hasContact;

    /// <summary>Sparks and the flash still burning.</summary>
    public int LiveSparks
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SparkCount; i++) if (sparks[i] != null) n++;
            return n + (flash != null ? 1 : 0);
        }
    }

    protected override void OnStart() => crash = GetComponent<CollisionController>();

    protected override void OnContactEnter(Contact contact)
    {
        if (started || hasContact || contact.Tag != "Traffic Car") return;
        hasContact = true;
        contactPoint = contact.Point;
        contactNormal = contact.Normal;
        otherSpeedZ = contact.Collider?.AttachedRigidbody?.Velocity.Z ?? 0f;
        hitCollider = contact.Collider;
    }

    protected override void OnLateFrame()
    {
        if (!started)
        {
            if (crash == null || !crash.dead_call) return;
            Begin();
        }
        else t += Time.DeltaTime;
        float dt = Time.DeltaTime;
        if (throwing) PlaceRider();
        if (!scraped && t >= ScrapeTime) Scrape();
        UpdateSparks(dt);
        if (bitsMoving > 0) UpdateBits(dt);
        if (flash != null) UpdateFlash();
    }

    // ---- the crash ---------------------------------------------------------------------------

    void Begin()
    {
        started = true;
        t = 0f;
        // A source of its own, so the effects never shift the ride's random sequence; seeded by where the
        // crash happened (to the nearest 50 units), so each crash differs but a replay at another frame rate does not.
        rng = new RandomSource(unchecked(Random.Seed * 31 + (int)MathF.Floor(Transform.Position.Z / 50f)));
        root = Runtime.CreateObject("CrashEffects");
        // The distance label over the bike would hide the wreck; it stops counting at the death anyway.
        var label = GetComponent<PlayerController>()?.speedText;
        if (label != null) label.GameObject.SetActive(false);

        var obstacles = Obstacles();
        var bikeBox = GetComponent<BoxCollider>()?.WorldBounds ?? new Bounds(Transform.Position, Vector3.One);
        if (hasContact && hitCollider != null && !hitCollider.IsDestroyed)
            contactPoint = EstimateContact(contactPoint, bikeBox, hitCollider.WorldBounds);

        var animator = crash.deadAnimation;
        tipping = animator != null && animator.GetBool("Dead");
        if (rider != null && tipping) StartThrow(obstacles);

        for (int i = 0; i < SparkCount; i++)
        {
            var r = CrashDebris.Spark(Runtime, root.Transform);
            sparks[i] = r.Transform;
            sparkMats[i] = r.Material;
            r.GameObject.SetActive(false);
        }
        if (hasContact)
        {
            var f = CrashDebris.Flash(Runtime, root.Transform);
            flash = f.Transform;
            flashMat = f.Material;
            flash.Position = contactPoint;
            flash.LocalScale = new Vector3(0.3f);
            for (int i = 0; i < ImpactSparks; i++) Ignite(i, contactPoint, ImpactDirection(), rng.Range(8f, 26f), rng.Range(0.4f, 1.1f));
            Scatter();
        }
        else for (int i = 0; i < ImpactSparks; i++) Burn(i);
    }

    /// <summary>The frozen vehicles near the bike, as boxes.</summary>
    Bounds[] Obstacles()
    {
        var list = new List<Bounds>();
        var here = Transform.Position;
        if (crash.trafficVehicles != null)
            foreach (var v in crash.trafficVehicles)
            {
                if (!GameObject.Alive(v)) continue;
                var c = v.GetComponent<BoxCollider>();
                if (c == null) continue;
                var b = c.WorldBounds;
                if (MathF.Abs(b.Center.Z - here.Z) < 120f) list.Add(b);
            }
        return list.ToArray();
    }

    /// <summary>
    /// Where the sparks start. The contact event gives a point, but the bike's swept collision can report
    /// it a step early: when the point is not near both boxes, the middle of their overlap (or of the gap
    /// between them) stands in, kept between the road and the lower of their tops.
    /// </summary>
    public static Vector3 EstimateContact(Vector3 given, Bounds bike, Bounds other)
    {
        var lo = Vector3.Max(bike.Min, other.Min);
        var hi = Vector3.Min(bike.Max, other.Max);
        var mid = (lo + hi) * 0.5f;
        var span = Vector3.Abs(hi - lo) * 0.5f + new Vector3(1f);
        var off = Vector3.Abs(given - mid);
        bool near = float.IsFinite(given.X + given.Y + given.Z) && off.X <= span.X && off.Y <= span.Y && off.Z <= span.Z;
        var p = near ? given : mid;
        float top = MathF.Min(bike.Max.Y, other.Max.Y);
        p.Y = Math.Clamp(p.Y, 0.25f, MathF.Max(0.25f, top));
        return p;
    }

    void StartThrow(Bounds[] obstacles)
    {
        var mesh = rider.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        float scale = rider.LossyScale.X;
        riderCentre = mesh.Bounds.Center * scale;
        riderHull = Hull(mesh, scale);
        riderPose = rider.Rotation;
        var start = rider.Position + Vector3.Transform(riderCentre, riderPose);

        float closing, forward;
        int side;
        var bikeX = Transform.Position.X;
        if (hasContact)
        {
            // The bike's measured speed, not the contact's: the swept collision reports it mid-solve.
            closing = MathF.Abs((GetComponent<PlayerController>()?.Player_currentSpeed ?? 0f) - otherSpeedZ);
            forward = Math.Clamp(8f + closing * 0.08f, 10f, 24f);
            float dx = hitCollider != null && !hitCollider.IsDestroyed ? bikeX - hitCollider.WorldBounds.Center.X : 0f;
            side = MathF.Abs(dx) > 0.4f ? MathF.Sign(dx) : bikeX > 0f ? -1 : 1;
        }
        else
        {
            // Dropped out by the countdown: no vehicle, a short tumble off the bike.
            closing = GetComponent<PlayerController>()?.Player_currentSpeed ?? 0f;
            forward = Math.Clamp(closing * 0.05f, 3f, 9f);
            side = rng.Value < 0.5f ? -1 : 1;
        }
        int turns = hasContact && closing > 120f ? 2 : 1;
        float roll = rng.Range(25f, 80f) * (rng.Value < 0.5f ? -1f : 1f);
        float yaw = rng.Range(15f, 55f) * -side;

        float ground = LyingHeight(RiderThrow.Plan(start, Vector3.UnitZ, forward, 0f, 0f, turns, roll, yaw));
        var plan = RiderThrow.Choose(start, forward, side, ground, obstacles, RiderRadius, Scenery.RailX, turns, roll, yaw);
        // The lying height depends a little on which way the rider ends up facing.
        fall = RiderThrow.Plan(start, plan.Direction, plan.Forward, plan.Up, LyingHeight(plan), turns, roll, yaw);
        throwing = true;
    }

    /// <summary>Height of the rider's centre above the road when it lies in the throw's final pose.</summary>
    float LyingHeight(in RiderThrow plan) => GroundSkin - Lowest(plan.TurnAt(float.MaxValue) * riderPose);

    /// <summary>The lowest of the hull points below the centre, turned by <paramref name="pose"/>.</summary>
    float Lowest(Quaternion pose)
    {
        float low = float.MaxValue;
        for (int i = 0; i < riderHull.Length; i++)
            low = MathF.Min(low, Vector3.Transform(riderHull[i] - riderCentre, pose).Y);
        return low;
    }

    /// <summary>The mesh's farthest points in 26 directions: enough to keep a tumbling figure out of the road.</summary>
    static Vector3[] Hull(Mesh mesh, float scale)
    {
        var dirs = new List<Vector3>();
        for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
        for (int z = -1; z <= 1; z++)
            if (x != 0 || y != 0 || z != 0) dirs.Add(Vector3.Normalize(new Vector3(x, y, z)));
        var hull = new Vector3[dirs.Count];
        var positions = mesh.Positions;
        for (int d = 0; d < dirs.Count; d++)
        {
            float best = float.MinValue;
            foreach (var p in positions)
            {
                float s = Vector3.Dot(p, dirs[d]);
                if (s > best) { best = s; hull[d] = p * scale; }
            }
        }
        return hull;
    }

    void PlaceRider()
    {
        var pose = fall.TurnAt(t) * riderPose;
        var centre = fall.PositionAt(t);
        centre.Y = MathF.Max(centre.Y, GroundSkin - Lowest(pose));
        rider.Rotation = pose;
        rider.Position = centre - Vector3.Transform(riderCentre, pose);
    }

    // ---- sparks and bits -------------------------------------------------------------------------

    /// <summary>A spray up and out to the sides, carried forwards by the bike's momentum.</summary>
    Vector3 ImpactDirection()
    {
        var away = new Vector3(contactNormal.X, 0f, 0f);
        var d = new Vector3(rng.Range(-1f, 1f), rng.Range(0.2f, 1.2f), rng.Range(-0.1f, 1.3f)) + away * 0.5f;
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    void Ignite(int i, Vector3 at, Vector3 direction, float speed, float life)
    {
        sparkPos[i] = at;
        sparkVel[i] = direction * speed;
        sparkAge[i] = 0f;
        sparkLife[i] = life;
        sparks[i].GameObject.SetActive(true);
        PlaceSpark(i);
    }

    void Burn(int i)
    {
        if (sparks[i] == null) return;
        Destroy(sparks[i].GameObject);
        sparks[i] = null;
        sparkMats[i] = null;
    }

    /// <summary>The chassis grinds onto the road: a low fan of sparks along its side.</summary>
    void Scrape()
    {
        scraped = true;
        if (chassis == null || !tipping)
        {
            for (int i = ImpactSparks; i < SparkCount; i++) Burn(i);
            return;
        }
        var at = chassis.TransformPoint(new Vector3(0f, 0.55f, 0.55f));
        at.Y = 0.08f;
        var sideways = chassis.TransformDirection(Vector3.UnitY);
        sideways = new Vector3(sideways.X, 0f, sideways.Z);
        for (int i = ImpactSparks; i < SparkCount; i++)
        {
            var d = new Vector3(rng.Range(-0.6f, 0.6f), rng.Range(0.15f, 0.6f), rng.Range(-1f, 0.3f)) + sideways * 0.5f;
            Ignite(i, at + new Vector3(0f, 0f, rng.Range(-0.6f, 0.6f)), Vector3.Normalize(d), rng.Range(5f, 13f), rng.Range(0.25f, 0.6f));
        }
    }

    void UpdateSparks(float dt)
    {
        int last = scraped ? SparkCount : ImpactSparks;
        for (int i = 0; i < last; i++)
        {
            if (sparks[i] == null) continue;
            sparkAge[i] += dt;
            if (sparkAge[i] >= sparkLife[i]) { Burn(i); continue; }
            var v = sparkVel[i];
            v.Y -= SparkGravity * dt;
            v *= 1f / (1f + 1.2f * dt);
            var p = sparkPos[i] + v * dt;
            if (p.Y < 0.03f && v.Y < 0f)
            {
                p.Y = 0.03f;
                v = new Vector3(v.X * 0.7f, -v.Y * 0.35f, v.Z * 0.7f);
            }
            sparkPos[i] = p;
            sparkVel[i] = v;
            PlaceSpark(i);
        }
    }

    void PlaceSpark(int i)
    {
        float u = sparkAge[i] / sparkLife[i];
        var v = sparkVel[i];
        float speed = v.Length();
        var s = sparks[i];
        s.Position = sparkPos[i];
        if (speed > 0.01f) s.Rotation = Rotations.LookRotation(v / speed, MathF.Abs(v.Y) > 0.98f * speed ? Vector3.UnitZ : Vector3.UnitY);
        float thick = 0.2f * (1f - 0.6f * u);
        s.LocalScale = new Vector3(thick, thick, Math.Clamp(speed * 0.065f, 0.15f, 1.6f) * (1f - 0.7f * u));
        sparkMats[i].Color = u < 0.5f
            ? Color.Lerp(CrashDebris.SparkHot, CrashDebris.SparkWarm, u / 0.5f)
            : Color.Lerp(CrashDebris.SparkWarm, CrashDebris.SparkCool, (u - 0.5f) / 0.5f);
    }

    /// <summary>Bits of fairing, lens glass and metal, thrown up and forwards from the contact.</summary>
    void Scatter()
    {
        for (int i = 0; i < BitCount; i++)
        {
            var kind = i % 3 == 0 ? DebrisKind.Glass : i % 3 == 1 ? DebrisKind.Metal : DebrisKind.Plastic;
            float size = rng.Range(0.25f, 0.6f);
            var r = CrashDebris.Bit(Runtime, root.Transform, kind, bikeNumber, i, size);
            bits[i] = r.Transform;
            bitHalf[i] = size * 0.12f;
            bitBounce[i] = kind == DebrisKind.Metal ? 0.45f : kind == DebrisKind.Glass ? 0.2f : 0.3f;
            bitPos[i] = contactPoint + new Vector3(rng.Range(-0.3f, 0.3f), rng.Range(-0.1f, 0.3f), rng.Range(-0.3f, 0.3f));
            var d = new Vector3(rng.Range(-0.9f, 0.9f), rng.Range(0.5f, 1.4f), rng.Range(-0.1f, 1.3f)) + new Vector3(contactNormal.X, 0f, 0f) * 0.5f;
            bitVel[i] = Vector3.Normalize(d) * rng.Range(4f, 13f);
            bitAxis[i] = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)) + new Vector3(0.01f));
            bitSpin[i] = rng.Range(360f, 1080f) * Rotations.Deg2Rad;
            bits[i].Rotation = Rotations.Euler(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f));
            bits[i].Position = bitPos[i];
        }
        bitsMoving = BitCount;
    }

    void UpdateBits(float dt)
    {
        int moving = 0;
        for (int i = 0; i < BitCount; i++)
        {
            if (bits[i] == null || bitSpin[i] < 0f) continue;
            var v = bitVel[i];
            var p = bitPos[i];
            bool onRoad = p.Y <= bitHalf[i] + 0.001f;
            if (onRoad && MathF.Abs(v.Y) < 1.5f)
            {
                // Sliding: friction slows it, and it lies down flat.
                float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                float slower = MathF.Max(0f, flat - 14f * dt);
                v = flat > 0f ? new Vector3(v.X, 0f, v.Z) * (slower / flat) : Vector3.Zero;
                p.Y = bitHalf[i];
                bitSpin[i] = MathF.Max(0f, bitSpin[i] - 20f * dt);
                var fwd = bits[i].Forward;
                fwd = new Vector3(fwd.X, 0f, fwd.Z);
                if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
                bits[i].Rotation = Rotations.Slerp(bits[i].Rotation, Rotations.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY), 10f * dt);
                p += v * dt;
                if (slower == 0f) bitSpin[i] = -1f;   // at rest for good
            }
            else
            {
                v.Y -= BitGravity * dt;
                p += v * dt;
                if (p.Y < bitHalf[i] && v.Y < 0f)
                {
                    p.Y = bitHalf[i];
                    v = new Vector3(v.X * 0.6f, -v.Y * bitBounce[i], v.Z * 0.6f);
                    bitSpin[i] *= 0.6f;
                }
                if (bitSpin[i] > 0f) bits[i].Rotation = Quaternion.CreateFromAxisAngle(bitAxis[i], bitSpin[i] * dt) * bits[i].Rotation;
            }
            bitPos[i] = p;
            bitVel[i] = v;
            bits[i].Position = p;
            if (bitSpin[i] >= 0f) moving++;
        }
        bitsMoving = moving;
    }

    void UpdateFlash()
    {
        float u = t / FlashLife;
        if (u >= 1f)
        {
            Destroy(flash.GameObject);
            flash = null;
            flashMat = null;
            return;
        }
        flash.LocalScale = new Vector3(0.35f + 1.6f * MathF.Sqrt(u));
        flashMat.Color = flashMat.Color.WithAlpha(0.85f * (1f - u) * (1f - u));
    }
}
