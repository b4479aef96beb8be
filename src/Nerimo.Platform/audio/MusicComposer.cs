namespace Nerimo.Platform;

/// <summary>
/// The three music loops: chord pads, bass, a pentatonic melody and, for the match, drums.
/// Every note and effect wraps around the loop end so each piece repeats without a seam.
/// Chords are given as MIDI notes: the bass root first, then the pad voicing.
/// </summary>
internal static class MusicComposer
{
    private const int Rate = SoundSynth.SampleRate;

    private static readonly int[] D = { 38, 57, 62, 66, 69 };
    private static readonly int[] Bm = { 35, 54, 59, 62, 66 };
    private static readonly int[] G = { 43, 55, 59, 62, 66 };
    private static readonly int[] A = { 45, 57, 61, 64, 69 };
    private static readonly int[] Em = { 40, 55, 59, 62, 64 };

    // D major pentatonic.
    private static readonly int[] HighScale = { 69, 71, 74, 76, 78, 81, 83, 86 };
    private static readonly int[] LowScale = { 62, 64, 66, 69, 71, 74, 76, 78, 81 };

    // Bar rhythms as (start beat, length in beats) pairs.
    private static readonly float[][] CalmRhythms =
    {
        new[] { 0f, 1.5f, 1.5f, 0.5f, 2f, 2f },
        new[] { 0f, 2f, 2f, 1f, 3f, 1f },
        new[] { 0f, 1f, 1f, 1f, 2f, 1.5f, 3.5f, 0.5f },
        new[] { 0.5f, 0.5f, 1f, 1f, 2f, 2f },
    };
    private static readonly float[] CalmEnding = { 0f, 1f, 1f, 3f };

    private static readonly float[][] BusyRhythms =
    {
        new[] { 0f, 0.5f, 0.5f, 0.5f, 1f, 1f, 2f, 0.5f, 2.5f, 0.5f, 3f, 1f },
        new[] { 0f, 0.75f, 0.75f, 0.75f, 1.5f, 0.5f, 2f, 1f, 3f, 0.5f, 3.5f, 0.5f },
        new[] { 0f, 1f, 1f, 0.5f, 1.5f, 0.5f, 2f, 2f },
        new[] { 0f, 0.5f, 0.5f, 1f, 1.5f, 0.5f, 2f, 0.5f, 2.5f, 1.5f },
    };
    private static readonly float[] BusyEnding = { 0f, 0.5f, 0.5f, 0.5f, 1f, 3f };

    private static readonly float[][] SparseRhythms =
    {
        new[] { 0f, 2f, 2f, 2f },
        new[] { 0f, 3f, 3f, 1f },
        new[] { 1f, 1f, 2f, 2f },
    };
    private static readonly float[] SparseEnding = { 0f, 4f };

    /// <summary>Gentle and open, 90 beats per minute, eight bars.</summary>
    public static short[] Menu()
    {
        const int spb = Rate * 60 / 90;
        float beat = spb / (float)Rate;
        int[][] chords = { D, Bm, G, A, D, Bm, G, A };
        int n = chords.Length * 4 * spb;
        var pad = new float[n];
        var bass = new float[n];
        var lead = new float[n];

        Pad(pad, chords, beat, 0.05f, new Adsr(0.6f, 0.8f, 0.8f, 1.2f), 1400f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float t = bar * 4 * beat;
            int root = chords[bar][0];
            BassNote(bass, t, 1.5f * beat, root, 0.32f);
            BassNote(bass, t + 2f * beat, 1f * beat, root + 7, 0.26f);
            BassNote(bass, t + 3f * beat, 0.75f * beat, root + 12, 0.22f);
        }
        SynthFilters.LowPass(bass, 600f, true);

        var leadEnv = new Adsr(0.03f, 0.3f, 0.6f, 0.45f);
        Melody(chords, beat, CalmRhythms, CalmEnding, HighScale, 11, (start, held, midi) =>
        {
            float f = SynthVoices.MidiToHz(midi);
            SynthVoices.Tone(lead, true, start, held, f, 0.16f, SynthTables.Sine, leadEnv, 0.004f, 5f);
            SynthVoices.Tone(lead, true, start, held, f, 0.06f, SynthTables.Soft, leadEnv, 0.004f, 5f);
        });
        SynthFilters.Echo(lead, (int)(0.75f * spb), 0.32f, 0.35f, true);

        var wash = SeaWash(n, 8 * spb, 0.06f, 5);
        return Master(n, pad, bass, lead, null, wash, 0.5f, 0.75f);
    }

