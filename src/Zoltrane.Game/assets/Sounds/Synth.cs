namespace Zoltrane.Game.Assets.Sounds;

/// <summary>
/// Building blocks of the sound recipes: a seeded noise source, filters, oscillators and envelopes.
/// Everything here is plain arithmetic on a fixed seed, so a recipe gives the same samples every time.
/// </summary>
internal static class Synth
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>Equal-tempered pitch of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Seconds(float seconds, int rate) => new float[(int)MathF.Round(seconds * rate)];

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>; returns the gain used.</summary>
    public static float Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return 1f;
        float gain = peak / max;
        Scale(buffer, gain);
        return gain;
    }

    public static void Scale(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Root mean square of the buffer (0 for an empty one).</summary>
    public static float Rms(float[] buffer)
    {
        double sum = 0;
        foreach (var v in buffer) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, buffer.Length));
    }

    public static void FadeIn(float[] buffer, float seconds, int rate)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++) buffer[i] *= i / (float)n;
    }

    public static void FadeOut(float[] buffer, float seconds, int rate)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Soft clipping that keeps small signals linear.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Removes the DC offset by subtracting the mean.</summary>
    public static void RemoveMean(float[] buffer)
    {
        double sum = 0;
        foreach (var s in buffer) sum += s;
        float mean = (float)(sum / Math.Max(1, buffer.Length));
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>
    /// Runs a filter over a loop twice and keeps the second pass: the filter then starts in the state it
    /// ends in, so the loop point carries no seam.
    /// </summary>
    public static void FilterLoop(float[] buffer, Func<float, float> filter)
    {
        for (int i = 0; i < buffer.Length; i++) filter(buffer[i]);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter(buffer[i]);
    }

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping round the end (for loops).</summary>
    public static void AddWrapped(float[] buffer, int index, float value)
    {
        int n = buffer.Length;
        index %= n;
        if (index < 0) index += n;
        buffer[index] += value;
    }

    /// <summary>Band-limited step correction for saw and square oscillators (polynomial BLEP).</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A band-limited sawtooth at phase <paramref name="phase"/> (0..1) advancing <paramref name="dt"/> cycles per sample.</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>A band-limited pulse wave with duty <paramref name="width"/>.</summary>
    public static float Pulse(float phase, float dt, float width = 0.5f)
    {
        float v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float shifted = phase - width;
        if (shifted < 0f) shifted += 1f;
        v -= PolyBlep(shifted, dt);
        return v;
    }

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Attack-decay envelope: linear rise over <paramref name="attack"/> s, then exponential fall with time constant <paramref name="decay"/> s.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>A smooth bump from 0 through 1 (at <paramref name="peak"/> of the span) back to 0.</summary>
    public static float Swell(float t, float length, float peak)
    {
        if (t <= 0f || t >= length) return 0f;
        float x = t / length;
        return x < peak ? MathF.Sin(0.5f * MathF.PI * x / peak) : MathF.Cos(0.5f * MathF.PI * (x - peak) / (1f - peak));
    }
}

/// <summary>Seeded white noise (xorshift32), -1..1. Assets use fixed seeds of their own rather than the game's random source: they must sound the same in every run.</summary>
internal struct Noise
{
    uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>One-pole low-pass (and, by difference, high-pass) filter.</summary>
internal struct OnePole
{
    float a;
    float z;

    public OnePole(float cutoffHz, int rate) { a = 0; z = 0; SetCutoff(cutoffHz, rate); }

    public void SetCutoff(float cutoffHz, int rate) => a = 1f - MathF.Exp(-Synth.Tau * MathF.Min(cutoffHz, rate * 0.45f) / rate);

    public float LowPass(float x) => z += a * (x - z);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// State-variable filter (trapezoidal form: stable at any cutoff, cheap to retune every sample).
/// <see cref="Process"/> returns the low-pass output and leaves band and high in the fields.
/// </summary>
internal struct Svf
{
    float g, k, a1, a2, a3;
    float ic1, ic2;
    public float Band;
    public float High;

    public Svf(float cutoffHz, float q, int rate) : this() => Set(cutoffHz, q, rate);

    public void Set(float cutoffHz, float q, int rate)
    {
        g = MathF.Tan(MathF.PI * Math.Clamp(cutoffHz, 10f, rate * 0.45f) / rate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Band = v1;
        High = x - k * v1 - v2;
        return v2;
    }

    public float BandPass(float x)
    {
        Process(x);
        return Band;
    }
}
