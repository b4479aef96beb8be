/*
 * Presses Escape in the real game on a headless host and checks both the game state and the panel
 * that is showing. The state alone is not enough, because the information panel and the pause menu
 * both hold the match in Paused.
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

        // The panel's lock is still running here, so the key must neither resume the match nor
        // hide the panel.
        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(2);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        Assert.True(running.InfoPanel.SceneObject.ActiveSelf);

        bed.CloseInfoPanelWhenUnlocked();
        Assert.Equal(GameStateEnum.Running, bed.State);

        // From here the same key toggles: the first press opens the pause menu, the second closes
        // it and resumes.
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
