/*
 * Plays matches frame by frame on a GameTestBed and reads back the running screen's texts,
 * buttons, game state and the sound groups played so far. Each test builds its own bed and calls
 * StartMatch, after which the locked information panel holds the game in Paused. The tests then
 * either wait with CloseInfoPanelWhenUnlocked, or call ResumeGame and hide the panel by hand.
 * Sound counts grow over the whole life of a bed, so the tests compare them with an earlier count
 * or with the total.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The running screen of the real content: the locked information panel, the info and quit commands and the time warnings.</summary>
public class RunningScreenTests
{
    /// <summary>
    /// Waits until Running has been entered at some time, not until it is the current state,
    /// because the information panel pauses the match right at its start. A second match on the
    /// same bed needs States cleared first, or the wait ends at once on the old entry.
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
        // Holds a label only when it differs from the one before, so 200 frames shrink to the
        // order in which the texts appeared.
        var labels = new List<string>();
        var close = running.InfoResumeButton;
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
        // The full 20 seconds are still left after 200 frames: the match clock stands while the
        // panel is open.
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitFromThePauseMenuAsksFirstThenEndsTheMatchThroughTimeOverWithoutAWarning(bool english)
    {
        using var bed = new GameTestBed();
        if (english) GameTexts.Choose(SystemLanguage.English);
        var running = bed.Parts.Running;
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        StartMatch(bed);
        bed.CloseInfoPanelWhenUnlocked();
        bed.Click("pause");
        // Kept to show that asking and declining costs no match time.
        float left = bed.Controller.MatchData.Found().RemainingTime;
        bed.Click("quit");
        Assert.True(dialogs.IsShowing, "the round ended without a question");
        Assert.Equal(english ? "End the round?" : "Runde beenden?", dialogs.Title);
        Assert.Equal(new[] { english ? "End round" : "Beenden", english ? "Keep playing" : "Weiterspielen" }, dialogs.ButtonLabels);
        // Answers go by position, which works in both languages: index 1 keeps playing, index 0
        // ends the round.
        Assert.True(dialogs.Press(dialogs.ButtonLabels[1]));
        bed.Host.RunFrames(5);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        Assert.True(running.PauseMenu.SceneObject.ActiveSelf);
        Assert.Equal(left, bed.Controller.MatchData.Found().RemainingTime);

        bed.Click("quit");
        // The match may have sounded warnings before this point, so only the count from here on
        // must stay unchanged.
        int warningsBefore = bed.PlayedGroups().Count(g => g == "timewarning");
        Assert.True(dialogs.Press(dialogs.ButtonLabels[0]));
        // The clock jumps to 00:00: no warning may flash up on the way to the quiz.
        for (int frame = 0; frame < 60 && bed.State != GameStateEnum.Quiz; frame++)
        {
            bed.Host.RunFrame();
            var w = running.TimeWarningText;
            // A text that is active but faded to almost nothing counts as hidden; only alpha above
            // 0.01 is a visible warning.
            Assert.False(w.SceneObject.ActiveInHierarchy && w.Color.A > 0.01f, "the warning showed '" + w.Text + "' after the round was ended");
        }
        Assert.False(running.PauseMenu.SceneObject.ActiveSelf);
        Assert.Equal(GameStateEnum.Quiz, bed.State);
        Assert.Equal("00:00", running.TimeText.Text);
        // The time left runs below zero while the clock text stops at 00:00.
        Assert.True(bed.Controller.MatchData.Found().RemainingTime < 0f);
        Assert.Equal(warningsBefore, bed.PlayedGroups().Count(g => g == "timewarning"));
    }

    [Fact]
    public void TheWarningCountsDownToOneSecondAndIsGoneAt0000()
    {
        using var bed = new GameTestBed(matchTime: 12f);
        var gc = bed.Controller;
        var running = bed.Parts.Running;
        StartMatch(bed);
        bed.CloseInfoPanelWhenUnlocked();
        var shown = new List<string>();
        while (gc.GameState == GameStateEnum.Running)
        {
            bed.Host.RunFrame();
            var w = running.TimeWarningText;
            bool visible = w.SceneObject.ActiveInHierarchy && w.Color.A > 0.01f;
            Assert.False(visible && running.TimeText.Text == "00:00", "the clock reads 00:00 under '" + w.Text + "'");
            if (visible && (shown.Count == 0 || shown[^1] != w.Text)) shown.Add(w.Text);
        }
        // The text before 00:00 must be the one for 1 second, so the countdown neither stops early
        // nor goes on to 0.
        Assert.Equal("Noch 1 Sek.!", shown[^1]);
    }

    [Fact]
    public void TheNextMatchWarnsInTheLanguageChosenSinceTheLast()
    {
        using var bed = new GameTestBed(matchTime: 12f);
        var gc = bed.Controller;
        var running = bed.Parts.Running;
        // Plays a fresh match down to the given time, returns the warning text shown there and
        // goes back to the menu, so it can be called again on the same bed.
        string WarningAt(float seconds)
        {
            bed.States.Clear();
            StartMatch(bed);
            bed.CloseInfoPanelWhenUnlocked();
            while (gc.MatchData.Found().RemainingTime > seconds) bed.Host.RunFrame();
            // The screen reads the clock before the level moves it on, so one more frame is needed
            // for the text to follow. Just under 9.5 seconds it reads 9, well away from the change
            // to the next number.
            bed.Host.RunFrame();
            string text = running.TimeWarningText.Text;
            gc.ToMenu();
            bed.Host.RunFrames(2);
            return text;
        }
        Assert.Equal("Noch 9 Sek.!", WarningAt(9.5f));
        GameTexts.Choose(SystemLanguage.English);
        Assert.Equal("9 s left!", WarningAt(9.5f));
        GameTexts.Choose(SystemLanguage.German);
        Assert.Equal("Noch 9 Sek.!", WarningAt(9.5f));
    }

    [Fact]
    public void WarningsFireAtOneSecondAboveTheirThresholdAndAgainAfterAResume()
    {
        using var bed = new GameTestBed(matchTime: 40f);
        var gc = bed.Controller;
        var running = bed.Parts.Running;
        Assert.Equal(new[] { 30, 10 }, running.TimeWarnings);
        StartMatch(bed);
        // Resumes without waiting for the panel's lock; the panel stays up after this and has to
        // be hidden separately.
        gc.ResumeGame();
        running.InfoPanel.SceneObject.SetActive(false);
        var fired = new List<float>();
        int seen = 0;
        void Watch()
        {
            var count = bed.PlayedGroups().Count(g => g == "timewarning");
            if (count > seen) { fired.Add(gc.MatchData.Found().RemainingTime); seen = count; }
        }
        // The screen reads the clock before the level's step: it fires in the first frame that starts at 31 s or less.
        while (gc.MatchData.Found().RemainingTime > 20f) { bed.Host.RunFrame(); Watch(); }
        Assert.Single(fired);
        // The threshold 30 fires at a clock of 31 or less, and the time is noted after that
        // frame's step, so it may lie up to one step (0.04 s allowed) lower.
        Assert.InRange(fired[0], 31f - 0.04f, 31f);
        Assert.Equal(1, running.TimeWarningStage);

        gc.PauseGame();
        bed.Host.RunFrames(30);
        gc.ResumeGame();
        // The stage counts the thresholds already handled. A resume sets it back to 0, so with
        // about 20 seconds left the one for 30 is due again at once, while the one for 10 waits
        // until 11.
        Assert.Equal(0, running.TimeWarningStage);
        bed.Host.RunFrame();
        Watch();
        Assert.Equal(2, fired.Count); // the passed threshold fires again at once
        Assert.Equal(1, running.TimeWarningStage);

        while (gc.GameState == GameStateEnum.Running) { bed.Host.RunFrame(); Watch(); }
        Assert.Equal(3, fired.Count);
        Assert.InRange(fired[2], 11f - 0.04f, 11f);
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
        // Tick i must fall within its own second, with 0.04 s for the frame's step: the first
        // between 3.96 and 5, the last between -0.04 and 1.
        for (int i = 0; i < 5; i++) Assert.InRange(ticks[i], 4f - i - 0.04f, 5f - i);
        Assert.Equal(2, bed.PlayedGroups().Count(g => g == "timewarning")); // both warnings still sound (30 s at once in a 12 s match)
    }
}
