using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Recoil.Engine.IO;

namespace Recoil.Game.Platform;

/// <summary>A page of a board as the server sends it; a verified entry was ranked from a replay the server re-played.</summary>
public sealed record BoardEntryData(long Rank, string PlayerId, string Name, long Score, string PostedAt, bool Verified = false);

/// <summary>A board page; <paramref name="Verifying"/> while the player's own replay for that day waits for its re-play.</summary>
public sealed record BoardPageData(string Board, string Day, long Total, IReadOnlyList<BoardEntryData> Entries, BoardEntryData? Me, bool Verifying = false);

public enum VerdictKind
{
    Verified,
    Refused,

    /// <summary>The server had not finished when the client stopped asking; it still ranks the run when it ends as recorded.</summary>
    StillVerifying,

    /// <summary>The replay did not reach the server, or the server could not say.</summary>
    Failed,
}

/// <summary>What became of a posted replay; the reason of a refusal or a failure, escaped for a log line.</summary>
public sealed record ReplayVerdict(VerdictKind Kind, string Reason);

/// <summary>A saved game as opened: its version and text (version 0 and "" when never written).</summary>
public sealed record SavedGameData(long Version, string Data);

public enum CommitOutcome
{
    Written,
    Conflict,
    Failed,
}

/// <summary>
/// The one HTTP path to our services server, shared server or the game's own in-process copy alike. The
/// device signs in with an install id and a secret it made itself, both kept in the stored settings; the
/// session token lives only in memory and never reaches a log. Every call returns at once with a task that
/// never throws: failures come back as results the caller logs.
/// </summary>
public sealed class ServicesClient
{
    public const string InstallIdKey = "ServicesInstallId";
    public const string SecretKey = "ServicesSecret";

    /// <summary>The largest replay the server takes (a ten-minute run is a few KiB).</summary>
    public const int MaxReplayBytes = 1 << 20;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpService http;
    private readonly Task<string?> address;
    private readonly string installId;
    private readonly string secret;
    private volatile string? token;
    private Task<bool>? signingIn;

    /// <param name="baseAddress">The server's address once known; null when there is none (it could not start).</param>
    public ServicesClient(HttpService http, Task<string?> baseAddress, SettingsStore? settings)
    {
        this.http = http;
        address = baseAddress;
        installId = Identity(settings, InstallIdKey, 16);
        secret = Identity(settings, SecretKey, 32);
    }

    public ServicesClient(HttpService http, string baseAddress, SettingsStore? settings)
        : this(http, Task.FromResult<string?>(baseAddress), settings)
    {
    }

    public bool IsSignedIn => token is not null;

    public string? PlayerId { get; private set; }

    public string? PlayerName { get; private set; }

    /// <summary>The server's address (no trailing slash) when it is known by now; null while a local one starts, or without one.</summary>
    public string? KnownAddress => address.IsCompletedSuccessfully ? address.Result?.TrimEnd('/') : null;

    /// <summary>The server's address (no trailing slash), or null when there is none.</summary>
    public async Task<string?> Address() => (await address.ConfigureAwait(false))?.TrimEnd('/');

    /// <summary>Signs in, once at a time; true when signed in.</summary>
    public Task<bool> SignIn(string? name = null)
    {
        var running = signingIn;
        if (running is { IsCompleted: false }) return running;
        return signingIn = SignInNow(name);
    }

