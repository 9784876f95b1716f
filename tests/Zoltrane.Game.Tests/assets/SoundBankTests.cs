/*
 * Measures the synthesised sounds as sample data: loudness, length, loop joins, engine cycles and
 * musical beat. The tests share one Bank and one lazily made list of raw clips, and they only read
 * from both. Rms gives the loudness of a stretch and Correlation tells how far one stretch repeats
 * or resembles another. The thresholds are mostly ratios or differences taken from the clips
 * themselves, so a recipe can change within them without breaking a test.
 */
using Zoltrane.Game.Assets.Sounds;

namespace Zoltrane.Game.Tests.Assets;

/// <summary>The synthesised sounds: present, audible, clean, seamless where they loop, and the same every time.</summary>
public class SoundBankTests
{
    static readonly SoundBank Bank = SoundBank.Shared;
    /// <summary>
    /// Synthesised on first use and then kept, so the many cases that read it do not repeat the
    /// work.
    /// </summary>
    static readonly Lazy<List<SoundBank.RawClip>> Raw = new(SoundBank.Synthesise);

    public static TheoryData<string> ClipNames => new()
    {
        "engine-start-small-single", "engine-running-small-single",
        "engine-start-mid-twin", "engine-running-mid-twin",
        "engine-start-big-four", "engine-running-big-four",
        "throttle", "brake", "horn", "button-click", "coin", "crash", "road-touch-1", "road-touch-2",
        "side-move", "wind", "combo-step", "wind-rush", "gear-change", "countdown-warning", "results-sting", "menu-music", "race-music",
        "traffic-hatchback", "traffic-saloon", "traffic-suv", "traffic-van", "traffic-truck", "traffic-bus",
    };

    /// <summary>
    /// The clips that must appear in Bank.Loops and join end to start. Each of them is in ClipNames
    /// too, so the general checks cover them as well.
    /// </summary>
    public static TheoryData<string> LoopNames => new()
    {
        "engine-running-small-single", "engine-running-mid-twin", "engine-running-big-four",
        "throttle", "brake", "horn", "wind-rush", "menu-music", "race-music",
        "traffic-hatchback", "traffic-saloon", "traffic-suv", "traffic-van", "traffic-truck", "traffic-bus",
    };

    /// <summary>
    /// Root mean square: samples of 0.3 and -0.3 give 0.3, where a plain average would give 0. The
    /// sum is kept in double to hold its precision over long clips, and an empty span gives 0
    /// instead of dividing by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_recipe_is_audible_finite_and_within_full_scale(string name)
    {
        // Single throws when the name is missing or occurs twice, so this also checks that clip
        // names are unique.
        var raw = Raw.Value.Single(r => r.Name == name);
        // The raw samples must stay strictly below 1 in size. The loudness check below uses the
        // finished clip from the bank instead.
        Assert.All(raw.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 1f, $"{name}: sample {s}"));
        var clip = Bank.Find(name);
        Assert.NotNull(clip);
        Assert.True(Rms(clip.Samples) > 0.03f, $"{name} is nearly silent (RMS {Rms(clip.Samples)})");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Lengths_are_sane(string name)
    {
        var clip = Bank.Find(name);
        bool music = name.EndsWith("-music");
        // Length is in seconds. Music gets a range of its own because it runs far longer than the
        // effects.
        if (music) Assert.InRange(clip.Present().Length, 15f, 30f);
        else Assert.InRange(clip.Present().Length, 0.02f, 3f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_without_a_step_or_a_change_of_level(string name)
    {
        var clip = Bank.Find(name);
        Assert.Contains(clip, Bank.Loops);
        var s = clip.Present().Samples;
        int n = s.Length;
        // The jump across the loop point must look like any step beside it.
        float nearby = 0f;
        // Finds the largest of the 255 steps after the start and the 255 before the end, as a
        // measure of how fast the wave moves there. The clip needs at least 256 samples for this.
        for (int i = 1; i < 256; i++)
            nearby = MathF.Max(nearby, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[n - i] - s[n - i - 1])));
        float wrap = MathF.Abs(s[0] - s[n - 1]);
        // The small fixed allowance keeps a nearly still wave, where nearby is close to 0, from
        // failing on a tiny step.
        Assert.True(wrap <= nearby * 1.05f + 1e-3f, $"{name}: step of {wrap} at the loop point, at most {nearby} beside it");

        // A twentieth of a second at either end. The limits 0.6 and 1.67 are reciprocals, so a
        // rise and a drop in level are judged alike.
        int window = clip.SampleRate / 20;
        float head = Rms(s[..window]), tail = Rms(s[^window..]);
        Assert.InRange(head / tail, 0.6f, 1.67f);
    }

