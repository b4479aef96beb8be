namespace Nerimo.Platform;

/// <summary>Mixing and conversion to 16-bit PCM.</summary>
internal static class SynthMix
{
    public static float Peak(float[] buf)
    {
        float peak = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>dst += src × gain.</summary>
    public static void AddInto(float[] dst, float[] src, float gain)
    {
        int n = Math.Min(dst.Length, src.Length);
        for (int i = 0; i < n; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Scales the buffer to the given peak and converts it; levels stay well clear of clipping.</summary>
    public static short[] ToPcm(float[] buf, float peak)
    {
        float current = Peak(buf);
        float gain = current > 1e-9f ? peak / current : 0f;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i] * gain * 32767f;
            pcm[i] = (short)Math.Clamp(MathF.Round(v), -32767f, 32767f);
        }
        return pcm;
    }

    public static float[] Seconds(float seconds) => new float[(int)(seconds * SoundSynth.SampleRate)];

    /// <summary>Short linear fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, float fadeIn, float fadeOut)
    {
        int a = Math.Min(buf.Length, (int)(fadeIn * SoundSynth.SampleRate));
        int b = Math.Min(buf.Length, (int)(fadeOut * SoundSynth.SampleRate));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }
}
