/*
 * Runs the game's online client against scripted, faulty and real servers and checks what it
 * sends, queues, logs and writes to its file. Calls answer through callbacks, which Answers.Of
 * turns into awaitable results, while Answers.Until polls for work the client finishes in the
 * background. Several tests open a second client on the same folder, because that shows what was
 * saved and not just held in memory. The log and the engine are static state, so the constructor
 * resets them and the shared test collection keeps these tests from running beside others that
 * belong to it.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>The client against services that misbehave, and against its own file when it cannot be used.</summary>
[Collection(EngineCollection.Name)]
[SupportedOSPlatform("linux")]
public class OnlineClientFaultTests
{
    private const string Board = ServerFactory.Board;
    private const string Achievement = "5Mh3dAwVtRMflhbmua";
    /// <summary>
    /// Mode 0600: the owner may read and write, group and others may do nothing.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. Without the
    /// clearing, the exact counts of log lines would include those of earlier tests.
    /// </summary>
    public OnlineClientFaultTests()
    {
        Engine.Current = null;
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>
    /// For the first path the registration itself is redirected, so sign-in fails. For the second,
    /// sign-in works and the later submit is redirected. Codes 307 and 308 keep the method and
    /// body, so following them would hand the secret in the registration to the other server.
    /// </summary>
    [Theory]
    [InlineData("/api/players", 307)]
    [InlineData("/api/players", 308)]
    [InlineData("/api/leaderboards/", 302)]
    [InlineData("/api/leaderboards/", 307)]
    public async Task ARedirectNeverCarriesTheSecretAndEndsTheSession(string redirected, int status)
    {
        // The target would answer properly and records what reaches it, so its empty request list
        // proves that the client did not follow.
        await using var elsewhere = await ScriptedServer.StartAsync((http, _) => ScriptedServer.Registered(http));
        await using var service = await ScriptedServer.StartAsync((http, request) =>
        {
            if (!request.Path.StartsWith(redirected, StringComparison.Ordinal)) return ScriptedServer.Registered(http);
            http.Response.StatusCode = status;
            http.Response.Headers.Location = new Uri(elsewhere.Url, request.Path).AbsoluteUri;
            return Task.CompletedTask;
        });
        using var dir = new TempDir();
        using var client = new OnlineGameService(service.Url, dir.Path, "Anna");

        var signIn = await Answers.Of(client.SignIn);
        if (redirected == "/api/players")
        {
            Assert.False(signIn.Success);
            Assert.Contains("redirect", signIn.ErrorMessage);
        }
        else
        {
            Assert.True(signIn.Success);
            var submit = await Answers.Of(cb => client.SubmitScore(Board, 500, 0, cb));
            Assert.False(submit.Success);
            Assert.Contains("redirect", submit.ErrorMessage);
            // The score is not lost with the session; it stays queued.
            Assert.Equal(500, client.PendingScores[Board]);
        }
        Assert.False(client.IsSignedIn);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(1, Log.Count(LogLevel.Warning, "redirects are not followed"));
    }

    /// <summary>
    /// The score sent is 500. A reported best of 499 cannot include it, so it stays queued; 500
    /// confirms it, and so does 650, because a better score is already stored.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(499, true)]
    [InlineData(500, false)]
    [InlineData(650, false)]
    public async Task OnlyABestAtLeastTheScoreSentConfirmsIt(long best, bool stays)
    {
        // Score posts get a successful answer with the chosen best, and other requests get a
        // normal registration. The status is thus 200 in each case, and the client has to judge by
        // the body.
        await using var service = await ScriptedServer.StartAsync((http, request) =>
            request.Path.EndsWith("/scores", StringComparison.Ordinal)
                ? http.Response.WriteAsync("{\"improved\":false,\"best\":{\"rank\":1,\"playerId\":\"x\",\"name\":\"Anna\",\"score\":" + best + ",\"achievedAt\":\"2026-01-01T00:00:00Z\"}}")
                : ScriptedServer.Registered(http));
        using var dir = new TempDir();
        using var client = new OnlineGameService(service.Url, dir.Path, "Anna");
        Assert.True((await Answers.Of(client.SignIn)).Success);

        var submit = await Answers.Of(cb => client.SubmitScore(Board, 500, 0, cb));
        Assert.Equal(!stays, submit.Success);
        Assert.Equal(stays, client.PendingScores.ContainsKey(Board));
        using var reread = new OnlineGameService(service.Url, dir.Path, "Anna");
        // The new client reads the queue from disk. The -1 stands for a board with nothing
        // waiting, so a confirmed score must have left the file too.
        Assert.Equal(stays ? 500 : -1, reread.PendingScores.GetValueOrDefault(Board, -1));
        Assert.Equal(stays ? 1 : 0, Log.Count(LogLevel.Warning, "for score 500 on " + Board + "; the score stays queued"));
    }

    [Fact]
    public async Task TheFileWithTheSecretIsNeverReadableByOthers()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, OnlineGameService.FileName);
        // A file left readable by an older build is narrowed with its next write.
        File.WriteAllText(path, "{\"Version\":1}");
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Large enough that the write takes a while: a watcher sees each temporary file while it is written.
        var text = "{\"PlayerId\":\"" + new string('a', 24 << 20) + "\"}";
        // The list is not thread-safe: the watcher alone adds to it, and the test reads it after
        // that task has ended. The text being written holds 24 << 20, or 25,165,824, letters.
        var seen = new List<UnixFileMode>();
        using var stop = new CancellationTokenSource();
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var tmp in Directory.GetFiles(dir.Path, "*.tmp"))
                {
                    // A temporary file can be renamed away between the listing and this call. The
                    // resulting FileNotFoundException is an IOException and is ignored.
                    try { seen.Add(File.GetUnixFileMode(tmp)); }
                    catch (IOException) { }
                }
            }
        });
        // Runs on the test's own thread while the watcher polls on another.
        AtomicFile.WriteAllText(path, text, mode: OwnerOnly);
        stop.Cancel();
        await watcher;

        // Assert.All passes on an empty list, so the watcher must have caught at least one
        // temporary file.
        Assert.NotEmpty(seen);
        Assert.All(seen, m => Assert.Equal(OwnerOnly, m));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public async Task AReadOnlySecondGameWritesNothingAndCannotOverwriteTheFirstGamesQueue()
    {
        // Sign-in works, every score fails: both games queue what they made.
        await using var service = await FaultyServer.StartAsync(FaultyServer.Fault.ServerError, TimeSpan.Zero);
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, OnlineGameService.FileName);
        // This client may write. Its sign-in stores the player that the read-only client needs,
        // since that one cannot create a player of its own.
        using var first = new OnlineGameService(service.Url, dir.Path, "Anna");
        Assert.True((await Answers.Of(first.SignIn)).Success);
        // Started while the first game plays: it read the file before the first game's score.
        using var second = new OnlineGameService(service.Url, dir.Path, "Anna", readOnly: true);
        Assert.True(second.IsReadOnly);
        Assert.False((await Answers.Of(cb => first.SubmitScore(Board, 187, 0, cb))).Success);
        // Taken after the first game has queued 187. The read-only game's sign-ins, score and
        // unlock must leave these bytes untouched.
        var written = File.ReadAllBytes(path);

        Assert.True((await Answers.Of(second.SignIn)).Success);
        Assert.False((await Answers.Of(cb => second.SubmitScore(Board, 152, 0, cb))).Success);
        Assert.True((await Answers.Of(second.SignIn)).Success);
        await Answers.Of(cb => second.UnlockAchievement("5Mh3dAwVtRMflhbmua", cb));
        // The read-only client still queues in memory, so its own score waits for this run
        // although the file never holds it.
        Assert.Equal(152, second.PendingScores[Board]);

        Assert.Equal(written, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        using var reread = new OnlineGameService(service.Url, dir.Path, "Anna");
        Assert.Equal(187, reread.PendingScores[Board]);

        // A read-only game on a folder without a player makes none: it could not keep it, so it stays offline.
        using var empty = new TempDir();
        await using var recorder = await ScriptedServer.StartAsync((http, _) => ScriptedServer.Registered(http));
        using var fresh = new OnlineGameService(recorder.Url, empty.Path, "Anna", readOnly: true);
        var signIn = await Answers.Of(fresh.SignIn);
        Assert.False(signIn.Success);
        Assert.Contains("another game owns the data folder", signIn.ErrorMessage);
        // The server would have accepted a registration, so the empty list shows that the client
        // gave up before sending anything.
        Assert.Empty(recorder.Requests);
        Assert.Empty(Directory.GetFileSystemEntries(empty.Path));
    }

    public static TheoryData<string> UnusableFiles()
    {
        // The text of each kind also steers the test below: it selects how the file is spoiled,
        // and an ending of read-only opens the client that way.
        var data = new TheoryData<string> { "folder", "not json, read-only" };
        // Root reads a file of mode 000 anyway.
        if (Environment.UserName != "root") data.Add("mode 000");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public async Task AFileThatCannotBeReadKeepsTheIdentityAndTheRunOffline(string kind)
    {
        await using var server = await ScriptedServer.StartAsync((http, _) => ScriptedServer.Registered(http));
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, OnlineGameService.FileName);
        const string identity = "{\"PlayerId\":\"0123456789abcdef0123456789abcdef\",\"Secret\":\"kept\"";
        // A folder in the file's place exists but cannot be read as a file. Mode 000 hides valid
        // JSON from its owner. The default case writes the identity without its closing brace, so
        // it can be read but not parsed.
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "mode 000":
                File.WriteAllText(path, identity + "}");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            default: File.WriteAllText(path, identity); break;
        }

        // The folder and mode 000 kinds start writable and have to turn read-only by themselves,
        // which is asserted further down.
        using var client = new OnlineGameService(server.Url, dir.Path, "Anna", readOnly: kind.EndsWith("read-only", StringComparison.Ordinal));
        var signIn = await Answers.Of(client.SignIn);
        Assert.False(signIn.Success);
        // Asking again, here and with a score and an unlock, gives the client repeated chances to
        // log; the last assertion still allows one line.
        Assert.False((await Answers.Of(client.SignIn)).Success);
        await Answers.Of(cb => client.SubmitScore(Board, 10, 0, cb));
        await Answers.Of(cb => client.UnlockAchievement("a", cb));

        Assert.Contains("not used this run", signIn.ErrorMessage);
        // A registration here would create a second player and abandon the identity still held in
        // the file.
        Assert.Empty(server.Requests);
        Assert.True(client.IsReadOnly);
        // Nothing was added beside the file: no temporary file, no copy, no replacement under
        // another name.
        Assert.Equal(new[] { OnlineGameService.FileName }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        // The owner may change the mode back, which the test needs before it can read the content.
        if (kind == "mode 000") File.SetUnixFileMode(path, OwnerOnly);
        if (kind != "folder") Assert.StartsWith(identity, File.ReadAllText(path));
        // One line for the cause, however often the game then asks.
        Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AHugeQueueIsBoundedAndItsRefusalsMakeOneLine()
    {
        using var serverDir = new TempDir();
        await using var server = await LiveServer.StartAsync(serverDir.Path);
        using var dir = new TempDir();
        // 20,000 entries over 500 boards make 40 per board, with rising scores. Board-0 gets 0,
        // 500, 1000 and so on up to 19,500, which is the 19,999 - 499 expected below.
        var scores = Enumerable.Range(0, 20_000).Select(i => new { LeaderboardId = "board-" + (i % 500), Score = (long)i });
        var unlocks = Enumerable.Range(0, 20_000).Select(i => "no-such-" + i);
        // The file holds no player, so the client registers a new one when it signs in.
        File.WriteAllText(Path.Combine(dir.Path, OnlineGameService.FileName), JsonSerializer.Serialize(new { Version = 1, PendingScores = scores, PendingUnlocks = unlocks }));

        using var client = new OnlineGameService(server.Url, dir.Path, "Anna");
        // Equality holds only while MaxQueuedBoards is at most 500, the number of different boards
        // in the file. The unlocks are 20,000 different ones.
        Assert.Equal(OnlineGameService.MaxQueuedBoards, client.PendingScores.Count);
        Assert.Equal(OnlineGameService.MaxQueuedUnlocks, client.PendingUnlocks.Count);
        // One best per board survives the bound.
        Assert.Equal(19_999 - 499, client.PendingScores["board-0"]);
        Assert.True((await Answers.Of(client.SignIn)).Success);
        // Sign-in starts the delivery. The server refuses these boards and achievements, and
        // refused entries must leave the queue instead of being sent again.
        Assert.True(await Answers.Until(() => client.PendingScores.Count == 0 && client.PendingUnlocks.Count == 0));
        // Waited for separately, because empty queues do not yet say that the summary has been
        // logged.
        Assert.True(await Answers.Until(() => Log.Contains(LogLevel.Warning, "which are no longer sent")));

        var lines = Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // One line reports what was cut when the file was loaded, and one sums up the refusals. On
        // failure the joined lines become the message.
        Assert.True(lines.Count == 2, string.Join("\n", lines));
        Assert.Contains("were dropped", lines[0]);
        Assert.Contains("refused " + (OnlineGameService.MaxQueuedBoards + OnlineGameService.MaxQueuedUnlocks) + " waiting", lines[1]);
    }

    [Fact]
    public async Task AnUnlockWhileNotSignedInWaitsForTheNextSignIn()
    {
        using var serverDir = new TempDir();
        await using var server = await LiveServer.StartAsync(serverDir.Path);
        using var dir = new TempDir();
        // This client never signs in, so the unlock fails and is queued. It is disposed before the
        // next client opens the same file.
        using (var offline = new OnlineGameService(server.Url, dir.Path, "Anna"))
            Assert.False((await Answers.Of(cb => offline.UnlockAchievement(Achievement, cb))).Success);

        using var client = new OnlineGameService(server.Url, dir.Path, "Anna");
        Assert.Equal(new[] { Achievement }, client.PendingUnlocks);
        Assert.True((await Answers.Of(client.SignIn)).Success);
        // The answer to the sign-in may come before the waiting unlock is delivered, so the queue
        // is polled.
        Assert.True(await Answers.Until(() => client.PendingUnlocks.Count == 0));
        var (_, list) = await Answers.Of<IReadOnlyList<AchievementInfo>>(client.LoadAchievements);
        Assert.Equal(AchievementState.Unlocked, list.Single(a => a.Identifier == Achievement).State);
    }

    [Fact]
    public async Task ALostServiceIsSignedInAgainInTheBackgroundWhenItReturns()
    {
        using var serverDir = new TempDir();
        // The port is fixed in advance because the restarted service has to come back at the
        // address the client already holds.
        int port = FreePort();
        var urls = new[] { "--urls", "http://127.0.0.1:" + port };
        // Not declared with await using, since the test stops this server by hand halfway through.
        var first = await LiveServer.StartAsync(serverDir.Path, null, urls);
        using var dir = new TempDir();
        // The short time-out and retry delay let several failed rounds fit into the pause below.
        using var client = new OnlineGameService(first.Url, dir.Path, "Anna", TimeSpan.FromSeconds(2)) { RetryDelay = TimeSpan.FromMilliseconds(100) };
        Assert.True((await Answers.Of(client.SignIn)).Success);
        await first.DisposeAsync();
        // This failed call is how the client notices the loss: the score is queued, the session
        // ends and the background retries begin.
        Assert.False((await Answers.Of(cb => client.SubmitScore(Board, 321, 0, cb))).Success);
        Assert.False(client.IsSignedIn);
        // A few rounds fail while it is away; the pauses grow.
        await Task.Delay(800);
        Assert.False(client.IsSignedIn);

        // The same data folder brings back the same store, so the score can be looked up under the
        // player id from the first run.
        await using var second = await LiveServer.StartAsync(serverDir.Path, null, urls);
        Assert.True(await Answers.Until(() => client.IsSignedIn), "not signed in again");
        Assert.True(await Answers.Until(() => client.PendingScores.Count == 0));
        Assert.Equal(321, (await second.Store.FindScoreAsync(Board, client.PlayerId))!.Score);
        Assert.True(Log.Contains(LogLevel.Info, "the service is back"));

        // A player who signs out stays signed out.
        await Answers.Of(client.SignOut);
        // Five times the retry delay, enough for a loop that had survived the sign-out to sign in
        // again.
        await Task.Delay(500);
        Assert.False(client.IsSignedIn);
    }

    /// <summary>
    /// Port 0 makes the system choose, and the number is known once the listener has started. The
    /// listener must stop again so that the service can bind to that port.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
