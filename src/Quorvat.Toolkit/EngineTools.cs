using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Deferred calls owned by a component, plus small engine-related utilities.</summary>
public static class EngineTools
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        // Keeps umlauts and the like readable; only the escapes JSON itself requires are applied.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // The two value records have generated code; nothing else is read with these options.
        TypeInfoResolver = ToolkitJsonContext.Default,
    };

    // ---- Deferred calls ----

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, as a
    /// routine of <paramref name="context"/>. A delay of 0 calls it at once whatever the context;
    /// otherwise the call is dropped when the context's object is inactive now or is deactivated
    /// or destroyed before the time has passed.
    /// </summary>
    public static void InvokeDelayed(Component context, float delay, Action action)
    {
        if (action == null)
        {
            Log.Error("EngineTools.InvokeDelayed: no action given");
            return;
        }
        if (delay == 0f)
        {
            action();
            return;
        }
        if (context == null)
        {
            Log.Error("EngineTools.InvokeDelayed: no context given");
            return;
        }
        if (!IsLive(context)) return;
        context.CallAfter(delay, action);
    }

    /// <summary>
    /// Calls <paramref name="action"/> at the end of the current frame, after drawing, as a routine
    /// of <paramref name="context"/>; never before returning. Dropped when the context's object
    /// is inactive now or is deactivated or destroyed before then.
    /// </summary>
    public static void InvokeNextFrame(Component context, Action action)
    {
        if (action == null || context == null)
        {
            Log.Error("EngineTools.InvokeNextFrame: " + (action == null ? "no action given" : "no context given"));
            return;
        }
        if (!IsLive(context)) return;
        context.CallAtEndOfFrame(action);
    }

    private static bool IsLive(Component context) =>
        context.IsAlive && context.SceneObject.ActiveInHierarchy;

    // ---- Time ----

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long UnixTimestamp() => UnixTimestampFromDateTime(DateTime.UtcNow);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to <paramref name="date"/>, truncated toward zero; the time-zone marker is ignored.</summary>
    public static long UnixTimestampFromDateTime(DateTime date) => (date.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>1970-01-01 00:00:00 plus <paramref name="unixTimestamp"/> seconds, without a time-zone marker.</summary>
    public static DateTime DateTimeFromUnixTimestamp(int unixTimestamp) =>
        new(UnixEpoch.Ticks + unixTimestamp * TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);

    /// <summary>
    /// Counts a running timer down by the frame's step; true in the frame in which it drops below 0.
    /// A timer at 0 or below is left alone.
    /// </summary>
    public static bool TickTimer(ref float timer)
    {
        if (timer <= 0f) return false;
        timer = (float)((double)timer - GameTime.DeltaTime);
        return timer < 0f;
    }

    /// <summary>Same as the float form, for a 64-bit timer.</summary>
    public static bool TickTimer(ref double timer)
    {
        if (timer <= 0d) return false;
        timer -= GameTime.DeltaTime;
        return timer < 0d;
    }

    // ---- Random values ----

    /// <summary>A value in [value − delta, value + delta].</summary>
    public static float RandomAround(float value, float delta) => value - delta + 2f * GameRandom.Value * delta;

    /// <summary>Each component in [c − delta, c + delta]; draws for x, y, z in this order.</summary>
    public static Vector3 RandomAround(Vector3 target, float delta)
    {
        float x = RandomAround(target.X, delta);
        float y = RandomAround(target.Y, delta);
        float z = RandomAround(target.Z, delta);
        return new Vector3(x, y, z);
    }

    /// <summary>A value in [f1, f2].</summary>
    public static float RandomBetween(float f1, float f2) => f1 + (f2 - f1) * GameRandom.Value;

    /// <summary>An integer from x to y − 1, and y itself when the draw is exactly 1.</summary>
    public static int RandomBetween(int x, int y) => x + (int)(GameRandom.Value * (float)(y - x));

    // ---- Colours ----

    /// <summary>True when the 8-bit red, green, blue and alpha channels are all equal.</summary>
    public static bool Color32Equals(Color color1, Color color2) =>
        color1.R8 == color2.R8 && color1.G8 == color2.G8 && color1.B8 == color2.B8 && color1.A8 == color2.A8;

    // ---- Hierarchy ----

    /// <summary>
    /// Copies <paramref name="template"/> under <paramref name="parent"/> so that the copy sits relative
    /// to the parent as the template sits at the root (local scale, rotation and local position).
    /// </summary>
    public static SceneObject? InstantiateAsChild(Transform parent, SceneObject template)
    {
        if (template == null)
        {
            Log.Error("EngineTools.InstantiateAsChild: no template given");
            return null;
        }
        var position = template.Transform.LocalPosition;
        var rotation = template.Transform.Rotation;
        var scale = template.Transform.LocalScale;
        var copy = ObjectCopier.Instantiate(template, parent);
        if (copy == null) return null;
        copy.Transform.LocalScale = scale;
        copy.Transform.LocalRotation = rotation;
        copy.Transform.LocalPosition = position;
        return copy;
    }

    /// <summary>Copies the template component's object as the other form does and returns the copy's first <typeparamref name="T"/>.</summary>
    public static T? InstantiateAsChild<T>(Transform parent, T template) where T : Component
    {
        if (template == null)
        {
            Log.Error("EngineTools.InstantiateAsChild: no template given");
            return null;
        }
        return InstantiateAsChild(parent, template.SceneObject)?.GetComponent<T>();
    }

    /// <summary>The first <typeparamref name="T"/> of each direct child of <paramref name="c"/>, in child order; grandchildren are not visited.</summary>
    public static List<T> GetComponentsInDirectChildren<T>(Component c) where T : class
    {
        var list = new List<T>();
        if (c == null)
        {
            Log.Error("EngineTools.GetComponentsInDirectChildren: no component given");
            return list;
        }
        var t = c.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponent<T>();
            if (found != null) list.Add(found);
        }
        return list;
    }

    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> ReceiverCache = new();
    private const DynamicallyAccessedMemberTypes ReceiverMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// Calls the method <paramref name="_MethodName"/> with <paramref name="_Param"/> on every component
    /// of every active object, root by root; components without such a method are passed over.
    /// </summary>
    public static void BroadcastToAllSceneObjects(string _MethodName, object? _Param)
    {
        if (string.IsNullOrEmpty(_MethodName))
        {
            Log.Error("EngineTools.BroadcastToAllSceneObjects: no method name given");
            return;
        }
        var engine = Engine.Current;
        if (engine == null) return;
        // Receivers may create or destroy objects: walk a snapshot.
        var roots = new List<Transform>(engine.Roots);
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i].SceneObject;
            if (root.ActiveInHierarchy && !root.IsDestroyPending) SendMessageDown(root, _MethodName, _Param);
        }
    }

    private static void SendMessageDown(SceneObject obj, string methodName, object? param)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending) return;
        var components = new List<Component>(obj.Components);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            var method = FindReceiver(c.GetType(), methodName, param?.GetType());
            if (method == null) continue;
            try { method.Invoke(c, method.GetParameters().Length == 0 ? null : new[] { param }); }
            catch (TargetInvocationException e)
            {
                Log.Error("EngineTools.BroadcastToAllSceneObjects: " + methodName + " of " + c + " failed: " + e.InnerException);
            }
        }
        var children = new List<Transform>(obj.Transform.Children);
        for (int i = 0; i < children.Count; i++) SendMessageDown(children[i].SceneObject, methodName, param);
    }

    // A receiver takes the parameter (or anything it can be assigned to) or takes nothing.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk goes up a component's bases; Component's annotation keeps the methods of every type derived from it.")]
    private static MethodInfo? FindReceiver([DynamicallyAccessedMembers(ReceiverMethods)] Type type, string name, Type? paramType)
    {
        var key = (type, name, paramType);
        if (ReceiverCache.TryGetValue(key, out var cached)) return cached;
        MethodInfo? found = null, parameterless = null;
        for (var t = type; t != null && found == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { parameterless ??= m; continue; }
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                bool fits = paramType == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsAssignableFrom(paramType);
                if (fits) { found = m; break; }
            }
        }
        found ??= parameterless;
        ReceiverCache[key] = found;
        return found;
    }

    // ---- Debug overlay text styles ----

    /// <summary>A single-line overlay text style of the size and style.</summary>
    public static GuiStyle GetGuiStyleFont(int size, TextLayoutOptionEnum style) => GetGuiStyleFont(size, style, false);

    /// <summary>A new overlay text style: the font style for Bold, Italic or BoldAndItalic, the size, word wrap when multi-line.</summary>
    public static GuiStyle GetGuiStyleFont(int size, TextLayoutOptionEnum style, bool multiLine)
    {
        var result = new GuiStyle { FontSize = size, WordWrap = multiLine };
        switch (style)
        {
            case TextLayoutOptionEnum.Bold: result.FontStyle = GuiFontStyle.Bold; break;
            case TextLayoutOptionEnum.Italic: result.FontStyle = GuiFontStyle.Italic; break;
            case TextLayoutOptionEnum.BoldAndItalic: result.FontStyle = GuiFontStyle.BoldAndItalic; break;
        }
        return result;
    }

    // ---- One-field JSON records ----

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T));

    /// <summary>Compact JSON of a <see cref="StringValue"/>: {"Name":"a","Value":"b"}.</summary>
    public static string ToJson(string name, string value) =>
        JsonSerializer.Serialize(new StringValue { Name = name, Value = value }, Info<StringValue>());

    /// <summary>Compact JSON of an <see cref="IntValue"/>: {"Name":"a","Value":5}.</summary>
    public static string ToJson(string name, int value) =>
        JsonSerializer.Serialize(new IntValue { Name = name, Value = value }, Info<IntValue>());

    /// <summary>The <c>Value</c> of a <see cref="StringValue"/> text. Text that is no such record throws the reader's <see cref="JsonException"/>.</summary>
    public static string? StringFromJson(string json) => JsonSerializer.Deserialize(json, Info<StringValue>())?.Value;

    /// <summary>The <c>Value</c> of an <see cref="IntValue"/> text. Text that is no such record throws the reader's <see cref="JsonException"/>.</summary>
    public static int IntFromJson(string json) => JsonSerializer.Deserialize(json, Info<IntValue>())?.Value ?? 0;
}
