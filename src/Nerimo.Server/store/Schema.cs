namespace Nerimo.Server;

/// <summary>
/// The tables, the same text for SQLite and PostgreSQL. Each step moves the schema one version
/// on; a store at version N runs the steps after N at start. Add steps, never change one.
/// </summary>
public static class Schema
{
    public static readonly string[][] Steps =
    {
        new[]
        {
            """
            CREATE TABLE players (
                id text PRIMARY KEY,
                name text NOT NULL,
                secret_hash text NOT NULL,
                created_at bigint NOT NULL)
            """,
            """
            CREATE TABLE scores (
                leaderboard_id text NOT NULL,
                player_id text NOT NULL REFERENCES players (id),
                score bigint NOT NULL,
                achieved_at bigint NOT NULL,
                PRIMARY KEY (leaderboard_id, player_id))
            """,
            "CREATE INDEX scores_rank ON scores (leaderboard_id, score DESC, achieved_at, player_id)",
            """
            CREATE TABLE achievements (
                player_id text NOT NULL REFERENCES players (id),
                achievement_id text NOT NULL,
                current_steps integer NOT NULL,
                unlocked_at bigint NULL,
                PRIMARY KEY (player_id, achievement_id))
            """,
        },
        new[]
        {
            // Hidden players keep their rows in scores; the boards leave them out.
            """
            CREATE TABLE hidden_players (
                player_id text PRIMARY KEY REFERENCES players (id),
                hidden_at bigint NOT NULL)
            """,
            // A reset board's rows, kept under the season's label; the name as it was (a rename changes it too).
            """
            CREATE TABLE archived_scores (
                season text NOT NULL,
                leaderboard_id text NOT NULL,
                player_id text NOT NULL,
                name text NOT NULL,
                score bigint NOT NULL,
                achieved_at bigint NOT NULL,
                archived_at bigint NOT NULL,
                PRIMARY KEY (season, leaderboard_id, player_id))
            """,
            "CREATE INDEX archived_scores_rank ON archived_scores (season, leaderboard_id, score DESC, achieved_at, player_id)",
            """
            CREATE TABLE audit (
                seq bigint PRIMARY KEY,
                at bigint NOT NULL,
                actor text NOT NULL,
                action text NOT NULL,
                target text NOT NULL,
                detail text NOT NULL)
            """,
        },
    };

    public static int Version => Steps.Length;
}
