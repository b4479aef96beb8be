/*
 * Runs the complete game, with its menu, match, dialogs and local records, against a live, a
 * failing or a scripted service. A test builds the game on a service address, calls Load, and then
 * advances it with Pump until a condition holds or time runs out, because sign-in, sending and
 * menu updates finish later than the call that starts them. Scores are followed through three
 * places: the service's store, the client's pending queue and the device's local record. Service
 * tests that stop and restart reuse one port and one server folder, so the game finds the same
 * service again.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using com.quorvat.tools.social;
using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>The whole game, played by its bot, on the real service and on failing ones, all on loopback.</summary>
[Collection(EngineCollection.Name)]
public class WholeGameOnServiceTests
{
    private const string Board = ServerFactory.Board;
    private const string Achievement = "5Mh3dAwVtRMflhbmua";

    [Fact]
    public async Task AMatchEndsOnTheServiceBoardAndTheViewShowsThePlayersRank()
    {
        using var serverDir = new TempDir();
        await using var server = await LiveServer.StartAsync(serverDir.Path);
        using var http = new HttpClient { BaseAddress = server.Url };
        // One rival with the highest score a match can make, one below anything the bot makes.
        var boards = await ServerFactory.JsonAsync(await http.GetAsync("/api/leaderboards"));
        // The bound is read from the service rather than written here, so the rival stays on top
        // if the board's range changes.
        long max = boards.EnumerateArray().Single(b => b.GetProperty("id").GetString() == Board).GetProperty("maxScore").GetInt64();
        var high = new Device("Cora");
        var low = new Device("Ben");
        foreach (var (d, score) in new[] { (high, max), (low, 1L) })
        {
            // Registration comes first, because the score is submitted in the name of that
            // device's player.
            var reg = await d.RegisterAsync(http);
            Assert.True(reg.IsSuccessStatusCode, await reg.Content.ReadAsStringAsync());
            var sub = await d.SubmitAsync(http, score);
            Assert.True(sub.IsSuccessStatusCode, await sub.Content.ReadAsStringAsync());
        }

        using var game = new GameOnService(server.Url);
        game.Load();
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn()), "the game did not sign in: " + LastWarning());
        game.PlayToTheEnd();
        // Single also proves that exactly one match was finished.
        int overall = Assert.Single(game.OverallScores);
        // A bot score of 1 would tie with Ben and make the ranks checked below uncertain.
        Assert.True(overall > 1, "the bot scored " + overall);
        // An empty queue means the service has answered, so the board can be read over plain HTTP
        // next.
        Assert.True(game.Pump(() => game.Service.PendingScores.Count == 0), "the score was not taken: " + LastWarning());

        var top = await ServerFactory.JsonAsync(await http.GetAsync("/api/leaderboards/" + Board + "/top?count=10"));
        var rows = top.GetProperty("entries").EnumerateArray()
            .Select(e => (Id: e.GetProperty("playerId").GetString()!, Score: e.GetProperty("score").GetInt64(), Rank: e.GetProperty("rank").GetInt32())).ToList();
        // The bot has to land between the rivals: the maximum at rank 1, its own score at 2, and 1
        // point at rank 3.
        Assert.Equal(new[] { (high.PlayerId, max, 1), (game.Service.PlayerId, (long)overall, 2), (low.PlayerId, 1L, 3) }, rows);

        // The menu reads the online board: its global best is the rival's.
        Assert.True(game.Pump(() => game.Parts.Menu.GlobalTopScore.Text == max.ToString(CultureInfo.InvariantCulture)), "menu shows " + game.Parts.Menu.GlobalTopScore.Text);

        game.Parts.Menu.ButtonClicked("showLeaderboards");
        // The view opens only once the board has been loaded, so the click alone is not enough.
        Assert.True(game.Pump(() => game.Views.OpenView != null), "no leaderboard view: " + LastWarning());
        var texts = game.OpenViewTexts();
        Assert.Contains("1.  Cora", texts);
        Assert.Contains("2.  " + game.Service.DisplayName, texts);
        Assert.Contains(overall.ToString(CultureInfo.InvariantCulture), texts);
        Assert.Contains("3.  Ben", texts);
    }

    [Fact]
    public async Task TheServiceStoppedMidMatchGetsTheScoreAfterTheNextSignIn()
    {
        using var serverDir = new TempDir();
        int port = FreePort();
        // A fixed port rather than port 0: the game keeps its address, and the second service has
        // to come up at that same one.
        var urls = new[] { "--urls", "http://127.0.0.1:" + port };
        var first = await LiveServer.StartAsync(serverDir.Path, null, urls);
        using var game = new GameOnService(first.Url);
        game.Load();
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn()), "the game did not sign in: " + LastWarning());
        string playerId = game.Service.PlayerId;

        // The first sign-in's synchronisation is through before the service goes; it sends nothing,
        // since no match has made a score yet.
        Assert.True(game.Pump(() => game.Parts.Menu.TopScore.Text == "0"), "menu shows " + game.Parts.Menu.TopScore.Text);
        Assert.Empty(game.Service.PendingScores);
        // With nothing pending and nothing stored, the score found at the end must come from the
        // match played without the service.
        Assert.Null(await first.Store.FindScoreAsync(Board, playerId));
        // The match must already be running when the service stops; stopping it earlier would test
        // an offline start instead.
        Assert.True(game.RunUntilState(GameStateEnum.Running));
        await first.DisposeAsync();
        game.PlayToTheEnd();
        long overall = Assert.Single(game.OverallScores);

        // Nothing lost: the score waits in the data folder, and the menu says the service is away.
        Assert.True(game.Pump(() => game.Parts.Menu.GlobalTopScore.Text == "nicht verbunden"), "menu shows " + game.Parts.Menu.GlobalTopScore.Text);
        Assert.False(GameServiceConnectionWrapper.IsSigendIn());
        // The failed submission leaves the match's score in the queue under the board's id.
        Assert.Equal(overall, game.Service.PendingScores[Board]);
        // A second client on the same folder, pointed at a port where it never signs in, shows
        // that the score is on disk and not just in the running game's memory.
        using (var reread = new OnlineGameService(new Uri("http://127.0.0.1:1"), game.DataDir, "x"))
            Assert.Equal(overall, reread.PendingScores[Board]);
        Assert.Equal(GameStateEnum.Menu, game.Controller.GameState);

        await using var second = await LiveServer.StartAsync(serverDir.Path, null, urls);
        // Signing in again from the menu ("Anmelden": the session ended with the failure) sends what waited.
        game.Parts.Menu.ButtonClicked("logoutGameService");
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn()), "the game did not sign in again: " + LastWarning());
        // Being signed in does not yet mean the queue is sent, so this is waited for separately
        // before the store is read.
        Assert.True(game.Pump(() => game.Service.PendingScores.Count == 0), "the waiting score was not sent: " + LastWarning());
        game.Parts.Menu.ButtonClicked("showLeaderboards");
        Assert.True(game.Pump(() => game.Views.OpenView != null), "no leaderboard view: " + LastWarning());
        // The score is looked up by the id from before the stop, so the player must not have been
        // registered anew.
        Assert.Equal(playerId, game.Service.PlayerId);
        Assert.Equal(overall, (await second.Store.FindScoreAsync(Board, playerId))!.Score);
    }

    [Theory]
    [InlineData(FaultyServer.Fault.ServerError)]
    [InlineData(FaultyServer.Fault.NotJson)]
    [InlineData(FaultyServer.Fault.WrongShape)]
    [InlineData(FaultyServer.Fault.Slow)]
    public async Task AFailingServiceNeverCostsTheLocalBest(FaultyServer.Fault fault)
    {
        // Slower than the game's time-out.
        await using var server = await FaultyServer.StartAsync(fault, OnlineGameService.DefaultTimeout + TimeSpan.FromSeconds(3));
        using var game = new GameOnService(server.Url);
        // The best of earlier, anonymous play on this device.
        const long earlier = 50;
        // Saved before Load, so the game starts with this record already on the device.
        var record = LocalLeaderboards.JSONScore.Create(LocalLeaderboards.AnonymousPlayerId, Board);
        record.SetHighscore(earlier);
        record.Save();

        game.Load();
        game.PlayToTheEnd();
        long overall = Assert.Single(game.OverallScores);
        Assert.Equal(GameStateEnum.Menu, game.Controller.GameState);

        // The device keeps the best: in its local record, or (made while the session still looked alive)
        // in the queue for the service. Answers still under way, the slow ones, must not lower it.
        long Kept() => Math.Max(game.LocalBest(), game.Service.PendingScores.GetValueOrDefault(Board, long.MinValue));
        // If the match gives 120 and only the queue has it, Kept is the larger of 50 and 120, so
        // 120. With no queue entry, long.MinValue loses to the local record. A match below 50 must
        // leave 50.
        long best = Math.Max(earlier, overall);
        Assert.True(game.Pump(() => !GameServiceConnectionWrapper.IsSigendIn() && Kept() == best, 15), "kept " + Kept() + ", expected " + best + "; " + LastWarning());
        // A condition that is never true makes Pump run for its whole time, here one second past
        // the client's time-out, so that slow requests run out before the value is checked again.
        if (fault == FaultyServer.Fault.Slow) game.Pump(() => false, OnlineGameService.DefaultTimeout.TotalSeconds + 1);
        Assert.Equal(best, Kept());
        // Kept could be satisfied by the queue alone, so the local record is checked on its own as
        // well.
        Assert.True(game.LocalBest() >= earlier, "the earlier local best is gone: " + game.LocalBest());
        // The menu falls back to the local records and says the service is away.
        var menu = game.Parts.Menu;
        Assert.True(game.Pump(() => menu.GlobalTopScore.Text == "nicht verbunden", 10), "menu shows " + menu.GlobalTopScore.Text);
        // The menu shows the local record, which may be lower than a score still waiting in the
        // queue.
        Assert.Equal(game.LocalBest().ToString(CultureInfo.InvariantCulture), menu.TopScore.Text);
        // The same maximum, now with the queue read back from the folder by a new client: the best
        // must survive a restart.
        using (var reread = new OnlineGameService(new Uri("http://127.0.0.1:1"), game.DataDir, "x"))
            Assert.Equal(best, Math.Max(game.LocalBest(), reread.PendingScores.GetValueOrDefault(Board, long.MinValue)));
        Assert.Equal(GameStateEnum.Menu, game.Controller.GameState);
    }

    [Fact]
    public async Task AFreshOnlineStartShowsTheBestsAndSubmitsNothingBeforeAMatch()
    {
        using var serverDir = new TempDir();
        await using var server = await LiveServer.StartAsync(serverDir.Path);
        using var http = new HttpClient { BaseAddress = server.Url };
        var rival = new Device("Cora");
        Assert.True((await rival.RegisterAsync(http)).IsSuccessStatusCode);
        Assert.True((await rival.SubmitAsync(http, 250)).IsSuccessStatusCode);

        using var game = new GameOnService(server.Url);
        // Without the bot no match begins, so a score for this player could only come from the
        // synchronisation.
        game.Options.AutoPlay = false;
        game.Load();
        var menu = game.Parts.Menu;
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn() && menu.TopScore.Text == "0" && menu.GlobalTopScore.Text == "250"),
            "menu shows " + menu.TopScore.Text + " / " + menu.GlobalTopScore.Text + "; " + LastWarning());
        // Long enough for the sign-in's synchronisation to have sent anything it would send.
        game.Pump(() => false, 1);
        Assert.Null(await server.Store.FindScoreAsync(Board, game.Service.PlayerId));
        // The one entry is the rival's 250.
        Assert.Equal(1, await server.Store.CountScoresAsync(Board));
        Assert.Empty(game.Service.PendingScores);
    }

    [Fact]
    public async Task AServiceLostAfterAMatchStillShowsThatMatchAsTheBestAndComesBackByItself()
    {
        using var serverDir = new TempDir();
        int port = FreePort();
        var urls = new[] { "--urls", "http://127.0.0.1:" + port };
        var first = await LiveServer.StartAsync(serverDir.Path, null, urls);
        // A short retry delay lets the automatic sign-in happen within the time Pump waits.
        using var game = new GameOnService(first.Url) { RetryDelay = TimeSpan.FromMilliseconds(200) };
        game.Load();
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn()), "the game did not sign in: " + LastWarning());
        game.PlayToTheEnd();
        long overall = Assert.Single(game.OverallScores);
        // The score must reach the service before it is stopped, since the board is read from the
        // second one later.
        Assert.True(game.Pump(() => game.Service.PendingScores.Count == 0), "the score was not taken: " + LastWarning());
        // Held by the device at once, not only after the next synchronisation.
        Assert.Equal(overall, game.LocalBest());

        await first.DisposeAsync();
        var menu = game.Parts.Menu;
        // Showing the menu again has it refresh its scores, now against a service that is gone.
        menu.Show();
        string best = overall.ToString(CultureInfo.InvariantCulture);
        // Both texts matter: the global best gives way to the notice, while the player's own best
        // stays.
        Assert.True(game.Pump(() => !GameServiceConnectionWrapper.IsSigendIn() && menu.GlobalTopScore.Text == "nicht verbunden" && menu.TopScore.Text == best),
            "menu shows " + menu.TopScore.Text + " / " + menu.GlobalTopScore.Text);
        // The player is told what is missing, not that nobody signed in.
        menu.ButtonClicked("showLeaderboards");
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        Assert.True(game.Pump(() => dialogs.IsShowing));
        Assert.StartsWith("Keine Verbindung zum Spieldienst", dialogs.Message);

        // Back without a click: the client signs in again and the menu reads the board again.
        await using var second = await LiveServer.StartAsync(serverDir.Path, null, urls);
        // The bot's score is the only one on this board, so the global best equals the player's
        // own. It was stored by the first service and is read through the second.
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn() && menu.GlobalTopScore.Text == best), "menu shows " + menu.GlobalTopScore.Text + "; " + LastWarning());
        Assert.Equal(best, menu.TopScore.Text);
    }

    [Fact]
    public async Task AServiceDownAtTheStartIsUsedOnceItComesUpWithTheUnlocksMadeMeanwhile()
    {
        using var serverDir = new TempDir();
        int port = FreePort();
        // Nothing listens on this port yet, so the game's first sign-in has to fail.
        var url = new Uri("http://127.0.0.1:" + port + "/");
        using var game = new GameOnService(url) { RetryDelay = TimeSpan.FromMilliseconds(200) };
        game.Options.AutoPlay = false;
        game.Load();
        // Waiting for the failure makes sure that the unlock below is made while offline and has
        // to be queued.
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.GameServiceLoginFailed), "the first sign-in did not fail");
        AchievementManager.Singleton!.UnlockAchievement(Achievement);
        Assert.Equal(new[] { Achievement }, AchievementManager.PendingUnlocks());

        await using var server = await LiveServer.StartAsync(serverDir.Path, null, "--urls", url.AbsoluteUri);
        var menu = game.Parts.Menu;
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn() && menu.TopScore.Text == "0"), "menu shows " + menu.TopScore.Text + "; " + LastWarning());
        // There are two queues, the achievement manager's and the client's. Both must be empty, or
        // an unlock that had only moved from one to the other would pass as sent.
        Assert.True(game.Pump(() => AchievementManager.PendingUnlocks().Count == 0 && game.Service.PendingUnlocks.Count == 0), "the unlock was not sent: " + LastWarning());
        var progress = await server.Store.ListProgressAsync(game.Service.PlayerId);
        // A progress entry can exist without being unlocked, so the unlock time is checked too.
        Assert.Contains(progress, p => p.AchievementId == Achievement && p.UnlockedAt != null);
    }

    [Fact]
    public async Task AScoreTheServiceRefusesStaysInTheLocalRecord()
    {
        // A service whose bound is too tight for this match: every score is out of its range.
        await using var server = await ScriptedServer.StartAsync((http, request) =>
        {
            string path = request.Path;
            // Score submissions are caught before the general answers, so that each one is
            // refused.
            if (path.EndsWith("/scores", StringComparison.Ordinal))
            {
                // A 422 with this code is a final refusal and takes the score off the queue,
                // unlike a server error, after which it stays there to be sent again.
                http.Response.StatusCode = 422;
                return http.Response.WriteAsync("{\"status\":422,\"code\":\"score_out_of_range\"}");
            }
            // The remaining answers are just enough for sign-in and menu: a player, a board with
            // the range 0 to 1, no achievements, no own entry and an empty top list.
            return http.Response.WriteAsync(path switch
            {
                "/api/players" => "{\"playerId\":\"x\",\"name\":\"Anna\"}",
                "/api/leaderboards" => "[{\"id\":\"" + Board + "\",\"name\":\"Bestenliste\",\"minScore\":0,\"maxScore\":1}]",
                "/api/achievements" => "[]",
                _ when path.EndsWith("/me", StringComparison.Ordinal) => "{\"leaderboardId\":\"" + Board + "\",\"entry\":null}",
                _ => "{\"leaderboardId\":\"" + Board + "\",\"entries\":[]}",
            });
        });
        using var game = new GameOnService(server.Url);
        game.Load();
        Assert.True(game.Pump(() => GameServiceConnectionWrapper.IsSigendIn()), "the game did not sign in: " + LastWarning());
        game.PlayToTheEnd();
        long overall = Assert.Single(game.OverallScores);
        // Above zero, so that the local best checked below cannot match merely because no record
        // exists.
        Assert.True(overall > 0, "the bot scored " + overall);

        // Refused for good, so no longer queued; the device keeps it.
        Assert.True(game.Pump(() => game.Service.PendingScores.Count == 0 && Log.Contains(LogLevel.Warning, "the service refused score " + overall)), LastWarning());
        Assert.Equal(overall, game.LocalBest());
        // Both parts must stand in the same log entry, so the message that reports the refusal
        // also says where the score went.
        Assert.True(Log.Entries.Exists(e => e.Level == LogLevel.Warning
            && e.Message.Contains("the service refused score " + overall, StringComparison.Ordinal)
            && e.Message.Contains("the local record keeps it", StringComparison.Ordinal)));
        Assert.True(game.Pump(() => game.Parts.Menu.TopScore.Text == overall.ToString(CultureInfo.InvariantCulture)), "menu shows " + game.Parts.Menu.TopScore.Text);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is stopped before
    /// returning, so that a service can bind the number, or a game can be pointed at it while
    /// nothing answers.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Explains a failed wait: searches the log from the newest entry back and returns the first of
    /// warning level or higher. As a later argument of Assert.True it is evaluated after Pump has
    /// returned, so it includes what was logged during the wait.
    /// </summary>
    private static string LastWarning()
    {
        for (int i = Log.Entries.Count - 1; i >= 0; i--)
            if (Log.Entries[i].Level >= LogLevel.Warning) return Log.Entries[i].Message;
        return "(no warning)";
    }
}
