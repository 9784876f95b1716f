/*
 * Checks that an audio clip cleans the samples it is given, refuses rates it can't use, and
 * survives a trip through WAV bytes. The WAV tests start from a generated sine, read or alter
 * header fields at fixed byte offsets, and go back through TryFromWav, which reports failure by a
 * false result and a reason, not by an exception.
 */
using System.Buffers.Binary;

namespace Zoltrane.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Samples_are_copied_and_cleaned_and_the_length_follows_the_rate()
    {
        var raw = new[] { 0.5f, 2f, -3f, float.NaN, float.NegativeInfinity, -0.25f };
        var clip = AudioClip.FromSamples("c", 2000, raw);
        // Written after the clip was made: the 0.5 expected below holds only if the clip kept its
        // own copy.
        raw[0] = 0.9f;
        // Out-of-range values go to the nearest limit (2 to 1, -3 to -1), while NaN and negative
        // infinity become 0.
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f, 0f, -0.25f }, clip.Samples.ToArray());
        Assert.Equal(6 / 2000f, clip.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-44100)]
    [InlineData(500000)]
    public void An_impossible_sample_rate_is_refused(int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("c", rate, new float[4]));

    [Fact]
    public void Wav_is_16_bit_pcm_mono_and_reads_back_within_one_step()
    {
        var clip = AudioKit.Sine(440f, 20, 0.9f, 22050);
        var wav = clip.ToWav();
        // The sine has round(20 × 22050 / 440) = 1002 samples, so 44 header bytes and 2 per sample
        // make 2048.
        Assert.Equal(44 + clip.SampleCount * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));   // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));

        Assert.True(AudioClip.TryFromWav("back", wav, out var back, out var error), error);
        Assert.Equal(clip.SampleCount, back.SampleCount);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        // The tolerance is 0.0000625, about two 16-bit steps of 1/32768.
        for (int i = 0; i < clip.SampleCount; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 1f / 16000f);
    }

    [Theory]
    [InlineData(new byte[0], "not a RIFF/WAVE file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no data chunk")]
    public void A_bad_wav_is_refused_with_a_reason(byte[] bytes, string reason)
    {
        Assert.False(AudioClip.TryFromWav("bad", bytes, out var clip, out var error));
        Assert.Null(clip);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_wav_in_another_sample_format_is_refused()
    {
        var wav = AudioKit.Sine(440f, 2).ToWav();
        // Offset 34 holds the bits per sample; the rest of the file stays as ToWav wrote it, so
        // the refusal comes from this field.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 8);
        Assert.False(AudioClip.TryFromWav("bad", wav, out _, out var error));
        Assert.Contains("16-bit PCM", error);
    }
}
