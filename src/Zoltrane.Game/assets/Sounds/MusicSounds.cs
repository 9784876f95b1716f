/*
 * Renders the menu and race music into float buffers, one loop per call. Menu and Race each make a
 * Score, which converts beats to samples and fixes the loop length, then fill one stem per
 * instrument group by calling the instrument methods. Each instrument builds its own oscillators,
 * filters and seeded noise for a single note and hands Play a function that yields one sample at a
 * time; Play adds the result into the stem. Echo is applied only once a stem holds all its notes,
 * and Mix then weighs, sums and levels the stems. No state outlives a call.
 */
namespace Zoltrane.Game.Assets.Sounds;

/// <summary>
/// The two music loops, written out as a score and played by a small set of synthesised instruments.
/// Every note is written round the loop (a tail that runs past the end sounds at the start), so the
/// loop point is seamless.
/// </summary>
internal static class MusicSounds
{
    /// <summary>
    /// Samples per second for all timing, filter tuning and phase steps here. It is half of
    /// EngineSounds.Rate, so the two kinds of clip must be played at their own rates. Content tops
    /// out at 11025 Hz.
    /// </summary>
    public const int Rate = 22050;
    /// <summary>Filter sweeps are retuned every 16 samples: smooth to the ear, and far cheaper than every sample.</summary>
    const int ControlMask = 15;

    /// <summary>
    /// Beat counts from the start of the loop, not of the bar, and must not be negative; Length is
    /// in beats too. Drum hits pass Length 0 and Midi 0 because their pitch and duration come from
    /// the instrument.
    /// </summary>
    readonly record struct Note(float Beat, float Length, int Midi, float Velocity = 1f);

    sealed class Score
    {
        /// <summary>
        /// Must be set before Samples is called, as the constructor does: the beat length derives
        /// from it.
        /// </summary>
        public float Bpm;
        public int Bars;
        /// <summary>
        /// Its length is the loop length, which Stem and Mix copy, so every stem lines up sample
        /// for sample.
        /// </summary>
        public float[] Buffer;
        public float SecondsPerBeat => 60f / Bpm;
        /// <summary>
        /// Converts a position from the loop's start in one step, so rounding stays within half a
        /// sample and does not add up from note to note. At 140 BPM a beat is 9450 samples, so beat
        /// 63 lands on 595350.
        /// </summary>
        public int Samples(float beats) => (int)MathF.Round(beats * SecondsPerBeat * Rate);

        Score(float bpm, int bars)
        {
            Bpm = bpm;
            Bars = bars;
            // Four beats to the bar: 16 bars at 140 BPM give 64 beats, or 604800 samples.
            Buffer = new float[Samples(bars * 4)];
        }

        public static Score Make(float bpm, int bars) => new(bpm, bars);

        /// <summary>
        /// A silent buffer as long as the loop. Separate stems let echo and gain be set per
        /// instrument group.
        /// </summary>
        public float[] Stem() => new float[Buffer.Length];
    }

    // ---- the menu: calm, A minor, 88 BPM, eight bars -----------------------------------------

