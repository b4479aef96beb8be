namespace com.quorvat.tools.toolkit;

/// <summary>Plain record of one named integer.</summary>
[Serializable]
public class IntValue
{
    public string? Name;
    public int Value;
}
