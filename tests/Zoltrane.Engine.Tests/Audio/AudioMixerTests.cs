/*
 * Drives the mixer through direct Render and Advance calls on hosts that are not stepped, so each
 * call is one block whose length the test picks. A test sets up its voices through AudioKit,
 * starts them, renders, and compares the samples with values worked out by hand. Order matters
 * where a level changes: a first block settles the old level, the change is made, and the next
 * block carries the ramp or fade. One test checks the limiter as a plain function, without a host.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Audio;

/// <summary>The software mixer, driven block by block without stepping frames.</summary>
public class AudioMixerTests
{
    const int Rate = AudioSystem.OutputSampleRate;

    /// <summary>
    /// The buffer holds one sample per frame, so an index is also a time in output frames. Its
    /// length matters beyond the amount of sound: level ramps stretch over the whole block.
    /// </summary>
    static float[] Render(HeadlessHost host, int frames, float master = 1f)
    {
        var buffer = new float[frames];
        host.Runtime.Audio.Mixer.Render(buffer, master);
        return buffer;
    }

    /// <summary>
    /// Row four is 0.8 × 0.5 + 0.4 = 0.8. Row five also fixes where the limiter sits: (0.5 + 0.5) ×
    /// 0.5 = 0.5 exactly, whereas limiting the sum of 1 before the master gain would pull it below
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 1f, 1f, 0.75f)]
    [InlineData(0.8f, 0.8f, 1f, 1f, 0.9999997f)]   // limited softly below 1, not wrapped
    [InlineData(-0.7f, -0.6f, 1f, 1f, -0.9999329f)]
    [InlineData(0.8f, 0.4f, 0.5f, 1f, 0.8f)]  // volume before the sum
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 0.5f)]  // master after the sum
    public void Voices_sum_scaled_and_limited(float a, float b, float volumeA, float master, float expected)
    {
        using var host = AudioKit.Host();
        var first = AudioKit.Source(host, AudioKit.Constant(a, 0.1f));
        first.Volume = volumeA;
        first.Play();
        // This source has no main clip; the one-shot brings its own, so the two voices come from
        // separate sources.
        AudioKit.Source(host, null).PlayOneShot(AudioKit.Constant(b, 0.1f));
        var out1 = Render(host, 256, master);
        Assert.All(out1, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void The_limiter_passes_the_quiet_untouched_and_bends_the_loud_smoothly_below_full_scale()
    {
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        // The knee itself still passes unchanged; bending begins only beyond it.
        Assert.Equal(-AudioMixer.LimiterKnee, AudioMixer.Limit(-AudioMixer.LimiterKnee));
        // A NaN becomes silence and an infinity becomes full scale, so neither value gets through
        // to the output.
        Assert.Equal(0f, AudioMixer.Limit(float.NaN));
        Assert.Equal(1f, AudioMixer.Limit(float.PositiveInfinity));
        float before = 0f, slopeBefore = 1f;
        for (float x = 0.5f; x < 6f; x += 0.001f)
        {
            float y = AudioMixer.Limit(x);
            Assert.True(y < 1f || x > 1.5f, $"{x} gave {y}");   // full scale only far past it, by rounding
            Assert.Equal(-y, AudioMixer.Limit(-x));
            Assert.True(y >= before, $"not rising at {x}");
            // No corner: the slope changes little from one step to the next, at the knee too.
            float slope = (y - before) / 0.001f;
            // The first pass has no real neighbour and yields (0.5 − 0) / 0.001 = 500 as its
            // slope, so the comparison waits until x is past 0.501.
            if (x > 0.501f) Assert.True(MathF.Abs(slope - slopeBefore) < 0.02f, $"a corner at {x}: {slopeBefore} then {slope}");
            before = y;
            slopeBefore = slope;
        }
        // Against a hard clip, a 1.5 peak keeps its shape's top rounded: 1.2 is still above 1.1.
        Assert.True(AudioMixer.Limit(1.2f) > AudioMixer.Limit(1.1f));
    }

    /// <summary>
    /// A clip position advances by pitch × clip rate / output rate per frame. In the last row that
    /// is 0.75 × 0.5 = 0.375, so frame 3 reads position 1.125, between two ramp samples. The
    /// fastest row reaches 999 × 2 = 1998, inside the 4096 samples, at a level of about 0.488 that
    /// the limiter leaves alone.
    /// </summary>
    [Theory]
    [InlineData(1f, Rate)]
    [InlineData(2f, Rate)]
    [InlineData(0.5f, Rate)]
    [InlineData(1f, Rate / 2)]   // a 22050 Hz clip is stretched to the output rate
    [InlineData(0.75f, Rate / 2)]
    public void Resampling_reads_the_clip_at_pitch_times_rate_ratio_with_linear_interpolation(float pitch, int clipRate)
    {
        using var host = AudioKit.Host();
        const float slope = 1f / 4096f;
        var src = AudioKit.Source(host, AudioKit.Ramp(4096, slope, clipRate));
        src.Pitch = pitch;
        src.Play();
        var out1 = Render(host, 1000);
        double step = pitch * clipRate / (double)Rate;
        for (int i = 0; i < out1.Length; i++)
            Assert.Equal(i * step * slope, out1[i], 5);
    }

    [Fact]
    public void A_loop_wraps_without_a_seam()
    {
        using var host = AudioKit.Host();
        // 100 whole periods of 441 Hz, started at a crest so the wrap is read where the wave is loudest.
        var clip = AudioKit.Sine(441f, 100, phase: MathF.PI / 2);
        var src = AudioKit.Source(host, clip, loop: true);
        src.Pitch = 0.9f; // the wrap then lands between samples, so the interpolation must read across it
        src.Play();
        // At 44100 Hz the clip has 10000 samples, and 30000 frames at 0.9 read 27000 of them,
        // which crosses the end twice. Frame 11111 reads position 9999.9: taking silence instead
        // of the first sample as its right neighbour would give about 0.05 where 0.5 is expected.
        var out1 = Render(host, clip.SampleCount * 3);
        double step = 0.9;
        for (int i = 0; i < out1.Length; i++)
        {
            double expected = 0.5 * Math.Cos(2 * Math.PI * 441.0 * (i * step) / Rate);
            Assert.True(Math.Abs(expected - out1[i]) < 2e-3, $"sample {i}: {out1[i]} vs {expected}");
        }
    }

    [Fact]
    public void A_volume_change_ramps_across_one_block_then_holds()
    {
        using var host = AudioKit.Host();
        var src = AudioKit.Source(host, AudioKit.Constant(0.8f, 1f));
        src.Play();
        // This block makes 0.8 the level already heard, so the volume change has something to ramp
        // from. The next 100 frames fall by about 0.008 each, passing 0.4 halfway.
        Render(host, 100);
        src.Volume = 0f;
        var ramp = Render(host, 100);
        Assert.Equal(0.8f, ramp[0], 5);
        Assert.True(ramp[50] is > 0.32f and < 0.48f);
        Assert.True(ramp[99] < 0.02f);
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] <= ramp[i - 1]);
        Assert.All(Render(host, 100), s => Assert.Equal(0f, s));
        // Zero volume only silences the voice; it keeps its place and goes on playing.
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Stop_fades_the_voice_out_over_the_next_block_instead_of_clicking()
    {
        using var host = AudioKit.Host();
        var src = AudioKit.Source(host, AudioKit.Constant(0.8f, 1f));
        src.Play();
        Render(host, 64);
        src.Stop();
        var fade = Render(host, 64);
        Assert.Equal(0.8f, fade[0], 5);
        Assert.True(fade[63] < 0.02f);
        // The voice has to stay in the mixer to sound its fade, so the count is read after the
        // fade block, when it has been let go.
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        Assert.All(Render(host, 64), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.37f, false)]
    [InlineData(0.6f, true)]
    [InlineData(2.2f, true)]
    public void Advancing_unheard_moves_voices_exactly_as_mixing_does(float pitch, bool loop)
    {
        using var heard = AudioKit.Host();
        using var unheard = AudioKit.Host();
        var clip = AudioKit.Constant(0.3f, 0.2f);
        var a = AudioKit.Source(heard, clip, loop);
        var b = AudioKit.Source(unheard, clip, loop);
        a.Pitch = b.Pitch = pitch;
        a.Play();
        b.Play();
        // The clip lasts 8820 samples at 44100 Hz, so 40 blocks of 735 frames outrun it in each
        // row. At pitch 1 it ends exactly on a block edge, after 12 blocks; at 1.37 it ends inside
        // one; the other two rows wrap.
        for (int block = 0; block < 40; block++)
        {
            Render(heard, 735);
            unheard.Runtime.Audio.Mixer.Advance(735);
            Assert.Equal(b.IsPlaying, a.IsPlaying);
            Assert.Equal(b.PlaybackTime, a.PlaybackTime, 4);
        }
    }

    [Fact]
    public void A_full_mixer_gives_the_oldest_one_shot_way_and_keeps_main_voices()
    {
        using var host = AudioKit.Host();
        // The music starts first and is therefore the oldest voice, so a rule that dropped the
        // oldest of any kind would remove it. It holds one place, which leaves MaxVoices − 1 for
        // the one-shots.
        var music = AudioKit.Source(host, AudioKit.Constant(0.01f, 5f), loop: true);
        music.Play();
        var fx = AudioKit.Source(host, null, name: "fx");
        var blip = AudioKit.Constant(0.01f, 5f);
        for (int i = 0; i < AudioMixer.MaxVoices + 10; i++) fx.PlayOneShot(blip);
        Assert.Equal(AudioMixer.MaxVoices, host.Runtime.Audio.VoiceCount);
        Assert.True(music.IsPlaying);
        Assert.Equal(AudioMixer.MaxVoices - 1, fx.OneShotCount);
        fx.Stop();
        Assert.Equal(0, fx.OneShotCount);
    }
}
