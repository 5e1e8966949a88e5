/*
 * Checks the daily board's link to replays, from the mark on a verified entry to the file handed
 * to the viewer. OpenBoard loads the real scoreboard scene on a device and registers a spy as the
 * viewer, so a test can see which path would be played. One test goes through a live server that
 * verifies a recorded run; the others use Serving, which hands out fixed pages and any bytes as a
 * replay. Replies arrive in real time, so tests step the game until the board shows the result.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.Online;

/// <summary>The daily board marks the entries the server re-played and opens their replays in the viewer.</summary>
public sealed class BoardReplayTests : GameTest
{
    /// <summary>Ten seconds of the bot's daily 1-1, as a player's game records it.</summary>
    private static Replay RecordDaily() => Server.Tests.RecordedRuns.Daily(7, 600);

    private static (Device Device, HighscoresDisplayer Board, ReplayWatcherSpy Watcher) OpenBoard(string address, HttpMessageHandler? handler = null)
    {
        // Resets the run's static state before the device is built, so that nothing from an
        // earlier test is carried into this board.
        RunStatics.Restore();
        var device = new Device(address, handler: handler);
        var watcher = new ReplayWatcherSpy();
        // Registered before the scene loads, so the board finds the spy and not a real viewer.
        device.Run.World.Services.Register<IReplayWatcher>(watcher);
        device.Run.LoadAssets();
        GameContent.Register(device.Run.World);
        device.Run.LoadScene(DeathScreenHandler.DailyScoreboards);
        var board = device.Run.World.FindObjectOfType<HighscoresDisplayer>()!;
        // Waits for a drawn page and for no request to be pending, so that the rows, marks and
        // status read by the tests are settled.
        device.StepUntil(() => board.Renders >= 1 && device.Services.Pending == 0, "the board's first page");
        return (device, board, watcher);
    }

    /// <summary>
    /// Touches the middle of the row's rectangle on screen and lifts on the next frame, since a
    /// click needs its press and its release on separate steps.
    /// </summary>
    private static void Click(Device device, HighscoresDisplayer board, int row)
    {
        var r = RectTransform.ScreenRectOf(board.highscoreText[row].GameObject.Transform)!.Value;
        device.Run.Touch(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        device.Run.Step();
        device.Run.Lift();
        device.Run.Step();
    }

    [Fact]
    public async Task A_verified_entry_carries_its_mark_and_its_replay_opens_in_the_viewer_by_keys_and_by_click()
    {
        var replay = RecordDaily();
        var file = ReplayFile.Write(replay);
        await using var server = await LiveServer.StartAsync();
        // Ann's run is re-played and ranked; Bob's bare score beats it, unverified.
        using (var ann = new Device(server.Address))
            Assert.Equal(VerdictKind.Verified, (await ann.Client.VerifyReplay(GPGSIds.leaderboard_daily, file)).Kind);
        // Posts a bare score without a replay. It is higher than Ann's, so the unverified entry
        // takes row 0 and the verified one row 1.
        using (var bob = new Device(server.Address))
        {
            bob.Services.PostToDaily(999_137);
            bob.Settle();
        }

        var (device, board, watcher) = OpenBoard(server.Address);
        using var _ = device;
        // One mark for each of the five rows, shown or hidden by its alpha: only row 1, Ann's, is
        // visible.
        Assert.Equal([0f, 1f, 0f, 0f, 0f], board.verifiedMarks.Select(m => m.Color.A));
        Assert.Equal(">", board.cursor!.Text);

        // The first row is chosen to begin with: Bob's, which has nothing to watch.
        device.Run.Tap(Key.Space);
        device.Run.Step();
        Assert.Equal("NOT VERIFIED: NO REPLAY TO WATCH", board.status!.Text);
        Assert.Empty(watcher.Watched);

        device.Run.Tap(Key.Down);
        device.Run.Tap(Key.Enter);
        device.StepUntil(() => watcher.Watched.Count == 1, "the viewer to be asked");
        Assert.StartsWith("WATCHING ", board.status.Text);
        var kept = watcher.Watched[0];
        // The replay is kept as a file in the board's own folder under the device's data, and the
        // viewer is given its path.
        Assert.Equal(Path.Combine(device.Run.Data.Path, BoardReplays.Folder), Path.GetDirectoryName(kept));
        // The bytes must come back from the server unchanged, and reading them must give the
        // outcome that was recorded.
        Assert.Equal(file, File.ReadAllBytes(kept));
        Assert.Equal(replay.Outcome, ReplayFile.Read(File.ReadAllBytes(kept)).Outcome);

        // A click both chooses the row and tries to open it, so the refusal shows without a
        // further key.
        Click(device, board, 0);
        Assert.Equal(0, board.selectedRow);
        Assert.Equal("NOT VERIFIED: NO REPLAY TO WATCH", board.status.Text);
        Click(device, board, 1);
        device.StepUntil(() => watcher.Watched.Count == 2, "the viewer to be asked again");
        // Opening the same entry again gives the same path, so watching it twice does not leave a
        // second file.
        Assert.Equal(kept, watcher.Watched[1]);
        Assert.Empty(device.Run.Errors);
    }

    public static TheoryData<string, string> Unplayable => new()
    {
        { "damaged", "cannot be played: " },
        { "truncated", "cannot be played: " },
        { "other build", "recorded by another version of the game" },
    };

    /// <summary>A server that says an entry is verified and hands out what the test gives it as its replay.</summary>
    private sealed class Serving(byte[] replay) : HttpMessageHandler
    {
        /// <summary>What the pages say of the player's own replay.</summary>
        public volatile bool Verifying;

        /// <summary>
        /// Counts the requests for a board page. Raised with Interlocked because requests may be
        /// handled away from the test's thread.
        /// </summary>
        public int Pages;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            var reply = new HttpResponseMessage(System.Net.HttpStatusCode.OK);
            // Tested first, because a replay's path may also begin like a board's and would then
            // get the page instead of the bytes.
            if (path.EndsWith("/replay", StringComparison.Ordinal)) reply.Content = new ByteArrayContent(replay);
            else if (path == "/api/signin") reply.Content = new StringContent("""{"token":"t0123456789abcdef","playerId":"me","name":"Me"}""");
            else if (path.StartsWith("/api/boards/leaderboard_daily", StringComparison.Ordinal) && request.Method == HttpMethod.Get)
            {
                Interlocked.Increment(ref Pages);
                reply.Content = new StringContent("""{"board":"leaderboard_daily","day":"2020-03-15","total":1,"entries":[{"rank":1,"playerId":"p1","name":"Eve","score":5137,"postedAt":"2020-03-15T14:00:00+00:00","verified":true}],"me":null,"verifying":"""
                    + (Verifying ? "true" : "false") + "}");
            }
            else reply.Content = new StringContent("{}");
            return Task.FromResult(reply);
        }
    }

    [Fact]
    public void While_the_players_own_replay_is_verified_the_board_says_so_and_looks_again_without_clearing_its_rows()
    {
        // The replay is empty because this test never opens one; only the verifying flag of the
        // page matters.
        var server = new Serving([]) { Verifying = true };
        var (device, board, _) = OpenBoard("http://board.example", server);
        using var _ = device;
        Assert.Equal("YOUR RUN IS BEING VERIFIED...", board.status!.Text);
        int pages = server.Pages;
        var row = board.highscoreText[0];
        string shown = row.Text;
        // The score served is 5137 and the row ends in 5. The full text is kept, to be compared on
        // each later frame.
        Assert.EndsWith("Eve - 5", shown);
        // A higher count proves that the board asked again by itself, as no key is pressed here.
        device.StepUntil(() => server.Pages > pages, "the board to look again", seconds: 20);
        server.Verifying = false;
        // Ends as soon as the status is empty, or after 480 frames, when the check below fails.
        // The row is compared on each frame, so even one cleared frame is caught, and the short
        // sleep gives the reply time to arrive.
        for (int f = 0; f < 60 * 8 && board.status.Text.Length > 0; f++)
        {
            Assert.Equal(shown, row.Text);
            device.Run.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("", board.status.Text);
        Assert.Equal(shown, row.Text);
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_damaged_or_other_build_replay_from_the_board_is_one_error_line_and_never_reaches_the_viewer(string kind, string line)
    {
        var replay = RecordDaily();
        var file = ReplayFile.Write(replay);
        // Three ways to spoil a good file. Flipping bits in the middle byte always changes it
        // while the length stays the same; cutting 7 bytes leaves it short; the last is written as
        // a proper file but names another simulation version, so it is refused for that and not
        // for damage.
        var served = kind switch
        {
            "damaged" => file.Select((b, i) => i == file.Length / 2 ? (byte)(b ^ 0x5a) : b).ToArray(),
            "truncated" => file[..(file.Length - 7)],
            _ => ReplayFile.Write(replay with { Start = replay.Start with { SimulationVersion = "0000000000000000" } }),
        };
        var (device, board, watcher) = OpenBoard("http://board.example", new Serving(served));
        using var _ = device;
        // Taken after the board has opened, so lines logged while loading are not counted against
        // the single line expected.
        int before = device.Run.Log.Lines.Count;
        device.Run.Tap(Key.Space);
        device.StepUntil(() => board.status!.Text == "THIS REPLAY CANNOT BE PLAYED", "the replay to be refused");

        var error = Assert.Single(device.Run.Errors);
        Assert.Contains(line, error);
        Assert.Empty(watcher.Watched);
        // The folder must not even exist: the replay is checked before anything is written to
        // disk.
        Assert.False(Directory.Exists(Path.Combine(device.Run.Data.Path, BoardReplays.Folder)));
        // Counts lines of every kind, so an extra notice beside the error would fail too.
        Assert.Equal(1, device.Run.Log.Lines.Count - before);
    }
}
