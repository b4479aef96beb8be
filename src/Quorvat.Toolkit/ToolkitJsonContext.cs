using System.Text.Json.Serialization;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Generated JSON code for the records of this assembly (no reflection at run time).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StorageContainer))]
[JsonSerializable(typeof(ValueContainer))]
[JsonSerializable(typeof(StringValue))]
[JsonSerializable(typeof(IntValue))]
[JsonSerializable(typeof(AppConfigTypedEntry<string>.JsonContainer))]
[JsonSerializable(typeof(AppConfigTypedEntry<float>.JsonContainer))]
[JsonSerializable(typeof(AppConfigTypedEntry<bool>.JsonContainer))]
[JsonSerializable(typeof(AppConfigTypedEntry<int>.JsonContainer))]
internal sealed partial class ToolkitJsonContext : JsonSerializerContext
{
}
