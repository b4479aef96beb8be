using System.Runtime.InteropServices;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// Plays sounds and music through Raylib's audio device. Each loaded sound gets a few aliases
/// that share its samples, so quick repeats overlap instead of cutting each other off. Without
/// an audio device every call does nothing.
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
    private readonly List<Music> _music = new();
    private readonly List<IntPtr> _musicData = new();
    private readonly bool _ready;
    private readonly bool _ownsDevice;
    private int _current = -1;
    private int _playCounter;
    private float _musicVolume = 1f;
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
        if (!_ready) Log.Warning("Audio: no audio device, sound is off");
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
        // The WAV decoder reads from this memory while the music plays, so it lives in unmanaged
        // memory that the garbage collector cannot move, until the music is unloaded.
        byte[] wav = WavEncoder.Encode(samples, sampleRate);
        var data = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        Music music;
        fixed (byte* fileType = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free((void*)data);
            Log.Warning("Audio: could not load music " + name);
            return -1;
        }
        music.Looping = true;
        _music.Add(music);
        _musicData.Add(data);
        return _music.Count - 1;
    }

    public void StartMusic(int music)
    {
        if (!IsAvailable || music < 0 || music >= _music.Count) return;
        if (_current >= 0) Raylib.StopMusicStream(_music[_current]);
        _current = music;
        Raylib.PlayMusicStream(_music[music]);
        Raylib.SetMusicVolume(_music[music], _musicVolume);
    }

    public void StopMusic()
    {
        if (!IsAvailable || _current < 0) return;
        Raylib.StopMusicStream(_music[_current]);
        _current = -1;
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (IsAvailable && _current >= 0) Raylib.SetMusicVolume(_music[_current], volume);
    }

    public void Update(float deltaTime)
    {
        if (IsAvailable && _current >= 0) Raylib.UpdateMusicStream(_music[_current]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        StopMusicInternal();
        for (int i = 0; i < _music.Count; i++)
        {
            Raylib.UnloadMusicStream(_music[i]);
            NativeMemory.Free((void*)_musicData[i]);
        }
        _music.Clear();
        _musicData.Clear();
        // Aliases go before the sound that owns their samples.
        for (int i = 0; i < _voices.Count; i++)
            if (i % VoicesPerSound != 0) Raylib.UnloadSoundAlias(_voices[i]);
        for (int i = 0; i < _voices.Count; i += VoicesPerSound) Raylib.UnloadSound(_voices[i]);
        _voices.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }

    private void StopMusicInternal()
    {
        if (_current >= 0) Raylib.StopMusicStream(_music[_current]);
        _current = -1;
    }

    private int SlotOf(int voice)
    {
        if (!IsAvailable || voice < 0) return -1;
        int slot = voice & SlotMask;
        return slot < _voiceIds.Count && _voiceIds[slot] == voice ? slot : -1;
    }
}
