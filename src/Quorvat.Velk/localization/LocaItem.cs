namespace com.quorvat.tools.velk;

/// <summary>One row of the localization table document.</summary>
public class LocaItem
{
#pragma warning disable IDE1006 // the document's own field name
    public string key = string.Empty;
#pragma warning restore IDE1006
    public string German = string.Empty;
    public string English = string.Empty;
}
