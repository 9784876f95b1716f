/*
 * Checks how a source shapes its clip, by rendering blocks straight from the mixer on hosts that
 * are not stepped. Settings made before Play hold from the first sample, while changes made after
 * a rendered block are spread over the next one. That is why the ramp and crossfade tests render
 * once, change something, and then inspect the following block.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Audio;

/// <summary>What a source does to its sound beyond volume and pitch: a sustain loop, a second gain, a low-pass, the crossfade at a clip switch.</summary>
public class AudioShapingTests
{
    const int Rate = AudioSystem.OutputSampleRate;

    static float[] Render(HeadlessHost host, int frames)
    {
        var buffer = new float[frames];
        host.Runtime.Audio.Mixer.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// Root mean square, the level measure for the filter test. The divisor is at least 1, so an
    /// empty span gives 0 and not NaN.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void A_loop_goes_back_to_its_clips_loop_start_not_to_the_lead_in()
    {
        using var host = AudioKit.Host();
        // 100 samples of lead-in at 0.9, then a tail counting 0.001, 0.002, ... 0.050.
        var samples = Enumerable.Repeat(0.9f, 100).Concat(Enumerable.Range(1, 50).Select(i => i * 0.001f)).ToArray();
        var clip = AudioClip.FromSamples("lead-and-tail", Rate, samples, loopStart: 100);
        Assert.Equal(100, clip.LoopStart);
        var src = AudioKit.Source(host, clip, loop: true);
        src.Play();
        var out1 = Render(host, 400);
        Assert.All(out1[..100], s => Assert.Equal(0.9f, s, 5));
        // The clip is 150 samples long and only its last 50 repeat. Frame 150 is back at sample
        // 100 and reads 0.001; frame 399 is the end of a pass and reads 0.050.
        for (int i = 100; i < 400; i++) Assert.Equal(((i - 100) % 50 + 1) * 0.001f, out1[i], 5);

        // Advancing unheard wraps the same way.
        using var quiet = AudioKit.Host();
        var q = AudioKit.Source(quiet, clip, loop: true);
        q.Play();
        // 150 frames reach the end of the clip and the other 250 make five whole passes of the
        // tail, which lands on sample 100.
        quiet.Runtime.Audio.Mixer.Advance(400);
        Assert.Equal(100 + 300 % 50, q.PlaybackTime * Rate, 3);
    }

    /// <summary>
    /// The highest start kept is the last sample's index, 9 for ten samples, so a loop has at least
    /// one sample to repeat.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(9999, 9)]
    public void A_loop_start_outside_the_clip_is_clamped_into_it(int asked, int kept) =>
        Assert.Equal(kept, AudioClip.FromSamples("ten", Rate, new float[10], asked).LoopStart);

    /// <summary>
    /// The clip is at 0.5, so row two is 0.5 × 0.5 × 1.5 = 0.375. In row four the gain of 9 counts
    /// as 2 and the product 1.0 is then limited. A NaN gain acts as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 1.5f, 0.375f)]
    [InlineData(0f, 2f, 0f)]        // a muted source stays muted whatever its gain
    [InlineData(1f, 9f, 0.9761594f)]   // gain is capped at 2; full scale then meets the limiter
    [InlineData(1f, float.NaN, 0.5f)]
    public void Gain_multiplies_the_volume(float volume, float gain, float expected)
    {
        using var host = AudioKit.Host();
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 0.1f));
        src.Volume = volume;
        src.Gain = gain;
        src.Play();
        Assert.All(Render(host, 256), s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void A_change_of_gain_ramps_over_one_block()
    {
        using var host = AudioKit.Host();
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 0.5f));
        src.Play();
        Render(host, 256);
        src.Gain = 0f;
        var ramp = Render(host, 256);
        // The level drops by about 0.5 / 256 = 0.002 a frame, which leaves the last sample well
        // under 0.01.
        Assert.True(ramp[0] > 0.45f && ramp[^1] < 0.01f);
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] <= ramp[i - 1] + 1e-6f);
    }

    [Theory]
    [InlineData(100f, 1000f, 0.9f, 1.01f)]   // well below the cut-off: passes
    [InlineData(8000f, 1000f, 0f, 0.2f)]     // three octaves above: about -18 dB
    [InlineData(8000f, 0f, 0.99f, 1.01f)]    // 0 is off
    [InlineData(8000f, 25000f, 0.99f, 1.01f)] // above the audible range is off
    public void The_low_pass_darkens_highs_and_leaves_lows(float hz, float cutoff, float least, float most)
    {
        using var host = AudioKit.Host();
        // Taking hz / 10 periods makes the clip a tenth of a second of whole waves, so looping it
        // adds no click that the filter would smear.
        var src = AudioKit.Source(host, AudioKit.Sine(hz, (int)(hz / 10), amplitude: 0.5f), loop: true);
        src.LowPassHz = cutoff;
        src.Play();
        // This block is thrown away so the filter has settled before measuring. The next is
        // divided by 0.5 / √2, the RMS of the unfiltered sine, which makes 1 mean unchanged; 8000
        // Hz against a 1000 Hz cut-off should leave about 1/8.
        Render(host, Rate / 10);
        float ratio = Rms(Render(host, Rate / 10)) / (0.5f / MathF.Sqrt(2f));
        Assert.InRange(ratio, least, most);
    }

    [Fact]
    public void Switching_the_main_clip_crossfades_over_one_block_instead_of_jumping()
    {
        using var host = AudioKit.Host();
        var src = AudioKit.Source(host, AudioKit.Constant(0.6f, 1f), loop: true);
        src.Play();
        Render(host, 512);
        src.Clip = AudioKit.Constant(-0.6f, 1f);
        src.Play();
        var fade = Render(host, 512);
        Assert.Equal(0.6f, fade[0], 2);
        Assert.Equal(-0.6f, fade[^1], 2);
        // A crossfade from 0.6 to −0.6 over 512 frames moves about 0.0023 per sample, while a hard
        // switch would step by 1.2 at once.
        for (int i = 1; i < fade.Length; i++) Assert.True(MathF.Abs(fade[i] - fade[i - 1]) < 0.01f, $"step at {i}");
        Assert.All(Render(host, 256), s => Assert.Equal(-0.6f, s, 5));
    }

    /// <summary>
    /// Counterpart of the crossfade: with nothing sounding before, there is no fade-in and the very
    /// first sample has the full level.
    /// </summary>
    [Fact]
    public void A_clip_started_on_a_quiet_source_still_starts_at_once()
    {
        using var host = AudioKit.Host();
        var src = AudioKit.Source(host, AudioKit.Constant(0.5f, 1f));
        src.Play();
        Assert.Equal(0.5f, Render(host, 16)[0], 5);
    }
}
