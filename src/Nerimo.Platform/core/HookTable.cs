using System.Collections.Concurrent;
using System.Reflection;

namespace Nerimo.Platform;

/// <summary>Remembers per component type whether it overrides the per-frame hook, so idle ones cost nothing.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, bool> _hasUpdate = new();

    public static bool HasUpdate(Type type) => _hasUpdate.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
