using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>
/// The HUD's pills and buttons along the top against what moves under them: the rising score labels,
/// the traffic, and every spot of the lanes as far as the camera sees. All are projected through the
/// race camera at three window sizes and at each camera distance preset.
/// </summary>
public class HudLayoutTests
{
    static readonly string[] HudPieces = { "Speedometer", "DistanceBox", "ScoreBox", "timeTrialMenu", "PauseButton", "CameraButton" };

    // Clear space kept between a HUD piece and a label or a new vehicle, in window pixels.
    const float Gap = 4f;

    static List<(string Name, RectF Rect)> Pieces(Ride ride)
    {
        var list = new List<(string, RectF)>();
        foreach (var name in HudPieces)
        {
            var go = ride.Rt.FindObjectsOfType<UIRect>(includeInactive: true).Single(r => r.Name == name && r.GameObject.Transform.Parent?.GameObject.Name == "Canvas");
            if (go.GameObject.ActiveInHierarchy) list.Add((name, go.ScreenRect));
        }
        return list;
    }

    internal static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right + Gap && b.X < a.Right + Gap && a.Y < b.Bottom + Gap && b.Y < a.Bottom + Gap;

    static Ride Riding(int mode, int zoom, int width, int height)
    {
        var ride = new Ride(mode: mode, settings: s => s.SetInt(SettingsKeys.Cam_Zoom, zoom));
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        ride.Seconds(2f);   // the rig settles at its preset and the bike picks up speed
        return ride;
    }

    /// <summary>The box a score label draws in: its text centred on its point (or starting or ending there), a line as tall as its size.</summary>
    internal static RectF LabelRect(Zoltrane.Engine.Camera cam, TextLabel3D label, Vector2 screen)
    {
        var p = cam.WorldToScreenPoint(label.WorldPosition, screen);
        float px = cam.PixelsPerUnit(p.Z, screen.Y) * label.Size;
        // Bold digits, space and plus average under 0.75 of the size; the outline adds a little all round.
        float w = px * (0.75f * label.Text.Length + 2f * label.OutlineWidth);
        float h = px * (1.2f + 2f * label.OutlineWidth);
        float left = label.Align switch { TextAlign.Left => p.X, TextAlign.Right => p.X - w, _ => p.X - w / 2f };
        return new RectF(left, p.Y - h / 2f, w, h);
    }

