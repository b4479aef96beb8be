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

    /// <summary>Every file's true peak stays under this (-1.2 dBTP): -1 dBTP with room for the rounding to 16 bits.</summary>
    public static readonly float FileTruePeak = MathF.Pow(10f, -1.2f / 20f);

    /// <summary>
    /// Scales the buffer so its loudest 0.4 s window reads <paramref name="lufs"/> (K-weighted) and
    /// converts it. The true peak is held below <paramref name="maxTruePeak"/> (by default
    /// <see cref="FileTruePeak"/>); a sound whose shape cannot reach the target under it comes out
    /// quieter, which the bank's tests catch.
    /// </summary>
    public static short[] ToPcmAtLoudness(float[] buf, double lufs, float maxTruePeak = 0f, bool integrated = false)
    {
        if (!(maxTruePeak > 0f)) maxTruePeak = FileTruePeak;
        double measured = integrated
            ? Loudness.Integrated(buf, SoundSynth.SampleRate)
            : Loudness.MaxWindowed(buf, SoundSynth.SampleRate);
        float truePeak = TruePeak.Of(buf);
        if (measured <= Loudness.Silence || truePeak <= 1e-9f) return ToPcmWithGain(buf, 0f);
        float gain = (float)Math.Pow(10, (lufs - measured) / 20);
        return ToPcmWithGain(buf, MathF.Min(gain, maxTruePeak / truePeak));
    }

    private static short[] ToPcmWithGain(float[] buf, float gain)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i] * gain * 32767f;
            pcm[i] = (short)Math.Clamp(MathF.Round(v), -32767f, 32767f);
        }
        return pcm;
    }

    /// <summary>
    /// Cuts the silent end off a one-shot: everything after the last sample within
    /// <paramref name="floorDb"/> of the peak, then a short fade so the cut is not heard.
    /// </summary>
    public static float[] TrimTail(float[] buf, float floorDb = -60f, float fadeSeconds = 0.02f)
    {
        float floor = Peak(buf) * MathF.Pow(10f, floorDb / 20f);
        int end = buf.Length;
        while (end > 1 && MathF.Abs(buf[end - 1]) < floor) end--;
        int fade = (int)(fadeSeconds * SoundSynth.SampleRate);
        end = Math.Min(buf.Length, end + fade / 2);
        var trimmed = buf.AsSpan(0, end).ToArray();
        FadeEdges(trimmed, 0f, Math.Min(fadeSeconds, end / (float)SoundSynth.SampleRate));
        return trimmed;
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
