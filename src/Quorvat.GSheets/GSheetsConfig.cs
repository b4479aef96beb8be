namespace com.quorvat.tools.gsheets;

/// <summary>
/// One spreadsheet behind the web service. A configuration asset; the password is a setting of the
/// asset and is never logged, put in a URL or stored with the cache.
/// </summary>
public class GSheetsConfig
{
#pragma warning disable IDE1006 // field names are the keys of stored configuration assets
    /// <summary>Address of the deployed web service.</summary>
    public string webServiceUrl = string.Empty;

    /// <summary>Identifier of the spreadsheet (sent as "ssid"); also the cache key of a whole-spreadsheet read.</summary>
    public string spreadsheetId = string.Empty;

    /// <summary>Shared password the service checks (sent as "pass" in the form body, or as a header with GET).</summary>
    public string servicePassword = string.Empty;

    /// <summary>Seconds after which an unfinished request is given up.</summary>
    public float timeOutLimit = 30f;

    /// <summary>True: POST form; false: GET query.</summary>
    public bool usePOST = true;
#pragma warning restore IDE1006
}
