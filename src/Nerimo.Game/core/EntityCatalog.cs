using Nerimo.Platform;

/// <summary>Loads item kinds from a resource folder once and keeps them, so every spawner shares the same records.</summary>
public static class EntityCatalog
{
    private static readonly Dictionary<string, List<EntityData>> _cache = new(StringComparer.Ordinal);

    public static List<EntityData> Load(string folder)
    {
        folder ??= "";
        if (_cache.TryGetValue(folder, out var cached)) return cached;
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
        _cache[folder] = list;
        return list;
    }

    /// <summary>Forgets loaded kinds (tests change the assets).</summary>
    public static void Clear() => _cache.Clear();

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
