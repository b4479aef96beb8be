/*
 * Drives one match from StartMatch through the locked information panel and the running phase with
 * injected taps to the quiz. The test advances the host itself and reads state, clock and scores
 * from the shared controller, so the order counts: until the panel is closed, the clock stands
 * still.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>A whole match of the real content, frame by frame, with taps injected on items.</summary>
public class WholeMatchTests
{
    [Fact]
    public void AMatchRunsFromStartThroughTheInfoPanelToTimeOverAndScoresTheTappedItems()
    {
        using var bed = new GameTestBed(matchTime: 20f, seed: 5);
        var gc = bed.Controller;
        var running = bed.Parts.Running;

        gc.StartMatch();
        // The recorded history is searched instead of the current state, because Running gives way
        // to Paused so soon that a look at GameState could miss it.
        Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 75));
        Assert.NotNull(gc.MatchData);
        Assert.Equal(20f, gc.MatchData.RemainingTime, 3);

        // The information panel holds the match from the end of its first frame, locked for 3 seconds.
        Assert.Equal(GameStateEnum.Paused, gc.GameState);
        Assert.True(running.InfoPanel.SceneObject.ActiveSelf);
        bed.Host.RunSeconds(2f);
        Assert.Null(GameTestBed.FindButton("resume", running.InfoPanel.SceneObject));
        Assert.Equal(20f, gc.MatchData.RemainingTime, 3);
        Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("resume", running.InfoPanel.SceneObject) != null, 90));
        bed.Click("resume", running.InfoPanel.SceneObject);
        Assert.Equal(GameStateEnum.Running, gc.GameState);
        Assert.False(running.InfoPanel.SceneObject.ActiveSelf);

        int taps = 0, frames = 0;
        float lastTime = gc.MatchData.RemainingTime;
        // The cap of 60 * 25 = 1500 frames is 25 seconds at 60 frames a second, so a stalled 20
        // second clock ends in a failed Quiz check, not in a hang.
        while (gc.GameState == GameStateEnum.Running && frames++ < 60 * 25)
        {
            if (frames % 20 == 0 && bed.TapAWasteItem() != null) taps++;
            bed.Host.RunFrame();
            Assert.True(gc.MatchData.RemainingTime <= lastTime);
            lastTime = gc.MatchData.RemainingTime;
        }
        Assert.Equal(GameStateEnum.Quiz, gc.GameState);
        Assert.True(gc.MatchData.RemainingTime <= 0f);
        Assert.True(gc.MatchData.RemainingTime > -1f, "the clock ran on for " + -gc.MatchData.RemainingTime + " s after time-over");
        Assert.True(taps > 5, "taps: " + taps);
        Assert.True(gc.MatchData.PrimaryScore > 0);
        // With 500 primary, 2 secondary and 1 tertiary the total must be 500 + 30 - 10 = 520.
        Assert.Equal(gc.MatchData.PrimaryScore + 15 * gc.MatchData.SecondaryScore - 10 * gc.MatchData.TertiaryScore, gc.CalculateOverallScore());

        bed.Host.RunFrame();
        Assert.Empty(Engine.FindObjectsOfType<Entity>());
        Assert.Equal(1, bed.States.Count(s => s == GameStateEnum.Quiz));
        Assert.DoesNotContain(bed.States, s => s == GameStateEnum.GameOver);
    }
}
