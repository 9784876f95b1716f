namespace Zoltrane.Game.Assets.Sounds;

/// <summary>Recipes for the short effects and the held brake and horn loops.</summary>
internal static class EffectSounds
{
    public const int Rate = 44100;

    /// <summary>Brake squeal over tyre hiss, a seamless loop (the brake sounds while the control is held).</summary>
    public static float[] BrakeLoop()
    {
        const int n = Rate * 3 / 2;
        var y = new float[n];
        var noise = new Noise(611);
        for (int i = 0; i < n; i++) y[i] = noise.Next();
        var hissBand = new Svf(4200f, 0.7f, Rate);
        var rumble = new Svf(180f, 0.8f, Rate);
        var hiss = (float[])y.Clone();
        var low = (float[])y.Clone();
        Synth.FilterLoop(hiss, x => hissBand.BandPass(x));
        Synth.FilterLoop(low, x => rumble.Process(x));
        Synth.Normalize(hiss, 1f);
        Synth.Normalize(low, 1f);

        // The squeal: a disc resonance near 2.9 kHz wavering with the pad's grip. Whole-cycle counts
        // over the loop for both the tone and its wobble keep the wrap silent.
        const int squealCycles = 2900 * 3 / 2, wobbleCycles = 9, gripCycles = 2;
        const double wobbleDepth = 0.004;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n;
            // Phase of a tone whose pitch wavers as 1 + depth·sin: back to a whole cycle count at the loop point.
            double ph = squealCycles * (x + wobbleDepth * (1 - Math.Cos(2 * Math.PI * wobbleCycles * x)) / (2 * Math.PI * wobbleCycles));
            float grip = 0.65f + 0.35f * (float)Math.Sin(2 * Math.PI * gripCycles * x + 0.7);
            float tone = (float)(Math.Sin(2 * Math.PI * ph) + 0.25 * Math.Sin(4 * Math.PI * ph) + 0.1 * Math.Sin(6 * Math.PI * ph));
            y[i] = 0.32f * tone * grip + 0.38f * hiss[i] * (0.8f + 0.2f * grip) + 0.3f * low[i];
        }
        Synth.Normalize(y, 0.7f);
        return y;
    }

    /// <summary>A two-tone horn (about 415 and 520 Hz, reedy), a seamless one-second loop.</summary>
    public static float[] HornLoop()
    {
        const int n = Rate;
        var y = new float[n];
        // Whole numbers of cycles per second: each tone's phase meets itself at the loop point.
        const float lowHz = 415f, highHz = 520f;
        var body = new Svf(1400f, 0.9f, Rate);
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            float pl = (float)((double)lowHz * i / n % 1.0);
            float phh = (float)((double)highHz * i / n % 1.0);
            raw[i] = Synth.Pulse(pl, lowHz / Rate, 0.35f) + 0.85f * Synth.Pulse(phh, highHz / Rate, 0.4f);
        }
        Synth.FilterLoop(raw, x => body.Process(x));
        for (int i = 0; i < n; i++) y[i] = Synth.Saturate(raw[i] * 0.6f, 1.8f);
        Synth.RemoveMean(y);
        Synth.Normalize(y, 0.65f);
        return y;
    }

    /// <summary>A short, dry tick for buttons.</summary>
    public static float[] ButtonClick()
    {
        var y = Synth.Seconds(0.045f, Rate);
        var noise = new Noise(701);
        var bp = new Svf(3500f, 1.5f, Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float ping = MathF.Sin(Synth.Tau * 1900f * t) * MathF.Exp(-t / 0.006f);
            float tick = bp.BandPass(noise.Next()) * MathF.Exp(-t / 0.003f);
            y[i] = 0.7f * ping + 1.5f * tick;
        }
        Synth.FadeOut(y, 0.01f, Rate);
        Synth.Normalize(y, 0.6f);
        return y;
    }

    /// <summary>The coin: two bright notes a fourth apart (B5 then E6).</summary>
    public static float[] Coin()
    {
        var y = Synth.Seconds(0.42f, Rate);
        float first = Synth.NoteHz(83), second = Synth.NoteHz(88);
        const float change = 0.075f;
        float ph = 0f;
        var lp = new OnePole(6000f, Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = t < change ? first : second;
            float dt = hz / Rate;
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            float env = t < change ? Synth.AttackDecay(t, 0.002f, 0.2f) : Synth.AttackDecay(t - change, 0.002f, 0.11f);
            float tone = 0.55f * Synth.Pulse(ph, dt, 0.5f) + 0.45f * MathF.Sin(Synth.Tau * ph);
            y[i] = lp.LowPass(tone) * env;
        }
        Synth.FadeOut(y, 0.04f, Rate);
        Synth.Normalize(y, 0.6f);
        return y;
    }

    /// <summary>The crash: an impact thump, a burst of debris noise, ringing metal and tinkling glass.</summary>
    public static float[] Crash()
    {
        var y = Synth.Seconds(1.8f, Rate);
        var noise = new Noise(809);
        var debrisLp = new Svf(2500f, 0.7f, Rate);
        // Inharmonic modes of a struck panel, each with its own decay.
        (float hz, float decay, float amp)[] modes = [(523f, 0.45f, 0.5f), (1187f, 0.3f, 0.4f), (1873f, 0.22f, 0.3f), (2711f, 0.16f, 0.25f), (3407f, 0.1f, 0.2f)];
        float[] hits = [0f, 0.11f, 0.29f];
        float[] hitAmp = [1f, 0.55f, 0.35f];
        float thumpPhase = 0f;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float thumpHz = 40f + 70f * MathF.Exp(-t / 0.05f);
            thumpPhase += thumpHz / Rate;
            float thump = MathF.Sin(Synth.Tau * thumpPhase) * MathF.Exp(-t / 0.18f);
            float debris = debrisLp.Process(noise.Next()) * (MathF.Exp(-t / 0.09f) + 0.35f * MathF.Exp(-t / 0.5f));
            float metal = 0f;
            for (int h = 0; h < hits.Length; h++)
            {
                float u = t - hits[h];
                if (u < 0f) continue;
                for (int m = 0; m < modes.Length; m++)
                    metal += hitAmp[h] * modes[m].amp * MathF.Sin(Synth.Tau * modes[m].hz * (1f + 0.03f * h) * u) * MathF.Exp(-u / modes[m].decay);
            }
            y[i] = 1.0f * thump + 0.9f * debris + 0.5f * metal;
        }
        // Glass and small parts: short high pings, thinning out as the debris settles.
        var grains = new Noise(811);
        for (int g = 0; g < 36; g++)
        {
            float at = 0.04f + 1.1f * MathF.Pow(grains.Unit(), 2f);
            float hz = 3500f + 4500f * grains.Unit();
            float amp = (0.15f + 0.25f * grains.Unit()) * MathF.Exp(-at / 0.6f);
            int from = (int)(at * Rate);
            for (int k = 0; k < Rate / 40 && from + k < y.Length; k++)
            {
                float u = k / (float)Rate;
                y[from + k] += amp * MathF.Sin(Synth.Tau * hz * u) * MathF.Exp(-u / 0.004f) * MathF.Min(1f, u * 4000f);
            }
        }
        // Driven hard and brought up near full scale: the hit is the loudest thing in the ride, above
        // the engine at the red line (its loudest 300 ms sit at about 0.7 RMS, the engine's at 0.4).
        Synth.Normalize(y, 1f);
        for (int i = 0; i < y.Length; i++) y[i] = Synth.Saturate(y[i], 6f);
        Synth.FadeOut(y, 0.3f, Rate);
        Synth.Normalize(y, 0.98f);
        return y;
    }

    /// <summary>The bike touching the road: a tyre thud and a gritty scrape. Variant 2 bounces twice and rumbles lower.</summary>
    public static float[] RoadTouch(int variant)
    {
        var y = Synth.Seconds(variant == 1 ? 0.32f : 0.4f, Rate);
        var noise = new Noise(variant == 1 ? 901u : 902u);
        var scrapeBand = new Svf(variant == 1 ? 1500f : 900f, 1.2f, Rate);
        float[] bumps = variant == 1 ? [0f] : [0f, 0.065f];
        float baseHz = variant == 1 ? 75f : 58f;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float thud = 0f;
            for (int b = 0; b < bumps.Length; b++)
            {
                float u = t - bumps[b];
                if (u < 0f) continue;
                float hz = baseHz * (1f + 0.6f * MathF.Exp(-u / 0.02f));
                thud += MathF.Sin(Synth.Tau * hz * u) * MathF.Exp(-u / 0.05f) * (b == 0 ? 1f : 0.6f);
            }
            float scrape = scrapeBand.BandPass(noise.Next()) * Synth.AttackDecay(t, 0.005f, variant == 1 ? 0.07f : 0.11f);
            y[i] = thud + 1.6f * scrape;
        }
        Synth.FadeOut(y, 0.05f, Rate);
        Synth.Normalize(y, 0.75f);
        return y;
    }

    /// <summary>A quick swish of air for a steering move: band-passed noise sweeping up and back.</summary>
    public static float[] SideMove()
    {
        const float seconds = 0.28f;
        var y = Synth.Seconds(seconds, Rate);
        var noise = new Noise(1001);
        var band = new Svf(800f, 1.6f, Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float x = t / seconds;
            band.Set(700f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.15f)), 1.6f, Rate);
            y[i] = band.BandPass(noise.Next()) * Synth.Swell(t, seconds, 0.35f);
        }
        Synth.Normalize(y, 0.4f);
        return y;
    }

    /// <summary>A vehicle's wind rushing past: a swelling whoosh whose brightness rises and falls with it.</summary>
    public static float[] Wind()
    {
        const float seconds = 1.0f;
        var y = Synth.Seconds(seconds, Rate);
        var noise = new Noise(1103);
        var lp = new Svf(400f, 0.9f, Rate);
        var body = new Svf(300f, 2f, Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float swell = Synth.Swell(t, seconds, 0.4f);
            lp.Set(300f + 2600f * swell * swell, 0.9f, Rate);
            body.Set(220f + 260f * swell, 2f, Rate);
            float n = noise.Next();
            y[i] = (lp.Process(n) + 0.6f * body.BandPass(n)) * swell;
        }
        Synth.Normalize(y, 0.6f);
        return y;
    }

    /// <summary>
    /// One step of a near-miss combo: a short bright blip gliding up a fifth (from E6), over in a fifth
    /// of a second. Played faster for each further step, so a combo climbs.
    /// </summary>
    public static float[] ComboStep()
    {
        const float seconds = 0.2f;
        var y = Synth.Seconds(seconds, Rate);
        float from = Synth.NoteHz(88), to = Synth.NoteHz(95);
        const float glide = 0.06f;
        float ph = 0f, ph2 = 0f;
        var lp = new OnePole(7000f, Rate);
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float g = MathF.Min(1f, t / glide);
            float hz = from * MathF.Pow(to / from, g * g * (3f - 2f * g));
            ph = (ph + hz / Rate) % 1f;
            ph2 = (ph2 + 2f * hz / Rate) % 1f;
            float env = Synth.AttackDecay(t, 0.003f, 0.07f);
            float tone = 0.6f * MathF.Sin(Synth.Tau * ph) + 0.25f * Synth.Triangle(ph2) + 0.15f * Synth.Pulse(ph, hz / Rate, 0.3f);
            y[i] = lp.LowPass(tone) * env;
        }
        Synth.FadeOut(y, 0.03f, Rate);
        Synth.Normalize(y, 0.5f);
        return y;
    }

    /// <summary>
    /// The rider's own wind, a seamless loop: a broad roar of air round the helmet under a hiss that
    /// gusts a little, so a held note never forms. The ride shapes its level and brightness with the speed.
    /// </summary>
    public static float[] WindLoop()
    {
        const int n = Rate * 5 / 2;
        var roar = new float[n];
        var noise = new Noise(2711);
        for (int i = 0; i < n; i++) roar[i] = noise.Next();
        var hiss = (float[])roar.Clone();
        var roarBand = new Svf(380f, 0.6f, Rate);
        var hissBand = new Svf(1900f, 0.5f, Rate);
        Synth.FilterLoop(roar, x => roarBand.Process(x));
        Synth.FilterLoop(hiss, x => hissBand.BandPass(x));
        Synth.Normalize(roar, 1f);
        Synth.Normalize(hiss, 1f);
        // Gusts: slow swells in whole cycles over the loop, so its end meets its start.
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n;
            float gust = 0.8f + 0.12f * (float)Math.Sin(2 * Math.PI * 3 * x + 0.4) + 0.08f * (float)Math.Sin(2 * Math.PI * 7 * x + 1.9);
            y[i] = (0.65f * roar[i] + 0.35f * hiss[i] * gust) * gust;
        }
        Synth.RemoveMean(y);
        Synth.Normalize(y, 0.6f);
        return y;
    }

    /// <summary>The countdown warning: one clear beep (A5), short enough to sound again on the next second's tick.</summary>
    public static float[] CountdownWarning()
    {
        var y = Synth.Seconds(0.5f, Rate);
        float hz = Synth.NoteHz(81);
        float dt = hz / Rate;
        var lp = new OnePole(5000f, Rate);
        const float on = 0.16f;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i / (float)Rate;
            float ph = (hz * t) % 1f;
            float env = t < 0.004f ? t / 0.004f : t < on ? 1f : MathF.Exp(-(t - on) / 0.025f);
            y[i] = lp.LowPass(0.6f * Synth.Pulse(ph, dt, 0.5f) + 0.4f * MathF.Sin(Synth.Tau * ph)) * env;
        }
        Synth.FadeOut(y, 0.02f, Rate);
        Synth.Normalize(y, 0.55f);
        return y;
    }

    /// <summary>The results sting: a brassy rising arpeggio (C, E, G, C) landing on a held major chord with a bell on top.</summary>
    public static float[] ResultsSting()
    {
        const float seconds = 2.6f;
        var y = Synth.Seconds(seconds, Rate);
        int[] notes = [60, 64, 67, 72];
        const float stepSeconds = 0.11f;
        for (int k = 0; k < notes.Length; k++)
        {
            float start = k * stepSeconds;
            bool last = k == notes.Length - 1;
            float length = last ? seconds - start : 0.5f;
            AddBrass(y, Synth.NoteHz(notes[k]), start, length, last ? 0.9f : 0.6f, last ? 1.1f : 0.12f);
            AddBrass(y, Synth.NoteHz(notes[k] - 12), start, length, 0.25f, last ? 1.1f : 0.12f);
        }
        // The held chord under the last note.
        float chordAt = (notes.Length - 1) * stepSeconds;
        foreach (int m in new[] { 64, 67 }) AddBrass(y, Synth.NoteHz(m), chordAt, seconds - chordAt, 0.45f, 1.1f);
        float bellHz = Synth.NoteHz(84);
        for (int i = (int)(chordAt * Rate); i < y.Length; i++)
        {
            float u = i / (float)Rate - chordAt;
            y[i] += 0.25f * (MathF.Sin(Synth.Tau * bellHz * u) + 0.4f * MathF.Sin(Synth.Tau * bellHz * 2.76f * u) * MathF.Exp(-u / 0.2f)) * MathF.Exp(-u / 0.6f);
        }
        Synth.FadeOut(y, 0.25f, Rate);
        Synth.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>A brass-like note: a sawtooth whose filter opens with the attack and closes as it fades.</summary>
    static void AddBrass(float[] y, float hz, float start, float length, float amp, float decay)
    {
        var filter = new Svf(800f, 1.1f, Rate);
        int from = (int)(start * Rate), to = Math.Min(y.Length, (int)((start + length) * Rate));
        // Notes starting together must not start in phase, or their first ramps stack into one spike.
        float ph = hz * 0.618f % 1f, dt = hz / Rate;
        for (int i = from; i < to; i++)
        {
            float u = (i - from) / (float)Rate;
            float env = Synth.AttackDecay(u, 0.02f, decay) * (u < 0.02f ? 1f : 0.55f + 0.45f * MathF.Exp(-(u - 0.02f) / 0.08f));
            filter.Set(500f + 3500f * env, 1.1f, Rate);
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            float vib = 1f + 0.004f * MathF.Sin(Synth.Tau * 5.5f * u) * MathF.Min(1f, u / 0.3f);
            float tone = Synth.Saw(ph, dt * vib);
            y[i] += filter.Process(tone) * env * amp;
        }
    }
}
