namespace Nerimo.Platform;

/// <summary>
/// Instruments that add one note or hit into a float buffer. With <c>wrap</c> set, samples past
/// the end continue at the start, so notes ring over the seam of a loop; otherwise they are cut.
/// </summary>
internal static class SynthVoices
{
    private const float Rate = SoundSynth.SampleRate;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A wavetable note with an envelope, optional delayed vibrato and a pitch glide.</summary>
    public static void Tone(float[] buf, bool wrap, float start, float held, float freq, float amp,
        float[] table, Adsr env, float vibratoDepth = 0f, float vibratoRate = 5f, float glideRatio = 1f)
    {
        int first = (int)MathF.Round(start * Rate);
        int length = (int)((held + env.Release) * Rate);
        double phase = 0, vibPhase = 0;
        double inc = freq / Rate;
        double glideStep = glideRatio == 1f ? 1.0 : Math.Pow(glideRatio, 1.0 / Math.Max(1, length));
        double vibInc = vibratoRate / Rate;
        for (int i = 0; i < length; i++)
        {
            float t = i / Rate;
            float e = env.At(t, held);
            float f = 1f;
            if (vibratoDepth > 0f)
            {
                // Vibrato eases in so short notes stay clean.
                float depth = vibratoDepth * Math.Min(1f, t * 3f);
                f += depth * SynthTables.Lookup(SynthTables.Sine, vibPhase);
                vibPhase += vibInc;
            }
            Add(buf, wrap, first + i, amp * e * SynthTables.Lookup(table, phase));
            phase += inc * f;
            inc *= glideStep;
        }
    }

    /// <summary>A struck note that dies away exponentially (plucks, mallets, ticks).</summary>
    public static void Pluck(float[] buf, bool wrap, float start, float freq, float amp, float[] table,
        float decay, float length, float attack = 0.003f, float glideRatio = 1f)
    {
        int first = (int)MathF.Round(start * Rate);
        int n = (int)(length * Rate);
        int attackSamples = Math.Max(1, (int)(attack * Rate));
        float k = MathF.Exp(-1f / (decay * Rate));
        int fadeSamples = Math.Min(n, (int)(0.01f * Rate));
        double glideStep = glideRatio == 1f ? 1.0 : Math.Pow(glideRatio, 1.0 / Math.Max(1, n));
        double phase = 0, inc = freq / Rate;
        float e = 1f;
        for (int i = 0; i < n; i++)
        {
            float a = i < attackSamples ? i / (float)attackSamples : 1f;
            float tail = i > n - fadeSamples ? (n - i) / (float)fadeSamples : 1f;
            Add(buf, wrap, first + i, amp * e * a * tail * SynthTables.Lookup(table, phase));
            e *= k;
            phase += inc;
            inc *= glideStep;
        }
    }

    /// <summary>
    /// Two-operator FM bell: bright at the strike, mellowing as it rings. The index is in
    /// radians; it is reduced for high notes so the sidebands stay below the Nyquist limit.
    /// </summary>
    public static void Bell(float[] buf, bool wrap, float start, float freq, float amp, float decay,
        float length, float ratio = 3.5f, float index = 2f) =>
        BellAt(buf, wrap, (int)MathF.Round(start * Rate), Rate, freq, amp, decay, length, ratio, LimitIndex(freq, ratio, index));

    /// <summary>
    /// The same bell made at four times the rate and filtered down, so the sidebands the index
    /// rule lets through above the Nyquist limit are removed instead of folding back as stray,
    /// out-of-tune lines. Costs more; for high, bright bells in one-shots.
    /// </summary>
    public static void BandLimitedBell(float[] buf, float start, float freq, float amp, float decay,
        float length, float ratio = 3.5f, float index = 2f)
    {
        const int factor = 4;
        int first = (int)MathF.Round(start * Rate);
        var high = new float[(int)(length * Rate) * factor + Decimator.Length];
        BellAt(high, false, 0, Rate * factor, freq, amp, decay, length, ratio, LimitIndex(freq, ratio, index));
        int half = Decimator.Length / 2;
        for (int i = 0; ; i++)
        {
            int centre = i * factor;
            if (centre >= high.Length) break;
            double v = 0;
            for (int j = 0; j < Decimator.Length; j++)
            {
                int k = centre - half + j;
                if ((uint)k < (uint)high.Length) v += Decimator[j] * high[k];
            }
            Add(buf, false, first + i, (float)v);
        }
    }

    // Low-pass for a four-times rate: flat to about 9.5 kHz, 70 dB down from the output's Nyquist limit.
    private static readonly float[] Decimator = BuildDecimator(4 * Rate, 10250f, 321);

    private static float[] BuildDecimator(float rate, float cutoff, int taps)
    {
        var h = new float[taps];
        double fc = cutoff / rate, sum = 0;
        int mid = taps / 2;
        var raw = new double[taps];
        for (int i = 0; i < taps; i++)
        {
            int n = i - mid;
            double sinc = n == 0 ? 2 * fc : Math.Sin(2 * Math.PI * fc * n) / (Math.PI * n);
            double w = 0.42 - 0.5 * Math.Cos(2 * Math.PI * i / (taps - 1)) + 0.08 * Math.Cos(4 * Math.PI * i / (taps - 1));
            raw[i] = sinc * w;
            sum += raw[i];
        }
        for (int i = 0; i < taps; i++) h[i] = (float)(raw[i] / sum);
        return h;
    }

    private static float LimitIndex(float freq, float ratio, float index)
    {
        float modHz = freq * ratio;
        float maxIndex = MathF.Max(0f, (0.45f * Rate - freq) / modHz - 1f);
        return MathF.Min(index, maxIndex);
    }

