using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Audio;

/// <summary>Made sounds kept between starts: reused only by the build that made them, remade when unreadable.</summary>
public class SoundCacheTests : IClassFixture<SoundBankFixture>, IDisposable
{
    private static readonly Guid BuildA = new("0b6f1f0e-3a0c-4a53-9d55-6a3f6d1f3a01");
    private static readonly Guid BuildB = new("5d2c7e41-8f17-4c86-a1e3-2b9e0c4d7b02");
    private readonly SoundBankFixture _bank;
    private readonly string _dir = TestBed.NewTempDir("nerimo-soundcache-");

    public SoundCacheTests(SoundBankFixture bank)
    {
        TestBed.QuietLog();
        _bank = bank;
    }

    public void Dispose() => TestBed.DeleteDir(_dir);

    private sealed class Maker
    {
        public int Calls;
        public short[] Make()
        {
            Calls++;
            // The smallest and largest short and a negative value show that sign and byte order
            // survive storing. The last sample is 1 after the first call and 2 after the second.
            return new short[] { 1, -2, 300, short.MinValue, short.MaxValue, (short)Calls };
        }
    }

    [Fact]
    public void TheSameBuildReadsWhatItStoredAndAnotherBuildMakesItAgain()
    {
        var maker = new Maker();
        var first = new SoundCache(_dir, build: BuildA).GetOrMake("tone", maker.Make);
        var again = new SoundCache(_dir, build: BuildA);
        Assert.Equal(first, again.GetOrMake("tone", maker.Make));
        Assert.Equal(1, maker.Calls);
        Assert.Equal(1, again.Hits);

        // A newer build must not play the sound of an older one: it makes and stores its own.
        var newer = new SoundCache(_dir, build: BuildB);
        Assert.Equal(2, newer.GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(0, newer.Hits);
        Assert.Equal(2, new SoundCache(_dir, build: BuildB).GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(2, maker.Calls);
        // Storing must leave no temporary files behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void ShippedFilesOfThisBuildAreReadFirstAndNeverWritten()
    {
        string shipped = Path.Combine(_dir, "shipped"), data = Path.Combine(_dir, "data");
        var maker = new Maker();
        // Using the shipped folder as the data folder of a first cache is how the test fills it.
        var fromRelease = new SoundCache(shipped, build: BuildA).GetOrMake("tone", maker.Make);
        var cache = new SoundCache(data, shipped, BuildA);
        Assert.Equal(fromRelease, cache.GetOrMake("tone", maker.Make));
        Assert.Equal(1, cache.Hits);
        // A sound found among the shipped files is not copied, so the data folder is not even
        // created.
        Assert.False(Directory.Exists(data));

        // Shipped files of another build are passed over: made once, then read from the data folder.
        var other = new SoundCache(data, shipped, BuildB);
        Assert.Equal(2, other.GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(2, new SoundCache(data, shipped, BuildB).GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(2, maker.Calls);
        // Had build B written into the shipped folder, build A would have to make the sound again
        // and its last sample would be 3 instead of 1.
        Assert.Equal(fromRelease, new SoundCache(shipped, build: BuildA).GetOrMake("tone", maker.Make));
    }

    [Fact]
    public void PiecesOfRecipesInAnotherAssemblyAreKeyedByItsBuildToo()
    {
        // The same engine build, recipes from two different assemblies: neither reads the other's files.
        var maker = new Maker();
        var engineRecipes = new SoundCache(_dir, build: BuildA, recipes: typeof(SoundSynth));
        var gameRecipes = new SoundCache(_dir, build: BuildA, recipes: typeof(SoundCacheTests));
        Assert.Equal(BuildA, engineRecipes.Build);
        Assert.NotEqual(BuildA, gameRecipes.Build);
        Assert.Equal(1, engineRecipes.GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(2, gameRecipes.GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(2, new SoundCache(_dir, build: BuildA, recipes: typeof(SoundCacheTests)).GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(3, new SoundCache(_dir, build: BuildA).GetOrMake("tone", maker.Make)[^1]);
        Assert.Equal(3, maker.Calls);
    }

    [Theory]
    [InlineData(0)]   // empty file
    [InlineData(10)]  // cut inside the header
    [InlineData(25)]  // cut inside the samples
    public void AFileThatCannotBeReadIsLoggedAndMadeAgain(int keep)
    {
        var maker = new Maker();
        new SoundCache(_dir, build: BuildA).GetOrMake("tone", maker.Make);
        string path = Path.Combine(_dir, "tone.pcm");
        // Keeps only the first bytes of a valid file, so the damage is a cut and not foreign
        // content.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..keep]);

        var samples = new SoundCache(_dir, build: BuildA).GetOrMake("tone", maker.Make);
        Assert.Equal(2, samples[^1]);
        Assert.True(Log.Contains(LogLevel.Warning, path + " cannot be read"));
        // Stored again whole.
        Assert.Equal(samples, new SoundCache(_dir, build: BuildA).GetOrMake("tone", maker.Make));
        Assert.Equal(2, maker.Calls);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenOnlyCostsTheTime()
    {
        string blocked = Path.Combine(_dir, "file");
        // A file stands where the parent folder would have to be, so the folder for the sounds
        // cannot be created.
        File.WriteAllText(blocked, "not a folder");
        var maker = new Maker();
        var cache = new SoundCache(Path.Combine(blocked, "sounds"), build: BuildA);
        Assert.Equal(6, cache.GetOrMake("tone", maker.Make).Length);
        Assert.Equal(6, cache.GetOrMake("tone", maker.Make).Length);
        // With nothing stored, the same cache object makes the sound on both calls; it does not
        // keep it in memory either.
        Assert.Equal(2, maker.Calls);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void ABankReadFromTheCacheSoundsExactlyLikeAMadeOne()
    {
        var cache = new SoundCache(_dir);
        // This pass fills the folder. Neither cache is given a build, so both use the same default
        // and the second may read what the first stored.
        using (var making = new AudioManager(new SilentAudioBackend(), 7)) DefaultSoundBank.Register(making, waitForSongs: true, cache);
        var backend = new SilentAudioBackend();
        var reading = new SoundCache(_dir);
        using (var audio = new AudioManager(backend, 7)) DefaultSoundBank.Register(audio, waitForSongs: true, reading);

        // Each group counts one sound, except the hit group with HitVariations of them. As
        // GroupNames already includes that group once, one is taken off; each song adds one more.
        Assert.Equal(DefaultSoundBank.GroupNames.Length + DefaultSoundBank.HitVariations - 1 + DefaultSoundBank.SongNames.Length, reading.Hits);
        Assert.Equal(_bank.Backend.Sounds.Count, backend.Sounds.Count);
        // The fixture's manager has the same seed of 7. Sounds are matched by name and variation,
        // so the order of registration does not matter.
        foreach (var made in _bank.Backend.Sounds)
            Assert.Equal(made.Samples, backend.Sounds.Find(s => s.Name == made.Name && s.Variation == made.Variation).Samples);
        foreach (var song in _bank.Backend.Music)
            Assert.Equal(song.Samples, backend.Music.Find(m => m.Name == song.Name).Samples);
    }
}
