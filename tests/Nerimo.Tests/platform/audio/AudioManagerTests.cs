/*
 * Checks the audio manager against a silent backend that records what it is told to play, so
 * results are read from both sides. The constructor registers a small set of groups, songs and
 * playlists, and xUnit creates the class anew for each test, so no sound or fade carries over.
 * Time passes only through the calls to Update, which makes fades, voice ends and song changes
 * exact to the step. The log is static and outlives a single test, so tests that count entries
 * clear it first, compare with an earlier count or use names of their own.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Audio;

public class AudioManagerTests
{
    private readonly SilentAudioBackend _backend = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        Log.ToConsole = false;
        // The seed fixes the random choice of variations, which the twin manager in a later test
        // relies on.
        _audio = new AudioManager(_backend, 42);
        // At 1000 samples a second 500 samples last 0.5 s. The numbers before the rate are the
        // group's volume and pitch factors.
        _audio.AddGroup("hit", 1f, 1f, 1000, Tone(500), Tone(500), Tone(500));
        _audio.AddGroup("quiet", 0.5f, 1f, 1000, Tone(500));
        _audio.AddGroup("high", 1f, 2f, 1000, Tone(500));
        // Lengths differ on purpose: menu lasts 2 s and running 3 s, and tests of song changes
        // count on it.
        _audio.AddSong("menu", Tone(2000), 1000);
        _audio.AddSong("running", Tone(3000), 1000);
        _audio.AddPlaylist("menu", "menu");
        _audio.AddPlaylist("running", "running");
    }

    private static short[] Tone(int length)
    {
        var s = new short[length];
        // A square wave with a period of 20 samples; the tests depend on the length, not on the
        // sound.
        for (int i = 0; i < length; i++) s[i] = (short)(i % 20 < 10 ? 1000 : -1000);
        return s;
    }

    [Theory]
    [InlineData("hit", 1f, null, 1f, 1f)]
    [InlineData("hit", 0.4f, 1.21f, 0.4f, 1.21f)]
    [InlineData("quiet", 0.8f, null, 0.4f, 1f)]   // group volume multiplies
    [InlineData("quiet", 3f, null, 0.5f, 1f)]     // volume clamps to 1 before the group's factor
    [InlineData("high", 1f, 1.1f, 1f, 2.2f)]      // group pitch multiplies
    [InlineData("hit", 1f, -1f, 1f, 1f)]          // invalid pitch falls back to normal
    public void PlayRecordsGroupVolumeAndPitch(string group, float volume, float? pitch, float expectedVolume, float expectedPitch)
    {
        _audio.PlaySound(group, volume, pitch);

        var played = Assert.Single(_backend.Played);
        Assert.Equal(group, played.Group);
        Assert.Equal(expectedVolume, played.Volume, 5);
        Assert.Equal(expectedPitch, played.Pitch, 5);
    }

    [Fact]
    public void VariationsAreChosenAtRandomAndRepeatWithTheSameSeed()
    {
        // The twin is given only the one group it plays. Both managers draw once per play from the
        // same seed, so their choices must agree step by step.
        var other = new SilentAudioBackend();
        var twin = new AudioManager(other, 42);
        twin.AddGroup("hit", 1f, 1f, 1000, Tone(500), Tone(500), Tone(500));
        for (int i = 0; i < 60; i++)
        {
            _audio.PlaySound("hit");
            twin.PlaySound("hit");
        }

        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            seen.Add(_backend.Played[i].Variation);
            Assert.Equal(_backend.Played[i].Variation, other.Played[i].Variation);
        }
        // With a fixed seed the draws are the same on each run, so finding all three variations in
        // 60 plays does not depend on luck.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    [Fact]
    public void StopSoundStopsEveryInstanceOfTheGroupOnly()
    {
        _audio.PlaySound("hit");
        _audio.PlaySound("hit");
        _audio.PlaySound("hit");
        _audio.PlaySound("quiet");
        Assert.Equal(3, _audio.PlayingCount("hit"));

        _audio.StopSound("hit");

        Assert.Equal(0, _audio.PlayingCount("hit"));
        Assert.Equal(1, _audio.PlayingCount("quiet"));
        // The three hits were started first and hold voices 0 to 2; the quiet sound that must go
        // on came after them.
        for (int voice = 0; voice < 3; voice++) Assert.False(_backend.IsPlaying(voice));
    }

    [Fact]
    public void FinishedVoicesAreNoLongerCounted()
    {
        _audio.PlaySound("high"); // 0.5 s of samples at double pitch lasts 0.25 s
        // The two steps lie on either side of the end at 0.25 s: 0.2 s is still playing, 0.3 s is
        // over.
        _audio.Update(0.2f);
        Assert.Equal(1, _audio.PlayingCount("high"));
        _audio.Update(0.1f);
        Assert.Equal(0, _audio.PlayingCount("high"));
    }

    [Fact]
    public void SoundSwitchOffSilencesPlayButNotStopOrMusic()
    {
        _audio.SoundEnabled = false;
        _audio.PlaySound("hit");
        _audio.PlayPlaylist("menu");

        Assert.Empty(_backend.Played);
        Assert.Equal("menu", _backend.CurrentMusic);

        // The hit is started with the switch on and stopped with it off, which proves that
        // StopSound does not depend on the switch.
        _audio.SoundEnabled = true;
        _audio.PlaySound("hit");
        _audio.SoundEnabled = false;
        _audio.StopSound("hit");
        Assert.Equal(0, _audio.PlayingCount("hit"));
    }

    [Theory]
    [InlineData("nosuchgroup-a", true)]
    [InlineData("nosuchlist-b", false)]
    public void UnknownNamesWarnOnceAndDoNothing(string name, bool group)
    {
        _audio.PlayPlaylist("menu");
        for (int i = 0; i < 3; i++)
        {
            if (group)
            {
                _audio.PlaySound(name);
                _audio.StopSound(name);
            }
            else
            {
                _audio.PlayPlaylist(name);
                _audio.ChangePlaylist(name);
            }
        }

        string message = group ? "AudioManager: unknown sound group: " : "AudioManager: unknown playlist: ";
        // Six calls were made with the unknown name, through two different methods, and together
        // they may leave one warning. Each row has its own name, so entries from the other row
        // cannot raise the count.
        Assert.Equal(1, Log.Count(LogLevel.Warning, message + name));
        Assert.Empty(_backend.Played);
        Assert.Equal("menu", _backend.CurrentMusic);
        Assert.False(_audio.HasGroup(name));
    }

    [Fact]
    public void EmptyNamesPlayNothingWithoutWarning()
    {
        // The log may already hold such warnings from other tests, so only the change in the count
        // is checked.
        int before = Log.Count(LogLevel.Warning, "AudioManager: unknown");
        _audio.PlaySound("");
        _audio.PlaySound(null);
        _audio.StopSound(null);
        _audio.PlayPlaylist("");
        Assert.Empty(_backend.Played);
        Assert.Equal(before, Log.Count(LogLevel.Warning, "AudioManager: unknown"));
    }

    /// <summary>
    /// The steps of a row add up to its duration, for example 60 * 0.05 = 3 s. Many of these steps
    /// have no exact float value, so the sum may miss the duration by a hair, yet the fade must
    /// still end on the last step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0.1f, 10)]
    [InlineData(1f, 0f, 1f, 1f / 60f, 60)]
    [InlineData(0f, 1f, 0.5f, 0.125f, 4)]
    [InlineData(0.2f, 0.8f, 3f, 0.05f, 60)]
    public void FadeReachesItsTargetExactlyAtItsDurationAndCallsBackOnce(float from, float to, float duration, float step, int steps)
    {
        _audio.PlayPlaylist("menu");
        _audio.MusicVolume = from;
        int calls = 0;
        _audio.FadeMusicVolume(to, duration, () => calls++);

        for (int i = 1; i < steps; i++)
        {
            _audio.Update(step);
            // The volume moves in a straight line: in the first row, after 3 of 10 steps, it is 1
            // + (0 - 1) * 3 / 10 = 0.7.
            float expected = from + (to - from) * i / steps;
            Assert.Equal(expected, _audio.MusicVolume, 3);
            Assert.Equal(0, calls);
        }
        _audio.Update(step);

        // No tolerance here: the fade has to end on the target itself, or silence would leave a
        // faint rest of sound.
        Assert.Equal(to, _audio.MusicVolume);
        Assert.Equal(to, _backend.MusicVolume);
        Assert.Equal(1, calls);
        // Further updates must neither call back again nor move the volume.
        for (int i = 0; i < 10; i++) _audio.Update(step);
        Assert.Equal(1, calls);
        Assert.Equal(to, _audio.MusicVolume);
    }

    [Fact]
    public void PlaylistKeepsRunningSilentlyAfterFadeOut()
    {
        _audio.PlayPlaylist("menu");
        _audio.FadeMusicVolume(0f, 1f);
        for (int i = 0; i < 120; i++) _audio.Update(1f / 60f);

        Assert.Equal(0f, _backend.MusicVolume);
        Assert.Equal("menu", _backend.CurrentMusic);
        Assert.Equal("menu", _audio.CurrentPlaylist);
        Assert.Equal(1, _backend.MusicStarts);

        _audio.FadeMusicVolume(1f, 1f);
        for (int i = 0; i < 60; i++) _audio.Update(1f / 60f);
        Assert.Equal(1f, _backend.MusicVolume);
        // Three seconds have passed and the song lasts two, so a playlist of one song runs round
        // without counting as a new start.
        Assert.Equal(1, _backend.MusicStarts);
    }

    [Fact]
    public void NewFadeReplacesARunningOneAndDropsItsCallback()
    {
        bool first = false, second = false;
        _audio.FadeMusicVolume(0f, 1f, () => first = true);
        _audio.Update(0.5f);
        // The first fade has reached 0.5 here, and the new one sets out from there.
        _audio.FadeMusicVolume(1f, 0.5f, () => second = true);
        _audio.Update(0.5f);
        // Carries time past the end the first fade would have had, so a callback left behind would
        // show up.
        _audio.Update(1f);

        Assert.False(first);
        Assert.True(second);
        Assert.Equal(1f, _audio.MusicVolume);
    }

    [Fact]
    public void ZeroDurationFadeAppliesAtOnce()
    {
        int calls = 0;
        // The callback runs inside this call; no Update is needed.
        _audio.FadeMusicVolume(0.3f, 0f, () => calls++);
        Assert.Equal(0.3f, _audio.MusicVolume);
        Assert.Equal(1, calls);
        Assert.False(_audio.IsFading);
    }

    [Fact]
    public void MusicSwitchMutesWithoutLosingVolumeOrPlaylist()
    {
        _audio.PlayPlaylist("menu");
        _audio.MusicVolume = 0.7f;

        _audio.MusicEnabled = false;
        Assert.Equal(0f, _backend.MusicVolume);
        // The fade runs on while the music is switched off: the manager moves its own volume and
        // the backend stays at 0. Switching on therefore brings 1, not the 0.7 from before.
        _audio.FadeMusicVolume(1f, 0.5f);
        _audio.Update(0.5f);
        Assert.Equal(0f, _backend.MusicVolume);
        Assert.Equal("menu", _backend.CurrentMusic);

        _audio.MusicEnabled = true;
        Assert.Equal(1f, _backend.MusicVolume);
    }

    [Fact]
    public void ChangePlaylistSwitchesButLeavesTheRunningOneAlone()
    {
        _audio.ChangePlaylist("menu");
        _audio.ChangePlaylist("running");
        Assert.Equal("running", _backend.CurrentMusic);
        Assert.Equal(2, _backend.MusicStarts);

        _audio.ChangePlaylist("running");
        Assert.Equal(2, _backend.MusicStarts);

        _audio.PlayPlaylist("running"); // play starts over
        Assert.Equal(3, _backend.MusicStarts);
        Assert.Equal("running", _audio.CurrentPlaylist);
    }

    [Fact]
    public void PlaylistOfSeveralSongsMovesOnAndStartsOver()
    {
        _audio.AddPlaylist("both", "menu", "running"); // 2 s, then 3 s
        _audio.PlayPlaylist("both");
        var seen = new List<string?>();
        // Six seconds of frames: menu until 2 s, running until 5 s, then menu again. The list
        // takes a name only when it changes, so it holds the order of songs and not one entry per
        // frame.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            _audio.Update(1f / 60f);
            if (seen.Count == 0 || seen[^1] != _backend.CurrentMusic) seen.Add(_backend.CurrentMusic);
        }
        Assert.Equal(new[] { "menu", "running", "menu" }, seen);
    }

    [Fact]
    public void UpdateAllocatesNothing()
    {
        _audio.PlayPlaylist("menu");
        _audio.FadeMusicVolume(0f, 100f);
        // One update before the measurement keeps work done only on the first call out of the
        // count.
        _audio.Update(0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _audio.Update(0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Shows that the measured updates had a fade to work on: about 10 s of its 100 have
        // passed.
        Assert.True(_audio.IsFading);
    }

    [Fact]
    public void PlaylistAskedForBeforeItsSongStartsWhenTheSongArrivesAtTheFadedVolume()
    {
        var late = new TaskCompletionSource<short[]>();
        // The task stands for a song still being made; the test decides when it completes.
        _audio.AddSongWhenReady("late", late.Task, 1000);
        _audio.AddPlaylist("late", "late");
        Log.Clear();
        _audio.MusicVolume = 0f;
        _audio.ChangePlaylist("late");
        _audio.FadeMusicVolume(1f, 1f);
        // The fade does not wait for the song, so the volume is already halfway when the music can
        // start.
        _audio.Update(0.5f);

        Assert.Equal("late", _audio.CurrentPlaylist);
        Assert.Null(_audio.CurrentSong);
        Assert.Null(_backend.CurrentMusic);
        Assert.Equal(0.5f, _backend.MusicVolume, 3);

        late.SetResult(Tone(2000));
        // This update both takes in the finished song and moves the fade on, so the music starts
        // at 0.75 and not at the volume from the time of the request.
        _audio.Update(0.25f);
        Assert.Equal("late", _backend.CurrentMusic);
        Assert.Equal("late", _audio.CurrentSong);
        Assert.Equal(0.75f, _backend.MusicVolume, 3);
        for (int i = 0; i < 30; i++) _audio.Update(0.1f);
        Assert.Equal(1f, _backend.MusicVolume);
        Assert.Single(_backend.Music, m => m.Name == "late");
        Assert.Equal(1, _backend.MusicStarts);
        Assert.Equal(0, _audio.PendingCount);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void LateSongJoinsARunningPlaylistInItsPlaceWithoutRestartingTheMusic()
    {
        var late = new TaskCompletionSource<short[]>();
        _audio.AddSongWhenReady("late", late.Task, 1000);
        var mix = _audio.AddPlaylist("mix", "late", "menu").Found(); // late: 1 s, menu: 2 s
        // Only songs that have arrived are counted, so the playlist starts with menu although late
        // is named first.
        Assert.Equal(1, mix.SongCount);
        _audio.PlayPlaylist("mix");
        Assert.Equal("menu", _backend.CurrentMusic);

        _audio.Update(0.5f);
        late.SetResult(Tone(1000));
        // Menu has now played 1 s of its 2 s. Late takes the first place in the list, and the
        // running song must not notice.
        _audio.Update(0.5f);
        Assert.Equal("menu", _backend.CurrentMusic);
        Assert.Equal(1, _backend.MusicStarts);
        Assert.Equal(2, mix.SongCount);

        var seen = new List<string?>();
        // Four seconds of frames: the last second of menu, one second of late after the list wraps
        // round, then menu again.
        for (int frame = 0; frame < 10 * 4; frame++)
        {
            _audio.Update(0.1f);
            if (seen.Count == 0 || seen[^1] != _backend.CurrentMusic) seen.Add(_backend.CurrentMusic);
        }
        Assert.Equal(new[] { "menu", "late", "menu" }, seen);
    }

    [Theory]
    [InlineData(true)]  // the engine shuts down while the song is still being made
    [InlineData(false)] // the song could not be made
    public void SongThatNeverLoadsLeavesThePlaylistSilentWithoutACrash(bool disposeFirst)
    {
        var late = new TaskCompletionSource<short[]>();
        _audio.AddSongWhenReady("late", late.Task, 1000);
        _audio.AddPlaylist("late", "late");
        _audio.PlayPlaylist("late");
        Log.Clear();

        if (disposeFirst)
        {
            // The song is finished only after the manager has been disposed, so its samples must
            // no longer reach the backend. Disposing the manager disposes the backend too.
            _audio.Dispose();
            late.SetResult(Tone(2000));
        }
        else late.SetException(new InvalidOperationException("broken"));
        for (int i = 0; i < 5; i++) _audio.Update(0.1f);
        // True means that nothing is left to wait for: a failed or abandoned song must not stay
        // pending.
        Assert.True(_audio.WaitForPendingAudio(1000));

        Assert.DoesNotContain(_backend.Music, m => m.Name == "late");
        Assert.Null(_backend.CurrentMusic);
        Assert.Equal(0, _audio.PendingCount);
        Assert.Equal(disposeFirst, _backend.IsDisposed);
        Assert.Equal(disposeFirst ? 0 : 1, Log.Count(LogLevel.Error, "song could not be made: late: broken"));
    }

    [Fact]
    public void SongHandedInTwiceIsLoadedOnce()
    {
        // The task is complete from the start, yet the song counts as on its way until the manager
        // has taken it in, so the second call is refused with a warning.
        var late = Task.FromResult(Tone(1000));
        _audio.AddSongWhenReady("late", late, 1000);
        _audio.AddSongWhenReady("late", late, 1000);
        Assert.True(_audio.WaitForPendingAudio());
        for (int i = 0; i < 5; i++) _audio.Update(0.1f);
        Assert.Single(_backend.Music, m => m.Name == "late");
        Assert.True(Log.Contains(LogLevel.Warning, "song already on its way, ignored: late"));
    }

    [Fact]
    public void GroupPlaysNothingAndSaysNothingUntilItsVariationsArrive()
    {
        var late = new TaskCompletionSource<short[][]>();
        var broken = new TaskCompletionSource<short[][]>();
        _audio.AddGroupWhenReady("late", 0.5f, 2f, 1000, late.Task);
        _audio.AddGroupWhenReady("broken", 1f, 1f, 1000, broken.Task);
        Log.Clear();
        for (int i = 0; i < 3; i++)
        {
            _audio.PlaySound("late");
            _audio.Update(0.1f);
        }
        Assert.Empty(_backend.Played);
        // A group that is announced but not ready is not an unknown one, so playing it leaves no
        // warning.
        Assert.Empty(Log.Entries);

        late.SetResult(new[] { Tone(500), Tone(500) });
        broken.SetException(new InvalidOperationException("broken"));
        _audio.Update(0.1f);
        _audio.PlaySound("late", 0.8f);
        _audio.PlaySound("broken");

        var played = Assert.Single(_backend.Played);
        Assert.Equal("late", played.Group);
        // The factors given at the announcement apply once the sounds are there: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, played.Volume, 5);
        Assert.Equal(2f, played.Pitch, 5);
        Assert.Equal(2, _audio.GetGroup("late").Found().VariationCount);
        Assert.Equal(0, _audio.PendingCount);
        // The first "broken" is the group's name, the second the message of the exception.
        Assert.Equal(1, Log.Count(LogLevel.Error, "sound group could not be made: broken: broken"));
    }
}
