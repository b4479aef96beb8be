using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The window going to the background pauses a running match and turns the music down.</summary>
public class WindowFocusPauseTests
{
    [Fact]
    public void LosingTheFocusPausesTheMatchAndDucksTheMusicUntilItComesBack()
    {
        using var bed = new GameTestBed(matchTime: 30f);
        try
        {
            var audio = AudioManager.Instance!;
            // In the menu there is nothing to pause, but the music still goes down.
            Application.SetFocused(false);
            bed.Host.RunFrame();
            Assert.Equal(GameStateEnum.Menu, bed.State);
            Assert.True(audio.MusicDuck < 1f);
            Application.SetFocused(true);
            Assert.Equal(1f, audio.MusicDuck);

            bed.Click("start");
            bed.CloseInfoPanelWhenUnlocked();
            Assert.Equal(GameStateEnum.Running, bed.State);
            float left = bed.Controller.MatchData!.RemainingTime;
            Application.SetFocused(false);
            bed.Host.RunSeconds(1f);
            Assert.Equal(GameStateEnum.Paused, bed.State);
            Assert.True(bed.Parts.Running.PauseMenu.SceneObject.ActiveSelf);
            Assert.Equal(left, bed.Controller.MatchData.RemainingTime, 1);

            // Back in front the match stays paused for the player to resume.
            Application.SetFocused(true);
            bed.Host.RunFrames(5);
            Assert.Equal(GameStateEnum.Paused, bed.State);
            Assert.Equal(1f, audio.MusicDuck);
        }
        finally
        {
            Application.SetFocused(true);
        }
    }
}
