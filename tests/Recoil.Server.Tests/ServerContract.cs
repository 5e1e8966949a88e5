/*
 * Holds the tests of the server's HTTP interface once, in an abstract class, and runs them against
 * SQLite and PostgreSQL through the two small classes at the end. A test calls NewServer for a
 * fresh server, signs players in and checks the replies; some also open the database directly to
 * see what was stored or to work the replay queue by hand. Servers and folders made on the way are
 * noted in two lists, which DisposeAsync clears up. Tests that depend on dates or ties pass a
 * TestClock, so time moves only when they move it.
 */
using System.Text.Json;

namespace Recoil.Server.Tests;

/// <summary>
/// Everything the game relies on from the server, run against each store: the same SQL must behave the
/// same on the embedded SQLite file and on a shared PostgreSQL.
/// </summary>
public abstract class ServerContract : IAsyncLifetime
{
    /// <summary>
    /// Supplies the settings that point a server at SQLite or PostgreSQL, and cleans up what it
    /// made for them.
    /// </summary>
    private readonly StoreKind store;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so both lists hold what one test
    /// made.
    /// </summary>
    private readonly List<TestServer> servers = new();
    private readonly List<string> folders = new();

    protected ServerContract(StoreKind store) => this.store = store;

    /// <summary>
    /// Does nothing by default. A subclass whose database may be absent overrides it to skip the
    /// test.
    /// </summary>
    protected virtual void SkipWhenUnavailable()
    {
    }

    /// <summary>
    /// The skip comes first, so that a skipped test leaves no folder behind. The folder serves only
    /// the default settings: a caller passing its own settings has chosen the data directory
    /// already. Servers started here are disposed with the test.
    /// </summary>
    protected async Task<TestServer> NewServer(ServerSettings? settings = null, TestClock? clock = null)
    {
        SkipWhenUnavailable();
        var dir = Directory.CreateTempSubdirectory("recoil-server-").FullName;
        folders.Add(dir);
        var server = await TestServer.StartAsync(settings ?? store.NewSettings(dir), clock);
        servers.Add(server);
        return server;
    }

    /// <summary>Another process behind the same balancer: the same database and codes, its own memory.</summary>
    protected Task<TestServer> SecondServerOn(TestServer first) => NewServer(new ServerSettings
    {
        DataDir = first.Settings.DataDir,
        PostgresConnection = first.Settings.PostgresConnection,
        WebBoardWriteCode = first.WriteCode,
        WebBoardReadCode = first.ReadCode,
        Quiet = true,
    });

