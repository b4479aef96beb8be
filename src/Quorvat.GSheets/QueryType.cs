namespace com.quorvat.tools.gsheets;

/// <summary>Operations of the spreadsheet service; the value names are sent as the "action" field.</summary>
public enum QueryType
{
    createObject = 0,
    createTable = 1,
    getObjects = 2,
    getTable = 3,
    getAllTables = 4,
    updateObjects = 5,
    deleteObjects = 6,
}
