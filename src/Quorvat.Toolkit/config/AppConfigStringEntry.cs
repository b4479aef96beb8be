namespace com.quorvat.tools.toolkit;

/// <summary>A setting holding one text (default empty).</summary>
public class AppConfigStringEntry : AppConfigTypedEntry<string>
{
    public AppConfigStringEntry()
    {
        DefaultValue = string.Empty;
    }

    // A stored null would leave readers with no text at all; the default is the safer value.
    protected override bool IsUsable(string? value) => value != null;
}
