/*
 * Simulates crash debris by hand, without rigid bodies, in parallel arrays where one index is one
 * bit. The constructor only sizes the arrays; Scatter creates the bits and gives them their
 * starting motion, and must run before Update has anything to move. Update then steps each bit
 * through flight, bounce and slide until it rests, and recounts those still moving. CrashEffects
 * reads that count through Moving and stops calling Update at zero.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Race;

/// <summary>
/// Bits of fairing, lens glass and metal, thrown up and forwards from the contact; they bounce, slide and
/// settle on the road. The finer levels throw as many more as they throw sparks.
/// </summary>
sealed class CrashBits
{
    /// <summary>Low's bits.</summary>
    public const int LowCount = 16;
    const float Gravity = RiderThrow.Gravity;

    readonly int count;
    readonly Transform[] bits;
    readonly Vector3[] pos, vel, axis;
    /// <summary>
    /// spin is in radians per second and doubles as the state: below zero means at rest. half is
    /// the height of a resting bit's centre above the road at Y = 0.
    /// </summary>
    readonly float[] spin, half, bounce;
    int moving;

    public CrashBits(GraphicsQuality level = GraphicsQuality.Low)
    {
        // Share gives 1, 1.5 or 2, so 16, 24 or 32 bits.
        count = (int)(LowCount * CrashSparks.Share(level));
        bits = new Transform[count];
        pos = new Vector3[count];
        vel = new Vector3[count];
        axis = new Vector3[count];
        spin = new float[count];
        half = new float[count];
        bounce = new float[count];
    }

    /// <summary>How many bits the crash throws.</summary>
    public int Total => count;

    public bool Moving => moving > 0;

    public void Scatter(Runtime runtime, Transform root, int bikeNumber, Vector3 contactPoint, Vector3 contactNormal, RandomSource rng)
    {
        for (int i = 0; i < count; i++)
        {
            var kind = i % 3 == 0 ? DebrisKind.Glass : i % 3 == 1 ? DebrisKind.Metal : DebrisKind.Plastic;
            float size = rng.Range(0.25f, 0.6f);
            var r = CrashDebris.Bit(runtime, root, kind, bikeNumber, i, size);
            bits[i] = r.Transform;
            half[i] = size * 0.12f;
            bounce[i] = kind == DebrisKind.Metal ? 0.45f : kind == DebrisKind.Glass ? 0.2f : 0.3f;
            pos[i] = contactPoint + new Vector3(rng.Range(-0.3f, 0.3f), rng.Range(-0.1f, 0.3f), rng.Range(-0.3f, 0.3f));
            // Only the normal's sideways part pushes the bits. Y is at least 0.5, so the vector
            // normalized below can't be zero.
            var d = new Vector3(rng.Range(-0.9f, 0.9f), rng.Range(0.5f, 1.4f), rng.Range(-0.1f, 1.3f)) + new Vector3(contactNormal.X, 0f, 0f) * 0.5f;
            vel[i] = Vector3.Normalize(d) * rng.Range(4f, 13f);
            // The small offset moves an all-zero draw off zero, which Normalize would turn into
            // NaN.
            axis[i] = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)) + new Vector3(0.01f));
            spin[i] = rng.Range(360f, 1080f) * Rotations.Deg2Rad;
            bits[i].Rotation = Rotations.Euler(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f));
            bits[i].Position = pos[i];
        }
        moving = count;
    }

    public void Update(float dt)
    {
        int stillMoving = 0;
        for (int i = 0; i < count; i++)
        {
            if (bits[i] == null || spin[i] < 0f) continue;
            var v = vel[i];
            var p = pos[i];
            bool onRoad = p.Y <= half[i] + 0.001f;
            // A weak rebound ends the bouncing: metal landing at 3 units per second leaves at 3 ×
            // 0.45 = 1.35, under 1.5, so it slides from the next step.
            if (onRoad && MathF.Abs(v.Y) < 1.5f)
            {
                // Sliding: friction slows it, and it lies down flat.
                float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                float slower = MathF.Max(0f, flat - 14f * dt);
                // Scales the flat velocity to the reduced speed; the test avoids dividing by zero.
                v = flat > 0f ? new Vector3(v.X, 0f, v.Z) * (slower / flat) : Vector3.Zero;
                p.Y = half[i];
                // Stops at zero, because a negative spin would freeze a bit that is still sliding.
                spin[i] = MathF.Max(0f, spin[i] - 20f * dt);
                var fwd = bits[i].Forward;
                fwd = new Vector3(fwd.X, 0f, fwd.Z);
                // A bit pointing straight up or down has no flat heading to normalize.
                if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
                bits[i].Rotation = Rotations.Slerp(bits[i].Rotation, Rotations.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY), 10f * dt);
                p += v * dt;
                if (slower == 0f) spin[i] = -1f;   // at rest for good
            }
            else
            {
                v.Y -= Gravity * dt;
                p += v * dt;
                // A bit already rising is left alone, so its bounce isn't reversed.
                if (p.Y < half[i] && v.Y < 0f)
                {
                    p.Y = half[i];
                    v = new Vector3(v.X * 0.6f, -v.Y * bounce[i], v.Z * 0.6f);
                    spin[i] *= 0.6f;
                }
                if (spin[i] > 0f) bits[i].Rotation = Quaternion.CreateFromAxisAngle(axis[i], spin[i] * dt) * bits[i].Rotation;
            }
            pos[i] = p;
            vel[i] = v;
            bits[i].Position = p;
            if (spin[i] >= 0f) stillMoving++;
        }
        moving = stillMoving;
    }
}
