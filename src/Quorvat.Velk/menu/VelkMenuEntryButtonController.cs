namespace com.quorvat.tools.velk;

/// <summary>
/// Marks a menu button as a menu command and says which confirmation it needs; the texts are
/// localization keys.
/// </summary>
public class VelkMenuEntryButtonController : Nerimo.Platform.Component
{
    public ButtonMsgTypeEnum ButtonMsgType = ButtonMsgTypeEnum.None;

    public string MsgLocaKey = string.Empty;

    public string MsgOkButtonLocaKey = string.Empty;

    public string MsgCancelLocaKey = string.Empty;

    /// <summary>The command of the first button in the active subtree; empty without one.</summary>
    public string ActionCommand => GetComponentInChildren<VelkButton>(false)?.ActionCommand ?? string.Empty;
}
