/*
 * Maps the HTTP routes of the game services onto GameStore. A handler checks in a fixed order and
 * returns at the first refusal: an unknown board, achievement or save name is 404, a missing
 * session 401, a bad body 400, and only then is the store asked. Bare scores go straight to the
 * store, while replays are only queued there and ReplayQueue is woken to verify and rank them
 * later. Days and stamps come from the London clock, and the helpers at the end turn query text
 * into checked values.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Recoil.Game.Online;
using Recoil.Server.Storage;

namespace Recoil.Server.Endpoints;

/// <summary>
/// The game services: sign-in, boards, achievements and saved games. Every call but sign-in and reading a
/// board needs the session token of a sign-in, and acts on that token's player only.
/// </summary>
internal static class GameEndpoints
{
    /// <summary>
    /// The one save name the two save routes accept.
    /// </summary>
    public const string SavedGameName = "frwll";
    public const int MaxPage = 500;
    /// <summary>
    /// 1,048,576 bytes.
    /// </summary>
    public const int MaxReplayBytes = 1 << 20;

    /// <summary>
    /// Built from the same id lists the game uses, and compared by exact case, so an id that is not
    /// listed there is refused before it reaches the store.
    /// </summary>
    private static readonly HashSet<string> Boards = new(GPGSIds.Leaderboards, StringComparer.Ordinal);
    private static readonly HashSet<string> KnownAchievements = new(GPGSIds.Achievements, StringComparer.Ordinal);

    /// <summary>
    /// The fields of these bodies are nullable so that a missing one arrives as null and gets its
    /// own 400 message, instead of passing for a zero or an empty text.
    /// </summary>
    public sealed record SignInBody(string? InstallId, string? Secret, string? Name);

    public sealed record ScoreBody(long? Score);

    public sealed record CommitBody(long? BaseVersion, string? Data);

    public static void Map(WebApplication app)
    {
        app.MapPost("/api/signin", async (HttpContext http, GameStore store) =>
        {
            var (body, refusal) = await Requests.Read<SignInBody>(http);
            if (refusal is not null) return refusal;
            if (body!.InstallId is not { } install || !IsToken(install, 8, 64)) return Requests.Refuse(400, "installId must be 8 to 64 letters, digits, '-' or '_'");
            if (body.Secret is not { } secret || !IsToken(secret, 16, 128)) return Requests.Refuse(400, "secret must be 16 to 128 letters, digits, '-' or '_'");
            // The name is optional: null skips the check and is handed to the store as it is.
            if (body.Name is not null && Names.Check(body.Name) is { } reason) return Requests.Refuse(400, reason);
            var signed = await store.SignIn(install, secret, body.Name);
            return signed is null ? Requests.Refuse(401, "wrong secret for this install id") : Results.Json(signed, Requests.Json);
        });

        app.MapPost("/api/boards/{board}/scores", async (string board, HttpContext http, GameStore store, TimeProvider clock) =>
        {
            if (!Boards.Contains(board)) return Requests.Refuse(404, "unknown board");
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            var (body, refusal) = await Requests.Read<ScoreBody>(http);
            if (refusal is not null) return refusal;
            // A score of 0 is accepted; null, meaning the field was left out, and negative numbers
            // are not.
            if (body!.Score is not { } score || score < 0) return Requests.Refuse(400, "score must be a whole number of 0 or more");
            // The clock is read once, so the board's day and the stamp agree even when the post
            // arrives around midnight.
            var now = London.Now(clock);
            var day = DayOf(board, now);
            long best = await store.PostScore(board, day, player, score, London.Stamp(now));
            // The score sent back is the one the store returns as best, which need not be the one
            // just posted.
            return Results.Json(new { board, day, score = best }, Requests.Json);
        });

        // A run's replay instead of a bare score: ranked only when re-playing it here ends with its score. The
        // re-play takes a while for a long run, so the post is answered at once and the poster asks later.
        app.MapPost("/api/boards/{board}/replays", async (string board, HttpContext http, GameStore store, TimeProvider clock, ReplayQueue queue, ServerSettings settings) =>
        {
            if (!Boards.Contains(board)) return Requests.Refuse(404, "unknown board");
            // Checked before the session and the body, so a server that does not verify turns the
            // replay down without reading it.
            if (!settings.VerifyReplays) return Requests.Refuse(503, "this server does not verify replays");
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            // The one body larger than the server's usual cap; one byte over tells a body that is too large.
            if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } cap) cap.MaxRequestBodySize = MaxReplayBytes + 1;
            // The cap has to be raised before this read, because ASP.NET Core makes the limit
            // read-only once reading of the body has begun.
            var (bytes, refusal) = await Requests.ReadBytes(http, MaxReplayBytes);
            if (refusal is not null) return refusal;
            var now = London.Now(clock);
            // This is the day of posting. For a daily run, ReplayQueue.RankDay may later move the
            // entry to the day the run was played, if that was the day before.
            var day = DayOf(board, now);
            var id = await store.QueueReplay(board, day, player, London.Stamp(now), bytes!);
            // Only after the replay is stored: the queue looks in the table when woken, and if it
            // found nothing there it would sleep again until its next sweep, up to 5 seconds
            // later.
            queue.Wake();
            return Results.Json(new ReplayStatus(id, "verifying", 0, ""), Requests.Json, statusCode: 202);
        });

        // The poster's own replay only: another player's refusal reasons are not theirs to read.
        app.MapGet("/api/boards/{board}/replays/{id}", async (string board, string id, HttpContext http, GameStore store) =>
        {
            if (!Boards.Contains(board)) return Requests.Refuse(404, "unknown board");
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            // An id that is not 32 lowercase hex digits skips the store and ends in the same 404
            // as one that is not the caller's, so the answer does not tell the two apart.
            var status = id.Length == 32 && id.All(char.IsAsciiHexDigitLower) ? await store.StatusOf(board, id, player) : null;
            return status is null ? Requests.Refuse(404, "no such replay of yours") : Results.Json(status, Requests.Json);
        });

        // Anyone may watch how a ranked score was made; refused and outranked replays are never handed out.
        app.MapGet("/api/boards/{board}/entries/{playerId}/replay", async (string board, string playerId, HttpContext http, GameStore store, TimeProvider clock) =>
        {
            if (!Boards.Contains(board)) return Requests.Refuse(404, "unknown board");
            if (!AskedDay(board, http, clock, out var day)) return Requests.Refuse(400, "day must be yyyy-MM-dd or today");
            // No session is asked for here. A malformed player id is answered like an entry
            // without a replay.
            var data = IsToken(playerId, 1, 64) ? await store.EntryReplay(board, day, playerId) : null;
            return data is null ? Requests.Refuse(404, "no verified replay for this entry") : Results.Bytes(data, "application/octet-stream");
        });

        app.MapGet("/api/boards/{board}", async (string board, HttpContext http, GameStore store, TimeProvider clock) =>
        {
            if (!Boards.Contains(board)) return Requests.Refuse(404, "unknown board");
            var q = http.Request.Query;
            if (!AskedDay(board, http, clock, out var day)) return Requests.Refuse(400, "day must be yyyy-MM-dd or today");
            if (!Number(q["offset"], 0, 0, 1_000_000, out int offset)) return Requests.Refuse(400, "offset must be 0 to 1000000");
            if (!Number(q["limit"], 100, 1, MaxPage, out int limit)) return Requests.Refuse(400, $"limit must be 1 to {MaxPage}");
            // The fallback of -1 lies outside the allowed range on purpose: it can only mean that
            // no hero was asked for and becomes null below, while hero=0 is a real filter.
            if (!Number(q["hero"], -1, 0, 999, out int hero)) return Requests.Refuse(400, "hero must be a hero code of 0 to 999");
            // Optional here: without a valid session this is null and the page is still served.
            var me = await Requests.Caller(http, store);
            return Results.Json(await store.Page(board, day, offset, limit, hero < 0 ? null : hero, me), Requests.Json);
        });

        app.MapPost("/api/achievements/{id}", async (string id, HttpContext http, GameStore store) =>
        {
            if (!KnownAchievements.Contains(id)) return Requests.Refuse(404, "unknown achievement");
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            bool newly = await store.Unlock(player, id);
            // The reply says unlocked on a repeated call too; newly is what tells the first unlock
            // from a later one.
            return Results.Json(new { id, unlocked = true, newly }, Requests.Json);
        });

        app.MapGet("/api/achievements", async (HttpContext http, GameStore store) =>
        {
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            var unlocked = await store.Achievements(player);
            // Runs over the full list of known ids and not over the player's own, so locked
            // achievements appear as well, with unlockedMs null.
            var list = GPGSIds.Achievements.Select(a => new
            {
                id = a,
                unlocked = unlocked.ContainsKey(a),
                unlockedMs = unlocked.TryGetValue(a, out long ms) ? ms : (long?)null,
            });
            return Results.Json(new { achievements = list }, Requests.Json);
        });

        app.MapGet("/api/saves/{name}", async (string name, HttpContext http, GameStore store) =>
        {
            if (name != SavedGameName) return Requests.Refuse(404, "unknown saved game");
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            return Results.Json(await store.Load(player, name), Requests.Json);
        });

        app.MapPut("/api/saves/{name}", async (string name, HttpContext http, GameStore store) =>
        {
            if (name != SavedGameName) return Requests.Refuse(404, "unknown saved game");
            if (await Requests.Caller(http, store) is not { } player) return Requests.Refuse(401, "sign in first");
            var (body, refusal) = await Requests.Read<CommitBody>(http);
            if (refusal is not null) return refusal;
            // The version the caller's copy was based on; Commit compares against it so that a
            // save made from an old copy does not overwrite a newer one.
            if (body!.BaseVersion is not { } baseVersion || baseVersion < 0) return Requests.Refuse(400, "baseVersion must be 0 or more");
            // Only a missing field is refused; an empty text counts as data.
            if (body.Data is not { } data) return Requests.Refuse(400, "data is missing");
            var (written, stored) = await store.Commit(player, name, baseVersion, data);
            // Another device wrote since this one opened: the stored version comes back for the caller to resolve.
            return written ? Results.Json(stored, Requests.Json) : Results.Json(stored, Requests.Json, statusCode: 409);
        });
    }

    /// <summary>The daily board's key is the London day; the all-time board has one table.</summary>
    private static string DayOf(string board, DateTimeOffset londonNow) =>
        board == GPGSIds.leaderboard_daily ? londonNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";

    /// <summary>The day a daily board's call asks for (?day=yyyy-MM-dd, default today); false for one that is no date.</summary>
    private static bool AskedDay(string board, HttpContext http, TimeProvider clock, out string day)
    {
        // Set before any check, so a call without a day, with an empty one or with "today" gets
        // the current day. For a board other than the daily one the query is ignored and the key
        // stays empty.
        day = DayOf(board, London.Now(clock));
        if (board != GPGSIds.leaderboard_daily || http.Request.Query["day"].ToString() is not { Length: > 0 } asked || asked == "today") return true;
        // The exact pattern matters because the text itself becomes the key and must look like the
        // one DayOf writes. A month of one digit fails, and so does a day given twice, as the two
        // values are joined by a comma.
        if (!DateOnly.TryParseExact(asked, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        day = asked;
        return true;
    }

    /// <summary>
    /// Both lengths are inclusive, and only ASCII letters and digits count, so an accented letter
    /// is refused.
    /// </summary>
    private static bool IsToken(string s, int min, int max) =>
        s.Length >= min && s.Length <= max && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Reads an optional whole number from the query. The fallback is not held to min and max,
    /// which the hero filter relies on.
    /// </summary>
    private static bool Number(Microsoft.Extensions.Primitives.StringValues value, int fallback, int min, int max, out int n)
    {
        n = fallback;
        if (value.Count == 0) return true;
        // NumberStyles.None takes digits only: a sign, a space, an empty value, a repeated
        // parameter or a number too large for an int gives false. With a limit of 1 to 500, "500"
        // passes, while "501" and "+5" do not. After a false, n is not to be used.
        return int.TryParse(value.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;
    }
}
