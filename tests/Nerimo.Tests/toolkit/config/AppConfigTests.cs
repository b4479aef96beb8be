/*
 * Tests how AppConfig keeps its entries in one settings record: defaults, stored values, change
 * events, saving and damaged data. ConfigScene is the fixture: its constructor may plant a stored
 * record, Build creates the entry hierarchy and attaches listeners, and the first frame makes the
 * configuration load. The order matters, because a record has to be in the settings before that
 * frame to be applied. Tests then compare the entries, the log of changes and the record text left
 * in the settings.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Config;

/// <summary>
/// A configuration scene in hierarchy order: switch "music" (default false) on the root, number "volume" (0.5)
/// and count "plays" (3) on a child, an inactive child with text "hidden", text "language" ("English") on a last child.
/// </summary>
internal sealed class ConfigScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    /// <summary>
    /// This field and the entries below are null until Build has run.
    /// </summary>
    public AppConfig Config = null!;
    public AppConfigBooleanEntry Music = null!;
    public AppConfigFloatEntry Volume = null!;
    public AppConfigIntegerEntry Plays = null!;
    public AppConfigStringEntry Language = null!;
    public AppConfigStringEntry Hidden = null!;
    /// <summary>
    /// Ids of entries whose change event fired, in firing order, with repeats.
    /// </summary>
    public readonly List<string> Changed = new();
    public int LoadedCount;

    /// <summary>
    /// Each JsonValue is itself JSON held as a string, hence the doubled escapes. Entries stand in
    /// hierarchy order, and hidden is missing because its object is inactive.
    /// </summary>
    public const string DefaultsRecord =
        "{\"Values\":[{\"Id\":\"music\",\"JsonValue\":\"{\\\"Value\\\":false}\"},{\"Id\":\"volume\",\"JsonValue\":\"{\\\"Value\\\":0.5}\"},"
        + "{\"Id\":\"plays\",\"JsonValue\":\"{\\\"Value\\\":3}\"},{\"Id\":\"language\",\"JsonValue\":\"{\\\"Value\\\":\\\"English\\\"}\"}]}";

    public ConfigScene(string? storedRecord = null)
    {
        TestBed.QuietLog();
        // Singleton is static, so a configuration left by another test would otherwise still be
        // seen here.
        AppConfig.Singleton = null;
        if (storedRecord != null) Host.Settings.SetString("appConfig", storedRecord);
    }

    /// <summary>Builds the scene; the configuration starts in the first frame.</summary>
    public ConfigScene Build(bool start = true)
    {
        // The order in which the objects are created and parented decides the order of entries in
        // the saved record; moving a block would break the comparisons with DefaultsRecord.
        Host.Engine.LoadScene(() =>
        {
            var root = new SceneObject("Config");
            Config = root.AddComponent<AppConfig>();
            Music = Entry<AppConfigBooleanEntry>(root, "music");
            var numbers = new SceneObject("Numbers");
            numbers.Transform.SetParent(root.Transform);
            Volume = Entry<AppConfigFloatEntry>(numbers, "volume");
            Volume.DefaultValue = 0.5f;
            Plays = Entry<AppConfigIntegerEntry>(numbers, "plays");
            Plays.DefaultValue = 3;
            var off = new SceneObject("Off");
            off.Transform.SetParent(root.Transform);
            // Switched off before the first frame, so the configuration does not collect the entry
            // below it.
            off.SetActive(false);
            Hidden = Entry<AppConfigStringEntry>(off, "hidden");
            var texts = new SceneObject("Texts");
            texts.Transform.SetParent(root.Transform);
            Language = Entry<AppConfigStringEntry>(texts, "language");
            Language.DefaultValue = "English";
        });
        // Attached before the first frame, so events from the initial load are recorded too.
        // Hidden is included, to show that it stays silent.
        foreach (var e in new AppConfigEntry[] { Music, Volume, Plays, Language, Hidden }) e.OnValueChanged.Add(Changed.Add);
        Config.OnLoaded.Add(() => LoadedCount++);
        if (start) Host.RunFrame();
        return this;
    }

    private static T Entry<T>(SceneObject parent, string id) where T : AppConfigEntry, new()
    {
        var entry = parent.AddComponent<T>();
        entry.Id = id;
        return entry;
    }

    /// <summary>
    /// The raw record text as it is now, or null if none has been written.
    /// </summary>
    public string? Stored => Host.Settings.GetString("appConfig", null);

    /// <summary>
    /// Builds a record through the same container types and serializer as the configuration. Each
    /// Json argument is already JSON text and gets escaped once more as a string.
    /// </summary>
    public static string Record(params (string Id, string Json)[] values)
    {
        var list = new ValueContainer[values.Length];
        for (int i = 0; i < values.Length; i++) list[i] = new ValueContainer { Id = values[i].Id, JsonValue = values[i].Json };
        return JsonRecord.ToJson(new StorageContainer { Values = list });
    }

    public void Dispose()
    {
        Host.Dispose();
        AppConfig.Singleton = null;
    }
}

public class AppConfigTests
{
    [Fact]
    public void FirstStartWritesEveryActiveEntryAtItsDefaultInTheExactRecordFormat()
    {
        using var scene = new ConfigScene().Build();

        Assert.Equal(ConfigScene.DefaultsRecord, scene.Stored);
        Assert.Equal(new[] { "music", "volume", "plays", "language" }, scene.Config.GetAppConfigEntries().ConvertAll(e => e.Id));
        Assert.Null(scene.Config.GetAppConfigEntryByName("hidden"));
        Assert.True(scene.Config.IsLoaded);
        Assert.Equal(PromiseAction.StateEnum.Resolved, scene.Config.WhenLoaded.State);
        Assert.Equal(1, scene.LoadedCount);
        Assert.Empty(scene.Changed); // defaults are set silently
        // A missing record is a normal first start and must not be treated as a damaged one.
        Assert.False(scene.Host.Settings.HasKey("appConfig_corrupt"));
    }

    [Fact]
    public void StoredValuesAreAppliedWithEventsAndUnknownIdsVanishFromTheRecord()
    {
        // Deliberately not in hierarchy order, with one id that has no entry, one whose entry is
        // inactive, and plays left out.
        var stored = ConfigScene.Record(("old", "{\"Value\":1}"), ("language", "{\"Value\":\"German\"}"),
            ("music", "{\"Value\":true}"), ("volume", "{\"Value\":0.25}"), ("hidden", "{\"Value\":\"x\"}"));
        using var scene = new ConfigScene(stored).Build();

        Assert.True(scene.Music.Value);
        Assert.Equal(0.25f, scene.Volume.Value);
        // Not in the record, so it keeps its default and fires no event.
        Assert.Equal(3, scene.Plays.Value);
        Assert.Equal("German", scene.Language.Value);
        Assert.NotEqual("x", scene.Hidden.Value); // not part of the configuration
        // Events follow the order of the stored record, whereas the rewritten record below follows
        // the hierarchy.
        Assert.Equal(new[] { "language", "music", "volume" }, scene.Changed);
        Assert.Equal(ConfigScene.Record(("music", "{\"Value\":true}"), ("volume", "{\"Value\":0.25}"),
            ("plays", "{\"Value\":3}"), ("language", "{\"Value\":\"German\"}")), scene.Stored);
        // A literal check as well, because Record uses the same serializer and would not notice a
        // change in the escaping.
        Assert.Contains("{\"Id\":\"language\",\"JsonValue\":\"{\\\"Value\\\":\\\"German\\\"}\"}", scene.Stored);
    }

    [Fact]
    public void SettingAValueAlwaysFiresAndRewritesTheRecordAndALaterLoadAppliesAgain()
    {
        using var scene = new ConfigScene().Build();
        // Overwritten so that the save can be seen, although the value set next is the one already
        // held.
        scene.Host.Settings.SetString("appConfig", "stale");

        scene.Music.Value = false; // unchanged value
        Assert.Equal(new[] { "music" }, scene.Changed);
        Assert.Equal(ConfigScene.DefaultsRecord, scene.Stored);

        scene.Language.Value = "German";
        // Returns the entry to English without saving: the record still says German, which is what
        // the explicit Load below brings back.
        scene.Language.LoadDefaultValue();
        scene.Config.LoadIfNotLoaded(); // loaded already: nothing
        Assert.Equal("English", scene.Language.Value);
        scene.Config.Load();
        Assert.Equal("German", scene.Language.Value);
        // Once for the first frame and once for the explicit Load; LoadIfNotLoaded did not count.
        Assert.Equal(2, scene.LoadedCount);
    }

    [Fact]
    public void SavesBeforeTheConfigurationHasStartedKeepTheStoredRecord()
    {
        var stored = ConfigScene.Record(("language", "{\"Value\":\"German\"}"), ("plays", "{\"Value\":9}"));
        using var scene = new ConfigScene(stored).Build(start: false);

        // Nothing has been read yet, so writing now would replace the user's stored values with
        // defaults.
        scene.Config.Save();
        scene.Plays.Value = 1; // fires and asks the configuration to save
        Assert.Equal(stored, scene.Stored);

        // The first frame applies the stored record, so the 1 set above gives way to 9.
        scene.Host.RunFrame();
        Assert.Equal("German", scene.Language.Value);
        Assert.Equal(9, scene.Plays.Value);
    }

    /// <summary>
    /// Broken JSON, a null record, an array instead of an object, and Values of the wrong type:
    /// each counts as an unreadable record as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"Values\":[{\"Id\":\"music\"")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Values\":\"German\"}")]
    public void AnUnreadableRecordIsKeptUnderAnotherKeyAndTheDefaultsAreUsed(string corrupt)
    {
        using var scene = new ConfigScene(corrupt);
        // Set before Build, while no frame has run. With the first backup key taken, the copy has
        // to go to the next free one, appConfig_corrupt2, and the older copy stays untouched.
        scene.Host.Settings.SetString("appConfig_corrupt", "an older copy");
        scene.Build();

        Assert.True(Log.Contains(LogLevel.Warning, "AppConfig: stored record under appConfig is unreadable"));
        Assert.True(Log.Contains(LogLevel.Warning, "kept a copy under appConfig_corrupt2"));
        Assert.Equal(corrupt, scene.Host.Settings.GetString("appConfig_corrupt2", null));
        Assert.Equal("an older copy", scene.Host.Settings.GetString("appConfig_corrupt", null));
        Assert.Equal("appConfig_corrupt2", scene.Config.CorruptRecordKey);
        Assert.True(scene.Config.IsLoaded);
        // Once the copy is made, the main key is rewritten with the defaults.
        Assert.Equal(ConfigScene.DefaultsRecord, scene.Stored);
    }

    [Fact]
    public void AnUnreadableValueLeavesItsEntryAtTheDefaultAndTheOthersAreApplied()
    {
        // Text for a switch, no JSON at all, and null for a text are all unreadable. The whole
        // number 2 is valid for a float entry and is applied.
        var stored = ConfigScene.Record(("music", "{\"Value\":\"yes\"}"), ("plays", "not json"),
            ("language", "{\"Value\":null}"), ("volume", "{\"Value\":2}"));
        using var scene = new ConfigScene(stored).Build();

        Assert.False(scene.Music.Value);
        Assert.Equal(3, scene.Plays.Value);
        Assert.Equal("English", scene.Language.Value);
        Assert.Equal(2f, scene.Volume.Value);
        Assert.True(Log.Contains(LogLevel.Warning, "AppConfig: stored value of music is unreadable"));
        Assert.True(Log.Contains(LogLevel.Warning, "kept a copy of the record under appConfig_corrupt"));
        // One bad value is enough to keep a copy of the complete record, since the next save
        // replaces that value with the default.
        Assert.Equal(stored, scene.Host.Settings.GetString("appConfig_corrupt", null));
    }

    /// <summary>
    /// Only the exact, case-sensitive name of a language counts. "2" and "German, English" matter
    /// because Enum.Parse accepts numbers and comma-separated names, so plain enum parsing would
    /// let them through.
    /// </summary>
    [Theory]
    [InlineData("German", true, SystemLanguage.German)]
    [InlineData("English", true, SystemLanguage.English)]
    [InlineData("german", false, SystemLanguage.Unknown)]
    [InlineData("2", false, SystemLanguage.Unknown)]
    [InlineData("German, English", false, SystemLanguage.Unknown)]
    [InlineData("", false, SystemLanguage.Unknown)]
    public void GetLanguageResolvesOnlyForTheExactNameOfALanguageOnceLoaded(string stored, bool resolves, SystemLanguage expected)
    {
        using var scene = new ConfigScene(ConfigScene.Record(("language", JsonRecord.ToJson(new AppConfigStringEntry.JsonContainer { Value = stored }))))
            .Build(start: false);
        // Asked before the first frame, so the promise has to wait for the load instead of judging
        // the default value.
        var promise = scene.Config.GetLanguage();
        Assert.Equal(PromiseAction<SystemLanguage>.StateEnum.Idle, promise.State); // waits for the load

        scene.Host.RunFrame();

        Assert.Equal(resolves ? PromiseAction<SystemLanguage>.StateEnum.Resolved : PromiseAction<SystemLanguage>.StateEnum.Rejected, promise.State);
        // A rejected promise has no meaningful result, so expected is not used in those rows.
        if (resolves) Assert.Equal(expected, promise.Result);
    }

    [Fact]
    public void GetLanguageIsRejectedWithoutATextEntryOfThatName()
    {
        using var scene = new ConfigScene().Build();
        // The id exists but belongs to a switch, so finding an entry is not enough; it must hold
        // text. The configuration is loaded, so the rejection comes at once.
        scene.Config.LanguageStorageKey = "music"; // a switch, not a text
        Assert.Equal(PromiseAction<SystemLanguage>.StateEnum.Rejected, scene.Config.GetLanguage().State);
        scene.Config.LanguageStorageKey = "missing";
        Assert.Equal(PromiseAction<SystemLanguage>.StateEnum.Rejected, scene.Config.GetLanguage().State);
    }
}
