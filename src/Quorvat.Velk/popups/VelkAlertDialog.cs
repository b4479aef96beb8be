using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Alert and prompt calls on the popup singleton. Without a popup it logs a warning and answers at
/// once the way a dismissed dialog would, so callers never wait for nothing.
/// </summary>
public class VelkAlertDialog : Component
{
    private static VelkPopup? FindPopup()
    {
        var popup = VelkPopup.Singleton;
        if (popup != null && popup.IsAlive) return popup;
        Log.Warning("VelkPopup game object not found");
        return null;
    }

    /// <summary>Shows <paramref name="title"/> as a message without buttons.</summary>
    public void Show(string title)
    {
        FindPopup()?.ShowPopup(title);
    }

#pragma warning disable IDE0060 // callers pass a whole alert; the popup shows no title, hint or preset text
    /// <summary>One-button alert; the title is not shown. Without a popup the callback runs at once.</summary>
    public void Show(string title, string message, string positiveButton, Action callback)
    {
        var popup = FindPopup();
        if (popup == null) { callback?.Invoke(); return; }
        popup.ShowPopup(message, positiveButton, callback);
    }

    /// <summary>Two-button alert; the title is not shown. Without a popup the callback gets false at once.</summary>
    public void Show(string title, string message, string positiveButton, string negativeButton, Action<bool> callback)
    {
        var popup = FindPopup();
        if (popup == null) { callback?.Invoke(false); return; }
        popup.ShowPopup(message, positiveButton, negativeButton, callback);
    }

    /// <summary>
    /// Text prompt; title, hint and preset text are not used. Without a popup the callback gets null at once.
    /// </summary>
    public void Prompt(string title, string message, string promptHint, string promptText, string positiveButton, string negativeButton, Action<string?> callback)
    {
        var popup = FindPopup();
        if (popup == null) { callback?.Invoke(null); return; }
        popup.ShowInputDialog(message, positiveButton, negativeButton, callback);
    }
#pragma warning restore IDE0060

    /// <summary>Hides the popup.</summary>
    public void Hide()
    {
        FindPopup()?.HidePopup();
    }
}
