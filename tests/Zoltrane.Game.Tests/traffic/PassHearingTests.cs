using System.Numerics;
using Xunit.Abstractions;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Traffic;

/// <summary>
/// Passes heard through the whole mix at the default volumes (music, the bike's engine and its
/// sounds, the traffic), read as a recording would be: each speaker's level in 50 ms windows.
/// </summary>
public class PassHearingTests(ITestOutputHelper output)
{
    const int Rate = AudioSystem.OutputSampleRate;
    const int Window = Rate / 20;
    /// <summary>What "heard on its side" takes: that speaker this much over the other ...</summary>
    const float SideDb = 6f;
    /// <summary>... for at least this long.</summary>
    const float SideSeconds = 0.2f;

    /// <summary>
    /// One pass as the speakers got it: the longest stretch with the vehicle's side <see cref="SideDb"/>
    /// over the other, the mean and peak difference in it; the vehicle over the engine and music in its
    /// own speaker at the peak (the far speaker has them alone, centred as they are); and how its side's
    /// loudest window compares with the ride before the vehicle came within hearing.
    /// </summary>
    readonly record struct Heard(float SideSeconds, float MeanDb, float PeakDb, float OverEngineDb, float OverBedDb);

    static float Db(double x) => 20f * (float)Math.Log10(Math.Max(x, 1e-6));

    /// <summary>
    /// The bike, at its own pace from the gate on the default settings, rides past a vehicle that
    /// drives in its lane <paramref name="lateral"/> units to the bike's side, or comes the other way.
    /// </summary>
    static Heard Pass(int bike, VehicleKind kind, float lateral, bool oncoming)
    {
        var mix = new StereoCapture();
        using var ride = new Ride(bike: bike, audio: mix);
        ride.UntilGate();
        ride.Seconds(4f);   // up to speed, the start's one-shots over
        var at = ride.Bike.Transform.Position;
        float ahead = oncoming ? 260f : 140f;
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(kind)),
            new Vector3(at.X + lateral, 0f, at.Z + ahead), oncoming ? Rotations.Euler(0, 180, 0) : Quaternion.Identity);
        var body = car.Present().GetComponent<Rigidbody>();
        // Already at a traffic pace, as a vehicle on the road would be.
        body.Present().Velocity = new Vector3(0f, 0f, oncoming ? -90f : 90f);
        int side = lateral < 0 ? -1 : 1;
        var frames = new List<(float Near, float Far)>();
        var window = new List<float>();
        int from = mix.Count;
        for (int f = 0; f < 60 * 30 && ride.Bike.Transform.Position.Z < car.Transform.Position.Z + 80f; f++)
        {
            ride.Step();
            Assert.False(ride.Crash.dead_call, "the pass ended in a crash");
        }
        // The bed: the loudest of the 0.4 s before the vehicle came within hearing.
        var levels = new List<(float Near, float Far)>();
        for (int i = from; i + Window <= mix.Count; i += Window)
        {
            float l = mix.LeftRms(i, i + Window), r = mix.RightRms(i, i + Window);
            levels.Add(side < 0 ? (l, r) : (r, l));
        }
        float bed = 0f;
        for (int i = 0; i < 8; i++) bed = MathF.Max(bed, levels[i].Near);
        int best = 0, run = 0;
        double sum = 0, bestSum = 0;
        float peak = 0f, top = 0f, overEngine = float.NegativeInfinity;
        foreach (var (near, far) in levels)
        {
            float d = Db(near) - Db(far);
            top = MathF.Max(top, near);
            if (d > peak)
            {
                peak = d;
                overEngine = 10f * MathF.Log10(MathF.Max(near * near - far * far, 1e-12f) / MathF.Max(far * far, 1e-12f));
            }
            if (d >= SideDb) { run++; sum += d; }
            else { run = 0; sum = 0; }
            if (run > best) { best = run; bestSum = sum; }
        }
        return new Heard(best * Window / (float)Rate, best == 0 ? 0f : (float)(bestSum / best), peak, overEngine, Db(top) - Db(bed));
    }

    [Theory]
    [InlineData(0, VehicleKind.Hatchback, -3.2f, false)]   // a close pass on the left
    [InlineData(0, VehicleKind.Truck, 3.5f, false)]
    [InlineData(0, VehicleKind.Saloon, RoadLayout.LaneWidth, false)]   // along the middle of the next lane
    [InlineData(0, VehicleKind.Bus, -RoadLayout.LaneWidth, false)]
    [InlineData(15, VehicleKind.Van, 4.5f, false)]
    [InlineData(31, VehicleKind.Suv, -3.5f, false)]          // the fastest bike
    [InlineData(31, VehicleKind.Hatchback, RoadLayout.LaneWidth, false)]
    [InlineData(0, VehicleKind.Saloon, -RoadLayout.LaneWidth, true)]   // coming the other way
    [InlineData(31, VehicleKind.Van, 3.5f, true)]
    public void A_vehicle_passed_within_a_lane_is_heard_on_its_side_over_the_engine_and_music(int bike, VehicleKind kind, float lateral, bool oncoming)
    {
        var heard = Pass(bike, kind, lateral, oncoming);
        output.WriteLine($"bike {bike}, {kind} {(oncoming ? "oncoming" : "our way")} {lateral:+0.0;-0.0} units aside: its side {SideDb} dB over the other for {heard.SideSeconds:0.00} s " +
            $"(mean {heard.MeanDb:0.0} dB, peak {heard.PeakDb:0.0} dB); in its speaker {heard.OverEngineDb:0.0} dB over the engine and music; " +
            $"its side's loudest {heard.OverBedDb:+0.0;-0.0} dB against the ride before it");
        Assert.True(heard.SideSeconds >= SideSeconds, $"heard on its side for only {heard.SideSeconds:0.00} s");
        Assert.True(heard.OverEngineDb >= 6f, $"in its speaker only {heard.OverEngineDb:0.0} dB over the engine and music");
        // The engine and the music give way to the pass, but its side is not left quieter than the ride was.
        Assert.True(heard.OverBedDb > -1f, $"its side sank {heard.OverBedDb:0.0} dB under the ride before it");
    }
}
