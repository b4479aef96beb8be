using System.Runtime.InteropServices;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// Plays sounds and music through Raylib's audio device. Each loaded sound gets a few aliases
/// that share its samples, so quick repeats overlap instead of cutting each other off. The music
/// is one stream rendered by a <see cref="MusicStreamer"/>, so its fades are smooth to the
/// sample; the device's thread pulls it whenever it needs more, so a slow frame never leaves it
/// without samples. A <see cref="SoftLimiter"/> on the device's summed output keeps its true peak
/// under the ceiling. Without an audio device every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int VoicesPerSound = 4;
    private const int SlotBits = 12;
    private const int SlotMask = (1 << SlotBits) - 1;
    private const int MaxSounds = (1 << SlotBits) / VoicesPerSound;

    private readonly List<Sound> _voices = new();   // VoicesPerSound entries per sound; the first is the source
    private readonly List<int> _voiceIds = new();   // id of the play each entry last started
    private readonly List<int> _nextVoice = new();  // round-robin start per sound
    // The device asks for music in its own periods; this only sizes Raylib's internal buffers.
    private const int StreamFrames = 1024;
    // Raylib mixes into float stereo at the device's rate, which it does not report; 48 kHz is the usual one.
    private const int DeviceChannels = 2;
    private const int DeviceRate = 48000;

    private static readonly SoftLimiter OutputLimiter = new(DeviceRate);

    // Raylib's stream callback carries no context, and there is one device, so one streamer.
    private static MusicStreamer? _music;

    private readonly MusicStreamer _streamer = new(SoundSynth.SampleRate);
    private readonly bool _ready;
    private readonly bool _ownsDevice;
    private AudioStream _stream;
    private bool _streamOpen;
    private bool _limiterAttached;
    private int _playCounter;
    private bool _disposed;

    public RaylibAudioBackend()
    {
        try
        {
            if (!MayHaveAudioDevice())
            {
                // Opening the device here would only fill the console with the sound library's complaints.
                _ready = false;
            }
            else if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                _ownsDevice = true;
            }
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _ready = false;
        }
        if (!_ready)
        {
            Log.Warning("Audio: no audio device, sound is off");
            return;
        }
        Raylib.AttachAudioMixedProcessor(&LimitOutput);
        _limiterAttached = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void LimitOutput(void* buffer, uint frames) =>
        OutputLimiter.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);

    // Runs on the device's thread with Raylib's audio lock held: render only, no Raylib calls.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void FillMusic(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        var music = Volatile.Read(ref _music);
        if (music != null) music.Render(output);
        else output.Clear();
    }

    /// <summary>On Linux: a sound card, or a PulseAudio/PipeWire server to talk to; elsewhere always true.</summary>
    private static bool MayHaveAudioDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.GetFileSystemEntries("/dev/snd").Length > 0) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>False when no audio device could be opened.</summary>
    public bool IsAvailable => _ready && !_disposed;

    public int LoadSound(string group, int variation, short[] samples, int sampleRate)
    {
        if (!IsAvailable || samples == null || samples.Length == 0 || sampleRate <= 0) return -1;
        int handle = _nextVoice.Count;
        if (handle >= MaxSounds)
        {
            Log.Warning("Audio: too many sounds, not loaded: " + group);
            return -1;
        }
        Sound source;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer, so pinning for the call is enough.
            source = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(source))
        {
            Log.Warning("Audio: could not load sound " + group + "#" + variation);
            return -1;
        }
        _voices.Add(source);
        _voiceIds.Add(-1);
        for (int i = 1; i < VoicesPerSound; i++)
        {
            _voices.Add(Raylib.LoadSoundAlias(source));
            _voiceIds.Add(-1);
        }
        _nextVoice.Add(0);
        return handle;
    }

    public int Play(int sound, float volume, float pitch)
    {
        if (!IsAvailable || sound < 0 || sound >= _nextVoice.Count) return -1;
        int first = sound * VoicesPerSound;
        int start = _nextVoice[sound];
        int chosen = -1;
        for (int i = 0; i < VoicesPerSound; i++)
        {
            int slot = first + (start + i) % VoicesPerSound;
            if (!Raylib.IsSoundPlaying(_voices[slot]))
            {
                chosen = slot;
                break;
            }
        }
        // All busy: take over the one started longest ago.
        if (chosen < 0) chosen = first + start;
        _nextVoice[sound] = (chosen - first + 1) % VoicesPerSound;

        _playCounter = (_playCounter + 1) & 0x7FFFF;
        int id = (_playCounter << SlotBits) | chosen;
        _voiceIds[chosen] = id;
        var s = _voices[chosen];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        return id;
    }

    public void Stop(int voice)
    {
        int slot = SlotOf(voice);
        if (slot >= 0) Raylib.StopSound(_voices[slot]);
    }

    public bool IsPlaying(int voice)
    {
        int slot = SlotOf(voice);
        return slot >= 0 && Raylib.IsSoundPlaying(_voices[slot]);
    }

    public int LoadMusic(string name, short[] samples, int sampleRate)
    {
        if (!IsAvailable || samples == null || samples.Length == 0 || sampleRate <= 0) return -1;
        if (sampleRate != _streamer.SampleRate)
        {
            Log.Warning("Audio: music " + name + " is not at " + _streamer.SampleRate + " Hz, not loaded");
            return -1;
        }
        return _streamer.Add(samples);
    }

    public void StartMusic(int music)
    {
        if (!IsAvailable || music < 0) return;
        _streamer.Start(music);
        if (_streamOpen) return;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = Raylib.LoadAudioStream((uint)_streamer.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("Audio: could not open the music stream");
            return;
        }
        _streamOpen = true;
        Volatile.Write(ref _music, _streamer);
        Raylib.SetAudioStreamCallback(_stream, &FillMusic);
        Raylib.PlayAudioStream(_stream);
    }

    public void StopMusic()
    {
        if (IsAvailable) _streamer.Stop();
    }

    public void SetMusicVolume(float volume) => _streamer.SetVolume(volume);

    // The device pulls the music itself, so a frame has nothing to feed.
    public void Update(float deltaTime)
    {
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        if (_limiterAttached) Raylib.DetachAudioMixedProcessor(&LimitOutput);
        // Unloading takes the stream off the device under its lock, so no callback runs after it.
        if (_streamOpen) Raylib.UnloadAudioStream(_stream);
        _streamOpen = false;
        Interlocked.CompareExchange(ref _music, null, _streamer);
        // Aliases go before the sound that owns their samples.
        for (int i = 0; i < _voices.Count; i++)
            if (i % VoicesPerSound != 0) Raylib.UnloadSoundAlias(_voices[i]);
        for (int i = 0; i < _voices.Count; i += VoicesPerSound) Raylib.UnloadSound(_voices[i]);
        _voices.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }

    private int SlotOf(int voice)
    {
        if (!IsAvailable || voice < 0) return -1;
        int slot = voice & SlotMask;
        return slot < _voiceIds.Count && _voiceIds[slot] == voice ? slot : -1;
    }
}
