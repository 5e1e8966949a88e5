using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Recoil.Server.Storage;

public sealed record BoardEntry(long Rank, string PlayerId, string Name, long Score, string PostedAt);

public sealed record BoardPage(string Board, string Day, long Total, IReadOnlyList<BoardEntry> Entries, BoardEntry? Me);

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
    public Task<long> PostScore(string board, string day, string playerId, long score, string postedAt) => db.InTransaction(async (c, tx) =>
    {
        await Sql.Execute(c, tx,
            """
            INSERT INTO scores (board, day, player_id, score, posted_at, posted_ms) VALUES (@board, @day, @player, @score, @at, @ms)
            ON CONFLICT (board, day, player_id) DO UPDATE SET score = excluded.score, posted_at = excluded.posted_at, posted_ms = excluded.posted_ms
            WHERE excluded.score > scores.score
            """,
            ("@board", board), ("@day", day), ("@player", playerId), ("@score", score), ("@at", postedAt), ("@ms", NowMs));
        return Convert.ToInt64(await Sql.Scalar(c, tx, "SELECT score FROM scores WHERE board = @board AND day = @day AND player_id = @player",
            ("@board", board), ("@day", day), ("@player", playerId)));
    });

    /// <summary>Entries ranked offset+1 … offset+limit, the total, and the caller's own entry when it has one.</summary>
    public async Task<BoardPage> Page(string board, string day, int offset, int limit, int? hero, string? me)
    {
        // Ranks count within the filter: the first of a hero's scores is rank 1 of that hero's board.
        const string ranked =
            """
            SELECT ROW_NUMBER() OVER (ORDER BY s.score DESC, s.posted_ms, s.player_id) AS place, s.player_id, p.name, s.score, s.posted_at
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = @board AND s.day = @day AND (@hero < 0 OR s.score % 1000 = @hero)
            """;
        static BoardEntry Read(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4));
        await using var c = await db.OpenAsync();
        (string, object?)[] filter = [("@board", board), ("@day", day), ("@hero", (long)(hero ?? -1))];
        var entries = await Sql.Rows(c, null, $"SELECT * FROM ({ranked}) r WHERE place > @from AND place <= @to ORDER BY place", Read,
            [.. filter, ("@from", (long)offset), ("@to", (long)offset + limit)]);
        long total = Convert.ToInt64(await Sql.Scalar(c, null, $"SELECT COUNT(*) FROM ({ranked}) r", filter));
        BoardEntry? mine = me is null ? null
            : (await Sql.Rows(c, null, $"SELECT * FROM ({ranked}) r WHERE player_id = @me", Read, [.. filter, ("@me", me)])).FirstOrDefault();
        return new BoardPage(board, day, total, entries, mine);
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

    /// <summary>Keeps a name's best score on the web board.</summary>
    /// <summary>Keeps a posted replay: a verified one beside its board entry, a refused one aside with the reason, for a look later.</summary>
    public async Task KeepReplay(string board, string day, string player, bool verified, long score, string reason, byte[] data)
    {
        await using var c = await db.OpenAsync();
        await Sql.Execute(c, null,
            "INSERT INTO replays (id, board, day, player_id, verified, score, reason, data, posted_ms) VALUES (@id, @board, @day, @player, @verified, @score, @reason, @data, @ms)",
            ("@id", Guid.NewGuid().ToString("N")), ("@board", board), ("@day", day), ("@player", player), ("@verified", verified ? 1 : 0),
            ("@score", score), ("@reason", reason), ("@data", Convert.ToBase64String(data)), ("@ms", NowMs));
    }

    /// <summary>The replays kept with this verdict: reason and score, oldest first.</summary>
    public async Task<List<(string Reason, long Score)>> Replays(bool verified)
    {
        await using var c = await db.OpenAsync();
        return await Sql.Rows(c, null, "SELECT reason, score FROM replays WHERE verified = @v ORDER BY posted_ms, id",
            r => (r.GetString(0), r.GetInt64(1)), ("@v", verified ? 1 : 0));
    }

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
