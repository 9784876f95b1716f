using Xunit.Abstractions;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Assets.Sounds;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Traffic;

/// <summary>A stereo sound card for the headless ride: what the left and the right speaker get.</summary>
sealed class StereoCapture : IAudioBackend
{
    /// <summary>
    /// Both lists grow together, one entry each per stereo frame, so an index taken from Count
    /// marks the same instant in either of them.
    /// </summary>
    public readonly List<float> Left = new(), Right = new();
    public int Count => Left.Count;
    public int Channels => 2;
    /// <summary>
    /// Any rate but the mixer's own is refused, so the lists hold the mix at the rate it was made.
    /// </summary>
    public bool Open(int sampleRate) => sampleRate == AudioSystem.OutputSampleRate;
    public void Submit(ReadOnlySpan<float> samples)
    {
        // Samples come interleaved, left then right. The i + 1 bound leaves out a last sample
        // without a partner, which keeps the two lists equally long.
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            Left.Add(samples[i]);
            Right.Add(samples[i + 1]);
        }
    }
    public void Dispose() { }

    /// <summary>
    /// A negative end means up to what has been captured so far, because Count changes and cannot
    /// be a default value.
    /// </summary>
    public float LeftRms(int from, int to = -1) => Rms(Left, from, to < 0 ? Count : to);
    public float RightRms(int from, int to = -1) => Rms(Right, from, to < 0 ? Count : to);

    static float Rms(List<float> s, int from, int to)
    {
        // Root mean square: samples 0.3 and 0.4 give sqrt(0.25 / 2), about 0.354. The sum is kept
        // in double so that many small squares are not lost. An empty range divides by 1 instead
        // of 0 and gives 0.
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }
}

public class TrafficEngineSoundTests(ITestOutputHelper output)
{
    /// <summary>A ride without traffic or music, the bike's own sounds muted, so only placed vehicles are heard.</summary>
    static Ride Quiet(StereoCapture mix, bool muteBike = true, float effects = 0.7f)
    {
        var ride = new Ride(audio: mix, settings: s =>
        {
            s.SetFloat(SettingsKeys.MusicManager, 0f);
            s.SetFloat(SettingsKeys.SoundManager, effects);
        });
        ride.UntilGate();
        if (muteBike)
        {
            var input = ride.Input;
            // Silenced, not stopped: the ride plays them again as it goes.
            foreach (var a in new[] { input.Engine_audio, input.Acceleration_audio, input.break_audio, input.hornSource, input.audioSourceTime })
                a.Volume = 0f;
            // The rider's wind too, which would otherwise play again at once.
            var wind = ride.Bike.GetComponent<Zoltrane.Game.Bike.WindRush>();
            wind.Present().Enabled = false;
            wind.Source.Present().Enabled = false;
        }
        return ride;
    }

    /// <summary>Where the traffic is heard from: the rider, facing the camera's way.</summary>
    static (Vector3 At, Vector3 Right, Vector3 Ahead) Ear(Ride ride)
    {
        var view = Zoltrane.Engine.Camera.FindRendering(ride.Rt).Present().Transform;
        var right = Vector3.Normalize(view.Right with { Y = 0f });
        return (ride.Bike.Transform.Position, right, Vector3.Cross(right, Vector3.UnitY) * -1f);
    }

    /// <summary>A vehicle standing where it is put (its driving switched off).</summary>
    static GameObject Park(Ride ride, VehicleKind kind, Vector3 at)
    {
        var car = ride.Rt.Instantiate(ride.Rt.Templates.Load(TrafficTemplates.PathOf(kind)), at, Quaternion.Identity);
        car.Present().Component<TrafficCar>().isActive = false;
        return car;
    }

