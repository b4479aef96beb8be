namespace com.quorvat.tools.toolkit;

/// <summary>Scene-bindable event with one int argument.</summary>
public class EngineIntEvent : EngineGenericEvent<int>
{
}
