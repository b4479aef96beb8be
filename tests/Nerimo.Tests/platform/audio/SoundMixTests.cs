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
    public void EveryEffectAndSongMeetsItsLoudnessTarget()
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
            Assert.True(Math.Abs(lufs - SoundSynth.MusicLoudness) <= 1, $"{song.Name}: {lufs:F1} LUFS, target {SoundSynth.MusicLoudness}");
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

    // The sound as played in the game: its group volume and the default slider applied.
    private float[] InGame(string group, int variation = 0) =>
        AudioMeasure.ToFloat(Sound(group, variation), _bank.Audio.GetGroup(group).Found().Volume * _bank.Audio.EffectsLevel);

    [Theory]
    [InlineData("fishhit", "hit")]
    [InlineData("quizwrong", "quizright")]
    public void MistakesStandOutOverTheirCounterpartOnSmallSpeakers(string mistake, string counterpart)
    {
        // A laptop speaker plays little below 250 Hz: the sounds as played through a steep 250 Hz high-pass.
        double Small(string name, int variation)
        {
            var x = InGame(name, variation);
            var a = Biquad.HighPass(250, Rate);
            var b = Biquad.HighPass(250, Rate);
            a.Process(x);
            b.Process(x);
            return Loudness.MaxWindowed(x, Rate);
        }
        int variations = _bank.Audio.GetGroup(counterpart).Found().VariationCount;
        double loudest = double.MinValue;
        for (int v = 0; v < variations; v++) loudest = Math.Max(loudest, Small(counterpart, v));
        double margin = Small(mistake, 0) - loudest;
        Assert.True(margin >= 3, $"{mistake} is {margin:F2} dB over the loudest {counterpart} on small speakers");
    }

    public static TheoryData<string, string> EffectsOverSongs => new()
    {
        { "hit", "running" }, { "fishhit", "running" }, { "tick", "running" }, { "timewarning", "running" },
        { "quizright", "running" }, { "quizwrong", "running" }, { "quizfinished", "running" },
        { "click", "menu" }, { "click", "gameover" },
        { "countpoints", "gameover" }, { "result", "gameover" }, { "resultNoScore", "gameover" },
        { "topscore", "gameover" }, { "star", "gameover" },
    };

    [Theory]
    [MemberData(nameof(EffectsOverSongs))]
    public void EffectsSitWellAboveTheSongTheyPlayOver(string effect, string song)
    {
        // The song's momentary loudness (0.4 s windows every 0.1 s, around the loop) against the
        // effect's loudest 0.4 s, both at their in-game level with the default sliders.
        var music = AudioMeasure.ToFloat(Song(song), _bank.Audio.MusicLevel);
        var looped = new float[music.Length + (int)(Loudness.ShortWindowSeconds * Rate)];
        for (int i = 0; i < looped.Length; i++) looped[i] = music[i % music.Length];
        var weighted = Loudness.Weighted(looped, Rate);
        int window = (int)(Loudness.ShortWindowSeconds * Rate), hop = Rate / 10;
        var moments = new List<double>();
        for (int start = 0; start < music.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += (double)weighted[i] * weighted[i];
            moments.Add(Loudness.FromMeanSquare(sum / window));
        }
        moments.Sort();
        double median = moments[moments.Count / 2], loudest = moments[^1];

        int variations = _bank.Audio.GetGroup(effect).Found().VariationCount;
        for (int v = 0; v < variations; v++)
        {
            double level = Loudness.MaxWindowed(InGame(effect, v), Rate);
            // Effects about 6 dB over the music, and still clearly over its loudest moment.
            Assert.True(level - median >= 6 && level - loudest >= 3,
                $"{effect}#{v} over {song}: {level - median:F1} LU over the median moment, {level - loudest:F1} over the loudest");
        }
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
        for (float t = 0.5f; t < seconds - 1; t += 0.06f)
            Add("hit", rng.Next(DefaultSoundBank.HitVariations), t, MathF.Pow(2f, (50f * (float)rng.NextDouble() - 25f) / 1200f));
        for (float t = 1f; t < seconds - 1; t += 0.5f) Add("fishhit", 0, t, 1f);
        Add("timewarning", 0, 4f, 1f);
        Add("timewarning", 0, 4.02f, 1f);

        float raw = 0f;
        foreach (var v in mix) raw = MathF.Max(raw, MathF.Abs(v));
        Assert.True(raw > 1f, $"the burst peaks at {raw:F2}: too gentle to show the ceiling");

        var limiter = new SoftLimiter(Rate);
        Assert.Equal(-1.0, 20 * Math.Log10(limiter.Ceiling), 3);
        limiter.Process(mix, 1);
        float peak = 0f;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak < limiter.Ceiling, $"limited peak {peak:F3}");
        // Between the samples too: the waveform a converter rebuilds stays under -1 dBTP.
        double truePeak = AudioMeasure.TruePeakDb(mix);
        Assert.True(truePeak <= -1.0, $"limited true peak {truePeak:F2} dBTP");
        // Quiet passages come back to full level once the burst is over (the output runs a little late).
        var quiet = new float[Rate];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.1f * MathF.Sin(i * 0.05f);
        limiter.Process(quiet, 1);
        int late = limiter.Latency;
        Assert.Equal(0.1f, MathF.Abs(quiet[^16]) / MathF.Abs(MathF.Sin((quiet.Length - 16 - late) * 0.05f)), 2);
    }

    [Theory]
    [InlineData(5512.5f, 1.0f, 0.7854f)] // a quarter of the rate, sampled between its crests: the samples read 3 dB low
    [InlineData(5000f, 1.5f, 0.3f)]
    [InlineData(9000f, 0.95f, 1.1f)]
    [InlineData(200f, 2.0f, 0f)]
    public void TheLimiterHoldsTheTruePeakUnderItsCeiling(float hz, float amplitude, float phase)
    {
        // Faded in and out over 10 ms, as every sound is (a jump rings in any reconstruction), with silence after.
        var x = new float[Rate];
        int tone = Rate * 9 / 10, fade = Rate / 100;
        for (int i = 0; i < tone; i++)
            x[i] = MathF.Min(1f, MathF.Min(i, tone - i) / (float)fade) * amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate + phase);
        var limiter = new SoftLimiter(Rate);
        limiter.Process(x, 1);
        double tp = AudioMeasure.TruePeakDb(x);
        Assert.True(tp <= -1.0, $"{hz} Hz at {amplitude}: limited true peak {tp:F2} dBTP");
        Assert.True(tp >= -2.0, $"{hz} Hz at {amplitude}: pulled down to {tp:F2} dBTP, far more than needed");
    }

    [Fact]
    public void TheLimiterPassesWhatIsUnderItsCeilingUntouched()
    {
        var x = new float[Rate];
        for (int i = 0; i < x.Length; i++) x[i] = 0.6f * MathF.Sin(2 * MathF.PI * 1000f * i / Rate) + 0.2f * MathF.Sin(2 * MathF.PI * 3000f * i / Rate);
        var y = (float[])x.Clone();
        var limiter = new SoftLimiter(Rate);
        limiter.Process(y, 1);
        for (int i = limiter.Latency; i < y.Length; i++) Assert.Equal(x[i - limiter.Latency], y[i]);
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
    public void HitsArePitchedALittleDifferentlyEachTimeWithinAQuarterOfASemitone()
    {
        _bank.Backend.Played.Clear();
        for (int i = 0; i < 60; i++) _bank.Audio.PlaySound("hit");
        var cents = _bank.Backend.Played.Select(p => 1200 * Math.Log2(p.Pitch)).ToList();
        Assert.All(cents, c => Assert.InRange(c, -25.0001, 25.0001));
        Assert.True(cents.Max() - cents.Min() > 30, $"the pitch should spread over most of its range: {cents.Min():F1} to {cents.Max():F1} cents");
    }

    public static TheoryData<string, int, float, float> SteadyNotes => new()
    {
        // The hits' ring once the plop and the splash have died away.
        { "hit", 0, 0.22f, 0.32f }, { "hit", 1, 0.22f, 0.32f }, { "hit", 2, 0.22f, 0.32f },
        // The note "oh well" lands on.
        { "resultNoScore", 0, 0.45f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(SteadyNotes))]
    public void SteadyNotesAreInTuneWithTheSongsKey(string group, int variation, float from, float to)
    {
        var x = AudioMeasure.ToFloat(Sound(group, variation));
        double hz = AudioMeasure.PeakFrequency(x, Rate, from, to, 150, 5000);
        var (pitchClass, cents) = AudioMeasure.NearestInDMajor(hz);
        Assert.True(Math.Abs(cents) <= 10, $"{group}#{variation}: {hz:F1} Hz is {cents:F0} cents off pitch class {pitchClass} of D major");
    }

    [Fact]
    public void MusicPulledByTheDeviceHasNoGapsAtTenFramesASecond()
    {
        // Ten seconds of the match song at 10 fps: each frame moves a volume glide, as a fade does;
        // the device takes 10 ms periods whenever it needs them.
        const float frame = 0.1f;
        int total = 10 * Rate, period = Rate / 100;
        var music = new MusicStreamer(Rate);
        music.Start(music.Add(Song("running")));
        var pulled = new float[total];
        var block = new short[period];
        double clock = 0;
        int frames = 0;
        for (int at = 0; at < total; at += period)
        {
            while (frames * frame <= clock)
            {
                music.SetVolume(0.6f + 0.4f * MathF.Sin(frames * 0.3f));
                frames++;
            }
            int n = Math.Min(period, total - at);
            music.Render(block.AsSpan(0, n));
            for (int i = 0; i < n; i++) pulled[at + i] = block[i] / 32768f;
            clock += n / (double)Rate;
        }
        int start = (int)(0.05f * Rate); // past the first samples of the launch fade
        Assert.Equal(0, AudioMeasure.Gaps(pulled.AsSpan(start), Rate / 1000));

        // The same meter finds the gaps of a stream topped up once a frame in two 1,024-sample buffers.
        var fed = new MusicStreamer(Rate);
        fed.Start(fed.Add(Song("running")));
        var heard = new float[total];
        var buffer = new float[1024];
        int queued = 0, played = 0;
        for (int f = 0; played < total; f++)
        {
            int due = Math.Min(total, (int)((f + 1) * frame * Rate));
            // The frame refills what the device has played out, at most two buffers ahead.
            while (queued - played <= 1024 && queued + 1024 <= total)
            {
                fed.Render(buffer);
                buffer.CopyTo(heard, queued);
                queued += 1024;
            }
            // Whatever the device needs past the queue until the next frame is silence.
            for (; played < due; played++)
                if (played >= queued) heard[played] = 0f;
            if (queued < played) queued = played;
        }
        Assert.True(AudioMeasure.Gaps(heard.AsSpan(start), Rate / 1000) > 50, "the meter must see a starved stream");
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
        var dir = Path.Combine(Path.GetTempPath(), "nerimo-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = DefaultSoundBank.RenderToWav(dir);
            Assert.NotNull(files);
            int pieces = _bank.Backend.Sounds.Count + _bank.Backend.Music.Count;
            Assert.Equal(2 * pieces, files.Count);
            Assert.Contains(Path.Combine(dir, "hit-2.wav"), files);
            var menu = File.ReadAllBytes(Path.Combine(dir, "song-menu.wav"));
            Assert.Equal(WavEncoder.Encode(Song("menu"), Rate), menu);

            // mix/ holds the same names at their in-game level: group volume and default slider applied.
            var names = files.Where(f => Path.GetDirectoryName(f) == dir).Select(Path.GetFileName).Order().ToList();
            var mixNames = files.Where(f => Path.GetDirectoryName(f) == Path.Combine(dir, "mix")).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(names, mixNames);
            foreach (var (file, group, variation) in new[] { ("hit-2.wav", "hit", 2), ("tick.wav", "tick", 0), ("countpoints.wav", "countpoints", 0) })
            {
                float volume = _bank.Audio.GetGroup(group).Found().Volume * _bank.Audio.EffectsLevel;
                var expected = Sound(group, variation).Select(v => (int)MathF.Round(v * volume)).ToArray();
                var bytes = File.ReadAllBytes(Path.Combine(dir, "mix", file));
                var samples = new int[(bytes.Length - 44) / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 44 + 2 * i);
                Assert.Equal(expected.Length, samples.Length);
                for (int i = 0; i < samples.Length; i++) Assert.InRange(samples[i] - expected[i], -1, 1);
            }
            Assert.Equal(menu, File.ReadAllBytes(Path.Combine(dir, "mix", "song-menu.wav")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void EveryRenderedPieceStaysUnderMinusOneDbTruePeak()
    {
        var over = _bank.Backend.Sounds.Concat(_bank.Backend.Music).AsParallel()
            .Select(piece => (piece, tp: AudioMeasure.TruePeakDb(AudioMeasure.ToFloat(piece.Samples))))
            .Where(r => r.tp > -1.0).Select(r => $"{r.piece.Name}#{r.piece.Variation}: {r.tp:F2} dBTP").ToList();
        Assert.True(over.Count == 0, string.Join(", ", over));
    }

    [Fact]
    public void TheStarChimeHasNoFoldBack()
    {
        // The chime is frequency modulated: partials at f + k·m. Those that would lie above the
        // Nyquist limit fold back to rate - (f + k·m) unless the chime is made band-limited.
        var x = AudioMeasure.ToFloat(Sound("star"));
        // The loudest reading of each frequency over short frames, as a spectrogram shows it: the
        // modulation is strongest at the strike and gone a moment later.
        const int size = 1 << 14, frame = 4096;
        var mag = new double[size / 2];
        for (int start = 0; start + frame <= x.Length; start += frame / 4)
        {
            var part = AudioMeasure.Spectrum(x, start, frame, size);
            for (int i = 0; i < mag.Length; i++) mag[i] = Math.Max(mag[i], part[i]);
        }
        double binHz = (double)Rate / size, top = mag.Max();
        double f = 440 * Math.Pow(2, (SoundSynth.StarMidi - 69) / 12.0), m = f * SoundSynth.StarModulatorRatio;
        for (int k = 1; k <= 8; k++)
        {
            double partial = f + k * m;
            if (partial <= Rate / 2.0 || partial >= Rate) continue;
            double folded = Rate - partial;
            int bin = (int)Math.Round(folded / binHz);
            double level = 0;
            for (int i = bin - 2; i <= bin + 2; i++) level = Math.Max(level, mag[i]);
            double db = 20 * Math.Log10(level / top);
            Assert.True(db <= -50, $"fold-back of partial {k} at {folded:F0} Hz: {db:F1} dB");
        }
    }

    [Fact]
    public void TheAmbientLoopCarriesNoOffsetAndNoRumble()
    {
        var x = AudioMeasure.ToFloat(Sound("ambient"));
        double mean = x.Average(v => (double)v);
        double dc = 20 * Math.Log10(Math.Abs(mean) + 1e-12);
        Assert.True(dc <= -80, $"DC offset {dc:F1} dBFS");

        const int size = 1 << 17;
        var mag = AudioMeasure.Spectrum(x, 0, x.Length, size, window: false);
        double binHz = (double)Rate / size, below = 0, all = 0;
        for (int i = 0; i < mag.Length; i++)
        {
            double e = mag[i] * mag[i];
            all += e;
            if (i * binHz < 20) below += e;
        }
        Assert.True(below / all <= 0.002, $"{100 * below / all:F2} % of the energy below 20 Hz");
    }
}
