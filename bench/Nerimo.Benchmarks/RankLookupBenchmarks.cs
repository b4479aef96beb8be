/*
 * Measures how long it takes to find the last-placed player's rank and neighbours as the board
 * grows, through the store and through hand-written SQL on the same database file. `Setup` builds
 * a fresh database in a temp directory, fills it with one score per player and keeps the last
 * player's id and timestamp, which the benchmarks use as their lookup key. The benchmarks just
 * read, so they can share that data until `Cleanup` closes the connections and deletes it.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Nerimo.Server;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Nerimo.Benchmarks;

/// <summary>
/// The service's rank lookups for the player at the bottom of a SQLite board of N rows: its rank and
/// the rows around it (span 25), as the store does them, beside the former queries (a count of the
/// rows ahead, and the top of the board skipped with an offset). Scores lie in the game board's range.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class RankLookupBenchmarks
{
    private const string Board = "board";

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int Rows;

    private string _dir = null!;
    private string _file = null!;
    private GameStore _store = null!;
    private string _bottom = null!;
    private long _bottomAt;
    private SqliteConnection _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "nerimo-rank-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "nerimo.db");
        _store = GameStore.OpenSqlite(_file);
        // Creates the tables that the raw inserts below rely on.
        _store.MigrateAsync().GetAwaiter().GetResult();
        using (var conn = new SqliteConnection("Data Source=" + _file + ";Pooling=False"))
        {
            conn.Open();
            // A single transaction spares a commit per row. It is begun before `CreateCommand`, so
            // the command picks it up.
            using var tx = conn.BeginTransaction();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO players VALUES ($id, 'Player', 'h', 1); INSERT INTO scores VALUES ('" + Board + "', $id, $score, $at)";
            var id = cmd.Parameters.Add("$id", SqliteType.Text);
            var score = cmd.Parameters.Add("$score", SqliteType.Integer);
            var at = cmd.Parameters.Add("$at", SqliteType.Integer);
            var rng = new Random(1);
            // `rng.Next(-340, 2175)` gives -340 to 2174, so the last row's -341 is strictly lowest
            // and no tie can move it. The fixed seed repeats the same board for a given row count.
            for (int i = 0; i < Rows; i++)
            {
                // The last player is at the bottom: the worst case for a count or an offset from the top.
                (id.Value, score.Value, at.Value) = (i.ToString("x32"), i == Rows - 1 ? -341 : rng.Next(-340, 2175), rng.NextInt64(1_700_000_000_000, 1_800_000_000_000));
                cmd.ExecuteNonQuery();
                _bottomAt = (long)at.Value;
            }
            tx.Commit();
        }
        _bottom = (Rows - 1).ToString("x32");
        // Opened once here, so the raw queries are not charged for connecting.
        _raw = new SqliteConnection("Data Source=" + _file);
        _raw.Open();
    }

    [Benchmark(Description = "rank (per-score counts)")]
    public int Rank() => _store.FindScoreAsync(Board, _bottom).GetAwaiter().GetResult()!.Rank;

    [Benchmark(Description = "around, span 25 (walk from the player)")]
    public int Around() => _store.AroundAsync(Board, _bottom, 25).GetAwaiter().GetResult().Count;

    /// <summary>
    /// A row is ahead with a higher score, then an earlier time, then a smaller id. This returns
    /// the count ahead, one less than the rank: 999 for 1,000 rows.
    /// </summary>
    [Benchmark(Description = "former rank (count of the rows ahead)")]
    public long CountedRank()
    {
        using var cmd = _raw.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = $b AND (s.score > $s OR (s.score = $s AND (s.achieved_at < $t OR (s.achieved_at = $t AND s.player_id < $p))))";
        cmd.Parameters.AddWithValue("$b", Board);
        // Must match the score `Setup` gives the last player.
        cmd.Parameters.AddWithValue("$s", -341);
        cmd.Parameters.AddWithValue("$t", _bottomAt);
        cmd.Parameters.AddWithValue("$p", _bottom);
        return (long)cmd.ExecuteScalar()!;
    }

    [Benchmark(Description = "former around (offset from the top)")]
    public int OffsetAround()
    {
        using var cmd = _raw.CreateCommand();
        cmd.CommandText = "SELECT s.player_id, p.name, s.score, s.achieved_at FROM scores s JOIN players p ON p.id = s.player_id " +
            "WHERE s.leaderboard_id = $b ORDER BY s.score DESC, s.achieved_at ASC, s.player_id ASC LIMIT $n OFFSET $o";
        cmd.Parameters.AddWithValue("$b", Board);
        cmd.Parameters.AddWithValue("$n", 26);
        // Leaves the player and the 25 rows ahead: with 1,000 rows it skips 974 and reads places
        // 975 to 1,000.
        cmd.Parameters.AddWithValue("$o", Rows - 26);
        using var r = cmd.ExecuteReader();
        int n = 0;
        while (r.Read()) n++;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Dispose();
        _store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled connections keep the file open after disposal, which can block the delete on some
        // systems.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
