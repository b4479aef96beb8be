namespace Nerimo.Server;

/// <summary>
/// The tables, the same text for SQLite and PostgreSQL where the two agree (triggers do not). Each
/// step moves the schema one version on; a store at version N runs the steps after N at start.
/// Add steps, never change one.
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
        // Version 2: how many players hold each score, kept by triggers (a score nobody holds has no row),
        // so a rank is a sum over the scores held above (at most the board's score range, and at most
        // the players above) plus the ties before, never a count of the board.
        new[]
        {
            "CREATE TABLE score_counts (leaderboard_id text NOT NULL, score bigint NOT NULL, n bigint NOT NULL, PRIMARY KEY (leaderboard_id, score))",
            "INSERT INTO score_counts (leaderboard_id, score, n) SELECT leaderboard_id, score, COUNT(*) FROM scores GROUP BY leaderboard_id, score",
        },
        // Version 3: moderation (hidden players), past seasons and the admin audit.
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

    /// <summary>The statements of one step on one kind of store: the shared ones, then that kind's own.</summary>
    public static IEnumerable<string> For(StoreKind kind, int step) =>
        Steps[step].Concat((kind == StoreKind.Sqlite ? SqliteSteps : PostgresSteps)[step]);

    private static readonly string[][] SqliteSteps =
    {
        Array.Empty<string>(),
        new[]
        {
            """
            CREATE TRIGGER scores_count_insert AFTER INSERT ON scores BEGIN
                INSERT INTO score_counts (leaderboard_id, score, n) VALUES (NEW.leaderboard_id, NEW.score, 1)
                ON CONFLICT (leaderboard_id, score) DO UPDATE SET n = n + 1;
            END
            """,
            """
            CREATE TRIGGER scores_count_update AFTER UPDATE OF leaderboard_id, score ON scores BEGIN
                UPDATE score_counts SET n = n - 1 WHERE leaderboard_id = OLD.leaderboard_id AND score = OLD.score;
                DELETE FROM score_counts WHERE leaderboard_id = OLD.leaderboard_id AND score = OLD.score AND n = 0;
                INSERT INTO score_counts (leaderboard_id, score, n) VALUES (NEW.leaderboard_id, NEW.score, 1)
                ON CONFLICT (leaderboard_id, score) DO UPDATE SET n = n + 1;
            END
            """,
            """
            CREATE TRIGGER scores_count_delete AFTER DELETE ON scores BEGIN
                UPDATE score_counts SET n = n - 1 WHERE leaderboard_id = OLD.leaderboard_id AND score = OLD.score;
                DELETE FROM score_counts WHERE leaderboard_id = OLD.leaderboard_id AND score = OLD.score AND n = 0;
            END
            """,
        },
        Array.Empty<string>(),
    };

    private static readonly string[][] PostgresSteps =
    {
        Array.Empty<string>(),
        new[]
        {
            // The old score's row is taken before the new one's, and scores only rise, so two submits lock in the same order.
            """
            CREATE FUNCTION scores_count() RETURNS trigger LANGUAGE plpgsql SET search_path FROM CURRENT AS $$
            BEGIN
                IF TG_OP IN ('UPDATE', 'DELETE') THEN
                    UPDATE score_counts SET n = n - 1 WHERE leaderboard_id = OLD.leaderboard_id AND score = OLD.score;
                    DELETE FROM score_counts WHERE leaderboard_id = OLD.leaderboard_id AND score = OLD.score AND n = 0;
                END IF;
                IF TG_OP IN ('INSERT', 'UPDATE') THEN
                    INSERT INTO score_counts (leaderboard_id, score, n) VALUES (NEW.leaderboard_id, NEW.score, 1)
                    ON CONFLICT (leaderboard_id, score) DO UPDATE SET n = score_counts.n + 1;
                END IF;
                RETURN NULL;
            END
            $$
            """,
            "CREATE TRIGGER scores_count AFTER INSERT OR DELETE OR UPDATE OF leaderboard_id, score ON scores FOR EACH ROW EXECUTE FUNCTION scores_count()",
        },
        Array.Empty<string>(),
    };
}
