namespace Zoltrane.Game.Assets.Sounds;

/// <summary>
/// How one engine sounds. A combustion makes a short pressure pulse in the exhaust; the pipe and
/// silencer colour it (band-pass resonances plus a low-passed direct part) and the pipe's overdrive
/// adds growl. An engine cycle is two crank revolutions; <see cref="FiringOffsets"/> places each
/// cylinder's firing within it, so uneven offsets give the lumpy beat of a twin.
/// </summary>
internal sealed class EngineCharacter
{
    public required float[] FiringOffsets;
    /// <summary>Loudness of each firing, in order, so one cylinder can be a shade stronger than another.</summary>
    public required float[] FiringWeights;
    /// <summary>Engine cycles per second in the running loop (cycle = two revolutions).</summary>
    public float RunningCycleHz;
    /// <summary>Seconds for a pulse to fall to 1/e.</summary>
    public float PulseDecay;
    /// <summary>Share of noise in each pulse: the rasp of the exhaust.</summary>
    public float PulseNoise;
    public required (float Hz, float Q, float Gain)[] Resonances;
    public float DirectHz;
    public float DirectGain;
    public float Drive;
    /// <summary>Random spread of pulse loudness: no two combustions are the same.</summary>
    public float Jitter;
    /// <summary>Level of the high-frequency valve and chain noise.</summary>
    public float Mechanical;
    /// <summary>Starter-motor whine pitch in Hz.</summary>
    public float StarterHz;
    public float CrankSeconds;
    public float StartSeconds;
    public uint Seed;
}

/// <summary>Engine recipes: start clips, running loops, the held-throttle roar and the gear change.</summary>
internal static class EngineSounds
{
    public const int Rate = 44100;
    const float LoopSeconds = 2f;
    /// <summary>Length of the start clip's sustained tail.</summary>
    const float TailSeconds = 0.25f;
    /// <summary>Peaks above this are rounded off softly; the engine's body stays linear.</summary>
    const float RunningPeak = 0.8f;
    /// <summary>
    /// Loudness of every family's running loop. The mix, with the effects and music both at 0.7:
    /// the engine (this, times the revs' gain of 0.8 to 1.3) rides about 9.5 dB over the race music
    /// (whose loop sits at 0.12), and the crash hit (about 0.7 over its loudest 300 ms) about 5 dB
    /// over the ride. The engine's volume stays the effects setting; its gain and these clip
    /// levels make the balance.
    /// </summary>
    public const float RunningRms = 0.3f;

    /// <summary>Small single: one firing per cycle, high-revving, sharp and buzzy.</summary>
    public static readonly EngineCharacter SmallSingle = new()
    {
        FiringOffsets = [0f],
        FiringWeights = [1f],
        RunningCycleHz = 52f,
        PulseDecay = 0.0022f,
        PulseNoise = 0.35f,
        Resonances = [(260f, 3f, 1f), (720f, 4f, 0.6f), (2100f, 3f, 0.35f)],
        DirectHz = 900f,
        DirectGain = 0.8f,
        Drive = 2.2f,
        Jitter = 0.12f,
        Mechanical = 0.05f,
        StarterHz = 210f,
        CrankSeconds = 0.45f,
        StartSeconds = 1.6f,
        Seed = 101,
    };

    /// <summary>Mid twin: two firings 270° and 450° apart, deep and lumpy.</summary>
    public static readonly EngineCharacter MidTwin = new()
    {
        FiringOffsets = [0f, 0.375f],
        FiringWeights = [1f, 0.92f],
        RunningCycleHz = 38f,
        PulseDecay = 0.0035f,
        PulseNoise = 0.25f,
        Resonances = [(140f, 2.5f, 1f), (380f, 3f, 0.7f), (1100f, 3f, 0.3f)],
        DirectHz = 600f,
        DirectGain = 1f,
        Drive = 2.8f,
        Jitter = 0.08f,
        Mechanical = 0.035f,
        StarterHz = 165f,
        CrankSeconds = 0.6f,
        StartSeconds = 1.9f,
        Seed = 202,
    };

    /// <summary>Big four: four even firings per cycle, a smooth high howl.</summary>
    public static readonly EngineCharacter BigFour = new()
    {
        FiringOffsets = [0f, 0.25f, 0.5f, 0.75f],
        FiringWeights = [1f, 0.94f, 1.03f, 0.97f],
        RunningCycleHz = 62f,
        PulseDecay = 0.0016f,
        PulseNoise = 0.15f,
        Resonances = [(420f, 4f, 0.8f), (1250f, 5f, 0.6f), (3200f, 4f, 0.3f)],
        DirectHz = 1800f,
        DirectGain = 0.6f,
        Drive = 1.8f,
        Jitter = 0.05f,
        Mechanical = 0.03f,
        StarterHz = 240f,
        CrankSeconds = 0.55f,
        StartSeconds = 2.0f,
        Seed = 303,
    };

