namespace Nerimo.Platform;

/// <summary>
/// Builds every sound of the game from code, so no audio files ship. Each method returns
/// 16-bit mono PCM at <see cref="SampleRate"/>; the same call always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Every effect's loudest 0.4 s reads this (LUFS, K-weighted); group volumes then set the mix.</summary>
    public const double EffectLoudness = -18;

    /// <summary>
    /// The songs' overall loudness: 10.5 dB under the effects, so that with the group volumes every
    /// effect plays about 6 dB over the music's typical moment and stays above its loudest.
    /// </summary>
    public const double MusicLoudness = EffectLoudness - 10.5;

    /// <summary>The star chime's note (E6); the result chord it sounds over is D major.</summary>
    public const int StarMidi = 88;

    /// <summary>The star chime's modulator runs at this multiple of its note: an inharmonic, glassy ring.</summary>
    public const float StarModulatorRatio = 2.76f;

    /// <summary>Soft underwater wash with rising bubbles, four seconds.</summary>
    public static short[] Ambient()
    {
        var buf = SynthMix.Seconds(4f);
        var noise = new SynthNoise(3);
        for (int i = 0; i < buf.Length; i++) buf[i] = noise.Next();
        SynthFilters.LowPass(buf, 320f, false);
        SynthFilters.LowPass(buf, 320f, false);
        float gain = 0.35f / Math.Max(1e-6f, SynthMix.Peak(buf));
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] *= gain * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * (t / 2.2f - 0.25f)));
        }

        var rng = new SynthNoise(17);
        for (int b = 0; b < 38; b++)
        {
            float start = 0.1f + rng.Next01() * 3.3f;
            float freq = 260f + rng.Next01() * 900f;
            float amp = 0.08f + rng.Next01() * 0.18f;
            SynthVoices.Bubble(buf, false, start, freq, amp, 0.02f + rng.Next01() * 0.04f, 0.4f + rng.Next01() * 0.9f);
        }
        // Filtered noise keeps an offset and rumble no speaker plays: they only eat headroom.
        var h1 = Biquad.HighPass(30f, SampleRate);
        var h2 = Biquad.HighPass(30f, SampleRate);
        h1.Process(buf);
        h2.Process(buf);
        SynthMix.FadeEdges(buf, 0.5f, 1.2f);
        return SynthMix.ToPcmAtLoudness(buf, EffectLoudness);
    }

    /// <summary>
    /// A run of quick ticks, five seconds long. The game starts it when a score counter begins
    /// and stops it when the counter is done, so it must last as long as any count.
    /// </summary>
    public static short[] CountPoints()
    {
        var buf = SynthMix.Seconds(5f);
        const float spacing = 0.07f;
        int n = (int)(4.95f / spacing);
        for (int i = 0; i < n; i++)
        {
            float t = i * spacing;
            float f = i % 2 == 0 ? 1760f : 1975.5f;
            SynthVoices.Pluck(buf, false, t, f, 0.5f, SynthTables.Sine, 0.012f, 0.05f, 0.001f);
            SynthVoices.Noise(buf, false, t, 0.08f, 0.004f, 0.015f, 3000f, 9000f, 40 + i);
        }
        return SynthMix.ToPcmAtLoudness(buf, EffectLoudness);
    }

    /// <summary>A bright rising arpeggio that settles on a chord.</summary>
    public static short[] Result()
    {
        var buf = SynthMix.Seconds(1.8f);
        int[] notes = { 74, 78, 81, 86 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = SynthVoices.MidiToHz(notes[i]);
            float t = i * 0.09f;
            float length = 1.8f - t - 0.01f;
            SynthVoices.Bell(buf, false, t, f, 0.3f, 0.5f, length, 2f, 1.8f);
            SynthVoices.Pluck(buf, false, t, f, 0.2f, SynthTables.Soft, 0.35f, length);
        }
        AddRoom(buf, 0.35f);
        SynthMix.FadeEdges(buf, 0f, 0.1f);
        return Finish(buf);
    }

    /// <summary>A gentle falling two-note "oh well", down a minor third onto F♯, in the results song's key.</summary>
    public static short[] ResultNoScore()
    {
        var buf = SynthMix.Seconds(1.3f);
        var env = new Adsr(0.03f, 0.2f, 0.7f, 0.3f);
        SynthVoices.Tone(buf, false, 0f, 0.28f, SynthVoices.MidiToHz(69), 0.35f, SynthTables.Soft, env, 0.006f, 5f);
        SynthVoices.Tone(buf, false, 0.32f, 0.55f, SynthVoices.MidiToHz(66), 0.35f, SynthTables.Soft, env, 0.008f, 4.5f);
        SynthFilters.LowPass(buf, 1600f, false);
        AddRoom(buf, 0.3f);
        SynthMix.FadeEdges(buf, 0f, 0.1f);
        return Finish(buf);
    }

    /// <summary>A short brass fanfare with a drum and sparkles on the last chord.</summary>
    public static short[] TopScore()
    {
        var buf = SynthMix.Seconds(2.6f);
        var shortEnv = new Adsr(0.015f, 0.08f, 0.75f, 0.08f);
        var longEnv = new Adsr(0.03f, 0.2f, 0.8f, 0.5f);
        float a4 = SynthVoices.MidiToHz(69), d5 = SynthVoices.MidiToHz(74), fs5 = SynthVoices.MidiToHz(78), a5 = SynthVoices.MidiToHz(81);
        for (int i = 0; i < 3; i++)
            SynthVoices.Tone(buf, false, i * 0.13f, 0.09f, a4, 0.3f, SynthTables.Brass, shortEnv);
        SynthVoices.Tone(buf, false, 0.39f, 0.42f, d5, 0.32f, SynthTables.Brass, longEnv, 0.004f, 5.5f);
        SynthVoices.Tone(buf, false, 0.85f, 0.13f, fs5, 0.3f, SynthTables.Brass, shortEnv);
        SynthVoices.Tone(buf, false, 1.0f, 0.95f, a5, 0.3f, SynthTables.Brass, longEnv, 0.006f, 5.5f);
        SynthVoices.Tone(buf, false, 1.0f, 0.95f, fs5, 0.2f, SynthTables.Brass, longEnv, 0.005f, 5.2f);
        SynthVoices.Tone(buf, false, 1.0f, 0.95f, d5, 0.2f, SynthTables.Brass, longEnv, 0.005f, 5.8f);
        SynthFilters.LowPass(buf, 3800f, false);
        SynthVoices.Thump(buf, false, 0.39f, 140f, 60f, 0.05f, 0.4f, 0.25f, 0.5f);
        SynthVoices.Thump(buf, false, 1.0f, 140f, 55f, 0.05f, 0.5f, 0.35f, 0.7f);
        for (int i = 0; i < 5; i++)
            SynthVoices.Bell(buf, false, 1.0f + i * 0.07f, SynthVoices.MidiToHz(86 + 2 * (i % 3) + 5 * (i / 3)), 0.08f, 0.25f, 0.9f, 2f, 2f);
        AddRoom(buf, 0.35f);
        SynthMix.FadeEdges(buf, 0f, 0.15f);
        return Finish(buf);
    }

    /// <summary>Two urgent beeps.</summary>
    public static short[] TimeWarning()
    {
        var buf = SynthMix.Seconds(0.45f);
        var env = new Adsr(0.004f, 0.03f, 0.85f, 0.02f);
        SynthVoices.Tone(buf, false, 0f, 0.11f, 880f, 0.4f, SynthTables.Square, env);
        SynthVoices.Tone(buf, false, 0.18f, 0.11f, 880f, 0.4f, SynthTables.Square, env);
        SynthFilters.LowPass(buf, 3200f, false);
        return Finish(buf);
    }

    /// <summary>A crisp, short button click with a little wooden body.</summary>
    public static short[] Click()
    {
        var buf = SynthMix.Seconds(0.12f);
        SynthVoices.Pluck(buf, false, 0f, 2400f, 0.15f, SynthTables.Sine, 0.008f, 0.06f, 0.0005f);
        SynthVoices.Pluck(buf, false, 0f, 660f, 0.45f, SynthTables.Soft, 0.06f, 0.12f, 0.002f);
        SynthVoices.BandNoise(buf, false, 0f, 0.15f, 0.006f, 0.03f, 2500f, 7000f, 7, 0.0005f);
        return Finish(buf);
    }

    // The note each hit variation rings on (F♯6, A6, D7): the D major chord the songs are in.
    private static readonly int[] HitRingMidi = { 90, 93, 98 };

    /// <summary>
    /// A plop and a short splash with droplets. The variations differ in pitch contour, spray
    /// and droplets, and the group also shifts each play's pitch a little.
    /// </summary>
    public static short[] Hit(int variation)
    {
        var buf = SynthMix.Seconds(0.4f);
        int v = variation % 3;
        var rng = new SynthNoise(70 + variation);
        // The plop sits a twelfth under the ring, whose bell is its third partial.
        float basePitch = SynthVoices.MidiToHz(HitRingMidi[v]) / 3f;
        float[] glide = { 2.2f, 1.6f, 2.8f };
        SynthVoices.Pluck(buf, false, 0f, basePitch, 0.6f, SynthTables.Sine, 0.045f + 0.01f * v, 0.22f, 0.002f, glide[v]);
        float[] lows = { 1200f, 1800f, 900f }, highs = { 4000f, 5500f, 3200f };
        SynthVoices.BandNoise(buf, false, 0.008f, 0.55f, 0.035f, 0.14f, lows[v], highs[v], 200 + variation, 0.004f);
        int drops = 3 + v;
        for (int d = 0; d < drops; d++)
        {
            float t = 0.04f + rng.Next01() * 0.14f;
            SynthVoices.Bubble(buf, false, t, 900f + 500f * v + rng.Next01() * 900f, 0.1f + rng.Next01() * 0.1f, 0.01f + rng.Next01() * 0.01f, 0.8f);
        }
        SynthVoices.Bell(buf, false, 0.02f, basePitch * 3f, 0.07f, 0.1f, 0.3f, 2f, 1.6f);
        return Finish(buf);
    }

    /// <summary>
    /// A sour, nasal "bonk" with a light thud under it: hitting a fish is a mistake. The buzz sits in
    /// the mid range, where small speakers play, and two tones a semitone apart make it grate.
    /// </summary>
    public static short[] FishHit()
    {
        var buf = SynthMix.Seconds(0.45f);
        var buzz = SynthMix.Seconds(0.45f);
        var env = new Adsr(0.004f, 0.08f, 0.6f, 0.12f);
        SynthVoices.Tone(buzz, false, 0.005f, 0.2f, 440f, 0.25f, SynthTables.Square, env, 0f, 5f, 0.8f);
        SynthVoices.Tone(buzz, false, 0.005f, 0.2f, 466.2f, 0.22f, SynthTables.Square, env, 0f, 5f, 0.8f);
        SynthVoices.Tone(buzz, false, 0.005f, 0.2f, 880f, 0.08f, SynthTables.Brass, env, 0f, 5f, 0.8f);
        SynthFilters.HighPass(buzz, 250f, false);
        var l1 = Biquad.LowPass(2000f, SampleRate);
        l1.Process(buzz);
        SynthMix.AddInto(buf, buzz, 1f);
        SynthVoices.Thump(buf, false, 0f, 160f, 55f, 0.04f, 0.05f, 0.1f, 0.3f);
        SynthVoices.BandNoise(buf, false, 0f, 0.35f, 0.04f, 0.15f, 400f, 1600f, 31);
        return Finish(buf);
    }

    /// <summary>A bright "ding-ding" up a fourth.</summary>
    public static short[] QuizRight()
    {
        var buf = SynthMix.Seconds(1f);
        float[] notes = { SynthVoices.MidiToHz(81), SynthVoices.MidiToHz(86) };
        for (int i = 0; i < 2; i++)
        {
            float t = i * 0.12f;
            SynthVoices.Bell(buf, false, t, notes[i], 0.35f, 0.35f, 0.99f - t, 2f, 1.8f);
            SynthVoices.Pluck(buf, false, t, notes[i], 0.15f, SynthTables.Sine, 0.3f, 0.99f - t);
        }
        AddRoom(buf, 0.25f);
        SynthMix.FadeEdges(buf, 0f, 0.08f);
        return Finish(buf);
    }

    /// <summary>
    /// A falling two-step buzzer with a faint low octave. Its body sits above the range small
    /// speakers lose, so a wrong answer is heard over a right one on any speaker.
    /// </summary>
    public static short[] QuizWrong()
    {
        var buf = SynthMix.Seconds(0.75f);
        var env = new Adsr(0.01f, 0.08f, 0.8f, 0.08f);
        float high = SynthVoices.MidiToHz(72), low = SynthVoices.MidiToHz(69);
        SynthVoices.Tone(buf, false, 0f, 0.17f, high, 0.3f, SynthTables.Square, env);
        SynthVoices.Tone(buf, false, 0f, 0.17f, high * 1.012f, 0.2f, SynthTables.Brass, env);
        SynthVoices.Tone(buf, false, 0f, 0.17f, high / 2f, 0.03f, SynthTables.Square, env);
        SynthVoices.Tone(buf, false, 0.22f, 0.32f, low, 0.3f, SynthTables.Square, env, 0f, 5f, 0.97f);
        SynthVoices.Tone(buf, false, 0.22f, 0.32f, low * 1.012f, 0.2f, SynthTables.Brass, env, 0f, 5f, 0.97f);
        SynthVoices.Tone(buf, false, 0.22f, 0.32f, low / 2f, 0.03f, SynthTables.Square, env, 0f, 5f, 0.97f);
        var l1 = Biquad.LowPass(4000f, SampleRate);
        l1.Process(buf);
        return Finish(buf);
    }

    /// <summary>A soft wooden tick for each of the last seconds of a match.</summary>
    public static short[] Tick()
    {
        var buf = SynthMix.Seconds(0.16f);
        SynthVoices.Pluck(buf, false, 0f, 1320f, 0.25f, SynthTables.Sine, 0.04f, 0.15f, 0.002f);
        SynthVoices.Pluck(buf, false, 0f, 880f, 0.3f, SynthTables.Soft, 0.06f, 0.15f, 0.002f);
        SynthVoices.BandNoise(buf, false, 0f, 0.08f, 0.006f, 0.03f, 1500f, 5000f, 61, 0.0005f);
        return Finish(buf);
    }

    /// <summary>A quick pentatonic run up into a ringing chord.</summary>
    public static short[] QuizFinished()
    {
        var buf = SynthMix.Seconds(2f);
        int[] run = { 74, 76, 78, 81, 83 };
        for (int i = 0; i < run.Length; i++)
            SynthVoices.Pluck(buf, false, i * 0.07f, SynthVoices.MidiToHz(run[i]), 0.3f, SynthTables.Soft, 0.12f, 0.4f);
        float t = run.Length * 0.07f;
        int[] chord = { 86, 90, 93 };
        foreach (int m in chord)
            SynthVoices.Bell(buf, false, t, SynthVoices.MidiToHz(m), 0.22f, 0.6f, 1.99f - t, 2f, 1.8f);
        AddRoom(buf, 0.35f);
        SynthMix.FadeEdges(buf, 0f, 0.15f);
        return Finish(buf);
    }

    /// <summary>A clear chime with a shimmer; played higher for each further star.</summary>
    public static short[] Star()
    {
        var buf = SynthMix.Seconds(1.2f);
        float f = SynthVoices.MidiToHz(StarMidi);
        // High and bright: made band-limited, or its upper sidebands fold back as stray lines.
        SynthVoices.BandLimitedBell(buf, 0f, f, 0.4f, 0.4f, 1.19f, StarModulatorRatio, 2f);
        SynthVoices.BandLimitedBell(buf, 0f, f * 2f, 0.12f, 0.2f, 0.8f, 2f, 1.6f);
        SynthVoices.Noise(buf, false, 0f, 0.06f, 0.08f, 0.3f, 5000f, 10000f, 13);
        AddRoom(buf, 0.25f);
        SynthMix.FadeEdges(buf, 0f, 0.1f);
        return Finish(buf);
    }

    /// <summary>One of the music loops: "menu", "running" or "gameover"; null for any other name.</summary>
    public static short[]? Song(string name) => name switch
    {
        "menu" => MusicComposer.Menu(),
        "running" => MusicComposer.Running(),
        "gameover" => MusicComposer.GameOver(),
        _ => null,
    };

    // One-shots lose their silent end and meet the loudness target.
    private static short[] Finish(float[] buf)
    {
        var trimmed = SynthMix.TrimTail(buf);
        SynthMix.FadeEdges(trimmed, 0.0005f, 0f);
        return SynthMix.ToPcmAtLoudness(trimmed, EffectLoudness);
    }

    private static void AddRoom(float[] buf, float mix)
    {
        var wet = SchroederReverb.Render(buf, 0.5f, 0.5f, false);
        SynthMix.AddInto(buf, wet, mix);
    }
}
