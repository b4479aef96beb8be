/*
 * Starts matches in the full game and follows the running screen through its button texts, its
 * clock and the recorded sounds. StartMatch leaves the match paused under the information panel; a
 * case then either waits out the lock or resumes through the controller and hides the panel
 * itself. The two timing cases compare the number of sounds after each frame with the number
 * before, and note the remaining time whenever it has grown.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The running screen of the real content: the locked information panel, the info and quit commands and the time warnings.</summary>
public class RunningScreenTests
{
    /// <summary>
    /// Returns once Running has been entered at some point; by then the information panel may
    /// already have paused the match.
    /// </summary>
    private static void StartMatch(GameTestBed bed)
    {
        bed.Controller.StartMatch();
        Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 75));
    }

    [Fact]
    public void TheInfoPanelAtMatchStartCountsDownItsLockAndHoldsTheGame()
    {
        using var bed = new GameTestBed();
        var running = bed.Parts.Running;
        StartMatch(bed);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        var labels = new List<string>();
        var close = running.InfoResumeButton;
        // 200 frames are about 3.3 s, a little more than the lock of three seconds. A label is
        // noted only when it changes, so the list shows the order without repeats.
        for (int i = 0; i < 200; i++)
        {
            bed.Host.RunFrame();
            var text = running.InfoPanelResumeButtonText.Text;
            if (labels.Count == 0 || labels[^1] != text) labels.Add(text);
            if (text.EndsWith(" Sek.", StringComparison.Ordinal)) Assert.False(close.IsEnabled);
        }
        Assert.Equal(new[] { "3 Sek.", "2 Sek.", "1 Sek.", "Los geht's!" }, labels);
        Assert.True(close.IsEnabled);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        // The clock still has its full 20 s, so the time spent reading the panel costs the player
        // nothing.
        Assert.Equal(20f, bed.Controller.MatchData.Found().RemainingTime);

        // Opened by "info" during the match, the panel is not locked.
        bed.Click("resume", running.InfoPanel.SceneObject);
        Assert.Equal(GameStateEnum.Running, bed.State);
        bed.Click("pause");
        Assert.True(running.PauseMenu.SceneObject.ActiveSelf);
        bed.Click("info");
        Assert.Equal(GameStateEnum.Paused, bed.State);
        Assert.True(running.InfoPanel.SceneObject.ActiveSelf);
        Assert.True(close.IsEnabled);
        Assert.Equal("Los geht's!", running.InfoPanelResumeButtonText.Text);
    }

    [Fact]
    public void QuitFromThePauseMenuEndsTheMatchThroughTimeOverAndTheQuizFollows()
    {
        using var bed = new GameTestBed();
        StartMatch(bed);
        bed.CloseInfoPanelWhenUnlocked();
        bed.Click("pause");
        bed.Click("quit");
        Assert.False(bed.Parts.Running.PauseMenu.SceneObject.ActiveSelf);
        Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 1f));
        // The text stops at 00:00 although the remaining time behind it has gone below zero.
        Assert.Equal("00:00", bed.Parts.Running.TimeText.Text);
        Assert.True(bed.Controller.MatchData.Found().RemainingTime < 0f);
    }

    [Fact]
    public void WarningsFireAtOneSecondAboveTheirThresholdAndAgainAfterAResume()
    {
        using var bed = new GameTestBed(matchTime: 40f);
        var gc = bed.Controller;
        var running = bed.Parts.Running;
        Assert.Equal(new[] { 30, 10 }, running.TimeWarnings);
        StartMatch(bed);
        // Resumes through the controller and hides the panel by hand, which skips the wait for the
        // lock.
        gc.ResumeGame();
        running.InfoPanel.SceneObject.SetActive(false);
        var fired = new List<float>();
        int seen = 0;
        // Has to run after each frame, or the noted time would be later than the sound. It adds
        // one entry however many warnings a frame brought.
        void Watch()
        {
            var count = bed.PlayedGroups().Count(g => g == "timewarning");
            if (count > seen) { fired.Add(gc.MatchData.Found().RemainingTime); seen = count; }
        }
        // The screen reads the clock before the level's step: it fires in the first frame that starts at 31 s or less.
        while (gc.MatchData.Found().RemainingTime > 20f) { bed.Host.RunFrame(); Watch(); }
        Assert.Single(fired);
        // The warning for 30 is due at 31 s; the 0.04 s leave room for about two frames.
        Assert.InRange(fired[0], 31f - 0.04f, 31f);
        Assert.Equal(1, running.TimeWarningStage);

        gc.PauseGame();
        bed.Host.RunFrames(30);
        gc.ResumeGame();
        // Resuming sets the stage back to 0, and since the clock is near 20 s the warning for 30
        // is due again in the next frame.
        Assert.Equal(0, running.TimeWarningStage);
        bed.Host.RunFrame();
        Watch();
        Assert.Equal(2, fired.Count); // the passed threshold fires again at once
        Assert.Equal(1, running.TimeWarningStage);

        while (gc.GameState == GameStateEnum.Running) { bed.Host.RunFrame(); Watch(); }
        Assert.Equal(3, fired.Count);
        Assert.InRange(fired[2], 11f - 0.04f, 11f);
        // The warning's text goes on counting after it fired: its first word of digits is 0 when
        // the match ends.
        Assert.Equal("0", running.TimeWarningText.Text.Split(' ').First(w => w.All(char.IsDigit)));
    }

    [Fact]
    public void EachOfTheLastFiveSecondsTicksOnceBesideTheWarnings()
    {
        using var bed = new GameTestBed(matchTime: 12f);
        var gc = bed.Controller;
        StartMatch(bed);
        gc.ResumeGame();
        bed.Parts.Running.InfoPanel.SceneObject.SetActive(false);
        var ticks = new List<float>();
        int seen = 0;
        while (gc.GameState == GameStateEnum.Running)
        {
            bed.Host.RunFrame();
            int count = bed.PlayedGroups().Count(g => g == "tick");
            if (count > seen) ticks.Add(gc.MatchData.Found().RemainingTime);
            seen = count;
        }
        Assert.Equal(5, ticks.Count);
        // Each tick has its own second: the first falls between 3.96 and 5 s left, the last
        // between -0.04 and 1 s.
        for (int i = 0; i < 5; i++) Assert.InRange(ticks[i], 4f - i - 0.04f, 5f - i);
        Assert.Equal(2, bed.PlayedGroups().Count(g => g == "timewarning")); // both warnings still sound (30 s at once in a 12 s match)
    }
}
