namespace Nerimo.Platform;

/// <summary>
/// A soft ceiling for the summed output. A gain envelope pulls loud passages down (attack about a
/// millisecond, release over <see cref="ReleaseSeconds"/>); what still overshoots in that first
/// millisecond is bent smoothly towards the ceiling, so no sample ever reaches it. Runs in place
/// on interleaved frames and allocates nothing, so the sound thread may call it.
/// </summary>
public sealed class SoftLimiter
{
    public const float DefaultCeiling = 0.944f; // -0.5 dBFS
    public const float ReleaseSeconds = 0.15f;

    private readonly float _ceiling;
    private readonly float _knee;
    private float _attack;
    private float _release;
    private float _gain = 1f;
    private int _rate;

    public SoftLimiter(int sampleRate, float ceiling = DefaultCeiling)
    {
        _ceiling = Math.Clamp(ceiling, 0.1f, 1f);
        // Below the knee the signal passes untouched.
        _knee = _ceiling * 0.8f;
        SetSampleRate(sampleRate);
    }

    public float Ceiling => _ceiling;

    /// <summary>Gain the envelope applies now (1 = no reduction).</summary>
    public float Gain => _gain;

    public void SetSampleRate(int sampleRate)
    {
        if (sampleRate <= 0 || sampleRate == _rate) return;
        _rate = sampleRate;
        _attack = 1f - MathF.Exp(-1f / (0.001f * sampleRate));
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public void Process(Span<float> interleaved, int channels)
    {
        if (channels < 1) return;
        for (int f = 0; f + channels <= interleaved.Length; f += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[f + c]));
            float wanted = peak > _knee ? _knee / peak : 1f;
            _gain += (wanted - _gain) * (wanted < _gain ? _attack : _release);
            for (int c = 0; c < channels; c++) interleaved[f + c] = Shape(interleaved[f + c] * _gain);
        }
    }

    // Linear up to the knee, then a tanh curve that approaches the ceiling without reaching it.
    private float Shape(float v)
    {
        float a = MathF.Abs(v);
        if (a <= _knee) return v;
        float room = _ceiling - _knee;
        float bent = _knee + room * MathF.Tanh((a - _knee) / room);
        return v < 0f ? -bent : bent;
    }
}