    public static IEnumerable<object[]> SizesAndPresets()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1024, 600), (1920, 1080) })
            for (int zoom = 0; zoom < 3; zoom++)
                yield return new object[] { w, h, zoom };
    }

    [Theory]
    [MemberData(nameof(SizesAndPresets))]
    public void Rising_score_labels_stay_clear_of_the_hud_in_the_time_trials(int width, int height, int zoom)
    {
        using var ride = Riding(mode: 3, zoom, width, height);
        var screen = new Vector2(width, height);
        var pieces = Pieces(ride);
        Assert.Contains(pieces, p => p.Name == "timeTrialMenu");
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        foreach (int points in new[] { 10, 150 })
        {
            ride.Crash.SpawnScoreLabel(points);
            var label = ride.Rt.FindObjectsOfType<TextLabel3D>().Single(t => t.Text == points + " +");
            int frames = 0;
            while (!label.IsDestroyed && frames++ < 600)
            {
                var rect = LabelRect(cam.Present(), label, screen);
                foreach (var (name, piece) in pieces)
                    Assert.False(Overlap(rect, piece),
                        $"label \"{label.Text}\" at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} crosses {name} at {piece.X:0},{piece.Y:0} {piece.Width:0}x{piece.Height:0}");
                // And it stays out of the top third, where the road ahead and the traffic come into sight.
                Assert.True(rect.Y > height / 3f, $"label \"{label.Text}\" rose to y {rect.Y:0} of {height}");
                ride.Step();
            }
            Assert.True(label.IsDestroyed, "the label outlived its lifetime");
        }
    }

    [Theory]
    [MemberData(nameof(SizesAndPresets))]
    public void Traffic_never_shows_under_the_hud(int width, int height, int zoom)
    {
        // The checkpoint time trial: traffic with the bike and the countdown pill shown.
        using var ride = Riding(mode: 3, zoom, width, height);
        var screen = new Vector2(width, height);
        var pieces = Pieces(ride);
        Assert.Contains(pieces, p => p.Name == "timeTrialMenu");
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        var seen = new HashSet<GameObject>();
        // From the moment a vehicle is placed far ahead until the bike passes it.
        for (int frame = 0; frame < 60 * 25 && !ride.Crash.dead_call; frame++)
        {
            foreach (var car in ride.Rt.FindObjectsWithTag("Traffic Car"))
            {
                var box = Bounds(car);
                if (box == null) continue;
                var rect = ScreenBox(cam.Present(), box.Value, screen);
                if (rect == null) continue;
                seen.Add(car);
                foreach (var (name, piece) in pieces)
                    Assert.False(Overlap(rect.Value, piece),
                        $"a vehicle at {rect.Value.X:0},{rect.Value.Y:0} {rect.Value.Width:0}x{rect.Value.Height:0} shows under {name} at {piece.X:0},{piece.Y:0} {piece.Width:0}x{piece.Height:0}");
            }
            ride.Step();
        }
        Assert.True(seen.Count >= 3, $"only {seen.Count} vehicles came into sight");
    }

    [Theory]
    [MemberData(nameof(SizesAndPresets))]
    public void No_spot_of_the_road_as_far_as_the_camera_sees_lies_under_the_hud(int width, int height, int zoom)
    {
        // A vehicle pulling away runs on towards the horizon: every lane, out to the far plane, must stay
        // below the pills, a tall vehicle included.
        using var ride = Riding(mode: 3, zoom, width, height);
        var screen = new Vector2(width, height);
        var pieces = Pieces(ride);
        Assert.Contains(pieces, p => p.Name == "timeTrialMenu");
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        var lanes = ride.Rt.FindObjectOfType<Zoltrane.Game.Traffic.VehicleSpawner>().Present().Lines;
        Assert.NotEmpty(lanes);
        float z = ride.Bike.Transform.Position.Z;
        foreach (var lane in lanes)
            for (float ahead = 20f; ahead < 2000f; ahead += 10f)
            {
                var at = new Vector3(lane.Position.X, 0f, z + ahead);
                var rect = ScreenBox(cam.Present(), (at - new Vector3(1.5f, 0f, 3f), at + new Vector3(1.5f, TallVehicle, 3f)), screen);
                if (rect == null || cam.WorldToScreenPoint(at, screen).Z >= cam.Far) continue;
                foreach (var (name, piece) in pieces)
                    Assert.False(Overlap(rect.Value, piece),
                        $"the lane at x {at.X:0}, {ahead:0} ahead, shows at y {rect.Value.Y:0}..{rect.Value.Bottom:0} under {name} at y {piece.Y:0}..{piece.Bottom:0}");
            }
    }

    // Taller than any vehicle of the traffic.
    const float TallVehicle = 5f;

    internal static (Vector3 Min, Vector3 Max)? Bounds(GameObject car)
    {
        (Vector3 Min, Vector3 Max)? box = null;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            box = box == null ? (b.Min, b.Max) : (Vector3.Min(box.Value.Min, b.Min), Vector3.Max(box.Value.Max, b.Max));
        }
        return box;
    }

    /// <summary>The window rectangle round a world box; null when part of it is behind the camera.</summary>
    internal static RectF? ScreenBox(Zoltrane.Engine.Camera cam, (Vector3 Min, Vector3 Max) box, Vector2 screen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = cam.WorldToScreenPoint(corner, screen);
            if (p.Z <= cam.Near) return null;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