    private static void BellAt(float[] buf, bool wrap, int first, float rate, float freq, float amp, float decay,
        float length, float ratio, float index)
    {
        index /= 2f * MathF.PI;
        int n = (int)(length * rate);
        float k = MathF.Exp(-1f / (decay * rate));
        float kMod = MathF.Exp(-1f / (decay * 0.35f * rate));
        int attackSamples = (int)(0.002f * rate);
        int fadeSamples = Math.Min(n, (int)(0.02f * rate));
        double pc = 0, pm = 0, ic = freq / rate, im = freq * ratio / rate;
        float e = 1f, em = 1f;
        for (int i = 0; i < n; i++)
        {
            float a = i < attackSamples ? i / (float)attackSamples : 1f;
            float tail = i > n - fadeSamples ? (n - i) / (float)fadeSamples : 1f;
            double mod = index * em * SynthTables.Lookup(SynthTables.Sine, pm);
            Add(buf, wrap, first + i, amp * e * a * tail * SynthTables.Lookup(SynthTables.Sine, pc + mod));
            e *= k;
            em *= kMod;
            pc += ic;
            pm += im;
        }
    }

    /// <summary>A band of noise with a fast attack and exponential decay (splashes, hats, claps).</summary>
    public static void Noise(float[] buf, bool wrap, float start, float amp, float decay, float length,
        float lowCut, float highCut, int seed, float attack = 0.002f)
    {
        int first = (int)MathF.Round(start * Rate);
        int n = (int)(length * Rate);
        var noise = new SynthNoise(seed);
        float aLow = 1f - MathF.Exp(-2f * MathF.PI * lowCut / Rate);
        float aHigh = 1f - MathF.Exp(-2f * MathF.PI * highCut / Rate);
        float k = MathF.Exp(-1f / (decay * Rate));
        int attackSamples = Math.Max(1, (int)(attack * Rate));
        int fadeSamples = Math.Min(n, (int)(0.01f * Rate));
        float lp = 0f, hpState = 0f, e = 1f;
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            lp += aHigh * (x - lp);
            hpState += aLow * (lp - hpState);
            float band = lp - hpState;
            float a = i < attackSamples ? i / (float)attackSamples : 1f;
            float tail = i > n - fadeSamples ? (n - i) / (float)fadeSamples : 1f;
            Add(buf, wrap, first + i, amp * e * a * tail * band);
            e *= k;
        }
    }

    /// <summary>
    /// Noise held between two cut-offs by second-order filters, twice each side (24 dB an octave),
    /// so nothing of it reaches far beyond the band.
    /// </summary>
    public static void BandNoise(float[] buf, bool wrap, float start, float amp, float decay, float length,
        float lowCut, float highCut, int seed, float attack = 0.002f)
    {
        int first = (int)MathF.Round(start * Rate);
        int n = (int)(length * Rate);
        var noise = new SynthNoise(seed);
        Biquad h1 = Biquad.HighPass(lowCut, Rate), h2 = Biquad.HighPass(lowCut, Rate);
        Biquad l1 = Biquad.LowPass(highCut, Rate), l2 = Biquad.LowPass(highCut, Rate);
        float k = MathF.Exp(-1f / (decay * Rate));
        int attackSamples = Math.Max(1, (int)(attack * Rate));
        int fadeSamples = Math.Min(n, (int)(0.01f * Rate));
        float e = 1f;
        for (int i = 0; i < n; i++)
        {
            float band = l2.Process(l1.Process(h2.Process(h1.Process(noise.Next()))));
            float a = i < attackSamples ? i / (float)attackSamples : 1f;
            float tail = i > n - fadeSamples ? (n - i) / (float)fadeSamples : 1f;
            Add(buf, wrap, first + i, amp * e * a * tail * band);
            e *= k;
        }
    }

    /// <summary>A sine whose pitch falls quickly: kick drums and thuds.</summary>
    public static void Thump(float[] buf, bool wrap, float start, float fromHz, float toHz, float sweep,
        float amp, float decay, float length)
    {
        int first = (int)MathF.Round(start * Rate);
        int n = (int)(length * Rate);
        float k = MathF.Exp(-1f / (decay * Rate));
        int attackSamples = (int)(0.002f * Rate);
        int fadeSamples = Math.Min(n, (int)(0.01f * Rate));
        double phase = 0;
        float e = 1f;
        for (int i = 0; i < n; i++)
        {
            float t = i / Rate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / sweep);
            float a = i < attackSamples ? i / (float)attackSamples : 1f;
            float tail = i > n - fadeSamples ? (n - i) / (float)fadeSamples : 1f;
            Add(buf, wrap, first + i, amp * e * a * tail * SynthTables.Lookup(SynthTables.Sine, phase));
            phase += f / Rate;
            e *= k;
        }
    }

    /// <summary>An air bubble: a sine that rises in pitch as it dies away.</summary>
    public static void Bubble(float[] buf, bool wrap, float start, float freq, float amp, float decay, float rise)
    {
        float length = decay * 6f;
        Pluck(buf, wrap, start, freq, amp, SynthTables.Sine, decay, length, 0.002f, 1f + rise);
    }

    private static void Add(float[] buf, bool wrap, int index, float value)
    {
        if ((uint)index < (uint)buf.Length) buf[index] += value;
        else if (wrap && buf.Length > 0)
        {
            int i = index % buf.Length;
            if (i < 0) i += buf.Length;
            buf[i] += value;
        }
    }
}
