/*
 * Checks a store's ranks and neighbour windows against a reference board that the test sorts
 * itself, on SQLite and PostgreSQL. FillAsync submits seeded random scores and returns the
 * expected order, and AssertMatchesAsync compares the store with that list row by row. The tests
 * reuse this pair on a fresh store, on one migrated from an older schema and on one with hidden
 * players. The last test instead counts SQLite instructions for a lookup at the bottom of a small
 * and a large board, filling the tables directly for speed.
 */
using Microsoft.Data.Sqlite;

namespace Nerimo.Server.Tests;

/// <summary>Ranks and the rows around a player, against the whole board sorted here; and what a lookup costs.</summary>
public class RankTests
{
    private const string Board = "board";

    public static TheoryData<StoreKind> Kinds => new() { StoreKind.Sqlite, StoreKind.Postgres };

    // Many ties on score and on time, and scores raised, lowered (ignored) and raised again.
    private static async Task<List<(string Id, long Score, long At)>> FillAsync(GameStore store, int players, int seed)
    {
        // The fixed seed makes each run submit the same sequence, so a failure can be repeated.
        var rng = new Random(seed);
        var best = new Dictionary<string, (long Score, long At)>();
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < players; i++)
            {
                // Round 0 submits for every player; later rounds skip about a third, so some
                // players keep an older result.
                if (round > 0 && rng.Next(3) == 0) continue;
                // Only 15 scores (-3 to 11) and 4 times (0 to 3) are possible, so 70 players must
                // collide on both and the id has to settle the order.
                long score = rng.Next(-3, 12), at = rng.Next(0, 4);
                // The reference takes a result only when the store reports it accepted, so it
                // follows the store's answer and does not judge by itself whether a score was an
                // improvement.
                if (await store.SubmitScoreAsync(Board, StoreBed.Id(i), score, at)) best[StoreBed.Id(i)] = (score, at);
            }
        // Higher score first, then earlier time, then id in ordinal order, which gives every row a
        // distinct position.
        return best.Select(b => (b.Key, b.Value.Score, b.Value.At))
            .OrderByDescending(b => b.Score).ThenBy(b => b.At).ThenBy(b => b.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The list must hold the whole visible board in rank order, because a row's index plus one is
    /// its expected rank; tied scores do not share one.
    /// </summary>
    private static async Task AssertMatchesAsync(GameStore store, List<(string Id, long Score, long At)> sorted)
    {
        Assert.Equal(sorted.Select(s => s.Id), (await store.ListScoresAsync(Board, 0, 1000)).Select(s => s.PlayerId));
        for (int r = 0; r < sorted.Count; r++)
        {
            var own = await store.FindScoreAsync(Board, sorted[r].Id);
            Assert.Equal((r + 1, sorted[r].Score), (own!.Rank, own.Score));
            foreach (int span in new[] { 0, 1, 3, 25 })
            {
                // The window is cut at both ends of the board, not shifted. At r = 1 with span 3
                // it runs from 0 to 4, five rows with ranks 1 to 5; span 0 leaves just the
                // player's own row.
                int from = Math.Max(0, r - span), to = Math.Min(sorted.Count - 1, r + span);
                var expected = Enumerable.Range(from, to - from + 1).Select(i => (i + 1, sorted[i].Id)).ToArray();
                Assert.Equal(expected, (await store.AroundAsync(Board, sorted[r].Id, span)).Select(s => (s.Rank, s.PlayerId)).ToArray());
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task RanksAndNeighboursMatchTheSortedBoard(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        await bed.AddPlayersAsync(70);
        var sorted = await FillAsync(bed.Store, 70, 11);
        await AssertMatchesAsync(bed.Store, sorted);
        // A score nobody holds any more leaves no count behind.
        Assert.Equal(sorted.Select(s => s.Score).Distinct().Count(), await bed.CountAsync("SELECT COUNT(*) FROM score_counts WHERE n > 0"));
        Assert.Equal(0, await bed.CountAsync("SELECT COUNT(*) FROM score_counts WHERE n <= 0"));
        // Player 99 was never added and nobody has a score on "other"; both lookups must give an
        // empty list, not an exception.
        Assert.Empty(await bed.Store.AroundAsync(Board, StoreBed.Id(99), 5));
        Assert.Empty(await bed.Store.AroundAsync("other", sorted[0].Id, 5));
    }

    public static TheoryData<StoreKind, int> OlderStores => new()
    {
        { StoreKind.Sqlite, 1 }, { StoreKind.Sqlite, 2 }, { StoreKind.Postgres, 1 }, { StoreKind.Postgres, 2 },
    };

    // Version 1 has no score counts (the migration fills them from the scores); version 2 has them but no hidden players.
    [SkippableTheory]
    [MemberData(nameof(OlderStores))]
    public async Task AnOlderStoreIsUpgradedWithItsRanksKept(StoreKind kind, int version)
    {
        await using var bed = await StoreBed.AtVersionAsync(kind, version);
        await bed.AddPlayersAsync(40);
        // The scores go in while the schema is still the old one, so the migration below has
        // existing rows to carry over.
        var sorted = await FillAsync(bed.Store, 40, 5);
        await using var migrated = bed.Reopen();
        await migrated.MigrateAsync();
        Assert.Equal(Schema.Version, await migrated.SchemaVersionAsync());
        await AssertMatchesAsync(migrated, sorted);
        // The query itself fails if the migration did not create the table, so this proves it
        // exists as well as that it is empty.
        Assert.Equal(0, await bed.CountAsync("SELECT COUNT(*) FROM hidden_players"));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task HiddenPlayersAreLeftOutOfRanksAndNeighbours(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        await bed.AddPlayersAsync(50);
        var sorted = await FillAsync(bed.Store, 50, 3);
        // Hidden ones at the top, in the middle among ties, and at the bottom.
        var hidden = new[] { 0, 1, sorted.Count / 2, sorted.Count / 2 + 1, sorted.Count - 1 }.Select(i => sorted[i].Id).ToHashSet();
        var admin = new AdminStore(bed.Store);
        foreach (var id in hidden) Assert.True((await admin.HideAsync("teacher", id, true)).Done);
        // Filtering the sorted list closes the gaps, so the first visible player is expected at
        // rank 1 and a hidden one must not take up a place in anyone's window.
        await AssertMatchesAsync(bed.Store, sorted.Where(s => !hidden.Contains(s.Id)).ToList());
    }

    [Fact]
    public async Task ALookupAtTheBottomDoesTheSameWorkOnATenTimesLargerBoard()
    {
        var small = await LookupStepsAsync(300);
        var large = await LookupStepsAsync(3000);
        // Work in SQLite's virtual machine instructions, not time: a count or an offset over the board grows tenfold.
        Assert.True(large.Rank < 2 * small.Rank, $"rank: {small.Rank} steps at 300 rows, {large.Rank} at 3,000");
        Assert.True(large.Around < 2 * small.Around, $"around: {small.Around} steps at 300 rows, {large.Around} at 3,000");
    }

    private static async Task<(long Rank, long Around)> LookupStepsAsync(int players)
    {
        using var dir = new TempDir();
        long steps = 0;
        var file = Path.Combine(dir.Path, "nerimo.db");
        // An interval of 1 calls the handler for each virtual machine instruction; returning 0
        // lets the statement go on, while any other value would interrupt it.
        await using var store = GameStore.OpenSqlite(file, conn => SQLitePCL.raw.sqlite3_progress_handler(conn.Handle, 1, _ => { steps++; return 0; }, null));
        await store.MigrateAsync();
        using (var conn = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            conn.Open();
            // One transaction for all rows spares a disk sync per insert, which would dominate the
            // time at 3,000 players.
            using var tx = conn.BeginTransaction();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO players VALUES ($id, 'P', 'h', 1); INSERT INTO scores VALUES ('" + Board + "', $id, $score, $at)";
            var id = cmd.Parameters.Add("$id", SqliteType.Text);
            var score = cmd.Parameters.Add("$score", SqliteType.Integer);
            var at = cmd.Parameters.Add("$at", SqliteType.Integer);
            for (int i = 0; i < players; i++)
            {
                // Scores within the same range on both boards, as a board's bound keeps them; the last player is at the bottom.
                (id.Value, score.Value, at.Value) = (StoreBed.Id(i), i == players - 1 ? -1 : i % 200, i);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        var bottom = StoreBed.Id(players - 1);
        // Reset just before each lookup, so that neither the migration nor the other lookup is
        // counted.
        steps = 0;
        Assert.Equal(players, (await store.FindScoreAsync(Board, bottom))!.Rank);
        long rank = steps;
        steps = 0;
        // The last player has nobody below, so the window is 25 rows above plus the own row.
        Assert.Equal(26, (await store.AroundAsync(Board, bottom, 25)).Count);
        long around = steps;
        // Idle pooled connections can hold the database file open, so they are closed before the
        // temp folder is deleted.
        SqliteConnection.ClearAllPools();
        return (rank, around);
    }
}