    /// <summary>Electric piano chords, a round bass, a soft flute-like tune with an echo, brushed drums.</summary>
    public static float[] Menu()
    {
        var s = Score.Make(88f, 8);
        // One row of MIDI notes per bar. Here the chords and the roots are indexed by the bar
        // number itself, so both need at least as many entries as the score has bars.
        int[][] chords =
        [
            [57, 60, 64, 67], // Am7
            [53, 57, 60, 64], // Fmaj7
            [55, 60, 64, 67], // C/G
            [55, 59, 62, 67], // G
            [57, 60, 64, 67], // Am7
            [53, 57, 60, 64], // Fmaj7
            [57, 60, 62, 65], // Dm7
            [56, 59, 62, 64], // E7
        ];
        int[] roots = [45, 41, 48, 43, 45, 41, 38, 40];
        // Beats run from 0 to 32, the whole eight bars, so the tune is played once per loop.
        Note[] tune =
        [
            new(0, 1.5f, 76), new(1.5f, 0.5f, 74), new(2, 1, 72), new(3, 1, 69),
            new(4, 1.5f, 72), new(5.5f, 0.5f, 69), new(6, 0.5f, 67), new(6.5f, 0.5f, 69), new(7, 1, 72),
            new(8, 1, 76), new(9, 1, 79), new(10, 1, 76), new(11, 1, 74),
            new(12, 2, 74), new(14, 1, 71), new(15, 1, 67),
            new(16, 1.5f, 76), new(17.5f, 0.5f, 74), new(18, 1, 72), new(19, 1, 76),
            new(20, 1.5f, 81), new(21.5f, 0.5f, 79), new(22, 1, 76), new(23, 1, 72),
            new(24, 1, 74), new(25, 1, 77), new(26, 1, 76), new(27, 1, 74),
            new(28, 1.5f, 71), new(29.5f, 0.5f, 72), new(30, 1, 71), new(31, 1, 68),
        ];

        var keys = s.Stem();
        var bass = s.Stem();
        var lead = s.Stem();
        var drums = s.Stem();
        for (int bar = 0; bar < s.Bars; bar++)
        {
            float b0 = bar * 4;
            // The three strikes last 1.5 + 1.5 + 1 beats and so fill the bar; the first is the
            // loudest.
            foreach (var (at, len) in new[] { (0f, 1.5f), (1.5f, 1.5f), (3f, 1f) })
                for (int v = 0; v < chords[bar].Length; v++)
                    ElectricPiano(s, keys, new Note(b0 + at, len, chords[bar][v], at == 0 ? 0.9f : 0.65f));
            int r = roots[bar];
            // The step is in semitones above the bar's root: 7 is the fifth and 12 the octave.
            foreach (var (at, len, step) in new[] { (0f, 1.5f, 0), (1.5f, 0.5f, 0), (2f, 1f, 7), (3f, 0.5f, 12), (3.5f, 0.5f, 7) })
                SoftBass(s, bass, new Note(b0 + at, len, r + step, step == 0 ? 1f : 0.8f));
            Kick(s, drums, b0, 0.7f, 0.22f);
            Kick(s, drums, b0 + 2.5f, 0.55f, 0.22f);
            Rim(s, drums, b0 + 1);
            Rim(s, drums, b0 + 3);
            for (int e = 0; e < 8; e++) Hat(s, drums, b0 + e * 0.5f, e % 2 == 1 ? 0.5f : 0.3f, 0.035f);
        }
        foreach (var n in tune) Flute(s, lead, n);
        // The echoes come after all notes are written, because EchoLoop reads the finished stem. A
        // delay of 0.75 beat is about 0.51 s at 88 BPM.
        EchoLoop(lead, s.Samples(0.75f), 0.35f, 0.35f);
        EchoLoop(keys, s.Samples(1.5f), 0.2f, 0.2f);
        return Mix(s, (keys, 0.30f), (bass, 0.55f), (lead, 0.42f), (drums, 0.5f));
    }

    // ---- the race: driving, E minor, 140 BPM, sixteen bars ------------------------------------

    /// <summary>Level of the race music against the menu music: about 0.12 RMS, some 9.5 dB under the running engine.</summary>
    public const float RaceBed = 0.5f;

