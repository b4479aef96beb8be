/*
 * Names the two databases a store can run on, SQLite and PostgreSQL.
 */
namespace Nerimo.Server;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
