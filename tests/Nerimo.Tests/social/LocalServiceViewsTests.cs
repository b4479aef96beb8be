/*
 * Checks that LocalServiceViews shows the leaderboard and the achievements as scene objects with
 * German texts, and that the leaderboard closes by button or Escape. The test signs in, stores a
 * score, opens and closes the leaderboard, then opens the achievements in the same bed. Frames are
 * run between these steps so that the answers and the views can appear before they are read.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public class LocalServiceViewsTests
{
    private static List<string> Texts(SceneObject root)
    {
        var texts = new List<string>();
        // The argument true takes in texts on inactive objects too.
        foreach (var t in root.GetComponentsInChildren<UiText>(true)) texts.Add(t.Text);
        return texts;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ViewsListTheEntriesInGermanAndCloseByButtonOrEscape(bool byEscape)
    {
        using var bed = new SocialTestBed().WithScene();
        var views = new LocalServiceViews();
        // Replaces the headless views the bed installed, so the service opens real scene objects.
        bed.Service.Views = views;
        bed.SignIn();
        bed.Leaderboards.SetPlayerScore(SocialTestBed.BoardId, 420);
        bed.Host.RunFrames(2);

        bed.Leaderboards.ShowLeaderboardById(SocialTestBed.BoardId);
        bed.Host.RunFrame();
        Assert.NotNull(views.OpenView);
        var texts = Texts(views.OpenView.Found());
        Assert.Contains("Bestenliste", texts);
        Assert.Contains("1.  tester", texts);
        Assert.Contains("420", texts);
        Assert.Contains("Schließen", texts);

        if (byEscape) bed.Host.PressKey(KeyCode.Escape);
        else Assert.True(UiSystem.Click(views.OpenView.GetComponentsInChildren<UiButton>()[0].SceneObject));
        bed.Host.RunFrames(3);
        Assert.Null(views.OpenView);
        Assert.True(Log.Contains(LogLevel.Info, "User closed Leaderboards native view"));

        bed.Achievements.ShowAchievementsUI();
        bed.Host.RunFrame();
        texts = Texts(views.OpenView.Found());
        Assert.Contains("Erfolge", texts);
        Assert.Contains("Meereskenner", texts);
        Assert.Contains("Gesperrt", texts);
        // The 5 is the step count the bed gives its own test achievement; no progress was
        // reported, hence 0.
        Assert.Contains("0 / 5", texts);
    }
}