    /// <summary>
    /// Driving and bright for the match, 120 beats per minute, sixteen bars: a theme heard twice,
    /// then a second section on other chords with off-beat stabs and hand claps, so a two-minute
    /// match does not hear one short loop over and over. Bass and kick stay lean and the pads,
    /// arpeggios and stabs sit in the mid range, which small speakers play.
    /// </summary>
    public static short[] Running()
    {
        const int spb = Rate * 60 / 120;
        const int sectionBar = 8;
        float beat = spb / (float)Rate;
        int[][] chords = { Bm, G, D, A, Bm, G, D, A, Em, A, D, Bm, G, A, Bm, A };
        int n = chords.Length * 4 * spb;
        var pad = new float[n];
        var bass = new float[n];
        var lead = new float[n];
        var drums = new float[n];

        Pad(pad, chords, beat, 0.045f, new Adsr(0.08f, 0.4f, 0.6f, 0.4f), 2200f);

        // Pumping eighths with an octave jump keep the match moving.
        int[] bassPattern = { 0, 0, 12, 0, 0, 7, 12, 0 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float t = bar * 4 * beat;
            int root = chords[bar][0];
            for (int i = 0; i < 8; i++)
                BassNote(bass, t + i * 0.5f * beat, 0.32f * beat, root + bassPattern[i], i % 2 == 0 ? 0.16f : 0.13f);
        }
        SynthFilters.LowPass(bass, 1200f, true);

        // Arpeggiated plucks through the pad notes, an octave up.
        int[] arpOrder = { 1, 2, 3, 4, 3, 2, 1, 2 };
        for (int bar = 0; bar < chords.Length; bar++)
            for (int i = 0; i < 8; i++)
            {
                float f = SynthVoices.MidiToHz(chords[bar][arpOrder[i]] + 12);
                SynthVoices.Pluck(pad, true, (bar * 4 + i * 0.5f) * beat, f, 0.07f, SynthTables.Soft, 0.12f, 0.45f);
            }

        // Second section: chord stabs on the off-beats, in the octave around middle C.
        var stabEnv = new Adsr(0.005f, 0.08f, 0.3f, 0.08f);
        for (int bar = sectionBar; bar < chords.Length; bar++)
            for (int b = 0; b < 4; b++)
                for (int v = 1; v < chords[bar].Length - 1; v++)
                    SynthVoices.Tone(pad, true, (bar * 4 + b + 0.5f) * beat, 0.12f, SynthVoices.MidiToHz(chords[bar][v]),
                        0.05f, SynthTables.Brass, stabEnv);

        var leadEnv = new Adsr(0.01f, 0.15f, 0.5f, 0.2f);
        Melody(chords, beat, BusyRhythms, BusyEnding, HighScale, 23, (start, held, midi) =>
        {
            float f = SynthVoices.MidiToHz(midi);
            SynthVoices.Tone(lead, true, start, held, f, 0.12f, SynthTables.Soft, leadEnv, 0.003f, 6f);
            SynthVoices.Bell(lead, true, start, f * 2f, 0.04f, 0.15f, 0.4f, 2f, 2f);
            // An octave below doubles the tune where small speakers carry it.
            SynthVoices.Tone(lead, true, start, held, f * 0.5f, 0.06f, SynthTables.Soft, leadEnv);
        });
        SynthFilters.Echo(lead, (int)(0.75f * spb), 0.25f, 0.25f, true);

        for (int b = 0; b < chords.Length * 4; b++)
        {
            float t = b * beat;
            bool second = b >= sectionBar * 4;
            if (b % 2 == 0) SynthVoices.Thump(drums, true, t, 150f, 52f, 0.03f, 0.28f, 0.12f, 0.3f);
            else
            {
                SynthVoices.BandNoise(drums, true, t, 0.5f, 0.06f, 0.2f, 900f, 5000f, 100 + b);
                SynthVoices.Thump(drums, true, t, 330f, 220f, 0.02f, 0.14f, 0.05f, 0.12f);
                // Claps layered on the back-beat in the second section.
                if (second) SynthVoices.BandNoise(drums, true, t + 0.012f, 0.4f, 0.03f, 0.12f, 1000f, 2500f, 300 + b);
            }
            // A pickup kick before every other bar gives the groove a lift.
            if (b % 8 == 7) SynthVoices.Thump(drums, true, t + 0.5f * beat, 150f, 52f, 0.03f, 0.24f, 0.1f, 0.25f);
            SynthVoices.Noise(drums, true, t, 0.05f, 0.02f, 0.05f, 6000f, 10000f, 500 + b);
            SynthVoices.Noise(drums, true, t + 0.5f * beat, second ? 0.1f : 0.08f, 0.03f, 0.07f, 6000f, 10000f, 900 + b);
        }

        return Master(n, pad, bass, lead, drums, null, 0.35f, 0.75f);
    }

