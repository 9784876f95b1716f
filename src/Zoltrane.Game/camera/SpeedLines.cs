using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Streaks of wind at the edges of the picture once the bike passes <see cref="FromSpeed"/>: thin
/// pale strips a few units in front of the camera, parallel to its view, so each one points at the
/// middle of the screen and sweeps outwards as it rushes back. They fade in over the next
/// <see cref="FadeSpeedRange"/> of speed. The strips are made once and moved in place every frame.
/// </summary>
public sealed class SpeedLines : Behaviour
{
    public const float FromSpeed = 200f;
    public const float FadeSpeedRange = 60f;
    public const int Count = 28;
    public const float MaxAlpha = 0.5f;

    /// <summary>Depth at which a streak's lateral place is chosen: at this depth it sits at the screen's edge.</summary>
    const float EdgeDepth = 10f;

    public PlayerController racer;
    public Camera view;

    readonly Transform[] streaks = new Transform[Count];
    readonly MeshRenderer[] renderers = new MeshRenderer[Count];
    readonly float[] depth = new float[Count];
    readonly float[] rate = new float[Count];
    Material material;
    float shown;
    // Their own numbers: drawing them must not shift the ride's seeded draws (traffic, spawns).
    readonly RandomSource random = new(90210);

    /// <summary>How visible the streaks are now, 0..1.</summary>
    public float Strength => shown;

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
            Respawn(i, spread: true);
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        float speed = racer != null && float.IsFinite(racer.Player_currentSpeed) ? racer.Player_currentSpeed : 0f;
        float goal = StrengthAt(speed);
        // Eased, so a brief dip in the measured speed does not blink them.
        shown = Smoothing.Toward(shown, goal, 6f, dt);
        if (shown < 0.01f && goal == 0f) shown = 0f;
        bool visible = shown > 0f;
        material.Color = new Color(1f, 1f, 1f, MaxAlpha * shown);
        for (int i = 0; i < Count; i++)
        {
            if (renderers[i].Enabled != visible) renderers[i].Enabled = visible;
            if (!visible) continue;
            depth[i] -= rate[i] * (0.6f + speed / 150f) * dt;
            // Past the edge of the picture: start again further in.
            if (depth[i] < EdgeDepth * 0.75f) Respawn(i, spread: false);
            var p = streaks[i].LocalPosition;
            streaks[i].LocalPosition = new Vector3(p.X, p.Y, depth[i]);
        }
    }

    void Respawn(int i, bool spread)
    {
        float aspect = 16f / 9f;
        var screen = Input.ScreenSize;
        if (screen.X > 0f && screen.Y > 0f) aspect = screen.X / screen.Y;
        float tan = MathF.Tan((view != null ? view.FieldOfView : 60f) * 0.5f * Rotations.Deg2Rad);
        // Round the edges, but not across the bike at the bottom middle nor the HUD's top middle.
        float angle;
        do angle = random.Range(0f, MathF.Tau);
        while (MathF.Abs(MathF.Sin(angle)) > 0.8f && MathF.Abs(MathF.Cos(angle)) < 0.45f);
        float reach = random.Range(0.82f, 1f);
        float x = MathF.Cos(angle) * tan * aspect * reach * EdgeDepth;
        float y = MathF.Sin(angle) * tan * reach * EdgeDepth;
        depth[i] = spread ? random.Range(EdgeDepth * 0.8f, EdgeDepth * 1.6f) : random.Range(EdgeDepth * 1.1f, EdgeDepth * 1.6f);
        rate[i] = random.Range(7f, 12f);
        var t = streaks[i];
        t.LocalPosition = new Vector3(x, y, depth[i]);
        // Lying across the view: its width runs round the screen's middle, so it is seen face on.
        var radial = Vector3.Normalize(new Vector3(x, y, 0f));
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(radial.Y, radial.X) + MathF.PI / 2f);
        t.LocalScale = new Vector3(random.Range(0.05f, 0.09f), 1f, random.Range(5f, 11f));
    }
}
