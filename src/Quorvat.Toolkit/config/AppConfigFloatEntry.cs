namespace com.quorvat.tools.toolkit;

/// <summary>A setting holding one float (default 0).</summary>
public class AppConfigFloatEntry : AppConfigTypedEntry<float>
{
}
