namespace Nerimo.Platform;

/// <summary>
/// A ceiling for the summed output, on the true peak (<see cref="TruePeak"/>): the signal runs
/// <see cref="LookaheadSeconds"/> late, so the gain can glide down before a loud passage arrives
/// instead of cutting into it, and it recovers over <see cref="ReleaseSeconds"/>. Below the ceiling
/// the signal passes untouched. Runs in place on interleaved frames and allocates nothing, so the
/// sound thread may call it.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>-1 dBTP.</summary>
    public static readonly float DefaultCeiling = TruePeak.MinusOneDb;
    public const float ReleaseSeconds = 0.15f;
    public const float LookaheadSeconds = 0.001f;
    public const int MaxChannels = 8;

    // The four-times reading can miss a little of a peak near the top of the band; aim under it.
    private static readonly float Margin = MathF.Pow(10f, -0.2f / 20f);
    private const int Window = 2 * TruePeak.HalfWidth;

    private readonly float _ceiling;
    private readonly float _target;
    private float _release;
    private float _gain = 1f;
    private int _rate;
    private int _lookahead;
    private float[] _signal = Array.Empty<float>(); // per channel: a ring of recent input
    private readonly float[] _window = new float[Window];
    private float[] _wanted = Array.Empty<float>(); // gain each recent point needs
    private float[] _envelope = Array.Empty<float>();
    private double _envelopeSum;
    private float _held = 1f;
    private int _ringLength;
    private int _at;       // next slot of the signal ring
    private int _gainAt;   // next slot of the gain rings

    public SoftLimiter(int sampleRate, float ceiling = 0f)
    {
        _ceiling = Math.Clamp(ceiling > 0f ? ceiling : DefaultCeiling, 0.1f, 1f);
        _target = _ceiling * Margin;
        SetSampleRate(sampleRate);
    }

    public float Ceiling => _ceiling;

    /// <summary>Gain the limiter applies now (1 = no reduction).</summary>
    public float Gain => _gain;

    /// <summary>Frames by which the output runs behind the input.</summary>
    public int Latency => _lookahead - 1 + TruePeak.HalfWidth;

    /// <summary>Sets the rate and starts afresh; not for the sound thread (it allocates).</summary>
    public void SetSampleRate(int sampleRate)
    {
        if (sampleRate <= 0 || sampleRate == _rate) return;
        _rate = sampleRate;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        _lookahead = Math.Max(2, (int)MathF.Round(LookaheadSeconds * sampleRate));
        _ringLength = _lookahead + Window;
        _signal = new float[_ringLength * MaxChannels];
        _wanted = new float[_lookahead];
        _envelope = new float[_lookahead];
        Array.Fill(_wanted, 1f);
        Array.Fill(_envelope, 1f);
        _envelopeSum = _lookahead;
        _held = 1f;
        _gain = 1f;
        _at = 0;
        _gainAt = 0;
    }

    public void Process(Span<float> interleaved, int channels)
    {
        if (channels < 1 || channels > MaxChannels) return;
        int ring = _ringLength;
        for (int f = 0; f + channels <= interleaved.Length; f += channels)
        {
            // The newest sample enters; the point HalfWidth behind it now has both neighbours.
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                int b = c * ring;
                _signal[b + _at] = interleaved[f + c];
                int start = _at - Window + 1;
                if (start < 0) start += ring;
                for (int j = 0, k = start; j < Window; j++)
                {
                    _window[j] = _signal[b + k];
                    if (++k == ring) k = 0;
                }
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(_window[TruePeak.HalfWidth - 1]), TruePeak.BetweenSamples(_window, 0)));
            }
            float wanted = peak > _target ? _target / peak : 1f;

            // Hold the lowest gain any point of the look-ahead needs, let it recover slowly, and
            // smooth it over the look-ahead so it has reached that gain when the point goes out.
            _wanted[_gainAt] = wanted;
            float hold = 1f;
            for (int i = 0; i < _wanted.Length; i++) hold = MathF.Min(hold, _wanted[i]);
            _held = hold < _held ? hold : _held + (hold - _held) * _release;
            _envelopeSum += _held - _envelope[_gainAt];
            _envelope[_gainAt] = _held;
            if (++_gainAt == _lookahead) _gainAt = 0;
            _gain = MathF.Min(1f, (float)(_envelopeSum / _lookahead));

            int outAt = _at - Latency;
            if (outAt < 0) outAt += ring;
            for (int c = 0; c < channels; c++)
                interleaved[f + c] = Math.Clamp(_signal[c * ring + outAt] * _gain, -_ceiling, _ceiling);
            if (++_at == ring) _at = 0;
        }
    }
}
