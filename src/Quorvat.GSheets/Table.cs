namespace com.quorvat.tools.gsheets;

/// <summary>One table of a data answer: its name and its data text.</summary>
public class Table
{
    public string? Name;
    public string? Rows;
}
