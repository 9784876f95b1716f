using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Services;
using static Zoltrane.Game.Tests.Scenes.HudLayoutTests;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>
/// The score labels of a quick combo seen through the chase camera at each preset and window size: each
/// reads on its own, none covers the rider or a vehicle straight ahead in his lane.
/// </summary>
public class ScoreLabelPlacementTests
{
    // Close passes of a quick combo, this many frames (at 60 a second) apart.
    const int ComboGapFrames = 24;

    // A vehicle straight ahead: centred on the bike's line, as wide and as tall as the largest of the traffic.
    const float AheadHalfWidth = 1.3f, AheadHeight = 3.4f, AheadFrom = 20f, AheadTo = 200f;

    [Theory]
    [MemberData(nameof(SizesAndPresets), MemberType = typeof(HudLayoutTests))]
    public void A_quick_five_step_combo_reads_label_by_label_beside_the_rider(int width, int height, int zoom)
    {
        using var ride = new Ride(settings: s => s.SetInt(SettingsKeys.Cam_Zoom, zoom));
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        ride.Seconds(2f);
        var screen = new Vector2(width, height);
        var cam = Zoltrane.Engine.Camera.FindRendering(ride.Rt);
        var labels = new List<TextLabel3D>();
        int spawned = 0, mostAtOnce = 0;
        for (int frame = 0; frame < 60 * 6 && (spawned < 5 || labels.Count > 0); frame++)
        {
            if (spawned < 5 && frame % ComboGapFrames == 0)
            {
                spawned++;
                ride.Crash.SpawnScoreLabel(spawned * 10);
                labels.Add(ride.Rt.FindObjectsOfType<TextLabel3D>().Single(t => t.Text == spawned * 10 + " +"));
            }
            labels.RemoveAll(l => l.IsDestroyed);
            mostAtOnce = Math.Max(mostAtOnce, labels.Count);

            var rider = Assert.NotNull(ScreenBox(cam.Present(), Assert.NotNull(Bounds(ride.Bike.carBody.GameObject)), screen));
            var bike = ride.Bike.Transform.Position;
            float front = Assert.NotNull(Bounds(ride.Bike.carBody.GameObject)).Max.Z;
            var inks = new List<(string Text, RectF Rect)>();
            foreach (var label in labels)
            {
                var rect = LabelRect(cam, label, screen);
                Assert.False(Overlap(rect, rider), $"frame {frame}: \"{label.Text}\" at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} covers the rider at {rider.X:0},{rider.Y:0} {rider.Width:0}x{rider.Height:0}");
                for (float ahead = AheadFrom; ahead <= AheadTo; ahead += 10f)
                {
                    var at = new Vector3(bike.X, 0f, front + ahead);
                    var car = Assert.NotNull(ScreenBox(cam, (at - new Vector3(AheadHalfWidth, 0f, 0f), at + new Vector3(AheadHalfWidth, AheadHeight, 5f)), screen));
                    Assert.False(Overlap(rect, car), $"frame {frame}: \"{label.Text}\" at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} covers a vehicle {ahead:0} ahead at {car.X:0},{car.Y:0} {car.Width:0}x{car.Height:0}");
                }
                Assert.True(rect.X >= 0f && rect.Right <= width && rect.Y >= 0f && rect.Bottom <= height, $"frame {frame}: \"{label.Text}\" leaves the window");
                inks.Add((label.Text, InkRect(cam, label, screen)));
            }
            // The digits themselves (not the line round them) of two labels never touch.
            for (int i = 0; i < inks.Count; i++)
                for (int j = i + 1; j < inks.Count; j++)
                    Assert.False(inks[i].Rect.Y < inks[j].Rect.Bottom && inks[j].Rect.Y < inks[i].Rect.Bottom
                            && inks[i].Rect.X < inks[j].Rect.Right && inks[j].Rect.X < inks[i].Rect.Right,
                        $"frame {frame}: \"{inks[i].Text}\" and \"{inks[j].Text}\" run into each other");
            ride.Step();
        }
        Assert.Equal(5, spawned);
        Assert.Empty(labels);
        // The combo shows as a column of labels, not one at a time.
        Assert.InRange(mostAtOnce, 2, 5);
    }

    /// <summary>The digits of a label with their outline: three quarters of a line tall, centred on the line.</summary>
    static RectF InkRect(Zoltrane.Engine.Camera cam, TextLabel3D label, Vector2 screen)
    {
        var line = LabelRect(cam, label, screen);
        float px = cam.PixelsPerUnit(cam.WorldToScreenPoint(label.WorldPosition, screen).Z, screen.Y) * label.Size;
        float h = px * (0.75f + 2f * label.OutlineWidth);
        return new RectF(line.X, line.Y + (line.Height - h) / 2f, line.Width, h);
    }
}