    /// <summary>Pulsing eighth-note bass, off-beat chord stabs, a saw lead (doubled in thirds the second time), four-to-the-floor drums.</summary>
    public static float[] Race()
    {
        var s = Score.Make(140f, 16);
        int[][] chords =
        [
            [64, 67, 71], // Em
            [60, 64, 67], // C
            [62, 67, 71], // G
            [62, 66, 69], // D
            [64, 67, 71], // Em
            [60, 64, 67], // C
            [60, 64, 69], // Am
            [63, 66, 71], // B
        ];
        int[] roots = [40, 36, 43, 38, 40, 36, 45, 47];
        // Covers 32 beats, half of the loop; the loop further down plays it twice.
        Note[] tune =
        [
            new(0, 0.5f, 71), new(0.5f, 0.5f, 76), new(1, 1, 79), new(2, 0.5f, 78), new(2.5f, 0.5f, 76), new(3, 0.5f, 74), new(3.5f, 0.5f, 76),
            new(4, 1.5f, 76), new(5.5f, 0.5f, 74), new(6, 1, 72), new(7, 1, 71),
            new(8, 0.5f, 74), new(8.5f, 0.5f, 79), new(9, 1, 83), new(10, 0.5f, 81), new(10.5f, 0.5f, 79), new(11, 0.5f, 78), new(11.5f, 0.5f, 79),
            new(12, 1.5f, 81), new(13.5f, 0.5f, 78), new(14, 2, 74),
            new(16, 0.5f, 71), new(16.5f, 0.5f, 76), new(17, 1, 79), new(18, 1, 83), new(19, 0.5f, 81), new(19.5f, 0.5f, 79),
            new(20, 1.5f, 79), new(21.5f, 0.5f, 76), new(22, 1, 72), new(23, 1, 76),
            new(24, 1, 81), new(25, 1, 84), new(26, 0.5f, 83), new(26.5f, 0.5f, 81), new(27, 0.5f, 79), new(27.5f, 0.5f, 76),
            new(28, 2, 78), new(30, 1, 75), new(31, 1, 71),
        ];
        // Pitch classes (MIDI number modulo 12) in scale order from E. DiatonicThirdBelow counts
        // steps by position in this array, so sorting it by value would change the harmony.
        int[] eMinor = [4, 6, 7, 9, 11, 0, 2];

        var stabs = s.Stem();
        var pad = s.Stem();
        var bass = s.Stem();
        var lead = s.Stem();
        var drums = s.Stem();
        for (int bar = 0; bar < s.Bars; bar++)
        {
            float b0 = bar * 4;
            // The eight-bar chord pattern runs twice; the pad, an octave below the chords, joins
            // only on the second pass.
            int c = bar % 8;
            bool second = bar >= 8;
            for (int beat = 0; beat < 4; beat++)
                foreach (int m in chords[c]) SawStab(s, stabs, new Note(b0 + beat + 0.5f, 0.3f, m, 0.8f));
            if (second)
                foreach (int m in chords[c]) SawPad(s, pad, new Note(b0, 4f, m - 12, 0.6f));
            int r = roots[c];
            // Eighth notes on the root, jumping an octave at e = 2 and 6, the same beats as the
            // snare.
            for (int e = 0; e < 8; e++)
                PluckBass(s, bass, new Note(b0 + e * 0.5f, 0.45f, r + (e == 2 || e == 6 ? 12 : 0), e % 2 == 0 ? 1f : 0.75f));

            for (int beat = 0; beat < 4; beat++) Kick(s, drums, b0 + beat, 1f, 0.3f);
            Snare(s, drums, b0 + 1, 0.8f);
            Snare(s, drums, b0 + 3, 0.8f);
            // Sixteenth notes: the off-beat eighths (x = 2, 6, 10, 14) are loudest, then the
            // beats, then the rest. The one at x = 14 rings longer, with a decay of 0.16 s against
            // 0.03 s.
            for (int x = 0; x < 16; x++)
                Hat(s, drums, b0 + x * 0.25f, x % 4 == 2 ? 0.55f : x % 2 == 0 ? 0.35f : 0.22f, x == 14 ? 0.16f : 0.03f);
            if (bar == 0 || bar == 8) Cymbal(s, drums, b0, 0.55f);
            // A fill that leads back to the loop's start: six sixteenths from beat 2.5 of the last
            // bar, with velocity rising from 0.35 to 0.75.
            if (bar == 15)
                for (int x = 10; x < 16; x++) Snare(s, drums, b0 + x * 0.25f, 0.35f + 0.08f * (x - 10));
        }
        foreach (var n in tune)
        {
            SawLead(s, lead, n);
            // The second pass starts 32 beats on, which is bar 8, together with the pad.
            var again = n with { Beat = n.Beat + 32 };
            SawLead(s, lead, again);
            SawLead(s, lead, again with { Midi = DiatonicThirdBelow(n.Midi, eMinor), Velocity = 0.55f });
        }
        EchoLoop(lead, s.Samples(0.75f), 0.3f, 0.28f);
        // Mix ends by normalising to 0.75, so the race level has to be applied to its result;
        // scaling the stems beforehand would be undone.
        var y = Mix(s, (stabs, 0.22f), (pad, 0.16f), (bass, 0.5f), (lead, 0.34f), (drums, 0.6f));
        // The race music is a bed under the engine: at equal volume settings the engine leads.
        Synth.Scale(y, RaceBed);
        return y;
    }

