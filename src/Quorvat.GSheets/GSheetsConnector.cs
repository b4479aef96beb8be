using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Nerimo.Platform;

namespace com.quorvat.tools.gsheets;

/// <summary>
/// Client of the spreadsheet web service: builds requests from named fields, sends them as a POST
/// form (or a GET query), waits with a time-out, turns the typed text answer into a
/// <see cref="CallbackData"/>, and keeps the last answer of each table in the stored settings so
/// table reads can be answered offline (then from a copy among the resources).
/// The service reads only request parameters, so the password goes in the POST body or, with GET, in
/// the query like every other field; it never reaches a status text, a log line or a cache key.
/// </summary>
public class GSheetsConnector : Component
{
    public const string MSG_OBJ_CREATED_OK = "OBJ_CREATED_OK";
    public const string MSG_TBL_CREATED_OK = "TBL_CREATED_OK";
    public const string MSG_OBJ_DATA = "OBJ_DATA";
    public const string MSG_TBL_DATA = "TBL_DATA";
    public const string MSG_TBLS_DATA = "TBLS_DATA";
    public const string MSG_OBJ_UPDT = "OBJ_UPT_OK";
    public const string MSG_OBJ_DEL = "OBJ_DEL_OK";
    public const string MSG_MISS_PARAM = "MISSING_PARAM";
    public const string MSG_CONN_ERR = "CONN_ERROR";
    public const string MSG_TIME_OUT = "TIME_OUT";
    public const string MSG_BAD_PASS = "PASS_ERROR";
    public const string TYPE_STRT = "TYPE_";
    public const string TYPE_END = "_ENDTYPE\n";

    /// <summary>
    /// Stored-settings keys of cached answers start with this, so a table named like a game setting
    /// ("Rated", "appConfig", ...) cannot overwrite it.
    /// </summary>
    public const string CacheKeyPrefix = "gsheets_cache_";

    private const string Redacted = "***";

    /// <summary>The live instance, set when the component is created.</summary>
    public static GSheetsConnector? Singleton;

    /// <summary>Table reads may go online.</summary>
    public bool UseInternet = true;

    /// <summary>When set, table reads are answered from the cache only.</summary>
    public bool UseInternetOnlyInEditor;

    /// <summary>Every status text is also written to the log.</summary>
#pragma warning disable IDE1006 // the connector's established member name, set in scenes
    public bool debugMode = true;
#pragma warning restore IDE1006

    /// <summary>Folder of the resources inside the application's data folder.</summary>
    public string ResourcesAssetsPath = "Resources";

    /// <summary>Resource path of the cached tables.</summary>
    public string ResourcesPath = "GSheets/Cache";

    /// <summary>Configurations by id.</summary>
    public ConfigEntry[] GSheetsConfigs = Array.Empty<ConfigEntry>();

    private readonly List<PendingRequest> _pending = new();

    /// <summary>The last status text.</summary>
#pragma warning disable IDE1006 // the connector's established member name
    public string currentStatus { get; private set; } = string.Empty;
#pragma warning restore IDE1006

    // Made in one place with every part set.
    private sealed class PendingRequest
    {
        public WebRequest Request = null!;
        public WebForm Fields = null!;
        public GSheetsConfig Config = null!;
        public Action<CallbackData>? Callback;
        public bool Finished;
    }

