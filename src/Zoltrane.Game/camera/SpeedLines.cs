using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;

namespace Zoltrane.Game.CameraRig;

/// <summary>
/// Streaks of wind round the edges of the picture once the bike passes <see cref="FromSpeed"/>: pale
/// strips a few units in front of the camera, parallel to its view, so each one points at the middle of
/// the screen and sweeps outwards as it rushes back. The faster the ride, the more of them fly at once
/// (<see cref="DensityAt"/>), the longer they are (<see cref="LengthAt"/>) and the quicker they pass; they
/// fade in over the first <see cref="FadeSpeedRange"/> of speed and out after a crash. All of them are one
/// mesh, drawn in one call, whose corners are moved in place every frame (a dynamic mesh, which the host
/// updates rather than makes again); a streak taken out of the count finishes its flight first.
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

    public PlayerController? racer;
    public Camera? view;

    readonly Vector3[] place = new Vector3[Count];     // x, y across the view; z is depth[i]
    readonly float[] turn = new float[Count];           // radians about the view axis
    readonly float[] width = new float[Count];
    readonly float[] depth = new float[Count];
    readonly float[] rate = new float[Count];
    readonly float[] stretch = new float[Count];
    readonly bool[] flying = new bool[Count];
    // Made on start, so their ids follow the ride's own meshes.
    Mesh? mesh;
    MeshRenderer? renderer;
    Material? material;
    float shown;
    float felt;
    float length = 1f;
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
            if (renderer == null || !renderer.Enabled) return 0;
            int n = 0;
            for (int i = 0; i < Count; i++) if (flying[i]) n++;
            return n;
        }
    }

    /// <summary>Whether streak <paramref name="i"/> is drawn now, and where its bright end is, in the camera's space.</summary>
    public bool IsShown(int i, out Vector3 local)
    {
        local = new Vector3(place[i].X, place[i].Y, depth[i] + 0.15f * length * stretch[i]);
        return renderer != null && renderer.Enabled && flying[i];
    }

    /// <summary>The one mesh all the streaks are drawn from.</summary>
    public MeshRenderer Renderer => renderer ?? throw new InvalidOperationException("The speed lines are made when their behaviour starts.");

    /// <summary>
    /// Four corners a streak, in the camera's space: a thin diamond along the view, bright a little way
    /// from its near end and clear at its ends and sides.
    /// </summary>
    static Mesh Strips()
    {
        var positions = new Vector3[Count * 4];
        var normals = new Vector3[Count * 4];
        var colors = new Color[Count * 4];
        var indices = new int[Count * 6];
        for (int i = 0; i < Count; i++)
        {
            int v = i * 4;
            for (int k = 0; k < 4; k++) { normals[v + k] = -Vector3.UnitZ; colors[v + k] = new Color(1f, 1f, 1f, 0f); }
            colors[v + 1] = Color.White;
            // Corners: 0 one side, 1 the bright point, 2 the other side, 3 the far tip.
            int t = i * 6;
            indices[t] = v; indices[t + 1] = v + 1; indices[t + 2] = v + 3;
            indices[t + 3] = v + 1; indices[t + 4] = v + 2; indices[t + 5] = v + 3;
        }
        return new Mesh("speed_lines", positions, normals, indices, colors) { Dynamic = true };
    }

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
        mesh = Strips();
        var go = Runtime.CreateObject("SpeedLines", Transform);
        renderer = go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.Enabled = false; });
        for (int i = 0; i < Count; i++) Respawn(i, spread: true);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // A crash stops the bike's controller: the wind dies with the ride.
        bool riding = racer is { Enabled: true };
        float measured = racer is { Enabled: true } bike && float.IsFinite(bike.Player_currentSpeed) ? bike.Player_currentSpeed : 0f;
        // The measure of one physics step swings a few percent from frame to frame (frames of one step
        // and of two): eased, the streaks' count and length do not shimmer with it.
        felt = riding ? Smoothing.Toward(felt, measured, 6f, dt) : 0f;
        float speed = felt;
        float goal = StrengthAt(speed);
        // Eased, so a brief dip in the measured speed does not blink them.
        shown = Smoothing.Toward(shown, goal, 6f, dt);
        if (shown < 0.01f && goal == 0f) shown = 0f;
        bool visible = shown > 0f;
        if (renderer == null || mesh == null || material == null) return;
        if (renderer.Enabled != visible) renderer.Enabled = visible;
        if (!visible) return;
        material.Color = new Color(1f, 1f, 1f, MaxAlpha * shown);
        int wanted = Math.Max(DensityAt(speed), (int)MathF.Ceiling(Count * FirstShare));
        length = LengthAt(speed);
        float rush = 0.6f + speed / 150f;
        for (int i = 0; i < Count; i++)
        {
            depth[i] -= rate[i] * rush * dt;
            // Past the edge of the picture: start again further in, if the speed still asks for it.
            if (depth[i] < EdgeDepth * 0.6f)
            {
                Respawn(i, spread: false);
                flying[i] = i < wanted;
            }
            else if (!flying[i] && i < wanted)
            {
                // Newly asked for: joins from the far end of its flight, not in mid-air.
                Respawn(i, spread: false);
                flying[i] = true;
            }
            Shape(mesh.Positions, i);
        }
        // The streaks fade through their material; their corners' colours never change.
        mesh.MarkChanged(MeshParts.Positions);
    }

    /// <summary>Lays streak <paramref name="i"/>'s corners in the mesh: a point where it is not flying.</summary>
    void Shape(Vector3[] p, int i)
    {
        int v = i * 4;
        var at = new Vector3(place[i].X, place[i].Y, depth[i]);
        if (!flying[i])
        {
            p[v] = p[v + 1] = p[v + 2] = p[v + 3] = at;
            return;
        }
        // Its width runs round the screen's middle, so it is seen face on; its length along the view.
        float half = width[i] * 0.5f, len = length * stretch[i];
        var across = new Vector3(MathF.Cos(turn[i]) * half, MathF.Sin(turn[i]) * half, 0f);
        p[v] = at - across;
        p[v + 1] = at + new Vector3(0f, 0f, 0.15f * len);
        p[v + 2] = at + across;
        p[v + 3] = at + new Vector3(0f, 0f, len);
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
        float reach = random.Range(0.7f, 1f);
        float x = MathF.Cos(angle) * tan * aspect * reach * EdgeDepth;
        float y = MathF.Sin(angle) * tan * reach * EdgeDepth;
        depth[i] = spread ? random.Range(EdgeDepth * 0.7f, EdgeDepth * 1.6f) : random.Range(EdgeDepth * 1.1f, EdgeDepth * 1.7f);
        rate[i] = random.Range(7f, 12f);
        stretch[i] = random.Range(0.75f, 1.25f);
        place[i] = new Vector3(x, y, 0f);
        turn[i] = MathF.Atan2(y, x) + MathF.PI / 2f;
        width[i] = random.Range(0.1f, 0.18f);
    }
}
