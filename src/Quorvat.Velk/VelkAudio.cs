using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Plays the library's UI sounds through the audio manager, when there is one.</summary>
internal static class VelkAudio
{
    private static bool _warned;

    /// <summary>Plays a sound group once; an empty name plays nothing.</summary>
    public static void Play(string? group, float volume = 1f, float? pitch = null)
    {
        if (string.IsNullOrEmpty(group)) return;
        var audio = AudioManager.Instance;
        if (audio == null)
        {
            // Headless runs without audio are normal; say it once, not per click.
            if (!_warned) Log.Info("Velk: no audio manager; UI sounds are silent");
            _warned = true;
            return;
        }
        audio.PlaySound(group, volume, pitch);
    }
}
