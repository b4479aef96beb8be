using System.Collections.Concurrent;

namespace Nerimo.Platform;

/// <summary>
/// Record types by their short name, for the "$type" key of record files. Each assembly registers the
/// types its files may name; nothing is found by scanning assemblies (that breaks in trimmed builds
/// and costs start-up time).
/// </summary>
public static class RecordTypes
{
    private static readonly ConcurrentDictionary<string, Type> _types = new(StringComparer.Ordinal);

    public static void Register(Type type) => _types[type.Name] = type;

    public static Type? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return _types.TryGetValue(name, out var t) ? t : null;
    }
}
