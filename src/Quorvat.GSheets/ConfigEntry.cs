namespace com.quorvat.tools.gsheets;

/// <summary>A configuration under an id.</summary>
public class ConfigEntry
{
    public string Id = string.Empty;
    public GSheetsConfig? Config;
}
