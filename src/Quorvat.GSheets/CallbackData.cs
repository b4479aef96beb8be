using System.Collections;

namespace com.quorvat.tools.gsheets;

/// <summary>
/// The result of a request. A data answer carries its tables as parallel lists of names and data
/// texts; enumerating yields them as <see cref="Table"/> records in order.
/// </summary>
public class CallbackData : IEnumerable<Table>
{
    /// <summary>getObjects, getTable or getAllTables for a data answer; createObject otherwise.</summary>
    public QueryType Type = QueryType.createObject;

    public List<string> TableNames = new();
    public List<string> TableData = new();

    /// <summary>The marker alone for data, password and connection answers; else the whole answer; empty when none was processed.</summary>
    public string RawData = string.Empty;

    /// <summary>True when the request failed in any way.</summary>
    public bool Error;

    public IEnumerator<Table> GetEnumerator()
    {
        int n = Math.Min(TableNames.Count, TableData.Count);
        for (int i = 0; i < n; i++) yield return new Table { Name = TableNames[i], Rows = TableData[i] };
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