    /// <summary>
    /// Finds the note two scale steps lower. Midi 76 has pitch class 4 at index 0; two steps back,
    /// wrapping round the array, is 0, so down is 4 and the result 72. For 72 the target is 9 and
    /// down is (0 - 9 + 12) % 12 = 3, giving 69.
    /// </summary>
    static int DiatonicThirdBelow(int midi, int[] scale)
    {
        int pc = midi % 12;
        int idx = Array.IndexOf(scale, pc);
        if (idx < 0) return midi - 4; // a leading tone outside the key: a major third under it fits its chord
        // Adding the length before subtracting 2 keeps the index from going negative for the first
        // two entries.
        int target = scale[(idx + scale.Length - 2) % scale.Length];
        int down = (pc - target + 12) % 12;
        return midi - down;
    }

    // ---- instruments --------------------------------------------------------------------------

    /// <summary>Writes <paramref name="voice"/>(seconds into the note) round the loop from the note's start for its length plus release.</summary>
    static void Play(Score s, float[] stem, Note n, float release, Func<float, float, float> voice)
    {
        // The voice is called exactly once per sample in rising time, which the instruments rely
        // on: their closures advance phases, filters and noise on each call. Samples are added, so
        // overlapping notes sum.
        int start = s.Samples(n.Beat);
        float held = n.Length * s.SecondsPerBeat;
        int total = (int)((held + release) * Rate);
        int len = stem.Length;
        // Writing wraps at the end of the stem. The last race lead note ends its held part right
        // at beat 64, so its 0.06 s release, about 1323 samples, lands at the start of the loop.
        int idx = start % len;
        for (int i = 0; i < total; i++)
        {
            float t = i / (float)Rate;
            // Full while the note is held, then a straight fall to zero over the release. With a
            // held time of 0 the fall starts at once, which is why the drums ignore the gate and
            // use the release only to set their length.
            float gate = t < held ? 1f : MathF.Max(0f, 1f - (t - held) / release);
            // A millisecond's rise on every note: an onset that jumps straight to full level clicks.
            float onset = MathF.Min(1f, t * 1000f);
            stem[idx] += voice(t, gate) * onset * n.Velocity;
            if (++idx == len) idx = 0;
        }
    }

    static void ElectricPiano(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        // Two-operator FM: the bright strike fades into a near-sine tone, as an electric piano's tine does.
        Play(s, stem, n, 0.25f, (t, gate) =>
        {
            // The modulation index starts at 1.42 and sinks towards 0.12, so the overtones die
            // away faster than the note itself.
            float index = 1.3f * MathF.Exp(-t / 0.35f) + 0.12f;
            float mod = MathF.Sin(Synth.Tau * hz * t);
            float car = MathF.Sin(Synth.Tau * hz * t + index * mod);
            float env = Synth.AttackDecay(t, 0.004f, 1.4f) * gate;
            return car * env * 0.22f;
        });
    }

    static void SoftBass(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        var lp = new OnePole(500f, Rate);
        Play(s, stem, n, 0.06f, (t, gate) =>
        {
            // The pitch is constant, so the phase can be taken straight from the time; voices with
            // vibrato or a pitch sweep must accumulate it instead.
            float ph = hz * t % 1f;
            float tone = 0.6f * Synth.Triangle(ph) + 0.5f * MathF.Sin(Synth.Tau * ph);
            float env = MathF.Min(1f, t / 0.012f) * (0.65f + 0.35f * MathF.Exp(-t / 0.25f)) * gate;
            return lp.LowPass(tone) * env;
        });
    }

    static void Flute(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        // The seed depends on pitch and beat, so different notes of the tune get different breath
        // noise while a rebuilt loop gets the same.
        var noise = new Noise((uint)(n.Midi * 977 + (int)(n.Beat * 64)));
        var breath = new Svf(hz * 2f, 2f, Rate);
        float ph = 0f;
        Play(s, stem, n, 0.12f, (t, gate) =>
        {
            float vib = 1f + 0.006f * MathF.Sin(Synth.Tau * 5f * t) * MathF.Min(1f, t / 0.4f);
            // Adding up the phase keeps the wave continuous while the vibrato bends the pitch. The
            // vibrato swells to 0.6% over the first 0.4 s.
            ph += hz * vib / Rate;
            if (ph >= 1f) ph -= 1f;
            float tone = 0.7f * MathF.Sin(Synth.Tau * ph) + 0.25f * Synth.Triangle(ph);
            float air = breath.BandPass(noise.Next()) * 0.08f;
            float env = MathF.Min(1f, t / 0.04f) * gate;
            return (tone + air) * env;
        });
    }

