using System.Collections.Concurrent;

namespace Nerimo.Platform;

/// <summary>Finds record types by their short name, for the "$type" key of record files.</summary>
public static class RecordTypes
{
    private static readonly ConcurrentDictionary<string, Type> _cache = new(StringComparer.Ordinal);

    public static void Register(Type type) => _cache[type.Name] = type;

    public static Type? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_cache.TryGetValue(name, out var t)) return t;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var candidate in types)
            {
                if (candidate.Name == name && candidate.IsClass && !candidate.IsAbstract)
                {
                    _cache[name] = candidate;
                    return candidate;
                }
            }
        }
        return null;
    }
}
