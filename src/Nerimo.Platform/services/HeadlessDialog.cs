namespace Nerimo.Platform;

/// <summary>A dialog opened on the headless presenter: its texts and its buttons in order.</summary>
public sealed class HeadlessDialog
{
    internal readonly List<(string Label, Action? Action)> _buttons = new();

    public string? Title { get; init; }
    public string? Message { get; init; }

    public IReadOnlyList<string> ButtonLabels
    {
        get
        {
            var labels = new List<string>(_buttons.Count);
            foreach (var b in _buttons) labels.Add(b.Label);
            return labels;
        }
    }
}