    private async Task<bool> SignInNow(string? name)
    {
        var body = JsonSerializer.Serialize(new { installId, secret, name }, Json);
        var reply = await Send(HttpMethod.Post, "/api/signin", body, signedIn: false).ConfigureAwait(false);
        if (!reply.Ok) return false;
        try
        {
            using var doc = JsonDocument.Parse(reply.Text);
            PlayerId = doc.RootElement.GetProperty("playerId").GetString();
            PlayerName = doc.RootElement.GetProperty("name").GetString();
            token = doc.RootElement.GetProperty("token").GetString();
            return token is not null;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }

    public Task<HttpResult> PostScore(string board, long score) =>
        Send(HttpMethod.Post, $"/api/boards/{Uri.EscapeDataString(board)}/scores", $"{{\"score\":{score.ToString(CultureInfo.InvariantCulture)}}}");

    /// <summary>Posts a run's replay file; the server takes it at once (202, with the id to ask after) and re-plays it later.</summary>
    public Task<HttpResult> PostReplay(string board, byte[] replay)
    {
        if (replay.Length > MaxReplayBytes)
            return Task.FromResult(new HttpResult("", false, true, $"Replay too large ({replay.Length} bytes, at most {MaxReplayBytes})", 413));
        return Send(HttpMethod.Post, $"/api/boards/{Uri.EscapeDataString(board)}/replays", null, replay: replay);
    }

    /// <summary>
    /// Posts a replay and asks after it, more rarely as time goes on, until the server has re-played it or
    /// <paramref name="giveUpAfter"/> has passed: however long the run, no request waits on the re-play.
    /// </summary>
    public async Task<ReplayVerdict> VerifyReplay(string board, byte[] replay, TimeSpan? giveUpAfter = null)
    {
        var posted = await PostReplay(board, replay).ConfigureAwait(false);
        if (!posted.Ok) return new ReplayVerdict(VerdictKind.Failed, posted.IsHttpError && posted.Text.Length > 0 ? LogText.Escape(posted.Text.Trim()) : posted.Error);
        string? id = null;
        try
        {
            using var doc = JsonDocument.Parse(posted.Text);
            id = doc.RootElement.GetProperty("id").GetString();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
        }
        if (id is null || id.Length == 0) return new ReplayVerdict(VerdictKind.Failed, "the server's answer names no replay");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var limit = giveUpAfter ?? TimeSpan.FromMinutes(20);
        var pause = TimeSpan.FromMilliseconds(250);
        while (true)
        {
            await Task.Delay(pause).ConfigureAwait(false);
            if (pause < TimeSpan.FromSeconds(5)) pause *= 2;
            var reply = await Send(HttpMethod.Get, $"/api/boards/{Uri.EscapeDataString(board)}/replays/{Uri.EscapeDataString(id)}", null).ConfigureAwait(false);
            if (reply.Ok && State(reply.Text) is { } state)
            {
                if (state.State == "verified") return new ReplayVerdict(VerdictKind.Verified, "");
                if (state.State == "refused") return new ReplayVerdict(VerdictKind.Refused, LogText.Escape(state.Reason));
            }
            else if (reply.StatusCode == 404) return new ReplayVerdict(VerdictKind.Failed, "the server no longer knows the replay");
            // A reply lost on the way is asked again.
            if (waited.Elapsed >= limit) return new ReplayVerdict(VerdictKind.StillVerifying, "");
        }

        static (string State, string Reason)? State(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                return (doc.RootElement.GetProperty("state").GetString() ?? "", doc.RootElement.GetProperty("reason").GetString() ?? "");
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return null;
            }
        }
    }

    /// <summary>The replay a board entry was ranked from, up to the replay cap; null bytes and the reason when there is none.</summary>
    public async Task<(byte[]? Replay, string Error)> DownloadReplay(string board, string? day, string playerId)
    {
        var root = await Address().ConfigureAwait(false);
        if (root is null) return (null, "No services server");
        var query = day is null ? "" : "?day=" + Uri.EscapeDataString(day);
        var (reply, bytes) = await http.GetBytesAsync($"{root}/api/boards/{Uri.EscapeDataString(board)}/entries/{Uri.EscapeDataString(playerId)}/replay{query}", MaxReplayBytes)
            .ConfigureAwait(false);
        if (bytes is not null) return (bytes, "");
        return (null, reply.IsHttpError && reply.Text.Length > 0 ? LogText.Escape(reply.Text.Trim()) : reply.Error);
    }

    public Task<HttpResult> Unlock(string achievement) =>
        Send(HttpMethod.Post, $"/api/achievements/{Uri.EscapeDataString(achievement)}", "");

