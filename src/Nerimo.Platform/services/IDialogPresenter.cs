namespace Nerimo.Platform;

/// <summary>Native message dialogs. A button's action runs once, on the main thread, when it is pressed.</summary>
public interface IDialogPresenter
{
    void ShowMessage(string title, string message, string button, Action? onButton);

    void ShowConfirm(string title, string message, string positiveButton, Action? onPositive, string negativeButton, Action? onNegative);
}
