/*
 * Looks up a component type's parameterless Update by reflection and caches whether the method
 * found is declared outside Component itself, so the lookup cost is normally paid once per type.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Nerimo.Platform;

/// <summary>Remembers per component type whether it overrides the per-frame hook, so idle ones cost nothing.</summary>
internal static class HookTable
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, bool> _hasUpdate = new();

    public static bool HasUpdate([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (_hasUpdate.TryGetValue(type, out var known)) return known;
        var m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        // An override inherited from an intermediate base class also counts, since its declaring
        // type is that class and not Component.
        bool has = m != null && m.DeclaringType != typeof(Component);
        _hasUpdate[type] = has;
        return has;
    }
}