    public static EngineCharacter Family(int family) => family switch
    {
        1 => SmallSingle,
        2 => MidTwin,
        3 => BigFour,
        _ => throw new ArgumentOutOfRangeException(nameof(family), family, "bike families are 1, 2 and 3"),
    };

    /// <summary>
    /// Samples per engine cycle at the running speed, a whole number: the running loop and the start
    /// clip's sustained tail then fire on one grid, so one can take over from the other in step.
    /// </summary>
    public static int CyclePeriod(EngineCharacter c) => (int)MathF.Round(Rate / c.RunningCycleHz);

    /// <summary>
    /// A seamless loop at the running speed: a whole number of cycles, filters settled round the loop,
    /// at <see cref="RunningRms"/>. <paramref name="gain"/> is the level it was scaled by, which the
    /// start clip reuses so that it ends at the same loudness.
    /// </summary>
    public static float[] RunningLoop(EngineCharacter c, out float gain)
    {
        int period = CyclePeriod(c);
        int cycles = (int)MathF.Round(LoopSeconds * Rate / period);
        var y = Steady(c, period, cycles);
        gain = RunningRms / Synth.Rms(y);
        for (int i = 0; i < y.Length; i++) y[i] = SoftLimit(y[i] * gain);
        return y;
    }

    /// <summary>
    /// Starter whine and cranking chuffs, the engine catching, one blip of revs, then settling at the
    /// running speed. The clip ends in a sustain loop (<paramref name="loopStart"/> on): a few cycles
    /// of the running engine, so a source left looping it holds the engine running, in step with the
    /// running loop, until the running loop takes over. It fades in from silence over 10 ms.
    /// </summary>
    public static float[] Start(EngineCharacter c, float runningGain, out int loopStart)
    {
        int period = CyclePeriod(c);
        int tailCycles = Math.Max(1, (int)MathF.Round(TailSeconds * Rate / period));
        int tailLength = tailCycles * period;
        int n = (int)(c.StartSeconds * Rate);
        loopStart = n - tailLength;

        const float crankCycleHz = 2.6f;
        float catchAt = c.CrankSeconds;
        float runHz = Rate / (float)period;
        float peakHz = runHz * 1.75f;
        const float rise = 0.2f, fall = 0.4f;
        int settled = (int)((catchAt + rise + fall) * Rate);
        if (settled > loopStart - Rate / 10)
            throw new InvalidOperationException($"engine start of {c.StartSeconds} s is too short to settle before its tail");
        var phase = new double[loopStart + 1];
        var load = new float[loopStart];
        double ph = 0;
        for (int i = 0; i <= loopStart; i++)
        {
            float t = i / (float)Rate;
            if (i >= settled)
            {
                // Steady from here: exactly one cycle per period, so the firings land on the tail's grid.
                phase[i] = phase[settled] + (i - settled) / (double)period;
            }
            else
            {
                float hz;
                if (t < catchAt) hz = crankCycleHz * (0.6f + 0.4f * MathF.Min(1f, t / 0.15f));
                else if (t < catchAt + rise) hz = crankCycleHz + (peakHz - crankCycleHz) * SmoothStep((t - catchAt) / rise);
                else hz = peakHz + (runHz - peakHz) * SmoothStep((t - catchAt - rise) / fall);
                phase[i] = ph;
                ph += hz / (double)Rate;
            }
            // Cranking strokes only puff; after the catch the firings grow to full strength.
            if (i < loopStart) load[i] = t < catchAt ? 0.12f : MathF.Min(1f, 0.5f + (t - catchAt) / 0.12f);
        }
        // Shift the whole crank angle so that a firing falls exactly where the tail begins.
        double shift = Math.Ceiling(phase[loopStart]) - phase[loopStart];
        for (int i = 0; i <= loopStart; i++) phase[i] += shift;

        var lead = Voice(c, phase[..loopStart], load, loop: false);
        AddStarter(c, lead, phase, catchAt);
        var tail = Steady(c, period, tailCycles);
        var y = new float[n];
        for (int i = 0; i < loopStart; i++) y[i] = SoftLimit(lead[i] * runningGain);
        for (int i = 0; i < tailLength; i++) y[loopStart + i] = SoftLimit(tail[i] * runningGain);
        // The lead-in hands over to the tail as the tail hands over to itself: what comes before the
        // tail's first sample is its own last stretch, faded in over the lead-in's end.
        int blend = Math.Min(Rate * 3 / 100, Math.Min(loopStart, tailLength));
        for (int j = 0; j < blend; j++)
        {
            float w = (j + 1) / (float)(blend + 1);
            int at = loopStart - blend + j;
            y[at] = y[at] * (1f - w) + y[loopStart + tailLength - blend + j] * w;
        }
        Synth.FadeIn(y, 0.01f, Rate);
        return y;
    }

