/*
 * Feeds out-of-range, malformed, duplicate, misplaced and unreadable content to the loaders, and
 * checks that each falls back to a default or skips the entry and logs an error naming the source.
 * Game data is put in by registering a parsed record under its path, while entity kinds and plain
 * files are written to a temporary folder that becomes the resource root. The log, the resource
 * registrations and the entity catalogue are static, so the constructor and Dispose keep one case
 * from affecting the next. Two tests go past loading: one checks the clamping of the overall
 * score, the other plays a match on a bad level template.
 */
using System.Runtime.Versioning;
using Nerimo.Platform;
using Nerimo.Tests.Game;
using Nerimo.Tests.Platform;
using Xunit;

namespace Nerimo.Tests.Game.Content;

/// <summary>Numbers in the content files that would hang, starve or wrap the game: refused on load, named in the log, default used.</summary>
[SupportedOSPlatform("linux")]
public sealed class ContentBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with an empty log. The assertions
    /// that expect exactly one error line rely on that.
    /// </summary>
    public ContentBoundsTests()
    {
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>
    /// Runs after each case, passed or failed. Without it a registered record or a root pointing at
    /// a deleted folder would still be in place for later tests.
    /// </summary>
    public void Dispose()
    {
        Resources.Unregister(GameScene.GameDataPath);
        Resources.Root = null;
        EntityCatalog.Clear();
    }

    /// <summary>
    /// The values are raw JSON text. JSON has no literal for NaN or infinity, so those are passed
    /// as quoted strings, while 1e30 is a finite number that is still out of bounds.
    /// </summary>
    [Theory]
    [InlineData("MatchTime", "\"NaN\"", 120f)]
    [InlineData("MatchTime", "\"Infinity\"", 120f)]
    [InlineData("MatchTime", "1e30", 120f)]
    [InlineData("MatchTime", "0", 120f)]
    [InlineData("MatchTime", "-5", 120f)]
    [InlineData("GlobalSpawnFrequence", "-1", 1f)]
    [InlineData("GlobalSpawnFrequence", "0", 1f)]
    [InlineData("SecondaryScoreFactor", "2147483647", 1f)]
    [InlineData("EntityVelocityFactor", "\"NaN\"", 1f)]
    public void AGameNumberOutOfBoundsIsNamedAndTheDefaultUsed(string field, string value, float expected)
    {
        // The parser is never given the path, so the error line that names it has to come from
        // LoadGameData, not from reading the JSON.
        Resources.Register(GameScene.GameDataPath, JsonRecord.FromJson<GameData>("{\"" + field + "\":" + value + "}")!);
        var data = GameScene.LoadGameData();
        // The cast unboxes, so it only works for fields declared as float. An integer field needs
        // the conversion used in the entity test below.
        Assert.Equal(expected, (float)typeof(GameData).GetField(field)!.GetValue(data)!);
        var line = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(GameScene.GameDataPath, line.Message);
        Assert.Contains(field, line.Message);
    }

    /// <summary>
    /// A bad bound is replaced as a pair, not by coordinate: inner bounds of (8, -1) come back as
    /// (10, 6), not (8, 6). The other pair keeps its own values, here (30, 15).
    /// </summary>
    [Theory]
    [InlineData("null", "Level", 10f, 6f, 32f, 17f)]
    [InlineData("{\"Template\":\"SeaLevel\",\"InnerBounds\":{\"X\":10,\"Y\":6},\"OuterBounds\":{\"X\":-32,\"Y\":17}}", "Level.OuterBounds", 10f, 6f, 32f, 17f)]
    [InlineData("{\"Template\":\"SeaLevel\",\"InnerBounds\":{\"X\":0,\"Y\":6},\"OuterBounds\":{\"X\":30,\"Y\":15}}", "Level.InnerBounds", 10f, 6f, 30f, 15f)]
    [InlineData("{\"Template\":\"SeaLevel\",\"InnerBounds\":{\"X\":8,\"Y\":-1},\"OuterBounds\":{\"X\":30,\"Y\":15}}", "Level.InnerBounds", 10f, 6f, 30f, 15f)]
    public void ALevelRecordThatLeavesNoFieldIsNamedAndTheDefaultUsed(string level, string field, float innerX, float innerY, float outerX, float outerY)
    {
        Resources.Register(GameScene.GameDataPath, JsonRecord.FromJson<GameData>("{\"Level\":" + level + "}")!);
        var data = GameScene.LoadGameData();
        Assert.NotNull(data.Level);
        Assert.Equal((new System.Numerics.Vector2(innerX, innerY), new System.Numerics.Vector2(outerX, outerY)), (data.Level.InnerBounds, data.Level.OuterBounds));
        var line = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(GameScene.GameDataPath, line.Message);
        Assert.Contains(field, line.Message);
    }

    /// <summary>
    /// Leaving the level out is allowed and silent, unlike an explicit null, which gives the same
    /// bounds but is logged. The match time of 60 is in range, so it adds no line either.
    /// </summary>
    [Fact]
    public void ALevelLeftOutOfTheFileIsTheShippedOneWithoutALine()
    {
        Resources.Register(GameScene.GameDataPath, JsonRecord.FromJson<GameData>("{\"MatchTime\":60}")!);
        var data = GameScene.LoadGameData();
        Assert.Equal((new System.Numerics.Vector2(10, 6), new System.Numerics.Vector2(32, 17)), (data.Level!.InnerBounds, data.Level.OuterBounds));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only one field is set besides the id, so the single error line must be about that field. The
    /// expected value is a float for integer and float fields alike.
    /// </summary>
    [Theory]
    [InlineData("ExactNumber", "2000000000", 10)]
    [InlineData("ExactNumber", "-1", 10)]
    [InlineData("PrimaryPoints", "2147483647", 0)]
    [InlineData("MinVelocity", "\"NaN\"", 1f)]
    [InlineData("MaxVelocity", "\"-Infinity\"", 1.5f)]
    [InlineData("MaxSpawnCooldown", "1e30", 0f)]
    public void AnEntityNumberOutOfBoundsIsNamedAndTheDefaultUsed(string field, string value, float expected)
    {
        var root = GameTestBed.NewTempDir();
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "Kinds")).FullName;
            File.WriteAllText(Path.Combine(folder, "odd.json"), "{\"Id\":\"odd\",\"" + field + "\":" + value + "}");
            // From here on "Kinds" resolves inside the temporary folder, so the catalogue sees
            // only odd.json.
            Resources.Root = root;
            var kind = Assert.Single(EntityCatalog.Load("Kinds"));
            // GetValue returns a boxed int or float depending on the field. Convert.ToSingle takes
            // both, where a direct cast to float would throw on a boxed int.
            Assert.Equal(expected, Convert.ToSingle(typeof(EntityData).GetField(field)!.GetValue(kind)));
            var line = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("odd.json", line.Message);
            Assert.Contains(field, line.Message);
        }
        finally { GameTestBed.DeleteDir(root); }
    }

    /// <summary>
    /// The two files differ in their points, so a value of 1 shows that a.json was kept and b.json
    /// did not overwrite it.
    /// </summary>
    [Fact]
    public void ASecondKindWithTheSameIdIsSkippedAndNamed()
    {
        var root = GameTestBed.NewTempDir();
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "Kinds")).FullName;
            File.WriteAllText(Path.Combine(folder, "a.json"), "{\"Id\":\"bottle\",\"PrimaryPoints\":1}");
            File.WriteAllText(Path.Combine(folder, "b.json"), "{\"Id\":\"bottle\",\"PrimaryPoints\":2}");
            Resources.Root = root;
            var kind = Assert.Single(EntityCatalog.Load("Kinds"));
            Assert.Equal(1, kind.PrimaryPoints);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("b.json") && e.Message.Contains("bottle"));
        }
        finally { GameTestBed.DeleteDir(root); }
    }

    /// <summary>
    /// The last row is the ordinary case: 100 * 1 + 12 * 1 = 112. In the first, 100 * 2147483647 is
    /// far above the int range, so the result must stop at int.MaxValue; the negative row must stop
    /// at int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(100, 2147483647f, int.MaxValue)]
    [InlineData(2147483647, 1000f, int.MaxValue)]
    [InlineData(-2147483647, 1000f, int.MinValue)]
    [InlineData(12, 1f, 12 + 100)]
    public void TheOverallScoreIsHeldInRangeRatherThanWrapping(int secondary, float factor, int expected)
    {
        var m = new MatchData { PrimaryScore = 100, SecondaryScore = secondary };
        var g = new GameData { PrimaryScoreFactor = 1f, SecondaryScoreFactor = factor, TertiaryScoreFactor = 1f, QuizScoreFactor = 10f };
        Assert.Equal(expected, GameController.CalculateOverallScore(m, g));
    }

    [Fact]
    public void AMatchWithAnUnknownLevelTemplateStillEnds()
    {
        var real = Resources.Load<GameData>(GameScene.GameDataPath)!;
        real.Level!.Template = "NoSuchLevel";
        // Must be registered before the test bed is built, since the error about the template is
        // expected as soon as the bed exists. Only the template name differs from the real data.
        Resources.Register(GameScene.GameDataPath, real);
        using var bed = new GameTestBed(matchTime: 3f);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchLevel"));
        bed.Click("start");
        Assert.True(bed.RunUntilState(GameStateEnum.Paused, 5f));
        bed.CloseInfoPanelWhenUnlocked();
        // The limit is counted in frames: 1800, or 30 seconds at 60 a second, against a match of 3
        // seconds. Either end state is accepted, and the visited states are printed on failure.
        Assert.True(bed.Host.RunUntil(() => bed.State is GameStateEnum.Quiz or GameStateEnum.GameOver, 60 * 30), "the match did not end; states: " + string.Join(",", bed.States));
    }

    public class Kind { public string Name = "none"; }

    [Theory]
    [InlineData("records")]
    [InlineData("texts")]
    [InlineData("entities")]
    public void AFolderBesideTheAssetsIsRefusedAndLogged(string loader)
    {
        var top = GameTestBed.NewTempDir();
        try
        {
            var assets = Directory.CreateDirectory(Path.Combine(top, "assets")).FullName;
            // The folder name starts with the same characters as the root "assets", so a plain
            // text prefix check on the path would take it for a folder inside the root. It holds a
            // readable JSON file, so a count of zero cannot come from an empty folder.
            var evil = Directory.CreateDirectory(Path.Combine(top, "assets-evil", "q")).FullName;
            File.WriteAllText(Path.Combine(evil, "x.json"), "{\"Name\":\"evil\",\"Id\":\"evil\"}");
            Resources.Root = assets;
            int found = loader switch
            {
                "records" => Resources.LoadAll<Kind>("../assets-evil/q").Count,
                "texts" => Resources.LoadAllTexts("../assets-evil/q").Count,
                _ => EntityCatalog.Load("../assets-evil/q").Count,
            };
            Assert.Equal(0, found);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("refused"));
        }
        finally { GameTestBed.DeleteDir(top); }
    }

    public static TheoryData<string, string> UnreadableContent()
    {
        var rows = new TheoryData<string, string>();
        foreach (var kind in new[] { FileFaults.Fifo, FileFaults.NoPermission })
        {
            // Root can read a file whatever its permission bits say, so the case would not fail as
            // intended there. That leaves three rows as root and six otherwise.
            if (kind == FileFaults.NoPermission && FileFaults.RunningAsRoot) continue;
            foreach (var loader in new[] { "record", "records", "texts" }) rows.Add(kind, loader);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(UnreadableContent))]
    public async Task AnUnreadableContentFileIsNamedAndTheRestStillLoads(string kind, string loader)
    {
        var root = GameTestBed.NewTempDir();
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "Kinds")).FullName;
            File.WriteAllText(Path.Combine(folder, "a_good.json"), "{\"Name\":\"good\"}");
            FileFaults.Make(Path.Combine(folder, "b_bad.json"), kind, "{\"Name\":\"bad\"}");
            Resources.Root = root;
            // Each loader is expected to yield 1. For a single record that stands for a null
            // result; for the two folder loaders it is the count with only a_good.json loaded.
            var load = Task.Run(() => loader switch
            {
                "record" => Resources.Load<Kind>("Kinds/b_bad") == null ? 1 : 0,
                "records" => Resources.LoadAll<Kind>("Kinds").Count,
                _ => Resources.LoadAllTexts("Kinds").Count,
            });
            // Opening a FIFO for reading blocks until a writer appears, so the load runs on
            // another thread against a 20 second delay. If the delay finishes first, the test
            // fails instead of hanging.
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.Equal(1, await load);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("b_bad.json"));
        }
        finally
        {
            foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            GameTestBed.DeleteDir(root);
        }
    }
}
