using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nerimo.Platform;

/// <summary>
/// The stored settings: a key-value store of integers, floats and texts in one JSON file. Writes are
/// atomic (temporary file, then rename) and happen at the end of a frame that changed something and
/// on quit. An unreadable file is moved aside with a warning; the game then starts with defaults.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int WriteCount { get; private set; }

    public SettingsStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath != null) Load();
    }

    /// <summary>The usual file in a data folder.</summary>
    public static SettingsStore InFolder(string dataDir) => new(Path.Combine(dataDir, "settings.json"));

    public bool HasKey(string key) => key != null && (_ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key));

    /// <summary>The integer under the key; a key stored as another type reads as the default.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _ints.TryGetValue(key, out var v) ? (int)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _floats.TryGetValue(key, out var v) ? (float)v : defaultValue;

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        key != null && _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (key == null) return;
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key); _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (key == null) return;
        if (_floats.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key); _strings.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (key == null) return;
        value ??= string.Empty;
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key); _floats.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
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

    public void FlushIfDirty()
    {
        if (_dirty) Flush();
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
        if (FilePath == null) return;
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
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(_options));
            WriteCount++;
        }
        catch (Exception e)
        {
            _dirty = true;
            Log.Error("StoredSettings: could not write " + FilePath + ": " + e.Message);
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
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("top level is not an object");
            if (node["ints"] is JsonObject ints)
                foreach (var kv in ints) _ints[kv.Key] = kv.Value!.GetValue<long>();
            if (node["floats"] is JsonObject floats)
                foreach (var kv in floats) _floats[kv.Key] = kv.Value!.GetValue<double>();
            if (node["strings"] is JsonObject strings)
                foreach (var kv in strings) _strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            var aside = AtomicFile.MoveAside(FilePath);
            Log.Warning("StoredSettings: " + FilePath + " is unreadable (" + e.Message + "); moved it to " + aside + " and started with defaults");
        }
    }
}