    /// <summary>Calm and warm for the results, 72 beats per minute, eight bars.</summary>
    public static short[] GameOver()
    {
        const int spb = Rate * 60 / 72;
        float beat = spb / (float)Rate;
        int[][] chords = { G, D, Em, D, G, D, Em, A };
        int n = chords.Length * 4 * spb;
        var pad = new float[n];
        var bass = new float[n];
        var lead = new float[n];

        Pad(pad, chords, beat, 0.05f, new Adsr(1.4f, 1f, 0.85f, 1.8f), 1100f);
        for (int bar = 0; bar < chords.Length; bar++)
            BassNote(bass, bar * 4 * beat, 3.7f * beat, chords[bar][0], 0.3f);
        SynthFilters.LowPass(bass, 450f, true);

        Melody(chords, beat, SparseRhythms, SparseEnding, LowScale, 37, (start, held, midi) =>
        {
            float f = SynthVoices.MidiToHz(midi);
            SynthVoices.Bell(lead, true, start, f, 0.2f, 1.1f, Math.Max(2.5f, held + 1f), 1f, 1.5f);
            SynthVoices.Bell(lead, true, start, f * 2f, 0.05f, 0.6f, 1.5f, 2f, 1.2f);
        });
        SynthFilters.Echo(lead, spb, 0.3f, 0.3f, true);

        var wash = SeaWash(n, 8 * spb, 0.08f, 9);
        return Master(n, pad, bass, lead, null, wash, 0.7f, 0.72f);
    }

