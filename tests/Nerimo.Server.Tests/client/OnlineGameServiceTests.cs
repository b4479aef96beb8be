/*
 * Drives the game's HTTP client against a service started on loopback, and against one that fails
 * on purpose. Each test gives the client a temporary data folder, signs in, turns callback answers
 * into awaited results through Answers, and then checks both sides: what the client reports and
 * what the store holds. The data folder carries the player's identity and the unsent scores from
 * one client to the next, so tests reopen it to stand for a restart. Sign-in comes first, since a
 * failed call ends the session and leaves the score pending. The last test covers name cleaning
 * without a service.
 */
using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>The game's real HTTP client against the real service (and against failing ones) on loopback.</summary>
[Collection(EngineCollection.Name)]
public class OnlineGameServiceTests
{
    private const string Board = ServerFactory.Board;

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so no test starts with an
    /// Engine left over from the one before.
    /// </summary>
    public OnlineGameServiceTests() => Engine.Current = null;

    [Fact]
    public async Task SignInSubmitAndTheBoardWithTheOwnRank()
    {
        using var serverDir = new TempDir();
        using var annaDir = new TempDir();
        using var benDir = new TempDir();
        await using var server = await LiveServer.StartAsync(serverDir.Path);
        var views = new RecordingViews();
        using var anna = new OnlineGameService(server.Url, annaDir.Path, "Anna <3") { Views = views };
        using var ben = new OnlineGameService(server.Url, benDir.Path, "Ben");

        Assert.True((await Answers.Of(anna.SignIn)).Success);
        Assert.True(anna.IsSignedIn);
        // The "<" is dropped from "Anna <3", and the leaderboard rows below carry the cleaned name
        // too.
        Assert.Equal("Anna 3", anna.DisplayName);
        Assert.True((await Answers.Of(ben.SignIn)).Success);
        Assert.True((await Answers.Of(cb => anna.SubmitScore(Board, 300, 0, cb))).Success);
        Assert.True((await Answers.Of(cb => ben.SubmitScore(Board, 500, 0, cb))).Success);
        Assert.Empty(anna.PendingScores);

        var (topResult, top) = await Answers.Of<IReadOnlyList<LeaderboardScore>>(cb => anna.LoadTopScores(Board, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, 10, cb));
        Assert.True(topResult.Success);
        // Anna's 300 went in before Ben's 500, so this order can only come from the values, not
        // from the order of arrival.
        Assert.Equal(new[] { ("Ben", 500L, 1), ("Anna 3", 300L, 2) }, top.Select(s => (s.DisplayName!, s.Value, s.Rank)));
        var (_, own) = await Answers.Of<LeaderboardScore>(cb => anna.LoadPlayerScore(Board, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, cb));
        Assert.Equal((2, 300L, anna.PlayerId), (own.Rank, own.Value, own.PlayerId));

        Assert.True((await Answers.Of(cb => anna.ShowLeaderboard(Board, cb))).Success);
        var page = Assert.Single(views.Pages);
        Assert.Equal("Bestenliste", page.Title);
        // The views look the title up in the game's language by the board's id.
        Assert.Equal(Board, page.Identifier);
        Assert.Equal(2, page.PlayerScore!.Rank);
        Assert.Equal(2, page.Scores.Count);

        // The same data folder is the same player after a restart.
        string id = anna.PlayerId;
        using var again = new OnlineGameService(server.Url, annaDir.Path, "Anna");
        Assert.True((await Answers.Of(again.SignIn)).Success);
        Assert.Equal(id, again.PlayerId);
        // Still one score for Anna and one for Ben: signing in again from the same folder added no
        // entry.
        Assert.Equal(2, await server.Store.CountScoresAsync(Board));
    }

