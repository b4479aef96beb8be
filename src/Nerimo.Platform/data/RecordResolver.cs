using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Nerimo.Platform;

/// <summary>
/// Metadata for records: the source-generated contexts each assembly adds for its own record types
/// first, the reflection-based reader last (only where the runtime allows reflection; a trimmed or
/// ahead-of-time build has just the generated code). Contexts may be added after the options are in use.
/// </summary>
public sealed class RecordResolver : IJsonTypeInfoResolver
{
    private readonly object _lock = new();
    private IJsonTypeInfoResolver[] _resolvers = Array.Empty<IJsonTypeInfoResolver>();
    private readonly IJsonTypeInfoResolver? _reflection =
        JsonSerializer.IsReflectionEnabledByDefault ? MakeReflectionResolver() : null;

    public void Add(IJsonTypeInfoResolver resolver)
    {
        lock (_lock)
        {
            if (Array.IndexOf(_resolvers, resolver) >= 0) return;
            var grown = new IJsonTypeInfoResolver[_resolvers.Length + 1];
            _resolvers.CopyTo(grown, 0);
            grown[^1] = resolver;
            _resolvers = grown;
        }
    }

    /// <summary>True when an added context, not reflection, describes the type.</summary>
    public bool IsGenerated(Type type, JsonSerializerOptions options)
    {
        foreach (var r in _resolvers)
            if (r.GetTypeInfo(type, options) != null) return true;
        return false;
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var r in _resolvers)
        {
            var info = r.GetTypeInfo(type, options);
            if (info != null) return info;
        }
        return _reflection?.GetTypeInfo(type, options);
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Made only where reflection is enabled; trimmed builds use the generated contexts.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Made only where reflection is enabled; trimmed builds use the generated contexts.")]
    private static IJsonTypeInfoResolver MakeReflectionResolver() => new DefaultJsonTypeInfoResolver();
}
