using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// A stand-in for the race scene until the real one is built: a lit four-lane road under a sky with
/// distance fog, a few boxy vehicles drifting along it, a camera riding down the road, and a caption.
/// Lane 0 is the leftmost (negative x); its vehicle is red and labelled, so a mirrored picture shows.
/// </summary>
public static class PlaceholderScene
{
    // ---- the road ----------------------------------------------------------------------------
    public const int Lanes = 4;
    public const float LaneWidth = 3.5f;
    public const float SegmentLength = 40f;
    public const int Segments = 30;
    const float VergeWidth = 6f;
    const float MarkingWidth = 0.15f;
    const float DashLength = 3f;
    const float DashGap = 6f;

    // ---- the look ----------------------------------------------------------------------------
    static readonly Color Asphalt = new(0.29f, 0.30f, 0.32f);
    static readonly Color Marking = new(0.93f, 0.93f, 0.88f);
    static readonly Color Verge = new(0.36f, 0.55f, 0.27f);
    static readonly Color Kerb = new(0.62f, 0.62f, 0.60f);
    static readonly Color Sky = new(0.42f, 0.62f, 0.88f);
    static readonly Color Haze = new(0.74f, 0.80f, 0.88f);

    // ---- the ride ----------------------------------------------------------------------------
    const float CameraSpeed = 22f;
    const float CameraHeight = 3.4f;
    const float CameraPitch = 9f;
    /// <summary>The camera and the traffic go back to the start after this distance; the road runs on beyond it.</summary>
    const float LoopLength = 600f;

    public static float LaneCenter(int lane) => (lane - (Lanes - 1) * 0.5f) * LaneWidth;

    public static void Build(Runtime runtime)
    {
        var rs = runtime.Rendering;
        rs.SkyColor = Sky;
        rs.FogColor = Haze;
        rs.FogEnabled = true;
        rs.FogStart = 60f;
        rs.FogEnd = 380f;
        rs.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        rs.SunColor = new Color(1f, 0.95f, 0.85f);
        rs.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

        var road = runtime.CreateObject("Road");
        road.Tag = "Road";
        var segmentMesh = SegmentMesh();
        var plain = new Material(Color.White, "road");
        for (int i = 0; i < Segments; i++)
        {
            var seg = runtime.CreateObject($"Segment {i}", road.Transform);
            seg.Transform.LocalPosition = new Vector3(0, 0, (i - 1) * SegmentLength);
            seg.AddComponent<MeshRenderer>(r => { r.Mesh = segmentMesh; r.Material = plain; });
        }

        var car = CarMesh();
        var van = VanMesh();
        var vehicles = runtime.CreateObject("Traffic");
        (int Lane, float Z, float Speed, Color Paint, bool Van)[] traffic =
        {
            (0, 66f, 15f, new Color(0.85f, 0.12f, 0.1f), false),
            (1, 70f, 17f, new Color(0.95f, 0.78f, 0.15f), true),
            (2, 52f, 19f, new Color(0.15f, 0.35f, 0.85f), false),
            (3, 30f, 16f, new Color(0.92f, 0.92f, 0.92f), false),
            (1, 150f, 15f, new Color(0.2f, 0.65f, 0.35f), false),
            (3, 120f, 18f, new Color(0.55f, 0.2f, 0.6f), true),
            (0, 210f, 13f, new Color(0.1f, 0.1f, 0.12f), false),
            (2, 260f, 16f, new Color(0.9f, 0.45f, 0.1f), false),
        };
        for (int i = 0; i < traffic.Length; i++)
        {
            var t = traffic[i];
            var v = runtime.CreateObject($"Vehicle {i} (lane {t.Lane})", vehicles.Transform);
            v.Tag = "Traffic Car";
            v.Transform.Position = new Vector3(LaneCenter(t.Lane), 0, t.Z);
            v.AddComponent<MeshRenderer>(r => { r.Mesh = t.Van ? van : car; r.Material = new Material(t.Paint, "paint"); });
            v.AddComponent<PlaceholderDrift>(d => { d.Speed = t.Speed; d.LoopLength = LoopLength; });
            if (i == 0)
            {
                v.AddComponent<TextLabel3D>(l =>
                {
                    l.Text = "lane 0";
                    l.Size = 0.6f;
                    l.Offset = new Vector3(0, 2.4f, 0);
                    l.Color = Color.White;
                });
            }
        }

        var canvas = UIBuilder.Canvas(runtime, "Caption canvas");
        UIBuilder.Panel(canvas, "Caption backing", UIRect.Anchored(Anchor.Top, new Vector2(0, 24), new Vector2(640, 96)), new Color(0f, 0f, 0f, 0.35f));
        UIBuilder.Text(canvas, "Caption", UIRect.Anchored(Anchor.Top, new Vector2(0, 30), new Vector2(620, 52)), "ZOLTRANE", 44, bold: true);
        UIBuilder.Text(canvas, "Caption note", UIRect.Anchored(Anchor.Top, new Vector2(0, 80), new Vector2(620, 30)),
            "placeholder road · 4 lanes · F11 full screen", 22, new Color(0.92f, 0.94f, 1f));

        var rig = runtime.CreateObject("Camera");
        rig.Transform.Position = new Vector3(0, CameraHeight, 0);
        rig.Transform.Rotation = Rotations.Euler(CameraPitch, 0, 0);
        rig.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.3f; c.Far = 900f; });
        rig.AddComponent<PlaceholderRide>(r => { r.Speed = CameraSpeed; r.Height = CameraHeight; r.Pitch = CameraPitch; r.LoopLength = LoopLength; });
    }

    /// <summary>One stretch of road: asphalt, edge lines, dashed lane lines, kerbs, verges and a few roadside posts.</summary>
    public static Mesh SegmentMesh()
    {
        var b = new MeshBuilder();
        float half = Lanes * LaneWidth * 0.5f;
        float mid = SegmentLength * 0.5f;
        b.AddBox(new Vector3(0, -0.05f, mid), new Vector3(half * 2, 0.1f, SegmentLength), Asphalt);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * (half - 0.3f), 0.005f, mid), new Vector3(MarkingWidth, 0.01f, SegmentLength), Marking);
            b.AddBox(new Vector3(side * (half + 0.25f), 0.06f, mid), new Vector3(0.5f, 0.12f, SegmentLength), Kerb);
            b.AddBox(new Vector3(side * (half + 0.5f + VergeWidth * 0.5f), -0.02f, mid), new Vector3(VergeWidth, 0.1f, SegmentLength), Verge);
            // Posts every 20 m, so the ride shows speed.
            for (float z = 5f; z < SegmentLength; z += 20f)
            {
                var at = new Vector3(side * (half + 2.2f), 0, z);
                b.AddCylinder(at + new Vector3(0, 0.6f, 0), 0.08f, 1.2f, Axis.Y, new Color(0.9f, 0.9f, 0.9f), 8);
                b.AddBox(at + new Vector3(0, 1.05f, 0), new Vector3(0.18f, 0.15f, 0.05f), new Color(0.95f, 0.45f, 0.1f));
            }
        }
        for (int line = 1; line < Lanes; line++)
        {
            float x = -half + line * LaneWidth;
            for (float z = 0; z < SegmentLength; z += DashLength + DashGap)
                b.AddBox(new Vector3(x, 0.005f, z + DashLength * 0.5f), new Vector3(MarkingWidth, 0.01f, DashLength), Marking);
        }
        return b.ToMesh("placeholder road segment");
    }

    /// <summary>A car facing +z, painted by its material: white body (tinted), dark glass, black tyres.</summary>
    public static Mesh CarMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.6f, 4.2f), Color.White);
        b.AddBox(new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f), new Color(0.85f, 0.85f, 0.85f));
        b.AddBox(new Vector3(0, 1.2f, 0.92f), new Vector3(1.5f, 0.42f, 0.05f), new Color(0.12f, 0.14f, 0.18f));
        AddWheels(b, 0.85f, 1.35f);
        AddLights(b, 0.7f, 2.1f);
        return b.ToMesh("placeholder car");
    }

    public static Mesh VanMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.3f, -0.3f), new Vector3(2f, 1.9f, 4.4f), Color.White);
        b.AddBox(new Vector3(0, 0.85f, 2.25f), new Vector3(2f, 1f, 0.9f), Color.White);
        b.AddBox(new Vector3(0, 1.6f, 1.92f), new Vector3(1.8f, 0.6f, 0.05f), new Color(0.12f, 0.14f, 0.18f));
        AddWheels(b, 0.95f, 1.6f);
        AddLights(b, 0.8f, 2.7f);
        return b.ToMesh("placeholder van");
    }

    static void AddWheels(MeshBuilder b, float track, float wheelbase)
    {
        var tyre = new Color(0.08f, 0.08f, 0.08f);
        var hub = new Color(0.55f, 0.56f, 0.58f);
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
            {
                var at = new Vector3(x * track, 0.36f, z * wheelbase);
                b.AddTyre(at, 0.36f, 0.25f, Axis.X, tyre, 0.45f, 16);
                b.AddCylinder(at, 0.21f, 0.2f, Axis.X, hub, 12);
            }
    }

    static void AddLights(MeshBuilder b, float x, float z)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * x, 0.75f, z), new Vector3(0.3f, 0.15f, 0.05f), new Color(1f, 0.97f, 0.8f));
            b.AddBox(new Vector3(side * x, 0.75f, -z), new Vector3(0.3f, 0.15f, 0.05f), new Color(0.8f, 0.05f, 0.05f));
        }
    }
}

