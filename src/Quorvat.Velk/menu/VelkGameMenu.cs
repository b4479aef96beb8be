using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Settings menu: a button click is published through <see cref="OnClicked"/> only when a
/// <see cref="VelkMenuEntryButtonController"/> with the same command exists in the menu, after the
/// confirmation that controller asks for.
/// </summary>
public class VelkGameMenu : VelkBaseUIController
{
    /// <summary>Fired with the action command of a confirmed menu command.</summary>
    public EventAction<string> OnClicked = new();

    protected override void Start()
    {
        base.Start();
    }

    /// <summary>Writes the app configuration to the stored settings.</summary>
    public void SaveEntryValues()
    {
        if (AppConfig.Singleton == null)
        {
            Log.Warning("VelkGameMenu: no app configuration to save");
            return;
        }
        AppConfig.Singleton.Save();
    }

    public override void ButtonClicked(string actionCommand)
    {
        var entry = FindEntry(actionCommand);
        if (entry == null) return;

        string? message = Localize(entry.MsgLocaKey);
        string? ok = Localize(entry.MsgOkButtonLocaKey);
        string? cancel = Localize(entry.MsgCancelLocaKey);

        switch (entry.ButtonMsgType)
        {
            case ButtonMsgTypeEnum.None:
                OnClicked.Fire(actionCommand);
                break;
            case ButtonMsgTypeEnum.OkCancel:
                if (PopupFor(actionCommand) is not { } okCancelPopup) return;
                okCancelPopup.ShowPopup(message, ok, cancel, answer =>
                {
                    if (answer) OnClicked.Fire(actionCommand);
                });
                break;
            case ButtonMsgTypeEnum.Ok:
                if (PopupFor(actionCommand) is not { } okPopup) return;
                okPopup.ShowPopup(message, ok, () => OnClicked.Fire(actionCommand));
                break;
        }
    }

    private VelkMenuEntryButtonController? FindEntry(string actionCommand)
    {
        var entries = GetComponentsInChildren<VelkMenuEntryButtonController>(true);
        for (int i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].ActionCommand, actionCommand, StringComparison.Ordinal)) return entries[i];
        return null;
    }

    private static string? Localize(string? key)
    {
        var manager = VelkLocalizationManager.Singleton;
        return manager != null ? manager.GetText(manager.CurrentLanguage, key) : key;
    }

    private static VelkPopup? PopupFor(string actionCommand)
    {
        var popup = VelkPopup.Singleton;
        if (popup == null) Log.Error("VelkGameMenu: no popup to confirm " + actionCommand + "; command dropped");
        return popup;
    }
}
