namespace com.quorvat.tools.toolkit;

/// <summary>Scene-bindable event with one bool argument.</summary>
public class EngineBoolEvent : EngineGenericEvent<bool>
{
}