/// <summary>The placeholder's camera: rides down the road at a steady speed with a gentle sway, and starts over after a while.</summary>
public sealed class PlaceholderRide : Behaviour
{
    public float Speed = 22f;
    public float Height = 3.4f;
    public float Pitch = 9f;
    public float LoopLength = 600f;
    public float SwayWidth = 1.2f;
    public float SwayPeriod = 7f;

    float distance;

    protected override void OnFrame()
    {
        distance += Speed * Time.FrameDeltaTime;
        if (distance > LoopLength) distance -= LoopLength;
        float phase = Time.Time * MathF.Tau / SwayPeriod;
        float x = MathF.Sin(phase) * SwayWidth;
        // Lean a little into the sway, as a rider would.
        float roll = -MathF.Cos(phase) * 2f;
        Transform.Position = new Vector3(x, Height, distance);
        Transform.Rotation = Rotations.Euler(Pitch, 0, roll);
    }

    /// <summary>How far down the road the camera is since its last start-over.</summary>
    public float Distance => distance;
}

/// <summary>Moves a placeholder vehicle along +z, keeping it within <see cref="LoopLength"/> ahead of the camera.</summary>
public sealed class PlaceholderDrift : Behaviour
{
    public float Speed = 15f;
    public float LoopLength = 600f;

    PlaceholderRide ride;

    protected override void OnStart() => ride = Find<PlaceholderRide>();

    protected override void OnFrame()
    {
        var p = Transform.Position;
        p.Z += Speed * Time.FrameDeltaTime;
        float camera = ride != null ? ride.Distance : 0f;
        // Keep each vehicle somewhere from just behind the camera to the end of the loop ahead of it.
        while (p.Z < camera - 20f) p.Z += LoopLength;
        while (p.Z > camera + LoopLength - 20f) p.Z -= LoopLength;
        Transform.Position = p;
    }
}
