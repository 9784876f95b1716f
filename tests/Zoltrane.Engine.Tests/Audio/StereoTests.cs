/*
 * Checks panning and channel layout with a device that splits what it is given into left and right
 * lists. A host is stepped for a few frames so that levels settle, then the lists are read at the
 * end, or from an index noted just before a change. Pan leaves the near side at full level and
 * lowers the far one by its distance from the centre, with changes spread over one frame's block
 * of 735 samples per channel. Devices that are mono, or ask for a count that isn't supported, get
 * a single channel without pan.
 */
namespace Zoltrane.Engine.Tests.Audio;

/// <summary>A stereo device: what each channel hears, frame by frame.</summary>
sealed class StereoBackend : IAudioBackend
{
    /// <summary>
    /// Settable, so a test can claim a channel count that the engine does not offer.
    /// </summary>
    public int ChannelCount = 2;
    public readonly List<float> Left = new(), Right = new();
    /// <summary>
    /// RecordingBackend declares no such member and still satisfies the interface, which therefore
    /// supplies a default; that is how it stands for a mono device here.
    /// </summary>
    public int Channels => ChannelCount;
    public bool Open(int sampleRate) => true;
    public void Submit(ReadOnlySpan<float> samples)
    {
        // Samples arrive interleaved, left then right. The bound asks for a whole pair, so an odd
        // sample at the end would be left out.
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            Left.Add(samples[i]);
            Right.Add(samples[i + 1]);
        }
    }
    public void Dispose() { }
}

