using System.Text.Json.Serialization;

namespace Nerimo.Platform;

/// <summary>Generated JSON code for the engine's own records.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LocalServiceState))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext
{
}
