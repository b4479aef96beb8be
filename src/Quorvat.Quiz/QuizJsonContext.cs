using System.Text.Json.Serialization;
using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>Generated JSON code for the records of this assembly (no reflection at run time).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(QuizData.JSONData), TypeInfoPropertyName = "QuizFile")]
[JsonSerializable(typeof(QuestionData))]
internal sealed partial class QuizJsonContext : JsonSerializerContext
{
}
