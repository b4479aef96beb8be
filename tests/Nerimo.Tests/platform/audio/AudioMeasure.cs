using System.Numerics;

namespace Nerimo.Tests.Platform.Audio;

/// <summary>Meters for the bank's renders, kept apart from the engine's own so they check it.</summary>
public static class AudioMeasure
{
    public static float[] ToFloat(short[] pcm, float gain = 1f)
    {
        var x = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) x[i] = pcm[i] * gain / 32768f;
        return x;
    }

    /// <summary>True peak in dBTP, read at eight times the rate through a long windowed sinc.</summary>
    public static double TruePeakDb(ReadOnlySpan<float> x)
    {
        const int factor = 8, half = 24;
        var taps = new double[factor, 2 * half];
        for (int p = 1; p < factor; p++)
        {
            double sum = 0;
            for (int j = 0; j < 2 * half; j++)
            {
                double t = j - (half - 1) - p / (double)factor;
                double u = t / half;
                double hann = 0.5 + 0.5 * Math.Cos(Math.PI * u); // Hann
                taps[p, j] = Math.Sin(Math.PI * t) / (Math.PI * t) * hann;
                sum += taps[p, j];
            }
            for (int j = 0; j < 2 * half; j++) taps[p, j] /= sum;
        }
        // No interpolated point can exceed the largest sample near it times the taps' absolute sum,
        // so stretches far under the peak found so far are passed over.
        double gainBound = 0;
        for (int p = 1; p < factor; p++)
        {
            double sum = 0;
            for (int j = 0; j < 2 * half; j++) sum += Math.Abs(taps[p, j]);
            gainBound = Math.Max(gainBound, sum);
        }
        const int block = 64;
        var blockMax = new float[(x.Length + block - 1) / block];
        double peak = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float a = Math.Abs(x[i]);
            if (a > blockMax[i / block]) blockMax[i / block] = a;
            peak = Math.Max(peak, a);
        }
        for (int m = 0; m < x.Length; m++)
        {
            int first = Math.Max(0, m - half + 1) / block, last = Math.Min(x.Length - 1, m + half) / block;
            float near = 0;
            for (int b = first; b <= last; b++) near = Math.Max(near, blockMax[b]);
            if (near * gainBound <= peak) continue;
            for (int p = 1; p < factor; p++)
            {
                double v = 0;
                for (int j = 0; j < 2 * half; j++)
                {
                    int k = m - half + 1 + j;
                    if ((uint)k < (uint)x.Length) v += taps[p, j] * x[k];
                }
                peak = Math.Max(peak, Math.Abs(v));
            }
        }
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    /// <summary>Magnitudes of a Hann-windowed, zero-padded FFT of x[start..start+length), bins of rate/size.</summary>
    public static double[] Spectrum(ReadOnlySpan<float> x, int start, int length, int size, bool window = true)
    {
        var data = new Complex[size];
        for (int i = 0; i < length && start + i < x.Length; i++)
        {
            double w = window ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1)) : 1;
            data[i] = x[start + i] * w;
        }
        Fft(data);
        var mag = new double[size / 2];
        for (int i = 0; i < mag.Length; i++) mag[i] = data[i].Magnitude;
        return mag;
    }

    /// <summary>The strongest frequency between two bounds in a stretch of the signal, to a fraction of a bin.</summary>
    public static double PeakFrequency(ReadOnlySpan<float> x, double rate, double fromSeconds, double toSeconds, double lowHz, double highHz)
    {
        const int size = 1 << 17;
        int start = (int)(fromSeconds * rate), length = (int)((toSeconds - fromSeconds) * rate);
        var mag = Spectrum(x, start, length, size);
        double binHz = rate / size;
        int best = -1;
        for (int i = (int)(lowHz / binHz); i <= (int)(highHz / binHz) && i < mag.Length - 1; i++)
            if (best < 0 || mag[i] > mag[best]) best = i;
        // A parabola through the log magnitudes around the top.
        double a = Math.Log(mag[best - 1] + 1e-30), b = Math.Log(mag[best] + 1e-30), c = Math.Log(mag[best + 1] + 1e-30);
        double offset = 0.5 * (a - c) / (a - 2 * b + c);
        return (best + offset) * binHz;
    }

    /// <summary>Cents from <paramref name="hz"/> to the nearest note of D major, and that note's pitch class (0 = C).</summary>
    public static (int PitchClass, double Cents) NearestInDMajor(double hz)
    {
        int[] dMajor = { 2, 4, 6, 7, 9, 11, 1 };
        double midi = 69 + 12 * Math.Log2(hz / 440);
        (int, double) best = (-1, double.MaxValue);
        foreach (int pc in dMajor)
        {
            double nearest = Math.Round((midi - pc) / 12) * 12 + pc;
            double cents = (midi - nearest) * 100;
            if (Math.Abs(cents) < Math.Abs(best.Item2)) best = (pc, cents);
        }
        return best;
    }

    /// <summary>Runs of at least <paramref name="minRun"/> samples that are exactly zero.</summary>
    public static int Gaps(ReadOnlySpan<float> x, int minRun)
    {
        int gaps = 0, run = 0;
        foreach (var v in x)
        {
            if (v == 0f) run++;
            else
            {
                if (run >= minRun) gaps++;
                run = 0;
            }
        }
        return run >= minRun ? gaps + 1 : gaps;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
