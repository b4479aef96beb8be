using System.Text;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>On-screen console: shows the last <see cref="Lines"/> lines sent to it, oldest first, in the first UI text below it.</summary>
public class VelkDebugConsole : Component
{
    /// <summary>The live console, set when it is created.</summary>
    public static VelkDebugConsole? Singleton;

    /// <summary>Number of lines kept.</summary>
    public int Lines = 17;

    private UiText? _text;
    private readonly Queue<string> _lines = new();
    private readonly StringBuilder _builder = new();

    /// <summary>The shown text.</summary>
    public string Text => _text?.Text ?? string.Empty;

    protected override void Awake()
    {
        Singleton = this;
        _text = GetComponentInChildren<UiText>(true);
        if (_text == null) Nerimo.Platform.Log.Warning("VelkDebugConsole: no UI text below " + Name);
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    /// <summary>Adds a line to the console; dropped when there is none.</summary>
    public static void Log(string text)
    {
        if (Singleton == null || !Singleton.IsAlive) return;
        Singleton.AddLine(text);
    }

    private void AddLine(string text)
    {
        _lines.Enqueue(text ?? string.Empty);
        while (_lines.Count > Math.Max(0, Lines)) _lines.Dequeue();
        if (_text == null) return;
        _builder.Clear();
        foreach (var line in _lines) _builder.Append(line).Append('\n');
        _text.Text = _builder.ToString();
    }
}
