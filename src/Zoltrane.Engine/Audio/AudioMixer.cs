namespace Zoltrane.Engine;

/// <summary>One sounding clip: the main voice of a source or one of its one-shots.</summary>
internal sealed class Voice
{
    internal AudioSource? Source;
    // Set whenever the voice sounds; cleared only while it waits in the pool, so the pool keeps no clip alive.
    internal AudioClip Clip = null!;
    /// <summary>Read position in clip samples; fractional, as pitch resamples.</summary>
    internal double Position;
    internal bool OneShot;
    internal float VolumeScale;
    /// <summary>Gain at the end of the last mixed block; volume changes ramp from it to avoid clicks.</summary>
    internal float LastGain;
    /// <summary>Stopped: no longer belongs to its source, fades to silence over one block, then goes.</summary>
    internal bool Released;
    internal bool ReleasedLoop;
    internal long Serial;
    /// <summary>State of the source's low-pass for this voice.</summary>
    internal float Filtered;
    /// <summary>Pan at the end of the last mixed block; pan changes ramp from it like gain.</summary>
    internal float LastPan;

    internal bool Loops => Released ? ReleasedLoop : !OneShot && Source != null && Source.Loop;
    internal float Pitch => Source?.Pitch ?? 1f;
    internal float TargetGain => Released || Source == null ? 0f : Source.Volume * Source.Gain * VolumeScale;
    internal float LowPassHz => Source?.LowPassHz ?? 0f;
    /// <summary>A voice let go keeps the side it was on while it fades.</summary>
    internal float TargetPan => Released || Source == null ? LastPan : Source.Pan;
    internal bool Paused => !Released && Source != null && Source.PausedFlag;
}

/// <summary>
/// The software mixer: sums voices into a float block at the output rate, mono or stereo (left and
/// right interleaved), resampling each clip by linear interpolation at (pitch × clip rate / output
/// rate), and limits the sum softly to -1..1 (<see cref="Limit"/>). In stereo each voice sits where its source's
/// <see cref="AudioSource.Pan"/> puts it: centred it sounds at full level in both channels, exactly as
/// in mono, and moving it to one side lowers the other channel only (hard left: nothing on the right).
/// A mono block ignores pan.
/// A looping voice goes back to its clip's <see cref="AudioClip.LoopStart"/>. Gain changes ramp over
/// one block; a main voice that replaces another in the same block fades in while the old one fades
/// out, so switching a source's clip is a short crossfade rather than a click.
/// Advancing without an output (<see cref="Advance"/>) moves every voice exactly as mixing would, so
/// playback state is the same with or without a device. Voices are pooled: starting one costs no garbage.
/// </summary>
internal sealed class AudioMixer
{
    public const int MaxVoices = 64;

    readonly List<Voice> voices = new(MaxVoices);
    readonly Stack<Voice> pool = new();
    long nextSerial;
    long block;

    public int SampleRate { get; }
    public int VoiceCount => voices.Count;
    public int StolenVoices { get; private set; }
    internal IReadOnlyList<Voice> Voices => voices;

    public AudioMixer(int sampleRate) => SampleRate = sampleRate;