    /// <summary>Holds the vehicle at <paramref name="offset"/> from the rider (x to the right, z ahead) for <paramref name="seconds"/>; returns where the recording began.</summary>
    static int HoldBeside(Ride ride, StereoCapture mix, GameObject car, Vector3 offset, float seconds)
    {
        int from = -1;
        int frames = (int)(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            var ear = Ear(ride);
            car.Transform.Position = ear.At + ear.Right * offset.X + ear.Ahead * offset.Z + new Vector3(0f, -ear.At.Y, 0f);
            ride.Step();
            // Heard from half way on: the fade in and the pan's glide are over by then.
            if (f == frames / 2) from = mix.Count;
        }
        return from;
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_vehicle_is_heard_on_the_side_it_is_on(int side)
    {
        var mix = new StereoCapture();
        using var ride = Quiet(mix);
        var car = Park(ride, VehicleKind.Truck, ride.Bike.Transform.Position + new Vector3(0, 0, 30));
        int from = HoldBeside(ride, mix, car, new Vector3(side * 4f, 0f, 3f), 1f);
        float left = mix.LeftRms(from), right = mix.RightRms(from);
        float near = side < 0 ? left : right, far = side < 0 ? right : left;
        Assert.True(near > 0.02f, $"the vehicle is hardly heard ({near:0.0000} RMS)");
        Assert.True(near > 2.5f * far, $"near side {near:0.0000}, far side {far:0.0000} RMS");
    }

    [Fact]
    public void A_vehicle_passing_on_the_left_is_louder_on_the_left_as_it_goes_by_and_dies_away_behind()
    {
        var mix = new StereoCapture();
        using var ride = Quiet(mix);
        var bike = ride.Bike.Transform.Position;
        // In the next lane to the left, 60 units ahead: the bike rides past it.
        var car = Park(ride, VehicleKind.Bus, new Vector3(bike.X - 4f, 0f, bike.Z + 60f));
        var sound = car.GetComponent<TrafficEngineSound>();
        ride.Step(10);   // past the gate's one-shots and the vehicle's fade in
        float farLevel = float.NaN, nearLevel = 0f, nearLeft = 0f, nearRight = 0f;
        for (int f = 0; f < 60 * 20 && ride.Bike.Transform.Position.Z < car.Transform.Position.Z + 150f; f++)
        {
            int at = mix.Count;
            ride.Step();
            float d = sound.Present().Distance;
            float l = mix.LeftRms(at), r = mix.RightRms(at);
            if (float.IsNaN(farLevel) && d < 50f) farLevel = l + r;
            if (l + r > nearLevel) { nearLevel = l + r; nearLeft = l; nearRight = r; }
        }
        Assert.True(nearLevel > 2f * farLevel, $"at its loudest {nearLevel:0.0000}, 50 units off {farLevel:0.0000}");
        Assert.True(nearLeft > 2f * nearRight, $"passing on the left: left {nearLeft:0.0000}, right {nearRight:0.0000}");
        // Left far behind, past hearing: its voice is gone.
        Assert.True(sound.Present().Distance > TrafficEngineSound.HearingDistance);
        Assert.False(sound.Source.IsPlaying);
    }

    /// <summary>One frame of a pass: how far ahead the vehicle was and what each speaker got.</summary>
    readonly record struct PassFrame(float Ahead, float Left, float Right, float Peak);

    /// <summary>
    /// The bike, riding at its own pace from the gate, passes a vehicle standing in the next lane on
    /// <paramref name="side"/>, from 90 units ahead to 60 behind. Also gives the loudest sample of the whole mix.
    /// </summary>
    static (List<PassFrame> Frames, float Peak) Pass(VehicleKind kind, int side, bool muteBike, float effects = 0.7f)
    {
        var mix = new StereoCapture();
        using var ride = Quiet(mix, muteBike, effects);
        ride.Seconds(3f);   // up to speed, past the start's one-shots
        var bike = ride.Bike.Transform.Position;
        var car = Park(ride, kind, new Vector3(bike.X + side * Zoltrane.Game.Content.RoadLayout.LaneWidth, 0f, bike.Z + 90f));
        var frames = new List<PassFrame>();
        int from = mix.Count;
        for (int f = 0; f < 60 * 20 && ride.Bike.Transform.Position.Z < car.Transform.Position.Z + 60f; f++)
        {
            int at = mix.Count;
            ride.Step();
            float framePeak = 0f;
            for (int i = at; i < mix.Count; i++) framePeak = MathF.Max(framePeak, MathF.Max(MathF.Abs(mix.Left[i]), MathF.Abs(mix.Right[i])));
            frames.Add(new PassFrame(car.Transform.Position.Z - ride.Bike.Transform.Position.Z, mix.LeftRms(at), mix.RightRms(at), framePeak));
        }
        float peak = 0f;
        for (int i = from; i < mix.Count; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(mix.Left[i]), MathF.Abs(mix.Right[i])));
        return (frames, peak);
    }

