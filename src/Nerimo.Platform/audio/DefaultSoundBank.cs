using System.Diagnostics;

namespace Nerimo.Platform;

/// <summary>Synthesises the game's sounds and music and registers them on an audio manager.</summary>
public static class DefaultSoundBank
{
    /// <summary>Every sound group the bank provides.</summary>
    public static readonly string[] GroupNames =
    {
        "ambient", "countpoints", "result", "resultNoScore", "topscore", "timewarning", "click",
        "hit", "fishhit", "quizright", "quizwrong", "quizfinished", "star",
    };

    /// <summary>Songs, each also available as a playlist of the same name.</summary>
    public static readonly string[] SongNames = { "menu", "running", "gameover" };

    public const int HitVariations = 3;

    /// <summary>
    /// Registers everything and returns the milliseconds this call took. Making the sounds takes
    /// far longer than a frame, so it runs on worker threads and each sound joins the manager in
    /// the first <see cref="AudioManager.Update"/> after it is done. The groups and playlists exist
    /// at once: a group plays nothing until it arrives, a playlist starts when its song does.
    /// <paramref name="waitForSongs"/> blocks until everything is loaded, for runs that must sound
    /// the same every time.
    /// </summary>
    public static double Register(AudioManager manager, bool waitForSongs = false)
    {
        if (manager == null)
        {
            Log.Warning("DefaultSoundBank: no audio manager given");
            return 0;
        }
        var watch = Stopwatch.StartNew();
        const int rate = SoundSynth.SampleRate;

        // Every piece is a pure function of constants, so the thread it is made on does not
        // change a sample. The songs dominate, so they start first.
        manager.AddSongWhenReady("menu", Task.Run(MusicComposer.Menu), rate);
        manager.AddSongWhenReady("running", Task.Run(MusicComposer.Running), rate);
        manager.AddSongWhenReady("gameover", Task.Run(MusicComposer.GameOver), rate);
        foreach (var song in SongNames) manager.AddPlaylist(song, song);

        Group(manager, "ambient", 0.7f, SoundSynth.Ambient);
        Group(manager, "countpoints", 0.5f, SoundSynth.CountPoints);
        Group(manager, "result", 0.9f, SoundSynth.Result);
        Group(manager, "resultNoScore", 0.8f, SoundSynth.ResultNoScore);
        Group(manager, "topscore", 0.9f, SoundSynth.TopScore);
        Group(manager, "timewarning", 0.7f, SoundSynth.TimeWarning);
        Group(manager, "click", 0.6f, SoundSynth.Click);
        manager.AddGroupWhenReady("hit", 0.8f, 1f, rate,
            Task.Run(() => new[] { SoundSynth.Hit(0), SoundSynth.Hit(1), SoundSynth.Hit(2) }));
        Group(manager, "fishhit", 0.8f, SoundSynth.FishHit);
        Group(manager, "quizright", 0.8f, SoundSynth.QuizRight);
        Group(manager, "quizwrong", 0.8f, SoundSynth.QuizWrong);
        Group(manager, "quizfinished", 0.8f, SoundSynth.QuizFinished);
        Group(manager, "star", 0.8f, SoundSynth.Star);

        if (waitForSongs) manager.WaitForPendingAudio();
        double ms = watch.Elapsed.TotalMilliseconds;
        Log.Info("Audio: " + GroupNames.Length + " sound groups and " + SongNames.Length + " songs "
            + (waitForSongs ? "synthesised in " : "handed to the background in ") + Math.Round(ms) + " ms");
        return ms;
    }

    private static void Group(AudioManager manager, string name, float volume, Func<short[]> make) =>
        manager.AddGroupWhenReady(name, volume, 1f, SoundSynth.SampleRate, Task.Run(() => new[] { make() }));
}
