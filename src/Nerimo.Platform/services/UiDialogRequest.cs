namespace Nerimo.Platform;

/// <summary>One asked dialog: its texts, its buttons (positive first) and their actions.</summary>
internal sealed class UiDialogRequest
{
    public required string Title;
    public required string Message;
    public required string[] Labels;
    public required Action?[] Actions;

    /// <summary>Frame in which the dialog appeared; input of that frame does not answer it.</summary>
    public int ShownFrame = -1;

    public bool Answered;

    /// <summary>Index pressed by Enter: the positive or only button.</summary>
    public int PositiveIndex => 0;

    /// <summary>Index pressed by Escape: the negative or only button.</summary>
    public int NegativeIndex => Labels.Length - 1;

    public int IndexOf(string label)
    {
        for (int i = 0; i < Labels.Length; i++)
            if (string.Equals(Labels[i], label, StringComparison.Ordinal)) return i;
        return -1;
    }
}
