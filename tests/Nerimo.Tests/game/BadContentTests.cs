/*
 * Runs the game on content folders that hold broken JSON, and checks that the log names the bad
 * file while play goes on. Each test fills a temporary folder and points the static Resources.Root
 * at it before the game loads anything. Afterwards it sets the root back to null and deletes the
 * folder, even on failure, since later tests would otherwise look for content in a folder that is
 * gone.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>Broken content files are named in the log and skipped; the game goes on.</summary>
public class BadContentTests
{
    /// <summary>
    /// The three records fail at different points: b_broken is cut off and does not parse,
    /// c_unknown parses but names an unregistered template, and a_good is sound. The item template
    /// is registered in code by CoreFixture, so this root needs no other content.
    /// </summary>
    [Fact]
    public void EntityRecordsThatDoNotParseOrNameNoTemplateAreSkippedAndTheOthersSpawn()
    {
        var root = GameTestBed.NewTempDir();
        try
        {
            var folder = Path.Combine(root, "Entities", "Mixed");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "a_good.json"),
                "{ \"Id\": \"good\", \"Template\": \"" + CoreFixture.ItemTemplate + "\", \"MinSpawnCooldown\": 0.5, \"MaxSpawnCooldown\": 0.5, \"MinVelocity\": 0, \"MaxVelocity\": 0 }");
            File.WriteAllText(Path.Combine(folder, "b_broken.json"), "{ \"Id\": \"broken\", \"Template\": ");
            File.WriteAllText(Path.Combine(folder, "c_unknown.json"), "{ \"Id\": \"unknown\", \"Template\": \"NoSuchTemplate\", \"MaxSpawnCooldown\": 0.5 }");
            Resources.Root = root;
            // Declared inside the try block, so the fixture is disposed before the finally block
            // resets the root and deletes the folder.
            using var f = new CoreFixture();
            Spawner? spawner = null;
            // This runs only when StartMatch builds the level, so it has to be set before that,
            // and spawner stays null until then.
            f.BuildLevel = levelRoot =>
            {
                var o = new SceneObject("Spawner");
                o.Transform.SetParent(levelRoot.Transform, false);
                o.Transform.LocalPosition = new Vector3(0, 0, 10);
                spawner = o.AddComponent<Spawner>();
                spawner.EntitiesResourceFolder = "Entities/Mixed";
            };
            f.Build();
            f.StartMatch();
            f.Host.RunSeconds(3f);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("b_broken"));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("c_unknown"));
            Assert.NotNull(spawner);
            Assert.Equal(new[] { "good" }, spawner.Kinds.Select(k => k.Id));
            // A fixed cooldown of 0.5 s over 3 s gives about 6 spawns; one either way is allowed
            // for the start and the end of the run.
            Assert.InRange(spawner.SpawnCount, 5, 7);
            Assert.All(CoreFixture.Entities(), e => Assert.Equal("good", e.EntityData.Found().Id));
        }
        finally
        {
            Resources.Root = null;
            GameTestBed.DeleteDir(root);
        }
    }

    /// <summary>
    /// Copies a whole tree, creating each target folder before its files. File.Copy does not
    /// overwrite here, so it throws if the target already holds a file of the same name.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Fact]
    public void AQuestionFileThatDoesNotParseIsNamedAndTheGameStillReachesTheResults()
    {
        var root = GameTestBed.NewTempDir();
        try
        {
            // The full game needs its other assets, so they are copied first; the question files
            // are then deleted from the copy, which leaves the broken one as the only source of
            // questions.
            CopyDir(Path.Combine(AppContext.BaseDirectory, "assets"), root);
            var questions = Path.Combine(root, "Quiz", "Questions");
            foreach (var file in Directory.GetFiles(questions)) File.Delete(file);
            File.WriteAllText(Path.Combine(questions, "Kaputt.json"), "{ \"Questions\": [ { \"Question\": ");
            Resources.Root = root;
            using var bed = new GameTestBed(matchTime: 5f, runToMenu: false);
            bed.Options.AutoPlay = true;
            bed.Load();
            Assert.True(bed.RunUntilState(GameStateEnum.GameOver, 40f), "states: " + string.Join(",", bed.States));
            // The quiz state is still entered with no usable question, and it passes on to the
            // results with a score of 0 instead of hanging.
            Assert.Contains(GameStateEnum.Quiz, bed.States);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Kaputt"));
            Assert.Equal(0, bed.Controller.MatchData.Found().QuizScore);
            Assert.True(bed.Host.RunUntil(() => bed.Parts.GameOver.SequenceFinished, 600));
        }
        finally
        {
            Resources.Root = null;
            GameTestBed.DeleteDir(root);
        }
    }
}
