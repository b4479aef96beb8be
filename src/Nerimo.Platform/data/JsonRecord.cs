using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Nerimo.Platform;

/// <summary>
/// JSON of plain records: public fields in declaration order, compact, missing keys keep their
/// defaults, unknown keys are ignored. Invalid text throws <see cref="JsonException"/> to the caller.
/// </summary>
public static class JsonRecord
{
    private static readonly RecordResolver _resolver = new();

    public static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = _resolver,
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static JsonRecord()
    {
        // The generated contexts write enums as names themselves; types only reflection describes need the converter.
        if (JsonSerializer.IsReflectionEnabledByDefault) Options.Converters.Add(MakeEnumConverter());
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Made only where reflection is enabled; trimmed builds use the generated contexts, which carry their own enum converters.")]
    private static JsonConverter MakeEnumConverter() => new JsonStringEnumConverter();

    /// <summary>Adds an assembly's generated record metadata (call from its module initializer).</summary>
    public static void AddContext(IJsonTypeInfoResolver context) => _resolver.Add(context);

    /// <summary>True when the type's metadata is generated code, not reflection.</summary>
    public static bool IsGenerated(Type type) => _resolver.IsGenerated(type, Options);

    /// <summary>The metadata the options use for the type; throws <see cref="NotSupportedException"/> when none describes it.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string ToJson(object record) =>
        record == null ? "null" : JsonSerializer.Serialize(record, Options.GetTypeInfo(record.GetType()));

    public static T? FromJson<T>(string? json)
    {
        if (json == null) throw new JsonException("no text");
        return JsonSerializer.Deserialize(json, TypeInfo<T>());
    }

    public static object? FromJson(string json, Type type)
    {
        if (json == null) throw new JsonException("no text");
        return JsonSerializer.Deserialize(json, Options.GetTypeInfo(type));
    }

    /// <summary>Reads the text and reports failure instead of throwing.</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
    {
        try
        {
            record = FromJson<T>(json);
            error = record == null ? "empty record" : null;
            return record != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            record = default;
            error = e.Message;
            return false;
        }
    }
}
