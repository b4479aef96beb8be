namespace com.quorvat.tools.velk;

/// <summary>Which confirmation a menu command needs before the menu publishes it.</summary>
public enum ButtonMsgTypeEnum
{
    /// <summary>Published at once.</summary>
    None = 0,

    /// <summary>Published when the popup is answered with OK.</summary>
    OkCancel = 1,

    /// <summary>Published when the one-button popup is closed.</summary>
    Ok = 2,
}
