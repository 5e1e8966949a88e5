using System.Text.Json;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Screens;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Online;

/// <summary>The death screen of a daily run posts the run's replay, and the real server ranks what re-playing it reaches.</summary>
public sealed class VerifiedDailyTests(ITestOutputHelper output) : GameTest
{
    private static async Task<JsonElement> DailyBoard(Server.Tests.TestServer server)
    {
        var (status, text) = await server.Get($"api/boards/{GPGSIds.leaderboard_daily}");
        Assert.Equal(200, status);
        return JsonDocument.Parse(text).RootElement;
    }

    [Fact]
    public async Task A_daily_run_the_bot_dies_in_is_ranked_on_the_daily_board_from_its_replay()
    {
        await using var server = await LiveServer.StartAsync();
        // CURSED starts with two hearts less: the first day whose levels the bot dies in within a minute is the run.
        Device? device = null;
        DeathScreenHandler? screen = null;
        for (int day = 1; day <= 12 && screen is null; day++)
        {
            device?.Dispose();
            RunStatics.Restore();
            device = new Device(server.Address);
            device.Run.LoadAssets();
            GameContent.Register(device.Run.World);
            SelectablesManager.currentCharName = CharacterNames.Cursed;
            GameManager.daily = true;
            // A daily run's levels grow from its date.
            GameManager.todayDate = $"2020-03-{day:00}";
            // Posted the day it was played: the server ranks a daily run on its own day's board.
            server.Clock.Now = new DateTimeOffset(2020, 3, day, 14, 0, 0, TimeSpan.Zero);
            device.Run.LoadScene(LevelScenes.Level1);
            var bot = new HeroBot();
            for (int f = 0; f < 3600 && screen is null; f++)
            {
                bot.Drive(device.Run.World);
                device.Run.Step();
                screen = device.Run.World.FindWithTag(Tags.DS)?.GetComponent<DeathScreenHandler>();
            }
        }
        using var _ = device;
        Assert.True(screen is not null && device is not null, "the bot survived a minute on twelve days as CURSED");
        device.Run.Step();
        Assert.True(screen.posted);
        var recorder = RunRecorder.Of(device.Run.World);

        // The replay goes when the recorder has written it, a moment after the death.
        device.StepUntil(() => !recorder.Recording, "the run's replay");
        Assert.True(File.Exists(recorder.LastPath), "the replay is kept in the data folder");
        long expected = DeathScreenHandler.DailyScore(recorder.Last!.Outcome.Score, CharacterNames.Cursed);
        Assert.Contains((GPGSIds.leaderboard_daily, expected), device.Services.Scores);

        // The server re-plays with this process's game statics: no frame of ours runs until it has answered.
        JsonElement board = default;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            board = await DailyBoard(server);
            // The page's entries and its total are read apart: the entries are what counts.
            if (board.GetProperty("entries").GetArrayLength() > 0) break;
            await Task.Delay(50);
        }
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(expected, entry.GetProperty("score").GetInt64());
        Assert.Equal(device.Client.PlayerId, entry.GetProperty("playerId").GetString());
        using (var db = new Server.Storage.Database(server.Settings))
            Assert.Single(await new Server.Storage.GameStore(db, server.Clock).Replays(verified: true));
        output.WriteLine($"{recorder.Last.Outcome.Frames} frames, score {recorder.Last.Outcome.Score}, {recorder.Last.Outcome.Cause}");

        device.Settle();
        Assert.Contains(device.Run.Log.Lines, l => l.Line == "Leaderboard aggiornata con successo (run verified)");
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "live", "the replay cannot be read" },
        { "down", "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_replay_or_a_server_that_is_down_is_one_log_line(string serverState, string reason)
    {
        await using var server = await LiveServer.StartAsync();
        // Nothing listens on the discard port.
        using var device = new Device(serverState == "live" ? server.Address : "http://127.0.0.1:9");
        device.Settle();
        int before = device.Run.Log.Lines.Count;

        device.Services.PostDailyReplay(5137, [1, 2, 3, 4]);
        device.Settle();

        var lines = device.Run.Log.Lines.Skip(before).Select(l => l.Line).ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith("The daily score was not verified (" + reason, line);
        Assert.EndsWith("its replay stays in the data folder.", line);
        if (serverState == "live") Assert.Equal(0, (await DailyBoard(server)).GetProperty("total").GetInt64());
    }

    [Fact]
    public async Task A_replay_over_the_servers_cap_is_not_sent()
    {
        using var device = new Device("http://127.0.0.1:9");
        var reply = await device.Client.PostReplay(GPGSIds.leaderboard_daily, new byte[Platform.ServicesClient.MaxReplayBytes + 1]);
        Assert.Equal(413, reply.StatusCode);
        Assert.StartsWith("Replay too large", reply.Error);
    }
}