    protected override void Awake()
    {
        currentStatus = string.Empty;
        Singleton = this;
        // Pending requests and the singleton must outlive the scene that made the connector.
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnDisable()
    {
        // Deactivation ends the waiting routines; answer their callbacks instead of leaving them hanging.
        if (SceneObject == null || !SceneObject.ActiveInHierarchy) FailPending("connector deactivated");
    }

    protected override void OnDestroy()
    {
        FailPending("connector destroyed");
        if (Singleton == this) Singleton = null;
    }

    // ---------------------------------------------------------------- configurations

    /// <summary>The first entry whose id equals <paramref name="id"/> (ordinal), or null.</summary>
    public ConfigEntry? GetConfig(string id)
    {
        if (GSheetsConfigs == null) return null;
        for (int i = 0; i < GSheetsConfigs.Length; i++)
        {
            var entry = GSheetsConfigs[i];
            if (entry != null && string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    /// <summary>The configuration asset "Gsheets/" + name, or null.</summary>
    public GSheetsConfig? LoadConfigFromResources(string name) => LoadConfigFromResources(name, "Gsheets");

    /// <summary>The configuration asset folder + "/" + name, or null when missing.</summary>
    public GSheetsConfig? LoadConfigFromResources(string? name, string folder)
    {
        var path = folder + "/" + name;
        var config = Resources.Load<GSheetsConfig>(path);
        if (config == null) Log.Warning("GSheetsConnector: no configuration at " + path);
        return config;
    }

    /// <summary>Reads a JSON array of records; an unreadable text gives an empty array (logged).</summary>
    public static T[] ParseJsonArray<T>(string json)
    {
        if (JsonRecord.TryFromJson<ParseJsonArrayHelper<T>>("{\"Root\": " + json + "}", out var helper, out var error))
            return helper.Root ?? Array.Empty<T>();
        Log.Error("GSheetsConnector: cannot read a JSON array: " + error);
        return Array.Empty<T>();
    }

    // ---------------------------------------------------------------- operations

    /// <summary>Creates an object from the caller's fields (copied, then action, isJson and type follow).</summary>
    public void CreateObject(GSheetsConfig config, WebForm fields, string objTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        // A copy: the password is appended to the fields and must not end up in the caller's form.
        var form = fields?.Copy() ?? new WebForm();
        form.AddField("action", nameof(QueryType.createObject));
        form.AddField("isJson", "false");
        form.AddField("type", objTypeName);
        Run(config, form, callback, runtime);
    }

    public void CreateObject(string configId, WebForm fields, string objTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) CreateObject(config, fields, objTypeName, callback, runtime);
    }

    /// <summary>Creates an object from a JSON text.</summary>
    public void CreateObject(GSheetsConfig config, string jsonObject, string objTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        var form = NewForm(QueryType.createObject);
        form.AddField("isJson", "true");
        form.AddField("type", objTypeName);
        form.AddField("jsonData", jsonObject);
        Run(config, form, callback, runtime);
    }

    public void CreateObject(string configId, string jsonObject, string objTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) CreateObject(config, jsonObject, objTypeName, callback, runtime);
    }

    /// <summary>Creates a worksheet table with the headers as its columns.</summary>
    public void CreateTable(GSheetsConfig config, string[] headers, string tableTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        headers ??= Array.Empty<string>();
        var form = NewForm(QueryType.createTable);
        form.AddField("type", tableTypeName);
        form.AddField("num", headers.Length.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < headers.Length; i++) form.AddField("field" + i.ToString(CultureInfo.InvariantCulture), headers[i]);
        Run(config, form, callback, runtime);
    }

    public void CreateTable(string configId, string[] headers, string tableTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) CreateTable(config, headers, tableTypeName, callback, runtime);
    }

    /// <summary>Objects of a type whose field equals a value.</summary>
    public void GetObjectsByField(GSheetsConfig config, string objTypeName, string searchFieldName, string searchValue, Action<CallbackData> callback, bool runtime = true)
    {
        var form = NewForm(QueryType.getObjects);
        form.AddField("type", objTypeName);
        form.AddField(searchFieldName, searchValue);
        form.AddField("search", searchFieldName);
        Run(config, form, callback, runtime);
    }

    public void GetObjectsByField(string configId, string objTypeName, string searchFieldName, string searchValue, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) GetObjectsByField(config, objTypeName, searchFieldName, searchValue, callback, runtime);
    }

    /// <summary>Reads a table: online when allowed (caching the answer), else from the cache or the resource copy.</summary>
    public void GetTable(GSheetsConfig config, string tableTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        var form = NewForm(QueryType.getTable);
        form.AddField("type", tableTypeName);
        form.AddField("cacheType", tableTypeName);
        if (CanGoOnline)
        {
            Run(config, form, callback, runtime);
            return;
        }
        AnswerFromCache(tableTypeName, callback);
    }

