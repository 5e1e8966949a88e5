/*
 * Runs the desktop's online services against a headless game, with no window. One test gives no
 * server address and starts the game twice on one data folder, so a score has to survive in the
 * database between the starts. Another points at an address where the post fails, and a third
 * feeds good and bad values to the --server option. Network work finishes in its own time, so the
 * tests step the game and watch its log lines until the expected one appears.
 */
using Recoil.Engine.Hosting;
using Recoil.Engine.IO;
using Recoil.Game.Online;
using Recoil.Game.Platform;

namespace Recoil.Desktop.Tests;

public sealed class DesktopOnlineTests
{
    private static void StepUntil(HeadlessRunner run, Func<bool> condition, string what)
    {
        // The limit is wall-clock time, not a step count, because the awaited work runs outside
        // the game's steps. The condition is tested first, so one that already holds returns
        // without a step.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"Timed out waiting for {what}. Log: {string.Join(" | ", run.Log.Lines.Select(l => l.Line))}");
            run.Step();
            // The short sleep gives background work real time between steps; without it the loop
            // would spin through steps.
            Thread.Sleep(5);
        }
    }

    [Fact]
    public async Task With_no_server_set_the_game_runs_its_own_on_the_data_folder_and_finds_its_scores_again()
    {
        var folder = Directory.CreateTempSubdirectory("recoil-online-").FullName;
        try
        {
            // Both using declarations end with the loop body, online before run, so the first
            // server is shut down before the second opens the same folder.
            for (int start = 0; start < 2; start++)
            {
                using var run = new HeadlessRunner(dataPath: folder);
                var settings = new SettingsStore(run.Data.File("settings.json"), run.World.Log);
                run.World.Services.Register(settings);
                using var online = DesktopOnline.Start(run.World, run.Data, settings, serverOption: null);
                StepUntil(run, () => run.Log.Infos.Contains("Online services ready."), "the game's own server");
                var services = run.World.Services.Get<IGameServices>()!;
                if (start == 0) services.PostToLeaderBoard(1234137);
                else services.PostToLeaderBoard(5);
                StepUntil(run, () => run.Log.Infos.Contains("Leaderboard aggiornata con successo"), "the score");
                var page = await run.World.Services.Get<ServicesClient>()!.LoadScores(GPGSIds.leaderboard_highscores_2);
                // The second start is the same player on the same database: its best is still there.
                Assert.Equal(1234137, page!.Me!.Score);
            }
            Assert.True(File.Exists(Path.Combine(folder, "server", "recoil.db")));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after they are closed,
            // which would make the folder's deletion fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_shared_server_that_is_down_is_a_log_line_and_play_goes_on()
    {
        using var run = new HeadlessRunner();
        var settings = new SettingsStore(run.Data.File("settings.json"), run.World.Log);
        run.World.Services.Register(settings);
        using var online = DesktopOnline.Start(run.World, run.Data, settings, serverOption: "http://127.0.0.1:9");
        run.World.Services.Get<IGameServices>()!.PostToDaily(5);
        StepUntil(run, () => run.Log.Infos.Contains("Leaderboard NON aggiornata"), "the failed post");
        // With an address given, no local server folder may appear, even though the post failed.
        Assert.False(Directory.Exists(Path.Combine(run.Data.Path, "server")));
    }

    [Theory]
    [InlineData("ftp://host/")]
    [InlineData("not an address")]
    public void The_server_option_takes_only_web_addresses(string value)
    {
        Assert.Null(HostOptions.Parse(["--server", value], out var error));
        Assert.Contains("--server needs an http or https address", error);
        // The accepted address comes back unchanged, which shows that the value was refused above
        // and not the option itself.
        Assert.Equal("http://h:1/", HostOptions.Parse(["--server", "http://h:1/"], out _)!.Server);
    }
}
