namespace com.quorvat.tools.toolkit;

/// <summary>Scene-bindable event without arguments.</summary>
public class EngineEvent : EventAction
{
}
