namespace Nerimo.Platform;

/// <summary>
/// Loudness as a listener hears it: the signal goes through the K-weighting of ITU-R BS.1770 (a
/// shelf that lifts the presence range by 4 dB, then a high-pass at 38 Hz that discounts rumble),
/// and its mean square becomes LUFS. The coefficients are derived for any sample rate from the
/// analogue prototype, so the bank's 22 050 Hz needs no resampling.
/// </summary>
public static class Loudness
{
    /// <summary>The window of the level the effects are normalised to. A player judges a one-shot over
    /// a fraction of a second, so this is the 0.4 s window of a meter's fast reading.</summary>
    public const float ShortWindowSeconds = 0.4f;

    /// <summary>Below this a window counts as silence.</summary>
    public const double Silence = -120;

    /// <summary>The two filter stages, fresh, for the given rate.</summary>
    public static (Biquad Shelf, Biquad HighPass) KWeighting(double sampleRate)
    {
        // Stage 1: high shelf, +4 dB above about 1.7 kHz.
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        // Stage 2: high-pass at 38 Hz.
        const double f1 = 38.13547087602444, q1 = 0.5003270373238773;
        k = Math.Tan(Math.PI * f1 / sampleRate);
        a0 = 1 + k / q1 + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q1 + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>The K-weighted copy of the signal (full scale = 1).</summary>
    public static float[] Weighted(ReadOnlySpan<float> samples, double sampleRate)
    {
        var (shelf, highPass) = KWeighting(sampleRate);
        var y = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) y[i] = highPass.Process(shelf.Process(samples[i]));
        return y;
    }

    public static float[] ToFloat(ReadOnlySpan<short> pcm, float gain = 1f)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] * gain / 32768f;
        return f;
    }

    /// <summary>LUFS of a mean square; silence gives <see cref="Silence"/>.</summary>
    public static double FromMeanSquare(double meanSquare) =>
        meanSquare > 1e-12 ? -0.691 + 10 * Math.Log10(meanSquare) : Silence;

    /// <summary>Loudness of the whole signal taken as one block (for loops, whose level is even).</summary>
    public static double Integrated(ReadOnlySpan<float> samples, double sampleRate)
    {
        if (samples.Length == 0) return Silence;
        var y = Weighted(samples, sampleRate);
        double sum = 0;
        foreach (var v in y) sum += (double)v * v;
        return FromMeanSquare(sum / y.Length);
    }

    /// <summary>
    /// The loudest reading of a sliding window of <paramref name="windowSeconds"/> over the signal.
    /// A sound shorter than the window is measured with silence around it, as a meter would.
    /// </summary>
    public static double MaxWindowed(ReadOnlySpan<float> samples, double sampleRate, float windowSeconds = ShortWindowSeconds)
    {
        if (samples.Length == 0) return Silence;
        var y = Weighted(samples, sampleRate);
        int window = Math.Max(1, (int)(windowSeconds * sampleRate));
        double sum = 0, best = 0;
        for (int i = 0; i < y.Length; i++)
        {
            sum += (double)y[i] * y[i];
            if (i >= window) sum -= (double)y[i - window] * y[i - window];
            if (sum > best) best = sum;
        }
        return FromMeanSquare(best / window);
    }
}
