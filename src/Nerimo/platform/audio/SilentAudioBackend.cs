namespace Nerimo.Platform;

/// <summary>
/// A back end that plays nothing and records everything, for headless runs and tests.
/// Voices count as playing for the length of their sound at their pitch on the back end's own
/// clock, which <see cref="Update"/> advances.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<float> _voiceEnds = new();
    private readonly List<bool> _voiceStopped = new();

    /// <summary>Every sound started, in order.</summary>
    public readonly List<PlayedSound> Played = new();

    /// <summary>Every call in readable form, in order ("play hit#1", "music menu", ...).</summary>
    public readonly List<string> Calls = new();

    /// <summary>Loaded sounds by handle.</summary>
    public readonly List<LoadedAudio> Sounds = new();

    /// <summary>Loaded music by handle.</summary>
    public readonly List<LoadedAudio> Music = new();

    /// <summary>Seconds of game time seen through <see cref="Update"/>.</summary>
    public float Time { get; private set; }

    /// <summary>Name of the running music, or null.</summary>
    public string CurrentMusic { get; private set; }

    /// <summary>How often music was started from its beginning.</summary>
    public int MusicStarts { get; private set; }

    public float MusicVolume { get; private set; } = 1f;

    public bool IsDisposed { get; private set; }

    public int LoadSound(string group, int variation, short[] samples, int sampleRate)
    {
        Sounds.Add(new LoadedAudio(group, variation, samples, sampleRate));
        return Sounds.Count - 1;
    }

    public int Play(int sound, float volume, float pitch)
    {
        if (sound < 0 || sound >= Sounds.Count) return -1;
        var s = Sounds[sound];
        Played.Add(new PlayedSound(s.Name, s.Variation, volume, pitch, Time));
        Calls.Add("play " + s.Name + "#" + s.Variation);
        _voiceEnds.Add(Time + s.Samples.Length / (float)s.SampleRate / pitch);
        _voiceStopped.Add(false);
        return _voiceEnds.Count - 1;
    }

    public void Stop(int voice)
    {
        if (voice < 0 || voice >= _voiceStopped.Count) return;
        _voiceStopped[voice] = true;
        Calls.Add("stop " + voice);
    }

    public bool IsPlaying(int voice) =>
        voice >= 0 && voice < _voiceEnds.Count && !_voiceStopped[voice] && Time < _voiceEnds[voice];

    public int LoadMusic(string name, short[] samples, int sampleRate)
    {
        Music.Add(new LoadedAudio(name, 0, samples, sampleRate));
        return Music.Count - 1;
    }

    public void StartMusic(int music)
    {
        if (music < 0 || music >= Music.Count) return;
        CurrentMusic = Music[music].Name;
        MusicStarts++;
        Calls.Add("music " + CurrentMusic);
    }

    public void StopMusic()
    {
        CurrentMusic = null;
        Calls.Add("music stop");
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void Update(float deltaTime) => Time += deltaTime;

    public void Dispose() => IsDisposed = true;
}
