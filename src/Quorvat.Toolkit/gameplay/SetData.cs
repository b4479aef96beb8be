namespace com.quorvat.tools.toolkit;

/// <summary>Configuration of a set.</summary>
public class SetData
{
    public string Id = "";
}
