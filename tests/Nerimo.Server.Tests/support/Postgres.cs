using Npgsql;

namespace Nerimo.Server.Tests;

/// <summary>
/// The PostgreSQL that CI starts (NERIMO_TEST_PG). Without it the tests skip, unless
/// NERIMO_REQUIRE_POSTGRES=1: then a missing server fails them. Each test gets its own schema.
/// </summary>
public static class Postgres
{
    public static string Require()
    {
        var cs = Environment.GetEnvironmentVariable("NERIMO_TEST_PG");
        if (!string.IsNullOrWhiteSpace(cs)) return cs;
        if (Environment.GetEnvironmentVariable("NERIMO_REQUIRE_POSTGRES") == "1")
            Assert.Fail("NERIMO_TEST_PG is not set, and NERIMO_REQUIRE_POSTGRES=1 asks for the PostgreSQL tests to run");
        Skip.If(true, "no PostgreSQL (NERIMO_TEST_PG is not set); .ci/run starts one");
        return "";
    }

    /// <summary>A connection string whose tables live in a new, empty schema; dispose drops it.</summary>
    public static Schema NewSchema() => new(Require());

    public sealed class Schema : IDisposable
    {
        private readonly string _admin;
        public string Name { get; } = "t_" + Guid.NewGuid().ToString("N");
        public string ConnectionString { get; }

        public Schema(string admin)
        {
            _admin = admin;
            using (var conn = new NpgsqlConnection(admin))
            {
                conn.Open();
                using var cmd = new NpgsqlCommand("CREATE SCHEMA " + Name, conn);
                cmd.ExecuteNonQuery();
            }
            ConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = Name }.ConnectionString;
        }

        public void Dispose()
        {
            NpgsqlConnection.ClearAllPools();
            using var conn = new NpgsqlConnection(_admin);
            conn.Open();
            using var cmd = new NpgsqlCommand("DROP SCHEMA " + Name + " CASCADE", conn);
            cmd.ExecuteNonQuery();
        }
    }
}
