using System.Text.Json.Serialization;
using Nerimo.Platform;

namespace com.quorvat.tools.gsheets;

/// <summary>Generated JSON code for the records of this assembly (no reflection at run time).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GSheetsConfig))]
internal sealed partial class GSheetsJsonContext : JsonSerializerContext
{
}
