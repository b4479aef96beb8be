using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Nerimo.Platform;

/// <summary>
/// Copies a live or template object tree: names, tags, layers, active flags, placements and
/// components. What a designer would have set is copied; helpers a component makes for itself
/// (events, dictionaries, caches) start fresh in the copy.
/// </summary>
/// <remarks>
/// Field rules: values and texts are copied; references to objects, transforms or components
/// inside the copied tree point into the copy, others are shared; arrays and lists are copied one
/// level deep with the same rule; delegates are not copied; other objects are shared unless the
/// fresh component made its own and the type is more than a record of public fields.
/// </remarks>
public static class ObjectCopier
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, FieldInfo[]> _fieldsByType = new();
    private static readonly Dictionary<Type, bool> _plainRecord = new();

    /// <summary>
    /// Makes a copy of <paramref name="original"/> and its subtree. With a parent the copy keeps its
    /// local placement under it; without one it becomes a root (or part of the scene being built).
    /// </summary>
    public static SceneObject? Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original == null)
        {
            Log.Error("ObjectCopier: no object to copy");
            return null;
        }
        if (original.IsDestroyPending)
            Log.Warning("ObjectCopier: copying " + original.Name + ", which is being destroyed");

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var engine = Engine.Current;
        SceneObject copy = engine != null
            ? engine.BuildDetached(() => CopyTree(original, map, pairs))
            : CopyTree(original, map, pairs);

        // Fields last, so references to any part of the tree find their copies.
        for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].Source, pairs[i].Copy, map);

        if (parent != null) copy.Transform.SetParent(parent, false);
        else if (engine != null)
        {
            if (engine.IsBuilding) engine.RegisterBuilt(copy);
            else engine.AttachMany(new List<SceneObject> { copy });
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var transform = CopyTransform(source.Transform);
        var copy = new SceneObject(source.Name, transform) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = transform;

        var components = source._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.HasLife(ComponentLife.Destroyed) || c.HasLife(ComponentLife.DestroyPending)) continue;
            Component made;
            // CreateInstance returns null only for Nullable<T>, never for a class.
            try { made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!; }
            catch (Exception e)
            {
                Log.Warning("ObjectCopier: " + c.GetType().Name + " on " + source.Name + " cannot be copied: " + e.Message);
                continue;
            }
            made._enabled = c._enabled;
            copy.AddComponent(made);
            map[c] = made;
            pairs.Add((c, made));
        }

        var children = source.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child._destroyed || child._destroyPending) continue;
            var childCopy = CopyTree(child, map, pairs);
            childCopy.Transform._parent = transform;
            transform._children.Add(childCopy.Transform);
        }
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The walk goes up a transform's bases; Transform's annotation keeps the fields of every type derived from it.")]
    private static Transform CopyTransform(Transform source)
    {
        var type = source.GetType();
        Transform copy;
        try { copy = (Transform)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e)
        {
            Log.Warning("ObjectCopier: " + type.Name + " cannot be copied, a plain transform is used: " + e.Message);
            copy = new Transform();
            type = typeof(Transform);
        }
        // Placement is plain values; links to owner, parent and children are rebuilt by the caller.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in FieldsOf(t))
                if (f.FieldType.IsValueType && !f.IsInitOnly) f.SetValue(copy, f.GetValue(source));
        copy.HasChanged = true;
        copy.ForgetWorldMatrices();
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The walk goes up a component's bases to Component; its annotation keeps the fields of every type derived from it.")]
    private static void CopyFields(Component source, Component copy, Dictionary<object, object> map)
    {
        // Every component type derives from Component, so the chain reaches it before running out.
        for (var t = source.GetType(); t != typeof(Component); t = t.BaseType!)
        {
            foreach (var f in FieldsOf(t))
            {
                var type = f.FieldType;
                if (typeof(Delegate).IsAssignableFrom(type)) continue;
                var value = f.GetValue(source);
                if (type.IsValueType || type == typeof(string) || value == null)
                {
                    if (!f.IsInitOnly || type.IsValueType || type == typeof(string)) f.SetValue(copy, value);
                    continue;
                }
                if (value is Delegate) continue;
                object? result;
                if (IsEngineObject(value)) result = Remap(value, map);
                else if (value is Array array) result = CopyArray(array, map);
                else if (IsList(value.GetType()))
                {
                    var list = CopyList((IList)value, f.GetValue(copy), map);
                    if (list == null) continue;
                    result = list;
                }
                else
                {
                    var own = f.GetValue(copy);
                    if (own != null && !IsPlainRecord(value.GetType())) continue;
                    result = value;
                }
                f.SetValue(copy, result);
            }
        }
    }

    private static bool IsEngineObject(object value) => value is SceneObject || value is Component || value is Transform;

    [return: NotNullIfNotNull(nameof(value))]
    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var copy) ? copy : value;

    private static Array CopyArray(Array source, Dictionary<object, object> map)
    {
        var copy = (Array)source.Clone();
        if (copy.Rank != 1) return copy;
        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
        return copy;
    }

    // The fresh component's own list of the same type is filled; a new one is made only when it has none,
    // and a native build may lack that constructor: then the copy keeps what it made (logged).
    private static IList? CopyList(IList source, object? own, Dictionary<object, object> map)
    {
        IList copy;
        if (own is IList ownList && !ReferenceEquals(own, source) && own.GetType() == source.GetType())
        {
            copy = ownList;
            copy.Clear();
        }
        else
        {
            var made = MakeList(source.GetType());
            if (made == null) return null;
            copy = made;
        }
        for (int i = 0; i < source.Count; i++) copy.Add(Remap(source[i], map));
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Failure is caught: a build without the constructor keeps the copy's own value.")]
    private static IList? MakeList(Type type)
    {
        try { return (IList)Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is MissingMethodException or NotSupportedException)
        {
            Log.Error("ObjectCopier: cannot make a " + type + " for the copy, it keeps its own value: " + e.Message);
            return null;
        }
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Fields)] Type type)
    {
        if (!_fieldsByType.TryGetValue(type, out var fields))
        {
            fields = type.GetFields(InstanceFields);
            _fieldsByType[type] = fields;
        }
        return fields;
    }

    // A record of public fields only is designer data (shared like an asset); anything with private
    // state is a helper the component owns, and so is a type with no fields to see: nothing to share,
    // and a trimmed build lists no fields of a type nothing annotates, which may well have private state.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Fields a trimmed build dropped from the list make the type read as a helper, the safe side.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Fields a trimmed build dropped from the list make the type read as a helper, the safe side.")]
    private static bool IsPlainRecord(Type type)
    {
        if (_plainRecord.TryGetValue(type, out var plain)) return plain;
        plain = true;
        bool any = false;
        for (var t = type; t != null && t != typeof(object) && plain; t = t.BaseType)
            foreach (var f in FieldsOf(t))
            {
                any = true;
                if (!f.IsPublic) { plain = false; break; }
            }
        plain &= any;
        _plainRecord[type] = plain;
        return plain;
    }
}
