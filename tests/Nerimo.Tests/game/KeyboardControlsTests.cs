/*
 * Sends Escape at set moments and checks the game state and the visible panels a frame or two
 * later. Starting a match opens an information panel that pauses it and locks its resume button
 * for a time, so the match tests first wait for Paused. Escape then has to respect that lock, and
 * afterwards it toggles the pause menu.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>Escape on the desktop: pause and resume, never past the information panel's lock, back from menu pages.</summary>
public class KeyboardControlsTests
{
    [Fact]
    public void EscapePausesAndResumesButCannotSkipTheLockedInformationPanel()
    {
        using var bed = new GameTestBed();
        var running = bed.Parts.Running;
        bed.Click("start");
        Assert.True(bed.RunUntilState(GameStateEnum.Paused, 5f), "the information panel did not pause the match");

        // The lock is still on, so this press must change nothing: the match stays paused and the
        // panel stays open.
        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(2);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        Assert.True(running.InfoPanel.SceneObject.ActiveSelf);

        bed.CloseInfoPanelWhenUnlocked();
        Assert.Equal(GameStateEnum.Running, bed.State);

        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(2);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        Assert.True(running.PauseMenu.SceneObject.ActiveSelf);

        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(2);
        Assert.Equal(GameStateEnum.Running, bed.State);
        Assert.False(running.PauseMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscapeHeldThroughTheLockResumesOnlyOnceTheButtonIsOpen()
    {
        using var bed = new GameTestBed();
        var running = bed.Parts.Running;
        bed.Click("start");
        Assert.True(bed.RunUntilState(GameStateEnum.Paused, 5f), "the information panel did not pause the match");
        // The label the button carries during the last second of its countdown, used below to
        // recognise a resume that came too early.
        string countdown = GameTexts.Format("running.lockSeconds", "1");
        float open = 0f;
        // Escape in every frame: the frame the lock runs out in must not let it through while the button still counts.
        for (int frame = 0; frame < 600 && bed.State == GameStateEnum.Paused; frame++)
        {
            // Label and enabled flag are read before the frame runs, because a resume in that
            // frame may change both.
            string label = running.InfoPanelResumeButtonText.Text;
            bool enabled = running.InfoResumeButton.IsEnabled;
            bed.Host.PressKey(KeyCode.Escape);
            bed.Host.RunFrames(1);
            open += GameTime.DeltaTime;
            // Once the state is Running the two checks run a single time, and the loop condition
            // then ends the loop.
            if (bed.State != GameStateEnum.Running) continue;
            // The summed frame times may fall short of the cooldown by 0.05 s, which allows for
            // the frame in which counting starts or ends.
            Assert.True(open >= running.InfoPanelCooldown - 0.05f, "resumed after " + open + " s");
            Assert.True(label != countdown || enabled, "resumed while the button read '" + label + "'");
        }
        Assert.Equal(GameStateEnum.Running, bed.State);
        Assert.NotEqual(countdown, running.InfoPanelResumeButtonText.Text);
    }

    [Fact]
    public void EscapeLeadsBackFromTheOptionsPage()
    {
        using var bed = new GameTestBed();
        var menu = bed.Parts.Menu;
        bed.Click("showOptions");
        Assert.True(menu.OptionsPanel.SceneObject.ActiveSelf);
        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(2);
        Assert.False(menu.OptionsPanel.SceneObject.ActiveSelf);
        Assert.True(menu.StartScreenPanel.SceneObject.ActiveSelf);
    }
}
