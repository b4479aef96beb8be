namespace com.quorvat.tools.toolkit;

/// <summary>A setting holding one bool (default false).</summary>
public class AppConfigBooleanEntry : AppConfigTypedEntry<bool>
{
}
