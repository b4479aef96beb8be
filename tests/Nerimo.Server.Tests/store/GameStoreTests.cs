/*
 * Runs one set of score, rank, player and progress checks against SQLite and PostgreSQL, so a rule
 * that holds in only one of them shows up. Each test opens its own StoreBed, which migrates fresh
 * data, and creates players before writing scores or progress for them. Results are then read back
 * through the store's own queries. Tests about several service instances open a second store on
 * the same data with Reopen.
 */
namespace Nerimo.Server.Tests;

/// <summary>The store's rules, each on SQLite and on a real PostgreSQL.</summary>
public class GameStoreTests
{
    /// <summary>
    /// The PostgreSQL case skips itself from inside StoreBed when no server is configured, which is
    /// why the tests that use this data are skippable theories.
    /// </summary>
    public static TheoryData<StoreKind> Kinds => new() { StoreKind.Sqlite, StoreKind.Postgres };

    private const string Board = "board";

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task MigratingAgainOrFromASecondInstanceKeepsTheData(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        await bed.AddPlayersAsync(1);
        await bed.Store.SubmitScoreAsync(Board, StoreBed.Id(0), 42, 5);

        // Declared after the bed, so it is disposed first, while the file or schema beneath it
        // still exists.
        await using var second = bed.Reopen();
        // Both calls meet data that is already migrated, and they overlap. Migration therefore has
        // to be repeatable and bear a rival; reading 42 afterwards shows the score row survived.
        await Task.WhenAll(second.MigrateAsync(), bed.Store.MigrateAsync());
        Assert.Equal(Schema.Version, await second.SchemaVersionAsync());
        Assert.Equal(42, (await second.FindScoreAsync(Board, StoreBed.Id(0)))!.Score);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task ConcurrentSubmitsKeepTheMaximumPerPlayer(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        const int players = 20, each = 15;
        await bed.AddPlayersAsync(players);
        var rng = new Random(7);
        // The fixed seed repeats the same scores on each run, from -170 to 837 since the upper
        // bound is exclusive. Without ToArray the lazy query would draw new numbers on each pass,
        // and Max would judge scores that were never sent.
        var scores = Enumerable.Range(0, players).Select(_ => Enumerable.Range(0, each).Select(_ => (long)rng.Next(-170, 838)).ToArray()).ToArray();

        // Every submit at once, from two store instances, as two services behind a proxy would.
        await using var other = bed.Reopen();
        var tasks = new List<Task>();
        // Even submits go through one store and odd ones through the other, so each player's row
        // is contended by both: 8 writes against 7.
        for (int p = 0; p < players; p++)
            for (int i = 0; i < each; i++)
                tasks.Add((i % 2 == 0 ? bed.Store : other).SubmitScoreAsync(Board, StoreBed.Id(p), scores[p][i], 100 + i));
        await Task.WhenAll(tasks);

        // 300 submits must leave 20 rows, one per player on this board.
        Assert.Equal(players, await bed.Store.CountScoresAsync(Board));
        for (int p = 0; p < players; p++) Assert.Equal(scores[p].Max(), (await bed.Store.FindScoreAsync(Board, StoreBed.Id(p)))!.Score);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task RanksOrderByScoreThenByWhoGotThereFirst(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        await bed.AddPlayersAsync(5);
        await bed.Store.SubmitScoreAsync(Board, StoreBed.Id(0), 100, 30);
        await bed.Store.SubmitScoreAsync(Board, StoreBed.Id(1), 100, 10);
        await bed.Store.SubmitScoreAsync(Board, StoreBed.Id(2), 300, 20);
        await bed.Store.SubmitScoreAsync(Board, StoreBed.Id(3), -5, 5);
        // A lower score later keeps the old score and its time.
        Assert.False(await bed.Store.SubmitScoreAsync(Board, StoreBed.Id(1), 50, 99));
        // This would top the list if ranks or lookups ignored the board.
        await bed.Store.SubmitScoreAsync("other", StoreBed.Id(4), 1000, 1);

        var top = await bed.Store.ListScoresAsync(Board, 0, 10);
        // P1 and P0 tie at 100, and P1 leads because its time 10 is before 30. Had the refused 50
        // moved P1's time to 99, the two would swap.
        Assert.Equal(new[] { (1, "P2", 300L), (2, "P1", 100L), (3, "P0", 100L), (4, "P3", -5L) }, top.Select(s => (s.Rank, s.Name, s.Score)));
        // A single lookup must give the same rank as the list, ties included.
        for (int i = 0; i < 4; i++) Assert.Equal(i + 1, (await bed.Store.FindScoreAsync(Board, top[i].PlayerId))!.Rank);
        // Ranks count from the top of the board, not of the page: skipping 2 of 4 rows gives 3 and
        // 4, and a limit past the end just returns fewer.
        Assert.Equal(new[] { 3, 4 }, (await bed.Store.ListScoresAsync(Board, 2, 5)).Select(s => s.Rank));
        Assert.Null(await bed.Store.FindScoreAsync(Board, StoreBed.Id(4)));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task ValuesThatLookLikeSqlAreStoredAsText(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        const string name = "x'); DROP TABLE scores; --";
        await bed.Store.CreatePlayerAsync(StoreBed.Id(1), name, Secrets.Hash(Secrets.Create())!, 1);
        await bed.Store.SubmitScoreAsync("b' OR '1'='1", StoreBed.Id(1), 7, 1);
        Assert.Equal(name, (await bed.Store.FindPlayerAsync(StoreBed.Id(1)))!.Name);
        Assert.Equal(7, (await bed.Store.FindScoreAsync("b' OR '1'='1", StoreBed.Id(1)))!.Score);
        // Finding nothing under "b" shows the board id was not cut off at its quote.
        Assert.Empty(await bed.Store.ListScoresAsync("b", 0, 10));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task StepsAreCappedAndAnUnlockKeepsItsFirstTime(StoreKind kind)
    {
        await using var bed = await StoreBed.OpenAsync(kind);
        await bed.AddPlayersAsync(1);
        var p = StoreBed.Id(0);
        await bed.Store.IncrementAsync(p, "steps", 3, 5, 10);
        await bed.Store.IncrementAsync(p, "steps", 3, 5, 20);
        await bed.Store.IncrementAsync(p, "steps", 3, 5, 30);
        await bed.Store.UnlockAsync(p, "once", 1, 40);
        await bed.Store.UnlockAsync(p, "once", 1, 50);
        var progress = (await bed.Store.ListProgressAsync(p)).ToDictionary(x => x.AchievementId);
        // Two increments of 3 make 6, capped at 5, so the unlock falls at time 20. The third, at
        // 30, changes neither value.
        Assert.Equal((5, 20L), (progress["steps"].CurrentSteps, progress["steps"].UnlockedAt!.Value));
        Assert.Equal(40L, progress["once"].UnlockedAt);
    }
}
