/*
 * Checks how a text component chooses the string it shows: from a localization key, from its scene
 * text, or from the key itself when no translation can be had. A test builds a small scene in a
 * LocalizationTestBed, where a ManualTableSource decides when the translation table arrives.
 * Resolving the source's answer before the build makes the table ready for the first frame, while
 * resolving it later exposes the waiting state. Language changes travel through the manager's
 * listener list, whose size shows which texts are currently subscribed.
 */
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Localization;

public class VelkTextTests
{
    /// <summary>
    /// The same call has two meanings, decided by whether the text already has a key. On the keyed
    /// text "quit" is looked up and shows "Quit"; on the plain one it is literal text, and the
    /// uppercase transform turns it into "QUIT".
    /// </summary>
    [Fact]
    public void SetTextTakesTheStringAsAKeyOnlyOnALocalizedText()
    {
        using var bed = new LocalizationTestBed();
        var source = new ManualTableSource();
        source.Answer.Resolve(LocalizationTestBed.Table);
        VelkText keyed = null!, plain = null!;
        bed.Build(source, root =>
        {
            keyed = LocalizationTestBed.Text(root, "Keyed", "scene", locaKey: "start");
            plain = LocalizationTestBed.Text(root, "Plain", "scene", transform: TextTransformEnum.Uppercase);
        });
        bed.Host.RunFrame();
        Assert.True(keyed.IsLocalized);
        Assert.Equal("Let's go", keyed.TextComponent.Found().Text);

        keyed.SetText("quit");
        plain.SetText("quit");

        Assert.Equal("quit", keyed.LocaKey);
        Assert.Equal("Quit", keyed.TextComponent.Found().Text);
        Assert.False(plain.IsLocalized);
        Assert.Equal("QUIT", plain.TextComponent.Found().Text);
    }

    /// <summary>
    /// An empty key falls back to the scene text, and a key without a manager shows itself, so
    /// "missing.key" wins over "scene" and becomes "MISSING.KEY". Uppercasing must keep the length,
    /// so ß is left as it is instead of growing to SS.
    /// </summary>
    [Theory]
    [InlineData("", TextTransformEnum.Uppercase, "Grüße aus dem Meer", "GRÜßE AUS DEM MEER")] // one unit stays one unit
    [InlineData("", TextTransformEnum.Lowercase, "Grüße AUS dem Meer", "grüße aus dem meer")]
    [InlineData("", TextTransformEnum.Standard, "Grüße", "Grüße")]
    [InlineData("missing.key", TextTransformEnum.Uppercase, "scene", "MISSING.KEY")]
    public void WithoutAManagerATextShowsItsKeyOrItsSceneTextTransformed(string key, TextTransformEnum transform, string sceneText, string shown)
    {
        using var bed = new LocalizationTestBed();
        VelkText text = null!;
        bed.Build(null, root => text = LocalizationTestBed.Text(root, "T", sceneText, key, transform), withManager: false);

        Assert.NotNull(text);
        Assert.Equal(shown, text.TextComponent.Found().Text);
        Assert.Equal(key != "", text.IsLocalized);
    }

    [Fact]
    public void ALanguageChangeReachesEnabledTextsAtOnceAndDisabledTextsWhenEnabledAgain()
    {
        using var bed = new LocalizationTestBed();
        var source = new ManualTableSource();
        source.Answer.Resolve(LocalizationTestBed.Table);
        VelkText shown = null!, hidden = null!;
        bed.Build(source, root =>
        {
            shown = LocalizationTestBed.Text(root, "Shown", "", "start", TextTransformEnum.Uppercase);
            hidden = LocalizationTestBed.Text(root, "Hidden", "", "quit");
        });
        bed.Host.RunFrame();
        // One listener per enabled text. Disabling a text must unsubscribe it, which is why the
        // count drops to 1 below.
        Assert.Equal(1 + 1, bed.Manager.OnLanguageChanged.GetNumberOfListeners());

        hidden.SceneObject.SetActive(false);
        Assert.Equal(1, bed.Manager.OnLanguageChanged.GetNumberOfListeners());
        // No frame runs between the change and the assertions, so the enabled text has to update
        // inside the SetLanguage call. The disabled one keeps its English "Quit".
        bed.Manager.SetLanguage(SystemLanguage.German);
        Assert.Equal("LOS GEHT'S", shown.TextComponent.Found().Text);
        Assert.Equal("Quit", hidden.TextComponent.Found().Text);

        // Enabling has to look the key up again and not merely subscribe, because the language
        // change was missed while the text was off.
        hidden.SceneObject.SetActive(true);
        Assert.Equal("Beenden", hidden.TextComponent.Found().Text);
    }

