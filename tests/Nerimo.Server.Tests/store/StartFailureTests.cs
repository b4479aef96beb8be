/*
 * Checks that a store which cannot be used stops the start with a clear message. One test prepares
 * a broken data folder, runs the real server process on it and reads its exit code and output. The
 * other damages the version table of a migrated store and expects a second store on the same data
 * to throw StartFailure from MigrateAsync, for SQLite and then PostgreSQL.
 */
using Microsoft.Data.Sqlite;

namespace Nerimo.Server.Tests;

/// <summary>A store the service cannot use ends the start with one line that names it, and exit code 2.</summary>
public class StartFailureTests
{
    public static TheoryData<string, string> BrokenDataFolders => new()
    {
        // what is in the way, the words the line must hold
        { "folder-is-a-file", "cannot use the data folder" },
        { "database-is-a-folder", "nerimo.db: SQLite Error 14" },
        { "version-abc", "nerimo.db: table schema_version holds 'abc', not a version number" },
    };

    [Theory]
    [MemberData(nameof(BrokenDataFolders))]
    public async Task TheProcessEndsWithOneLineAndExitCode2(string fault, string expected)
    {
        using var dir = new TempDir();
        var dataDir = Path.Combine(dir.Path, "data");
        switch (fault)
        {
            case "folder-is-a-file":
                File.WriteAllText(dataDir, "not a folder");
                break;
            case "database-is-a-folder":
                // Creates the data folder too, with a directory where the database file belongs,
                // so SQLite cannot open it.
                Directory.CreateDirectory(Path.Combine(dataDir, ServerApp.DatabaseFileName));
                break;
            case "version-abc":
                Directory.CreateDirectory(dataDir);
                // SQLite's integer affinity keeps text it cannot convert, so 'abc' is stored as it
                // is despite the column type.
                Sqlite(Path.Combine(dataDir, ServerApp.DatabaseFileName), "CREATE TABLE schema_version (version integer NOT NULL)",
                    "INSERT INTO schema_version VALUES ('abc')");
                break;
        }
        using var server = ServerProcess.Start(new[] { "--Nerimo:DataDir=" + dataDir });
        Assert.Equal(StartFailure.ExitCode, await server.ExitCodeAsync());
        var lines = server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other output is allowed, but exactly one line may carry the prefix.
        var line = Assert.Single(lines, l => l.StartsWith("nerimo-server: ", StringComparison.Ordinal));
        Assert.Contains(expected, line);
        Assert.Contains(dataDir, line);
        // No stack frame or exception name may reach the operator.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception"));
    }

    /// <summary>
    /// The statements run after the version row was deleted, so each case defines the table's whole
    /// content.
    /// </summary>
    public static TheoryData<string[], string> BrokenVersions => new()
    {
        { new[] { "INSERT INTO schema_version VALUES (-5)" }, "holds -5; versions start at 1" },
        { new[] { "INSERT INTO schema_version VALUES (0)" }, "holds 0; versions start at 1" },
        { new[] { "INSERT INTO schema_version VALUES (99)" }, "schema version 99, newer than" },
        { new[] { "INSERT INTO schema_version VALUES (1)", "INSERT INTO schema_version VALUES (1)" }, "has 2 rows" },
        // The tables the first migration made are there; only the version row is gone.
        { Array.Empty<string>(), "has no row, but the store has tables" },
    };

    [SkippableTheory]
    [MemberData(nameof(BrokenVersions))]
    public async Task ABrokenSchemaVersionIsRefusedOnBothStores(string[] statements, string expected)
    {
        // SQLite comes first, so its checks have already run when a missing PostgreSQL skips the
        // test; the result then still reads as skipped.
        foreach (var kind in new[] { StoreKind.Sqlite, StoreKind.Postgres })
        {
            await using var bed = await StoreBed.OpenAsync(kind);
            var setup = new List<string> { "DELETE FROM schema_version" };
            setup.AddRange(statements);
            await bed.ExecuteAsync(setup.ToArray());
            await using var again = bed.Reopen();
            var failure = await Assert.ThrowsAsync<StartFailure>(() => again.MigrateAsync());
            Assert.Contains(expected, failure.Message);
            // The message has to open with the store's own description, so that it tells which
            // store was refused.
            Assert.StartsWith(again.Description, failure.Message);
        }
    }

    private static void Sqlite(string file, params string[] statements)
    {
        // Without pooling the connection closes with this method, leaving no handle on the file
        // when the server process opens it.
        using var conn = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        conn.Open();
        foreach (var sql in statements)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }
}
