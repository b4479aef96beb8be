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

    /// <summary>Registers everything; returns the milliseconds the synthesis took.</summary>
    public static double Register(AudioManager manager)
    {
        if (manager == null)
        {
            Log.Warning("DefaultSoundBank: no audio manager given");
            return 0;
        }
        var watch = Stopwatch.StartNew();
        const int rate = SoundSynth.SampleRate;

        // Each piece is a pure function of constants, so they are built side by side on worker
        // threads (the three songs dominate); loading into the back end stays on this thread.
        var jobs = new Func<short[]>[]
        {
            SoundSynth.Ambient, SoundSynth.CountPoints, SoundSynth.Result, SoundSynth.ResultNoScore,
            SoundSynth.TopScore, SoundSynth.TimeWarning, SoundSynth.Click,
            () => SoundSynth.Hit(0), () => SoundSynth.Hit(1), () => SoundSynth.Hit(2),
            SoundSynth.FishHit, SoundSynth.QuizRight, SoundSynth.QuizWrong, SoundSynth.QuizFinished,
            SoundSynth.Star, MusicComposer.Menu, MusicComposer.Running, MusicComposer.GameOver,
        };
        var results = new short[jobs.Length][];
        Parallel.For(0, jobs.Length, i => results[i] = jobs[i]());

        manager.AddGroup("ambient", 0.7f, 1f, rate, results[0]);
        manager.AddGroup("countpoints", 0.5f, 1f, rate, results[1]);
        manager.AddGroup("result", 0.9f, 1f, rate, results[2]);
        manager.AddGroup("resultNoScore", 0.8f, 1f, rate, results[3]);
        manager.AddGroup("topscore", 0.9f, 1f, rate, results[4]);
        manager.AddGroup("timewarning", 0.7f, 1f, rate, results[5]);
        manager.AddGroup("click", 0.6f, 1f, rate, results[6]);
        manager.AddGroup("hit", 0.8f, 1f, rate, results[7], results[8], results[9]);
        manager.AddGroup("fishhit", 0.8f, 1f, rate, results[10]);
        manager.AddGroup("quizright", 0.8f, 1f, rate, results[11]);
        manager.AddGroup("quizwrong", 0.8f, 1f, rate, results[12]);
        manager.AddGroup("quizfinished", 0.8f, 1f, rate, results[13]);
        manager.AddGroup("star", 0.8f, 1f, rate, results[14]);
        for (int i = 0; i < SongNames.Length; i++)
        {
            manager.AddSong(SongNames[i], results[15 + i], rate);
            manager.AddPlaylist(SongNames[i], SongNames[i]);
        }

        double ms = watch.Elapsed.TotalMilliseconds;
        Log.Info("Audio: synthesised " + GroupNames.Length + " sound groups and " + SongNames.Length + " songs in " + Math.Round(ms) + " ms");
        return ms;
    }
}
