/*
 * Checks the synthesised sounds and songs as sample data: level, length, smooth looping,
 * repeatability and their arrival from background work. Most tests read the samples held by the
 * shared fixture. The loop test builds its own signals and compares loop processing with plain
 * processing of three periods, while the background test fills a second backend through its own
 * manager and compares the outcome with the fixture's.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Audio;

public class SoundSynthTests : IClassFixture<SoundBankFixture>
{
    private readonly SoundBankFixture _bank;

    public SoundSynthTests(SoundBankFixture bank) => _bank = bank;

    /// <summary>
    /// Group names with their expected number of variations. The table is written by hand, so a new
    /// group is tested only once it has a row here.
    /// </summary>
    public static TheoryData<string, int> Groups => new()
    {
        { "ambient", 1 }, { "countpoints", 1 }, { "result", 1 }, { "resultNoScore", 1 }, { "topscore", 1 },
        { "timewarning", 1 }, { "tick", 1 }, { "click", 1 }, { "hit", 3 }, { "fishhit", 1 }, { "quizright", 1 },
        { "quizwrong", 1 }, { "quizfinished", 1 }, { "star", 1 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void EveryGroupIsAudibleAndBelowClipping(string group, int variations)
    {
        Assert.True(_bank.Audio.HasGroup(group));
        Assert.Equal(variations, _bank.Audio.GetGroup(group).Found().VariationCount);
        var loaded = _bank.Backend.Sounds.FindAll(s => s.Name == group);
        // The count is checked twice, in the manager's group and in the samples that reached the
        // backend.
        Assert.Equal(variations, loaded.Count);
        foreach (var sound in loaded)
        {
            Assert.Equal(SoundSynth.SampleRate, sound.SampleRate);
            Assert.InRange(sound.Samples.Length / (float)sound.SampleRate, 0.03f, 6f);
            AssertAudibleWithoutClipping(sound.Samples);
            // One-shots start and end quietly, so they never click.
            Assert.InRange(Math.Abs((int)sound.Samples[^1]), 0, 300);
        }
    }

    /// <summary>
    /// The lengths are bars times four beats times 60, divided by the beats per minute: 8 bars at
    /// 90 last 21.33 s, 16 bars at 120 last 32 s and 8 bars at 72 last 26.67 s.
    /// </summary>
    [Theory]
    [InlineData("menu", 8 * 4 * 60 / 90f)]
    [InlineData("running", 16 * 4 * 60 / 120f)]
    [InlineData("gameover", 8 * 4 * 60 / 72f)]
    public void EverySongIsAWholeNumberOfBarsAndLoopsSmoothly(string song, float seconds)
    {
        Assert.True(_bank.Audio.HasPlaylist(song));
        var music = Assert.Single(_bank.Backend.Music, m => m.Name == song);
        Assert.Equal(SoundSynth.SampleRate, music.SampleRate);
        Assert.Equal((int)Math.Round(seconds * SoundSynth.SampleRate), music.Samples.Length);
        Assert.InRange(seconds, 16f, 40f);
        AssertAudibleWithoutClipping(music.Samples);

        // Across the seam the waveform bends no more sharply than it does almost anywhere inside.
        var s = music.Samples;
        int n = s.Length;
        // Second difference at sample i, with both neighbours wrapping round the loop: 10, 12, 14
        // gives 0, while 10, 12, 10 gives 4. Adding n before the remainder matters at i = 0, since
        // -1 % n stays -1 in C# and would index outside the array.
        int Bend(int i) => Math.Abs(s[(i + 1) % n] - 2 * s[i] + s[(i - 1 + n) % n]);
        var bends = new int[n];
        for (int i = 0; i < n; i++) bends[i] = Bend(i);
        Array.Sort(bends);
        // Two samples have a neighbour on the other side of the seam, the last and the first, and
        // the sharper bend of the two counts. As bends is sorted, the index at 0.999 of its length
        // gives the value that only about one sample in a thousand exceeds.
        int seam = Math.Max(Bend(n - 1), Bend(0));
        Assert.True(seam <= bends[(int)(n * 0.999)], $"seam bend {seam}, 99.9th percentile {bends[(int)(n * 0.999)]}");
    }

    [Theory]
    [InlineData("tone")]
    [InlineData("lowpass")]
    [InlineData("echo")]
    [InlineData("reverb")]
    public void LoopProcessingMatchesTheSteadyStateOfARepeatedSignal(string stage)
    {
        // Processing one period as a loop must give what the middle of three periods in a row gives.
        const int n = 4000;
        var once = new float[n];
        var thrice = new float[3 * n];
        for (int i = 0; i < 3 * n; i++)
        {
            // The remainder is taken before the multiplication, so the phase restarts with each
            // period. The jump this leaves at the border and the 0.8 added to the first 40 samples
            // give the loop processing a hard seam to carry over.
            float x = MathF.Sin(i % n * 0.05f) + (i % n < 40 ? 0.8f : 0f);
            thrice[i] = x;
            if (i < n) once[i] = x;
        }
        // For the stages that work in place these names keep pointing at once and thrice; the
        // reverb returns its results, so that case reassigns both.
        float[] loop = once, steady = thrice;
        switch (stage)
        {
            case "tone":
                // A note that rings past the end of the loop comes back at its start.
                Array.Clear(once);
                Array.Clear(thrice);
                var env = new Adsr(0.01f, 0.02f, 0.6f, 0.05f);
                // The note starts 1500 samples before the end of its period: at 2500 in the single
                // loop and at 6500, in the second period, in the long signal.
                SynthVoices.Tone(once, true, (n - 1500) / (float)SoundSynth.SampleRate, 0.06f, 440f, 0.5f, SynthTables.Soft, env);
                SynthVoices.Tone(thrice, false, (2 * n - 1500) / (float)SoundSynth.SampleRate, 0.06f, 440f, 0.5f, SynthTables.Soft, env);
                // Without wrapping, the tail runs on into the third period. Folding that period
                // onto the second puts it where the loop has it: sample 8010 is added to sample
                // 4010, which is later compared with loop[10].
                for (int i = 0; i < n; i++) thrice[n + i] += thrice[2 * n + i];
                // The buffer was cleared and the note begins at 2500, so sound in the first 500
                // samples can only be the wrapped tail. Without this check, a note too short to
                // wrap would pass unnoticed.
                Assert.True(SynthMix.Peak(once.AsSpan(0, 500).ToArray()) > 0.1f);
                break;
            case "lowpass":
                SynthFilters.LowPass(once, 300f, true);
                SynthFilters.LowPass(thrice, 300f, false);
                break;
            case "echo":
                SynthFilters.Echo(once, 1234, 0.5f, 0.5f, true);
                SynthFilters.Echo(thrice, 1234, 0.5f, 0.5f, false);
                break;
            case "reverb":
                loop = SchroederReverb.Render(once, 0.8f, 0.3f, true);
                steady = SchroederReverb.Render(thrice, 0.8f, 0.3f, false);
                break;
        }
        // Compares with the second period, because the first still contains the start from
        // silence.
        for (int i = 0; i < n; i++) Assert.Equal(steady[n + i], loop[i], 4);
    }

    [Fact]
    public void HitVariationsDifferAndSynthesisIsDeterministic()
    {
        var hits = _bank.Backend.Sounds.FindAll(s => s.Name == "hit");
        Assert.NotEqual(hits[0].Samples, hits[1].Samples);
        Assert.NotEqual(hits[1].Samples, hits[2].Samples);
        // Synthesising again must give identical samples. This also needs the backend to hold the
        // hits in order of variation, so that index 2 is variation 2.
        Assert.Equal(hits[2].Samples, SoundSynth.Hit(2));
        var menu = _bank.Backend.Music.Find(m => m.Name == "menu");
        Assert.Equal(menu.Samples, SoundSynth.Song("menu"));
    }

    [Fact]
    public void SoundsMadeInTheBackgroundArriveThroughUpdateLikeTheWaitedOnes()
    {
        var backend = new SilentAudioBackend();
        using var audio = new AudioManager(backend, 7);
        DefaultSoundBank.Register(audio);

        // Groups and playlists exist at once and wait for their sounds without a word.
        foreach (var group in DefaultSoundBank.GroupNames) Assert.True(audio.HasGroup(group));
        // Clears the log so that the level check further down sees only entries made from here on.
        Log.Clear();
        audio.PlayPlaylist("menu");
        // The request comes before the song has been delivered, so it has to be remembered until a
        // later Update can start the music.
        Assert.Null(backend.CurrentMusic);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Update delivers the finished sounds on this thread, so the loop has to keep calling it.
        // The 20 s limit turns a stuck job into a failed assertion on PendingCount instead of an
        // endless test.
        while (audio.PendingCount > 0 && clock.Elapsed.TotalSeconds < 20)
        {
            // Asks for a sound that may not have arrived yet, which must not log anything above
            // Info.
            audio.PlaySound("hit");
            audio.Update(1f / 60f);
            Thread.Sleep(5);
        }

        Assert.Equal(0, audio.PendingCount);
        Assert.Equal("menu", backend.CurrentMusic);
        Assert.Equal(1, backend.MusicStarts);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        foreach (var song in DefaultSoundBank.SongNames)
        {
            var made = Assert.Single(backend.Music, m => m.Name == song);
            Assert.Equal(_bank.Backend.Music.Find(m => m.Name == song).Samples, made.Samples);
        }
        Assert.Equal(_bank.Backend.Sounds.Count, backend.Sounds.Count);
        // Matches by name and variation, so the order in which the sounds arrived plays no part.
        foreach (var sound in _bank.Backend.Sounds)
            Assert.Equal(sound.Samples, backend.Sounds.Find(s => s.Name == sound.Name && s.Variation == sound.Variation).Samples);
    }

    [Fact]
    public void SongsDifferInCharacter()
    {
        // The match music is busier than the results music: more short-term level change.
        float Busy(string name)
        {
            // Sums the absolute samples of each 441-sample window, adds up the changes between
            // neighbouring windows and divides by the total, so overall volume cancels out. Window
            // sums of 100, 300 and 100 give 400 / 500 = 0.8. The starting value -1 marks that
            // there is no previous window, since a sum of absolute values cannot be negative.
            var s = _bank.Backend.Music.Find(m => m.Name == name).Samples;
            const int window = 441;
            double change = 0, previous = -1;
            for (int start = 0; start + window <= s.Length; start += window)
            {
                double e = 0;
                for (int i = start; i < start + window; i++) e += Math.Abs((int)s[i]);
                if (previous >= 0) change += Math.Abs(e - previous);
                previous = e;
            }
            double total = 0;
            foreach (var x in s) total += Math.Abs((int)x);
            return (float)(change / total);
        }
        Assert.True(Busy("running") > 1.5f * Busy("gameover"));
    }

    [Fact]
    public void UnknownSongNameGivesNothing() => Assert.Null(SoundSynth.Song("nosuchsong"));

    /// <summary>
    /// Requires a peak from 4000 to 32000, which stays short of the 16-bit limit of 32767, and an
    /// RMS above 500, so that a single spike in near-silence does not pass. An empty array fails on
    /// its peak of 0.
    /// </summary>
    private static void AssertAudibleWithoutClipping(short[] samples)
    {
        int peak = 0;
        double sum = 0;
        foreach (var x in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)x));
            sum += (double)x * x;
        }
        double rms = Math.Sqrt(sum / samples.Length);
        // Levels are set by loudness (tested with the mix), so a dense sound may peak low.
        Assert.InRange(peak, 4000, 32000);
        Assert.True(rms > 500, $"rms {rms:F0}");
    }
}