    public Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (voices.Count >= MaxVoices) Steal();
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Released = false;
        v.Serial = ++nextSerial;
        v.Filtered = 0f;
        v.LastGain = !oneShot && source.MainReleasedBlock == block ? 0f : v.TargetGain;
        v.LastPan = source.Pan;
        voices.Add(v);
        if (oneShot) source.OneShotCount++;
        else source.MainVoice = v;
        return v;
    }

    /// <summary>Detaches the voice from its source at once; it fades out during the next mixed block.</summary>
    public void Release(Voice v)
    {
        if (v.Released) return;
        v.ReleasedLoop = v.Loops;
        if (!v.OneShot && v.Source != null && v.Source.MainVoice == v) v.Source.MainReleasedBlock = block;
        Detach(v);
        v.Released = true;
    }

    public void ReleaseAll(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Released && voices[i].Source == source) Release(voices[i]);
    }

    public void Clear()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Remove(i);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output samples without producing sound.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        block++;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Released) { Remove(i); continue; }
            if (v.Paused) continue;
            v.LastGain = v.TargetGain;
            v.LastPan = v.TargetPan;
            if (!AdvanceVoice(v, frames)) Remove(i);
        }
    }

    /// <summary>Mixes the next <c>output.Length</c> mono samples into <paramref name="output"/> (overwriting it).</summary>
    public void Render(Span<float> output, float masterGain = 1f) => RenderBlock(output, 1, masterGain);

    /// <summary>Mixes the next <c>output.Length / 2</c> frames, left and right interleaved, into <paramref name="output"/> (overwriting it).</summary>
    public void RenderStereo(Span<float> output, float masterGain = 1f) => RenderBlock(output[..(output.Length & ~1)], 2, masterGain);

    void RenderBlock(Span<float> output, int channels, float masterGain)
    {
        output.Clear();
        int n = output.Length / channels;
        if (n == 0) return;
        block++;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Paused) { v.LastGain = 0f; continue; }
            float target = v.TargetGain;
            float pan = v.TargetPan;
            bool alive = v.LastGain == 0f && target == 0f ? AdvanceVoice(v, n) : MixVoice(v, output, channels, target, pan);
            v.LastGain = target;
            v.LastPan = pan;
            if (!alive && !v.Released) { v.ReleasedLoop = false; Detach(v); v.Released = true; }
        }
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Released) Remove(i);
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i] * masterGain);
    }

    /// <summary>Where the limiter starts to bend the sum: below it every sample passes untouched.</summary>
    public const float LimiterKnee = 0.9f;

    /// <summary>
    /// The soft limiter on the sum: samples within ±<see cref="LimiterKnee"/> pass unchanged; above it the
    /// curve bends smoothly (same slope at the knee) towards ±1 and never reaches it, so a loud moment
    /// (a crash over the engine and a passing truck) is rounded off instead of flattened into the harsh
    /// buzz of a hard clip. NaN, which no voice should make, is silence.
    /// </summary>
    public static float Limit(float x)
    {
        if (x <= LimiterKnee && x >= -LimiterKnee) return x;
        if (float.IsNaN(x)) return 0f;
        const float room = 1f - LimiterKnee;
        float over = (MathF.Abs(x) - LimiterKnee) / room;
        return MathF.CopySign(LimiterKnee + room * MathF.Tanh(over), x);
    }

    /// <summary>Share of a voice's level in the left channel at <paramref name="pan"/> (-1 left .. 1 right).</summary>
    public static float LeftLevel(float pan) => pan <= 0f ? 1f : 1f - pan;

    /// <summary>Share of a voice's level in the right channel at <paramref name="pan"/>.</summary>
    public static float RightLevel(float pan) => pan >= 0f ? 1f : 1f + pan;

    /// <summary>False once a non-looping voice has run past its clip's end.</summary>
    bool AdvanceVoice(Voice v, int frames)
    {
        double len = v.Clip.SampleCount;
        v.Position += Step(v) * frames;
        if (v.Position < len) return true;
        if (!v.Loops) return false;
        v.Position = Wrap(v.Position, len, v.Clip.LoopStart);
        return true;
    }

    /// <summary>A read position past the end, brought back into the loop [loopStart, len).</summary>
    static double Wrap(double pos, double len, int loopStart) => loopStart + (pos - len) % (len - loopStart);

    bool MixVoice(Voice v, Span<float> output, int channels, float target, float targetPan)
    {
        var data = v.Clip.Data;
        int len = data.Length;
        bool loop = v.Loops;
        double step = Step(v);
        double pos = v.Position;
        int n = output.Length / channels;
        float gain = v.LastGain;
        float gainStep = (target - gain) / n;
        float pan = v.LastPan;
        float panStep = (targetPan - pan) / n;
        bool stereo = channels == 2;
        int loopStart = v.Clip.LoopStart;
        float wrapSample = loop ? data[loopStart] : 0f;
        float cutoff = v.LowPassHz;
        bool filter = cutoff > 0f && cutoff < AudioSource.LowPassOffHz;
        float k = filter ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate) : 1f;
        float z = filter ? v.Filtered : 0f;
        for (int i = 0; i < n; i++)
        {
            if (pos >= len)
            {
                if (!loop) { v.Position = pos; v.Filtered = z; return false; }
                pos = Wrap(pos, len, loopStart);
            }
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            float a = data[idx];
            float b = idx + 1 < len ? data[idx + 1] : wrapSample;
            float s = a + (b - a) * frac;
            if (filter) s = z += k * (s - z);
            if (stereo)
            {
                output[2 * i] += s * gain * LeftLevel(pan);
                output[2 * i + 1] += s * gain * RightLevel(pan);
                pan += panStep;
            }
            else output[i] += s * gain;
            gain += gainStep;
            pos += step;
        }
        if (pos >= len)
        {
            if (!loop) { v.Position = pos; v.Filtered = z; return false; }
            pos = Wrap(pos, len, loopStart);
        }
        v.Position = pos;
        // Unfiltered blocks keep the state on the signal, so switching the filter on later starts without a jump.
        v.Filtered = filter ? z : (float)(data[Math.Min((int)pos, len - 1)]);
        return true;
    }

    double Step(Voice v) => v.Pitch * (double)v.Clip.SampleRate / SampleRate;

    void Steal()
    {
        // A new sound matters more than the oldest one-shot still ringing; the main voices are kept if possible.
        int victim = -1;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].OneShot || voices[i].Released) { victim = i; break; }
        if (victim < 0) victim = 0;
        Remove(victim);
        StolenVoices++;
    }

    static void Detach(Voice v)
    {
        var s = v.Source;
        if (s == null || v.Released) return;
        if (v.OneShot) s.OneShotCount--;
        else if (s.MainVoice == v) s.MainVoice = null;
    }

    void Remove(int index)
    {
        var v = voices[index];
        Detach(v);
        voices.RemoveAt(index);
        v.Source = null;
        v.Clip = null!;
        pool.Push(v);
    }
}
