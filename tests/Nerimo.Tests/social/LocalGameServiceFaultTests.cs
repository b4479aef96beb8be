/*
 * Damages, deletes or edits the JSON file in which LocalGameService keeps players, scores and
 * achievements, then opens a new SocialTestBed on the same directory to see what the service still
 * knows. PlayWith plays a complete session, and Run makes a callback operation wait for its
 * result. A bed that wrote the file is disposed before the file is damaged, and the next bed reads
 * it while it is being built, so the fault must be in place by then. The user name given to the
 * bed decides which player signs in.
 */
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using Nerimo.Platform;
using Nerimo.Tests.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

/// <summary>The service file lost, broken, unreadable or edited by hand: no player, score or achievement is lost or forged.</summary>
[Collection("Social")]
[SupportedOSPlatform("linux")]
public sealed class LocalGameServiceFaultTests : IDisposable
{
    private const string Board = SocialTestBed.BoardId;
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-service-faults-").FullName;
    private string ServiceFile => Path.Combine(_dir, LocalGameService.FileName);

    public void Dispose()
    {
        // A case may leave a file without permissions, so the modes are reset before the tree is
        // removed. File.SetUnixFileMode throws on Windows, which ties the class to its platform
        // attribute.
        foreach (var f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Hands the operation a callback that stores the result, then runs the host until it is there.
    /// No result and an unsuccessful one both fail the assert, so callers can rely on the operation
    /// having worked.
    /// </summary>
    private static void Run(SocialTestBed bed, Action<Action<ServiceResult>> operation)
    {
        ServiceResult? result = null;
        operation(r => result = r);
        bed.Host.RunUntil(() => result != null, 10);
        Assert.True(result?.Success, "operation failed: " + result);
    }

    /// <summary>
    /// One whole session: the bed is disposed on return, after the id has been read. Calls with the
    /// same user continue as the same player while the file or its backup can be read.
    /// </summary>
    private string PlayWith(long score, string user = "anna")
    {
        using var bed = new SocialTestBed(_dir, user);
        Run(bed, bed.Service.SignIn);
        Run(bed, cb => bed.Service.SubmitScore(Board, score, 0, cb));
        return bed.Service.PlayerId!;
    }

    public static TheoryData<string> UnreadableKinds => FileFaults.Kinds();

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void AnUnreadableServiceFileIsNeverOverwritten(string kind)
    {
        // The content is valid JSON, so the kind of fault, not the text, is what makes the file
        // unreadable.
        FileFaults.Make(ServiceFile, kind, "{\"Players\":[]}");
        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            Assert.True(bed.Service.IsReadOnly);
            Assert.True(Log.Contains(LogLevel.Warning, "cannot read"));
            Run(bed, bed.Service.SignIn);
            Run(bed, cb => bed.Service.SubmitScore(Board, 500, 0, cb));
            // The session still works from memory although nothing may be written.
            Assert.Equal(500, bed.ServiceScore());
        }
        // Checked after the bed is disposed, so that a write during shutdown would be noticed too.
        Assert.True(FileFaults.Unchanged(ServiceFile, kind, "{\"Players\":[]}"), kind + " was replaced");
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("deleted")]
    public void ABrokenOrDeletedServiceFileIsRecoveredFromItsBackup(string damage)
    {
        // Two sessions with different scores tell a current backup from an old one: a backup one
        // write behind would give 300 instead of 400.
        var id = PlayWith(300);
        PlayWith(400);
        if (damage == "broken") File.WriteAllText(ServiceFile, "{\"Players\":[{\"Id\":");
        else File.Delete(ServiceFile);

        using var bed = new SocialTestBed(_dir, "anna");
        Assert.True(Log.Contains(LogLevel.Warning, "backup"));
        Run(bed, bed.Service.SignIn);
        Assert.Equal(id, bed.Service.PlayerId);
        // The backup is as new as the last write, so nothing of it is lost.
        Assert.Equal(400, bed.ServiceScore());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void GarbageInTheMainFileAfterAnyWriteStillGivesTheLatestBest(string damage)
    {
        // Each a new best, so each is a write.
        foreach (var score in new long[] { 124, 166, 187, 339, 512 })
        {
            // Starts from the state recovered in the round before, so each round also proves that
            // saving works after a recovery. A backup one write behind would show at once, for
            // instance as 166 where 187 is expected.
            PlayWith(score);
            if (damage == "garbage") File.WriteAllBytes(ServiceFile, new byte[] { 0x00, 0xff, 0x13, 0x37 });
            else File.WriteAllText(ServiceFile, File.ReadAllText(ServiceFile)[..20]);

            using var bed = new SocialTestBed(_dir, "anna");
            Run(bed, bed.Service.SignIn);
            Assert.Equal(score, bed.ServiceScore());
        }
    }

    [Theory]
    [InlineData("Scores", "Value", "9223372036854775807")]
    [InlineData("Achievements", "Unlocked", "true")]
    public void ARecordRaisedByHandIsDropped(string list, string field, string value)
    {
        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            Run(bed, bed.Service.SignIn);
            Run(bed, cb => bed.Service.SubmitScore(Board, 120, 0, cb));
            Run(bed, cb => bed.Service.IncrementAchievement(SocialTestBed.StepsAchievementId, 1, cb));
        }
        var root = JsonNode.Parse(File.ReadAllText(ServiceFile))!;
        // Changes one field of the first record and leaves its stored hash alone, so the two no
        // longer agree. For scores the new value is the largest a long can hold.
        root[list]![0]![field] = JsonNode.Parse(value);
        File.WriteAllText(ServiceFile, root.ToJsonString());

        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            Assert.True(Log.Contains(LogLevel.Warning, "do not match their hash"));
            Run(bed, bed.Service.SignIn);
            // The record is dropped as a whole: the service reports no score, not the 120 that was
            // really submitted.
            if (list == "Scores") Assert.Equal(-1, bed.ServiceScore());
            else Assert.DoesNotContain(SocialTestBed.StepsAchievementId, bed.Service.UnlockedAchievementIds());
        }
    }

