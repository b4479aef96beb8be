namespace com.quorvat.tools.toolkit;

/// <summary>A setting holding one int (default 0).</summary>
public class AppConfigIntegerEntry : AppConfigTypedEntry<int>
{
}
