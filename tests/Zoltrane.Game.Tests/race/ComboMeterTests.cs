/*
 * Rides past parked vehicles at chosen distances and compares what the rider is shown and hears
 * with the conductor's own combo state. CloseRide gives an empty road, Parked places a saloon with
 * a known gap to the bike, and the tests then step frame by frame, reading ComboMeter,
 * NearMissZone or the wind source after each step. World side and screen side are kept apart:
 * vehicles are placed by world x, while flash and sound are judged through ScreenSideOf.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Race;

/// <summary>The near-miss combo as the rider sees and hears it: the meter, the edge flash, the zone's edge and the whoosh, read against the conductor.</summary>
public class ComboMeterTests
{
    /// <summary>
    /// The spawner is switched off before the cars are destroyed, so no new ones take their place.
    /// The two seconds that follow give the bike a running speed, which callers use to space their
    /// vehicles.
    /// </summary>
    static Ride CloseRide()
    {
        var ride = new Ride(mode: 0);
        ride.UntilGate();
        ride.Rt.FindObjectOfType<VehicleSpawner>().Present().isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
        ride.Seconds(2f);
        return ride;
    }

    /// <summary>
    /// Half the width of the bike's box, so that a gap can be measured from the box's side and not
    /// from its centre.
    /// </summary>
    static float HalfBike(Ride ride) => ride.Bike.Component<BoxCollider>().Size.X / 2f;

    /// <summary>A saloon standing <paramref name="aheadZ"/> ahead, with 0.8 units of air beside the bike's box on <paramref name="side"/> (world x).</summary>
    static GameObject Parked(Ride ride, int side, float aheadZ, float air = 0.8f)
    {
        var at = ride.Bike.Transform.Position;
        // From the bike's centre: half the bike, then 1.25 from the vehicle's side to its centre,
        // plus the air between them. With air 0.8 the two centres lie half a bike plus 2.05 apart.
        float x = at.X + side * (HalfBike(ride) + 1.25f + air);
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon)), new Vector3(x, 0f, at.Z + aheadZ), Quaternion.Identity);
        // Keeps the vehicle from driving off, so the moment of the pass depends on the bike alone.
        car.Present().Component<TrafficCar>().isActive = false;
        return car;
    }

    /// <summary>Left or right on the screen, from the camera's own right: what the flash and the whoosh must follow.</summary>
    static int ScreenSideOf(Ride ride, Vector3 point)
    {
        var right = Zoltrane.Engine.Camera.FindRendering(ride.Rt).Present().Transform.Right;
        // A negative dot product means the point lies against the camera's right axis, so it is on
        // the left (-1); a point exactly in line counts as right.
        return Vector3.Dot(point - ride.Bike.Transform.Position, right) < 0f ? -1 : 1;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_meter_shows_the_conductors_step_and_window_frame_by_frame_and_each_step_flashes_climbs_and_grows(int side)
    {
        using var ride = CloseRide();
        var meter = ride.Rt.FindObjectOfType<ComboMeter>();
        float v = ride.Bike.Player_currentSpeed;
        var cars = new List<GameObject>();
        // The spacing grows with the current speed, so the passes follow each other quickly enough
        // to stay in one combo: the vehicles stand at 40, 40 + 0.7v and 40 + 1.4v.
        for (int i = 0; i < 3; i++) cars.Add(Parked(ride, side, 40f + v * 0.7f * i));
        int expectedFlash = ScreenSideOf(ride, cars[0].Transform.Position);

        var sizes = new List<float>();
        var pitches = new List<float>();
        var points = new List<int>();
        int opened = 0, closed = 0;
        bool wasOpen = false;
        for (int f = 0; f < 60 * 6; f++)
        {
            // Read before the step, so that "step > before" below is true only on the frame where
            // the meter climbs.
            int before = meter.Present().ShownStep;
            ride.Step();
            var gm = ride.Gm;
            // The counter matters only while overtake_starting is set; outside the window the
            // meter must read 0 whatever the counter holds.
            int step = gm.overtake_starting ? gm.overtake_counter : 0;
            Assert.Equal(step, meter.ShownStep);
            Assert.Equal(step > 0, meter.root.Present().ActiveSelf);
            // The timer may fall below zero, so it is clamped before being turned into a share of
            // the window: half of Window left gives a bar of 0.5.
            Assert.Equal(step > 0 ? MathF.Max(0f, gm.overtake_timer) / ComboMeter.Window : 0f, meter.BarFill, 5);
            if (step > 0) Assert.Equal($"x{step}", meter.stepText.Present().Value);
            if (step > before)
            {
                sizes.Add(meter.stepText.Present().FontSize);
                pitches.Add(meter.LastPitch);
                points.Add(meter.LastPoints);
                Assert.Equal($"+{meter.LastPoints}", meter.pointsText.Present().Value);
                Assert.Equal(expectedFlash, meter.FlashSide);
                // A flash starts at full strength on the very frame of the step, before any
                // fading.
                Assert.Equal(1f, meter.FlashStrength, 2);
                var lit = expectedFlash < 0 ? meter.leftFlash : meter.rightFlash;
                var dark = expectedFlash < 0 ? meter.rightFlash : meter.leftFlash;
                Assert.True(lit.Present().Enabled && lit.Color.A > 0.5f);
                Assert.False(dark.Present().Enabled);
                Assert.True(meter.stepSource.Present().IsPlaying);
            }
            // Counts changes between open and closed, not frames. A combo that lapsed between two
            // passes would open twice and fail the (1, 1) check.
            if (step > 0 && !wasOpen) opened++;
            if (step == 0 && wasOpen) closed++;
            wasOpen = step > 0;
        }
        Assert.False(ride.Crash.dead_call);
        Assert.Equal(3, ride.Gm.total_overtake);
        Assert.Equal(new[] { 10, 20, 30 }, points);
        // One window, closed again two seconds after the last step; the flash has died away.
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(meter.Present().root.Present().ActiveSelf);
        Assert.Equal(0, meter.FlashSide);
        Assert.False(meter.leftFlash.Present().Enabled || meter.rightFlash.Present().Enabled);
        Assert.Equal(3, meter.StepsSounded);
        Assert.True(sizes[0] < sizes[1] && sizes[1] < sizes[2], $"step sizes {string.Join(", ", sizes)}");
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], $"step pitches {string.Join(", ", pitches)}");
        // The first step plays at the plain pitch, and only later ones are raised.
        Assert.Equal(1f, pitches[0]);
    }

    [Fact]
    public void A_paused_combo_holds_its_bar_and_goes_on_draining_after_the_resume()
    {
        using var ride = CloseRide();
        var meter = ride.Rt.FindObjectOfType<ComboMeter>();
        Parked(ride, 1, 40f);
        Assert.True(ride.Host.StepUntil(() => meter.Present().ShownStep == 1, 300));
        ride.Seconds(0.5f);
        ride.Gm.Pause();
        // The bar is read once the pause has taken hold; the three seconds after it are longer
        // than the window, so a bar still draining would be empty by then.
        ride.Step(2);
        float held = meter.Present().BarFill;
        ride.Seconds(3f);
        Assert.Equal(held, meter.BarFill, 5);
        Assert.Equal(1, meter.ShownStep);
        ride.Gm.Resume();
        ride.Seconds(0.5f);
        // Half a second out of a two-second window is 0.25 of the bar, so asking for a drop of
        // more than 0.2 leaves a little room.
        Assert.True(meter.BarFill < held - 0.2f);
        Assert.Equal(MathF.Max(0f, ride.Gm.overtake_timer) / ComboMeter.Window, meter.BarFill, 5);
    }

    [Theory]
    [InlineData(1, 0.8f, true)]     // a close pass
    [InlineData(-1, 0.3f, true)]
    [InlineData(1, 4.35f, false)]   // along the middle of the next lane: never close, never shown
    public void The_zones_edge_shows_on_the_bikes_side_coming_up_and_lights_while_the_bike_is_inside(int side, float air, bool close)
    {
        using var ride = CloseRide();
        var car = Parked(ride, side, 60f, air);
        var zone = car.GetComponent<NearMissZone>();
        var trigger = car.GetComponentInChildren<ScoreTrigger>();
        var bikeBox = ride.Bike.GetComponent<BoxCollider>();
        int near = 0, inside = 0, paidAt = -1;
        var seen = new List<NearMissZone.Glow>();
        for (int f = 0; f < 60 * 3; f++)
        {
            ride.Step();
            bool overlap = zone.Present().zone.Present().WorldBounds.Intersects(bikeBox.Present().WorldBounds);
            // The overlap is worked out again here from the two boxes, so the zone's own flag is
            // checked against the geometry on each frame.
            Assert.Equal(overlap, zone.Inside);
            if (overlap) Assert.Equal(NearMissZone.Glow.Inside, zone.State);
            // Keeps the first frame on which the trigger was entered; -1 means it never was.
            if (trigger.Present().entered && paidAt < 0) paidAt = f;
            if (zone.State != NearMissZone.Glow.Off)
            {
                // The mark on the bike's side of the vehicle (the other way from where the vehicle is) is the one shown:
                // the edge line coming up, the band over the whole close gap inside.
                var (mine, other) = side > 0 ? (zone.leftMark, zone.rightMark) : (zone.rightMark, zone.leftMark);
                // A vehicle on the +x side has the bike on its -x side, so side 1 expects Side -1
                // and the left mark.
                Assert.Equal(-side, zone.Side);
                Assert.True(mine.Present().Enabled);
                Assert.False(other.Present().Enabled);
                bool lit = zone.State == NearMissZone.Glow.Inside;
                Assert.Same(lit ? zone.insideMaterial : zone.nearMaterial, mine.Material);
                Assert.Equal(lit ? TrafficTemplates.CloseGap : zone.lineWidth, mine.Transform.LocalScale.X, 4);
                var edge = zone.zone.Present().WorldBounds;
                // Either way the zone's edge on the bike's side lies on the mark.
                float edgeX = side > 0 ? edge.Min.X : edge.Max.X;
                // The mark reaches half its width to either side of its position; the extra 0.01
                // absorbs rounding.
                Assert.InRange(edgeX, mine.Transform.Position.X - mine.Transform.LocalScale.X / 2f - 0.01f, mine.Transform.Position.X + mine.Transform.LocalScale.X / 2f + 0.01f);
            }
            else Assert.False(zone.leftMark.Present().Enabled || zone.rightMark.Present().Enabled);
            // Adds a state only when it differs from the last one, so the list ends up as the
            // order of states, however many frames each lasted.
            if (seen.Count == 0 || seen[^1] != zone.State) seen.Add(zone.State);
            if (zone.State == NearMissZone.Glow.Near) near++;
            if (zone.Inside) inside++;
        }
        Assert.False(ride.Crash.dead_call);
        if (close)
        {
            // Faint while coming up, lit through the pass (when the zone pays), then gone.
            Assert.Equal(new[] { NearMissZone.Glow.Off, NearMissZone.Glow.Near, NearMissZone.Glow.Inside, NearMissZone.Glow.Off }, seen);
            // At 60 frames a second six frames are a tenth of a second, the least warning the edge
            // must give before the bike is inside.
            Assert.True(near >= 6, $"shown coming up for {near} frames");
            Assert.True(inside >= 1);
            Assert.True(paidAt >= 0 && trigger.Present().entered);
        }
        else
        {
            Assert.Equal(new[] { NearMissZone.Glow.Off }, seen);
            Assert.False(trigger.Present().entered);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_whoosh_of_a_close_pass_is_heard_on_the_side_the_vehicle_goes_by(int side)
    {
        using var ride = CloseRide();
        var car = Parked(ride, side, 50f);
        var wind = AudioManager.Instance.Present().windSource;
        int screen = ScreenSideOf(ride, car.Transform.Position);
        // Stops on the first frame with sound, so the pan is read while the vehicle is going by.
        Assert.True(ride.Host.StepUntil(() => wind.Present().IsPlaying, 200), "no whoosh");
        Assert.Equal(screen, MathF.Sign(wind.Present().Pan));
        // The sign alone would accept a barely shifted sound; at least half pan makes the side
        // plain to hear.
        Assert.True(MathF.Abs(wind.Pan) >= 0.5f);
    }
}
