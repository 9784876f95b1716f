using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Assets.Models;

/// <summary>
/// The checkpoint arch over the road: two striped pillars beyond the asphalt, a glowing banner with
/// checker bands tilted back towards the chase camera (which looks down at about 40°), a checker
/// line across the road and a "CHECKPOINT" label. Built on the parent's y = 0, centred on its x,
/// facing -z (the way riders come from).
/// </summary>
public static class CheckpointGate
{
    public const float Height = 8.6f;
    public const float BannerTilt = 18f;
    public const string Label = "CHECKPOINT";

    static readonly Color Orange = Color.Hex("#ff7a12");
    static readonly Color Cyan = Color.Hex("#19d3ff");
    static readonly Color White = Color.White;
    static readonly Color Ink = Color.Hex("#141418");

    public static GameObject Build(Runtime rt, Transform parent, float roadWidth)
    {
        if (!float.IsFinite(roadWidth) || roadWidth <= 0f)
        {
            rt.Log.Warning($"checkpoint gate: road width {roadWidth} makes no sense; using 24");
            roadWidth = 24f;
        }
        var (frame, banner, checkers) = Meshes(roadWidth);
        var root = ModelKit.Node(rt, "CheckpointGate", parent, Vector3.Zero);
        ModelKit.Draw(rt, "Frame", root.Transform, frame, FrameMaterial);
        ModelKit.Draw(rt, "Banner", root.Transform, banner, BannerMaterial);
        ModelKit.Draw(rt, "Checker", root.Transform, checkers, CheckerMaterial);
        var label = ModelKit.Node(rt, "Label", root.Transform, new Vector3(0, 7.6f, -0.4f));
        label.AddComponent<TextLabel3D>(t =>
        {
            t.Text = Label;
            t.Size = 1.1f;
            t.Color = White;
            t.OutlineColor = Ink;
            t.OutlineWidth = 0.08f;
            t.FaceCamera = true;
        });
        return root;
    }

    static readonly Material FrameMaterial = new(White, "gate_frame") { Emission = new Color(0.25f, 0.12f, 0.02f) };
    static readonly Material BannerMaterial = new(White, "gate_banner") { Unlit = true };
    static readonly Material CheckerMaterial = new(White, "gate_checker") { Unlit = true };

    // A gate stands on every checkpoint segment the ride chains: its meshes are made once per road width.
    static readonly Dictionary<float, (Mesh frame, Mesh banner, Mesh checker)> cache = new();

    /// <summary>Builds the gate's meshes ahead of time (safe from a worker thread).</summary>
    public static void Prepare(float roadWidth) => Meshes(roadWidth);

    static (Mesh frame, Mesh banner, Mesh checker) Meshes(float roadWidth)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(roadWidth, out var m)) cache[roadWidth] = m = BuildMeshes(roadWidth);
            return m;
        }
    }

    static (Mesh frame, Mesh banner, Mesh checker) BuildMeshes(float roadWidth)
    {
        float half = roadWidth * 0.5f;
        float px = half + 1.1f;

        var pillars = new MeshBuilder();
        var glow = new MeshBuilder();
        var checker = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * px;
            pillars.AddBox(new Vector3(x, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.6f), Ink);
            for (int k = 0; k < 7; k++)
                pillars.AddBox(new Vector3(x, 0.6f + k + 0.5f, 0), new Vector3(1.0f, 1.0f, 1.0f), k % 2 == 0 ? Orange : White);
        }

        // The banner: a glowing board with checker rows above and below, turned back towards the camera.
        float span = px * 2f + 1.6f;
        var tilt = Matrix4x4.CreateRotationX(-BannerTilt * Rotations.Deg2Rad) * Matrix4x4.CreateTranslation(0, 7.6f, 0);
        pillars.Transform = tilt;
        pillars.AddBox(new Vector3(0, 0, 0.12f), new Vector3(span, 2.2f, 0.3f), Ink);
        glow.Transform = tilt;
        glow.AddBox(new Vector3(0, 0, -0.05f), new Vector3(span - 0.4f, 1.0f, 0.1f), Cyan);
        checker.Transform = tilt;
        float cell = 0.45f;
        int cells = (int)MathF.Floor((span - 0.4f) / cell);
        float start = -cells * cell * 0.5f;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? 0.76f : -0.76f;
            for (int i = 0; i < cells; i++)
                for (int line = 0; line < 2; line++)
                    checker.AddBox(new Vector3(start + (i + 0.5f) * cell, y + (line - 0.5f) * cell * 0.5f, -0.04f),
                        new Vector3(cell, cell * 0.5f, 0.06f), (i + line) % 2 == 0 ? White : Ink);
        }
        checker.Transform = Matrix4x4.Identity;

        // The line across the road, a checker two rows deep, just above the markings.
        float road = 0.03f;
        int across = (int)MathF.Floor(roadWidth / 1f);
        float cellX = roadWidth / across;
        for (int i = 0; i < across; i++)
            for (int row = 0; row < 2; row++)
            {
                float x0 = -half + i * cellX, z0 = (row - 1) * 1f;
                checker.AddQuad(new Vector3(x0, road, z0), new Vector3(x0, road, z0 + 1f), new Vector3(x0 + cellX, road, z0 + 1f), new Vector3(x0 + cellX, road, z0),
                    Vector3.UnitY, (i + row) % 2 == 0 ? White : Ink);
            }

        return (pillars.ToMesh("gate_frame"), glow.ToMesh("gate_banner"), checker.ToMesh("gate_checker"));
    }
}