    static (float Near, float Far) Window(List<PassFrame> frames, int side, float aheadFrom, float aheadTo)
    {
        double near = 0, far = 0;
        int n = 0;
        foreach (var f in frames)
        {
            if (f.Ahead < aheadFrom || f.Ahead > aheadTo) continue;
            near += Sq(side < 0 ? f.Left : f.Right);
            far += Sq(side < 0 ? f.Right : f.Left);
            n++;
        }
        return n == 0 ? (0f, 0f) : ((float)Math.Sqrt(near / n), (float)Math.Sqrt(far / n));
        static double Sq(float x) => x * (double)x;
    }

    static float Db(float x) => 20f * MathF.Log10(MathF.Max(x, 1e-6f));

    [Theory]
    [InlineData(VehicleKind.Truck, -1)]
    [InlineData(VehicleKind.Hatchback, 1)]
    [InlineData(VehicleKind.Bus, 1)]
    [InlineData(VehicleKind.Van, -1)]
    [InlineData(VehicleKind.Suv, 1)]
    [InlineData(VehicleKind.Saloon, -1)]
    public void A_pass_in_the_next_lane_is_heard_on_its_side_louder_up_close_and_the_mix_never_clips(VehicleKind kind, int side)
    {
        var (alone, _) = Pass(kind, side, muteBike: true);
        var far = Window(alone, side, 40f, 60f);
        var coming = Window(alone, side, 10f, 25f);
        var beside = Window(alone, side, -3f, 3f);
        var (mixed, peak) = Pass(kind, side, muteBike: false);
        var mixFar = Window(mixed, side, 40f, 60f);
        var mixBeside = Window(mixed, side, -3f, 3f);
        var (_, fullPeak) = Pass(kind, side, muteBike: false, effects: 1f);
        output.WriteLine($"{kind} on the {(side < 0 ? "left" : "right")}, traffic alone, near / far speaker dBFS:");
        output.WriteLine($"  40-60 ahead  {Db(far.Near),6:0.0} / {Db(far.Far),6:0.0}   ({Db(far.Near) - Db(far.Far):0.0} dB apart)");
        output.WriteLine($"  10-25 ahead  {Db(coming.Near),6:0.0} / {Db(coming.Far),6:0.0}   ({Db(coming.Near) - Db(coming.Far):0.0} dB apart)");
        output.WriteLine($"  alongside    {Db(beside.Near),6:0.0} / {Db(beside.Far),6:0.0}   ({Db(beside.Near) - Db(beside.Far):0.0} dB apart)");
        output.WriteLine($"with the bike: 40-60 ahead {Db(mixFar.Near):0.0} / {Db(mixFar.Far):0.0}, alongside {Db(mixBeside.Near):0.0} / {Db(mixBeside.Far):0.0} dBFS ({Db(mixBeside.Near) - Db(mixBeside.Far):0.0} dB apart)");
        output.WriteLine($"loudest sample of the pass: {peak:0.000} at effects 0.7, {fullPeak:0.000} at full volume");

        Assert.True(Db(coming.Near) - Db(coming.Far) > 8f, "coming up, the vehicle is not on its side");
        Assert.True(Db(beside.Near) - Db(beside.Far) > 15f, "alongside, the vehicle is not on its side");
        Assert.True(Db(beside.Near) - Db(far.Near) > 12f, "the vehicle hardly swells as it comes close");
        // Over the bike's engine, the whole mix leans to the vehicle's side as it goes by.
        Assert.True(Db(mixBeside.Near) - Db(mixBeside.Far) > 3f, "over the engine the pass is not heard on its side");
        Assert.True(fullPeak < 0.99f, $"the mix clips at full volume ({fullPeak:0.000})");
    }

    [Fact]
    public void The_level_falls_with_distance_and_is_nothing_past_hearing()
    {
        float[] distances = { 6f, 15f, 40f, 90f, 130f };
        var levels = new float[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            var mix = new StereoCapture();
            using var ride = Quiet(mix);
            var car = Park(ride, VehicleKind.Van, ride.Bike.Transform.Position + new Vector3(0, 0, 200));
            int from = HoldBeside(ride, mix, car, new Vector3(0f, 0f, distances[i]), 1f);
            levels[i] = mix.LeftRms(from) + mix.RightRms(from);
        }
        for (int i = 1; i < distances.Length; i++)
            Assert.True(levels[i] < 0.8f * levels[i - 1], $"{levels[i]:0.0000} at {distances[i]} units, {levels[i - 1]:0.0000} at {distances[i - 1]}");
        Assert.Equal(0f, levels[^1]);
    }