public class StereoTests
{
    /// <summary>
    /// Level of a stretch of one channel. The caller must keep from + count within the list and
    /// count above 0, as there is no guard for either.
    /// </summary>
    static float Rms(List<float> s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / count);
    }

    [Fact]
    public void A_centred_source_sounds_in_both_channels_exactly_as_on_a_mono_device()
    {
        var clip = AudioKit.Sine(440f, 200);
        var mono = new RecordingBackend();
        var stereo = new StereoBackend();
        // The two hosts run one after the other with the same clip and frame count. 30 frames are
        // 22050 samples and the clip has 20045, so the comparison takes in a loop wrap as well.
        using (var host = AudioKit.Host(mono)) { AudioKit.Source(host, clip, loop: true).Play(); host.Step(30); }
        using (var host = AudioKit.Host(stereo))
        {
            Assert.Equal(2, host.Runtime.Audio.Channels);
            AudioKit.Source(host, clip, loop: true).Play();
            host.Step(30);
        }
        // Compared without a tolerance: a centred pan must not change a single sample.
        Assert.Equal(mono.Samples, stereo.Left);
        Assert.Equal(mono.Samples, stereo.Right);
    }

    // A constant clip of 0.5: what each channel carries once the pan has settled.
    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(-0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.25f, 0.375f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(float.NaN, 0.5f, 0.5f)]
    [InlineData(7f, 0f, 0.5f)]
    public void Pan_lowers_the_far_channel_only(float pan, float left, float right)
    {
        var stereo = new StereoBackend();
        using var host = AudioKit.Host(stereo);
        var source = AudioKit.Source(host, AudioKit.Constant(0.5f, 2f), loop: true);
        // The far side is scaled by 1 - |pan|: 0.25 gives 0.5 × 0.75 = 0.375 on the left and
        // leaves 0.5 on the right. 7 is clamped to 1, and NaN counts as centre.
        source.Pan = pan;
        source.Play();
        host.Step(10);
        int last = stereo.Left.Count - 1;
        Assert.Equal(left, stereo.Left[last], 4);
        Assert.Equal(right, stereo.Right[last], 4);
    }

    [Fact]
    public void A_pan_sweep_glides_without_a_click()
    {
        var stereo = new StereoBackend();
        using var host = AudioKit.Host(stereo);
        var source = AudioKit.Source(host, AudioKit.Constant(0.5f, 2f), loop: true);
        source.Pan = -1f;
        source.Play();
        host.Step(5);
        // Index of the first sample rendered after the pan changes; the search for the largest
        // step starts from here.
        int from = stereo.Right.Count;
        source.Pan = 1f;   // left to right in one frame
        host.Step(5);
        float maxStep = 0f;
        for (int i = from + 1; i < stereo.Right.Count; i++)
            maxStep = MathF.Max(maxStep, MathF.Max(MathF.Abs(stereo.Right[i] - stereo.Right[i - 1]), MathF.Abs(stereo.Left[i] - stereo.Left[i - 1])));
        // One 1/60 s block of 735 frames carries the whole move: 0.5 over 735 samples, well under a click.
        Assert.True(maxStep < 0.002f, $"a step of {maxStep}");
        // The glide must also arrive: by the last frame the two sides have fully changed places.
        Assert.Equal(0f, stereo.Left[^1], 4);
        Assert.Equal(0.5f, stereo.Right[^1], 4);
    }

    [Fact]
    public void A_stopped_source_fades_out_on_the_side_it_was_on()
    {
        var stereo = new StereoBackend();
        using var host = AudioKit.Host(stereo);
        var source = AudioKit.Source(host, AudioKit.Constant(0.5f, 2f), loop: true);
        source.Pan = -1f;
        source.Play();
        host.Step(5);
        int from = stereo.Right.Count;
        source.Stop();
        host.Step(3);
        // A straight fade over 735 samples has an RMS near 0.43 in its first 200, while a cut
        // would give 0.
        Assert.True(Rms(stereo.Left, from, 200) > 0.3f, "the left side drops at once");
        // Exactly 0: the fade keeps the pan the source had, so nothing reaches the side that was
        // silent.
        for (int i = from; i < stereo.Right.Count; i++) Assert.Equal(0f, stereo.Right[i]);
    }

    [Fact]
    public void Two_sources_on_either_side_keep_to_their_own_channel()
    {
        var stereo = new StereoBackend();
        using var host = AudioKit.Host(stereo);
        // Both sines last 2 s, so the 0.5 s run never reaches a loop wrap.
        var low = AudioKit.Source(host, AudioKit.Sine(200f, 400, 0.4f), loop: true, name: "left");
        var high = AudioKit.Source(host, AudioKit.Sine(3000f, 6000, 0.1f), loop: true, name: "right");
        low.Pan = -1f;
        high.Pan = 1f;
        low.Play();
        high.Play();
        host.Step(30);
        int n = stereo.Left.Count;
        // The second half is measured, once levels have settled. An amplitude of 0.4 gives 0.4 /
        // √2, about 0.283, and 0.1 gives about 0.071.
        Assert.InRange(Rms(stereo.Left, n / 2, n / 2), 0.27f, 0.30f);    // the 0.4 sine alone
        Assert.InRange(Rms(stereo.Right, n / 2, n / 2), 0.065f, 0.075f);  // the 0.1 sine alone
    }

    [Fact]
    public void A_mono_device_ignores_pan()
    {
        var mono = new RecordingBackend();
        using var host = AudioKit.Host(mono);
        var source = AudioKit.Source(host, AudioKit.Constant(0.5f, 2f), loop: true);
        source.Pan = -1f;
        source.Play();
        host.Step(5);
        // Full left pan would silence the right side of a stereo device; the single channel keeps
        // the whole 0.5.
        Assert.Equal(0.5f, mono.Samples[^1], 5);
        Assert.Equal(1, host.Runtime.Audio.Channels);
    }

    [Fact]
    public void A_device_asking_for_other_channel_counts_gets_mono_with_a_warning()
    {
        // Open still succeeds, so the warning is about the channel count, and output goes on as
        // mono.
        var odd = new StereoBackend { ChannelCount = 6 };
        var log = new Log { Output = TextWriter.Null };
        using var host = AudioKit.Host(odd, log);
        Assert.Equal(1, host.Runtime.Audio.Channels);
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("6 channels"));
    }

    [Fact]
    public void Each_frame_gives_a_stereo_device_its_own_duration_in_frames()
    {
        var stereo = new StereoBackend();
        using var host = AudioKit.Host(stereo);
        host.Step(60);
        // One second is 44100 samples in each channel, so the device gets twice that many floats;
        // the length of a frame must be counted per channel.
        Assert.InRange(stereo.Left.Count, AudioSystem.OutputSampleRate - 1, AudioSystem.OutputSampleRate + 1);
        Assert.Equal(stereo.Left.Count, stereo.Right.Count);
    }
}
