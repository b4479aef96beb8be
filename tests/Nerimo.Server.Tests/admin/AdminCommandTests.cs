/*
 * Checks the admin commands from the outside: a test registers devices and submits scores over
 * HTTP, runs a command on the same store and then looks at the API, the page, the store and the
 * audit log. AdminBed supplies the server and the command, and MeAsync asks as a signed-in player.
 * Most tests lean on the log at the end, where a successful change leaves a row, and a refused or
 * repeated one leaves none. The last test works without a server, on a missing store and on an
 * empty one.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Nerimo.Server.Tests;

/// <summary>The admin commands on the store a running service uses, on SQLite and PostgreSQL, as the page and the API then show it.</summary>
public class AdminCommandTests
{
    public static TheoryData<StoreKind> Kinds => new() { StoreKind.Sqlite, StoreKind.Postgres };

    private const string Board = ServerFactory.Board;

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task EachModerationActionShowsOnThePageAndInTheApiAndIsAudited(StoreKind kind)
    {
        await using var bed = await AdminBed.StartAsync(kind);
        var anna = new Device("Anna");
        var bert = new Device("Bert");
        var carla = new Device("Carla");
        // The order matters twice: the scores fix the ranks 1 to 3, and Carla, registered last, is
        // the newest player.
        foreach (var (device, score) in new[] { (anna, 300), (bert, 200), (carla, 100) })
        {
            Assert.Equal(HttpStatusCode.Created, (await device.RegisterAsync(bed.Http)).StatusCode);
            Assert.True((await device.SubmitAsync(bed.Http, score)).IsSuccessStatusCode);
        }

        // Newest first, filtered by name in any case.
        var list = await bed.AdminAsync("players", "--name", "A");
        Assert.Equal(0, list.Code);
        var lines = list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Anna and Carla contain an "a" in some case and Bert doesn't, which leaves two lines with
        // Carla's first.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(carla.PlayerId, lines[0]);
        Assert.StartsWith(anna.PlayerId, lines[1]);

        Assert.Equal(0, (await bed.AdminAsync("rename", bert.PlayerId, "Bruno")).Code);
        Assert.Equal(new[] { ("Anna", 1, 300L), ("Bruno", 2, 200L), ("Carla", 3, 100L) }, await bed.TopAsync());
        Assert.DoesNotContain("Bert", await bed.PageAsync());
        // The player's own view has to show the new name too, not just the public lists.
        Assert.Equal("Bruno", (await MeAsync(bed, bert, "/api/players/me")).GetProperty("name").GetString());

        // Hidden: off the top, the page and everyone's ranks; the score is still stored.
        Assert.Equal(0, (await bed.AdminAsync("hide", anna.PlayerId)).Code);
        Assert.Equal(new[] { ("Bruno", 1, 200L), ("Carla", 2, 100L) }, await bed.TopAsync());
        Assert.DoesNotContain("Anna", await bed.PageAsync());
        // Bert held rank 2 behind Anna. With her hidden he is first in his own view as well, so
        // ranks are counted without hidden players.
        Assert.Equal(1, (await MeAsync(bed, bert, "/api/leaderboards/" + Board + "/me")).GetProperty("entry").GetProperty("rank").GetInt32());
        var around = (await MeAsync(bed, carla, "/api/leaderboards/" + Board + "/around?span=5")).GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("rank").GetInt32()));
        Assert.Equal(new[] { ("Bruno", 1), ("Carla", 2) }, around);
        Assert.Equal(300, (await bed.Server.Store.FindScoreAsync(Board, anna.PlayerId))!.Score);
        // Admins still find a hidden player, marked as such; otherwise nobody could look up the id
        // to unhide her.
        Assert.Contains("hidden", (await bed.AdminAsync("players", "--name", "anna")).Output);

        Assert.Equal(0, (await bed.AdminAsync("unhide", anna.PlayerId)).Code);
        Assert.Equal(new[] { ("Anna", 1, 300L), ("Bruno", 2, 200L), ("Carla", 3, 100L) }, await bed.TopAsync());

        Assert.Equal(0, (await bed.AdminAsync("delete-score", carla.PlayerId, Board)).Code);
        Assert.Equal(new[] { ("Anna", 1, 300L), ("Bruno", 2, 200L) }, await bed.TopAsync());
        // A player without a score gets an answer with status 200 and a null entry, not an error;
        // MeAsync has already checked the status.
        Assert.Equal(JsonValueKind.Null, (await MeAsync(bed, carla, "/api/leaderboards/" + Board + "/me")).GetProperty("entry").ValueKind);

        // A reset empties the board; the old one is a past season on the page, linked from the front.
        Assert.Equal(0, (await bed.AdminAsync("reset-board", Board, "--season", "Herbst 2026")).Code);
        Assert.Empty(await bed.TopAsync());
        var front = await bed.PageAsync();
        Assert.Contains("Noch keine Einträge.", front);
        // The space in the label is escaped as %20 in the link, and the page below is asked for
        // with the same escaped label.
        Assert.Contains("href=\"./?season=Herbst%202026\"", front);
        var past = await bed.PageAsync("/?season=Herbst%202026");
        Assert.Contains("Saison Herbst 2026", past);
        // IndexOf gives -1 for a missing name, which would count as standing before Bruno, so
        // Anna's presence is checked separately.
        Assert.True(past.IndexOf("Anna", StringComparison.Ordinal) < past.IndexOf("Bruno", StringComparison.Ordinal) && past.Contains("Anna"));
        Assert.Equal(HttpStatusCode.NotFound, (await bed.Http.GetAsync("/?season=nie")).StatusCode);
        // New scores start the new season.
        await carla.SubmitAsync(bed.Http, 50);
        // Deleting Carla's score left her registration in place, so she can submit again, and her
        // 50 is alone on the emptied board at rank 1.
        Assert.Equal(new[] { ("Carla", 1, 50L) }, await bed.TopAsync());

        // A rename reaches past seasons too, and a hidden player is off them as well.
        Assert.Equal(0, (await bed.AdminAsync("rename", bert.PlayerId, "Benno")).Code);
        Assert.Equal(0, (await bed.AdminAsync("hide", anna.PlayerId)).Code);
        past = await bed.PageAsync("/?season=Herbst%202026");
        Assert.Contains("Benno", past);
        Assert.DoesNotContain("Bruno", past);
        Assert.DoesNotContain("Anna", past);

        var log = await bed.AdminAsync("log");
        Assert.Equal(0, log.Code);
        var entries = log.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Fields in a log line are parted by two spaces: the actor is at index 1, the action at 2
        // and the player's id at 3. The rows come oldest first, and the players listings above are
        // not among them because they change nothing.
        Assert.Equal(new[] { "rename", "hide", "unhide", "delete-score", "reset-board", "rename", "hide" }, entries.Select(e => e.Split("  ")[2]));
        Assert.All(entries, e => Assert.Equal("teacher", e.Split("  ")[1]));
        Assert.Contains("'Bert' -> 'Bruno'", entries[0]);
        // Rows keep enough to tell what was lost: the deleted score was Carla's 100. The reset
        // then counts 2 scores, Anna's and Bruno's, as Carla's was already gone.
        Assert.Contains("score 100", entries[3]);
        Assert.Contains("season 'Herbst 2026', 2 scores", entries[4]);
    }

    /// <summary>
    /// Each case holds the store, the command and a part of the expected message. The player's id
    /// is known only once the test has made its device, so "{player}" holds its place until then.
    /// The long id in the other cases is one the test never registers.
    /// </summary>
    public static TheoryData<StoreKind, string[], string> RefusedActions => new()
    {
        { StoreKind.Sqlite, new[] { "rename", "0123456789abcdef0123456789abcdef", "Neu" }, "no player" },
        { StoreKind.Sqlite, new[] { "rename", "{player}", "<b>x</b>" }, "name_invalid_characters" },
        { StoreKind.Sqlite, new[] { "hide", "0123456789abcdef0123456789abcdef" }, "no player" },
        { StoreKind.Sqlite, new[] { "delete-score", "{player}", "other-board" }, "has no score on other-board" },
        { StoreKind.Sqlite, new[] { "reset-board", "other-board" }, "has no scores" },
        { StoreKind.Sqlite, new[] { "reset-board", Board, "--season", "" }, "season label" },
        { StoreKind.Postgres, new[] { "rename", "0123456789abcdef0123456789abcdef", "Neu" }, "no player" },
        { StoreKind.Postgres, new[] { "delete-score", "{player}", "other-board" }, "has no score on other-board" },
        { StoreKind.Postgres, new[] { "reset-board", "other-board" }, "has no scores" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedActions))]
    public async Task ARefusedActionSaysWhyChangesNothingAndLeavesNoAuditRow(StoreKind kind, string[] args, string reason)
    {
        await using var bed = await AdminBed.StartAsync(kind);
        var anna = new Device("Anna");
        await anna.RegisterAsync(bed.Http);
        await anna.SubmitAsync(bed.Http, 300);

        var result = await bed.AdminAsync(args.Select(a => a == "{player}" ? anna.PlayerId : a).ToArray());
        // Refused is the code for a valid command that the store's state or the rules for names
        // and labels turn down; wrong usage gives Failed, as the last test shows.
        Assert.Equal(AdminCommand.Refused, result.Code);
        Assert.Contains(reason, result.Error);
        // The one player keeps her name, score and rank, and the log stays empty, so nothing was
        // half done before the refusal.
        Assert.Equal(new[] { ("Anna", 1, 300L) }, await bed.TopAsync());
        Assert.Contains("no admin actions recorded", (await bed.AdminAsync("log")).Output);
    }

    [SkippableFact]
    public async Task HidingTwiceIsRecordedOnceAndASecondResetUnderTheSameLabelIsRefused()
    {
        await using var bed = await AdminBed.StartAsync(StoreKind.Sqlite);
        var anna = new Device("Anna");
        await anna.RegisterAsync(bed.Http);
        await anna.SubmitAsync(bed.Http, 300);
        Assert.Equal(0, (await bed.AdminAsync("hide", anna.PlayerId)).Code);
        // Hiding again is answered on the normal output, while the refused reset further down
        // explains itself on the error output.
        Assert.Contains("already hidden", (await bed.AdminAsync("hide", anna.PlayerId)).Output);
        Assert.Equal(0, (await bed.AdminAsync("reset-board", Board, "--season", "S1")).Code);
        await anna.SubmitAsync(bed.Http, 10);
        var again = await bed.AdminAsync("reset-board", Board, "--season", "S1");
        Assert.Equal(AdminCommand.Refused, again.Code);
        Assert.Contains("already has a season 'S1'", again.Error);
        // The refused reset must leave the running season alone: the 10 submitted since the first
        // reset is still on the board. It is read from the store because Anna is hidden and
        // wouldn't appear in the top list.
        Assert.Equal(10, (await bed.Server.Store.FindScoreAsync(Board, anna.PlayerId))!.Score);
        // Two rows for four commands: the first hide and the first reset.
        Assert.Equal(2, (await bed.AdminAsync("log")).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task AdminActionsAtTheSameTimeEachGetTheirOwnAuditRow(StoreKind kind)
    {
        await using var bed = await AdminBed.StartAsync(kind);
        var devices = Enumerable.Range(0, 8).Select(i => new Device("Kind " + i)).ToArray();
        foreach (var d in devices) await d.RegisterAsync(bed.Http);
        // All eight commands are started before any is awaited, so they compete for the same store
        // and its log.
        var results = await Task.WhenAll(devices.Select(d => bed.AdminAsync("hide", d.PlayerId)));
        Assert.All(results, r => Assert.Equal(0, r.Code));
        var log = (await bed.AdminAsync("log")).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Which action gets its turn first isn't fixed, so both lists are sorted. A lost row or
        // one written twice makes them differ.
        Assert.Equal(devices.Select(d => d.PlayerId).Order(), log.Select(l => l.Split("  ")[3]).Order());
    }

    [SkippableFact]
    public async Task AnAdminActionWaitsForAnotherAdminsTurnLongerThanARequestMay()
    {
        await using var bed = await AdminBed.StartAsync(StoreKind.Postgres);
        var anna = new Device("Anna");
        Assert.Equal(HttpStatusCode.Created, (await anna.RegisterAsync(bed.Http)).StatusCode);
        // One and a half seconds beyond the bound on a request's statement, so an action held to
        // that bound would give up before the lock is let go.
        var holdFor = TimeSpan.FromSeconds(GameStore.PostgresStatementSeconds + 1.5);
        // A connection of its own plays the other admin. The advisory lock belongs to its
        // transaction and is released by the commit below, not by the end of the command that took
        // it.
        await using var other = new Npgsql.NpgsqlConnection(bed.ConnectionString);
        await other.OpenAsync();
        await using var tx = await other.BeginTransactionAsync();
        // Another admin action in progress: it holds the admin lock past a request's statement bound.
        await using (var take = new Npgsql.NpgsqlCommand("SELECT pg_advisory_xact_lock(" + AdminStore.AuditLockKey + ")", other, tx)) await take.ExecuteNonQueryAsync();
        // Started but not awaited, since it can't finish while this test holds the lock; awaiting
        // it here would keep the commit from being reached.
        var hide = bed.AdminAsync("hide", anna.PlayerId);
        await Task.Delay(holdFor);
        // A task that has ended by now either passed by the lock or gave up waiting for it. Both
        // would be wrong.
        Assert.False(hide.IsCompleted, "the action did not wait for the lock");
        await tx.CommitAsync();
        var result = await hide;
        Assert.True(result.Code == 0, result.Error);
        Assert.Single((await bed.AdminAsync("log")).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task WithoutAStoreOrWithBadArgumentsTheCommandSaysSoAndCreatesNothing()
    {
        using var dir = new TempDir();
        var missing = Path.Combine(dir.Path, "none");
        var noStore = await AdminBed.RunAsync("players", "--Nerimo:DataDir=" + missing);
        Assert.Equal(AdminCommand.Failed, noStore.Code);
        Assert.Contains("no store at " + Path.Combine(missing, "nerimo.db"), noStore.Error);
        // Looking for a store must not create its folder, or a mistyped path would leave an empty
        // one behind.
        Assert.False(Directory.Exists(missing));

        // A real, migrated but empty store, closed again before the commands run. With it in place
        // the failures below come from the arguments and not from a missing store.
        await using (var store = GameStore.OpenSqlite(Path.Combine(dir.Path, "nerimo.db"))) await store.MigrateAsync();
        // In turn: an unknown command, a rename without the new name, a negative limit and a limit
        // without a value. In the last one the appended store setting comes right where the value
        // should be.
        foreach (var args in new[] { new[] { "frobnicate" }, new[] { "rename", "x" }, new[] { "players", "--limit", "-3" }, new[] { "players", "--limit" } })
        {
            var r = await AdminBed.RunAsync(args.Append("--Nerimo:DataDir=" + dir.Path).ToArray());
            Assert.Equal(AdminCommand.Failed, r.Code);
            Assert.StartsWith("nerimo-server admin: ", r.Error);
        }
        // The counterpart to the failures: a correct command on the same empty store succeeds and
        // says that there is nothing to list.
        var flagged = await AdminBed.RunAsync("flagged", "--Nerimo:DataDir=" + dir.Path);
        Assert.Equal(0, flagged.Code);
        Assert.Contains("no plausibility flags", flagged.Output);
    }

    /// <summary>
    /// Sends a GET signed by the device and insists on status 200, so callers check only the
    /// content.
    /// </summary>
    private static async Task<JsonElement> MeAsync(AdminBed bed, Device device, string path)
    {
        var response = await bed.Http.SendAsync(device.Signed(HttpMethod.Get, path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }
}
