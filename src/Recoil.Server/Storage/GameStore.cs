using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Recoil.Server.Storage;

/// <summary>A ranked score; <paramref name="Verified"/> when it was ranked from a replay the server re-played.</summary>
public sealed record BoardEntry(long Rank, string PlayerId, string Name, long Score, string PostedAt, bool Verified);

/// <summary>A page of a board; <paramref name="Verifying"/> while a replay the caller posted for that day waits for its re-play.</summary>
public sealed record BoardPage(string Board, string Day, long Total, IReadOnlyList<BoardEntry> Entries, BoardEntry? Me, bool Verifying);

/// <summary>A posted replay waiting for its re-play, claimed by one server process.</summary>
public sealed record QueuedReplay(string Id, string Board, string Day, string PlayerId, string PostedAt, long PostedMs, byte[] Data);

/// <summary>Where a posted replay stands: "verifying", "verified" or "refused" (with the reason), and the score it re-played to.</summary>
public sealed record ReplayStatus(string Id, string State, long Score, string Reason);

public sealed record SavedGame(string Name, long Version, string Data);

public sealed record SignedIn(string Token, string PlayerId, string Name);

/// <summary>
/// The game services' records: players and their sessions, scores, achievements and saved games. Every
/// write names its player from the session, never from what a caller says.
/// </summary>
public sealed class GameStore(Database db, TimeProvider clock)
{
    public static readonly TimeSpan SessionLife = TimeSpan.FromDays(30);

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Signs a device in, creating its player on first sight; null when the secret does not match.</summary>
    public Task<SignedIn?> SignIn(string installId, string secret, string? name) => db.InTransaction<SignedIn?>(async (c, tx) =>
    {
        var row = (await Sql.Rows(c, tx, "SELECT id, secret_salt, secret_hash, name FROM players WHERE install_id = @install",
            r => (Id: r.GetString(0), Salt: r.GetString(1), Hash: r.GetString(2), Name: r.GetString(3)), ("@install", installId))).FirstOrDefault();
        string playerId;
        string playerName;
        if (row.Id is null)
        {
            playerId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            playerName = name ?? "Player " + playerId[..4];
            var salt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            // Two devices signing in with one new install id at once: the second insert does nothing and is
            // refused below as a wrong secret unless it is the same one.
            int added = await Sql.Execute(c, tx,
                "INSERT INTO players (id, install_id, secret_salt, secret_hash, name, created_ms) VALUES (@id, @install, @salt, @hash, @name, @ms) ON CONFLICT (install_id) DO NOTHING",
                ("@id", playerId), ("@install", installId), ("@salt", salt), ("@hash", Hash(salt, secret)), ("@name", playerName), ("@ms", NowMs));
            if (added == 0) return null;
        }
        else
        {
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(row.Salt, secret)), Encoding.ASCII.GetBytes(row.Hash)))
                return null;
            playerId = row.Id;
            playerName = row.Name;
            if (name is not null && name != row.Name)
            {
                await Sql.Execute(c, tx, "UPDATE players SET name = @name WHERE id = @id", ("@name", name), ("@id", playerId));
                playerName = name;
            }
        }
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        await Sql.Execute(c, tx, "DELETE FROM sessions WHERE expires_ms < @now", ("@now", NowMs));
        await Sql.Execute(c, tx, "INSERT INTO sessions (token_hash, player_id, expires_ms) VALUES (@hash, @player, @expires)",
            ("@hash", Hash("", token)), ("@player", playerId), ("@expires", NowMs + (long)SessionLife.TotalMilliseconds));
        return new SignedIn(token, playerId, playerName);
    });

    /// <summary>The player a session token belongs to, or null.</summary>
    public async Task<string?> PlayerOf(string token)
    {
        await using var c = await db.OpenAsync();
        return await Sql.Scalar(c, null, "SELECT player_id FROM sessions WHERE token_hash = @hash AND expires_ms >= @now",
            ("@hash", Hash("", token)), ("@now", NowMs)) as string;
    }

    /// <summary>Keeps the player's best score on the board for the day ("" for all time); returns the best.</summary>
    public Task<long> PostScore(string board, string day, string playerId, long score, string postedAt) =>
        db.InTransaction((c, tx) => Best(c, tx, board, day, playerId, score, postedAt, NowMs, replayId: null));

    /// <summary>
    /// Keeps a better score with the replay it came from, or none: a bare score that beats a verified one
    /// takes its place unverified.
    /// </summary>
    private async Task<long> Best(DbConnection c, DbTransaction tx, string board, string day, string playerId, long score, string postedAt, long postedMs, string? replayId)
    {
        (string, object?)[] row = [("@board", board), ("@day", day), ("@player", playerId)];
        (string, object?)[] values = [.. row, ("@score", score), ("@at", postedAt), ("@ms", postedMs), ("@replay", replayId)];
        int added = await Sql.Execute(c, tx,
            """
            INSERT INTO scores (board, day, player_id, score, posted_at, posted_ms, replay_id) VALUES (@board, @day, @player, @score, @at, @ms, @replay)
            ON CONFLICT (board, day, player_id) DO NOTHING
            """, values);
        // The board's counts change with its entries, in one order (the whole board, then heroes by code) so posts never wait on each other in a ring.
        if (added > 0)
        {
            await Count(c, tx, board, day, AllHeroes, +1);
            await Count(c, tx, board, day, score % 1000, +1);
            return score;
        }
        // The row is locked before it is read, so a second post of the same player waits for the first.
        long old = Convert.ToInt64(await Sql.Scalar(c, tx,
            "SELECT score FROM scores WHERE board = @board AND day = @day AND player_id = @player" + (db.IsPostgres ? " FOR UPDATE" : ""), row));
        if (score <= old) return old;
        await Sql.Execute(c, tx,
            "UPDATE scores SET score = @score, posted_at = @at, posted_ms = @ms, replay_id = @replay WHERE board = @board AND day = @day AND player_id = @player",
            values);
        long was = old % 1000, now = score % 1000;
        if (was != now)
        {
            await Count(c, tx, board, day, Math.Min(was, now), was < now ? -1 : +1);
            await Count(c, tx, board, day, Math.Max(was, now), was < now ? +1 : -1);
        }
        return score;
    }

    /// <summary>The key of a board's count of all its entries; the others count one hero code each.</summary>
    private const long AllHeroes = -1;

    private static Task<int> Count(DbConnection c, DbTransaction tx, string board, string day, long hero, long change) => Sql.Execute(c, tx,
        "INSERT INTO board_counts (board, day, hero, entries) VALUES (@board, @day, @hero, @change) ON CONFLICT (board, day, hero) DO UPDATE SET entries = board_counts.entries + excluded.entries",
        ("@board", board), ("@day", day), ("@hero", hero), ("@change", change));

    /// <summary>
    /// Entries ranked offset+1 … offset+limit, the total, and the caller's own entry when it has one.
    /// Every part walks the rank index from its place instead of numbering the whole board, and the
    /// total is the board's kept count: the first page costs the same on a board of a million as on
    /// one of a thousand; the caller's rank costs what counting those ahead of it does.
    /// </summary>
    public Task<BoardPage> Page(string board, string day, int offset, int limit, int? hero, string? me)
    {
        // Ranks count within the filter: the first of a hero's scores is rank 1 of that hero's board.
        // The hero's filter is written as its index's expression, so the index serves it.
        string filter = hero is null ? "s.board = @board AND s.day = @day" : "s.board = @board AND s.day = @day AND s.score % 1000 = @hero";
        (string, object?)[] values = [("@board", board), ("@day", day), ("@hero", hero ?? AllHeroes)];
        // One snapshot: a score posted between the reads would leave the total and the entries apart.
        return db.InTransaction(async (c, tx) =>
        {
            var rows = await Sql.Rows(c, tx,
                $"""
                SELECT s.player_id, p.name, s.score, s.posted_at, CASE WHEN s.replay_id IS NULL THEN 0 ELSE 1 END
                FROM scores s JOIN players p ON p.id = s.player_id WHERE {filter}
                ORDER BY s.score DESC, s.posted_ms, s.player_id LIMIT @limit OFFSET @offset
                """,
                r => (Id: r.GetString(0), Name: r.GetString(1), Score: r.GetInt64(2), At: r.GetString(3), Verified: Convert.ToInt64(r.GetValue(4)) != 0),
                [.. values, ("@limit", (long)limit), ("@offset", (long)offset)]);
            var entries = rows.Select((r, i) => new BoardEntry(offset + i + 1, r.Id, r.Name, r.Score, r.At, r.Verified)).ToList();
            long total = Convert.ToInt64(await Sql.Scalar(c, tx, "SELECT entries FROM board_counts WHERE board = @board AND day = @day AND hero = @hero", values) ?? 0L);
            BoardEntry? mine = null;
            bool verifying = false;
            if (me is not null)
            {
                var own = (await Sql.Rows(c, tx,
                    $"""
                    SELECT s.score, s.posted_ms, s.posted_at, p.name, CASE WHEN s.replay_id IS NULL THEN 0 ELSE 1 END
                    FROM scores s JOIN players p ON p.id = s.player_id WHERE {filter} AND s.player_id = @me
                    """,
                    r => (Score: r.GetInt64(0), Ms: r.GetInt64(1), At: r.GetString(2), Name: r.GetString(3), Verified: Convert.ToInt64(r.GetValue(4)) != 0),
                    [.. values, ("@me", me)])).FirstOrDefault();
                if (own.Name is not null)
                {
                    // Those ahead: a better score, or the same one reached earlier (then by id, as the pages order them);
                    // three ranges of the index rather than one condition it cannot walk.
                    long ahead = Convert.ToInt64(await Sql.Scalar(c, tx,
                        $"""
                        SELECT (SELECT COUNT(*) FROM scores s WHERE {filter} AND s.score > @score)
                             + (SELECT COUNT(*) FROM scores s WHERE {filter} AND s.score = @score AND s.posted_ms < @ms)
                             + (SELECT COUNT(*) FROM scores s WHERE {filter} AND s.score = @score AND s.posted_ms = @ms AND s.player_id < @me)
                        """,
                        [.. values, ("@score", own.Score), ("@ms", own.Ms), ("@me", me)]));
                    mine = new BoardEntry(ahead + 1, me, own.Name, own.Score, own.At, own.Verified);
                }
                verifying = await Sql.Scalar(c, tx, "SELECT 1 FROM replays WHERE board = @board AND day = @day AND player_id = @me AND state = 'waiting' LIMIT 1",
                    ("@board", board), ("@day", day), ("@me", me)) is not null;
            }
            return new BoardPage(board, day, total, entries, mine, verifying);
        }, isolation: System.Data.IsolationLevel.RepeatableRead);
    }

    /// <summary>Unlocks an achievement; true when it was not unlocked before.</summary>
    public async Task<bool> Unlock(string playerId, string achievement)
    {
        await using var c = await db.OpenAsync();
        return await Sql.Execute(c, null,
            "INSERT INTO achievements (player_id, achievement, unlocked_ms) VALUES (@player, @id, @ms) ON CONFLICT (player_id, achievement) DO NOTHING",
            ("@player", playerId), ("@id", achievement), ("@ms", NowMs)) > 0;
    }

    /// <summary>The player's unlocked achievements with the time each was unlocked (Unix milliseconds).</summary>
    public async Task<Dictionary<string, long>> Achievements(string playerId)
    {
        await using var c = await db.OpenAsync();
        var rows = await Sql.Rows(c, null, "SELECT achievement, unlocked_ms FROM achievements WHERE player_id = @player",
            r => (r.GetString(0), r.GetInt64(1)), ("@player", playerId));
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>The player's saved game; version 0 and no data when it was never written.</summary>
    public async Task<SavedGame> Load(string playerId, string name)
    {
        await using var c = await db.OpenAsync();
        var row = (await Sql.Rows(c, null, "SELECT version, data FROM saved_games WHERE player_id = @player AND name = @name",
            r => new SavedGame(name, r.GetInt64(0), r.GetString(1)), ("@player", playerId), ("@name", name))).FirstOrDefault();
        return row ?? new SavedGame(name, 0, "");
    }

    /// <summary>
    /// Writes the saved game if it is still at <paramref name="baseVersion"/>: the new version, or (false and
    /// the stored one) when another device wrote in between, which is the caller's conflict to resolve.
    /// </summary>
    public Task<(bool Written, SavedGame Game)> Commit(string playerId, string name, long baseVersion, string data) => db.InTransaction(async (c, tx) =>
    {
        int n = baseVersion == 0
            ? await Sql.Execute(c, tx,
                "INSERT INTO saved_games (player_id, name, version, data, updated_ms) VALUES (@player, @name, 1, @data, @ms) ON CONFLICT (player_id, name) DO NOTHING",
                ("@player", playerId), ("@name", name), ("@data", data), ("@ms", NowMs))
            : await Sql.Execute(c, tx,
                "UPDATE saved_games SET version = version + 1, data = @data, updated_ms = @ms WHERE player_id = @player AND name = @name AND version = @base",
                ("@player", playerId), ("@name", name), ("@data", data), ("@ms", NowMs), ("@base", baseVersion));
        var stored = (await Sql.Rows(c, tx, "SELECT version, data FROM saved_games WHERE player_id = @player AND name = @name",
            r => new SavedGame(name, r.GetInt64(0), r.GetString(1)), ("@player", playerId), ("@name", name))).FirstOrDefault()
            ?? new SavedGame(name, 0, "");
        return (n > 0, stored);
    });

    /// <summary>Keeps a posted replay until it is re-played; every one stays, the refused ones aside with the reason, for a look later.</summary>
    public async Task<string> QueueReplay(string board, string day, string player, string postedAt, byte[] data)
    {
        var id = Guid.NewGuid().ToString("N");
        await using var c = await db.OpenAsync();
        await Sql.Execute(c, null,
            """
            INSERT INTO replays (id, board, day, player_id, verified, score, reason, data, posted_ms, state, posted_at)
            VALUES (@id, @board, @day, @player, 0, 0, '', @data, @ms, 'waiting', @at)
            """,
            ("@id", id), ("@board", board), ("@day", day), ("@player", player), ("@data", Convert.ToBase64String(data)), ("@ms", NowMs), ("@at", postedAt));
        return id;
    }

    /// <summary>
    /// The oldest replay still waiting, now this process's to re-play; a claim older than <paramref name="stale"/>
    /// (a process that stopped half-way) is taken over. Raced: another process took the one read first.
    /// </summary>
    public Task<(QueuedReplay? Job, bool Raced)> ClaimReplay(TimeSpan stale) => db.InTransaction<(QueuedReplay?, bool)>(async (c, tx) =>
    {
        long now = NowMs, before = now - (long)stale.TotalMilliseconds;
        var job = (await Sql.Rows(c, tx,
            """
            SELECT id, board, day, player_id, posted_at, posted_ms, data FROM replays
            WHERE state = 'waiting' AND (claimed_ms IS NULL OR claimed_ms < @before) ORDER BY posted_ms, id LIMIT 1
            """,
            r => new QueuedReplay(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), Convert.FromBase64String(r.GetString(6))),
            ("@before", before))).FirstOrDefault();
        if (job is null) return (null, false);
        // Only the process whose update still finds the row unclaimed has it.
        int taken = await Sql.Execute(c, tx,
            "UPDATE replays SET claimed_ms = @now WHERE id = @id AND state = 'waiting' AND (claimed_ms IS NULL OR claimed_ms < @before)",
            ("@now", now), ("@id", job.Id), ("@before", before));
        return taken == 1 ? (job, false) : (null, true);
    });

    /// <summary>Writes a re-play's verdict; a verified run goes onto its board for <paramref name="day"/>, with its replay, in the same transaction.</summary>
    public Task FinishReplay(QueuedReplay job, bool ranked, long score, string reason, long boardValue, string day) => db.InTransaction(async (c, tx) =>
    {
        await Sql.Execute(c, tx, "UPDATE replays SET state = 'done', verified = @v, score = @score, reason = @reason WHERE id = @id",
            ("@v", ranked ? 1 : 0), ("@score", score), ("@reason", reason), ("@id", job.Id));
        if (ranked) await Best(c, tx, job.Board, day, job.PlayerId, boardValue, job.PostedAt, job.PostedMs, job.Id);
        return 0;
    });

    /// <summary>Where the player's own posted replay stands, or null when the player posted no such replay.</summary>
    public async Task<ReplayStatus?> StatusOf(string board, string id, string player)
    {
        await using var c = await db.OpenAsync();
        return (await Sql.Rows(c, null, "SELECT state, verified, score, reason FROM replays WHERE id = @id AND board = @board AND player_id = @player",
            r => new ReplayStatus(id, r.GetString(0) == "waiting" ? "verifying" : Convert.ToInt64(r.GetValue(1)) != 0 ? "verified" : "refused", r.GetInt64(2), r.GetString(3)),
            ("@id", id), ("@board", board), ("@player", player))).FirstOrDefault();
    }

    /// <summary>The replay a board entry was ranked from; null when the entry is not there or was not ranked from a verified replay.</summary>
    public async Task<byte[]?> EntryReplay(string board, string day, string player)
    {
        await using var c = await db.OpenAsync();
        var data = await Sql.Scalar(c, null,
            """
            SELECT r.data FROM scores s JOIN replays r ON r.id = s.replay_id
            WHERE s.board = @board AND s.day = @day AND s.player_id = @player AND r.state = 'done' AND r.verified = 1
            """,
            ("@board", board), ("@day", day), ("@player", player)) as string;
        return data is null ? null : Convert.FromBase64String(data);
    }

    /// <summary>The replays re-played with this verdict: reason and score, oldest first.</summary>
    public async Task<List<(string Reason, long Score)>> Replays(bool verified)
    {
        await using var c = await db.OpenAsync();
        return await Sql.Rows(c, null, "SELECT reason, score FROM replays WHERE state = 'done' AND verified = @v ORDER BY posted_ms, id",
            r => (r.GetString(0), r.GetInt64(1)), ("@v", verified ? 1 : 0));
    }

    /// <summary>Keeps a name's best score on the web board.</summary>

    public async Task AddWebScore(string name, long score)
    {
        await using var c = await db.OpenAsync();
        await Sql.Execute(c, null,
            """
            INSERT INTO web_scores (name, score, posted_ms) VALUES (@name, @score, @ms)
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, posted_ms = excluded.posted_ms WHERE excluded.score > web_scores.score
            """,
            ("@name", name), ("@score", score), ("@ms", NowMs));
    }

    public async Task<List<(string Name, long Score)>> WebScores(int limit)
    {
        await using var c = await db.OpenAsync();
        return await Sql.Rows(c, null, "SELECT name, score FROM web_scores ORDER BY score DESC, posted_ms, name LIMIT @limit",
            r => (r.GetString(0), r.GetInt64(1)), ("@limit", (long)limit));
    }

    private static string Hash(string salt, string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + secret)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
