namespace Nerimo.Platform;

/// <summary>
/// The peak of the waveform a converter rebuilds between the samples, not just at them: the
/// signal is read at four times its rate through a windowed-sinc interpolator. A loud tone near
/// the top of the band can peak well above its largest sample, and it is that peak a speaker meets.
/// </summary>
public static class TruePeak
{
    public const int Oversampling = 4;

    /// <summary>Samples on each side of a gap the interpolator reads.</summary>
    public const int HalfWidth = 6;

    // Taps for the points a quarter, a half and three quarters of the way to the next sample.
    private static readonly float[][] Phases = BuildPhases();

    /// <summary>-1 dBTP as a linear level.</summary>
    public static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    public static double ToDb(float peak) => peak > 0f ? 20 * Math.Log10(peak) : double.NegativeInfinity;

    public static float Of(ReadOnlySpan<short> pcm)
    {
        var x = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) x[i] = pcm[i] / 32768f;
        return Of(x);
    }

    public static float Of(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        for (int m = 0; m < x.Length; m++)
        {
            peak = MathF.Max(peak, MathF.Abs(x[m]));
            for (int p = 0; p < Phases.Length; p++)
            {
                var taps = Phases[p];
                float v = 0f;
                for (int j = 0; j < taps.Length; j++)
                {
                    int k = m - HalfWidth + 1 + j;
                    if ((uint)k < (uint)x.Length) v += taps[j] * x[k];
                }
                peak = MathF.Max(peak, MathF.Abs(v));
            }
        }
        return peak;
    }

    /// <summary>
    /// The largest of the interpolated points between <c>window[HalfWidth - 1]</c> and the sample
    /// after it; <paramref name="window"/> holds 2 × <see cref="HalfWidth"/> samples read from
    /// <paramref name="start"/> on in a ring of that many (so a stream needs no copying).
    /// </summary>
    internal static float BetweenSamples(ReadOnlySpan<float> window, int start)
    {
        int n = window.Length;
        float peak = 0f;
        for (int p = 0; p < Phases.Length; p++)
        {
            var taps = Phases[p];
            float v = 0f;
            int k = start;
            for (int j = 0; j < taps.Length; j++)
            {
                v += taps[j] * window[k];
                if (++k == n) k = 0;
            }
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        return peak;
    }

    private static float[][] BuildPhases()
    {
        var phases = new float[Oversampling - 1][];
        for (int p = 1; p < Oversampling; p++)
        {
            double frac = p / (double)Oversampling;
            var taps = new float[2 * HalfWidth];
            double sum = 0;
            var raw = new double[taps.Length];
            for (int j = 0; j < taps.Length; j++)
            {
                double t = j - (HalfWidth - 1) - frac; // distance from the point to sample j
                double u = t / HalfWidth;
                double window = 0.42 + 0.5 * Math.Cos(Math.PI * u) + 0.08 * Math.Cos(2 * Math.PI * u); // Blackman
                raw[j] = Math.Sin(Math.PI * t) / (Math.PI * t) * window;
                sum += raw[j];
            }
            // Unit gain at low frequencies, so a steady level reads as itself.
            for (int j = 0; j < taps.Length; j++) taps[j] = (float)(raw[j] / sum);
            phases[p - 1] = taps;
        }
        return phases;
    }
}
