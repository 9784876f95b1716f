/*
 * Checks the curves for streak strength, number and length on plain numbers, then reads the same
 * effects in running rides. Those rides come from HeldAt, which adds a speed holder, runs past the
 * gate and confirms the mean speed before handing the ride over. The caller owns that ride and
 * disposes it. Since the measured speed swings, later checks use margins around the held value or
 * the speed a component itself reports.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Camera;

/// <summary>
/// How speed shows and sounds from 120 up: the streaks, the widening view, the road's tremble and the
/// wind, read at speeds the bike is held at (as the desktop's --hold-speed does).
/// </summary>
public class SpeedLinesTests
{
    /// <summary>
    /// 132.5 is 12.5 past the start, half of the 25 over which the strength builds up, so it gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(132.5f, 0.5f)]
    [InlineData(145f, 1f)]
    [InlineData(400f, 1f)]
    public void Streaks_show_from_speed_120_and_are_full_25_later(float speed, float strength)
    {
        Assert.Equal(strength, SpeedLines.StrengthAt(speed), 3);
    }

    [Fact]
    public void More_and_longer_streaks_fly_the_faster_the_ride()
    {
        Assert.Equal(0, SpeedLines.DensityAt(100f));
        // A speed that is not a number shows no streaks, the same as a slow ride.
        Assert.Equal(0, SpeedLines.DensityAt(float.NaN));
        Assert.Equal(SpeedLines.Count, SpeedLines.DensityAt(300f));
        Assert.Equal(SpeedLines.Count, SpeedLines.DensityAt(500f));
        // Each speed is compared with the one 10 below it, from 130 against 120 up to 300 against
        // 290, so a flat stretch anywhere in the range fails.
        for (float s = 130f; s <= 300f; s += 10f)
        {
            Assert.True(SpeedLines.DensityAt(s) > SpeedLines.DensityAt(s - 10f), $"no more streaks at {s}");
            Assert.True(SpeedLines.LengthAt(s) > SpeedLines.LengthAt(s - 10f), $"no longer streaks at {s}");
        }
        Assert.InRange(SpeedLines.LengthAt(280f) / SpeedLines.LengthAt(180f), 1.6f, 3f);
    }

    /// <summary>A ride on bike 31 held at <paramref name="speed"/> from the gate, three seconds in.</summary>
    static Ride HeldAt(float speed, Action<SettingsStore>? settings = null)
    {
        var ride = new Ride(bike: 31, settings: settings);
        // The holder is in the scene before the ride reaches the gate, so the three seconds that
        // follow already run under it.
        ride.Rt.CreateObject("Hold").AddComponent<DiagnosticHoldSpeed>(d => d.speed = speed);
        ride.UntilGate();
        ride.Seconds(3f);
        // The measure of one physics step swings from frame to frame (one step in some frames, two in
        // others); the speedometer's mean is what is held.
        float sum = 0f;
        for (int i = 0; i < 60; i++) { ride.Step(); sum += ride.Bike.Player_currentSpeed; }
        Assert.InRange(sum / 60f, speed - 3f, speed + 3f);
        return ride;
    }

    /// <summary>
    /// One speed below the start at 120 and two above it, so both branches of the test below are
    /// used.
    /// </summary>
    public static readonly TheoryData<float> Speeds = new() { 100f, 180f, 280f };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_held_speed_shows_its_streaks_off_the_middle_of_the_picture(float speed)
    {
        using var ride = HeldAt(speed);
        var lines = ride.Rt.FindObjectOfType<SpeedLines>();
        // One renderer for all of them: one draw call however many fly.
        Assert.Single(lines.Present().GameObject.GetComponentsInChildren<MeshRenderer>());
        Assert.True(lines.Renderer.Mesh.Present().Dynamic);
        int most = 0;
        // The streaks sit on the same object as the camera, so their positions are local to it and
        // TransformPoint takes them to the world before projection.
        var cam = lines.GetComponent<Zoltrane.Engine.Camera>();
        var screen = new Vector2(1280, 720);
        for (int i = 0; i < 60; i++)
        {
            ride.Step();
            most = Math.Max(most, lines.Flying);
            // Every slot is asked, since the shown streaks need not be the first ones.
            for (int k = 0; k < SpeedLines.Count; k++)
            {
                if (!lines.IsShown(k, out var local)) continue;
                var p = cam.Present().WorldToScreenPoint(cam.Transform.TransformPoint(local), screen);
                Assert.True(p.Z > cam.Near, "a streak behind the camera");
                // Maps the picture to -1 to 1 from its centre. The clear middle is an ellipse of
                // about 0.35 of the half size: a streak at column 880, row 360 gives 0.375
                // squared, 0.14, and passes.
                float nx = (p.X - 640f) / 640f, ny = (p.Y - 360f) / 360f;
                Assert.True(nx * nx + ny * ny > 0.12f, $"a streak near the middle at {p}");
            }
        }
        // Below the start no frame may show a streak, and the checks further down need flying
        // ones.
        if (speed < SpeedLines.FromSpeed)
        {
            Assert.Equal(0, most);
            Assert.Equal(0f, lines.Strength);
            return;
        }
        Assert.InRange(lines.Strength, 0.95f, 1f);
        // The count is looked up 5 to either side of the held speed, because the largest number
        // seen belongs to a frame whose speed may lie off the mean.
        Assert.InRange(most, SpeedLines.DensityAt(speed - 5f), SpeedLines.DensityAt(speed + 5f));
    }

    [Fact]
    public void The_streaks_die_with_the_ride_at_a_crash()
    {
        using var ride = HeldAt(280f);
        var lines = ride.Rt.FindObjectOfType<SpeedLines>();
        // Streaks must be flying before the crash, or the zero afterwards would prove nothing.
        Assert.True(lines.Present().Flying > 0);
        ride.Crash.Dead();
        ride.Seconds(1.5f);
        Assert.Equal(0, lines.Flying);
    }

    [Fact]
    public void The_view_widens_and_trembles_with_the_speed_only_where_asked()
    {
        float Fov(Ride r) => Zoltrane.Engine.Camera.FindRendering(r.Rt).Present().FieldOfView;
        // The eye's rise and fall over a second of riding, from its lowest to its highest.
        float Tremble(Ride r)
        {
            var view = r.Rt.FindObjectOfType<CameraView>();
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < 60; i++)
            {
                r.Step();
                // The mount's local height leaves out the movement of whatever carries it, so only
                // the tremble itself is measured.
                float y = view.Present().mount.Present().LocalPosition.Y;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
            return hi - lo;
        }

        float fov100, fov180, fov280;
        // The field of view is read first, because Tremble runs the ride on for another 60 frames.
        using (var slow = HeldAt(100f)) { fov100 = Fov(slow); Assert.Equal(0f, Tremble(slow), 4); }
        using (var mid = HeldAt(180f)) { fov180 = Fov(mid); Assert.Equal(0f, Tremble(mid), 4); }
        using (var fast = HeldAt(280f))
        {
            fov280 = Fov(fast);
            Assert.InRange(Tremble(fast), 0.03f, 0.12f);
        }
        // The same 280 with Cam_Vibrate at 0 must be still, which ties the movement seen above to
        // that setting.
        using (var still = HeldAt(280f, s => s.SetInt(SettingsKeys.Cam_Vibrate, 0))) Assert.Equal(0f, Tremble(still), 4);

        var rest = CameraView.Presets[0].FieldOfView;
        Assert.Equal(rest, fov100, 1);
        // With 14 degrees spread over 120 to 300, 180 widens by 4.7 and 280 by 12.4; the ranges
        // leave room for the glide and the swinging speed.
        Assert.InRange(fov180 - rest, 3f, 6f);
        Assert.InRange(fov280 - rest, 11f, 14f);
    }

    [Fact]
    public void The_wind_rises_with_the_speed_and_falls_silent_when_the_game_freezes_or_the_rider_falls()
    {
        var levels = new List<float>();
        // Slowest first, because the loop at the end compares each level with the one before it.
        foreach (float speed in new[] { 60f, 120f, 180f, 280f })
        {
            using var ride = HeldAt(speed);
            var wind = ride.Rt.FindObjectOfType<WindRush>();
            Assert.True(wind.Present().Source.Present().IsPlaying, $"no wind at {speed}");
            levels.Add(wind.Source.Present().Gain);
            Assert.InRange(wind.FeltSpeed, speed - 3f, speed + 3f);
            // The filter is checked against the speed the wind itself reports, which may differ a
            // little from the held one.
            Assert.Equal(WindRush.BrightnessAt(wind.FeltSpeed), wind.Source.LowPassHz, 1);
            // Only the fastest ride goes on to the pause and the crash; the slower ones are
            // disposed here and give just their level.
            if (speed < 280f) continue;

            ride.Gm.Pause();
            ride.Seconds(0.5f);
            Assert.False(wind.Source.IsPlaying, "the wind goes on over the pause menu");
            ride.Gm.Resume();
            ride.Seconds(0.5f);
            // The wind must be back before the crash, so that the silence afterwards comes from
            // the fall and not from the pause.
            Assert.True(wind.Source.IsPlaying);
            ride.Crash.Dead();
            ride.Seconds(0.5f);
            Assert.False(wind.Source.IsPlaying, "the wind goes on after the crash");
        }
        // Three steps of more than 1.4 times each make the wind at 280 at least 2.7 times as loud
        // as at 60.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i] > levels[i - 1] * 1.4f, $"the wind at step {i} is {levels[i]} after {levels[i - 1]}");
    }
}
