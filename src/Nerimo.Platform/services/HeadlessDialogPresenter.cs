namespace Nerimo.Platform;

/// <summary>Dialogs without drawing: tests read the open ones and answer them by pressing a button label.</summary>
public sealed class HeadlessDialogPresenter : IDialogPresenter
{
    private readonly List<HeadlessDialog> _open = new();

    /// <summary>Open dialogs, oldest first.</summary>
    public IReadOnlyList<HeadlessDialog> OpenDialogs => _open;

    /// <summary>The newest open dialog, or null.</summary>
    public HeadlessDialog? Top => _open.Count == 0 ? null : _open[^1];

    public void ShowMessage(string title, string message, string button, Action? onButton)
    {
        var d = new HeadlessDialog { Title = title, Message = message };
        d._buttons.Add((button, onButton));
        _open.Add(d);
    }

    public void ShowConfirm(string title, string message, string positiveButton, Action? onPositive, string negativeButton, Action? onNegative)
    {
        var d = new HeadlessDialog { Title = title, Message = message };
        d._buttons.Add((positiveButton, onPositive));
        d._buttons.Add((negativeButton, onNegative));
        _open.Add(d);
    }

    /// <summary>Presses the button with this label on the newest dialog that has one; false when none has.</summary>
    public bool Press(string label)
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var d = _open[i];
            foreach (var b in d._buttons)
            {
                if (b.Label != label) continue;
                // The dialog closes before its action runs, so the action may open the next one.
                _open.RemoveAt(i);
                b.Action?.Invoke();
                return true;
            }
        }
        return false;
    }
}
