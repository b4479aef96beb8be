namespace com.quorvat.tools.toolkit;

/// <summary>One stored setting: its id and the JSON text of its value record.</summary>
public class ValueContainer
{
    /// <summary>Id of the entry the value belongs to.</summary>
    public string? Id;

    /// <summary>JSON text of the entry's value record, for example {"Value":"German"}.</summary>
    public string? JsonValue;
}