    static void PluckBass(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        var filter = new Svf(400f, 1.3f, Rate);
        float ph = 0f, sub = 0f, dt = hz / Rate;
        int k = 0;
        Play(s, stem, n, 0.03f, (t, gate) =>
        {
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            // Half the phase step gives a sine one octave below the note, added after the filter
            // so the sweep does not thin it.
            sub += dt * 0.5f;
            if (sub >= 1f) sub -= 1f;
            // Runs on the first sample too, so the sweep starts at 1820 Hz and the constructor's
            // 400 Hz is never heard. It closes towards 220 Hz, which makes the pluck.
            if ((k++ & ControlMask) == 0) filter.Set(220f + 1600f * MathF.Exp(-t / 0.07f), 1.3f, Rate);
            float tone = filter.Process(Synth.Saw(ph, dt)) + 0.5f * MathF.Sin(Synth.Tau * sub);
            return tone * MathF.Min(1f, t / 0.003f) * gate;
        });
    }

    static void SawStab(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        var filter = new Svf(2000f, 0.9f, Rate);
        // The two saws are detuned 0.4% up and down, so at 330 Hz they beat about 2.6 times a
        // second. The unequal start phases keep them from beginning in step.
        float a = 0f, b = 0.37f, da = hz * 1.004f / Rate, db = hz * 0.996f / Rate;
        int k = 0;
        Play(s, stem, n, 0.05f, (t, gate) =>
        {
            a += da; if (a >= 1f) a -= 1f;
            b += db; if (b >= 1f) b -= 1f;
            if ((k++ & ControlMask) == 0) filter.Set(900f + 2600f * MathF.Exp(-t / 0.06f), 0.9f, Rate);
            float tone = filter.Process(Synth.Saw(a, da) + Synth.Saw(b, db)) * 0.5f;
            return tone * Synth.AttackDecay(t, 0.002f, 0.15f) * gate;
        });
    }

    static void SawPad(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        var lp = new Svf(900f, 0.7f, Rate);
        float a = 0f, b = 0.5f, da = hz * 1.006f / Rate, db = hz * 0.994f / Rate;
        Play(s, stem, n, 0.2f, (t, gate) =>
        {
            a += da; if (a >= 1f) a -= 1f;
            b += db; if (b >= 1f) b -= 1f;
            float tone = lp.Process(Synth.Saw(a, da) + Synth.Saw(b, db)) * 0.5f;
            return tone * MathF.Min(1f, t / 0.3f) * gate;
        });
    }