    /// <summary>
    /// Nothing to start here: each test makes its server itself, because settings and clock differ
    /// from test to test.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The order counts: servers stop before their store is cleaned up, and the SQLite pools are
    /// emptied before the folders go, since a pooled connection keeps its database file open and
    /// some systems refuse to delete an open file.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var s in servers) await s.DisposeAsync();
        store.Cleanup();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var d in folders) Directory.Delete(d, recursive: true);
    }

    // ---- time service ----

    [SkippableTheory]
    [InlineData("2020-03-15T14:23:45.123456Z", "2020-03-15T14:23:45.123456+00:00")]
    [InlineData("2020-03-29T00:59:59Z", "2020-03-29T00:59:59.000000+00:00")]
    [InlineData("2020-03-29T01:00:00Z", "2020-03-29T02:00:00.000000+01:00")]
    [InlineData("2020-06-30T23:30:00Z", "2020-07-01T00:30:00.000000+01:00")]
    [InlineData("2020-10-25T00:59:59Z", "2020-10-25T01:59:59.000000+01:00")]
    [InlineData("2020-10-25T01:00:00Z", "2020-10-25T01:00:00.000000+00:00")]
    [InlineData("2020-12-31T23:59:59Z", "2020-12-31T23:59:59.000000+00:00")]
    public async Task The_time_service_gives_London_time_by_the_server_clock_with_daylight_saving(string utc, string expected)
    {
        var server = await NewServer(clock: new TestClock(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture)));
        var (status, text) = await server.Get("api/timezone/Europe/London.txt");
        Assert.Equal(200, status);
        // The added line breaks make this match a whole line, even when the datetime line is the
        // first of the reply. The rows stand one second apart around both clock changes: 00:59:59Z
        // on 29 March is still +00:00, 01:00:00Z is already 02:00 at +01:00.
        Assert.Contains("\ndatetime: " + expected + "\n", "\n" + text);
    }

    // ---- web board ----

    [SkippableFact]
    public async Task The_web_board_keeps_each_names_best_and_pipes_it_byte_for_byte()
    {
        // The names arrive URL-encoded: a plus becomes a space and %2f a slash inside the name, so
        // "a+b%2fc" comes back as "a b/c". Bob's later 3 must not replace his 5, and a score of 0
        // still makes an entry.
        var s = await NewServer();
        foreach (var path in new[] { "a+b%2fc/120", "bob/5", "bob/3", "%c3%a9t%c3%a9/120", "z/0" })
            Assert.Equal((200, "OK\n"), await s.Get($"lb/{s.WriteCode}/add/{path}"));
        var (status, text) = await s.Get($"lb/{s.ReadCode}/pipe/");
        Assert.Equal(200, status);
        // Equal scores keep the order they were first reached in.
        Assert.Equal("a b/c|120\nété|120\nbob|5\nz|0\n", text);
        // The address without its final slash gives the same bytes.
        Assert.Equal((200, text), await s.Get($"lb/{s.ReadCode}/pipe"));
    }

    /// <summary>
    /// A line break or a pipe in a name would break the "name|score" lines of the list. Other rows
    /// try dot names, a name of one space, broken escapes, bytes that are not UTF-8, and a score
    /// one above the largest 32-bit integer. The length limit counts bytes: the last row has far
    /// fewer than 32 characters but takes two bytes for each é.
    /// </summary>
    [SkippableTheory]
    [InlineData("bob/-1", 400)]
    [InlineData("bob/2147483648", 400)]
    [InlineData("bob/12x", 400)]
    [InlineData("bob/+5", 400)]
    [InlineData("./5", 400)]
    [InlineData("../5", 400)]
    [InlineData("%2e%2e/5", 400)]
    [InlineData("%2e/5", 400)]
    [InlineData("a%0ab/5", 400)]
    [InlineData("a%7cb/5", 400)]
    [InlineData("%e2%80%a8/5", 400)]
    [InlineData("%7f/5", 400)]
    [InlineData("+/5", 400)]
    [InlineData("%ff%fe/5", 400)]
    [InlineData("a%zz/5", 400)]
    [InlineData("a%2/5", 400)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa/5", 400)] // 33 bytes
    [InlineData("%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9%c3%a9a/5", 400)]
    public async Task The_web_board_refuses_bad_names_and_scores_and_changes_nothing(string path, int expected)
    {
        var s = await NewServer();
        // A known entry is stored first, so that the final check can tell an unchanged board from
        // an empty one.
        await s.Get($"lb/{s.WriteCode}/add/keep/1");
        var (status, reason) = await s.Get($"lb/{s.WriteCode}/add/{path}");
        Assert.Equal(expected, status);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        Assert.Equal("keep|1\n", (await s.Get($"lb/{s.ReadCode}/pipe/")).Text);
    }

    [SkippableFact]
    public async Task A_name_of_exactly_32_bytes_is_taken()
    {
        var s = await NewServer();
        // Thirty letters and an é of two bytes: 31 characters, 32 bytes, the longest name
        // accepted.
        var name = new string('a', 30) + "%c3%a9";
        Assert.Equal(200, (await s.Get($"lb/{s.WriteCode}/add/{name}/7")).Status);
        Assert.Equal(new string('a', 30) + "é|7\n", (await s.Get($"lb/{s.ReadCode}/pipe/")).Text);
    }

    [SkippableFact]
    public async Task The_web_board_codes_do_only_their_own_job()
    {
        var s = await NewServer();
        // A well-formed pair of codes that this server was not given.
        var other = WebBoardCodes.Make();
        // A code used for the other job is answered exactly like an unknown one, with 404, so the
        // reply does not tell the two apart.
        Assert.Equal(404, (await s.Get($"lb/{s.ReadCode}/add/bob/5")).Status);
        Assert.Equal(404, (await s.Get($"lb/{other.WriteCode}/add/bob/5")).Status);
        Assert.Equal(404, (await s.Get($"lb/{s.WriteCode}/pipe/")).Status);
        Assert.Equal(404, (await s.Get($"lb/{other.ReadCode}/pipe/")).Status);
        // Read with the right code, the list is empty: neither refused add was stored.
        Assert.Equal("", (await s.Get($"lb/{s.ReadCode}/pipe/")).Text);
    }

    // ---- sign-in ----

    [SkippableFact]
    public async Task The_web_page_shows_the_best_scores_todays_daily_and_the_web_board_with_every_name_as_text()
    {
        var s = await NewServer();
        Assert.Contains("NO SCORES YET", (await s.Get("")).Text);
        // The name carries an ampersand and tags, which the page has to show as text.
        var ann = await s.SignIn("install-ann", name: "Ann & <i>co</i>");
        await ann.Post("api/boards/leaderboard_highscores_2/scores", """{"score":500}""");
        // A daily score ends in three digits for the hero: 191337 is a score of 191 with code 337,
        // shown below as 191 and WRATH.
        await ann.Post("api/boards/leaderboard_daily/scores", """{"score":191337}""");
        await s.Get($"lb/{s.WriteCode}/add/%3cscript%3ealert(1)%3c%2fscript%3e/7");

        // Asked for through the HTTP client itself, because the helper's reply has only a status
        // and a text and this test needs the headers.
        var reply = await s.Http.GetAsync("");
        Assert.Equal("text/html", reply.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", reply.Headers.GetValues("Content-Security-Policy").Single());
        var page = await reply.Content.ReadAsStringAsync();
        Assert.Contains("<td>Ann &amp; &lt;i&gt;co&lt;/i&gt;</td><td class=\"n\">500</td>", page);
        // The daily's score without its hero code, and the hero it names.
        Assert.Contains("<td>Ann &amp; &lt;i&gt;co&lt;/i&gt; (WRATH)</td><td class=\"n\">191</td>", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
        // Holds for the whole page: neither the stored name nor the page's own markup may contain
        // a script tag.
        Assert.DoesNotContain("<script", page);
        Assert.DoesNotContain("<i>", page);
    }

    [SkippableFact]
    public async Task A_device_signs_in_again_with_its_secret_and_the_server_keeps_only_a_hash()
    {
        var s = await NewServer();
        var first = await s.SignIn("install-aaaa", "secret-of-device-a-0001", "Ann");
        // The second sign-in gives no name and must still return the stored one.
        var again = await s.SignIn("install-aaaa", "secret-of-device-a-0001");
        Assert.Equal(first.Id, again.Id);
        Assert.Equal("Ann", again.Name);
        // Each sign-in opens a session with a new token.
        Assert.NotEqual(first.Token, again.Token);
        // The right install id with another secret is refused, so knowing an id is not enough to
        // become its player.
        var (status, _) = await s.Send(HttpMethod.Post, "api/signin", """{"installId":"install-aaaa","secret":"secret-of-someone-else"}""", null);
        Assert.Equal(401, status);

        // Opens the same database beside the server, because no reply shows what is stored.
        var db = new Storage.Database(s.Settings);
        await using var c = await db.OpenAsync();
        // Hash and salt are joined into one string, so that the search for the plain secret covers
        // both columns.
        var stored = await Storage.Sql.Rows(c, null, "SELECT secret_hash, secret_salt FROM players", r => r.GetString(0) + r.GetString(1));
        var sessions = await Storage.Sql.Rows(c, null, "SELECT token_hash FROM sessions", r => r.GetString(0));
        Assert.Single(stored);
        Assert.DoesNotContain("secret-of-device-a-0001", stored[0]);
        // Two sign-ins of one player left two sessions, so the second did not end the first.
        Assert.Equal(2, sessions.Count);
        // On a list this looks for an equal element: no stored value may be the token itself.
        Assert.DoesNotContain(first.Token, sessions);
        db.Dispose();
    }

    /// <summary>
    /// The rows cover an id and a secret that are too short, an id with path characters, and names
    /// that are dots, hold a control character, run to 33 bytes or contain half a surrogate pair.
    /// The last two are JSON cut short and JSON that is not an object.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"installId":"short","secret":"secret-0123456789abcdef"}""")]
    [InlineData("""{"installId":"install-bbbb","secret":"short"}""")]
    [InlineData("""{"installId":"install/../x","secret":"secret-0123456789abcdef"}""")]
    [InlineData("""{"installId":"install-bbbb","secret":"secret-0123456789abcdef","name":".."}""")]
    [InlineData("""{"installId":"install-bbbb","secret":"secret-0123456789abcdef","name":"a\u0007b"}""")]
    [InlineData("""{"installId":"install-bbbb","secret":"secret-0123456789abcdef","name":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"}""")]
    [InlineData("""{"installId":"install-bbbb","secret":"secret-0123456789abcdef","name":"\ud800"}""")]
    [InlineData("""{"installId":"install-bbbb",""")]
    [InlineData("[]")]
    public async Task A_bad_sign_in_is_refused_and_makes_no_player(string body)
    {
        var s = await NewServer();
        var (status, reason) = await s.Send(HttpMethod.Post, "api/signin", body, null);
        Assert.Equal(400, status);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        // Signs in with the id and secret that refused bodies above also used. Success with the
        // name Bea shows that they left no player with another secret or name behind.
        var ok = await s.SignIn("install-bbbb", "secret-0123456789abcdef", "Bea");
        Assert.Equal("Bea", ok.Name);
    }

    // ---- scores and boards ----

    [SkippableFact]
    public async Task Boards_keep_each_players_best_and_rank_pages_with_the_callers_own_rank()
    {
        var s = await NewServer();
        var players = new List<Player>();
        for (int i = 0; i < 7; i++) players.Add(await s.SignIn($"install-{i:0000}", name: $"P{i}"));
        // P0 to P6 get 100 to 700, so at first the board runs from P6 down to P0.
        for (int i = 0; i < 7; i++) await players[i].Post("api/boards/leaderboard_highscores_2/scores", $$"""{"score":{{(i + 1) * 100}}}""");
        // A lower score and a 0 never replace a best.
        await players[6].Post("api/boards/leaderboard_highscores_2/scores", """{"score":5}""");
        await players[6].Post("api/boards/leaderboard_highscores_2/scores", """{"score":0}""");
        // Too large for 32 bits, so the score must be kept as a 64-bit number. It also lifts P0
        // from last place to first.
        var big = await players[0].Post("api/boards/leaderboard_highscores_2/scores", """{"score":9000000000}""");
        Assert.Equal(200, big.Status);

        // The order is now P0, P6, P5, P4, P3, P2, P1. Skipping five leaves two entries for a page
        // of five, and their ranks must go on at 6 and 7 and not start again at 1.
        var page = await players[1].Json("api/boards/leaderboard_highscores_2?offset=5&limit=5");
        Assert.Equal(7, page.GetProperty("total").GetInt64());
        var entries = page.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal([6L, 7L], entries.Select(e => e.GetProperty("rank").GetInt64()));
        Assert.Equal(["P2", "P1"], entries.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal([300L, 200L], entries.Select(e => e.GetProperty("score").GetInt64()));
        var me = page.GetProperty("me");
        Assert.Equal(7, me.GetProperty("rank").GetInt64());
        Assert.Equal(players[1].Id, me.GetProperty("playerId").GetString());

        var top = await players[1].Json("api/boards/leaderboard_highscores_2?limit=2");
        // The 700 in second place is P6's best, untouched by the 5 and the 0 posted after it.
        Assert.Equal([9000000000L, 700L], top.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()));

        var anonymous = await s.Get("api/boards/leaderboard_highscores_2");
        Assert.Equal(200, anonymous.Status);
        // Reading needs no sign-in, but without a caller there is no own rank to give.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(anonymous.Text).RootElement.GetProperty("me").ValueKind);
    }

    [SkippableFact]
    public async Task Every_players_own_rank_is_its_place_on_the_pages_with_ties_by_time_then_id_on_the_whole_and_a_heros_board()
    {
        var clock = new TestClock(TestServer.Start);
        var s = await NewServer(clock: clock);
        var players = new List<Player>();
        for (int i = 0; i < 14; i++) players.Add(await s.SignIn($"install-tie{i:00}", name: $"T{i}"));
        // Three scores and two heroes: equal scores in one millisecond, and equal scores a moment apart.
        var best = new long[players.Count];
        // Milliseconds from the start at which each player's best was reached, the first
        // tie-breaker.
        var at = new int[players.Count];
        // Posts a score and keeps this test's own record of it. Only a strictly higher score
        // replaces the best and its time, so an equal one keeps the earlier time; the boards are
        // held to the same rule.
        async Task Post(int i, long score)
        {
            Assert.Equal(200, (await players[i].Post("api/boards/leaderboard_daily/scores", $$"""{"score":{{score}}}""")).Status);
            if (score > best[i]) (best[i], at[i]) = (score, (int)(clock.Now - TestServer.Start).TotalMilliseconds);
        }
        for (int i = 0; i < players.Count; i++)
        {
            // Moves the clock at players 0, 5 and 10, so up to five players share a millisecond
            // and their ties fall to the id.
            if (i % 5 == 0) clock.Now += TimeSpan.FromMilliseconds(1);
            // Thousands are the score, the last three digits the hero. Player 3 posts 40009 and
            // player 4 posts 25007.
            await Post(i, (i % 3 == 1 ? 25L : 40L) * 1000 + (i % 2 == 0 ? 7 : 9));
        }
        // A better run with another hero moves the player between the heroes' boards; a worse or equal one changes nothing.
        clock.Now += TimeSpan.FromMilliseconds(1);
        // Player 0 goes from 40007 to 41009 and so from hero 7 to hero 9. Player 1 stays at 25009,
        // and player 2 repeats its 40007, which must not make its time later.
        await Post(0, 41_009);
        await Post(1, 20_007);
        await Post(2, 40_007);

        // A code of -1 stands for the whole board, where no hero is filtered out.
        foreach (var (hero, code) in (ValueTuple<string, long>[])[("", -1), ("&hero=7", 7), ("&hero=9", 9)])
        {
            var whole = await players[0].Json("api/boards/leaderboard_daily?limit=500" + hero);
            var order = whole.GetProperty("entries").EnumerateArray()
                .Select(e => (Rank: e.GetProperty("rank").GetInt64(), Id: e.GetProperty("playerId").GetString()!)).ToList();
            // Best score first; within a score the earlier millisecond, then by id.
            var expected = players.Select((p, i) => (p.Id, Score: best[i], Ms: at[i])).Where(e => code < 0 || e.Score % 1000 == code)
                .OrderByDescending(e => e.Score).ThenBy(e => e.Ms).ThenBy(e => e.Id, StringComparer.Ordinal).Select(e => e.Id).ToList();
            // The expected order is worked out here from the recorded scores and times, not read
            // back from the server.
            Assert.Equal(expected, order.Select(e => e.Id));
            Assert.Equal(expected.Count, whole.GetProperty("total").GetInt64());
            Assert.Equal(Enumerable.Range(1, order.Count).Select(r => (long)r), order.Select(e => e.Rank));
            foreach (var p in players)
            {
                // Asks as each player for places 3 to 5 alone, so the own rank has to be right
                // also for players who are not on the page.
                var page = await p.Json("api/boards/leaderboard_daily?limit=3&offset=2" + hero);
                Assert.Equal(expected.Count, page.GetProperty("total").GetInt64());
                Assert.Equal(expected.Skip(2).Take(3), page.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("playerId").GetString()));
                // IndexOf gives -1 for a player whose best is with another hero. Such a caller has
                // no rank on this hero's board.
                int place = expected.IndexOf(p.Id);
                if (place < 0) Assert.Equal(JsonValueKind.Null, page.GetProperty("me").ValueKind);
                else Assert.Equal(place + 1, page.GetProperty("me").GetProperty("rank").GetInt64());
            }
        }
    }

    [SkippableFact]
    public async Task A_database_from_before_the_kept_counts_gets_them_from_its_scores_at_the_next_start()
    {
        var first = await NewServer();
        var players = new List<Player>();
        for (int i = 0; i < 5; i++) players.Add(await first.SignIn($"install-old{i}", name: $"O{i}"));
        // Three players score 1137 and two 1237, so the hero counts to be rebuilt are 3 and 2.
        for (int i = 0; i < 5; i++) await players[i].Post("api/boards/leaderboard_daily/scores", $$"""{"score":{{1000 + (i < 3 ? 137 : 237)}}}""");
        // As the schema stood before: no counts and no hero index.
        var db = new Storage.Database(first.Settings);
        await using (var c = await db.OpenAsync())
        {
            await Storage.Sql.Execute(c, null, "DROP TABLE board_counts");
            await Storage.Sql.Execute(c, null, "DROP INDEX scores_by_hero");
            // Forgets the last two schema steps along with what was dropped above, so the next
            // start finds them undone and runs them again.
            await Storage.Sql.Execute(c, null, "DELETE FROM schema_steps WHERE step > @kept", ("@kept", (long)Storage.Migrations.Latest - 2));
        }
        db.Dispose();

        // Starting on the same database is what runs the missing steps; the first server did so
        // before the change and would not again.
        var second = await SecondServerOn(first);
        // Hero 337 has no scores, and its total must be 0 and not an error.
        foreach (var (hero, total) in (ValueTuple<string, long>[])[("", 5), ("&hero=137", 3), ("&hero=237", 2), ("&hero=337", 0)])
        {
            var page = JsonDocument.Parse((await second.Get("api/boards/leaderboard_daily?limit=1" + hero)).Text).RootElement;
            Assert.Equal(total, page.GetProperty("total").GetInt64());
        }
    }

    [SkippableFact]
    public async Task The_daily_board_is_one_board_per_London_day_and_past_days_stay_readable()
    {
        // 23:30 UTC on 30 June is already 1 July in London.
        var clock = new TestClock(new DateTimeOffset(2020, 6, 30, 23, 30, 0, TimeSpan.Zero));
        var s = await NewServer(clock: clock);
        var ann = await s.SignIn("install-ann1", name: "Ann");
        var bob = await s.SignIn("install-bob1", name: "Bob");
        var posted = await ann.Post("api/boards/leaderboard_daily/scores", """{"score":191337}""");
        Assert.Contains("\"day\":\"2020-07-01\"", posted.Text);
        await bob.Post("api/boards/leaderboard_daily/scores", """{"score":50537}""");

        clock.Now = new DateTimeOffset(2020, 7, 1, 23, 0, 0, TimeSpan.Zero); // 00:00 on 2 July in London
        // Far below Bob's 50537 of the day before, yet it counts: a best is kept for each day's
        // board separately.
        await bob.Post("api/boards/leaderboard_daily/scores", """{"score":1137}""");
        var today = await ann.Json("api/boards/leaderboard_daily");
        Assert.Equal("2020-07-02", today.GetProperty("day").GetString());
        Assert.Equal(["Bob"], today.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        // Ann has played only on 1 July, so today's board has no rank for her.
        Assert.Equal(JsonValueKind.Null, today.GetProperty("me").ValueKind);

        var yesterday = await ann.Json("api/boards/leaderboard_daily?day=2020-07-01");
        Assert.Equal([191337L, 50537L], yesterday.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()));
        Assert.Equal(1, yesterday.GetProperty("me").GetProperty("rank").GetInt64());
        // The time is given in London time: 23:30 UTC on 30 June reads as 00:30 on 1 July.
        Assert.StartsWith("2020-07-01T00:30:00", yesterday.GetProperty("me").GetProperty("postedAt").GetString());

        // Beyond the screen's own needs: one hero's scores, ranked among themselves.
        var heroBoard = await ann.Json("api/boards/leaderboard_daily?day=2020-07-01&hero=537");
        // Hero 537 matches the last three digits of Bob's 50537. He is first here, though second
        // on the whole board.
        var only = Assert.Single(heroBoard.GetProperty("entries").EnumerateArray());
        Assert.Equal(1, only.GetProperty("rank").GetInt64());
        Assert.Equal("Bob", only.GetProperty("name").GetString());
    }

    // ---- replays ----

    [SkippableFact]
    public async Task A_posted_replay_waits_for_one_process_to_claim_it_and_its_board_entry_hands_out_only_the_replay_it_was_ranked_from()
    {
        // Called here already, because the settings are made before NewServer would check.
        SkipWhenUnavailable();
        var dir = Directory.CreateTempSubdirectory("recoil-server-").FullName;
        folders.Add(dir);
        var settings = store.NewSettings(dir);
        // The queue is worked by hand here, as a second process would.
        settings.VerifyReplays = false;
        var clock = new TestClock(TestServer.Start);
        var s = await NewServer(settings, clock);
        var ann = await s.SignIn("install-ann7", name: "Ann");
        var bob = await s.SignIn("install-bob7", name: "Bob");
        // With verification switched off the server takes no replays, so the test queues them
        // through the store below.
        Assert.Equal(503, (await ann.Post("api/boards/leaderboard_daily/replays", "{}")).Status);
        using var db = new Storage.Database(s.Settings);
        // Shares the test's clock, so moving that clock is what makes a claim stale.
        var replays = new Storage.GameStore(db, clock);
        const string board = "leaderboard_daily", day = "2020-03-15";
        var stale = TimeSpan.FromMinutes(30);

        var id = await replays.QueueReplay(board, day, ann.Id, "2020-03-15T14:23:45", [1, 2, 3]);
        // Only the player who posted the replay is told that it is being verified.
        Assert.True((await replays.Page(board, day, 0, 10, null, ann.Id)).Verifying);
        Assert.False((await replays.Page(board, day, 0, 10, null, bob.Id)).Verifying);
        var (job, _) = await replays.ClaimReplay(stale);
        Assert.Equal(id, job!.Id);
        Assert.Equal([1, 2, 3], job.Data);
        // The job is claimed and its claim still fresh, so a second claim comes back empty.
        Assert.Equal((null, false), await replays.ClaimReplay(stale));
        // A process that stopped half-way leaves its claim; once stale another takes it over.
        clock.Now += stale + TimeSpan.FromMinutes(1);
        (job, _) = await replays.ClaimReplay(stale);
        // The same job again, now 31 minutes after the first claim, one more than the limit.
        Assert.Equal(id, job!.Id);
        // Ends the job as the verifier would: the run's score is 57, and the board gets 57137,
        // which is 57 with the hero code 137.
        await replays.FinishReplay(job, ranked: true, 57, "", 57137, day);
        Assert.Equal("verified", (await replays.StatusOf(board, id, ann.Id))!.State);
        // A verdict belongs to the player who posted the replay. For another player it does not
        // exist, in the store and over HTTP alike.
        Assert.Null(await replays.StatusOf(board, id, bob.Id));
        Assert.Equal(404, (await bob.Get($"api/boards/{board}/replays/{id}")).Status);

        var idBob = await replays.QueueReplay(board, day, bob.Id, "2020-03-15T15:00:00", [9, 9]);
        (job, _) = await replays.ClaimReplay(stale);
        await replays.FinishReplay(job!, ranked: false, 0, "the replay cannot be read: too short", 0, day);
        Assert.Equal(("refused", "the replay cannot be read: too short"), ((await replays.StatusOf(board, idBob, bob.Id))!.State, (await replays.StatusOf(board, idBob, bob.Id))!.Reason));
        // A bare score, posted without a replay, is ranked too but marked unverified.
        await bob.Post($"api/boards/{board}/scores", """{"score":9137}""");
        // A lower bare score leaves the verified entry as it is.
        await ann.Post($"api/boards/{board}/scores", """{"score":1137}""");

        var page = await ann.Json($"api/boards/{board}?day={day}");
        Assert.False(page.GetProperty("verifying").GetBoolean());
        Assert.Equal([("Ann", 57137L, true), ("Bob", 9137L, false)], page.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64(), e.GetProperty("verified").GetBoolean())));
        // Anyone may watch a ranked entry: no sign-in.
        Assert.Equal([1, 2, 3], await s.Http.GetByteArrayAsync($"api/boards/{board}/entries/{ann.Id}/replay?day={day}"));
        // Three ways to have no replay: an entry made by a bare score, a day without an entry, and
        // an unknown player. A day that is badly written gets 400 below.
        foreach (var path in new[] { $"entries/{bob.Id}/replay?day={day}", $"entries/{ann.Id}/replay?day=2020-03-14", "entries/nobody/replay" })
            Assert.Equal(404, (await s.Get($"api/boards/{board}/{path}")).Status);
        Assert.Equal(404, (await ann.Get($"api/boards/{board}/replays/{idBob}")).Status);
        Assert.Equal(400, (await s.Get($"api/boards/{board}/entries/{ann.Id}/replay?day=15-03-2020")).Status);

        // A better bare score takes the entry's place unverified, and its replay is no longer handed out.
        await ann.Post($"api/boards/{board}/scores", """{"score":99137}""");
        // Ann's 99137 is first on the board, so entry 0 is hers.
        page = await ann.Json($"api/boards/{board}?day={day}");
        Assert.False(page.GetProperty("entries")[0].GetProperty("verified").GetBoolean());
        Assert.Equal(404, (await s.Get($"api/boards/{board}/entries/{ann.Id}/replay?day={day}")).Status);
    }

    // ---- achievements ----

    [SkippableFact]
    public async Task Achievements_unlock_once_per_player_and_list_all_21()
    {
        var s = await NewServer();
        var ann = await s.SignIn("install-ann2");
        var bob = await s.SignIn("install-bob2");
        Assert.Contains("\"newly\":true", (await ann.Post("api/achievements/achievement_agony", "")).Text);
        // Unlocking again is no error; the reply only says that it was not new.
        Assert.Contains("\"newly\":false", (await ann.Post("api/achievements/achievement_agony", "")).Text);
        // Ids are matched with their case, and a board's id is no achievement.
        Assert.Equal(404, (await ann.Post("api/achievements/achievement_Agony", "")).Status);
        Assert.Equal(404, (await ann.Post("api/achievements/leaderboard_daily", "")).Status);

        var list = (await ann.Json("api/achievements")).GetProperty("achievements").EnumerateArray().ToList();
        Assert.Equal(21, list.Count);
        Assert.Equal(["achievement_agony"], list.Where(a => a.GetProperty("unlocked").GetBoolean()).Select(a => a.GetProperty("id").GetString()));
        // Ann's unlock must not show in Bob's list.
        Assert.DoesNotContain((await bob.Json("api/achievements")).GetProperty("achievements").EnumerateArray(), a => a.GetProperty("unlocked").GetBoolean());
    }

    // ---- saved game ----

    [SkippableFact]
    public async Task Two_devices_of_one_player_that_diverged_get_a_conflict_with_the_stored_version()
    {
        var s = await NewServer();
        // Both devices use one install id and secret, so they are two sessions of a single player
        // with a single save.
        var deviceA = await s.SignIn("install-shared", "secret-shared-0123456789");
        var deviceB = await s.SignIn("install-shared", "secret-shared-0123456789");
        Assert.Equal(deviceA.Id, deviceB.Id);
        // A player who has never saved reads version 0, and that is the base for the first write.
        Assert.Contains("\"version\":0", (await deviceA.Get("api/saves/frwll")).Text);

        var a = await deviceA.Put("api/saves/frwll", """{"baseVersion":0,"data":"{\"myKey\":[\"1\",\"0\",\"1\"]}"}""");
        Assert.Equal(200, a.Status);
        Assert.Contains("\"version\":1", a.Text);
        // B opened at version 0 too, and writes without having seen A's version.
        var b = await deviceB.Put("api/saves/frwll", """{"baseVersion":0,"data":"{\"myKey\":[\"1\",\"1\",\"0\"]}"}""");
        // A write is accepted only if its base is the stored version. B's base of 0 meets version
        // 1, so it gets 409, and the reply carries the stored save for B to settle the difference.
        Assert.Equal(409, b.Status);
        var stored = JsonDocument.Parse(b.Text).RootElement;
        Assert.Equal(1, stored.GetProperty("version").GetInt64());
        Assert.Equal("""{"myKey":["1","0","1"]}""", stored.GetProperty("data").GetString());

        // B now names version 1 as its base, so its data replaces A's and the version becomes 2.
        var resolved = await deviceB.Put("api/saves/frwll", """{"baseVersion":1,"data":"{\"myKey\":[\"1\",\"1\",\"0\"]}"}""");
        Assert.Equal(200, resolved.Status);
        var read = await deviceA.Json("api/saves/frwll");
        Assert.Equal(2, read.GetProperty("version").GetInt64());
        Assert.Equal("""{"myKey":["1","1","0"]}""", read.GetProperty("data").GetString());
    }

    [SkippableFact]
    public async Task A_caller_reads_and_writes_only_its_own_records()
    {
        var s = await NewServer();
        var ann = await s.SignIn("install-ann3");
        var bob = await s.SignIn("install-bob3");
        await ann.Put("api/saves/frwll", """{"baseVersion":0,"data":"ann's"}""");
        var bobs = await bob.Json("api/saves/frwll");
        // Bob reads an empty save at version 0 and not Ann's.
        Assert.Equal(0, bobs.GetProperty("version").GetInt64());
        Assert.Equal("", bobs.GetProperty("data").GetString());

        // No token, an invented one, and a real one with a letter added: each must get 401 on
        // reads and writes alike.
        foreach (var token in new[] { null, "not-a-session", ann.Token + "x" })
        {
            Assert.Equal(401, (await s.Send(HttpMethod.Get, "api/saves/frwll", null, token)).Status);
            Assert.Equal(401, (await s.Send(HttpMethod.Put, "api/saves/frwll", """{"baseVersion":1,"data":"x"}""", token)).Status);
            Assert.Equal(401, (await s.Send(HttpMethod.Post, "api/boards/leaderboard_daily/scores", """{"score":5}""", token)).Status);
            Assert.Equal(401, (await s.Send(HttpMethod.Post, "api/achievements/achievement_agony", "", token)).Status);
            Assert.Equal(401, (await s.Send(HttpMethod.Get, "api/achievements", null, token)).Status);
        }
        // A player id in the body or the query is not how the server finds the player.
        await bob.Post("api/boards/leaderboard_daily/scores", $$"""{"score":5,"playerId":"{{ann.Id}}"}""");
        var board = await ann.Json("api/boards/leaderboard_daily");
        // Bob's body named Ann's id, yet she has no entry: the score went by the token.
        Assert.Equal(JsonValueKind.Null, board.GetProperty("me").ValueKind);
        Assert.Equal("ann's", (await ann.Json("api/saves/frwll")).GetProperty("data").GetString());
    }

    /// <summary>
    /// Malformed values get 400, unknown boards and saves 404. One score is a single step above the
    /// largest 64-bit integer, and a limit of 501 is one more than the 500 another test uses.
    /// </summary>
    [SkippableTheory]
    [InlineData("POST", "api/boards/leaderboard_daily/scores", """{"score":-1}""", 400)]
    [InlineData("POST", "api/boards/leaderboard_daily/scores", """{"score":1.5}""", 400)]
    [InlineData("POST", "api/boards/leaderboard_daily/scores", """{"score":"5"}""", 400)]
    [InlineData("POST", "api/boards/leaderboard_daily/scores", """{"score":9223372036854775808}""", 400)]
    [InlineData("POST", "api/boards/leaderboard_daily/scores", """{}""", 400)]
    [InlineData("POST", "api/boards/leaderboard_highscores/scores", """{"score":5}""", 404)]
    [InlineData("POST", "api/boards/nope/scores", """{"score":5}""", 404)]
    [InlineData("GET", "api/boards/nope", null, 404)]
    [InlineData("GET", "api/boards/leaderboard_daily?day=2020-13-01", null, 400)]
    [InlineData("GET", "api/boards/leaderboard_daily?limit=501", null, 400)]
    [InlineData("GET", "api/boards/leaderboard_daily?offset=-1", null, 400)]
    [InlineData("GET", "api/saves/other", null, 404)]
    [InlineData("PUT", "api/saves/frwll", """{"baseVersion":-1,"data":"x"}""", 400)]
    [InlineData("PUT", "api/saves/frwll", """{"baseVersion":0}""", 400)]
    [InlineData("PUT", "api/saves/frwll", "BIG", 413)]
    public async Task Bad_requests_get_a_short_reason_and_change_nothing(string method, string path, string? body, int expected)
    {
        var s = await NewServer();
        var ann = await s.SignIn("install-ann4");
        // Stores a score and a save first, so the checks at the end can show that the bad request
        // changed neither.
        await ann.Post("api/boards/leaderboard_daily/scores", """{"score":77}""");
        await ann.Put("api/saves/frwll", """{"baseVersion":0,"data":"kept"}""");
        // Attribute arguments must be constants, so the row holds a marker and the long body is
        // built here. 16,384 letters plus the JSON around them exceed 16 KiB. Its base of 1
        // matches the stored version, so the refusal comes from the size and not from a conflict.
        if (body == "BIG") body = $$"""{"baseVersion":1,"data":"{{new string('x', 16 * 1024)}}"}""";

        var (status, reason) = await s.Send(new HttpMethod(method), path, body, ann.Token);
        Assert.Equal(expected, status);
        // There must be a reason, and it must stay within 100 characters.
        Assert.InRange(reason.Length, 1, 100);
        var board = await ann.Json("api/boards/leaderboard_daily");
        Assert.Equal(77, board.GetProperty("me").GetProperty("score").GetInt64());
        var save = await ann.Json("api/saves/frwll");
        Assert.Equal((1L, "kept"), (save.GetProperty("version").GetInt64(), save.GetProperty("data").GetString()));
    }

    [SkippableFact]
    public async Task A_second_server_on_the_same_database_starts_and_sees_the_first_ones_records()
    {
        var first = await NewServer();
        var ann = await first.SignIn("install-ann5", "secret-ann5-0123456789");
        await ann.Put("api/saves/frwll", """{"baseVersion":0,"data":"from one"}""");
        var second = await SecondServerOn(first);
        // The token came from the first server. It works here because sessions are kept in the
        // database and not in one process's memory.
        Assert.Equal(200, (await second.Get("api/saves/frwll", ann.Token)).Status);
        Assert.Contains("from one", (await second.Get("api/saves/frwll", ann.Token)).Text);
        await first.Get($"lb/{first.WriteCode}/add/ann/3");
        // The second server was given the first one's codes, so its read code opens the same list.
        Assert.Equal("ann|3\n", (await second.Get($"lb/{second.ReadCode}/pipe/")).Text);
    }
}

/// <summary>
/// Inherits the tests unchanged. SQLite needs no separate server, so the check for skipping stays
/// empty.
/// </summary>
public sealed class SqliteServerTests() : ServerContract(new SqliteStore());

public sealed class PostgresServerTests() : ServerContract(new PostgresStore())
{
    /// <summary>
    /// Skips the tests on a machine where no PostgreSQL is available, so that they do not fail
    /// there.
    /// </summary>
    protected override void SkipWhenUnavailable() => PostgresStore.SkipWhenAbsent();
}
