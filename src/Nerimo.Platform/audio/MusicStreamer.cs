namespace Nerimo.Platform;

/// <summary>
/// Renders the music as one stream, sample by sample, so every level change is smooth: a volume
/// change glides over <see cref="VolumeGlideSeconds"/> instead of stepping once a frame, a new
/// piece waits until the old one has faded out over <see cref="SwitchFadeSeconds"/>, and every
/// piece that starts from silence fades in over <see cref="StartFadeSeconds"/> (also the first
/// one at launch). Pieces loop.
/// <para>
/// The sound device's thread may call <see cref="Render(Span{float})"/> while the game's thread
/// adds pieces and gives commands: a device that pulls the music itself never waits for a frame,
/// so a slow frame cannot starve it. Commands take effect at the start of the next rendered block.
/// </para>
/// </summary>
public sealed class MusicStreamer
{
    public const float SwitchFadeSeconds = 0.25f;
    public const float StartFadeSeconds = 0.6f;
    public const float VolumeGlideSeconds = 0.05f;

    private const int None = -1;
    private const int NoCommand = int.MinValue;
    private const int StopCommand = -2;
    private const int ScratchFrames = 1024;

    private readonly int _sampleRate;
    private readonly float[] _scratch = new float[ScratchFrames];
    // Replaced whole on every add, so the rendering thread always sees a complete list.
    private volatile short[][] _pieces = Array.Empty<short[]>();
    private int _command = NoCommand;
    private volatile float _targetVolume = 1f;

    // Owned by the rendering thread.
    private volatile int _current = None;
    private int _next = None;
    private bool _switching;
    private int _position;
    private float _fade;          // 0..1: the switch/start envelope
    private float _volume = 1f;   // where the glide is now

    public MusicStreamer(int sampleRate) => _sampleRate = Math.Max(1, sampleRate);

    public int SampleRate => _sampleRate;

    /// <summary>The piece heard now (the old one while a switch fades it out), or -1.</summary>
    public int Current => _current;

    /// <summary>Adds a piece; call from one thread (the game's).</summary>
    public int Add(short[] samples)
    {
        if (samples == null || samples.Length == 0) return None;
        var pieces = _pieces;
        var grown = new short[pieces.Length + 1][];
        pieces.CopyTo(grown, 0);
        grown[^1] = samples;
        _pieces = grown;
        return grown.Length - 1;
    }

    /// <summary>Starts the piece from its beginning once whatever plays has faded out.</summary>
    public void Start(int piece)
    {
        if (piece < 0 || piece >= _pieces.Length) return;
        // Only the last command before a block counts: a start replaces an earlier start or stop.
        Interlocked.Exchange(ref _command, piece);
    }

    /// <summary>Fades out whatever plays and then stays silent.</summary>
    public void Stop() => Interlocked.Exchange(ref _command, StopCommand);

    public void SetVolume(float volume) => _targetVolume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);

    /// <summary>Fills <paramref name="output"/> with the next 16-bit samples.</summary>
    public void Render(Span<short> output)
    {
        while (output.Length > 0)
        {
            int n = Math.Min(output.Length, ScratchFrames);
            var block = _scratch.AsSpan(0, n);
            Render(block);
            for (int i = 0; i < n; i++) output[i] = (short)Math.Clamp(MathF.Round(block[i] * 32767f), -32767f, 32767f);
            output = output[n..];
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next mono samples (full scale = 1).</summary>
    public void Render(Span<float> output)
    {
        ApplyCommand();
        var pieces = _pieces;
        float target = _targetVolume;
        float glide = 1f / (VolumeGlideSeconds * _sampleRate);
        float fadeOut = 1f / (SwitchFadeSeconds * _sampleRate);
        float fadeIn = 1f / (StartFadeSeconds * _sampleRate);
        int current = _current;
        for (int i = 0; i < output.Length; i++)
        {
            if (current == None)
            {
                output[i] = 0f;
                continue;
            }
            float dv = target - _volume;
            _volume += Math.Clamp(dv, -glide, glide);
            if (_switching)
            {
                _fade -= fadeOut;
                if (_fade <= 0f)
                {
                    _fade = 0f;
                    _switching = false;
                    current = _next;
                    _current = current;
                    _next = None;
                    _position = 0;
                    if (current == None)
                    {
                        output[i] = 0f;
                        continue;
                    }
                }
            }
            else if (_fade < 1f) _fade = MathF.Min(1f, _fade + fadeIn);

            var piece = pieces[current];
            // A squared envelope sounds even to the ear and starts and ends without a kink.
            output[i] = piece[_position] * (1f / 32768f) * _volume * _fade * _fade;
            if (++_position >= piece.Length) _position = 0;
        }
    }

    private void ApplyCommand()
    {
        int command = Interlocked.Exchange(ref _command, NoCommand);
        if (command == NoCommand) return;
        if (command == StopCommand)
        {
            if (_current == None) return;
            _next = None;
            _switching = true;
            return;
        }
        if (_current == None || _fade <= 0f)
        {
            _current = command;
            _position = 0;
            _fade = 0f;
            _switching = false;
            return;
        }
        _next = command;
        _switching = true;
    }
}
