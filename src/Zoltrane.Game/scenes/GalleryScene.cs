using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// A diagnostic scene for looking at the procedural art: all 32 bikes in rows by family (each
/// labelled with its number and name), the six traffic vehicles, and a short road of each theme of
/// the theme table with its scenery, a checkpoint gate, a bike and some traffic. <see cref="PresetOf"/> picks the camera.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";
    /// <summary>Out of the way of the game's own scenes.</summary>
    public const int BuildIndex = 90;

    static readonly PerRuntime<StrongBox<int>> presets = new();

    /// <summary>Which view the camera of <paramref name="rt"/>'s gallery takes (0 until set); see <see cref="Presets"/>.</summary>
    public static int PresetOf(Runtime rt) => presets.Of(rt)?.Value ?? 0;

    /// <summary>Sets the view of <paramref name="rt"/>'s gallery, for its next build.</summary>
    public static void UsePreset(Runtime rt, int preset) => presets.Set(rt, new StrongBox<int>(preset));

    public static readonly string[] Presets =
    {
        "all bikes, front three-quarter",
        "sport twins and superbikes, close",
        "traffic vehicles from behind",
        "jungle road, chase view",
        "desert road, chase view",
        "snow road, chase view",
        "commuter bikes from behind and above",
        "bikes side on",
    };

    // Layout.
    const float BikeSpacing = 2.3f;
    const float RowSpacing = 4.2f;
    const float VehicleRowZ = -16f;
    const float RoadLength = 240f;
    /// <summary>The roads stand one after another, 400 apart, from 200 on.</summary>
    static float RoadZ(int theme) => 200f + 400f * theme;
    /// <summary>The first view that looks down a road: view <see cref="FirstRoadView"/> + N looks at theme N's.</summary>
    const int FirstRoadView = 3, RoadViews = 3;
    const float ChaseBikeZ = 60f;
    const float SideRowZ = 26f;

    /// <summary>The first and last bike of each family, side by side.</summary>
    static int[] SideRow(Runtime rt) =>
        Content.ContentTables.Of(rt).Bikes.GroupBy(b => b.Family).SelectMany(f => new[] { f.First().Number, f.Last().Number }).Distinct().ToArray();

    /// <summary>A row per family from the bike table, a long family (more than a dozen) in two rows.</summary>
    static int[][] BikeRows(Runtime rt)
    {
        var rows = new List<int[]>();
        foreach (var family in Content.ContentTables.Of(rt).Bikes.GroupBy(b => b.Family))
        {
            var numbers = family.Select(b => b.Number).ToArray();
            if (numbers.Length <= 12) { rows.Add(numbers); continue; }
            int half = (numbers.Length + 1) / 2;
            rows.Add(numbers[..half]);
            rows.Add(numbers[half..]);
        }
        return rows.ToArray();
    }

    /// <summary>
    /// Registers the gallery when <paramref name="scene"/> names it: "gallery" (the first view) or
    /// "gallery:N" for view N of <see cref="Presets"/>. False for any other name or view.
    /// </summary>
    public static bool TryRegister(Runtime rt, string scene)
    {
        if (scene == null) return false;
        var parts = scene.Trim().Split(':');
        if (!string.Equals(parts[0], Name, StringComparison.OrdinalIgnoreCase) || parts.Length > 2) return false;
        int view = 0;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out view) || view >= Presets.Length)) return false;
        UsePreset(rt, view);
        rt.Scenes.Register(BuildIndex, Name, Build);
        return true;
    }

    public static void Build(Runtime rt)
    {
        int asked = PresetOf(rt);
        int preset = Math.Clamp(asked, 0, Presets.Length - 1);
        if (preset != asked) rt.Log.Warning($"gallery: no camera preset {asked}; using {preset}");
        int shown = IsRoadView(preset) ? preset - FirstRoadView : 0;
        Content.ContentTables.Of(rt).Themes.Of(shown).Sky.ApplyTo(rt.Rendering);

        var floor = rt.CreateObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0, -0.2f, 40f);
        floor.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Plane(400f, 220f, Color.Hex("#7d8a78")); m.Material = new Material(Color.White, "gallery_floor"); });

        // Labels are drawn over everything, so only the overview carries them.
        Bikes(rt, labels: preset == 0);
        Vehicles(rt);
        foreach (var theme in Content.ContentTables.Of(rt).Themes) Road(rt, theme, RoadZ(theme.Number));
        Camera(rt, preset);
    }

    static void Bikes(Runtime rt, bool labels)
    {
        var rows = BikeRows(rt);
        for (int row = 0; row < rows.Length; row++)
        {
            var numbers = rows[row];
            for (int i = 0; i < numbers.Length; i++)
            {
                int n = numbers[i];
                float x = (i - (numbers.Length - 1) * 0.5f) * BikeSpacing;
                var holder = rt.CreateObject("Bike" + n.ToString(CultureInfo.InvariantCulture));
                holder.Transform.LocalPosition = new Vector3(x, BikeModels.RideHeight, row * RowSpacing);
                var parts = BikeModels.Build(rt, n, holder.Transform);
                if (!labels) continue;
                var label = rt.CreateObject("Label", holder.Transform);
                label.Transform.LocalPosition = new Vector3(0, parts.Height + 0.15f, 0);
                label.AddComponent<TextLabel3D>(t => { t.Text = n.ToString(CultureInfo.InvariantCulture) + " " + Content.ContentTables.Of(rt).Bikes.NameOf(n); t.Size = 0.16f; });
            }
        }
        // A row turned side on, right side to the camera: the lightest and heaviest of each family.
        var sideRow = SideRow(rt);
        for (int i = 0; i < sideRow.Length; i++)
        {
            var holder = rt.CreateObject("SideBike" + sideRow[i].ToString(CultureInfo.InvariantCulture));
            holder.Transform.LocalPosition = new Vector3((i - (sideRow.Length - 1) * 0.5f) * 2.6f, BikeModels.RideHeight, SideRowZ);
            holder.Transform.LocalRotation = Rotations.Euler(0f, -90f, 0f);
            BikeModels.Build(rt, sideRow[i], holder.Transform);
        }
    }

    static readonly VehicleKind[] kinds = { VehicleKind.Hatchback, VehicleKind.Saloon, VehicleKind.Suv, VehicleKind.Van, VehicleKind.Truck, VehicleKind.Bus };

    static void Vehicles(Runtime rt)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            var holder = rt.CreateObject(kinds[i].ToString());
            holder.Transform.LocalPosition = new Vector3((i - 2.5f) * 4.2f, 0f, VehicleRowZ);
            var parts = VehicleModels.Build(rt, kinds[i], i * 2 + 1, holder.Transform);
            var label = rt.CreateObject("Label", holder.Transform);
            label.Transform.LocalPosition = new Vector3(0, parts.Height + 0.5f, 0);
            label.AddComponent<TextLabel3D>(t => { t.Text = $"{kinds[i]} {parts.Length:0.0} x {parts.Width:0.0} x {parts.Height:0.0}"; t.Size = 0.3f; });
        }
    }

    static bool IsRoadView(int preset) => preset >= FirstRoadView && preset < FirstRoadView + RoadViews;

    static void Road(Runtime rt, Content.ThemeRow theme, float z)
    {
        var seg = rt.CreateObject("Road_" + theme.Name);
        seg.Transform.LocalPosition = new Vector3(0, 0, z);
        var (road, side) = (theme.RoadMaterial, theme.VergeMaterial);
        var (asphalt, markings, left, right) = RoadMeshes.Segment(RoadLength);
        seg.AddComponent<MeshRenderer>(m => { m.Mesh = asphalt; m.Material = road; });
        ModelKitDraw(rt, "Markings", seg.Transform, markings, new Material(Color.White, "markings"));
        ModelKitDraw(rt, "side1", seg.Transform, left, side);
        ModelKitDraw(rt, "side2", seg.Transform, right, side);
        var scenery = rt.CreateObject("Scenery", seg.Transform);
        Scenery.Dress(rt, theme, scenery.Transform, RoadLength, seed: theme.Number * 7919 + 17);

        var gate = rt.CreateObject("Gate", seg.Transform);
        gate.Transform.LocalPosition = new Vector3(0, 0, ChaseBikeZ + 45f);
        CheckpointGate.Build(rt, gate.Transform, Scenery.RoadHalfWidth * 2f);

        var bike = rt.CreateObject("RoadBike", seg.Transform);
        bike.Transform.LocalPosition = new Vector3(3f, BikeModels.RideHeight, ChaseBikeZ);
        // Bikes 15, 21 and 27, then on round the table.
        BikeModels.Build(rt, (14 + theme.Number * 6) % Content.ContentTables.Of(rt).Bikes.Count + 1, bike.Transform);

        (VehicleKind kind, float x, float dz)[] traffic =
        {
            (VehicleKind.Saloon, -3f, 14f), (VehicleKind.Truck, -9f, 30f), (VehicleKind.Hatchback, 9f, 22f),
            (VehicleKind.Bus, 3f, 70f), (VehicleKind.Suv, -3f, 55f), (VehicleKind.Van, 9f, 85f),
        };
        int v = theme.Number * 3;
        foreach (var (kind, x, dz) in traffic)
        {
            var car = rt.CreateObject(kind.ToString(), seg.Transform);
            car.Transform.LocalPosition = new Vector3(x, 0, ChaseBikeZ + dz);
            var parts = VehicleModels.Build(rt, kind, v++, car.Transform);
            // Signalling, alternately left and right, so the lit lamps can be judged from the chase view.
            (v % 2 == 0 ? parts.IndicatorLeft : parts.IndicatorRight).Enabled = true;
        }
    }

    static void ModelKitDraw(Runtime rt, string name, Transform parent, Mesh mesh, Material material)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
    }

    static void Camera(Runtime rt, int preset)
    {
        Vector3 from, at;
        float fov = 45f;
        switch (preset)
        {
            case 1: from = new Vector3(-7.5f, 2.4f, 3.5f); at = new Vector3(-1.5f, 0.7f, 10f); fov = 40f; break;
            case 2: from = new Vector3(16f, 8f, VehicleRowZ - 16f); at = new Vector3(0f, 1f, VehicleRowZ); break;
            case 3: case 4: case 5:
            {
                // As the ride's chase camera at its middle distance (the desert at the far one): up and back
                // the same distance from the bike, looking down at 38°, 50° wide.
                var bike = new Vector3(3f, 0.43f, RoadZ(preset - FirstRoadView) + ChaseBikeZ);
                float back = preset == 4 ? 35f : 25f;
                var cam = rt.CreateObject("GalleryCamera");
                cam.Transform.LocalPosition = bike + new Vector3(0, back, -back);
                cam.Transform.LocalRotation = Rotations.Euler(38f, 0f, 0f);
                cam.AddComponent<Zoltrane.Engine.Camera>(c => { c.FieldOfView = 50f; c.Near = 0.5f; c.Far = 650f; });
                return;
            }
            case 6: from = new Vector3(4f, 5f, -5.5f); at = new Vector3(0f, 0.6f, 2f); break;
            case 7: from = new Vector3(0f, 1.3f, SideRowZ + 8.5f); at = new Vector3(0f, 0.7f, SideRowZ); fov = 40f; break;
            default: from = new Vector3(-9f, 6.5f, 23f); at = new Vector3(0f, 0.5f, 6f); fov = 50f; break;
        }
        var go = rt.CreateObject("GalleryCamera");
        go.Transform.LocalPosition = from;
        go.Transform.LookAt(at);
        go.AddComponent<Zoltrane.Engine.Camera>(c => { c.FieldOfView = fov; c.Near = 0.1f; c.Far = 900f; });
    }
}
