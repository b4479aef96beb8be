namespace com.quorvat.tools.gsheets;

/// <summary>Wrapper that lets the record reader read a bare JSON array.</summary>
public class ParseJsonArrayHelper<T>
{
    public T[]? Root;
}