    public void GetTable(string configId, string tableTypeName, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) GetTable(config, tableTypeName, callback, runtime);
    }

    /// <summary>Reads every table of the spreadsheet; cached under the spreadsheet id.</summary>
    public void GetAllTables(GSheetsConfig config, Action<CallbackData> callback, bool runtime = true)
    {
        if (config == null)
        {
            Log.Warning("GSheetsConnector: GetAllTables without a configuration");
            callback?.Invoke(new CallbackData { Error = true });
            return;
        }
        var form = NewForm(QueryType.getAllTables);
        form.AddField("cacheType", config.spreadsheetId);
        if (CanGoOnline)
        {
            Run(config, form, callback, runtime);
            return;
        }
        AnswerFromCache(config.spreadsheetId, callback);
    }

    public void GetAllTables(string configId, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) GetAllTables(config, callback, runtime);
    }

    /// <summary>Sets a field of the objects of a type whose search field equals a value.</summary>
    public void UpdateObjects(GSheetsConfig config, string objTypeName, string searchFieldName, string searchValue, string fieldNameToUpdate, string updateValue, Action<CallbackData> callback, bool runtime = true)
    {
        var form = NewForm(QueryType.updateObjects);
        form.AddField("type", objTypeName);
        form.AddField("searchField", searchFieldName);
        form.AddField("searchValue", searchValue);
        form.AddField("updtField", fieldNameToUpdate);
        form.AddField("updtValue", updateValue);
        Run(config, form, callback, runtime);
    }

    public void UpdateObjects(string configId, string objTypeName, string searchFieldName, string searchValue, string fieldNameToUpdate, string updateValue, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) UpdateObjects(config, objTypeName, searchFieldName, searchValue, fieldNameToUpdate, updateValue, callback, runtime);
    }

    /// <summary>Deletes the objects of a type whose field equals a value.</summary>
    public void DeleteObjects(GSheetsConfig config, string objTypeName, string searchFieldName, string searchValue, Action<CallbackData> callback, bool runtime = true)
    {
        var form = NewForm(QueryType.deleteObjects);
        form.AddField("type", objTypeName);
        form.AddField(searchFieldName, searchValue);
        form.AddField("search", searchFieldName);
        Run(config, form, callback, runtime);
    }

    public void DeleteObjects(string configId, string objTypeName, string searchFieldName, string searchValue, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) DeleteObjects(config, objTypeName, searchFieldName, searchValue, callback, runtime);
    }

    /// <summary>Sends the caller's fields (copied) as they are.</summary>
    public void SendRequest(GSheetsConfig config, WebForm form, Action<CallbackData> callback, bool runtime = true) =>
        Run(config, form?.Copy() ?? new WebForm(), callback, runtime);

    public void SendRequest(string configId, WebForm form, Action<CallbackData> callback, bool runtime = true)
    {
        if (TryConfig(configId, callback, out var config)) SendRequest(config, form, callback, runtime);
    }

    private bool CanGoOnline => NativeServices.IsNetworkReachable && UseInternet && !UseInternetOnlyInEditor;

    private static WebForm NewForm(QueryType action)
    {
        var form = new WebForm();
        form.AddField("action", action.ToString());
        return form;
    }

    private bool TryConfig(string configId, Action<CallbackData> callback, [NotNullWhen(true)] out GSheetsConfig? config)
    {
        config = GetConfig(configId)?.Config;
        if (config != null) return true;
        Log.Warning("GSheetsConnector: no configuration with the id " + (configId ?? "null"));
        callback?.Invoke(new CallbackData { Error = true });
        return false;
    }

    private void Run(GSheetsConfig config, WebForm form, Action<CallbackData> callback, bool runtime)
    {
        if (!runtime) return;
        if (config == null)
        {
            Log.Warning("GSheetsConnector: no configuration; request not sent");
            callback?.Invoke(new CallbackData { Error = true });
            return;
        }
        CreateRequest(form, config, callback);
    }

    // ---------------------------------------------------------------- requests

    private void CreateRequest(WebForm form, GSheetsConfig config, Action<CallbackData> callback)
    {
        form.AddField("ssid", config.spreadsheetId);
        form.AddField("pass", config.servicePassword);
        var url = config.webServiceUrl ?? string.Empty;
        WebRequest request;
        if (config.usePOST)
        {
            UpdateStatus("Establishing Connection at URL " + url, config.servicePassword);
            request = WebRequest.Post(url, form);
        }
        else
        {
            var query = new System.Text.StringBuilder("?");
            var fields = form.Fields;
            for (int i = 0; i < fields.Count; i++)
                query.Append(WebForm.Encode(fields[i].Key)).Append('=').Append(WebForm.Encode(fields[i].Value)).Append('&');
            // The status names the address only: the query holds the password.
            UpdateStatus("Establishing Connection at URL " + url, config.servicePassword);
            request = WebRequest.Get(url + query);
        }
        var pending = new PendingRequest { Request = request, Fields = form, Config = config, Callback = callback };
        _pending.Add(pending);
        if (StartRoutine(ExecuteRequest(pending)) == null)
        {
            request.Abort();
            Finish(pending, Process(MSG_CONN_ERR + "Connection error after 0 seconds: the connector is not active", 0f, config.servicePassword));
        }
    }

    private IEnumerator ExecuteRequest(PendingRequest pending)
    {
        var request = pending.Request;
        var config = pending.Config;
        var limit = float.IsNaN(config.timeOutLimit) ? 30f : config.timeOutLimit;
        request.Send();
        float elapsed = 0f;
        while (!request.IsDone)
        {
            elapsed += GameTime.DeltaTime;
            if (elapsed >= limit)
            {
                request.Abort();
                Finish(pending, Process(MSG_TIME_OUT, elapsed, config.servicePassword));
                yield break;
            }
            yield return null;
            if (pending.Finished) yield break;
        }
        if (pending.Finished) yield break;
        if (request.IsNetworkError)
        {
            Finish(pending, Process(MSG_CONN_ERR + "Connection error after " + FormatTime(elapsed) + " seconds: " + request.Error, elapsed, config.servicePassword));
            yield break;
        }
        var text = request.Text ?? string.Empty;
        var result = Process(text, elapsed, config.servicePassword);
        var cacheType = pending.Fields.GetValue("cacheType");
        if (cacheType != null && !result.Error) StoredSettings.SetString(CacheKey(cacheType), text);
        Finish(pending, result);
    }

    private void Finish(PendingRequest pending, CallbackData result)
    {
        if (pending.Finished) return;
        pending.Finished = true;
        _pending.Remove(pending);
        try { pending.Callback?.Invoke(result); }
        catch (Exception e) { Log.Error("GSheetsConnector: callback failed: " + e.GetType().Name + ": " + e.Message); }
    }

    private void FailPending(string reason)
    {
        while (_pending.Count > 0)
        {
            var pending = _pending[0];
            pending.Request.Abort();
            Finish(pending, Process(MSG_CONN_ERR + "Connection error: " + reason, 0f, pending.Config.servicePassword));
        }
    }

    // ---------------------------------------------------------------- answers

    /// <summary>Turns an answer text into a result and sets the status ("... Time: " + time).</summary>
    public CallbackData ProcessResponse(string response, float time) => Process(response, time, null);

    private CallbackData Process(string? response, float time, string? secret)
    {
        var data = new CallbackData();
        response ??= string.Empty;
        var answer = response;
        string? connMessage = null;
        bool malformed = false;

        if (response.StartsWith(MSG_OBJ_DATA, StringComparison.Ordinal)) malformed = !Unpack(response, MSG_OBJ_DATA, data, ref answer);
        else if (response.StartsWith(MSG_TBL_DATA, StringComparison.Ordinal)) malformed = !Unpack(response, MSG_TBL_DATA, data, ref answer);
        else if (response.StartsWith(MSG_TBLS_DATA, StringComparison.Ordinal)) malformed = !Unpack(response, MSG_TBLS_DATA, data, ref answer);
        else if (response.StartsWith(MSG_BAD_PASS, StringComparison.Ordinal))
        {
            data.Error = true;
            answer = MSG_BAD_PASS;
        }
        else if (response.StartsWith(MSG_CONN_ERR, StringComparison.Ordinal))
        {
            connMessage = response.Substring(MSG_CONN_ERR.Length);
            data.Error = true;
            answer = MSG_CONN_ERR;
        }

        string message;
        if (malformed)
        {
            data.Error = true;
            message = "Undefined server response: \n" + answer;
        }
        else
        {
            switch (answer)
            {
                case MSG_OBJ_CREATED_OK: message = "Object saved correctly."; break;
                case MSG_TBL_CREATED_OK: message = "Worksheet table created correctly."; break;
                case MSG_OBJ_DATA: message = "Object data received correctly."; break;
                case MSG_TBL_DATA: message = "Table data received correctly."; break;
                case MSG_TBLS_DATA: message = "All DB data received correctly."; break;
                case MSG_OBJ_UPDT: message = "Object updated correctly."; break;
                case MSG_OBJ_DEL: message = "Object deleted from DB."; break;
                case MSG_MISS_PARAM: data.Error = true; message = "Parsing Error: Missing parameters."; break;
                case MSG_BAD_PASS: data.Error = true; message = "Error: password incorrect."; break;
                case MSG_CONN_ERR: data.Error = true; message = connMessage ?? string.Empty; break;
                case MSG_TIME_OUT: data.Error = true; message = "Operation timed out, connection aborted. Check your internet connection and try again."; break;
                default: data.Error = true; message = "Undefined server response: \n" + answer; break;
            }
        }
        UpdateStatus(message + " Time: " + FormatTime(time), secret);
        data.RawData = answer;
        return data;
    }

    // A data answer is the marker, one separator character, then the payload. False (and no tables)
    // when it does not have that form; the caller then reports an undefined answer.
    private static bool Unpack(string response, string marker, CallbackData data, ref string answer)
    {
        int start = marker.Length + 1;
        var payload = start <= response.Length ? response.Substring(start) : string.Empty;
        if (marker == MSG_TBLS_DATA)
        {
            if (!UnpackSections(payload, data))
            {
                data.TableNames.Clear();
                data.TableData.Clear();
                return false;
            }
            data.Type = QueryType.getAllTables;
        }
        else
        {
            int end = payload.IndexOf(TYPE_END, StringComparison.Ordinal);
            if (end < 0) return false;
            data.TableNames.Add(payload.Substring(0, end));
            data.TableData.Add(payload.Substring(end + TYPE_END.Length));
            data.Type = marker == MSG_OBJ_DATA ? QueryType.getObjects : QueryType.getTable;
        }
        answer = marker;
        return true;
    }

    // Sections are "TYPE_" + name + "_ENDTYPE\n" + data. A section starts only at a "TYPE_" that is
    // followed by a proper header (a name of one line without "TYPE_", closed by "_ENDTYPE\n"), so
    // data that merely mentions "TYPE_" stays in its table.
    private static bool UnpackSections(string payload, CallbackData data)
    {
        int pos = 0;
        while (pos < payload.Length)
        {
            if (!TryReadHeader(payload, pos, out var name, out int dataStart)) return false;
            int next = FindSectionStart(payload, dataStart);
            if (next < 0) next = payload.Length;
            data.TableNames.Add(name);
            data.TableData.Add(payload.Substring(dataStart, next - dataStart));
            pos = next;
        }
        return true;
    }

    private static int FindSectionStart(string payload, int from)
    {
        int i = payload.IndexOf(TYPE_STRT, from, StringComparison.Ordinal);
        while (i >= 0)
        {
            if (TryReadHeader(payload, i, out _, out _)) return i;
            i = payload.IndexOf(TYPE_STRT, i + 1, StringComparison.Ordinal);
        }
        return -1;
    }

    private static bool TryReadHeader(string payload, int pos, [NotNullWhen(true)] out string? name, out int dataStart)
    {
        name = null;
        dataStart = -1;
        if (string.CompareOrdinal(payload, pos, TYPE_STRT, 0, TYPE_STRT.Length) != 0) return false;
        int nameStart = pos + TYPE_STRT.Length;
        int end = payload.IndexOf(TYPE_END, nameStart, StringComparison.Ordinal);
        if (end < 0) return false;
        var candidate = payload.Substring(nameStart, end - nameStart);
        if (candidate.Contains('\n') || candidate.Contains(TYPE_STRT, StringComparison.Ordinal)) return false;
        name = candidate;
        dataStart = end + TYPE_END.Length;
        return true;
    }

    private static string FormatTime(float seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- status and cache

    private void UpdateStatus(string status, string? secret = null)
    {
        status = Redact(status, secret);
        currentStatus = status;
        if (debugMode) Log.Info(status);
    }

    // A service or a proxy may echo the request back in an error page.
    private static string Redact(string text, string? secret)
    {
        if (string.IsNullOrEmpty(secret) || string.IsNullOrEmpty(text)) return text;
        text = text.Replace(secret, Redacted, StringComparison.Ordinal);
        var encoded = WebForm.Encode(secret);
        return encoded == secret ? text : text.Replace(encoded, Redacted, StringComparison.Ordinal);
    }

    /// <summary>The stored-settings key of a cached answer.</summary>
    public static string CacheKey(string key) => CacheKeyPrefix + (key ?? string.Empty);

    /// <summary>
    /// A cached answer: the stored entry under the key; else an entry under the bare key from before
    /// the prefix existed, taken only when it is a data answer of this connector; else the text
    /// resource at the path without its extension. Logs "Cannot find localization file!" when none.
    /// </summary>
    public bool TryGetFromCache(string key, string path, [NotNullWhen(true)] out string? text)
    {
        key ??= string.Empty;
        text = StoredSettings.GetString(CacheKey(key), null);
        if (text != null) return true;
        var legacy = StoredSettings.GetString(key, null);
        if (legacy != null && IsDataAnswer(legacy))
        {
            text = legacy;
            return true;
        }
        text = Resources.LoadText(WithoutExtension(path ?? string.Empty));
        if (text != null) return true;
        Log.Error("Cannot find localization file!");
        return false;
    }

    /// <summary>Where the resource copy of a cached answer belongs in the project (written at authoring time only).</summary>
    public string GetResourceCopyPath(string key) =>
        Application.DataPath + "/" + ResourcesAssetsPath + "/" + ResourcesPath + "//" + key + ".txt";

    private void AnswerFromCache(string key, Action<CallbackData> callback)
    {
        key ??= string.Empty;
        var result = TryGetFromCache(key, ResourcesPath + "/" + key + ".txt", out var text)
            ? ProcessResponse(text, 0f)
            : new CallbackData { Error = true };
        try { callback?.Invoke(result); }
        catch (Exception e) { Log.Error("GSheetsConnector: callback failed: " + e.GetType().Name + ": " + e.Message); }
    }

    private static bool IsDataAnswer(string text) =>
        text.StartsWith(MSG_OBJ_DATA, StringComparison.Ordinal)
        || text.StartsWith(MSG_TBL_DATA, StringComparison.Ordinal)
        || text.StartsWith(MSG_TBLS_DATA, StringComparison.Ordinal);

    // Only the extension goes: a table name may itself contain dots.
    private static string WithoutExtension(string path)
    {
        int dot = path.LastIndexOf('.');
        int slash = path.LastIndexOf('/');
        return dot > slash ? path.Substring(0, dot) : path;
    }
}