    [Fact]
    public void Only_the_nearest_few_vehicles_sound_and_a_vehicle_dropping_out_fades_and_lets_its_voice_go()
    {
        var mix = new StereoCapture();
        using var ride = Quiet(mix);
        var bike = ride.Bike.Transform.Position;
        var cars = new List<GameObject>();
        for (int i = 0; i < 7; i++) cars.Add(Park(ride, VehicleKind.Hatchback, new Vector3(bike.X + 4f, 0f, bike.Z + 20f + 12f * i)));
        ride.Step(5);
        var sounds = cars.Select(c => c.GetComponent<TrafficEngineSound>()).ToList();
        var order = sounds.OrderBy(s => s.Present().Distance).ToList();
        Assert.All(order.Take(TrafficEngineSound.Voices), s => Assert.True(s.Present().Source.IsPlaying && s.Picked));
        Assert.All(order.Skip(TrafficEngineSound.Voices), s => Assert.False(s.Present().Source.IsPlaying));
        int voices = ride.Rt.Audio.VoiceCount;

        // The nearest goes: the next one in line takes its place, and the voice count stays.
        var next = order[TrafficEngineSound.Voices];
        ride.Rt.Destroy(order[0].Present().GameObject);
        ride.Seconds(0.5f);
        Assert.True(next.Present().Source.IsPlaying);
        Assert.Equal(voices, ride.Rt.Audio.VoiceCount);

        foreach (var c in cars) if (!c.IsDestroyed) ride.Rt.Destroy(c);
        ride.Seconds(0.2f);
        Assert.Equal(0, ride.Rt.FindObjectOfType<TrafficHearing>().Present().LiveCount);
    }

    [Fact]
    public void Two_rides_side_by_side_each_hear_their_own_traffic()
    {
        var mixA = new StereoCapture();
        var mixB = new StereoCapture();
        using var a = Quiet(mixA);
        using var b = Quiet(mixB);
        var carA = Park(a, VehicleKind.Truck, a.Bike.Transform.Position + new Vector3(4f, 0f, 20f));
        var carB = Park(b, VehicleKind.Truck, b.Bike.Transform.Position + new Vector3(-4f, 0f, 20f));
        int fromA = -1, fromB = -1;
        // Frame by frame in turn, as runtimes in one process do.
        for (int f = 0; f < 60; f++)
        {
            foreach (var (ride, car, x) in new[] { (a, carA, 4f), (b, carB, -4f) })
            {
                var ear = Ear(ride);
                car.Transform.Position = ear.At + ear.Right * x + ear.Ahead * 3f + new Vector3(0f, -ear.At.Y, 0f);
                ride.Step();
            }
            if (f == 30) { fromA = mixA.Count; fromB = mixB.Count; }
        }
        var hearingA = a.Rt.FindObjectOfType<TrafficHearing>();
        var hearingB = b.Rt.FindObjectOfType<TrafficHearing>();
        Assert.NotSame(hearingA, hearingB);
        Assert.Equal(1, hearingA.Present().LiveCount);
        Assert.Equal(1, hearingB.Present().LiveCount);
        Assert.True(carA.Component<TrafficEngineSound>().Source.IsPlaying);
        Assert.True(carB.Component<TrafficEngineSound>().Source.IsPlaying);
        // Each on its own side, in its own ride only.
        Assert.True(mixA.RightRms(fromA) > 2.5f * mixA.LeftRms(fromA), $"ride A: left {mixA.LeftRms(fromA):0.0000}, right {mixA.RightRms(fromA):0.0000}");
        Assert.True(mixB.LeftRms(fromB) > 2.5f * mixB.RightRms(fromB), $"ride B: left {mixB.LeftRms(fromB):0.0000}, right {mixB.RightRms(fromB):0.0000}");
    }

    [Fact]
    public void A_pause_or_the_rider_down_fades_the_traffic_out_and_a_resume_brings_it_back()
    {
        var mix = new StereoCapture();
        using var ride = Quiet(mix);
        var car = Park(ride, VehicleKind.Suv, ride.Bike.Transform.Position + new Vector3(-4f, 0f, 25f));
        var sound = car.GetComponent<TrafficEngineSound>();
        ride.Step(30);
        Assert.True(sound.Present().Source.IsPlaying);

        ride.Gm.Pause();
        ride.Seconds(TrafficEngineSound.FadeSeconds + 0.1f);
        Assert.False(sound.Source.IsPlaying);
        int at = mix.Count;
        ride.Seconds(0.2f);
        Assert.Equal(0f, mix.LeftRms(at) + mix.RightRms(at));

        ride.Gm.Resume();
        ride.Seconds(0.1f);
        Assert.True(sound.Source.IsPlaying);

        ride.Crash.dead_call = true;
        ride.Seconds(TrafficEngineSound.FadeSeconds + 0.1f);
        Assert.False(sound.Source.IsPlaying);
    }