    private static void Pad(float[] pad, int[][] chords, float beat, float amp, Adsr env, float cutoff)
    {
        const float detune = 1.0023f; // about 4 cents: two slightly apart voices shimmer like a chorus
        float held = 4f * beat;
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float t = bar * held;
            for (int v = 1; v < chords[bar].Length; v++)
            {
                float f = SynthVoices.MidiToHz(chords[bar][v]);
                SynthVoices.Tone(pad, true, t, held, f * detune, amp, SynthTables.Soft, env, 0.002f, 0.4f + 0.1f * v);
                SynthVoices.Tone(pad, true, t, held, f / detune, amp, SynthTables.Soft, env, 0.002f, 0.3f + 0.1f * v);
            }
        }
        SynthFilters.LowPass(pad, cutoff, true);
        SynthFilters.LowPass(pad, cutoff * 2f, true);
    }

    private static void BassNote(float[] bass, float start, float held, int midi, float amp)
    {
        var env = new Adsr(0.01f, 0.25f, 0.7f, 0.12f);
        float f = SynthVoices.MidiToHz(midi);
        SynthVoices.Tone(bass, true, start, held, f, amp, SynthTables.Sine, env);
        SynthVoices.Tone(bass, true, start, held, f, amp * 0.35f, SynthTables.Soft, env);
    }

    /// <summary>
    /// Writes a melody in four-bar phrases: stepwise motion through the scale, landing on chord
    /// tones on strong notes. A phrase over the same chords as the first repeats its first
    /// three bars and answers with a new last bar, which gives the tune a recognisable shape.
    /// </summary>
    private static void Melody(int[][] chords, float beat, float[][] rhythms, float[] ending, int[] scale,
        int seed, Action<float, float, int> play)
    {
        int[] steps = { -2, -1, -1, 0, 1, 1, 2 };
        var rng = new SynthNoise(seed);
        var first = new List<(int Bar, float Start, float Length, int Midi)>();
        int idx = scale.Length / 2;
        for (int phrase = 0; phrase < chords.Length / 4; phrase++)
        {
            bool answer = phrase > 0 && SameChords(chords, 0, phrase * 4);
            for (int b = 0; b < 4; b++)
            {
                int bar = phrase * 4 + b;
                float barStart = bar * 4 * beat;
                if (answer && b < 3)
                {
                    foreach (var note in first)
                        if (note.Bar == b) play(barStart + note.Start * beat, note.Length * beat * 0.92f, note.Midi);
                    continue;
                }
                float[] rhythm = b == 3 ? ending : rhythms[(int)(rng.Next01() * rhythms.Length)];
                for (int k = 0; k < rhythm.Length; k += 2)
                {
                    int step = steps[(int)(rng.Next01() * steps.Length)];
                    if (idx >= scale.Length - 2) step = -Math.Abs(step);
                    if (idx <= 1) step = Math.Abs(step);
                    idx = Math.Clamp(idx + step, 0, scale.Length - 1);
                    bool strong = k == 0 || rhythm[k + 1] >= 1.5f;
                    if (strong) idx = NearestChordTone(scale, idx, chords[bar]);
                    int midi = scale[idx];
                    if (phrase == 0) first.Add((b, rhythm[k], rhythm[k + 1], midi));
                    play(barStart + rhythm[k] * beat, rhythm[k + 1] * beat * 0.92f, midi);
                }
            }
        }
    }

    private static bool SameChords(int[][] chords, int a, int b)
    {
        for (int i = 0; i < 4; i++)
            if (chords[a + i] != chords[b + i]) return false;
        return true;
    }

    private static int NearestChordTone(int[] scale, int idx, int[] chord)
    {
        int[] order = { 0, -1, 1, -2, 2 };
        foreach (int o in order)
        {
            int i = idx + o;
            if (i < 0 || i >= scale.Length) continue;
            for (int c = 1; c < chord.Length; c++)
                if ((scale[i] - chord[c]) % 12 == 0) return i;
        }
        return idx;
    }

    /// <summary>Low filtered noise that swells and ebbs like waves; the swell period divides the loop.</summary>
    private static float[] SeaWash(int n, int period, float level, int seed)
    {
        var wash = new float[n];
        var noise = new SynthNoise(seed);
        for (int i = 0; i < n; i++) wash[i] = noise.Next();
        SynthFilters.LowPass(wash, 400f, true);
        SynthFilters.LowPass(wash, 400f, true);
        float gain = level / Math.Max(1e-6f, SynthMix.Peak(wash));
        for (int i = 0; i < n; i++)
        {
            float swell = 0.55f + 0.45f * SynthTables.Lookup(SynthTables.Sine, i / (double)period);
            wash[i] *= gain * swell;
        }
        return wash;
    }

    private static short[] Master(int n, float[] pad, float[] bass, float[] lead, float[]? drums, float[]? wash,
        float reverbMix, float peak)
    {
        var send = new float[n];
        SynthMix.AddInto(send, pad, 0.6f);
        SynthMix.AddInto(send, lead, 0.8f);
        var wet = SchroederReverb.Render(send, 0.75f, 0.4f, true);

        var mix = new float[n];
        SynthMix.AddInto(mix, pad, 1f);
        SynthMix.AddInto(mix, bass, 1f);
        SynthMix.AddInto(mix, lead, 1f);
        if (drums != null) SynthMix.AddInto(mix, drums, 1f);
        if (wash != null) SynthMix.AddInto(mix, wash, 1f);
        SynthMix.AddInto(mix, wet, reverbMix);
        SynthFilters.LowPass(mix, 7000f, true);
        return SynthMix.ToPcmAtLoudness(mix, SoundSynth.MusicLoudness, peak, integrated: true);
    }
}
