using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Bike;

/// <summary>A sound card for the headless ride: it keeps every sample the mixer hands it.</summary>
sealed class MixCapture : IAudioBackend
{
    public readonly List<float> Samples = new();
    public int Count => Samples.Count;
    public bool Open(int sampleRate) => sampleRate == AudioSystem.OutputSampleRate;
    public void Submit(ReadOnlySpan<float> samples) { foreach (var s in samples) Samples.Add(s); }
    public void Dispose() { }
}

/// <summary>What the ride sounds like: the mixer's output read through a whole ride start, as a sound card would get it.</summary>
public class EngineSoundTests
{
    const int Rate = AudioSystem.OutputSampleRate;
    const int Window = Rate / 100;   // 10 ms

    /// <summary>Quieter than this over 10 ms (about -46 dBFS) counts as silence.</summary>
    const float SilenceRms = 0.005f;

    static Ride Record(int bike, MixCapture mix, float music = 0f, float effects = 0.7f, int mode = Ride.NoTraffic) =>
        new(bike: bike, mode: mode, audio: mix, settings: s =>
        {
            s.SetFloat(SettingsKeys.MusicManager, music);
            s.SetFloat(SettingsKeys.SoundManager, effects);
        });

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(30)]
    public void A_ride_start_sounds_the_engine_without_a_gap_from_the_first_crank_on(int bike)
    {
        var mix = new MixCapture();
        using var ride = Record(bike, mix);   // music off: only the engine is heard
        int gateAt = -1;
        Assert.True(ride.Host.StepUntil(() => ride.Bike.GameStart, 2000));
        gateAt = mix.Count;
        ride.Seconds(4f);
        var s = mix.Samples.ToArray();

        int first = Array.FindIndex(s, x => x != 0f);
        Assert.InRange(first, 0, Rate / 10);
        // Faded in from silence: no step to a loud sample.
        Assert.True(MathF.Abs(s[first]) < 0.01f, $"the engine starts on a sample of {s[first]}");
        Assert.True(MaxStep(s, first, first + Rate / 200) < 0.03f, $"the first 5 ms step by up to {MaxStep(s, first, first + Rate / 200)}");

        for (int at = first + Window; at + Window <= s.Length; at += Window)
        {
            float rms = Rms(s.AsSpan(at, Window));
            Assert.True(rms > SilenceRms, $"silent ({rms:0.0000} RMS) at {(at - first) / (float)Rate:0.00} s, the gate opened at {(gateAt - first) / (float)Rate:0.00} s");
        }

        // The start clip hands over to the running loop without a click or a dip: around the gate the
        // sound steps no more than the running engine does, and stays at its loudness.
        float runningStep = MaxStep(s, gateAt + Rate, gateAt + 3 * Rate);
        Assert.True(MaxStep(s, gateAt - Rate / 20, gateAt + Rate / 20) <= runningStep,
            $"the handover steps by {MaxStep(s, gateAt - Rate / 20, gateAt + Rate / 20)}, the running engine by {runningStep}");
        // 50 ms spans: two firings or more of the slowest engine, so a span between firings is not a dip.
        float before = Rms(s.AsSpan(gateAt - Rate / 5, Rate / 5));
        for (int at = gateAt - 10 * Window; at < gateAt + 10 * Window; at += Window)
            Assert.InRange(Rms(s.AsSpan(at, Rate / 20)) / before, 0.6f, 1.67f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(30)]
    public void The_heard_engine_climbs_through_each_gear_and_drops_at_each_up_shift(int bike)
    {
        var mix = new MixCapture();
        using var ride = Record(bike, mix);
        ride.UntilGate();
        var gears = ride.Rt.FindObjectOfType<VehicleAudio>();
        // Per gear: the engine's repetition rate heard early and late in the band; at each shift, the
        // last heard before it and the lowest heard in the 0.3 s after it (the revs fall, then climb again).
        var firstInGear = new Dictionary<int, float>();
        var lastInGear = new Dictionary<int, float>();
        var shifts = new List<(int gear, float before, float after)>();
        int gear = gears.Present().currentGear;
        float sinceShift = 1f, lastHeard = 0f;
        for (int frame = 0; frame < 60 * 12 && gears.currentGear < gears.totalGears - 1; frame++)
        {
            ride.Step();
            sinceShift += ride.Host.FrameTime;
            if (gears.currentGear != gear)
            {
                // A gear left again within 0.3 s was ridden through during its own shift delay: its revs never fell.
                if (sinceShift <= 0.3f && shifts.Count > 0) shifts[^1] = shifts[^1] with { after = float.MaxValue, before = -1f };
                if (gears.currentGear > gear) shifts.Add((gears.currentGear, lastHeard, float.MaxValue));
                gear = gears.currentGear;
                sinceShift = 0f;
                continue;
            }
            if (frame % 3 != 0 || mix.Count < Rate / 10) continue;
            float heard = Fundamental(mix.Samples, mix.Count - Rate / 10);   // the last 100 ms
            lastHeard = heard;
            if (sinceShift > 0.1f && sinceShift <= 0.3f && shifts.Count > 0 && shifts[^1].gear == gear && shifts[^1].before > 0f)
                shifts[^1] = shifts[^1] with { after = MathF.Min(shifts[^1].after, heard) };
            if (sinceShift < 0.15f) continue;   // the revs are still falling into the new gear
            firstInGear.TryAdd(gear, heard);
            lastInGear[gear] = heard;
        }
        Assert.True(shifts.Count(x => x.after < float.MaxValue) >= 4, $"only {shifts.Count} up-shifts in 12 s");
        foreach (var g in firstInGear.Keys.Where(g => g >= 1 && g < gear))
            Assert.True(lastInGear[g] > firstInGear[g] * 1.03f, $"gear {g}: {firstInGear[g]:0.0} Hz early in the band, {lastInGear[g]:0.0} Hz late");
        // Every shift is heard; where the bike is still low in the new band when it comes (the higher
        // gears, or a slow bike), the drop is a tone or more.
        var ridden = shifts.Where(x => x.after < float.MaxValue).ToList();
        foreach (var (to, before, after) in ridden)
            Assert.True(after < before * 0.97f, $"up-shift into gear {to}: {before:0.0} Hz before, {after:0.0} Hz after");
        Assert.True(ridden.Count(x => x.after < x.before * 0.9f) >= 3,
            "fewer than three shifts drop the revs by 10 %: " + string.Join(", ", ridden.Select(x => $"{x.gear}: {x.before:0.0}->{x.after:0.0}")));
    }

    [Fact]
    public void Uneven_frames_at_a_steady_speed_do_not_make_the_engine_warble()
    {
        using var ride = new Ride(bike: 0);
        ride.UntilGate();
        ride.Seconds(12f);   // at top speed, in top gear
        var engine = ride.Input.Engine_audio;
        var frames = new Random(3);
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 300; i++)
        {
            // 30 to 90 frames per second at random: the measured speed jumps by several percent.
            ride.Host.FrameTime = (float)(1 / 90.0 + frames.NextDouble() * (1 / 30.0 - 1 / 90.0));
            ride.Step();
            low = MathF.Min(low, engine.Pitch);
            high = MathF.Max(high, engine.Pitch);
        }
        Assert.True(high / low < 1.1f, $"pitch wanders from {low:0.000} to {high:0.000}");
    }

    [Fact]
    public void At_the_default_volumes_the_engine_rides_above_the_music()
    {
        float Loudness(float music, float effects)
        {
            var mix = new MixCapture();
            using var ride = Record(0, mix, music, effects);
            ride.UntilGate();
            int from = mix.Count + Rate;
            ride.Seconds(5f);
            return Rms(mix.Samples.ToArray().AsSpan(from));
        }
        float engine = Loudness(music: 0f, effects: 0.7f);
        float music = Loudness(music: 0.7f, effects: 0f);
        Assert.True(engine > 2f * music, $"engine {engine:0.000} RMS, music {music:0.000}: the engine should lead by 6 dB or more");
    }

    [Fact]
    public void The_crash_is_the_loudest_thing_in_the_ride_and_the_engine_stays_dead_after_it()
    {
        var mix = new MixCapture();
        using var ride = Record(30, mix, music: 0.7f, effects: 0.7f, mode: 0);
        ride.UntilGate();
        foreach (var spawner in ride.Rt.FindObjectsOfType<VehicleSpawner>()) spawner.isActive = false;
        foreach (var c in ride.Rt.FindObjectsOfType<TrafficCar>()) ride.Rt.Destroy(c.GameObject);
        ride.Seconds(6f);   // up through the gears: the engine near its loudest
        int rideFrom = mix.Count - 4 * Rate;
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(VehicleKind.Saloon)),
            new Vector3(ride.Bike.Transform.Position.X, 0f, ride.Bike.Transform.Position.Z + 60f), Quaternion.Identity);
        car.Present().Component<TrafficCar>().isActive = false;
        int rideTo = mix.Count;
        Assert.True(ride.Host.StepUntil(() => ride.Crash.dead_call, 600));
        int hitAt = mix.Count - Rate / 30;
        ride.Seconds(1f);
        var s = mix.Samples.ToArray();
        float riding = Loudest(s.AsSpan(rideFrom, rideTo - rideFrom), Rate * 3 / 10);
        float hit = Loudest(s.AsSpan(hitAt, Rate / 2), Rate * 3 / 10);
        Assert.True(hit > 1.4f * riding, $"crash {hit:0.000} RMS over its loudest 300 ms, the ride {riding:0.000}");

        // A pause and resume during the death wait sets the engine's volume back; the engine stays dead.
        ride.Gm.Pause();
        ride.Step();
        ride.Gm.Resume();
        int after = mix.Count;
        ride.Seconds(0.5f);
        var input = ride.Input;
        input.BgmusicSource.Volume = 0f;
        after = mix.Count;
        ride.Seconds(0.5f);
        Assert.True(Rms(mix.Samples.ToArray().AsSpan(after + Rate / 10)) < SilenceRms, "the engine came back to life after the crash");
    }

    static float MaxStep(float[] s, int from, int to)
    {
        float m = 0f;
        for (int i = Math.Max(1, from); i < Math.Min(s.Length, to); i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    static float Loudest(ReadOnlySpan<float> s, int window)
    {
        float best = 0f;
        for (int at = 0; at + window <= s.Length; at += window / 4) best = MathF.Max(best, Rms(s.Slice(at, window)));
        return best;
    }

    /// <summary>
    /// The repetition rate of 100 ms of sound from <paramref name="from"/>, 15 to 450 Hz: the shortest
    /// lag whose autocorrelation comes near the best one (so a firing is not mistaken for a whole cycle).
    /// </summary>
    static float Fundamental(List<float> samples, int from)
    {
        var s = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples).Slice(from, Rate / 10);
        int minLag = Rate / 450, maxLag = Rate / 15;
        int n = s.Length - maxLag - 1;
        var c = new float[maxLag + 2];
        float best = 0f;
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < n; i++) { ab += s[i] * s[i + lag]; aa += s[i] * s[i]; bb += s[i + lag] * s[i + lag]; }
            c[lag] = (float)(ab / Math.Sqrt(aa * bb + 1e-12));
            best = MathF.Max(best, c[lag]);
        }
        for (int lag = minLag + 1; lag <= maxLag; lag++)
            if (c[lag] >= 0.85f * best && c[lag] >= c[lag - 1] && c[lag] >= c[lag + 1])
            {
                float a = c[lag - 1], b = c[lag], d = c[lag + 1];
                return Rate / (lag + 0.5f * (a - d) / (a - 2 * b + d + 1e-12f));
            }
        return 0f;
    }
}
