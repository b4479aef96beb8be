namespace com.quorvat.tools.velk;

/// <summary>The localization table document: {"Loca":[{"key":"…","German":"…","English":"…"}]}.</summary>
public class LocaMapping
{
    public LocaItem[]? Loca;
}