    /// <summary>The engine held at its running speed for <paramref name="cycles"/> cycles, as a seamless loop.</summary>
    internal static float[] Steady(EngineCharacter c, int period, int cycles)
    {
        int n = cycles * period;
        var phase = new double[n];
        for (int i = 0; i < n; i++) phase[i] = i / (double)period;
        return Voice(c, phase, Filled(n, 1f), loop: true);
    }

    static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// A held throttle: the intake and the wind of a hard pull, a roar of filtered noise with no pitch
    /// of its own, so that it thickens the engine at whatever revs it runs instead of sounding like a
    /// second engine. Its colour sways once round the loop.
    /// </summary>
    public static float[] ThrottleLoop()
    {
        int n = (int)(LoopSeconds * Rate);
        var noise = new Noise(405);
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = noise.Next();
        var low = new Svf(180f, 0.9f, Rate);
        var body = new Svf(650f, 1.1f, Rate);
        var hiss = new Svf(2400f, 0.8f, Rate);
        var y = new float[n];
        var lowPart = (float[])raw.Clone();
        var bodyPart = (float[])raw.Clone();
        var hissPart = (float[])raw.Clone();
        Synth.FilterLoop(lowPart, x => low.Process(x));
        Synth.FilterLoop(bodyPart, x => body.BandPass(x));
        Synth.FilterLoop(hissPart, x => hiss.BandPass(x));
        Synth.Normalize(lowPart, 1f);
        Synth.Normalize(bodyPart, 1f);
        Synth.Normalize(hissPart, 1f);
        for (int i = 0; i < n; i++)
        {
            // One slow sway per loop (a whole period, so the loop point stays seamless).
            float sway = 0.5f + 0.5f * MathF.Sin(Synth.Tau * i / n);
            y[i] = 0.55f * lowPart[i] + (0.7f + 0.3f * sway) * bodyPart[i] + (0.25f + 0.15f * (1f - sway)) * hissPart[i];
        }
        Synth.Normalize(y, 0.6f);
        return y;
    }