    [Theory]
    [InlineData(true, TextTransformEnum.Uppercase)]
    [InlineData(true, TextTransformEnum.Standard)]
    [InlineData(false, TextTransformEnum.Lowercase)]
    public void ShowingALoadedTextAgainAllocatesNothing(bool wait, TextTransformEnum transform)
    {
        using var bed = new LocalizationTestBed();
        var source = new ManualTableSource();
        source.Answer.Resolve(LocalizationTestBed.Table);
        VelkText text = null!, other = null!;
        bed.Build(source, root =>
        {
            text = LocalizationTestBed.Text(root, "Shown", "", "start", transform, wait);
            other = LocalizationTestBed.Text(root, "Other", "", "quit", transform, wait);
        });
        bed.Host.RunFrame();
        string shown = text.TextComponent.Found().Text;
        // One unmeasured round of hiding and showing comes first, so that one-time costs such as
        // compiling the methods on first use don't count against the loop.
        text.SceneObject.SetActive(false);
        text.SceneObject.SetActive(true);

        // The counter covers this thread only. Nothing but the toggling may stand between the two
        // readings, since a single allocation there would make the difference nonzero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            text.SceneObject.SetActive(false);
            other.SceneObject.SetActive(false);
            text.SceneObject.SetActive(true);
            other.SceneObject.SetActive(true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Reference equality, not just equal text: showing again must reuse the string made the
        // first time, even when a transform produced it.
        Assert.Same(shown, text.TextComponent.Found().Text);
        Assert.Equal(2, bed.Manager.OnLanguageChanged.GetNumberOfListeners());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaitingTextKeepsItsSceneTextUntilTheTableArrivesAndShowsItsKeyWhenLoadingFails(bool loads)
    {
        using var bed = new LocalizationTestBed();
        var source = new ManualTableSource();
        VelkText waiting = null!, direct = null!;
        bed.Build(source, root =>
        {
            waiting = LocalizationTestBed.Text(root, "Waiting", "Bitte warten", "start");
            direct = LocalizationTestBed.Text(root, "Direct", "Bitte warten", "start", wait: false);
        });
        bed.Host.RunFrame();
        Assert.Equal("Bitte warten", waiting.TextComponent.Found().Text);
        Assert.Equal("", direct.TextComponent.Found().Text); // looked up at once: no table, no text
        // The key changes while the lookup of "start" is still open. Whichever way loading ends,
        // the later key must win, so "Let's go" must not appear.
        waiting.SetLocaKey("quit"); // a second pending resolution

        if (loads) source.Answer.Resolve(LocalizationTestBed.Table);
        else source.Answer.Reject();

        // After a failed load the text stops waiting and shows the raw key "quit", not the scene
        // text.
        Assert.Equal(loads ? "Quit" : "quit", waiting.TextComponent.Found().Text);
    }

    /// <summary>
    /// The id is matched with case and the first match wins: "title" skips "Title" (10) and takes
    /// 72 before 99 is reached. When no definition applies the size stays 40. An unknown id or a
    /// missing helper logs a warning, whereas an empty id is a valid choice and must stay silent.
    /// </summary>
    [Theory]
    [InlineData(true, "title", 72f, null)]
    [InlineData(true, "body", 40f, "Fontdefinition not found: body")]
    [InlineData(false, "title", 40f, "VelkHelper not found!")]
    [InlineData(true, "", 40f, null)]
    public void TheFontSizeComesFromTheNamedDefinition(bool withHelper, string fontId, float size, string? warning)
    {
        using var bed = new LocalizationTestBed();
        VelkText text = null!;
        bed.Build(null, root =>
        {
            if (withHelper)
            {
                var helper = new SceneObject("Helper").AddComponent<VelkHelper>();
                helper.FontDefinition = new FontDefinitionData
                {
                    Fonts = new[]
                    {
                        new FontDefinition { FontId = "Title", FontSize = 10 },
                        new FontDefinition { FontId = "title", FontSize = 72 },
                        new FontDefinition { FontId = "title", FontSize = 99 },
                    },
                };
            }
            text = LocalizationTestBed.Text(root, "T", "Nerimo");
            text.FontId = fontId;
        }, withManager: false);

        bed.Host.RunFrame();

        Assert.NotNull(text);
        Assert.Equal(size, text.TextComponent.Found().FontSize);
        if (warning != null) Assert.True(Log.Contains(LogLevel.Warning, warning));
        else Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void WithoutAUiTextTheSettersLogAndDoNothing()
    {
        using var bed = new LocalizationTestBed();
        VelkText? text = null;
        // The component is added to an object without a UI text, so TextComponent stays null and
        // both setters have nothing to write to.
        bed.Build(null, _ => text = new SceneObject("Bare").AddComponent<VelkText>());
        bed.Host.RunFrame();

        Assert.NotNull(text);
        text.SetText("x");
        text.SetLocaKey("start");

        Assert.True(Log.Contains(LogLevel.Error, "VelkText: Text component not found"));
        Assert.Null(text.TextComponent);
        // SetLocaKey must give up before storing the key, so the failed call leaves no
        // half-applied state behind.
        Assert.Equal("", text.LocaKey);
    }
}
