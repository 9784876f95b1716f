using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Streaks of wind round the edges of the picture once the bike passes <see cref="FromSpeed"/>: pale
/// strips a few units in front of the camera, parallel to its view, so each one points at the middle of
/// the screen and sweeps outwards as it rushes back. The faster the ride, the more of them fly at once
/// (<see cref="DensityAt"/>), the longer they are (<see cref="LengthAt"/>) and the quicker they pass; they
/// fade in over the first <see cref="FadeSpeedRange"/> of speed and out after a crash. The strips are made
/// once and moved in place every frame; a streak taken out of the count finishes its flight first.
/// </summary>
public sealed class SpeedLines : Behaviour
{
    public const float FromSpeed = 120f;
    public const float FullSpeed = 300f;
    public const float FadeSpeedRange = 25f;
    public const int Count = 48;
    public const float MaxAlpha = 0.9f;
    /// <summary>Share of <see cref="Count"/> flying just above <see cref="FromSpeed"/>; all of them fly at <see cref="FullSpeed"/>.</summary>
    public const float FirstShare = 0.2f;

    /// <summary>Depth at which a streak's lateral place is chosen: at this depth it sits at the screen's edge.</summary>
    const float EdgeDepth = 10f;

    public PlayerController racer;
    public Camera view;

    readonly Transform[] streaks = new Transform[Count];
    readonly MeshRenderer[] renderers = new MeshRenderer[Count];
    readonly float[] depth = new float[Count];
    readonly float[] rate = new float[Count];
    readonly float[] stretch = new float[Count];
    readonly bool[] flying = new bool[Count];
    Material material;
    float shown;
    float felt;
    // Their own numbers: drawing them must not shift the ride's seeded draws (traffic, spawns).
    readonly RandomSource random = new(90210);

    /// <summary>How visible the streaks are now, 0..1.</summary>
    public float Strength => shown;

    /// <summary>The speed the streaks follow: the measured one, eased.</summary>
    public float FeltSpeed => felt;

