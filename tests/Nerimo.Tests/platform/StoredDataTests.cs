/*
 * Covers the ordinary life of stored data: settings that come back after a restart, a broken
 * settings file, and a folder of JSON records read through Resources. The settings tests use a
 * HeadlessHost on a temporary folder and reopen it to read what was saved. The record test points
 * the static Resources.Root at that folder and must put the old value back.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

public class StoredDataTests : IDisposable
{
    private readonly string _dir = TestBed.NewTempDir();

    public void Dispose() => TestBed.DeleteDir(_dir);

    [Fact]
    public void SettingsPersistAtEndOfFrameAndTypesDoNotMix()
    {
        using (var host = new HeadlessHost(_dir))
        {
            StoredSettings.SetInt("options_music", 1);
            StoredSettings.SetString("PlayerId", "äöü\"x");
            StoredSettings.SetFloat("vol", 0.25f);
            // Setting a value only changes memory; the file appears once a frame has run.
            Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
            host.RunFrame();
            Assert.True(File.Exists(Path.Combine(_dir, "settings.json")));
        }
        using (var host = new HeadlessHost(_dir))
        {
            Assert.Equal(1, StoredSettings.GetInt("options_music"));
            Assert.Equal("äöü\"x", StoredSettings.GetString("PlayerId"));
            Assert.Equal(0.25f, StoredSettings.GetFloat("vol"));
            // "PlayerId" is stored as a string, so asking for an int under the same key finds
            // nothing and gives the default 7.
            Assert.Equal(7, StoredSettings.GetInt("PlayerId", 7));
            StoredSettings.DeleteKey("vol");
            Assert.False(StoredSettings.HasKey("vol"));
        }
    }

    [Fact]
    public void CorruptSettingsFileIsMovedAsideWithWarning()
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, "{\"ints\": {\"a\": 1,");
        Log.Clear();
        using var host = new HeadlessHost(_dir);
        Assert.False(StoredSettings.HasKey("a"));
        Assert.True(Log.Contains(LogLevel.Warning, "unreadable"));
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{\"ints\": {\"a\": 1,", File.ReadAllText(aside[0]));
    }

    /// <summary>
    /// The initial values show what a field keeps when the JSON leaves it out: Speed stays 2.5 for
    /// the bottle.
    /// </summary>
    public class Kind { public string Name = "none"; public int Points = 1; public float Speed = 2.5f; }
    public class SpecialKind : Kind { public bool Swims; }

    [Fact]
    public void FolderLoadSkipsBrokenFilesNamesThemAndHonoursTypeKey()
    {
        var old = Resources.Root;
        try
        {
            Resources.Root = _dir;
            RecordTypes.Register(typeof(SpecialKind));
            var folder = Path.Combine(_dir, "Kinds");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "b.json"), "{\"Name\":\"bottle\",\"Points\":3}");
            File.WriteAllText(Path.Combine(folder, "a.json"), "{\"$type\":\"SpecialKind\",\"Name\":\"fish\",\"Swims\":true}");
            File.WriteAllText(Path.Combine(folder, "c.json"), "{\"Name\":");
            Log.Clear();
            var all = Resources.LoadAll<Kind>("Kinds");
            // Records come in file name order: a.json was written second but is first, and c.json
            // is left out.
            Assert.Equal(new[] { "fish", "bottle" }, all.Select(k => k.Name));
            Assert.True(((SpecialKind)all[0]).Swims);
            Assert.Equal(2.5f, all[1].Speed);
            Assert.True(Log.Contains(LogLevel.Error, "c.json"));
            Assert.Null(Resources.LoadText("../outside"));
            Assert.Equal("{\"Name\":\"bottle\",\"Points\":3,\"Speed\":2.5}", JsonRecord.ToJson(all[1]));
        }
        finally { Resources.Root = old; }
    }
}