    [Fact]
    public void AFileFromBeforeRecordsWereSealedKeepsItsAchievementProgress()
    {
        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            Run(bed, bed.Service.SignIn);
            Run(bed, cb => bed.Service.SubmitScore(Board, 120, 0, cb));
            Run(bed, cb => bed.Service.IncrementAchievement(SocialTestBed.StepsAchievementId, 1, cb));
        }
        // As the previous release wrote it: version 1, no hashes.
        var root = JsonNode.Parse(File.ReadAllText(ServiceFile))!;
        root["Version"] = 1;
        foreach (var list in new[] { "Scores", "Achievements" })
            foreach (var record in root[list]!.AsArray()) record!.AsObject().Remove("Hash");
        // Read before the upgrade, so that the check below can expect exactly one step more.
        var steps = (int)root["Achievements"]![0]!["CurrentSteps"]!;
        File.WriteAllText(ServiceFile, root.ToJsonString());

        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            Run(bed, bed.Service.SignIn);
            // In a version 1 file a missing hash is not treated as a wrong one.
            Assert.False(Log.Contains(LogLevel.Warning, "do not match their hash"));
            Run(bed, cb => bed.Service.IncrementAchievement(SocialTestBed.StepsAchievementId, 1, cb));
            // The bed is still open, so the increment must have written the file by the time its
            // callback ran. That write also lifts the file to version 2.
            var after = JsonNode.Parse(File.ReadAllText(ServiceFile))!;
            Assert.Equal(2, (int)after["Version"]!);
            Assert.Equal(steps + 1, (int)after["Achievements"]![0]!["CurrentSteps"]!);
            // Only achievement progress is carried over; the 120 from the unsealed file is not
            // accepted as a score.
            Assert.Equal(-1, bed.ServiceScore());
        }
    }

    [Fact]
    public void APlayerMadeAfterTheFileWasLostGetsTheRememberedIdBack()
    {
        var id = PlayWith(300);
        File.Delete(ServiceFile);
        // The backup has to go as well, or the service would restore the player from it and the
        // remembered id would not be tested.
        File.Delete(ServiceFile + AtomicFile.BackupSuffix);
        using var bed = new SocialTestBed(_dir, "anna");
        bed.Service.RememberedPlayerId = id;
        Run(bed, bed.Service.SignIn);
        Assert.Equal(id, bed.Service.PlayerId);
    }

    [Fact]
    public void ARememberedIdAlreadyOwnedByAnotherPlayerIsNotTaken()
    {
        var annaId = PlayWith(300, "anna");
        using var bed = new SocialTestBed(_dir, "ben");
        // The file is intact here and anna still owns the id, so ben must be given one of his own.
        bed.Service.RememberedPlayerId = annaId;
        Run(bed, bed.Service.SignIn);
        Assert.NotEqual(annaId, bed.Service.PlayerId);
    }
}
