/*
 * Checks the localization manager: filling its table from JSON, choosing the language, settling
 * lookups that wait for the load, and surviving a scene change. LocalizationTestBed resets the
 * singletons, and its Build runs no frame; the manager asks its source for the table in the first
 * frame after that, so whatever the load needs is set before RunFrame. With a ManualTableSource
 * the test decides when the answer comes, and the effects follow inside that call, without another
 * frame.
 */
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Localization;

public class VelkLocalizationManagerTests
{
    [Fact]
    public void WithoutATableSourceLoadingFailsAndEveryLookupMisses()
    {
        using var bed = new LocalizationTestBed();
        // setUp runs right after AddComponent, so the default is in place early enough for
        // CurrentLanguage to be German before any frame or load.
        bed.Build(null, setUp: m => m.DefaultLanguage = SystemLanguage.German);
        var changes = new List<SystemLanguage>();
        bed.Manager.OnLanguageChanged.Add(changes.Add);
        Assert.Equal(SystemLanguage.German, bed.Manager.CurrentLanguage);

        bed.Host.RunFrame();

        Assert.True(Log.Contains(LogLevel.Error, "GHSEETS is not available"));
        Assert.Equal(PromiseAction.StateEnum.Rejected, bed.Manager.LoadedPromise.State);
        Assert.False(bed.Manager.IsLoaded);
        Assert.Empty(changes); // no language is applied after a failed load
        Assert.Equal(SystemLanguage.German, bed.Manager.CurrentLanguage);
        Assert.Null(bed.Manager.GetText("start"));
        Assert.Null(bed.Manager.GetText(SystemLanguage.English, "quit"));
        Assert.True(Log.Contains(LogLevel.Info, "Translation not found: start"));
        Assert.True(Log.Contains(LogLevel.Info, "Translation not found: quit"));
        // A lookup made after the failure is rejected at once instead of waiting for a load that
        // has already ended.
        Assert.Equal(PromiseAction<string?>.StateEnum.Rejected, bed.Manager.GetTextWhenLoaded("start").State);
    }

    [Fact]
    public void SetLanguageMapsUnknownToEnglishButReportsTheLanguageAsGiven()
    {
        using var bed = new LocalizationTestBed();
        bed.Build(null, setUp: m => m.DefaultLanguage = SystemLanguage.German);
        var changes = new List<SystemLanguage>();
        bed.Manager.OnLanguageChanged.Add(changes.Add);

        // CurrentLanguage and the event differ here: listeners receive Unknown as it was passed
        // in, while the manager itself goes on with English. No loaded table is needed.
        bed.Manager.SetLanguage(SystemLanguage.Unknown);
        Assert.Equal(SystemLanguage.English, bed.Manager.CurrentLanguage);
        bed.Manager.SetLanguage(SystemLanguage.German);
        Assert.Equal(SystemLanguage.German, bed.Manager.CurrentLanguage);
        Assert.Equal(new[] { SystemLanguage.Unknown, SystemLanguage.German }, changes);
    }

    [Fact]
    public void FillingTheTableKeepsTheLastRowOfAKeyAndAnUnreadableDocumentChangesNothing()
    {
        using var bed = new LocalizationTestBed();
        bed.Build(null);
        var m = bed.Manager;

        // Key a occurs twice, and its second row wins for both languages. The last row has no key,
        // which does not make the filling fail.
        Assert.True(m.FillLocaTable("{\"Loca\":[{\"key\":\"a\",\"German\":\"A1\",\"English\":\"a1\"},"
                                    + "{\"key\":\"b\",\"German\":\"Bär\",\"English\":\"bear\"},"
                                    + "{\"key\":\"a\",\"German\":\"A2\",\"English\":\"a2\"},{\"German\":\"ohne\"}]}"));
        Assert.Equal("A2", m.GetText(SystemLanguage.German, "a"));
        Assert.Equal("a2", m.GetText(SystemLanguage.English, "a"));
        Assert.Equal("Bär", m.GetText(SystemLanguage.German, "b"));
        Assert.Null(m.GetText(SystemLanguage.French, "b")); // a key without that language: no text, no failure
        Assert.Null(m.GetText(SystemLanguage.German, null));

        // Text that breaks off and null both return false and leave the earlier table in force, as
        // the lookup of b shows.
        Assert.False(m.FillLocaTable("{\"Loca\":[{\"key\":"));
        Assert.False(m.FillLocaTable(null!));
        Assert.Equal("bear", m.GetText(SystemLanguage.English, "b"));
        Assert.True(Log.Contains(LogLevel.Error, "the localization table is unreadable"));

        // An empty object is readable, so it replaces the table with an empty one and returns
        // true, unlike the failures above.
        Assert.True(m.FillLocaTable("{}"));
        Assert.Null(m.GetText(SystemLanguage.English, "b"));
    }

