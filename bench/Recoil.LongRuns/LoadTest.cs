/*
 * Drives a real server with many simulated players over HTTP and turns the result into an exit
 * code. Run starts a fresh server for each store and hands its address to RunOne, which launches
 * one task per Player, releases them together and waits for them to finish. A task writes only its
 * own Player, while latencies, errors and the request count are shared and so use concurrent
 * types. Once the tasks are done, RunOne reads the boards back through WholeBoard and compares
 * them with what the players recorded.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Recoil.Game.Online;

namespace Recoil.LongRuns;

/// <summary>
/// Concurrent players against the real server on loopback: each signs in, then for the run's
/// length posts scores (to the all-time and the daily board, mostly rising, sometimes lower) and
/// reads board pages (the first pages, a hero's daily board, with its own entry), one request
/// at a time. Every reply is timed. At the end each player's best accepted score must stand on
/// both boards; any that does not is a lost score.
/// </summary>
internal static class LoadTest
{
    /// <summary>
    /// The index is shared: 0 is the all-time board and 1 the daily one, here, in Player.Best and
    /// in the loops that test b == 1. Reordering this array breaks all of them.
    /// </summary>
    private static readonly string[] Boards = [GPGSIds.leaderboard_highscores_2, GPGSIds.leaderboard_daily];

    public static async Task<int> Run(double seconds, int clients, string stores)
    {
        int failed = 0;
        // A store that misses its goals does not stop the next one; the exit code is 1 if any
        // store failed.
        foreach (var store in ServerUnderTest.Stores(stores))
        {
            await using var server = await ServerUnderTest.Start(store);
            if (!await RunOne(store, server.Address, seconds, clients)) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Written only by the player's own task while the load runs, and read by RunOne after
    /// Task.WhenAll, so no locking is needed.
    /// </summary>
    private sealed class Player(int index)
    {
        public readonly int Index = index;
        public string Id = "";
        /// <summary>
        /// Best score accepted per board. -1 means none yet, because 0 is a score that can be
        /// posted.
        /// </summary>
        public readonly long[] Best = [-1, -1];
        public string Day = "";
    }

    private enum Op { SignIn, Post, Page }

    private static async Task<bool> RunOne(string store, string address, double seconds, int clients)
    {
        // One connection per player and a few over, so requests do not queue inside the client and
        // add that wait to the measured times.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(address + "/"), Timeout = TimeSpan.FromSeconds(30) };
        var latencies = new ConcurrentDictionary<Op, ConcurrentBag<double>>();
        // A bag for every Op is made before the tasks start, so the lookup in Timed cannot miss.
        foreach (var op in Enum.GetValues<Op>()) latencies[op] = new ConcurrentBag<double>();
        var errors = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        long requests = 0;
        var players = Enumerable.Range(0, clients).Select(i => new Player(i)).ToArray();

        // All start together, as a crowd does after an outage.
        var go = new TaskCompletionSource();
        // Looked at only between requests and not passed to HTTP, so a request under way at the
        // end is still finished and counted, and the run lasts a little longer than asked.
        var end = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();
        var tasks = players.Select(p => Task.Run(async () =>
        {
            await go.Task;
            var random = new Random(p.Index);
            // Times one request and returns the reply only on success; the caller disposes it.
            // Null means the failure is already in errors. Replies with an error status still
            // count in the latencies, while requests that throw count only as requests and errors.
            async Task<HttpResponseMessage?> Timed(Op op, Func<Task<HttpResponseMessage>> send)
            {
                long began = Stopwatch.GetTimestamp();
                try
                {
                    var reply = await send();
                    latencies[op].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                    Interlocked.Increment(ref requests);
                    if (reply.IsSuccessStatusCode) return reply;
                    var body = await reply.Content.ReadAsStringAsync();
                    // Keyed by the message text, so a thousand identical failures become one line
                    // with a count.
                    errors.AddOrUpdate($"{op}: {(int)reply.StatusCode} {body.Trim()}", 1, (_, n) => n + 1);
                    reply.Dispose();
                    return null;
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
                {
                    Interlocked.Increment(ref requests);
                    errors.AddOrUpdate($"{op}: {ex.GetType().Name} {ex.Message}", 1, (_, n) => n + 1);
                    return null;
                }
            }

            AuthenticationHeaderValue bearer;
            string install = "load-install-" + p.Index.ToString("D6", CultureInfo.InvariantCulture);
            using (var signIn = await Timed(Op.SignIn, () => http.PostAsJsonAsync("api/signin", new { installId = install, secret = "load-secret-" + install, name = "load " + p.Index })))
            {
                // A player that cannot sign in posts nothing and keeps Best at -1, so the
                // lost-score check skips it; the recorded error already fails the run.
                if (signIn is null) return;
                var signed = await signIn.Content.ReadFromJsonAsync<JsonElement>();
                p.Id = signed.GetProperty("playerId").GetString()!;
                var token = signed.GetProperty("token").GetString()!;
                // The client is shared; each player's token goes on its own requests.
                bearer = new AuthenticationHeaderValue("Bearer", token);
            }
            while (!end.IsCancellationRequested)
            {
                if (random.Next(2) == 0)
                {
                    int b = random.Next(2);
                    long top = Math.Max(p.Best[b], 0);
                    // Mostly a better run, sometimes a worse one the board must ignore.
                    long score = random.Next(4) == 0 ? random.NextInt64(0, top + 1) : top + random.Next(1, 1000);
                    // A daily score carries the hero in its last three digits. For player 27, a
                    // best of 5007 plus 250 gives 5257, which becomes 5000 + 7 = 5007 again; the
                    // score rises only when the sum passes the next thousand.
                    if (b == 1) score = score / 1000 * 1000 + p.Index % 20;
                    using var request = new HttpRequestMessage(HttpMethod.Post, $"api/boards/{Boards[b]}/scores") { Content = JsonContent.Create(new { score }) };
                    request.Headers.Authorization = bearer;
                    using var reply = await Timed(Op.Post, () => http.SendAsync(request));
                    if (reply is null) continue;
                    var body = await reply.Content.ReadFromJsonAsync<JsonElement>();
                    long best = body.GetProperty("score").GetInt64();
                    if (b == 1) p.Day = body.GetProperty("day").GetString()!;
                    // The reply gives the player's standing best, so it may exceed the score just
                    // sent but not fall below it or an earlier one. This must run before Best is
                    // updated.
                    if (best < Math.Max(score, p.Best[b])) errors.AddOrUpdate("Post: the reply's best is below a score accepted before", 1, (_, n) => n + 1);
                    // Built from the scores sent, not from the reply, so the final check does not
                    // rest on the server's own claim.
                    p.Best[b] = Math.Max(p.Best[b], score);
                }
                else
                {
                    int b = random.Next(2);
                    int offset = random.Next(3) * 100;
                    // Only the daily board is asked for a hero, in about a third of its reads,
                    // since only daily scores are built with one.
                    string hero = b == 1 && random.Next(3) == 0 ? "&hero=" + random.Next(20) : "";
                    using var request = new HttpRequestMessage(HttpMethod.Get, $"api/boards/{Boards[b]}?offset={offset}&limit=100{hero}");
                    request.Headers.Authorization = bearer;
                    using var reply = await Timed(Op.Page, () => http.SendAsync(request));
                    if (reply is not null) await reply.Content.ReadAsByteArrayAsync();
                }
            }
        })).ToArray();

        go.SetResult();
        // The countdown starts at the release, so signing in uses up part of the run's time.
        end.CancelAfter(TimeSpan.FromSeconds(seconds));
        await Task.WhenAll(tasks);
        double took = clock.Elapsed.TotalSeconds;

        // What the boards hold now, page by page, against what each player was told it had.
        long lost = 0;
        // Takes the day from a server reply rather than the local clock; "today" is used only if
        // no daily post succeeded.
        var day = players.Select(p => p.Day).FirstOrDefault(d => d.Length > 0) ?? "today";
        for (int b = 0; b < 2; b++)
        {
            var held = await WholeBoard(http, Boards[b], b == 1 ? day : null);
            // The match must be exact: a missing entry, a lower score or a higher one all count as
            // lost. One player can add up to two, one per board.
            foreach (var p in players.Where(p => p.Best[b] >= 0))
                if (!held.TryGetValue(p.Id, out var score) || score != p.Best[b]) lost++;
        }

        Console.WriteLine($"load, {store}: {clients} clients, {took:F1} s, {requests} requests ({requests / took:F0}/s)");
        foreach (var (op, bag) in latencies.OrderBy(kv => kv.Key))
        {
            var sorted = bag.Order().ToArray();
            // An operation without replies has no maximum or percentile to index.
            if (sorted.Length == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {op,-7} {sorted.Length,8} replies  p50 {Percentile(sorted, 0.50),8:F1} ms  p99 {Percentile(sorted, 0.99),8:F1} ms  max {sorted[^1],8:F1} ms"));
        }
        int errorCount = errors.Values.Sum();
        Console.WriteLine($"  errors: {errorCount}");
        foreach (var (line, n) in errors.OrderByDescending(kv => kv.Value).Take(8)) Console.WriteLine($"    {n} × {line}");
        Console.WriteLine($"  scores lost: {lost} (of {players.Sum(p => p.Best.Count(s => s >= 0))} best scores posted)");
        return errorCount == 0 && lost == 0;
    }

    /// <summary>Every entry of a board: player id to score.</summary>
    internal static async Task<Dictionary<string, long>> WholeBoard(HttpClient http, string board, string? day)
    {
        // Called after the players have stopped, so entries do not move between pages while they
        // are read.
        var held = new Dictionary<string, long>(StringComparer.Ordinal);
        for (int offset = 0; ; offset += 500)
        {
            var page = await http.GetFromJsonAsync<JsonElement>($"api/boards/{board}?offset={offset}&limit=500{(day is null ? "" : "&day=" + day)}");
            var entries = page.GetProperty("entries");
            foreach (var e in entries.EnumerateArray()) held[e.GetProperty("playerId").GetString()!] = e.GetProperty("score").GetInt64();
            // A short page is the last. With exactly 1000 entries the pages hold 500, 500 and 0,
            // and the empty third one ends the loop. The limit, the step and this test must stay
            // equal.
            if (entries.GetArrayLength() < 500) return held;
        }
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 5 values and q = 0.50, 2.5 rounds up to 3, which is
    /// index 2. An empty array makes Clamp throw, so callers skip it first.
    /// </summary>
    internal static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
