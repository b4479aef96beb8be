using Nerimo.Platform;

/// <summary>
/// Escape pauses and resumes a match and is "back" everywhere else: out of the menu's sub-panels, to
/// the quit question on the main menu, out of the quiz, from the results to the menu. Where a
/// button does the same, Escape presses that button, so its guard and its questions apply.
/// </summary>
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
            case GameStateEnum.Menu when gc.MenuUI != null:
                if (gc.MenuUI.StartScreenPanel.SceneObject.ActiveInHierarchy) PressButton(gc.MenuUI.QuitButton);
                else gc.MenuUI.ButtonClicked("menu");
                break;
            case GameStateEnum.Quiz when Engine.FindObjectOfType<com.quorvat.tools.quiz.QuizUIController>() is { } quiz:
                PressButton(quiz.FinishPanel != null && quiz.FinishPanel.SceneObject.ActiveInHierarchy ? quiz.FinishQuizButton : quiz.CancelQuizQuizButton);
                break;
            case GameStateEnum.GameOver when gc.GameOverUI != null && gc.GameOverUI.SequenceFinished:
                PressButton(gc.GameOverUI.MenuButton);
                break;
        }
    }

    private static void PressButton(com.quorvat.tools.velk.VelkButton? button)
    {
        var b = button?.Button;
        if (b != null && b.IsInteractable()) UiSystem.Current?.Focus.Press(b);
    }
}
