using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace com.quorvat.tools.gsheets;

/// <summary>
/// Feeds the localization manager from a spreadsheet table read through the connector. The table's
/// data text is either a whole table document ({"Loca":[...]}) or the bare array of rows
/// ([{"key":…,"German":…,"English":…}]), which is wrapped into one.
/// </summary>
public sealed class GSheetsLocaTableSource : ILocaTableSource
{
    /// <summary>The connector to ask; null uses <see cref="GSheetsConnector.Singleton"/>.</summary>
    public GSheetsConnector? Connector;

    /// <summary>Id of the connector's configuration entry.</summary>
    public string ConfigId = string.Empty;

    /// <summary>Name of the worksheet that holds the texts.</summary>
    public string TableName = "Localization";

    public GSheetsLocaTableSource() { }

    public GSheetsLocaTableSource(string configId, string tableName, GSheetsConnector? connector = null)
    {
        ConfigId = configId ?? string.Empty;
        TableName = tableName ?? string.Empty;
        Connector = connector;
    }

    public PromiseAction<string> LoadLocaTable()
    {
        var promise = new PromiseAction<string>();
        var connector = Connector ?? GSheetsConnector.Singleton;
        if (connector == null)
        {
            Log.Error("GSheetsLocaTableSource: no spreadsheet connector in the scene");
            promise.Reject();
            return promise;
        }
        connector.GetTable(ConfigId, TableName, data =>
        {
            var document = data == null || data.Error ? null : ToDocument(data);
            if (document == null)
            {
                Log.Error("GSheetsLocaTableSource: the table " + TableName + " could not be read");
                promise.Reject();
            }
            else promise.Resolve(document);
        });
        return promise;
    }

    /// <summary>The table document in a result, or null when the result holds no usable table.</summary>
    public static string? ToDocument(CallbackData data)
    {
        if (data == null || data.TableData.Count == 0) return null;
        var rows = data.TableData[0]?.Trim();
        if (string.IsNullOrEmpty(rows)) return null;
        if (rows[0] == '[') return "{\"Loca\":" + rows + "}";
        if (rows[0] == '{') return rows;
        return null;
    }
}
