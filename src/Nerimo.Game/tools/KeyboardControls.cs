using Nerimo.Platform;

/// <summary>Escape pauses and resumes a match, and leads back from the menu's sub-panels.</summary>
public class KeyboardControls : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // A dialog or a service view that took this Escape keeps it.
        if (NativeServices.Dialogs is UiDialogPresenter d && (d.IsShowing || d.WasAnsweredThisFrame)) return;
        if (NativeServices.Leaderboards is LocalGameService s && s.Views is LocalServiceViews v && v.OpenView != null) return;
        var gc = GameController.Singleton;
        if (gc == null) return;
        var running = gc.RunningUI;
        switch (gc.GameState)
        {
            case GameStateEnum.Running:
                running?.ButtonClicked("pause");
                break;
            case GameStateEnum.Paused when running != null:
                if (!running.IsInfoPanelLocked) running.ButtonClicked("resume");
                break;
            case GameStateEnum.Menu:
                gc.MenuUI?.ButtonClicked("menu");
                break;
        }
    }
}
