using System.Text.Json;

namespace Nerimo.Platform;

/// <summary>
/// Content under the assets folder (copied beside the build). Paths use '/' and no extension.
/// A record file may name its type with a "$type" key (for example a fish among entity kinds);
/// folder loads are not recursive and come in ordinal file-name order. Failures log an error naming
/// the file and give null (or skip the file), never a crash.
/// </summary>
public static class Resources
{
    private static string? _root;
    private static readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    /// <summary>The assets folder; defaults to "assets" beside the program (null goes back to that).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => _root = value;
    }

    private static readonly string[] _textExtensions = { ".json", ".txt", ".text", ".bytes", "" };

    /// <summary>Registers an object made in code under a path, so lookups find it like a file.</summary>
    public static void Register(string path, object value) => _registered[Normalize(path)] = value;

    public static void Unregister(string path) => _registered.Remove(Normalize(path));

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>True when <paramref name="full"/> is <paramref name="rootFull"/> or lies under it, compared segment by segment.</summary>
    public static bool IsInside(string rootFull, string full)
    {
        var root = rootFull.TrimEnd(Path.DirectorySeparatorChar);
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The full path of a resource folder, or null (logged) when it would lie outside the assets folder.</summary>
    public static string? FolderPath(string? folder)
    {
        var rootFull = Path.GetFullPath(Root);
        var dirPath = Path.GetFullPath(Path.Combine(rootFull, Normalize(folder ?? string.Empty)));
        if (IsInside(rootFull, dirPath)) return dirPath;
        Log.Error("Resources: refused the folder " + folder + ": it lies outside " + rootFull);
        return null;
    }

    /// <summary>The file behind a resource path, or null. Paths that climb out of the assets folder are refused.</summary>
    public static string? FindFile(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var rel = Normalize(path);
        var rootFull = Path.GetFullPath(Root);
        foreach (var ext in _textExtensions)
        {
            var full = Path.GetFullPath(Path.Combine(rootFull, rel + ext));
            if (!IsInside(rootFull, full) || full == rootFull.TrimEnd(Path.DirectorySeparatorChar))
            {
                Log.Error("Resources: refused " + path + ": it lies outside " + rootFull);
                return null;
            }
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The text of a resource, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        if (path != null && _registered.TryGetValue(Normalize(path), out var reg) && reg is string s) return s;
        var file = FindFile(path);
        if (file == null) return null;
        return ReadText(file);
    }

    /// <summary>A content file's text, or null with an error naming it (unreadable, not a regular file).</summary>
    private static string? ReadText(string file)
    {
        var status = SafeFile.TryReadText(file, out var text, out var error);
        if (status == FileReadStatus.Read) return text;
        Log.Error("Resources: cannot read " + file + ": " + (error ?? "it is gone"));
        return null;
    }

    /// <summary>A record by path, or null (logged) when missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (path != null && _registered.TryGetValue(Normalize(path), out var reg)) return reg as T;
        var file = FindFile(path);
        if (file == null) return null;
        return ReadRecord<T>(file);
    }

    /// <summary>All records of the type in a folder, file names in ordinal order; broken files are skipped with an error.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        var prefix = Normalize(folder ?? string.Empty);
        foreach (var kv in _registered.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var dir = kv.Key.Contains('/') ? kv.Key.Substring(0, kv.Key.LastIndexOf('/')) : string.Empty;
            if (dir == prefix && kv.Value is T t) list.Add(t);
        }
        var dirPath = FolderPath(prefix);
        if (dirPath == null || !Directory.Exists(dirPath)) return list;
        var files = Directory.GetFiles(dirPath, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var r = ReadRecord<T>(f, quietOnTypeMismatch: true);
            if (r != null) list.Add(r);
        }
        return list;
    }

    /// <summary>All text resources in a folder (file name without extension, text), in ordinal order.</summary>
    public static List<KeyValuePair<string, string>> LoadAllTexts(string folder)
    {
        var list = new List<KeyValuePair<string, string>>();
        var dirPath = FolderPath(folder);
        if (dirPath == null || !Directory.Exists(dirPath)) return list;
        var files = Directory.GetFiles(dirPath);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (f.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            var text = ReadText(f);
            if (text != null) list.Add(new(Path.GetFileNameWithoutExtension(f), text));
        }
        return list;
    }

    private static T? ReadRecord<T>(string file, bool quietOnTypeMismatch = false) where T : class
    {
        var text = ReadText(file);
        if (text == null) return null;
        try
        {
            var type = typeof(T);
            using (var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Error("Resources: " + file + " does not hold a record (top level is not an object)");
                    return null;
                }
                if (doc.RootElement.TryGetProperty("$type", out var typeName) && typeName.ValueKind == JsonValueKind.String)
                {
                    var named = RecordTypes.Find(typeName.GetString());
                    if (named == null || !type.IsAssignableFrom(named))
                    {
                        if (!quietOnTypeMismatch || named == null)
                            Log.Error("Resources: " + file + " names the type " + typeName.GetString() + ", which is not a " + type.Name);
                        return null;
                    }
                    type = named;
                }
            }
            return JsonRecord.FromJson(text, type) as T;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Resources: " + file + " is not a valid " + typeof(T).Name + " record: " + e.Message);
            return null;
        }
    }
}