    /// <summary>The gearbox clunk, a metallic click, and the revs dropping into the next gear.</summary>
    public static float[] GearChange()
    {
        const float seconds = 0.45f;
        int n = (int)(seconds * Rate);
        var c = BigFour;
        var phase = new double[n];
        var load = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase[i] = ph;
            ph += (95f - 30f * MathF.Min(1f, t / 0.12f)) / Rate;
            load[i] = t < 0.05f ? 0.15f : 0.6f * MathF.Exp(-(t - 0.05f) / 0.18f);
        }
        var y = Voice(c, phase, load, loop: false);
        Synth.Normalize(y, 0.45f);
        var noise = new Noise(505);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float thud = MathF.Sin(Synth.Tau * 110f * t) * MathF.Exp(-t / 0.035f);
            float click = (MathF.Sin(Synth.Tau * 2400f * t) + 0.7f * MathF.Sin(Synth.Tau * 3710f * t) + 0.4f * noise.Next()) * MathF.Exp(-t / 0.012f);
            y[i] += 0.6f * thud + 0.35f * click;
        }
        Synth.FadeOut(y, 0.05f, Rate);
        Synth.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>
    /// The engine itself: pulses placed where the crank <paramref name="phase"/> (in cycles) crosses each
    /// firing offset, scaled by <paramref name="load"/>, then coloured by the exhaust.
    /// </summary>
    static float[] Voice(EngineCharacter c, double[] phase, float[] load, bool loop)
    {
        int n = phase.Length;
        var excitation = new float[n];
        var noise = new Noise(c.Seed);
        float rise = c.PulseDecay / 6f;
        int span = (int)(c.PulseDecay * 9f * Rate);
        var pulseNoise = new float[span];
        int firings = c.FiringOffsets.Length;
        for (int i = 1; i < n; i++)
        {
            for (int f = 0; f < firings; f++)
            {
                double prev = phase[i - 1] - c.FiringOffsets[f];
                double now = phase[i] - c.FiringOffsets[f];
                if (Math.Floor(prev) == Math.Floor(now)) continue;
                // Sub-sample placement keeps the rhythm exact at any speed.
                double frac = (Math.Ceiling(prev) - prev) / (now - prev);
                double t0 = i - 1 + frac;
                float amp = load[i] * c.FiringWeights[f] * (1f + c.Jitter * noise.Next());
                for (int k = 0; k < span; k++) pulseNoise[k] = noise.Next();
                AddPulse(excitation, t0, amp, c, rise, span, pulseNoise, loop);
            }
        }
        if (loop) WrapPhaseStart(c, excitation, phase, load, rise, span, noise);

        var mech = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Valve noise ticks with the crank, twice per firing.
            float tick = 0.5f + 0.5f * MathF.Cos((float)(phase[i] * firings * 2 * Math.PI * 2));
            mech[i] = noise.Next() * tick * c.Mechanical * MathF.Max(load[i], 0.2f);
        }

        var res = new Svf[c.Resonances.Length];
        for (int r = 0; r < res.Length; r++) res[r] = new Svf(c.Resonances[r].Hz, c.Resonances[r].Q, Rate);
        var direct = new OnePole(c.DirectHz, Rate);
        var mechHp = new OnePole(3000f, Rate);
        var dc = new OnePole(25f, Rate);
        var output = new float[n];
        float drive = 1.6f * c.Drive, satNorm = 1f / MathF.Tanh(c.Drive);
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < n; i++)
            {
                float e = excitation[i];
                float y = direct.LowPass(e) * c.DirectGain;
                for (int r = 0; r < res.Length; r++) y += res[r].BandPass(e) * c.Resonances[r].Gain;
                y = MathF.Tanh(y * drive) * satNorm;
                y += mechHp.HighPass(mech[i]);
                output[i] = dc.HighPass(y);
            }
        }
        return output;
    }

    static void AddPulse(float[] buffer, double t0, float amp, EngineCharacter c, float rise, int span, float[] pulseNoise, bool loop)
    {
        int start = (int)Math.Ceiling(t0);
        int n = buffer.Length;
        for (int k = 0; k < span; k++)
        {
            int idx = start + k;
            if (!loop && idx >= n) break;
            float tau = (float)((idx - t0) / Rate);
            float body = MathF.Exp(-tau / c.PulseDecay) - MathF.Exp(-tau / rise);
            float rasp = pulseNoise[k] * MathF.Exp(-tau / (c.PulseDecay * 0.7f));
            float v = amp * (body * (1f - c.PulseNoise) + rasp * c.PulseNoise);
            if (loop) Synth.AddWrapped(buffer, idx, v);
            else buffer[idx] += v;
        }
    }

    /// <summary>A firing exactly at the loop's first sample has no previous sample to cross from: place it here.</summary>
    static void WrapPhaseStart(EngineCharacter c, float[] excitation, double[] phase, float[] load, float rise, int span, Noise noise)
    {
        var pulseNoise = new float[span];
        for (int f = 0; f < c.FiringOffsets.Length; f++)
        {
            double x = phase[0] - c.FiringOffsets[f];
            if (Math.Abs(x - Math.Round(x)) > 1e-9) continue;
            for (int k = 0; k < span; k++) pulseNoise[k] = noise.Next();
            AddPulse(excitation, 0, load[0] * c.FiringWeights[f], c, rise, span, pulseNoise, true);
        }
    }

    /// <summary>The starter motor: a whine that sags at each compression, gone once the engine fires.</summary>
    static void AddStarter(EngineCharacter c, float[] y, double[] phase, float catchAt)
    {
        var noise = new Noise(c.Seed + 7);
        var lp = new OnePole(1800f, Rate);
        float ph = 0f;
        int firings = c.FiringOffsets.Length;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float level = t < catchAt ? MathF.Min(1f, t / 0.04f) : MathF.Exp(-(t - catchAt) / 0.06f);
            if (t > catchAt && level < 1e-4f) break;
            // Compression loads the motor once per firing position: the whine dips and a gear rattle rises.
            float cyc = (float)(phase[i] * firings % 1.0);
            float load = MathF.Pow(0.5f + 0.5f * MathF.Cos(Synth.Tau * cyc), 4f);
            float hz = c.StarterHz * (1f - 0.18f * load);
            float dt = hz / Rate;
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            float whine = lp.LowPass(Synth.Saw(ph, dt) + 0.3f * noise.Next() * load);
            y[i] += whine * level * 0.2f;
        }
    }

    /// <summary>Keeps a rev blip below full scale without touching the running level (0.8 and below pass unchanged).</summary>
    static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= RunningPeak) return x;
        float over = RunningPeak + (1f - RunningPeak) * MathF.Tanh((a - RunningPeak) / (1f - RunningPeak));
        return MathF.Sign(x) * over;
    }

    static float[] Filled(int n, float v)
    {
        var a = new float[n];
        Array.Fill(a, v);
        return a;
    }
}
