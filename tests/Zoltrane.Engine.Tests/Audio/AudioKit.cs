using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Audio;

/// <summary>Small clips and a recording device for the audio tests.</summary>
static class AudioKit
{
    public static AudioClip Constant(float value, float seconds, int rate = AudioSystem.OutputSampleRate) =>
        AudioClip.FromSamples($"const{value}", rate, Enumerable.Repeat(value, (int)Math.Round(seconds * rate)).ToArray());

    /// <summary>Sample i holds i × <paramref name="slope"/>: a read position shows up directly in the output.</summary>
    public static AudioClip Ramp(int count, float slope, int rate = AudioSystem.OutputSampleRate) =>
        AudioClip.FromSamples("ramp", rate, Enumerable.Range(0, count).Select(i => i * slope).ToArray());

    public static AudioClip Sine(float hz, int periods, float amplitude = 0.5f, int rate = AudioSystem.OutputSampleRate, float phase = 0f)
    {
        int n = (int)Math.Round(periods * rate / hz);
        return AudioClip.FromSamples("sine", rate, Enumerable.Range(0, n).Select(i => amplitude * MathF.Sin(2 * MathF.PI * periods * i / n + phase)).ToArray());
    }

    public static HeadlessHost Host(IAudioBackend? backend = null, Log? log = null)
    {
        log ??= new Log { Output = TextWriter.Null };
        return new HeadlessHost(new RuntimeOptions { AudioBackend = backend, Log = log });
    }

    public static AudioSource Source(HeadlessHost host, AudioClip? clip, bool loop = false, string name = "speaker") =>
        host.Runtime.CreateObject(name).AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = loop; });
}

/// <summary>A device that records every sample it is given; it can refuse to open or fail on a chosen submit.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public bool OpenResult = true;
    public bool ThrowOnOpen;
    public int FailOnSubmit = -1;
    public int Submits;
    public int OpenedRate;
    public bool Disposed;
    public readonly List<float> Samples = new();

    public bool Open(int sampleRate)
    {
        if (ThrowOnOpen) throw new InvalidOperationException("no card");
        OpenedRate = sampleRate;
        return OpenResult;
    }

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (Submits++ == FailOnSubmit) throw new IOException("device unplugged");
        foreach (var s in samples) Samples.Add(s);
    }

    public void Dispose() => Disposed = true;
}
