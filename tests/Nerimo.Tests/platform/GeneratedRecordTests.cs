/*
 * Guards the generated JSON code for records in two ways. One test asks JsonRecord whether each
 * listed type has generated code at all. The others pass the same text through JsonRecord and
 * through reflection-based serialization and require identical output, using shipped content files
 * as well as state built in the test. AssertSameAsReflection does that comparison, and
 * ReflectionOptions supplies the reference side.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using com.quorvat.tools.quiz;
using com.quorvat.tools.social;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>Records are read and written by generated code, and that code writes the same bytes as reflection did.</summary>
public sealed class GeneratedRecordTests
{
    /// <summary>
    /// Kept by hand: a new record type is checked for generated code only once it is added here.
    /// </summary>
    public static TheoryData<Type> RecordTypesRead => new()
    {
        typeof(LocalServiceState), typeof(GameData), typeof(EntityData), typeof(FishData), typeof(RunReport.MatchRecord),
        typeof(LeaderboardData), typeof(AchievementData), typeof(LocalLeaderboards.JSONScore), typeof(SocialSettings),
        typeof(QuizData.JSONData), typeof(QuestionData), typeof(LocaMapping), typeof(StorageContainer),
        typeof(AppConfigTypedEntry<int>.JsonContainer), typeof(com.quorvat.tools.gsheets.GSheetsConfig),
    };

    [Theory]
    [MemberData(nameof(RecordTypesRead))]
    public void EveryRecordTypeHasGeneratedCode(Type type)
    {
        // Touch each assembly so its module initializer has run, as it has when the game reads a record.
        _ = new GameData();
        _ = new QuestionData();
        _ = new LeaderboardData();
        _ = new LocaMapping();
        _ = new StorageContainer();
        _ = new com.quorvat.tools.gsheets.GSheetsConfig();
        // The type name goes into the message, so a failure says which record lacks generated
        // code.
        Assert.True(JsonRecord.IsGenerated(type), type.FullName + " is read through reflection");
    }

    [Theory]
    [InlineData("Game/GameData.json", typeof(GameData))]
    [InlineData("Social/LeaderboardData.json", typeof(LeaderboardData))]
    [InlineData("Social/AchievementData.json", typeof(AchievementData))]
    [InlineData("Config/Social.json", typeof(SocialSettings))]
    public void ContentReadsAndWritesAsWithReflection(string file, Type type)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", file));
        AssertSameAsReflection(text, type);
    }

    [Fact]
    public void EntityAndQuizFilesReadAndWriteAsWithReflection()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "assets");
        // One file per folder serves as a sample. An empty folder makes the index throw, so
        // missing content fails the test instead of passing unnoticed.
        var entity = Directory.GetFiles(Path.Combine(root, "Entities", "Waste"), "*.json")[0];
        AssertSameAsReflection(File.ReadAllText(entity), typeof(EntityData));
        var fish = Directory.GetFiles(Path.Combine(root, "Entities", "Fish"), "*.json")[0];
        AssertSameAsReflection(File.ReadAllText(fish), typeof(FishData));
        var quiz = Directory.GetFiles(Path.Combine(root, "Quiz", "Questions"), "*.json")[0];
        AssertSameAsReflection(File.ReadAllText(quiz), typeof(QuizData.JSONData));
    }

    [Fact]
    public void StoredServiceStateAndScoresKeepTheirBytes()
    {
        var state = new LocalServiceState();
        // The name holds a non-ASCII letter, quotes, spaces and angle brackets, because escaping
        // is where two writers could differ. long.MaxValue below shows that a large score is not
        // rounded on the way.
        state.Players.Add(new LocalServiceState.Player { Id = "p1", Name = "Ä \"x\" <y>", UserName = "u" });
        state.Scores.Add(new LocalServiceState.Score { LeaderboardId = "b", PlayerId = "p1", Value = long.MaxValue });
        state.Achievements.Add(new LocalServiceState.Progress { AchievementId = "a", PlayerId = "p1", CurrentSteps = 3, Unlocked = true });
        // The input text is itself written by reflection, so the generated reader has to accept
        // that form too.
        AssertSameAsReflection(JsonSerializer.Serialize(state, ReflectionOptions()), typeof(LocalServiceState));

        var score = LocalLeaderboards.JSONScore.Create("p1", "b");
        AssertSameAsReflection(JsonSerializer.Serialize(score, ReflectionOptions()), typeof(LocalLeaderboards.JSONScore));
    }

    private static void AssertSameAsReflection(string text, Type type)
    {
        var viaGenerated = JsonRecord.ToJson(JsonRecord.FromJson(text, type)!);
        var reflection = ReflectionOptions();
        var viaReflection = JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, reflection), type, reflection);
        // Compares the exact strings, so a different property order, spacing or escape fails even
        // if the data is equal.
        Assert.Equal(viaReflection, viaGenerated);
    }

    private static JsonSerializerOptions ReflectionOptions() =>
        new(JsonRecord.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
}