    [Fact]
    public void ALoadedTableAppliesTheStoredLanguageAndSettlesWaitingLookupsInIt()
    {
        using var bed = new LocalizationTestBed();
        // Stored before Build so that the configuration can read it. JsonValue is JSON inside a
        // JSON string, hence the nested escapes, and the Id has to match the entry's Id set below.
        bed.Host.Settings.SetString("appConfig", "{\"Values\":[{\"Id\":\"language\",\"JsonValue\":\"{\\\"Value\\\":\\\"German\\\"}\"}]}");
        var source = new ManualTableSource();
        AppConfigStringEntry? language = null;
        bed.Build(source, _ =>
        {
            var config = new SceneObject("Config");
            config.AddComponent<AppConfig>();
            language = config.AddComponent<AppConfigStringEntry>();
            language.Id = "language";
        });
        int loaded = 0;
        bed.Manager.OnLoaded.Add(() => loaded++);
        var early = bed.Manager.GetTextWhenLoaded("start");

        bed.Host.RunFrame();
        Assert.Equal(1, source.Requests);
        // The request is out but unanswered: the lookup stays Idle and the stored German is not
        // applied yet.
        Assert.Equal(PromiseAction<string?>.StateEnum.Idle, early.State);
        Assert.Equal(SystemLanguage.English, bed.Manager.CurrentLanguage);

        source.Answer.Resolve(LocalizationTestBed.Table);

        Assert.True(bed.Manager.IsLoaded);
        Assert.Equal(1, loaded);
        Assert.Equal(PromiseAction.StateEnum.Resolved, bed.Manager.LoadedPromise.State);
        Assert.Equal(SystemLanguage.German, bed.Manager.CurrentLanguage);
        // The lookup was made while the language was English, yet it yields the German text, so
        // the language must be applied before waiting lookups are settled.
        Assert.Equal("Los geht's", early.Result);
        Assert.Equal("Beenden", bed.Manager.GetText("quit"));
        Assert.Equal("Quit", bed.Manager.GetText(SystemLanguage.English, "quit"));
    }

    /// <summary>
    /// The device's language wins only if its use is enabled and the table has a column for it;
    /// this table has German and English. The default needs no column: French is applied although
    /// the table lacks it.
    /// </summary>
    [Theory]
    [InlineData(true, SystemLanguage.German, SystemLanguage.German)]    // the device's language
    [InlineData(true, SystemLanguage.English, SystemLanguage.English)]
    [InlineData(false, SystemLanguage.German, SystemLanguage.French)]   // the manager's default
    [InlineData(true, SystemLanguage.Spanish, SystemLanguage.French)]   // no Spanish column: the default
    [InlineData(true, SystemLanguage.Unknown, SystemLanguage.French)]
    public void WithoutAConfigurationALoadedTableAppliesTheStartLanguage(bool useSystemLanguage, SystemLanguage device, SystemLanguage expected)
    {
        using var bed = new LocalizationTestBed();
        Application.SystemLanguage = device;
        var source = new ManualTableSource();
        source.Answer.Resolve(LocalizationTestBed.Table);
        bed.Build(source, setUp: m =>
        {
            m.DefaultLanguage = SystemLanguage.French;
            m.UseSystemLanguageAsDefault = useSystemLanguage;
        });

        bed.Host.RunFrame();

        Assert.Equal(expected, bed.Manager.CurrentLanguage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedOrUnreadableAnswerRejectsBothPromises(bool unreadable)
    {
        using var bed = new LocalizationTestBed();
        var source = new ManualTableSource();
        bed.Build(source);
        bed.Host.RunFrame();
        // Asks again while the first request is still open. The returned promise and LoadedPromise
        // must both end up rejected, whether the source fails or delivers text that is not JSON.
        var returned = bed.Manager.LoadDataTable();
        var waiting = bed.Manager.GetTextWhenLoaded("start");

        if (unreadable) source.Answer.Resolve("<html>");
        else source.Answer.Reject();

        Assert.Equal(PromiseAction.StateEnum.Rejected, bed.Manager.LoadedPromise.State);
        Assert.Equal(PromiseAction.StateEnum.Rejected, returned.State);
        Assert.Equal(PromiseAction<string?>.StateEnum.Rejected, waiting.State);
        Assert.False(bed.Manager.IsLoaded);
    }

    [Fact]
    public void AResourceTableSourceAnswersWithTheShippedDocumentOrRejectsWithALogLine()
    {
        using var bed = new LocalizationTestBed();
        Resources.Register("Test/Loca", LocalizationTestBed.Table);
        // The registration is not tied to the bed, so it is removed here even if an assertion
        // throws.
        try
        {
            string? text = null;
            new ResourceLocaTableSource("Test/Loca").LoadLocaTable().Then(t => text = t);
            Assert.Equal(LocalizationTestBed.Table, text);

            bool rejected = false;
            new ResourceLocaTableSource("Test/Missing").LoadLocaTable().Catch(() => rejected = true);
            Assert.True(rejected);
            Assert.Contains(Log.Entries, e => e.Message.Contains("Test/Missing", StringComparison.Ordinal));
        }
        finally { Resources.Unregister("Test/Loca"); }
    }

    [Fact]
    public void TheManagerOutlivesASingleSceneLoad()
    {
        using var bed = new LocalizationTestBed();
        VelkLocalizationManager built = null!;
        SceneBuilders.Register("loca-first", () => built = new SceneObject("Loca").AddComponent<VelkLocalizationManager>());
        SceneBuilders.Register("loca-second", () => new SceneObject("other"));
        try
        {
            var loader = SceneLoader.Of(bed.Host.Engine)!;
            loader.LoadSceneAsync("loca-first", LoadSceneMode.Single);
            bed.Host.RunFrames(2);
            // Changes the state, so that the check after the second load shows the language was
            // kept and not only that the object is alive.
            built.SetLanguage(SystemLanguage.German);
            loader.LoadSceneAsync("loca-second", LoadSceneMode.Single);
            bed.Host.RunFrames(2);

            Assert.True(built.IsAlive);
            Assert.Same(built, VelkLocalizationManager.Singleton);
            Assert.Equal(SystemLanguage.German, built.CurrentLanguage);
        }
        finally
        {
            SceneBuilders.Unregister("loca-first");
            SceneBuilders.Unregister("loca-second");
        }
    }
}
