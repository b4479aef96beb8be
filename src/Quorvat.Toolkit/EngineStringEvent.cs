namespace com.quorvat.tools.toolkit;

/// <summary>Scene-bindable event with one string argument.</summary>
public class EngineStringEvent : EngineGenericEvent<string>
{
}