    [Fact]
    public void Two_generations_are_sample_for_sample_equal()
    {
        var again = SoundBank.Generate();
        // Equal names in equal order also mean equal counts, so the loop below pairs the right
        // clips and stays in range.
        Assert.Equal(Bank.All.Select(c => c.Name), again.All.Select(c => c.Name));
        for (int i = 0; i < Bank.All.Count; i++)
            Assert.True(Bank.All[i].Samples.SequenceEqual(again.All[i].Samples), $"{Bank.All[i].Name} differs between generations");
    }

    [Fact]
    public void The_shared_bank_is_made_once()
    {
        Assert.Same(SoundBank.Shared, SoundBank.Shared);
        Assert.Same(Bank.Coin, SoundBank.Shared.Find("coin"));
        // An unknown name and a null one both give null rather than an exception.
        Assert.Null(Bank.Find("no-such-sound"));
        Assert.Null(Bank.Find(null));
    }

    /// <summary>
    /// Families 0 and 7 lie outside 1 to 3 and fall back to the small single.
    /// </summary>
    [Theory]
    [InlineData(1, "small-single")]
    [InlineData(2, "mid-twin")]
    [InlineData(3, "big-four")]
    [InlineData(0, "small-single")]
    [InlineData(7, "small-single")]
    public void Bike_families_map_to_their_engines(int family, string engine)
    {
        Assert.Equal($"engine-start-{engine}", Bank.EngineStart(family).Name);
        Assert.Equal($"engine-running-{engine}", Bank.EngineRunning(family).Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_engine_start_ends_at_the_loudness_of_its_running_loop(int family)
    {
        var start = Bank.EngineStart(family);
        var run = Bank.EngineRunning(family);
        int window = start.SampleRate / 4;
        int fade = start.SampleRate * 3 / 100;
        // Takes the quarter second that ends 30 ms before the clip does, leaving the last 30 ms
        // out. At a rate of 1000 that would be the samples from n - 280 up to n - 30.
        float end = Rms(start.Samples[^(window + fade)..^fade]);
        Assert.InRange(end / Rms(run.Samples), 0.7f, 1.4f);
        // The starter cranks before the engine catches: the first tenth of a second is not the engine's roar.
        Assert.True(Rms(start.Samples[..(start.SampleRate / 10)]) < 0.5f * Rms(run.Samples));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_engine_start_fades_in_and_holds_its_running_tail_without_a_seam(int family)
    {
        var start = Bank.EngineStart(family);
        var s = start.Samples;
        int n = s.Length, from = start.LoopStart;
        // The part from LoopStart to the end is what repeats while the sound is held; it must last
        // between a tenth and half a second.
        Assert.InRange(n - from, start.SampleRate / 10, start.SampleRate / 2);
        Assert.Equal(0f, s[0], 3);
        // The first 5 ms must stay quiet, since a sudden first sample would be heard as a click.
        for (int i = 1; i < start.SampleRate / 200; i++) Assert.True(MathF.Abs(s[i]) < 0.05f, $"sample {i} is {s[i]}: no fade-in");
        // The sustain loop joins its end to its start as smoothly as it moves beside the join.
        float nearby = 0f;
        // The same measure as for whole loops, except that the wave jumps from the last sample to
        // LoopStart and not to sample 0.
        for (int i = 1; i < 256; i++)
            nearby = MathF.Max(nearby, MathF.Max(MathF.Abs(s[from + i] - s[from + i - 1]), MathF.Abs(s[n - i] - s[n - i - 1])));
        float wrap = MathF.Abs(s[from] - s[n - 1]);
        Assert.True(wrap <= nearby * 1.05f + 1e-3f, $"step of {wrap} where the tail loops, at most {nearby} beside it");
        // The tail is the running engine: the same loudness and the same repetition as the running loop.
        var run = Bank.EngineRunning(family).Samples;
        Assert.InRange(Rms(s[from..]) / Rms(run), 0.8f, 1.25f);
        int period = EngineSounds.CyclePeriod(EngineSounds.Family(family));
        // Compares the tail with itself one engine cycle later; a high value means that the cycle
        // repeats.
        Assert.True(Correlation(s[from..], s[from..], period) > 0.6f);
    }

    [Theory]
    [InlineData(1, 52f)]
    [InlineData(2, 38f)]
    [InlineData(3, 62f)]
    public void Each_running_loop_repeats_with_its_engine_cycle_and_the_families_differ(int family, float cycleHz)
    {
        var run = Bank.EngineRunning(family).Samples;
        // The cycle in samples is the rate divided by cycles per second, rounded because a lag
        // must be whole.
        int period = (int)MathF.Round(EngineSounds.Rate / cycleHz);
        Assert.True(Correlation(run, run, period) > 0.6f, $"family {family} does not repeat every {period} samples");
        for (int other = 1; other <= 3; other++)
        {
            if (other == family) continue;
            var o = Bank.EngineRunning(other).Samples;
            // The size of the value counts, since a wave turned upside down sounds the same but
            // gives a negative correlation.
            Assert.True(MathF.Abs(Correlation(run, o, 0)) < 0.5f, $"families {family} and {other} sound alike");
        }
    }

    /// <summary>
    /// Normalised likeness of a and b shifted by lag: 1 for the same shape, 0 for unrelated, -1 for
    /// inverted, whatever the loudness. For 1, -1, 1, -1 against itself, lag 2 gives 1 and lag 1
    /// gives -1.
    /// </summary>
    static float Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b, int lag)
    {
        // The lag shortens the compared stretch so that b[i + lag] stays in range. A lag as long
        // as the spans leaves nothing to compare and gives 0.
        int n = Math.Min(a.Length, b.Length) - lag;
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i + lag];
            aa += a[i] * a[i];
            bb += b[i + lag] * b[i + lag];
        }
        // The tiny term keeps silence from becoming 0 / 0, which would be NaN.
        return (float)(ab / Math.Sqrt(aa * bb + 1e-12));
    }

