namespace com.quorvat.tools.soundcues;

/// <summary>The trigger incident a sound listener reacts to.</summary>
public enum ListenerReactToBehaviorEnum
{
    Enabled = 0,
    Disabled = 1,
    Entered = 2,
    Left = 3,
    Triggered = 4,
}