    [Fact]
    public void The_bikes_engine_stays_centred_and_gives_way_to_a_vehicle_alongside()
    {
        var mix = new StereoCapture();
        using var ride = Quiet(mix, muteBike: false);
        ride.Seconds(2f);
        int at = mix.Count;
        ride.Seconds(1f);
        // The engine alone: the same in both speakers, sample for sample.
        Assert.Equal(mix.Left.GetRange(at, mix.Count - at), mix.Right.GetRange(at, mix.Count - at));
        float engine = mix.LeftRms(at);
        Assert.True(engine > 0.05f);

        // A truck alongside in the next lane on the right: the engine gives way (the left speaker has
        // hardly any of the truck), and the truck's side is the louder.
        var car = Park(ride, VehicleKind.Truck, ride.Bike.Transform.Position + new Vector3(6f, 0f, 20f));
        int from = HoldBeside(ride, mix, car, new Vector3(6f, 0f, 0f), 1f);
        float left = mix.LeftRms(from), right = mix.RightRms(from);
        Assert.True(left < 0.6f * engine, $"the engine alone {engine:0.000} RMS, beside the truck {left:0.000}");
        Assert.True(right > 1.6f * left, $"the truck's side {right:0.000} RMS, the other {left:0.000}");

        // Gone: the engine comes back to its own level.
        ride.Rt.Destroy(car);
        ride.Seconds(0.5f);
        at = mix.Count;
        ride.Seconds(0.5f);
        Assert.True(mix.LeftRms(at) > 0.85f * engine, $"the engine alone {engine:0.000} RMS, after the truck {mix.LeftRms(at):0.000}");
    }

    [Fact]
    public void Every_kind_runs_its_own_loop_from_the_bank()
    {
        using var ride = new Ride();
        var clips = new List<AudioClip>();
        foreach (var kind in TrafficTemplates.Kinds)
        {
            var car = Park(ride, kind, new Vector3(0, 0, 500));
            var sound = car.GetComponent<TrafficEngineSound>();
            Assert.Same(SoundBank.Shared.TrafficEngine(kind), sound.Present().clip);
            Assert.Same(sound.clip, sound.Source.Clip);
            Assert.True(sound.Source.Loop);
            clips.Add(sound.clip.Present());
        }
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.All(clips, c => Assert.Contains(c, SoundBank.Shared.Loops));
    }

    // The pieces of the placement, where the numbers matter.
    [Theory]
    [InlineData(-4f, 4f, -0.95f)]    // straight beside, on the left
    [InlineData(6f, 6f, 0.95f)]
    [InlineData(3f, 0f, 0.95f)]      // no distance between them: wholly on its side
    [InlineData(6f, 12f, 0.95f)]     // the next lane 12 ahead: on its side in full
    [InlineData(6f, 20f, 0.7917f)]   // 20 ahead: drawing to the middle
    [InlineData(6f, 36f, 0.475f)]
    [InlineData(6f, 80f, 0f)]        // far ahead: centred
    [InlineData(0.75f, 10f, 0.475f)] // in the rider's lane, a little off: a little to its side
    [InlineData(0f, 30f, 0f)]
    public void Pan_follows_the_side_and_draws_to_the_middle_far_off(float lateral, float distance, float pan) =>
        Assert.Equal(pan, TrafficEngineSound.PanFor(lateral, distance), 3);

    [Fact]
    public void Loudness_is_full_up_close_and_nothing_at_the_edge()
    {
        Assert.Equal(TrafficEngineSound.PeakGain, TrafficEngineSound.Loudness(2f));
        Assert.Equal(TrafficEngineSound.PeakGain / 2f, TrafficEngineSound.Loudness(2f * TrafficEngineSound.NearDistance), 3);
        Assert.Equal(0f, TrafficEngineSound.Loudness(TrafficEngineSound.HearingDistance));
        Assert.Equal(0f, TrafficEngineSound.Loudness(float.NaN));
        Assert.Equal(0f, TrafficEngineSound.Loudness(float.PositiveInfinity));
    }
}
