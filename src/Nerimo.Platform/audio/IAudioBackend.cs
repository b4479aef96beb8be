namespace Nerimo.Platform;

/// <summary>
/// What the audio manager needs from a sound device: one-shot voices of loaded PCM sounds and
/// one looping music stream at a time. Handles and voice ids are opaque; a negative value means
/// "nothing" and every operation accepts it without complaint.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Loads a 16-bit mono sound; the names only label it for logs and recordings.</summary>
    int LoadSound(string group, int variation, short[] samples, int sampleRate);

    /// <summary>Starts the sound once; returns the id of the new voice.</summary>
    int Play(int sound, float volume, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Loads a 16-bit mono piece that plays as a seamless loop.</summary>
    int LoadMusic(string name, short[] samples, int sampleRate);

    /// <summary>Starts the piece from its beginning, replacing any other music.</summary>
    void StartMusic(int music);

    void StopMusic();

    void SetMusicVolume(float volume);

    /// <summary>Called once per frame; streams music and advances the back end's clock.</summary>
    void Update(float deltaTime);
}
