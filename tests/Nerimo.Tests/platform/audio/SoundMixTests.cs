/*
 * Measures the finished sound bank the way it is heard: loudness of effects and songs, strength
 * above 250 Hz, the peak of a dense mix before and after limiting, smooth music changes, pitch
 * spread, silent tails and the WAV export. Sound and Song fetch the samples that the fixture's
 * backend holds, and group volumes come from the fixture's audio manager. xUnit shares one fixture
 * between the tests of this class, so a test that reads the list of played sounds clears it first.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Audio;

/// <summary>The bank as a player hears it: levels, small speakers, the summed output and music changes.</summary>
public class SoundMixTests : IClassFixture<SoundBankFixture>
{
    private const int Rate = SoundSynth.SampleRate;
    private readonly SoundBankFixture _bank;

    public SoundMixTests(SoundBankFixture bank) => _bank = bank;

    private short[] Sound(string group, int variation = 0) =>
        _bank.Backend.Sounds.Find(s => s.Name == group && s.Variation == variation).Samples;

    private short[] Song(string name) => _bank.Backend.Music.Find(m => m.Name == name).Samples;

    [Fact]
    public void EveryEffectMeetsTheLoudnessTargetAndTheMusicSitsSixDecibelsUnder()
    {
        foreach (var sound in _bank.Backend.Sounds)
        {
            double lufs = Loudness.MaxWindowed(Loudness.ToFloat(sound.Samples), Rate);
            Assert.True(Math.Abs(lufs - SoundSynth.EffectLoudness) <= 2,
                $"{sound.Name}#{sound.Variation}: {lufs:F1} LUFS, target {SoundSynth.EffectLoudness}");
        }
        foreach (var song in _bank.Backend.Music)
        {
            double lufs = Loudness.Integrated(Loudness.ToFloat(song.Samples), Rate);
            // Target minus song, so a positive result means the song is quieter. With a target of
            // -20, for example, a song could read from -27 to -25.
            Assert.InRange(SoundSynth.EffectLoudness - lufs, 5, 7);
        }
    }

    [Fact]
    public void KWeightingLiftsThePresenceRangeAndDiscountsRumble()
    {
        // A sine at 1 kHz reads about its own level (-3.01 dB for a sine, +0.7 of the weighting);
        // at 4 kHz it reads about 4 dB more, at 25 Hz far less.
        float Reading(float hz)
        {
            var x = new float[Rate * 2];
            for (int i = 0; i < x.Length; i++) x[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / Rate);
            return (float)Loudness.Integrated(x, Rate);
        }
        float at1k = Reading(1000f);
        // Amplitude 0.5 is -6.02 dB and a sine's RMS lies 3.01 dB under its peak, which gives
        // about -9.03, close to the middle of this range. The two checks below are differences
        // from this reading, so the amplitude cancels out of them.
        Assert.InRange(at1k, -9.3f, -8.7f);
        Assert.InRange(Reading(4000f) - at1k, 3f, 4.5f);
        Assert.True(Reading(25f) - at1k < -5f);
    }

    [Theory]
    [InlineData("fishhit")]
    [InlineData("quizwrong")]
    public void MistakesAreHeardOnSmallSpeakersAsClearlyAsAWasteHit(string group)
    {
        // A laptop speaker plays little below 250 Hz: the sounds as played (with their group volume)
        // through a steep 250 Hz high-pass.
        double Small(string name, int variation)
        {
            var x = Loudness.ToFloat(Sound(name, variation), _bank.Audio.GetGroup(name).Found().Volume);
            // Two filters in series double the steepness. Each keeps its own running state, hence
            // two objects, and both work in place, so the loudness is read from x afterwards.
            var a = Biquad.HighPass(250, Rate);
            var b = Biquad.HighPass(250, Rate);
            a.Process(x);
            b.Process(x);
            return Loudness.MaxWindowed(x, Rate);
        }
        double hit = 0;
        // Dividing each term by the count yields the average over the hit variations, so the
        // reference does not hang on a single one of them.
        for (int v = 0; v < DefaultSoundBank.HitVariations; v++) hit += Small("hit", v) / DefaultSoundBank.HitVariations;
        Assert.InRange(Small(group, 0), hit - 3, hit + 3);
    }

    [Fact]
    public void AMatchMixWithABurstOfEffectsNeverReachesFullScale()
    {
        const int seconds = 12;
        var music = new MusicStreamer(Rate);
        music.Start(music.Add(Song("running")));
        var mix = new float[seconds * Rate];
        music.Render(mix);
        // Fast tapping with mistakes, the warning beeps and the ambience on top of the music.
        var rng = new Random(3);
        // Adds one effect to the mix from the given second on, resampled by linear interpolation.
        // At pitch 1.05, output sample 10 reads position 10.5, halfway between s[10] and s[11].
        // The loop stops when the right-hand neighbour would lie past the end of the sound, and
        // the division by 32768 brings 16-bit samples to the -1 to 1 range of the music.
        void Add(string group, int variation, float at, float pitch)
        {
            var s = Sound(group, variation);
            float volume = _bank.Audio.GetGroup(group).Found().Volume;
            int start = (int)(at * Rate);
            for (int i = 0; start + i < mix.Length; i++)
            {
                double pos = i * pitch;
                int k = (int)pos;
                if (k + 1 >= s.Length) break;
                float frac = (float)(pos - k);
                mix[start + i] += volume * (s[k] + (s[k + 1] - s[k]) * frac) / 32768f;
            }
        }
        Add("ambient", 0, 0f, 1f);
        // One hit each 0.09 s, about eleven a second, so hits pile up wherever a sound lasts
        // longer than that gap. The pitch varies between 0.95 and 1.05.
        for (float t = 0.5f; t < seconds - 1; t += 0.09f)
            Add("hit", rng.Next(DefaultSoundBank.HitVariations), t, 0.95f + 0.1f * (float)rng.NextDouble());
        for (float t = 1f; t < seconds - 1; t += 0.7f) Add("fishhit", 0, t, 1f);
        Add("timewarning", 0, 4f, 1f);
        // Starting 20 ms after the first beep makes the two overlap almost completely, which
        // raises the peak.
        Add("timewarning", 0, 4.02f, 1f);

        float raw = 0f;
        foreach (var v in mix) raw = MathF.Max(raw, MathF.Abs(v));
        Assert.True(raw > 1f, $"the burst peaks at {raw:F2}: too gentle to show the ceiling");

        var limiter = new SoftLimiter(Rate);
        // Works in place, and the same limiter then handles the quiet signal, so any gain
        // reduction left over from the burst would show there.
        limiter.Process(mix, 1);
        float peak = 0f;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak < limiter.Ceiling, $"limited peak {peak:F3}");
        // Quiet passages come back to full level once the burst is over.
        var quiet = new float[Rate];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.1f * MathF.Sin(i * 0.05f);
        limiter.Process(quiet, 1);
        // Dividing by the sine at the same index leaves only the amplitude, which must be 0.1
        // again to two decimals.
        Assert.Equal(0.1f, MathF.Abs(quiet[^16]) / MathF.Abs(MathF.Sin((quiet.Length - 16) * 0.05f)), 2);
    }

    [Fact]
    public void MusicChangesAndLaunchFadeWithoutAStep()
    {
        var music = new MusicStreamer(Rate);
        int gameover = music.Add(Song("gameover"));
        int menu = music.Add(Song("menu"));

        // The normal change from one sample to the next inside both loops.
        float normal = 0f;
        // The largest step between neighbouring samples in either song serves as the yardstick: a
        // fade or a change of song may not step further than the music does by itself.
        foreach (var song in new[] { Song("gameover"), Song("menu") })
            for (int i = 1; i < song.Length; i++) normal = MathF.Max(normal, MathF.Abs(song[i] - song[i - 1]) / 32768f);

        // Collects the blocks in playing order, so the step check at the end also covers the
        // borders between blocks.
        var output = new List<float>();
        void Run(float seconds)
        {
            var block = new float[(int)(seconds * Rate)];
            music.Render(block);
            output.AddRange(block);
        }
        music.Start(gameover);
        Run(2f);
        int launchEnd = (int)(0.05f * Rate);
        for (int i = 0; i < launchEnd; i++) Assert.True(MathF.Abs(output[i]) < 0.02f, "the launch fades in");
        music.SetVolume(0.3f); // a volume jump glides
        Run(1f);
        music.SetVolume(1f);
        music.Start(menu);    // "Zum Menü": the old loop fades out before the new one starts
        Run(0.1f);
        // A tenth of a second after the request Current still names the old song; it changes only
        // once the fade-out is over, within the three seconds that follow.
        Assert.Equal(gameover, music.Current);
        Run(3f);
        Assert.Equal(menu, music.Current);

        float worst = 0f;
        for (int i = 1; i < output.Count; i++) worst = MathF.Max(worst, MathF.Abs(output[i] - output[i - 1]));
        Assert.True(worst <= normal, $"largest step {worst:F4}, normal {normal:F4}");
    }

    [Fact]
    public void HitsArePitchedAFewPercentDifferentlyEachTime()
    {
        // Earlier tests may have played sounds through the same fixture, and their pitches would
        // distort the range measured here.
        _bank.Backend.Played.Clear();
        for (int i = 0; i < 40; i++) _bank.Audio.PlaySound("hit");
        var pitches = _bank.Backend.Played.Select(p => p.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 1f - DefaultSoundBank.HitPitchSpread, 1f + DefaultSoundBank.HitPitchSpread));
        // The allowed range is twice the spread wide. With a spread of 0.05 the pitches lie
        // between 0.95 and 1.05, and 40 of them must cover more than 0.05.
        Assert.True(pitches.Max() - pitches.Min() > DefaultSoundBank.HitPitchSpread, "the pitch should spread over most of its range");
    }

    [Fact]
    public void OneShotsEndWhereTheyFallSilent()
    {
        foreach (var sound in _bank.Backend.Sounds)
        {
            if (sound.Name == "countpoints") continue; // runs as long as any count, by design
            var s = sound.Samples;
            // The cast to int comes first because Math.Abs throws for the short -32768, which has
            // no positive counterpart in 16 bits.
            int peak = s.Max(x => Math.Abs((int)x));
            // A thousandth of the peak is 60 dB below it: with a peak of 20000, the last sample
            // above 20 counts as the end of the sound. The division is an integer one, so a peak
            // under 1000 gives a threshold of 0.
            int lastLoud = Array.FindLastIndex(s, x => Math.Abs((int)x) > peak / 1000);
            // Less than 30 ms of near-silence left at the end.
            Assert.True(s.Length - lastLoud < 0.03f * Rate, $"{sound.Name}: {(s.Length - lastLoud) / (float)Rate:F2} s of silent tail");
        }
    }

    [Fact]
    public void RenderingTheBankWritesEverySoundAndSong()
    {
        // A new GUID gives each run its own folder, so leftovers cannot affect the result; the
        // finally block removes it even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "nerimo-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = DefaultSoundBank.RenderToWav(dir);
            Assert.NotNull(files);
            Assert.Equal(_bank.Backend.Sounds.Count + _bank.Backend.Music.Count, files.Count);
            Assert.Contains(Path.Combine(dir, "hit-2.wav"), files);
            var menu = File.ReadAllBytes(Path.Combine(dir, "song-menu.wav"));
            Assert.Equal(WavEncoder.Encode(Song("menu"), Rate), menu);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
