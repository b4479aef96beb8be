using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nerimo.Platform;

/// <summary>
/// The stored settings: a key-value store of integers, floats and texts in one JSON file. Writes are
/// atomic (temporary file, then rename), keep the previous file as a backup, and happen at the end of
/// a frame that changed something and on quit. A file that cannot be understood is moved aside and
/// the backup read instead; a file that cannot be read at all is left alone and nothing is written
/// this run. Either way there is one warning and the game runs on.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Longest wait between two attempts to write after failures.</summary>
    public const long MaxRetryMilliseconds = 60_000;

    private readonly Dictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;
    private int _failures;
    private long _retryAt;

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when this run must not write the file (it could not be read, or another instance owns the folder).</summary>
    public bool IsReadOnly { get; private set; }

    public int WriteCount { get; private set; }

    /// <summary>Milliseconds now; tests move it to see the back-off.</summary>
    internal Func<long> Clock = () => Environment.TickCount64;

    public SettingsStore(string? filePath, bool readOnly = false)
    {
        FilePath = filePath;
        IsReadOnly = readOnly;
        if (filePath != null) Load();
    }

    /// <summary>The usual file in a data folder.</summary>
    public static SettingsStore InFolder(string dataDir, bool readOnly = false) => new(Path.Combine(dataDir, FileName), readOnly);

    public bool HasKey(string? key) => key != null && (_ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key));

    /// <summary>The integer under the key; a key stored as another type reads as the default.</summary>
    public int GetInt(string? key, int defaultValue = 0) =>
        key != null && _ints.TryGetValue(key, out var v) ? (int)v : defaultValue;

    public float GetFloat(string? key, float defaultValue = 0f) =>
        key != null && _floats.TryGetValue(key, out var v) ? (float)v : defaultValue;

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string? key, string? defaultValue = "") =>
        key != null && _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string? key, int value)
    {
        if (key == null) return;
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key); _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>Stores a float; infinity and NaN are refused (JSON has no way to write them).</summary>
    public void SetFloat(string? key, float value)
    {
        if (key == null) return;
        if (!float.IsFinite(value))
        {
            Log.Warning("StoredSettings: refused to store " + value.ToString(CultureInfo.InvariantCulture) + " under " + key + "; only finite numbers are kept");
            return;
        }
        if (_floats.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key); _strings.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string? key, string? value)
    {
        if (key == null) return;
        value ??= string.Empty;
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key); _floats.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string? key)
    {
        if (key == null) return;
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys);

    public bool IsDirty => _dirty;

    /// <summary>Writes when something changed, unless a failed write asked to wait a while.</summary>
    public void FlushIfDirty()
    {
        if (_dirty && (_failures == 0 || Clock() >= _retryAt)) Flush();
    }

    private static readonly JsonSerializerOptions _options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // The values are ints, floats and strings; their code is generated, so trimmed builds write them too.
        TypeInfoResolver = PlatformJsonContext.Default,
    };

    /// <summary>Writes the file now (atomically).</summary>
    public void Flush()
    {
        _dirty = false;
        if (FilePath == null || IsReadOnly) return;
        try
        {
            var root = new JsonObject
            {
                ["ints"] = ToObject(_ints, PlatformJsonContext.Default.Int64),
                ["floats"] = ToObject(_floats, PlatformJsonContext.Default.Double),
                ["strings"] = ToObject(_strings, PlatformJsonContext.Default.String),
            };
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(_options), keepBackup: true);
            WriteCount++;
            if (_failures > 0) Log.Info("StoredSettings: " + FilePath + " written again");
            _failures = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _dirty = true;
            // One line for a run of failures; the next attempts wait longer and longer.
            if (_failures == 0) Log.Error("StoredSettings: could not write " + FilePath + ": " + e.Message + "; will retry");
            _failures++;
            _retryAt = Clock() + Math.Min(MaxRetryMilliseconds, 1000L << Math.Min(_failures - 1, 16));
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = JsonValue.Create(kv.Value, info);
        return o;
    }

    private void Load()
    {
        var path = FilePath!;
        var status = SafeFile.TryReadText(path, out var text, out var error);
        if (status == FileReadStatus.Missing) return;
        var problems = new List<string>();
        if (status != FileReadStatus.Read)
        {
            IsReadOnly = true;
            var fromBackup = TryLoadBackup(path, problems);
            Log.Warning("StoredSettings: cannot read " + path + " (" + error + "); it is left as it is, the game runs on "
                        + (fromBackup ? "the backup" : "defaults") + " and saves no settings this run");
            return;
        }
        var repeats = new List<string>();
        if (TryParse(text!, problems, repeats, out var failure))
        {
            if (problems.Count + repeats.Count > 0) Log.Warning("StoredSettings: " + path + ": " + Describe(problems, repeats));
            return;
        }
        var aside = AtomicFile.MoveAside(path);
        if (aside == null) IsReadOnly = true;
        problems.Clear();
        bool restored = TryLoadBackup(path, problems);
        Log.Warning("StoredSettings: " + path + " is unreadable (" + failure + "); "
                    + (aside != null ? "moved it to " + aside : "it could not be moved, so nothing is saved this run")
                    + (restored ? " and read the backup" : " and started with defaults"));
    }

    private bool TryLoadBackup(string path, List<string> problems)
    {
        var backup = AtomicFile.BackupPathOf(path);
        if (SafeFile.TryReadText(backup, out var text, out _) != FileReadStatus.Read) return false;
        if (TryParse(text!, problems, new List<string>(), out _)) return true;
        Clear();
        return false;
    }

    private void Clear()
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
    }

    /// <summary>Reads the three maps; a value of the wrong kind or range is left out and named in <paramref name="problems"/>.</summary>
    private bool TryParse(string text, List<string> problems, List<string> repeats, out string? failure)
    {
        Clear();
        failure = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("top level is not an object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) continue;
                if (!seen.Add(section.Name) && section.Name is "ints" or "floats" or "strings")
                {
                    // As with a repeated key, the last section counts: the earlier one is dropped whole.
                    repeats.Add("the section " + section.Name + " is given twice");
                    if (section.Name == "ints") _ints.Clear();
                    else if (section.Name == "floats") _floats.Clear();
                    else _strings.Clear();
                }
                foreach (var kv in section.Value.EnumerateObject())
                {
                    var v = kv.Value;
                    switch (section.Name)
                    {
                        case "ints":
                            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) Put(_ints, kv.Name, i, repeats);
                            else problems.Add("int " + kv.Name + " is not a whole number from " + int.MinValue + " to " + int.MaxValue);
                            break;
                        case "floats":
                            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                                Put(_floats, kv.Name, d, repeats);
                            else problems.Add("float " + kv.Name + " is not a finite number");
                            break;
                        case "strings":
                            if (v.ValueKind == JsonValueKind.String) Put(_strings, kv.Name, v.GetString()!, repeats);
                            else problems.Add("string " + kv.Name + " is not a text");
                            break;
                    }
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            Clear();
            failure = e.Message;
            return false;
        }
    }

    /// <summary>One line's text: bad values read as the defaults, repeats count the last one.</summary>
    private static string Describe(List<string> bad, List<string> repeats)
    {
        var parts = new List<string>();
        if (bad.Count > 0) parts.Add(string.Join("; ", bad) + "; those keys read as their defaults");
        if (repeats.Count > 0) parts.Add(string.Join("; ", repeats) + "; the last one counts");
        return string.Join("; ", parts);
    }

    private static void Put<T>(Dictionary<string, T> map, string key, T value, List<string> repeats)
    {
        // A hand-edit may repeat a key; the last one wins, as in most JSON readers.
        if (map.ContainsKey(key)) repeats.Add(key + " is given twice");
        map[key] = value;
    }
}