    /// <summary>How many streaks are in flight now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) if (flying[i] && renderers[i].Enabled) n++;
            return n;
        }
    }

    static readonly Lazy<Mesh> strip = new(() =>
    {
        // One unit long along +z, one unit wide along x; each streak is scaled to its length and width.
        var b = new MeshBuilder();
        var n = -Vector3.UnitY;
        int a = b.AddVertex(new Vector3(-0.5f, 0f, 0f), n, new Color(1f, 1f, 1f, 0f));
        int c = b.AddVertex(new Vector3(0f, 0f, 0.15f), n, Color.White);
        int d = b.AddVertex(new Vector3(0.5f, 0f, 0f), n, new Color(1f, 1f, 1f, 0f));
        int e = b.AddVertex(new Vector3(0f, 0f, 1f), n, new Color(1f, 1f, 1f, 0f));
        b.AddTriangle(a, c, e);
        b.AddTriangle(c, d, e);
        return b.ToMesh("speed_line");
    });

    /// <summary>How strongly the streaks show at a measured speed, 0..1.</summary>
    public static float StrengthAt(float speed) => Rotations.Clamp01((speed - FromSpeed) / FadeSpeedRange);

    static float Progress(float speed) => Rotations.Clamp01((speed - FromSpeed) / (FullSpeed - FromSpeed));

    /// <summary>How many of the <see cref="Count"/> streaks fly at a measured speed: none below <see cref="FromSpeed"/>.</summary>
    public static int DensityAt(float speed) =>
        speed <= FromSpeed || !float.IsFinite(speed) ? 0 : (int)MathF.Ceiling(Count * Rotations.Lerp(FirstShare, 1f, Progress(speed)));

    /// <summary>A streak's length at a measured speed, units along the view (each one is then stretched by its own 0.75..1.25).</summary>
    public static float LengthAt(float speed) => Rotations.Lerp(3f, 13f, Progress(speed));

    protected override void OnStart()
    {
        racer ??= GetComponentInParent<PlayerController>();
        view ??= GetComponent<Camera>();
        material = new Material(new Color(1f, 1f, 1f, 0f), "speed_lines") { Unlit = true, DoubleSided = true, FogAmount = 0f };
        for (int i = 0; i < Count; i++)
        {
            var go = Runtime.CreateObject("SpeedLine", Transform);
            streaks[i] = go.Transform;
            renderers[i] = go.AddComponent<MeshRenderer>(r => { r.Mesh = strip.Value; r.Material = material; r.Enabled = false; });
            Respawn(i, spread: true, 0f);
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // A crash stops the bike's controller: the wind dies with the ride.
        bool riding = racer != null && racer.Enabled;
        float measured = riding && float.IsFinite(racer.Player_currentSpeed) ? racer.Player_currentSpeed : 0f;
        // The measure of one physics step swings a few percent from frame to frame (frames of one step
        // and of two): eased, the streaks' count and length do not shimmer with it.
        felt = riding ? Smoothing.Toward(felt, measured, 6f, dt) : 0f;
        float speed = felt;
        float goal = StrengthAt(speed);
        // Eased, so a brief dip in the measured speed does not blink them.
        shown = Smoothing.Toward(shown, goal, 6f, dt);
        if (shown < 0.01f && goal == 0f) shown = 0f;
        bool visible = shown > 0f;
        material.Color = new Color(1f, 1f, 1f, MaxAlpha * shown);
        int wanted = Math.Max(DensityAt(speed), visible ? (int)MathF.Ceiling(Count * FirstShare) : 0);
        float length = LengthAt(speed);
        float rush = 0.6f + speed / 150f;
        for (int i = 0; i < Count; i++)
        {
            bool on = visible && flying[i];
            if (renderers[i].Enabled != on) renderers[i].Enabled = on;
            if (!visible) continue;
            depth[i] -= rate[i] * rush * dt;
            // Past the edge of the picture: start again further in, if the speed still asks for it.
            if (depth[i] < EdgeDepth * 0.6f)
            {
                Respawn(i, spread: false, length);
                flying[i] = i < wanted;
            }
            else if (!flying[i] && i < wanted)
            {
                // Newly asked for: joins from the far end of its flight, not in mid-air.
                Respawn(i, spread: false, length);
                flying[i] = true;
            }
            var p = streaks[i].LocalPosition;
            streaks[i].LocalPosition = new Vector3(p.X, p.Y, depth[i]);
            var s = streaks[i].LocalScale;
            streaks[i].LocalScale = new Vector3(s.X, 1f, length * stretch[i]);
        }
    }

    void Respawn(int i, bool spread, float length)
    {
        float aspect = 16f / 9f;
        var screen = Input.ScreenSize;
        if (screen.X > 0f && screen.Y > 0f) aspect = screen.X / screen.Y;
        float tan = MathF.Tan((view != null ? view.FieldOfView : 60f) * 0.5f * Rotations.Deg2Rad);
        // Round the edges, but not across the bike at the bottom middle nor the HUD's top middle.
        float angle;
        do angle = random.Range(0f, MathF.Tau);
        while (MathF.Abs(MathF.Sin(angle)) > 0.8f && MathF.Abs(MathF.Cos(angle)) < 0.45f);
        float reach = random.Range(0.7f, 1f);
        float x = MathF.Cos(angle) * tan * aspect * reach * EdgeDepth;
        float y = MathF.Sin(angle) * tan * reach * EdgeDepth;
        depth[i] = spread ? random.Range(EdgeDepth * 0.7f, EdgeDepth * 1.6f) : random.Range(EdgeDepth * 1.1f, EdgeDepth * 1.7f);
        rate[i] = random.Range(7f, 12f);
        stretch[i] = random.Range(0.75f, 1.25f);
        var t = streaks[i];
        t.LocalPosition = new Vector3(x, y, depth[i]);
        // Lying across the view: its width runs round the screen's middle, so it is seen face on.
        var radial = Vector3.Normalize(new Vector3(x, y, 0f));
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(radial.Y, radial.X) + MathF.PI / 2f);
        t.LocalScale = new Vector3(random.Range(0.1f, 0.18f), 1f, MathF.Max(length, 1f) * stretch[i]);
    }
}