    [Fact]
    public async Task AServiceStoppedMidMatchLosesNoScore()
    {
        using var serverDir = new TempDir();
        using var gameDir = new TempDir();
        var first = await LiveServer.StartAsync(serverDir.Path);
        using var client = new OnlineGameService(first.Url, gameDir.Path, "Anna", TimeSpan.FromSeconds(2));
        // Counted with Interlocked and read with Volatile because the event may be raised on a
        // thread other than the test's.
        int updates = 0;
        client.OnPlayerUpdated += () => Interlocked.Increment(ref updates);
        Assert.True((await Answers.Of(client.SignIn)).Success);
        string id = client.PlayerId;
        await Answers.Of(cb => client.SubmitScore(Board, 100, 0, cb));

        // The match goes on while the service goes away; its score arrives afterwards.
        await first.DisposeAsync();
        var failed = await Answers.Of(cb => client.SubmitScore(Board, 400, 0, cb));
        Assert.False(failed.Success);
        Assert.Contains("cannot reach the service", failed.ErrorMessage);
        Assert.False(client.IsSignedIn);
        // By now there has been one sign-in and one lost session, which makes two updates. It is
        // polled because the second may arrive after the failed answer.
        Assert.True(await Answers.Until(() => Volatile.Read(ref updates) == 2));
        var (topResult, _) = await Answers.Of<IReadOnlyList<LeaderboardScore>>(cb => client.LoadTopScores(Board, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, 1, cb));
        Assert.False(topResult.Success);

        // Kept in the data folder: a game restarted meanwhile still has it.
        using var restarted = new OnlineGameService(new Uri("http://127.0.0.1:1"), gameDir.Path, "Anna");
        // This client never signs in, so the 400 can only have been read from the folder. The 100
        // was accepted earlier and is not what waits.
        Assert.Equal(400, restarted.PendingScores[Board]);

        // The same server folder brings back the same store, so the player id kept by the game is
        // still known to it.
        await using var second = await LiveServer.StartAsync(serverDir.Path);
        using var back = new OnlineGameService(second.Url, gameDir.Path, "Anna");
        Assert.True((await Answers.Of(back.SignIn)).Success);
        Assert.Equal(id, back.PlayerId);
        // The queue is sent in the background of the sign-in, whose answer may come first; the
        // store is read only once the queue is empty.
        Assert.True(await Answers.Until(() => back.PendingScores.Count == 0));
        Assert.Equal(400, (await second.Store.FindScoreAsync(Board, id))!.Score);
    }

    [Theory]
    [InlineData(FaultyServer.Fault.Slow, "did not answer within")]
    [InlineData(FaultyServer.Fault.ServerError, "answered 500 internal")]
    [InlineData(FaultyServer.Fault.NotJson, "not JSON")]
    [InlineData(FaultyServer.Fault.WrongShape, "not the game service API")]
    public async Task AFailingServiceEndsTheSessionAndKeepsTheScore(FaultyServer.Fault fault, string message)
    {
        using var gameDir = new TempDir();
        await using var server = await FaultyServer.StartAsync(fault, TimeSpan.FromSeconds(10));
        // In the Slow case the service waits 10 seconds and the client only 500 milliseconds, so
        // the time-out decides the result.
        using var client = new OnlineGameService(server.Url, gameDir.Path, "Anna", TimeSpan.FromMilliseconds(500));
        // Sign-in has to succeed under each fault, so that the failure checked next belongs to the
        // board request.
        Assert.True((await Answers.Of(client.SignIn)).Success);

        var (top, list) = await Answers.Of<IReadOnlyList<LeaderboardScore>>(cb => client.LoadTopScores(Board, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, 10, cb));
        Assert.False(top.Success);
        Assert.Contains(message, top.ErrorMessage);
        Assert.Empty(list);
        Assert.False(client.IsSignedIn);

        // The failed load ended the session, so the client signs in again; otherwise the
        // submission would start from a signed-out client instead of meeting the fault itself.
        Assert.True((await Answers.Of(client.SignIn)).Success);
        var submit = await Answers.Of(cb => client.SubmitScore(Board, 250, 0, cb));
        Assert.False(submit.Success);
        Assert.Equal(250, client.PendingScores[Board]);
        var unlocked = await Answers.Of(cb => client.UnlockAchievement("5Mh3dAwVtRMflhbmua", cb));
        Assert.False(unlocked.Success);
    }

    [Theory]
    [InlineData("Anna", "Anna")]
    [InlineData("  jörg  müller ", "jörg müller")]
    [InlineData("<script>", "script")]
    [InlineData("\u200B\u3164x", "Spieler")]
    [InlineData("", "Spieler")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    public void NamesAreCleanedToWhatTheServiceTakes(string raw, string clean)
    {
        // For example, "  jörg  müller " loses its outer spaces and keeps one inner space, and the
        // 26 letters of the alphabet are cut to the first 20. A raw name with too little left
        // becomes "Spieler".
        Assert.Equal(clean, OnlineGameService.CleanName(raw));
        // The expected name also goes through the service's own validator, so a change to the
        // rules on one side alone fails here.
        Assert.NotNull(DisplayNames.Validate(clean, out _));
    }
}
