using System.Diagnostics;

namespace Nerimo.Platform;

/// <summary>Synthesises the game's sounds and music and registers them on an audio manager.</summary>
public static class DefaultSoundBank
{
    /// <summary>Every sound group the bank provides.</summary>
    public static readonly string[] GroupNames =
    {
        "ambient", "countpoints", "result", "resultNoScore", "topscore", "timewarning", "tick", "click",
        "hit", "fishhit", "quizright", "quizwrong", "quizfinished", "star",
    };

    /// <summary>Songs, each also available as a playlist of the same name.</summary>
    public static readonly string[] SongNames = { "menu", "running", "gameover" };

    public const int HitVariations = 3;

    /// <summary>A hit plays up to a quarter of a semitone off its pitch either way, so quick taps do not sound alike but stay in tune.</summary>
    public const float HitPitchSpreadCents = 25f;

    /// <summary>
    /// Registers everything and returns the milliseconds this call took. Making the sounds takes
    /// far longer than a frame, so it runs on worker threads and each sound joins the manager in
    /// the first <see cref="AudioManager.Update"/> after it is done. The groups and playlists exist
    /// at once: a group plays nothing until it arrives, a playlist starts when its song does.
    /// <paramref name="waitForSongs"/> blocks until everything is loaded, for runs that must sound
    /// the same every time. With a <paramref name="cache"/> each piece is read from there when this
    /// build made it before, and stored there when it is made.
    /// </summary>
    public static double Register(AudioManager manager, bool waitForSongs = false, SoundCache? cache = null)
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
        manager.AddSongWhenReady("menu", Task.Run(() => Make(cache, "song-menu", MusicComposer.Menu)), rate);
        manager.AddSongWhenReady("running", Task.Run(() => Make(cache, "song-running", MusicComposer.Running)), rate);
        manager.AddSongWhenReady("gameover", Task.Run(() => Make(cache, "song-gameover", MusicComposer.GameOver)), rate);
        foreach (var song in SongNames) manager.AddPlaylist(song, song);

        // Every effect is made at the same loudness; these volumes are the mix. Each effect plays
        // about 6 dB over the song under it; the sea bed sits back, and mistakes stand out over
        // their good counterpart (hit, right answer) also on small speakers.
        Group(manager, cache, "ambient", 0.5f, SoundSynth.Ambient);
        Group(manager, cache, "countpoints", 0.8f, SoundSynth.CountPoints);
        Group(manager, cache, "result", 0.9f, SoundSynth.Result);
        Group(manager, cache, "resultNoScore", 0.8f, SoundSynth.ResultNoScore);
        Group(manager, cache, "topscore", 0.9f, SoundSynth.TopScore);
        Group(manager, cache, "timewarning", 0.9f, SoundSynth.TimeWarning);
        Group(manager, cache, "tick", 0.9f, SoundSynth.Tick);
        Group(manager, cache, "click", 0.8f, SoundSynth.Click);
        var hit = manager.AddGroupWhenReady("hit", 0.62f, 1f, rate,
            Task.Run(() => new[]
            {
                Make(cache, "hit-0", () => SoundSynth.Hit(0)), Make(cache, "hit-1", () => SoundSynth.Hit(1)), Make(cache, "hit-2", () => SoundSynth.Hit(2)),
            }));
        if (hit != null) hit.PitchSpreadCents = HitPitchSpreadCents;
        Group(manager, cache, "fishhit", 1f, SoundSynth.FishHit);
        Group(manager, cache, "quizright", 0.65f, SoundSynth.QuizRight);
        Group(manager, cache, "quizwrong", 1f, SoundSynth.QuizWrong);
        Group(manager, cache, "quizfinished", 0.8f, SoundSynth.QuizFinished);
        Group(manager, cache, "star", 0.8f, SoundSynth.Star);

        if (waitForSongs) manager.WaitForPendingAudio();
        double ms = watch.Elapsed.TotalMilliseconds;
        Log.Info("Audio: " + GroupNames.Length + " sound groups and " + SongNames.Length + " songs "
            + (waitForSongs ? "synthesised in " : "handed to the background in ") + Math.Round(ms) + " ms"
            + (waitForSongs && cache != null ? " (" + cache.Hits + " pieces from the cache)" : ""));
        return ms;
    }

    /// <summary>Subfolder of a render that holds every piece at the level the game plays it.</summary>
    public const string MixFolder = "mix";

    /// <summary>
    /// Makes the whole bank and writes every sound variation ("hit-1.wav") and song
    /// ("song-menu.wav") to <paramref name="directory"/>, to listen to, and the same names to its
    /// <see cref="MixFolder"/> at their level in the game (group volume and the default sliders
    /// applied), so the mix can be measured from outside. Returns the files written, or null (with
    /// a log line) when the directory cannot be written.
    /// </summary>
    public static List<string>? RenderToWav(string directory)
    {
        var written = new List<string>();
        try
        {
            string mix = Path.Combine(directory, MixFolder);
            Directory.CreateDirectory(mix);
            var backend = new SilentAudioBackend { Recording = false };
            using var manager = new AudioManager(backend);
            Register(manager, waitForSongs: true);
            foreach (var sound in backend.Sounds)
            {
                var group = manager.GetGroup(sound.Name);
                string name = group != null && group.VariationCount > 1 ? sound.Name + "-" + sound.Variation : sound.Name;
                written.Add(Write(directory, name, sound));
                written.Add(Write(mix, name, Scaled(sound, (group?.Volume ?? 1f) * manager.EffectsLevel)));
            }
            foreach (var song in backend.Music)
            {
                written.Add(Write(directory, "song-" + song.Name, song));
                written.Add(Write(mix, "song-" + song.Name, Scaled(song, manager.MusicVolume * manager.MusicLevel)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("DefaultSoundBank: cannot write the sounds to " + directory + ": " + e.Message);
            return null;
        }
        return written;
    }

    private static LoadedAudio Scaled(LoadedAudio audio, float gain)
    {
        if (gain == 1f) return audio;
        var samples = new short[audio.Samples.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)MathF.Round(audio.Samples[i] * gain);
        return audio with { Samples = samples };
    }

    private static string Write(string directory, string name, LoadedAudio audio)
    {
        string path = Path.Combine(directory, name + ".wav");
        // A link at the name is replaced, not written through; a failed write leaves no half a file.
        AtomicFile.ReplaceAllBytes(path, WavEncoder.Encode(audio.Samples, audio.SampleRate));
        return path;
    }

    private static void Group(AudioManager manager, SoundCache? cache, string name, float volume, Func<short[]> make) =>
        manager.AddGroupWhenReady(name, volume, 1f, SoundSynth.SampleRate, Task.Run(() => new[] { Make(cache, name, make) }));

    private static short[] Make(SoundCache? cache, string name, Func<short[]> make) => cache != null ? cache.GetOrMake(name, make) : make();
}
