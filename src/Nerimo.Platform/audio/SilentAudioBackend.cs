namespace Nerimo.Platform;

/// <summary>
/// A back end that plays nothing and records everything, for headless runs and tests.
/// Voices count as playing for the length of their sound at their pitch on the back end's own
/// clock, which <see cref="Update"/> advances.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Only the voices still sounding: a long headless run plays sounds without end.
    private readonly List<(int Id, float End)> _live = new();
    private int _nextVoice;

    /// <summary>
    /// Keep <see cref="Played"/> and <see cref="Calls"/> (tests read them). A game that runs headless
    /// for a long time turns this off, or the records would grow with every sound.
    /// </summary>
    public bool Recording = true;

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
    public string? CurrentMusic { get; private set; }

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
        if (Recording)
        {
            Played.Add(new PlayedSound(s.Name, s.Variation, volume, pitch, Time));
            Calls.Add("play " + s.Name + "#" + s.Variation);
        }
        int voice = _nextVoice++;
        _live.Add((voice, Time + s.Samples.Length / (float)s.SampleRate / pitch));
        return voice;
    }

    public void Stop(int voice)
    {
        if (voice < 0 || voice >= _nextVoice) return;
        int i = IndexOfLive(voice);
        if (i >= 0) _live.RemoveAt(i);
        if (Recording) Calls.Add("stop " + voice);
    }

    public bool IsPlaying(int voice)
    {
        int i = IndexOfLive(voice);
        return i >= 0 && Time < _live[i].End;
    }

    private int IndexOfLive(int voice)
    {
        for (int i = 0; i < _live.Count; i++) if (_live[i].Id == voice) return i;
        return -1;
    }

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
        if (Recording) Calls.Add("music " + CurrentMusic);
    }

    public void StopMusic()
    {
        CurrentMusic = null;
        if (Recording) Calls.Add("music stop");
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void Update(float deltaTime)
    {
        Time += deltaTime;
        for (int i = _live.Count - 1; i >= 0; i--) if (_live[i].End <= Time) _live.RemoveAt(i);
    }

    public void Dispose() => IsDisposed = true;
}
