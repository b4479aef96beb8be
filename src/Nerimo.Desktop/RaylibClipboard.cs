/*
 * Passes clipboard text through Raylib, turning null into empty text and exceptions into logged
 * warnings, so a failed read looks like an empty clipboard to the caller.
 */
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try { return Raylib.GetClipboardText_() ?? string.Empty; }
        catch (Exception e) { Log.Warning("Clipboard: cannot read: " + e.Message); return string.Empty; }
    }

    public void SetText(string text)
    {
        try { Raylib.SetClipboardText(text ?? string.Empty); }
        catch (Exception e) { Log.Warning("Clipboard: cannot write: " + e.Message); }
    }
}
