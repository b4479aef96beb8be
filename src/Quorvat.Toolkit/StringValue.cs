namespace com.quorvat.tools.toolkit;

/// <summary>Plain record of one named text.</summary>
[Serializable]
public class StringValue
{
    public string? Name;
    public string? Value;
}
