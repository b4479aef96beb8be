namespace Nerimo.Platform;

/// <summary>
/// A second-order filter section (direct form I). The one-pole filters of <see cref="SynthFilters"/>
/// roll off at 6 dB an octave; this one rolls off at 12, which is what a band limit needs.
/// </summary>
public struct Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = b0;
        _b1 = b1;
        _b2 = b2;
        _a1 = a1;
        _a2 = a2;
        _x1 = _x2 = _y1 = _y2 = 0;
    }

    /// <summary>Butterworth-style high-pass (q = 0.7071 is maximally flat).</summary>
    public static Biquad HighPass(double cutoff, double sampleRate, double q = 0.7071067811865476)
    {
        double w = 2 * Math.PI * cutoff / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        double a0 = 1 + alpha;
        return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    public static Biquad LowPass(double cutoff, double sampleRate, double q = 0.7071067811865476)
    {
        double w = 2 * Math.PI * cutoff / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        double a0 = 1 + alpha;
        return new Biquad((1 - c) / 2 / a0, (1 - c) / a0, (1 - c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    /// <summary>Band-pass with 0 dB at the centre; the bandwidth is the centre divided by q.</summary>
    public static Biquad BandPass(double centre, double sampleRate, double q)
    {
        double w = 2 * Math.PI * centre / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        double a0 = 1 + alpha;
        return new Biquad(alpha / a0, 0, -alpha / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    public float Process(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    public void Process(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }
}
