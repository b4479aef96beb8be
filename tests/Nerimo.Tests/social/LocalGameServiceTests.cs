/*
 * Checks the ordinary behaviour of LocalGameService: what it keeps between sessions, how it ranks
 * players, when its answers arrive and which errors it reports. Sessions that share a directory
 * stand for restarts, and the user name passed to SocialTestBed decides which player signs in.
 * Operations answer through callbacks while the host runs frames, so Run and Top drive the host
 * until an answer is there. Script sets the delay or failure of the service.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public sealed class LocalGameServiceTests : IDisposable
{
    private const string Board = SocialTestBed.BoardId;
    private readonly string _dir = TestBed.NewTempDir("nerimo-service-");

    public void Dispose() => TestBed.DeleteDir(_dir);

    /// <summary>
    /// Makes an operation with a callback look synchronous. Both a failure and a missing answer end
    /// the test here, so later assertions can rely on the operation having taken effect.
    /// </summary>
    private static void Run(SocialTestBed bed, Action<Action<ServiceResult>> operation)
    {
        ServiceResult? result = null;
        operation(r => result = r);
        bed.Host.RunUntil(() => result != null, 10);
        Assert.True(result?.Success, "operation failed: " + result);
    }

    /// <summary>
    /// Fetches at most ten public all-time scores. The result object is ignored, because only the
    /// delivered list matters to the caller.
    /// </summary>
    private static IReadOnlyList<LeaderboardScore> Top(SocialTestBed bed)
    {
        IReadOnlyList<LeaderboardScore>? top = null;
        bed.Service.LoadTopScores(Board, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, 10, (_, t) => top = t);
        bed.Host.RunUntil(() => top != null, 10);
        return top.Found();
    }

    [Fact]
    public void PlayersScoresAndAchievementsSurviveARestart()
    {
        string? id;
        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            Run(bed, bed.Service.SignIn);
            id = bed.Service.PlayerId;
            Run(bed, cb => bed.Service.SubmitScore(Board, 250, 0, cb));
            Run(bed, cb => bed.Service.UnlockAchievement(SocialTestBed.QuizAchievementId, cb));
        }
        using (var bed = new SocialTestBed(_dir, "anna"))
        {
            // Being signed in is not kept across a restart. Signing in again as the same user
            // leads back to the stored id and records.
            Assert.False(bed.Service.IsSignedIn);
            Run(bed, bed.Service.SignIn);
            Assert.Equal((id, "anna"), (bed.Service.PlayerId, bed.Service.DisplayName));
            Assert.Equal(250, bed.ServiceScore());
            IReadOnlyList<AchievementInfo>? list = null;
            bed.Service.LoadAchievements((_, l) => list = l);
            bed.Host.RunFrames(2);
            Assert.NotNull(list);
            Assert.Equal(AchievementState.Unlocked, list.Single(a => a.Identifier == SocialTestBed.QuizAchievementId).State);
        }
    }

    [Fact]
    public void TopScoresAreTheBestOfEveryPlayerOnThisMachine()
    {
        // Each round is a session of its own, so the scores meet only in the shared file. Anna
        // plays twice, and her later 90 must not replace her 120, which gives 300, 200 and 120
        // with ranks 1 to 3.
        foreach (var (user, score) in new[] { ("anna", 120L), ("ben", 300L), ("anna", 90L), ("cleo", 200L) })
        {
            using var bed = new SocialTestBed(_dir, user);
            Run(bed, bed.Service.SignIn);
            Run(bed, cb => bed.Service.SubmitScore(Board, score, 0, cb));
        }
        using var last = new SocialTestBed(_dir, "anna");
        Run(last, last.Service.SignIn);
        var top = Top(last);
        Assert.Equal(new (string?, long, int)[] { ("ben", 300L, 1), ("cleo", 200L, 2), ("anna", 120L, 3) }, top.Select(s => (s.DisplayName, s.Value, s.Rank)));
        Assert.Equal(120, last.ServiceScore());
    }

    [Fact]
    public void CorruptFileIsMovedAsideWithAWarning()
    {
        var file = Path.Combine(_dir, LocalGameService.FileName);
        // The JSON breaks off in the middle, and the new directory holds no backup to recover
        // from, so the service has to begin empty.
        File.WriteAllText(file, "{\"Players\":[{\"Id\":");
        using var bed = new SocialTestBed(_dir);

        Assert.True(Log.Contains(LogLevel.Warning, "moved it aside to"));
        var aside = Assert.Single(Directory.GetFiles(_dir, LocalGameService.FileName + ".corrupt-*"));
        Assert.Equal("{\"Players\":[{\"Id\":", File.ReadAllText(aside));
        // After the move no service file exists until the next save writes one, while the damaged
        // text stays complete under its new name.
        Assert.False(File.Exists(file));

        Run(bed, bed.Service.SignIn);
        Run(bed, cb => bed.Service.SubmitScore(Board, 5, 0, cb));
        Assert.Contains("\"Value\":5", File.ReadAllText(file));
    }

    /// <summary>
    /// An answer comes one frame after the delay has passed: a delay of 0 answers in the first
    /// frame, and a delay of 3 in the fourth.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void AnswersArriveOnTheMainThreadAfterTheScriptedDelay(int delayFrames, int framesUntilAnswer)
    {
        using var bed = new SocialTestBed();
        bed.Service.Script.DelayFrames = delayFrames;
        ServiceResult? result = null;
        bed.Service.SignIn(r => result = r);
        // Even without a delay the callback does not run inside the call itself.
        Assert.Null(result);
        bed.Host.RunFrames(framesUntilAnswer - 1);
        Assert.Null(result);
        // The state changes together with the answer, so until then the player counts as signed
        // out.
        Assert.False(bed.Service.IsSignedIn);
        bed.Host.RunFrame();
        Assert.NotNull(result);
        Assert.True(result.Success);
        Assert.True(bed.Service.IsSignedIn);
    }

    [Fact]
    public void OperationsFailWhenScriptedOrWhenNobodyIsSignedIn()
    {
        using var bed = new SocialTestBed();
        var results = new List<string?>();
        bed.Service.SubmitScore(Board, 1, 0, r => results.Add(r.ErrorMessage));
        bed.Host.RunFrame();
        Run(bed, bed.Service.SignIn);
        bed.Service.SubmitScore("unknownBoard", 1, 0, r => results.Add(r.ErrorMessage));
        // The unknown board was requested before this line and keeps its own error. The unlock
        // that follows names a known achievement with a player signed in, so only the script can
        // make it fail.
        bed.Service.Script.FailAll("offline");
        bed.Service.UnlockAchievement(SocialTestBed.QuizAchievementId, r => results.Add(r.ErrorMessage));
        bed.Host.RunFrame();
        Assert.Equal(new[] { "no player is signed in", "unknown leaderboard unknownBoard", "offline" }, results);
    }
}
