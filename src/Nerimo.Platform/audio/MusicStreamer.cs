namespace Nerimo.Platform;

/// <summary>
/// Renders the music as one stream, sample by sample, so every level change is smooth: a volume
/// change glides over <see cref="VolumeGlideSeconds"/> instead of stepping once a frame, a new
/// piece waits until the old one has faded out over <see cref="SwitchFadeSeconds"/>, and every
/// piece that starts from silence fades in over <see cref="StartFadeSeconds"/> (also the first
/// one at launch). Pieces loop. Control calls and <see cref="Render"/> come from one thread.
/// </summary>
public sealed class MusicStreamer
{
    public const float SwitchFadeSeconds = 0.25f;
    public const float StartFadeSeconds = 0.6f;
    public const float VolumeGlideSeconds = 0.05f;

    private const int None = -1;

    private readonly List<short[]> _pieces = new();
    private readonly int _sampleRate;
    private int _current = None;
    private int _next = None;
    private bool _switching;
    private int _position;
    private float _fade;          // 0..1: the switch/start envelope
    private float _volume = 1f;   // where the glide is now
    private float _targetVolume = 1f;

    public MusicStreamer(int sampleRate) => _sampleRate = Math.Max(1, sampleRate);

    public int SampleRate => _sampleRate;

    /// <summary>The piece heard now (the old one while a switch fades it out), or -1.</summary>
    public int Current => _current;

    public int Add(short[] samples)
    {
        if (samples == null || samples.Length == 0) return None;
        _pieces.Add(samples);
        return _pieces.Count - 1;
    }

    /// <summary>Starts the piece from its beginning once whatever plays has faded out.</summary>
    public void Start(int piece)
    {
        if (piece < 0 || piece >= _pieces.Count) return;
        if (_current == None || _fade <= 0f)
        {
            _current = piece;
            _position = 0;
            _fade = 0f;
            _switching = false;
            return;
        }
        _next = piece;
        _switching = true;
    }

    /// <summary>Fades out whatever plays and then stays silent.</summary>
    public void Stop()
    {
        if (_current == None) return;
        _next = None;
        _switching = true;
    }

    public void SetVolume(float volume) => _targetVolume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);

    /// <summary>Fills <paramref name="output"/> with the next mono samples (full scale = 1).</summary>
    public void Render(Span<float> output)
    {
        float glide = 1f / (VolumeGlideSeconds * _sampleRate);
        float fadeOut = 1f / (SwitchFadeSeconds * _sampleRate);
        float fadeIn = 1f / (StartFadeSeconds * _sampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            if (_current == None)
            {
                output[i] = 0f;
                continue;
            }
            float dv = _targetVolume - _volume;
            _volume += Math.Clamp(dv, -glide, glide);
            if (_switching)
            {
                _fade -= fadeOut;
                if (_fade <= 0f)
                {
                    _fade = 0f;
                    _switching = false;
                    _current = _next;
                    _next = None;
                    _position = 0;
                    if (_current == None)
                    {
                        output[i] = 0f;
                        continue;
                    }
                }
            }
            else if (_fade < 1f) _fade = MathF.Min(1f, _fade + fadeIn);

            var piece = _pieces[_current];
            // A squared envelope sounds even to the ear and starts and ends without a kink.
            output[i] = piece[_position] * (1f / 32768f) * _volume * _fade * _fade;
            if (++_position >= piece.Length) _position = 0;
        }
    }
}
