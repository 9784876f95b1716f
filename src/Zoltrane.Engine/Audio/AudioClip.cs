using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Zoltrane.Engine;

/// <summary>
/// A sound held in memory: mono float samples in -1..1 at its own sample rate. Clips are immutable
/// once made, so one clip can sound on any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 192000;

    readonly float[] samples;

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples, mono, -1..1. Do not write to them: voices read them while they sound.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    public int SampleCount => samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>
    /// Where a looping voice goes on from when it reaches the end: 0 loops the whole clip; a later
    /// sample makes the tail a sustain loop, so a clip with a lead-in (an engine being started) can
    /// hold its last sound for as long as it is left playing, without going back to the lead-in.
    /// </summary>
    public int LoopStart { get; }

    AudioClip(string name, int sampleRate, float[] samples, int loopStart)
    {
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
        LoopStart = loopStart;
    }

    /// <summary>
    /// A clip from a copy of <paramref name="samples"/>. Values outside -1..1 are clamped and NaN or
    /// infinite values become 0, so a faulty generator cannot blow up the mix.
    /// </summary>
    /// <param name="loopStart">Sample a loop goes back to (see <see cref="LoopStart"/>); clamped into the clip.</param>
    public static AudioClip FromSamples(string name, int sampleRate, ReadOnlySpan<float> samples, int loopStart = 0)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sample rate must be {MinSampleRate}..{MaxSampleRate} Hz");
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name ?? "clip", sampleRate, copy, Math.Clamp(loopStart, 0, Math.Max(0, copy.Length - 1)));
    }

    /// <summary>The clip as a RIFF/WAVE file: 16-bit PCM, mono, at the clip's sample rate.</summary>
    public byte[] ToWav()
    {
        const int header = 44;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[header + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);            // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);            // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);            // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);           // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            int v = (int)MathF.Round(samples[i] * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + i * 2)..], (short)Math.Clamp(v, -32768, 32767));
        }
        return bytes;
    }

    /// <summary>
    /// Reads a 16-bit PCM WAVE file (mono, or stereo mixed down to mono). False with a reason for
    /// anything else, so a bad file becomes a log line rather than a crash.
    /// </summary>
    public static bool TryFromWav(string name, ReadOnlySpan<byte> wav, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        clip = null;
        error = null;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > wav.Length) size = wav.Length - body; // tolerate a truncated last chunk
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format != 1 || bits != 16 || channels is < 1 or > 2)
                {
                    error = $"unsupported format (format {format}, {bits} bits, {channels} channels); 16-bit PCM mono or stereo only";
                    return false;
                }
                if (rate < MinSampleRate || rate > MaxSampleRate)
                {
                    error = $"unsupported sample rate {rate}";
                    return false;
                }
                int frames = size / (2 * channels);
                var data = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(wav[(body + (i * channels + c) * 2)..]) / 32768f;
                    data[i] = sum / channels;
                }
                clip = FromSamples(name, rate, data);
                return true;
            }
            pos = body + size + (size & 1);
        }
        error = "no data chunk";
        return false;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";
}
