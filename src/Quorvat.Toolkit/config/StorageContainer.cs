namespace com.quorvat.tools.toolkit;

/// <summary>The whole stored configuration: every entry's value in entry order.</summary>
public class StorageContainer
{
    public ValueContainer[]? Values;
}
