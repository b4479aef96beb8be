namespace com.quorvat.tools.toolkit;

/// <summary>
/// One-argument event that scene data can hold; the scene wiring binds its listeners like any
/// other event's.
/// </summary>
public class EngineGenericEvent<T> : EventAction<T>
{
}
