using Nerimo.Platform;

/// <summary>
/// Loads item kinds from a resource folder once and keeps them, so every spawner shares the same records.
/// Kept per assets root, and safe to ask from several threads (a service reads the content beside a game).
/// </summary>
public static class EntityCatalog
{
    private static readonly Dictionary<string, List<EntityData>> _cache = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    public static List<EntityData> Load(string folder)
    {
        folder ??= "";
        var key = Resources.Root + "\n" + folder;
        lock (_lock)
        {
            if (!_cache.TryGetValue(key, out var cached)) _cache[key] = cached = Read(folder);
            return cached;
        }
    }

    private static List<EntityData> Read(string folder)
    {
        var list = new List<EntityData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, kind) in LoadWithNames(folder))
        {
            kind.SourceName = name;
            GameDataBounds.Check(kind, name);
            if (!string.IsNullOrEmpty(kind.Id) && !ids.Add(kind.Id))
            {
                Log.Error("EntityCatalog: " + name + " repeats the id \"" + kind.Id + "\" of an earlier kind; kind skipped");
                continue;
            }
            list.Add(kind);
        }
        return list;
    }

    /// <summary>Forgets loaded kinds (tests change the assets).</summary>
    public static void Clear()
    {
        lock (_lock) _cache.Clear();
    }

    private static IEnumerable<(string, EntityData)> LoadWithNames(string folder)
    {
        var dir = Resources.FolderPath(folder);
        if (dir == null || !Directory.Exists(dir)) yield break;
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var rel = folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f);
            var kind = Resources.Load<EntityData>(rel);
            if (kind != null) yield return (Path.GetFileName(f), kind);
        }
    }
}
