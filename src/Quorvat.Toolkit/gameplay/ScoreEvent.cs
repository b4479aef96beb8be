namespace com.quorvat.tools.toolkit;

/// <summary>Scene-bindable event carrying a score value.</summary>
public class ScoreEvent : EngineIntEvent
{
}
