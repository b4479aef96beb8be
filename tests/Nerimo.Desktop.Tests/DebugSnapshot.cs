using System.Globalization;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// One read of the game's <c>--debug-positions</c> file: the state, the score line, and the window-pixel
/// positions (origin top left) of items, fish and enabled buttons by their action command.
/// </summary>
public sealed class DebugSnapshot
{
    public string State { get; private set; } = "";
    public int PrimaryScore { get; private set; } = -1;
    public float RemainingTime { get; private set; } = -1f;
    public List<(int X, int Y)> Items { get; } = new();
    public List<(int X, int Y)> Fish { get; } = new();
    public Dictionary<string, List<(int X, int Y)>> Buttons { get; } = new(StringComparer.Ordinal);
    /// <summary>Title of the in-window dialog on show, or null.</summary>
    public string? Dialog { get; private set; }
    public List<(int X, int Y)> DialogButtons { get; } = new();
    public string Text { get; private set; } = "";

    /// <summary>The focused control (button command or object name), and a focused slider's value.</summary>
    public string? Focus { get; private set; }
    public float? FocusValue { get; private set; }

    /// <summary>The sea cursor in window pixels while it steers.</summary>
    public (int X, int Y)? Cursor { get; private set; }

    public bool HasButton(string command) => Buttons.ContainsKey(command);

    public (int X, int Y) Button(string command) => Buttons[command][0];

    /// <summary>Parses the file's text; unknown or broken lines are skipped (the file is rewritten while read).</summary>
    public static DebugSnapshot Parse(string text)
    {
        var s = new DebugSnapshot { Text = text ?? "" };
        foreach (var raw in s.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = raw.Split(' ');
            switch (f[0])
            {
                case "state" when f.Length >= 2:
                    s.State = f[1];
                    break;
                case "score" when f.Length >= 3:
                    if (int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) s.PrimaryScore = score;
                    if (float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var left)) s.RemainingTime = left;
                    break;
                case "item" or "fish" when f.Length >= 3 && TryPoint(f[1], f[2], out var p):
                    (f[0] == "item" ? s.Items : s.Fish).Add(p);
                    break;
                case "focus" when f.Length >= 2:
                    s.Focus = f[1];
                    if (f.Length >= 3 && float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) s.FocusValue = v;
                    break;
                case "cursor" when f.Length >= 3 && TryPoint(f[1], f[2], out var c):
                    s.Cursor = c;
                    break;
                case "dialog":
                    s.Dialog = raw.Length > 7 ? raw[7..] : "";
                    break;
                case "dialogbutton" when f.Length >= 4 && TryPoint(f[2], f[3], out var d):
                    s.DialogButtons.Add(d);
                    break;
                case "button" when f.Length >= 4 && TryPoint(f[2], f[3], out var b):
                    if (!s.Buttons.TryGetValue(f[1], out var list)) s.Buttons[f[1]] = list = new List<(int, int)>();
                    list.Add(b);
                    break;
            }
        }
        return s;
    }

    private static bool TryPoint(string x, string y, out (int X, int Y) p)
    {
        bool ok = int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var px)
                  & int.TryParse(y, NumberStyles.Integer, CultureInfo.InvariantCulture, out var py);
        p = (px, py);
        return ok;
    }
}
