using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Race;

/// <summary>
/// The crash's sparks: a fixed set made at the crash, a spray from the contact and a low fan where the
/// chassis grinds onto the road; the scrape ones wait unlit until then. Each removes itself as it burns out.
/// Medium throws half as many again as Low, High twice as many.
/// </summary>
sealed class CrashSparks
{
    /// <summary>Low's sparks; the finer levels throw more.</summary>
    public const int ImpactCount = 44, ScrapeCount = 16;
    const float Gravity = 22f;

    readonly Runtime runtime;
    readonly int impactCount, count;
    // A burnt-out spark's slots are emptied.
    readonly Transform?[] sparks;
    readonly Material?[] mats;
    readonly Vector3[] pos, vel;
    readonly float[] age, life;
    bool scraped;

    /// <summary>How many sparks a level throws for every one of Low's.</summary>
    public static float Share(GraphicsQuality level) => level switch { GraphicsQuality.Low => 1f, GraphicsQuality.Medium => 1.5f, _ => 2f };

    public CrashSparks(Runtime runtime, Transform root, GraphicsQuality level = GraphicsQuality.Low)
    {
        this.runtime = runtime;
        impactCount = (int)(ImpactCount * Share(level));
        count = impactCount + (int)(ScrapeCount * Share(level));
        sparks = new Transform?[count];
        mats = new Material?[count];
        pos = new Vector3[count];
        vel = new Vector3[count];
        age = new float[count];
        life = new float[count];
        for (int i = 0; i < count; i++)
        {
            var r = CrashDebris.Spark(runtime, root);
            sparks[i] = r.Transform;
            mats[i] = r.Material;
            r.GameObject.SetActive(false);
        }
    }

    public bool Scraped => scraped;

    public int Live
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (sparks[i] != null) n++;
            return n;
        }
    }

    /// <summary>The spray from the contact, up and out to the sides, carried forwards by the bike's momentum.</summary>
    public void Impact(Vector3 at, Vector3 normal, RandomSource rng)
    {
        for (int i = 0; i < impactCount; i++) Ignite(i, at, ImpactDirection(normal, rng), rng.Range(8f, 26f), rng.Range(0.4f, 1.1f));
    }

    /// <summary>No contact to spray from: the impact sparks go unused.</summary>
    public void NoImpact()
    {
        for (int i = 0; i < impactCount; i++) Burn(i);
    }

    static Vector3 ImpactDirection(Vector3 normal, RandomSource rng)
    {
        var away = new Vector3(normal.X, 0f, 0f);
        var d = new Vector3(rng.Range(-1f, 1f), rng.Range(0.2f, 1.2f), rng.Range(-0.1f, 1.3f)) + away * 0.5f;
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    void Ignite(int i, Vector3 at, Vector3 direction, float speed, float seconds)
    {
        pos[i] = at;
        vel[i] = direction * speed;
        age[i] = 0f;
        life[i] = seconds;
        var s = sparks[i];
        if (s == null) return;
        s.GameObject.SetActive(true);
        Place(i, s);
    }

    void Burn(int i)
    {
        if (sparks[i] is not { } s) return;
        runtime.Destroy(s.GameObject);
        sparks[i] = null;
        mats[i] = null;
    }

    /// <summary>The chassis grinds onto the road: a low fan of sparks along its side (none when it does not tip).</summary>
    public void Scrape(Transform? chassis, bool tipping, RandomSource rng)
    {
        scraped = true;
        if (chassis == null || !tipping)
        {
            for (int i = impactCount; i < count; i++) Burn(i);
            return;
        }
        var at = chassis.TransformPoint(new Vector3(0f, 0.55f, 0.55f));
        at.Y = 0.08f;
        var sideways = chassis.TransformDirection(Vector3.UnitY);
        sideways = new Vector3(sideways.X, 0f, sideways.Z);
        for (int i = impactCount; i < count; i++)
        {
            var d = new Vector3(rng.Range(-0.6f, 0.6f), rng.Range(0.15f, 0.6f), rng.Range(-1f, 0.3f)) + sideways * 0.5f;
            Ignite(i, at + new Vector3(0f, 0f, rng.Range(-0.6f, 0.6f)), Vector3.Normalize(d), rng.Range(5f, 13f), rng.Range(0.25f, 0.6f));
        }
    }

    public void Update(float dt)
    {
        int last = scraped ? count : impactCount;
        for (int i = 0; i < last; i++)
        {
            if (sparks[i] is not { } s) continue;
            age[i] += dt;
            if (age[i] >= life[i]) { Burn(i); continue; }
            var v = vel[i];
            v.Y -= Gravity * dt;
            v *= 1f / (1f + 1.2f * dt);
            var p = pos[i] + v * dt;
            if (p.Y < 0.03f && v.Y < 0f)
            {
                p.Y = 0.03f;
                v = new Vector3(v.X * 0.7f, -v.Y * 0.35f, v.Z * 0.7f);
            }
            pos[i] = p;
            vel[i] = v;
            Place(i, s);
        }
    }

    void Place(int i, Transform s)
    {
        float u = age[i] / life[i];
        var v = vel[i];
        float speed = v.Length();
        s.Position = pos[i];
        if (speed > 0.01f) s.Rotation = Rotations.LookRotation(v / speed, MathF.Abs(v.Y) > 0.98f * speed ? Vector3.UnitZ : Vector3.UnitY);
        float thick = 0.2f * (1f - 0.6f * u);
        s.LocalScale = new Vector3(thick, thick, Math.Clamp(speed * 0.065f, 0.15f, 1.6f) * (1f - 0.7f * u));
        mats[i]?.Color = u < 0.5f
            ? Color.Lerp(CrashDebris.SparkHot, CrashDebris.SparkWarm, u / 0.5f)
            : Color.Lerp(CrashDebris.SparkWarm, CrashDebris.SparkCool, (u - 0.5f) / 0.5f);
    }
}
