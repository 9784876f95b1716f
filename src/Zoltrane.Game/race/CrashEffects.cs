using System.Numerics;
using Zoltrane.Engine;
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
    public Transform? rider;
    public Transform? chassis;
    public int bikeNumber;

    /// <summary>When the tipping chassis reaches the road (the crash clip tips it over 0.6 s).</summary>
    public const float ScrapeTime = 0.5f;

    CollisionController? crash;
    RandomSource? rng;

    bool hasContact;
    Vector3 contactPoint, contactNormal;
    float otherSpeedZ;
    Collider? hitCollider;

    bool started;
    float t;

    GameObject? root;
    /// <summary>The crash clip plays (the "Dead" flag is set): the chassis tips onto the road.</summary>
    bool tipping;

    // Made at the crash, all at once.
    ThrownRider? thrown;
    CrashSparks? sparks;
    CrashBits? bits;
    CrashFlash? flash;

    public bool Started => started;
    public bool Throwing => thrown != null;
    public RiderThrow Fall => thrown?.Fall ?? default;
    public Vector3 ImpactPoint => contactPoint;
    public bool HasImpact => hasContact;

    /// <summary>Sparks and the flash still burning.</summary>
    public int LiveSparks => (sparks?.Live ?? 0) + (flash?.Burning == true ? 1 : 0);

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
            Begin(crash);
        }
        else t += Time.DeltaTime;
        float dt = Time.DeltaTime;
        thrown?.Place(t);
        if (sparks == null || bits == null || rng == null) return;
        if (!sparks.Scraped && t >= ScrapeTime) sparks.Scrape(chassis, tipping, rng);
        sparks.Update(dt);
        if (bits.Moving) bits.Update(dt);
        flash?.Update(t);
    }

    // ---- the crash ---------------------------------------------------------------------------

    void Begin(CollisionController crashed)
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

        var obstacles = Obstacles(crashed);
        var bikeBox = GetComponent<BoxCollider>()?.WorldBounds ?? new Bounds(Transform.Position, Vector3.One);
        if (hasContact && hitCollider != null && !hitCollider.IsDestroyed)
            contactPoint = EstimateContact(contactPoint, bikeBox, hitCollider.WorldBounds);

        var animator = crashed.deadAnimation;
        tipping = animator != null && animator.GetBool("Dead");
        if (rider != null && tipping) StartThrow(rider, rng, obstacles);

        sparks = new CrashSparks(Runtime, root.Transform, App.EffectiveQuality);
        bits = new CrashBits(App.EffectiveQuality);
        if (hasContact)
        {
            flash = new CrashFlash(Runtime, root.Transform, contactPoint);
            sparks.Impact(contactPoint, contactNormal, rng);
            bits.Scatter(Runtime, root.Transform, bikeNumber, contactPoint, contactNormal, rng);
        }
        else sparks.NoImpact();
    }

    /// <summary>The frozen vehicles near the bike, as boxes.</summary>
    Bounds[] Obstacles(CollisionController crashed)
    {
        var list = new List<Bounds>();
        var here = Transform.Position;
        if (crashed.trafficVehicles != null)
            foreach (var v in crashed.trafficVehicles)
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

    void StartThrow(Transform riderBody, RandomSource random, Bounds[] obstacles)
    {
        var body = ThrownRider.Measure(riderBody);
        if (body == null) return;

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
            side = random.Value < 0.5f ? -1 : 1;
        }
        int turns = hasContact && closing > 120f ? 2 : 1;
        float roll = random.Range(25f, 80f) * (random.Value < 0.5f ? -1f : 1f);
        float yaw = random.Range(15f, 55f) * -side;

        body.Throw(forward, side, turns, roll, yaw, obstacles);
        thrown = body;
    }
}