    /// <summary>The ids of the player's unlocked achievements, or null when they could not be read.</summary>
    public async Task<HashSet<string>?> UnlockedAchievements()
    {
        var reply = await Send(HttpMethod.Get, "/api/achievements", null).ConfigureAwait(false);
        if (!reply.Ok) return null;
        try
        {
            using var doc = JsonDocument.Parse(reply.Text);
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in doc.RootElement.GetProperty("achievements").EnumerateArray())
                if (a.GetProperty("unlocked").GetBoolean() && a.GetProperty("id").GetString() is { } id) set.Add(id);
            return set;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Ranks offset+1 … offset+limit of a board (the daily one for <paramref name="day"/>, today when null), or null.</summary>
    public async Task<BoardPageData?> LoadScores(string board, string? day = null, int offset = 0, int limit = 100, int? hero = null)
    {
        var query = $"?offset={offset.ToString(CultureInfo.InvariantCulture)}&limit={limit.ToString(CultureInfo.InvariantCulture)}";
        if (day is not null) query += "&day=" + Uri.EscapeDataString(day);
        if (hero is { } h) query += "&hero=" + h.ToString(CultureInfo.InvariantCulture);
        var reply = await Send(HttpMethod.Get, $"/api/boards/{Uri.EscapeDataString(board)}{query}", null, signedIn: IsSignedIn).ConfigureAwait(false);
        if (!reply.Ok) return null;
        try
        {
            // The reader fills a missing field with null; the boards read every one of them.
            return JsonSerializer.Deserialize<BoardPageData>(reply.Text, Json) is { Board: not null, Day: not null, Entries: not null } page
                && page.Entries.All(Whole) && (page.Me is null || Whole(page.Me)) ? page : null;
        }
        catch (JsonException)
        {
            return null;
        }

        static bool Whole(BoardEntryData? e) => e is { PlayerId: not null, Name: not null, PostedAt: not null };
    }

    /// <summary>Opens the player's saved game; null when it could not be opened.</summary>
    public async Task<SavedGameData?> OpenSavedGame(string name)
    {
        var reply = await Send(HttpMethod.Get, "/api/saves/" + Uri.EscapeDataString(name), null).ConfigureAwait(false);
        return reply.Ok ? ReadSavedGame(reply.Text) : null;
    }

    /// <summary>
    /// Writes the saved game over <paramref name="baseVersion"/>. On a conflict the stored version comes back:
    /// another device of the player wrote since this one opened.
    /// </summary>
    public async Task<(CommitOutcome Outcome, SavedGameData? Stored)> CommitSavedGame(string name, long baseVersion, string data)
    {
        var body = JsonSerializer.Serialize(new { baseVersion, data }, Json);
        var reply = await Send(HttpMethod.Put, "/api/saves/" + Uri.EscapeDataString(name), body).ConfigureAwait(false);
        if (reply.Ok) return (CommitOutcome.Written, ReadSavedGame(reply.Text));
        if (reply.StatusCode == 409 && ReadSavedGame(reply.Text) is { } stored) return (CommitOutcome.Conflict, stored);
        return (CommitOutcome.Failed, null);
    }

    /// <summary>The time service's reply.</summary>
    public Task<HttpResult> LondonTime() => Send(HttpMethod.Get, "/api/timezone/Europe/London.txt", null, signedIn: false);

    /// <summary>A GET of an address the caller built (the web board's paths).</summary>
    public Task<HttpResult> Get(string url) => http.GetAsync(url);

    private async Task<HttpResult> Send(HttpMethod method, string path, string? body, bool signedIn = true, byte[]? replay = null)
    {
        var root = await Address().ConfigureAwait(false);
        if (root is null) return new HttpResult("", true, false, "No services server", 0);
        if (signedIn && token is null && !await SignIn().ConfigureAwait(false))
            return new HttpResult("", false, true, "Not signed in", 401);
        var reply = await Once(signedIn ? token : null).ConfigureAwait(false);
        if (!signedIn || reply.StatusCode != 401) return reply;
        // The session ran out: sign in again, once, and resend.
        token = null;
        if (!await SignIn().ConfigureAwait(false)) return reply;
        return await Once(token).ConfigureAwait(false);

        Task<HttpResult> Once(string? bearer) => replay is null
            ? http.SendAsync(method, root + path, body, bearer)
            : http.SendBytesAsync(method, root + path, replay, bearer);
    }

    private static SavedGameData? ReadSavedGame(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return new SavedGameData(doc.RootElement.GetProperty("version").GetInt64(), doc.RootElement.GetProperty("data").GetString() ?? "");
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A random token kept under <paramref name="key"/>, made on first use.</summary>
    private static string Identity(SettingsStore? settings, string key, int bytes)
    {
        var value = settings?.GetString(key) ?? "";
        if (value.Length >= 16 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return value;
        value = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
        if (settings is not null)
        {
            settings.SetString(key, value);
            settings.Save();
        }
        return value;
    }
}
