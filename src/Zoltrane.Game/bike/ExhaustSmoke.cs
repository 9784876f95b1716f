using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>
/// Faint puffs from the exhaust while the bike rides: each swells and fades as it falls back behind the
/// bike (carried along at <see cref="carry"/> of the bike's pace, as the gas keeps some of its speed, so
/// the trail stays short), more of them on the throttle, fewer on the brake. The puffs are made once
/// when the ride starts (a few at Medium, more at High; Low has none) and reused in turn, so a ride
/// makes no garbage; they hang under the bike (which rides unturned), kept as offsets from it that fall
/// back by the share of its travel they do not keep, and go with it. Their
/// spread comes from their own index, not the ride's random source, so the traffic is untouched.
/// </summary>
public sealed class ExhaustSmoke : Behaviour
{
    /// <summary>Where the gas comes out; the puffs start here.</summary>
    public Transform? outlet;
    /// <summary>Puffs in the pool; none turns the smoke off.</summary>
    public int puffs = 8;
    /// <summary>Seconds a puff lives.</summary>
    public float life = 0.55f;
    /// <summary>Seconds between puffs at full throttle, and when coasting.</summary>
    public float throttleGap = 0.05f, idleGap = 0.16f;
    /// <summary>The share of the bike's travel a puff keeps.</summary>
    public float carry = 0.85f;

    public static readonly Color Tint = new(0.82f, 0.83f, 0.86f, 1f);
    /// <summary>A puff's opacity at its thickest, just out of the pipe.</summary>
    public const float StartAlpha = 0.3f;
    public const float StartSize = 0.08f, EndSize = 0.42f;
    /// <summary>The share of its life a puff takes to thicken from clear to <see cref="StartAlpha"/>, so it swells out of the pipe rather than popping in.</summary>
    public const float FadeIn = 0.15f;

    static readonly Lazy<Mesh> ball = new(() => MeshBuilder.Sphere(1f, 8, 5));

    PlayerController? controller;
    Transform[] items = Array.Empty<Transform>();
    Material[] mats = Array.Empty<Material>();
    Vector3[] pos = Array.Empty<Vector3>(), drift = Array.Empty<Vector3>();
    float[] age = Array.Empty<float>();
    int next;
    float wait;
    Vector3 last;

    /// <summary>The pool's size for a quality level: none at Low.</summary>
    public static int PuffsFor(GraphicsQuality level) => level switch { GraphicsQuality.Low => 0, GraphicsQuality.Medium => 6, _ => 12 };

    /// <summary>Puffs drawn now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < items.Length; i++) if (items[i].GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnStart()
    {
        controller = GetComponent<PlayerController>();
        int n = Math.Max(0, puffs);
        items = new Transform[n];
        mats = new Material[n];
        pos = new Vector3[n];
        drift = new Vector3[n];
        age = new float[n];
        for (int i = 0; i < n; i++)
        {
            var go = Runtime.CreateObject("ExhaustPuff", Transform);
            mats[i] = new Material(Tint with { A = 0f }, "exhaust_puff") { Unlit = true, FogAmount = 0.5f };
            // All the puffs in one call, in the see-through batch of their share of the fog.
            go.AddComponent<MeshRenderer>(r => { r.Mesh = ball.Value; r.Material = mats[i]; r.Batched = true; });
            go.SetActive(false);
            items[i] = go.Transform;
            // A fixed spread per puff: sideways, up and a little back from the pipe.
            float a = i * 2.399963f;
            drift[i] = new Vector3(MathF.Cos(a) * 0.3f, 0.55f + 0.2f * MathF.Sin(a * 1.7f), -0.9f);
        }
        last = Transform.Position;
    }

    // Late, once the bike has moved for this frame, so a new puff starts at the pipe as drawn.
    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        if (items.Length == 0 || dt <= 0f) return;
        var here = Transform.Position;
        var fallBack = (here - last) * (1f - carry);
        last = here;
        if (outlet != null && controller is { Enabled: true, GameStart: true } bike)
        {
            wait -= dt;
            if (wait <= 0f)
            {
                Emit(outlet.Position - here);
                wait += bike.isBrake ? idleGap * 1.5f : bike.isThrottle ? throttleGap : idleGap;
                if (wait < 0f) wait = 0f;
            }
        }
        for (int i = 0; i < items.Length; i++)
        {
            var t = items[i];
            if (!t.GameObject.ActiveSelf) continue;
            age[i] += dt;
            float u = age[i] / life;
            if (u >= 1f)
            {
                t.GameObject.SetActive(false);
                continue;
            }
            pos[i] += drift[i] * dt - fallBack;
            t.LocalPosition = pos[i];
            float size = StartSize + (EndSize - StartSize) * MathF.Sqrt(u);
            t.LocalScale = new Vector3(size);
            mats[i].Color = Tint with { A = Opacity(u) };
        }
    }

    /// <summary>A puff's opacity at <paramref name="u"/> of its life: thickening over <see cref="FadeIn"/>, then thinning out as it spreads.</summary>
    public static float Opacity(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float rise = u < FadeIn ? u / FadeIn : 1f;
        float fall = u < FadeIn ? 1f : 1f - (u - FadeIn) / (1f - FadeIn);
        return StartAlpha * rise * fall * fall;
    }

    /// <summary>Starts the oldest puff again at <paramref name="at"/>, an offset from the bike.</summary>
    void Emit(Vector3 at)
    {
        int i = next;
        next = (next + 1) % items.Length;
        pos[i] = at;
        age[i] = 0f;
        var t = items[i];
        t.LocalPosition = at;
        t.LocalScale = new Vector3(StartSize);
        mats[i].Color = Tint with { A = Opacity(0f) };
        t.GameObject.SetActive(true);
    }
}