    [Theory]
    [InlineData("menu-music", 88f)]
    [InlineData("race-music", 140f)]
    public void Music_keeps_going_and_beats_at_its_tempo(string name, float bpm)
    {
        var clip = Bank.Find(name);
        var s = clip.Present().Samples;
        int second = clip.SampleRate;
        // One-second windows that overlap by half, so a gap is not hidden by falling across two of
        // them.
        for (int at = 0; at + second <= s.Length; at += second / 2)
            Assert.True(Rms(s.Slice(at, second)) > 0.05f, $"{name} goes quiet at {at / (float)second:0.0} s");

        // The loudness envelope (10 ms steps) repeats on the beat more than half a beat off it.
        int hop = clip.SampleRate / 100;
        var env = new float[s.Length / hop];
        for (int i = 0; i < env.Length; i++) env[i] = Rms(s.Slice(i * hop, hop));
        // Loudness is never negative, so without taking off the mean the envelope would correlate
        // well at nearly any lag and hide the beat.
        float mean = env.Average();
        for (int i = 0; i < env.Length; i++) env[i] -= mean;
        // The beat in steps of 10 ms: 88 BPM gives 68 and 140 BPM gives 43.
        int beat = (int)MathF.Round(60f / bpm * 100f);
        // The lag to beat against is about three quarters of a beat: 34 + 17 = 51 for 68, and 21 +
        // 10 = 31 for 43.
        Assert.True(Correlation(env, env, beat) > Correlation(env, env, beat / 2 + beat / 4) + 0.1f, $"{name} has no beat at {bpm} BPM");
    }

    [Fact]
    public void The_countdown_warning_is_over_before_the_next_second_ticks()
    {
        // It must fit inside one second with room to spare, and it may not be a loop, which would
        // sound on past its end.
        Assert.True(Bank.CountdownWarning.Length < 0.9f);
        Assert.DoesNotContain(Bank.CountdownWarning, Bank.Loops);
    }
}
