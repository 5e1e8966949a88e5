using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Recoil.Game.Online;

namespace Recoil.LongRuns;

/// <summary>
/// How a daily board's page costs grow with its size: the board is filled straight in the store
/// to 10^3, 10^4, 10^5 and 10^6 entries, and at each size a signed-in player in the middle of the
/// board times, over HTTP, the first page without a session, its first page with its own rank, a page half-way down, and the first
/// page of one hero. The median of 15 after 3 of warm-up.
/// </summary>
internal static class RankCost
{
    private const string Daily = GPGSIds.leaderboard_daily;

    public static async Task<int> Run(string stores, int largest)
    {
        foreach (var store in ServerUnderTest.Stores(stores))
        {
            await using var server = await ServerUnderTest.Start(store);
            using var http = new HttpClient { BaseAddress = new Uri(server.Address + "/"), Timeout = TimeSpan.FromMinutes(2) };
            using var anonymous = new HttpClient { BaseAddress = new Uri(server.Address + "/"), Timeout = TimeSpan.FromMinutes(2) };
            var signed = await (await http.PostAsJsonAsync("api/signin", new { installId = "rank-cost-me", secret = "rank-cost-secret-0123", name = "me" })).Content.ReadFromJsonAsync<JsonElement>();
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signed.GetProperty("token").GetString());
            // Scores run 0 … 10^9 (×1000 + hero), so half of any filled board is above this one.
            var posted = await (await http.PostAsJsonAsync($"api/boards/{Daily}/scores", new { score = 500_000_000L * 1000 + 7 })).Content.ReadFromJsonAsync<JsonElement>();
            string day = posted.GetProperty("day").GetString()!;

            Console.WriteLine($"rank cost, {store}: median ms per request");
            Console.WriteLine("entries | first page, no session | first page + own rank | page half-way | hero's first page");
            int filled = 0;
            for (int size = 1000; size <= largest; size *= 10)
            {
                await Fill(server, day, filled, size);
                filled = size;
                double bare = await Median(anonymous, $"api/boards/{Daily}?limit=100");
                double first = await Median(http, $"api/boards/{Daily}?limit=100");
                double deep = await Median(http, $"api/boards/{Daily}?limit=100&offset={size / 2}");
                double hero = await Median(http, $"api/boards/{Daily}?limit=100&hero=7");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{size,9:N0} | {bare,10:F2} | {first,10:F2} | {deep,10:F2} | {hero,10:F2}"));
            }
        }
        return 0;
    }

    private static async Task<double> Median(HttpClient http, string path)
    {
        var times = new List<double>();
        for (int i = 0; i < 18; i++)
        {
            long began = Stopwatch.GetTimestamp();
            var page = await http.GetFromJsonAsync<JsonElement>(path);
            double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            if (http.DefaultRequestHeaders.Authorization is not null && page.GetProperty("me").ValueKind != JsonValueKind.Object)
                throw new InvalidOperationException("the page lost the caller's own entry");
            if (i >= 3) times.Add(ms);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>Players from + 1 … to, each with a daily score spread over the board.</summary>
    private static async Task Fill(ServerUnderTest server, string day, int from, int to)
    {
        await using DbConnection c = server.Settings.UsesPostgres
            ? new NpgsqlConnection(server.Settings.PostgresConnection)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(server.Settings.DataDir, "recoil.db") }.ToString());
        await c.OpenAsync();
        string numbers = server.Settings.UsesPostgres
            ? $"SELECT generate_series({from + 1}, {to}) AS x"
            : $"WITH RECURSIVE seq(x) AS (SELECT {from + 1} UNION ALL SELECT x + 1 FROM seq WHERE x < {to}) SELECT x FROM seq";
        const string id = "'fill-' || x";
        await using (var players = c.CreateCommand())
        {
            players.CommandText = $"INSERT INTO players (id, install_id, secret_salt, secret_hash, name, created_ms) SELECT {id}, {id}, '', '', {id}, 0 FROM ({numbers}) n";
            players.CommandTimeout = 600;
            await players.ExecuteNonQueryAsync();
        }
        await using (var scores = c.CreateCommand())
        {
            // A spread that is not the insertion order: x × a prime modulo a larger prime.
            scores.CommandText = $"INSERT INTO scores (board, day, player_id, score, posted_at, posted_ms) SELECT '{Daily}', '{day}', {id}, (CAST(x AS BIGINT) * 7919 % 1000003) * 1000000 + x % 20, '', x FROM ({numbers}) n";
            scores.CommandTimeout = 600;
            await scores.ExecuteNonQueryAsync();
        }
        // Past the server's posting path, so its kept counts are made again from the scores, as its schema step makes them.
        await using (var counts = c.CreateCommand())
        {
            counts.CommandText = $"""
                DELETE FROM board_counts;
                INSERT INTO board_counts (board, day, hero, entries) SELECT board, day, -1, COUNT(*) FROM scores GROUP BY board, day;
                INSERT INTO board_counts (board, day, hero, entries) SELECT board, day, score % 1000, COUNT(*) FROM scores GROUP BY board, day, score % 1000;
                {(server.Settings.UsesPostgres ? "ANALYZE;" : "")}
                """;
            counts.CommandTimeout = 600;
            await counts.ExecuteNonQueryAsync();
        }
    }
}
