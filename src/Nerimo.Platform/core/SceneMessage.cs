using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Nerimo.Platform;

/// <summary>
/// Calls a parameterless method by name on every component of an object that has one, as scene
/// wiring does when it only knows a method name.
/// </summary>
public static class SceneMessage
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>True when at least one component ran the method; logs an error when none has it.</summary>
    public static bool Send(SceneObject target, string methodName)
    {
        if (target == null || string.IsNullOrEmpty(methodName))
        {
            Log.Error("SceneMessage: no target or no method name given");
            return false;
        }
        bool received = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            var method = Find(c.GetType(), methodName);
            if (method == null) continue;
            received = true;
            try { method.Invoke(c, null); }
            catch (TargetInvocationException e) { Log.Error("SceneMessage " + methodName + " failed on " + target.Name + ": " + e.InnerException); }
        }
        if (!received) Log.Error("SceneMessage " + methodName + " has no receiver on " + target.Name);
        return received;
    }

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk goes up a component's bases; Component's annotation keeps the methods of every type derived from it.")]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var m)) return m;
        for (var t = type; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        Cache[(type, name)] = m;
        return m;
    }
}
