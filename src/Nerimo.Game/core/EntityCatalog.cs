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
        foreach (var (name, kind) in LoadWithNames(folder)) { kind.SourceName = name; list.Add(kind); }
        _cache[folder] = list;
        return list;
    }

    /// <summary>Forgets loaded kinds (tests change the assets).</summary>
    public static void Clear() => _cache.Clear();

    private static IEnumerable<(string, EntityData)> LoadWithNames(string folder)
    {
        var root = Path.GetFullPath(Resources.Root);
        var dir = Path.GetFullPath(Path.Combine(root, folder));
        if (!dir.StartsWith(root, StringComparison.Ordinal) || !Directory.Exists(dir)) yield break;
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
