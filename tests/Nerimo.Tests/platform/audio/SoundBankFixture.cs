using Nerimo.Platform;

namespace Nerimo.Tests.Platform.Audio;

/// <summary>Synthesises the default bank once for all tests that inspect it.</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture()
    {
        TestBed.QuietLog();
        Backend = new SilentAudioBackend();
        Audio = new AudioManager(Backend, 7);
        DefaultSoundBank.Register(Audio, waitForSongs: true);
    }

    public SilentAudioBackend Backend { get; }

    public AudioManager Audio { get; }
}
