/*
 * Checks how the list of start font sizes is stored and read back, using real files in a temporary
 * folder. xUnit builds a new instance for each test case, so the constructor empties the shared
 * log, each case gets its own folder and Dispose removes it. A test writes a list with
 * FontStartSizes.Write or plants something else at the data path, then calls Read with that path
 * and an optional release path. It judges the keys returned, the rewrite flag and the warnings
 * left in Log.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The list of font sizes a start prepares: read from the data folder, else the release; anything odd is ignored with a warning.</summary>
public sealed class FontStartSizesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-fontsizes-").FullName;
    private string DataCopy => Path.Combine(_dir, "data", "cache", FontStartSizes.FileName);
    private string Shipped => Path.Combine(_dir, "assets", FontStartSizes.FileName);

    public FontStartSizesTests()
    {
        // Log is static: warnings left over from an earlier test would satisfy or break the
        // assertions on its entries.
        Log.ToConsole = false;
        Log.Clear();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static readonly FontKey[] Sample = { new(113, true), new(36, false), new(24, false) };

    [Fact]
    public void WrittenListReadsBackInOrderAndAnEqualListIsNotRewritten()
    {
        Assert.True(FontStartSizes.Write(DataCopy, Sample));
        Assert.Equal(Sample, FontStartSizes.Read(DataCopy, null, out bool rewrite));
        Assert.False(rewrite);

        // The file's time is set back an hour, so a second write would show as a newer time even
        // on a coarse file clock. Write still returns true when it leaves an equal list alone.
        var before = File.GetLastWriteTimeUtc(DataCopy);
        File.SetLastWriteTimeUtc(DataCopy, before.AddHours(-1));
        Assert.True(FontStartSizes.Write(DataCopy, Sample));
        Assert.Equal(before.AddHours(-1), File.GetLastWriteTimeUtc(DataCopy));
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheDataFolderCopyWinsAndTheReleaseCopyStandsInWhenItIsMissing()
    {
        Assert.True(FontStartSizes.Write(Shipped, new[] { new FontKey(40, true) }));
        // A first start: nothing to write if the first frame draws what the release listed.
        Assert.Equal(new[] { new FontKey(40, true) }, FontStartSizes.Read(DataCopy, Shipped, out bool rewrite));
        Assert.False(rewrite);

        // With both copies present the three sample keys must come back, not the release's single
        // bold 40.
        Assert.True(FontStartSizes.Write(DataCopy, Sample));
        Assert.Equal(Sample, FontStartSizes.Read(DataCopy, Shipped, out rewrite));
        Assert.False(rewrite);
    }

    /// <summary>
    /// In order: a wrong first line, an empty file, sizes 3 and 513, an unknown style, a negative
    /// size, an extra word, and a letter O in place of the zero.
    /// </summary>
    [Theory]
    [InlineData("other list 1\nbold 40\n")]
    [InlineData("")]
    [InlineData("font start sizes 1\nbold 3\n")]
    [InlineData("font start sizes 1\nbold 513\n")]
    [InlineData("font start sizes 1\nitalic 40\n")]
    [InlineData("font start sizes 1\nbold -40\n")]
    [InlineData("font start sizes 1\nbold 40 extra\n")]
    [InlineData("font start sizes 1\nbold 4O\n")]
    public void AForeignOrDamagedListIsWarnedAboutAndTheReleaseCopyIsUsedUntilItIsWrittenAgain(string text)
    {
        // File.WriteAllText does not create folders, and nothing has made the data folder yet.
        Directory.CreateDirectory(Path.GetDirectoryName(DataCopy)!);
        File.WriteAllText(DataCopy, text);
        Assert.True(FontStartSizes.Write(Shipped, new[] { new FontKey(40, true) }));

        Assert.Equal(new[] { new FontKey(40, true) }, FontStartSizes.Read(DataCopy, Shipped, out bool rewrite));
        // A missing data copy leaves this flag false; a damaged one sets it, although both fall
        // back to the release copy.
        Assert.True(rewrite);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DataCopy));
    }

    [Fact]
    public void AListLongerThanAnyScreenNeedsIsNotOurs()
    {
        // The sizes start at 10 and do not repeat, one more than the limit. The last assertion
        // shows that the first MaxEntries of them are accepted.
        var many = Enumerable.Range(10, FontStartSizes.MaxEntries + 1).Select(n => new FontKey(n, false)).ToList();
        var text = FontStartSizes.Header + "\n" + string.Concat(many.Select(k => "regular " + k.PixelSize + "\n"));

        Assert.False(FontStartSizes.TryParse(text, out _));
        // What is stored is cut to the limit, so it always reads back.
        Assert.True(FontStartSizes.TryParse(FontStartSizes.Format(many), out var stored));
        Assert.Equal(many.Take(FontStartSizes.MaxEntries), stored);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkInTheDataFolderIsNeitherFollowedNorWrittenThrough(bool targetExists)
    {
        // Creating symbolic links on Windows can need extra rights, so the test returns early
        // there and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var outside = Path.Combine(_dir, "elsewhere.txt");
        var planted = FontStartSizes.Format(Sample);
        if (targetExists) File.WriteAllText(outside, planted);
        Directory.CreateDirectory(Path.GetDirectoryName(DataCopy)!);
        File.CreateSymbolicLink(DataCopy, outside);

        // When the target exists it holds a valid list, so an empty result means the link was not
        // followed, not that the content was refused.
        Assert.Empty(FontStartSizes.Read(DataCopy, null, out bool rewrite));
        Assert.True(rewrite);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("link"));

        Assert.True(FontStartSizes.Write(DataCopy, new[] { new FontKey(40, true) }));
        // A null LinkTarget shows that an ordinary file has taken the link's place. The target
        // must then be unchanged or, if it never existed, still be absent.
        Assert.Null(new FileInfo(DataCopy).LinkTarget);
        Assert.Equal(new[] { new FontKey(40, true) }, FontStartSizes.Read(DataCopy, null, out _));
        if (targetExists) Assert.Equal(planted, File.ReadAllText(outside));
        else Assert.False(File.Exists(outside));
    }

    [Fact]
    public void AFolderWhereTheListShouldBeIsWarnedAboutNotFatal()
    {
        // A folder with the list's own name makes both reading and writing impossible: Read
        // returns nothing and warns, Write returns false, and neither throws.
        Directory.CreateDirectory(DataCopy);

        Assert.Empty(FontStartSizes.Read(DataCopy, null, out _));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.False(FontStartSizes.Write(DataCopy, Sample));
        Assert.True(Directory.Exists(DataCopy));
    }
}
