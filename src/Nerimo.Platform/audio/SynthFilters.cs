namespace Nerimo.Platform;

/// <summary>
/// Simple in-place filters on float buffers. With <c>circular</c> set, the filter state is warmed
/// on the end of the buffer first so a loop has no seam where it starts over.
/// </summary>
internal static class SynthFilters
{
    public static void LowPass(float[] buf, float cutoff, bool circular)
    {
        float a = Coefficient(cutoff);
        float y = 0f;
        if (circular) y = Warm(buf, a);
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    public static void HighPass(float[] buf, float cutoff, bool circular)
    {
        float a = Coefficient(cutoff);
        float y = 0f;
        if (circular) y = Warm(buf, a);
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] -= y;
        }
    }

    /// <summary>Feedback echo: adds repeats of the signal <paramref name="delay"/> samples apart.</summary>
    public static void Echo(float[] buf, int delay, float feedback, float mix, bool circular)
    {
        if (delay <= 0 || delay >= buf.Length) return;
        var line = new float[delay];
        int pos = 0;
        int passes = circular ? 2 : 1;
        var dry = circular ? (float[])buf.Clone() : null;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float x = dry != null ? dry[i] : buf[i];
                float d = line[pos];
                line[pos] = x + d * feedback;
                pos = pos + 1 == delay ? 0 : pos + 1;
                if (write) buf[i] = x + d * mix;
            }
        }
    }

    private static float Coefficient(float cutoff) =>
        (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoff / SoundSynth.SampleRate));

    private static float Warm(float[] buf, float a)
    {
        float y = 0f;
        for (int i = Math.Max(0, buf.Length - 8192); i < buf.Length; i++) y += a * (buf[i] - y);
        return y;
    }
}
