/*
 * Posts recorded daily runs to a live SQLite-backed server and checks what its re-play makes of
 * them. RecordedRuns plays a run in this process, ReplayFile turns it into bytes, and PostReplay
 * uploads them. The server answers 202 with an id before it has judged the run, so PostAndWait
 * polls that id until the state leaves "verifying". The tests then look at the verdict, the board
 * and, in one case, the stored replays. The server's clock can be set, which decides the day a run
 * is posted on.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Server.Endpoints;
using Recoil.Server.Storage;
using Xunit.Abstractions;

namespace Recoil.Server.Tests;

/// <summary>The server re-plays a posted run with the game's own code and ranks it only when it ends with its score.</summary>
public sealed class ReplayVerificationTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, and still null in DisposeAsync if the start failed.
    /// </summary>
    private TestServer? server;

    public async Task InitializeAsync() => server = await TestServer.StartOnSqliteAsync();

    public async Task DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>
    /// Returns the raw status and text and asserts nothing, since the size test expects a 413 as
    /// well as a 202.
    /// </summary>
    private async Task<(int Status, string Text)> PostReplay(Player player, byte[] file)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"api/boards/{GPGSIds.leaderboard_daily}/replays") { Content = new ByteArrayContent(file) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        using var response = await server!.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Posts a replay, which is answered at once, then asks after it until its re-play has ended.</summary>
    private async Task<JsonElement> PostAndWait(Player player, byte[] file)
    {
        var (status, text) = await PostReplay(player, file);
        Assert.True(status == 202, $"{status} {text}");
        var id = JsonDocument.Parse(text).RootElement.GetProperty("id").GetString();
        // The limit covers the whole wait and not one request, so a verdict that never comes fails
        // the test after two minutes and does not hang it.
        var until = DateTime.UtcNow.AddSeconds(120);
        while (true)
        {
            var verdict = await player.Json($"api/boards/{GPGSIds.leaderboard_daily}/replays/{id}");
            if (verdict.GetProperty("state").GetString() != "verifying") return verdict;
            Assert.True(DateTime.UtcNow < until, "the replay is still being verified after two minutes");
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task A_real_daily_replay_is_ranked_with_its_score_and_a_tampered_or_damaged_one_is_refused_and_kept_aside()
    {
        // At most 18,000 frames, five minutes at 60 a second; the recording stops sooner if the
        // bot's run ends sooner.
        var replay = RecordedRuns.Daily(11, 60 * 60 * 5);
        var file = ReplayFile.Write(replay);
        var ann = await server!.SignIn("install-replay-a", name: "Ann");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var answer = await PostAndWait(ann, file);
        Assert.Equal("verified", answer.GetProperty("state").GetString());
        Assert.Equal(replay.Outcome.Score, answer.GetProperty("score").GetInt64());
        // The board ranks the daily score that combines the run's score with its hero, while the
        // verdict above reports the plain score.
        long expected = Game.Screens.DeathScreenHandler.DailyScore(replay.Outcome.Score, CharacterNames.Bullseye);
        output.WriteLine($"{replay.Input.Count} frames ({replay.Input.Count / 60.0:F0} s of play, {file.Length} bytes) verified within {clock.ElapsedMilliseconds} ms; {replay.Outcome.Cause}");

        // One frame's input changed where the bot held nothing for a while, the file's checksum made
        // good again: the run it plays is another. A shot just above a ledge the hero lands on can
        // leave no trace (the landing gives the energy back), so the first quiet moment whose edit
        // plays to another end here is the one sent.
        var quiet = Enumerable.Range(300, replay.Input.Count - 306)
            .Where(i => Enumerable.Range(i - 6, 13).All(j => replay.Input[j] == InputActions.None))
            .Where((i, n) => n % 13 == 0).Take(5);
        // Each candidate frame has six idle frames on both sides. They are tried lazily, at most
        // five, and each trial re-plays the whole run; First throws if none ends differently. Only
        // the input changes: the outcome stays as recorded, which is the mismatch the server must
        // find.
        var edited = quiet.Select(frame => replay with { Input = new InputRecording(replay.Input.Frames.Select((a, i) => i == frame ? a | InputActions.Jump : a), replay.Input.Pointers) })
            .First(RecordedRuns.EndsOtherwise);
        var tampered = ReplayFile.Write(edited);
        var bob = await server.SignIn("install-replay-b", name: "Bob");
        answer = await PostAndWait(bob, tampered);
        Assert.Equal("refused", answer.GetProperty("state").GetString());
        Assert.StartsWith("the re-played run ended otherwise", answer.GetProperty("reason").GetString());

        // Half a file fails while it is being read, before anything can be played, hence the other
        // reason text.
        var cut = file[..(file.Length / 2)];
        answer = await PostAndWait(bob, cut);
        Assert.Equal("refused", answer.GetProperty("state").GetString());
        Assert.StartsWith("the replay cannot be read", answer.GetProperty("reason").GetString());

        var board = await bob.Json($"api/boards/{GPGSIds.leaderboard_daily}");
        // A single entry shows that neither of Bob's two posts reached the board.
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(("Ann", expected, true), (entry.GetProperty("name").GetString(), entry.GetProperty("score").GetInt64(), entry.GetProperty("verified").GetBoolean()));
        // The ranked entry's replay is handed out as it was posted; the refused ones never.
        Assert.Equal(file, await server.Http.GetByteArrayAsync($"api/boards/{GPGSIds.leaderboard_daily}/entries/{ann.Id}/replay"));
        Assert.Equal(404, (await server.Get($"api/boards/{GPGSIds.leaderboard_daily}/entries/{bob.Id}/replay")).Status);
        using var db = new Database(server.Settings);
        var store = new GameStore(db, server.Clock);
        // Bob's tampered and cut files are both kept, apart from Ann's verified one.
        Assert.Equal(2, (await store.Replays(verified: false)).Count);
        Assert.Single(await store.Replays(verified: true));
    }

    [Fact]
    public async Task A_long_run_is_ranked_though_its_re_play_outlasts_every_requests_deadline()
    {
        // Twenty minutes of a hero standing in the first room: slow to re-play, small to send.
        var replay = RecordedRuns.Daily(11, 60 * 60 * 20, bot: false);
        // Guards the setup: had the hero died, the recording would have stopped early and the
        // re-play might be too short for this test.
        Assert.Equal(60 * 60 * 20, replay.Input.Count);
        var file = ReplayFile.Write(replay);
        // The two seconds limit each request and not the wait for the verdict, which the client
        // has to spread over several requests.
        using var http = new Engine.IO.HttpService(timeout: TimeSpan.FromSeconds(2));
        var client = new Game.Platform.ServicesClient(http, server!.Address, null);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var verdict = await client.VerifyReplay(GPGSIds.leaderboard_daily, file);
        clock.Stop();
        Assert.Equal(new Game.Platform.ReplayVerdict(Game.Platform.VerdictKind.Verified, ""), verdict);
        // A re-play quicker than one request's deadline would pass even if the client waited on a
        // single request, so that case fails here.
        Assert.True(clock.Elapsed > http.Timeout, $"the re-play took {clock.ElapsedMilliseconds} ms, within one request's deadline: the run shows nothing");
        output.WriteLine($"{replay.Input.Count} frames ({file.Length} bytes) verified {clock.ElapsedMilliseconds} ms after posting, with a {http.Timeout.TotalSeconds:0} s deadline a request");
        var board = JsonDocument.Parse((await server.Get($"api/boards/{GPGSIds.leaderboard_daily}")).Text).RootElement;
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.True(entry.GetProperty("verified").GetBoolean());
    }

    [Fact]
    public async Task A_daily_run_is_ranked_on_its_own_days_board_when_posted_that_day_or_the_next_and_refused_later()
    {
        // Played on 15 March 2020's levels.
        var file = ReplayFile.Write(RecordedRuns.Daily(3, 600));
        var ann = await server!.SignIn("install-replay-d", name: "Ann");

        // Two days after the run's date of 15 March, one day more than is accepted.
        server.Clock.Now = new DateTimeOffset(2020, 3, 17, 12, 0, 0, TimeSpan.Zero);
        var verdict = await PostAndWait(ann, file);
        Assert.Equal(("refused", "a daily run of 2020-03-15, posted on 2020-03-17"), (verdict.GetProperty("state").GetString(), verdict.GetProperty("reason").GetString()));

        // Just past midnight in London: the run went on into the next day.
        server.Clock.Now = new DateTimeOffset(2020, 3, 16, 0, 30, 0, TimeSpan.Zero);
        // The same bytes are posted again: the earlier refusal for lateness does not bar them on a
        // day that is in time.
        verdict = await PostAndWait(ann, file);
        Assert.Equal("verified", verdict.GetProperty("state").GetString());
        var played = await ann.Json($"api/boards/{GPGSIds.leaderboard_daily}?day=2020-03-15");
        Assert.Equal(ann.Id, Assert.Single(played.GetProperty("entries").EnumerateArray()).GetProperty("playerId").GetString());
        // Without a day the board is that of the server's today, 16 March, where the run must not
        // appear.
        Assert.Empty((await ann.Json($"api/boards/{GPGSIds.leaderboard_daily}")).GetProperty("entries").EnumerateArray());
    }

    /// <summary>
    /// The bodies are all zero bytes and no valid replay. A 202 therefore speaks only for the size,
    /// and the last two rows stand one byte apart on either side of the cap.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, 202)]
    [InlineData(GameEndpoints.MaxReplayBytes, 202)]
    [InlineData(GameEndpoints.MaxReplayBytes + 1, 413)]
    public async Task A_replay_larger_than_the_other_bodies_is_taken_up_to_its_own_cap(int size, int expected)
    {
        var ann = await server!.SignIn("install-replay-c", name: "Ann");
        var (status, text) = await PostReplay(ann, new byte[size]);
        Assert.True(status == expected, $"{status} {text}");
        // A body refused for its size gets no id, so there is no verdict to wait for.
        if (expected != 202) return;
        var verdict = await PostAndWait(ann, new byte[size]);
        Assert.StartsWith("the replay cannot be read", verdict.GetProperty("reason").GetString());
    }
}
