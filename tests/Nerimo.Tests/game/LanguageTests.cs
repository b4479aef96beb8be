/*
 * Checks the language from the first start to a later restart by reading the texts that the views
 * hold. The start tests set the device language before the game loads. The switching test goes
 * through the options page and then opens new beds on the same data directory, so only the stored
 * choice links one run to the next. The last test looks at a view of the local game service, which
 * takes its texts from the game's table.
 */
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>German and English: the start language, the switch in the options, and that it is kept.</summary>
public class LanguageTests
{
    private static string StartLabel() => GameTestBed.FindButton("start").Found().Text.Found().Text;

    [Theory]
    [InlineData(SystemLanguage.Unknown, "Spielen")]
    [InlineData(SystemLanguage.German, "Spielen")]
    [InlineData(SystemLanguage.English, "Play")]
    [InlineData(SystemLanguage.French, "Spielen")] // no French texts: the default, German
    public void TheGameStartsInTheDevicesLanguageWhenItHasTextsForIt(SystemLanguage device, string label)
    {
        // The bed's constructor sets the device language to German, so loading is held back until
        // the test has set its own.
        using var bed = new GameTestBed(runToMenu: false);
        Application.SystemLanguage = device;
        bed.Load();
        Assert.Equal(label, StartLabel());
    }

    [Fact]
    public void SwitchingInTheOptionsChangesEveryVisibleTextAtOnceAndIsKept()
    {
        string dir = GameTestBed.NewTempDir();
        try
        {
            using (var bed = new GameTestBed(dataDir: dir))
            {
                var menu = bed.Parts.Menu;
                bed.Click("showOptions");
                var texts = VisibleTexts();
                Assert.Contains("Sprache", texts);
                Assert.Contains("Optionen", texts);

                bed.Click("language", menu.OptionsPanel.SceneObject);

                // The frame of the click already shows every text in English, behind the page too.
                Assert.Empty(ScreenLayoutTests.NoGermanLeft("options", ScreenLayoutTests.GermanOnlyTexts()));
                texts = VisibleTexts();
                Assert.Contains("Language", texts);
                Assert.Contains("Options", texts);
                Assert.Contains("Quit", texts);      // behind the page
                Assert.Contains("Your best", texts);
                bed.Click("menu", menu.OptionsPanel.SceneObject);
                texts = VisibleTexts();
                Assert.Contains("Play", texts);
                Assert.Contains("Sign out", texts);
                Assert.Empty(ScreenLayoutTests.NoGermanLeft("menu", ScreenLayoutTests.GermanOnlyTexts()));
                Assert.Equal(SystemLanguage.English, bed.Parts.Localization!.CurrentLanguage);
                bed.Host.RunFrames(2);
            }

            // A new start on the same device keeps the choice, whatever the device speaks.
            using (var bed = new GameTestBed(dataDir: dir))
            {
                // The new bed reports a German device again, so "Play" can come only from the
                // stored choice.
                Assert.Equal("Play", StartLabel());
                bed.Click("showOptions");
                bed.Click("language", bed.Parts.Menu.OptionsPanel.SceneObject);
                bed.Click("menu", bed.Parts.Menu.OptionsPanel.SceneObject);
                Assert.Equal("Spielen", StartLabel());
                bed.Host.RunFrames(2);
            }
            // English was stored before, so a German label on this third start shows that
            // switching back was stored as well.
            using (var bed = new GameTestBed(dataDir: dir))
                Assert.Equal("Spielen", StartLabel());
        }
        finally { GameTestBed.DeleteDir(dir); }
    }

    [Fact]
    public void TheTablesDialogTextsReachTheEnginesViews()
    {
        using var bed = new GameTestBed();
        GameTexts.Choose(SystemLanguage.English);
        bed.Host.RunFrame();
        var views = (LocalServiceViews)((LocalGameService)NativeServices.SignIn!).Views!;
        bed.Click("showAchievements");
        bed.Host.RunFrames(5);
        // Only the open view's own tree is read, so texts of the game's menu cannot satisfy the
        // checks.
        var shown = views.OpenView!.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Contains("Achievements", shown);
        Assert.Contains("Close", shown);
        Assert.Contains("Sea expert", shown);
        Assert.DoesNotContain("Meereskenner", shown);
    }

    /// <summary>
    /// Active texts count even when a page covers them, which lets the tests check the menu behind
    /// the options.
    /// </summary>
    private static List<string> VisibleTexts() =>
        Engine.FindObjectsOfType<UiText>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Text).ToList();
}
