namespace Nerimo.Platform;

/// <summary>Attack-decay-sustain-release envelope in seconds; sustain is a level from 0 to 1.</summary>
internal readonly struct Adsr
{
    public readonly float Attack;
    public readonly float Decay;
    public readonly float Sustain;
    public readonly float Release;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        Attack = Math.Max(attack, 1e-4f);
        Decay = Math.Max(decay, 1e-4f);
        Sustain = sustain;
        Release = Math.Max(release, 1e-4f);
    }

    /// <summary>Level at time t of a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < held) return Held(t);
        float r = (t - held) / Release;
        if (r >= 1f) return 0f;
        // Quadratic release fades out more naturally than a straight line.
        float k = 1f - r;
        return Held(held) * k * k;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}