    static void SawLead(Score s, float[] stem, Note n)
    {
        float hz = Synth.NoteHz(n.Midi);
        var lp = new Svf(3200f, 1.1f, Rate);
        float a = 0f, b = 0f;
        Play(s, stem, n, 0.06f, (t, gate) =>
        {
            // Vibrato waits 0.12 s and then grows over 0.2 s, so a half-beat note (0.214 s) is
            // released before it reaches half depth.
            float vib = 1f + 0.005f * MathF.Sin(Synth.Tau * 5.5f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.12f) / 0.2f);
            float da = hz * vib / Rate, db = da * 1.003f;
            a += da; if (a >= 1f) a -= 1f;
            b += db; if (b >= 1f) b -= 1f;
            float tone = lp.Process(0.6f * Synth.Saw(a, da) + 0.5f * Synth.Pulse(b, db, 0.3f));
            return tone * MathF.Min(1f, t / 0.006f) * (0.75f + 0.25f * MathF.Exp(-t / 0.15f)) * gate;
        });
    }

    static void Kick(Score s, float[] stem, float beat, float velocity, float decay)
    {
        float ph = 0f;
        Play(s, stem, new Note(beat, 0f, 0, velocity), decay * 3f, (t, _) =>
        {
            // The pitch drops from 155 Hz towards 45 Hz, which gives the thump; the phase is
            // accumulated because the frequency changes at each sample.
            float hz = 45f + 110f * MathF.Exp(-t / 0.03f);
            ph += hz / Rate;
            if (ph >= 1f) ph -= 1f;
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.4f : 0f;
            return (MathF.Sin(Synth.Tau * ph) * MathF.Exp(-t / decay) + click) * 0.9f;
        });
    }

    static void Snare(Score s, float[] stem, float beat, float velocity)
    {
        // Seeding by beat varies the noise from hit to hit. Each noise drum adds its own offset,
        // so a snare and a hat on beat 1 use seeds 1017 and 1041 and do not share a noise
        // sequence.
        var noise = new Noise((uint)(beat * 1000) + 17u);
        var bp = new Svf(1900f, 0.8f, Rate);
        Play(s, stem, new Note(beat, 0f, 0, velocity), 0.35f, (t, _) =>
        {
            float body = MathF.Sin(Synth.Tau * 185f * t) * MathF.Exp(-t / 0.05f);
            float rattle = bp.BandPass(noise.Next()) * MathF.Exp(-t / 0.11f) * 2.2f;
            return (0.5f * body + rattle) * 0.6f;
        });
    }

    static void Rim(Score s, float[] stem, float beat)
    {
        var noise = new Noise((uint)(beat * 1000) + 29u);
        var bp = new Svf(2600f, 1.5f, Rate);
        Play(s, stem, new Note(beat, 0f, 0, 0.5f), 0.08f, (t, _) =>
            (MathF.Sin(Synth.Tau * 820f * t) * 0.6f + bp.BandPass(noise.Next()) * 2f) * MathF.Exp(-t / 0.015f));
    }

    static void Hat(Score s, float[] stem, float beat, float velocity, float decay)
    {
        var noise = new Noise((uint)(beat * 1000) + 41u);
        // Two filters in series cut the lows more steeply than one. Each keeps its own state, so
        // one object cannot serve both stages.
        var hp1 = new OnePole(6500f, Rate);
        var hp2 = new OnePole(6500f, Rate);
        Play(s, stem, new Note(beat, 0f, 0, velocity), decay * 5f, (t, _) =>
            hp2.HighPass(hp1.HighPass(noise.Next())) * MathF.Exp(-t / decay) * 1.4f);
    }

    static void Cymbal(Score s, float[] stem, float beat, float velocity)
    {
        var noise = new Noise((uint)(beat * 1000) + 53u);
        var hp = new OnePole(4500f, Rate);
        Play(s, stem, new Note(beat, 0f, 0, velocity), 1.6f, (t, _) => hp.HighPass(noise.Next()) * MathF.Exp(-t / 0.5f) * 0.6f);
    }

    // ---- mixing -------------------------------------------------------------------------------

    /// <summary>An echo written round the loop; five passes let the repeats settle across the loop point.</summary>
    static void EchoLoop(float[] stem, int delay, float feedback, float mix)
    {
        int n = stem.Length;
        var wet = new float[n];
        for (int pass = 0; pass < 5; pass++)
            for (int i = 0, from = n - delay; i < n; i++)
            {
                // On the first pass the opening samples read the end of wet while it is still
                // zero; later passes find the previous pass's echoes there. The dry stem is left
                // untouched until the passes are done, so each pass sees the same input.
                wet[i] = stem[from] + feedback * wet[from];
                if (++from == n) from = 0;
            }
        for (int i = 0; i < n; i++) stem[i] += mix * wet[i];
    }

    static float[] Mix(Score s, params (float[] stem, float gain)[] stems)
    {
        var y = new float[s.Buffer.Length];
        foreach (var (stem, gain) in stems)
        {
            // Levelling each stem first, in place, makes the gains set the balance whatever the
            // raw loudness of the instruments.
            Synth.Normalize(stem, 1f);
            for (int i = 0; i < y.Length; i++) y[i] += stem[i] * gain;
        }
        // The order matters: saturation can shift the mean, and removing the mean changes the
        // level, so normalising comes last.
        for (int i = 0; i < y.Length; i++) y[i] = Synth.Saturate(y[i], 1.2f);
        Synth.RemoveMean(y);
        Synth.Normalize(y, 0.75f);
        return y;
    }
}
