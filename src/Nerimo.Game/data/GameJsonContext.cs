using System.Text.Json.Serialization;
using Nerimo.Platform;

/// <summary>Generated JSON code for the records of this assembly (no reflection at run time).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(EntityData))]
[JsonSerializable(typeof(FishData))]
[JsonSerializable(typeof(RunReport.MatchRecord))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
