using System.Data.Common;

namespace Recoil.Server.Storage;

/// <summary>
/// The schema, step by step. Applied at start, each step once, under a lock on PostgreSQL so that server
/// processes starting together do not race. Steps are only ever added at the end.
/// </summary>
public static class Migrations
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY,
            install_id TEXT NOT NULL UNIQUE,
            secret_salt TEXT NOT NULL,
            secret_hash TEXT NOT NULL,
            name TEXT NOT NULL,
            created_ms BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            expires_ms BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS scores (
            board TEXT NOT NULL,
            day TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            score BIGINT NOT NULL,
            posted_at TEXT NOT NULL,
            posted_ms BIGINT NOT NULL,
            PRIMARY KEY (board, day, player_id)
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, day, score DESC, posted_ms, player_id);
        CREATE TABLE IF NOT EXISTS achievements (
            player_id TEXT NOT NULL REFERENCES players(id),
            achievement TEXT NOT NULL,
            unlocked_ms BIGINT NOT NULL,
            PRIMARY KEY (player_id, achievement)
        );
        CREATE TABLE IF NOT EXISTS saved_games (
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            data TEXT NOT NULL,
            updated_ms BIGINT NOT NULL,
            PRIMARY KEY (player_id, name)
        );
        CREATE TABLE IF NOT EXISTS web_scores (
            name TEXT PRIMARY KEY,
            score BIGINT NOT NULL,
            posted_ms BIGINT NOT NULL
        );
        """,
        """
        CREATE TABLE IF NOT EXISTS replays (
            id TEXT PRIMARY KEY,
            board TEXT NOT NULL,
            day TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            verified INTEGER NOT NULL,
            score BIGINT NOT NULL,
            reason TEXT NOT NULL,
            data TEXT NOT NULL,
            posted_ms BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS replays_by_verdict ON replays (verified, posted_ms);
        """,
        // Replays are verified after the post has been answered: a queue in the table, and each board entry
        // names the replay it was ranked from.
        """
        ALTER TABLE replays ADD COLUMN state TEXT NOT NULL DEFAULT 'done';
        ALTER TABLE replays ADD COLUMN claimed_ms BIGINT;
        ALTER TABLE replays ADD COLUMN posted_at TEXT NOT NULL DEFAULT '';
        ALTER TABLE scores ADD COLUMN replay_id TEXT;
        CREATE INDEX IF NOT EXISTS replays_waiting ON replays (state, posted_ms);
        """,
        // One hero's board in rank order, so its pages walk an index as the whole board's do.
        """
        CREATE INDEX IF NOT EXISTS scores_by_hero ON scores (board, day, (score % 1000), score DESC, posted_ms, player_id);
        """,
        // Each board's number of entries, whole (hero -1) and per hero code, kept as scores are posted.
        """
        CREATE TABLE IF NOT EXISTS board_counts (
            board TEXT NOT NULL,
            day TEXT NOT NULL,
            hero BIGINT NOT NULL,
            entries BIGINT NOT NULL,
            PRIMARY KEY (board, day, hero)
        );
        INSERT INTO board_counts (board, day, hero, entries) SELECT board, day, -1, COUNT(*) FROM scores GROUP BY board, day;
        INSERT INTO board_counts (board, day, hero, entries) SELECT board, day, score % 1000, COUNT(*) FROM scores GROUP BY board, day, score % 1000;
        """,
    ];

    public static int Latest => Steps.Length;

    public static async Task Apply(Database db)
    {
        await db.InTransaction(async (c, tx) =>
        {
            if (db.IsPostgres) await Sql.Execute(c, tx, "SELECT pg_advisory_xact_lock(730317)");
            await Sql.Execute(c, tx, "CREATE TABLE IF NOT EXISTS schema_steps (step BIGINT PRIMARY KEY, applied_ms BIGINT NOT NULL)");
            long done = Convert.ToInt64(await Sql.Scalar(c, tx, "SELECT COALESCE(MAX(step), 0) FROM schema_steps") ?? 0L);
            for (long step = done + 1; step <= Steps.Length; step++)
            {
                await Sql.Execute(c, tx, Steps[step - 1]);
                await Sql.Execute(c, tx, "INSERT INTO schema_steps (step, applied_ms) VALUES (@step, @ms)",
                    ("@step", step), ("@ms", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            return done;
        });
    }
}
