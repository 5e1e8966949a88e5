/*
 * Runs the game's online services against a live local server, or against an address where calls
 * fail. Calls on a Device's Services are only started, so Settle steps frames until none is
 * pending, and log, Unlocked and boards are checked after that. Device.Client then asks the server
 * itself what it stored.
 */
using Recoil.Game.Online;

namespace Recoil.Game.Tests.Online;

public sealed class OnlineGameServicesTests : GameTest
{
    [Fact]
    public async Task Grants_asked_every_frame_go_out_once_and_scores_reach_the_boards()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address);
        var services = device.Services;
        for (int i = 0; i < 60; i++)
        {
            // Asked in 60 successive frames, yet the log check below allows one grant line:
            // repeated asks must not become repeated grants.
            services.IncrementAchievement(GPGSIds.achievement_perfect_creature, 10);
            device.Run.Step();
        }
        services.PostToDaily(191337);
        services.PostToDaily(0);
        services.PostToLeaderBoard(4200137);
        device.Settle();

        Assert.Single(device.Run.Log.Infos, "Achievement Sbloccato");
        // Three posts give three success lines, the zero included, but the zero does not replace
        // 191337 as the player's daily score.
        Assert.Equal(3, device.Run.Log.Infos.Count(l => l == "Leaderboard aggiornata con successo"));
        Assert.Contains(GPGSIds.achievement_perfect_creature, services.Unlocked);

        var daily = await device.Client.LoadScores(GPGSIds.leaderboard_daily);
        // The day comes from the server's clock, which StartAsync sets to LiveServer.Default, not
        // from the machine's date.
        Assert.Equal("2020-03-15", daily!.Day);
        Assert.Equal(191337, daily.Me!.Score);
        Assert.Equal(1, daily.Me.Rank);
        var unlocked = await device.Client.UnlockedAchievements();
        Assert.Equal([GPGSIds.achievement_perfect_creature], unlocked!);
    }

    [Fact]
    public async Task A_session_that_ran_out_is_renewed_by_signing_in_again()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address);
        device.Services.PostToLeaderBoard(100);
        device.Settle();
        // Only the server's clock moves. After 31 days the old session is refused, so the second
        // post succeeds only by signing in again.
        server.Clock.Now += TimeSpan.FromDays(31);
        device.Services.PostToLeaderBoard(200);
        device.Settle();
        Assert.Equal(2, device.Run.Log.Infos.Count(l => l == "Leaderboard aggiornata con successo"));
        Assert.Equal(200, (await device.Client.LoadScores(Game.Online.GPGSIds.leaderboard_highscores_2))!.Me!.Score);
    }

    [Fact]
    public void The_devices_secret_is_made_once_and_kept_in_settings_only_its_user_can_read()
    {
        using var device = new Device("http://127.0.0.1:9");
        var secret = device.Settings.GetString(Platform.ServicesClient.SecretKey);
        Assert.Equal(64, secret.Length);
        // A second client over the same settings must find the stored secret and keep it; holding
        // a secret does not yet mean being signed in.
        var again = new Platform.ServicesClient(device.Http, "http://127.0.0.1:9", device.Settings);
        Assert.Equal(secret, device.Settings.GetString(Platform.ServicesClient.SecretKey));
        Assert.False(again.IsSignedIn);
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(device.Run.Data.File("settings.json")));
    }

    [Fact]
    public void A_server_that_is_down_is_a_log_line_per_call_and_the_game_goes_on()
    {
        using var device = new Device("http://127.0.0.1:9");
        device.Services.PostToLeaderBoard(5);
        device.Services.IncrementAchievement(GPGSIds.achievement_agony, 10);
        device.Settle();
        Assert.Contains("Leaderboard NON aggiornata", device.Run.Log.Infos);
        Assert.DoesNotContain("Achievement Sbloccato", device.Run.Log.Infos);
        Assert.Empty(device.Services.Unlocked);
        // The score is kept locally although its post failed, whereas a failed grant leaves
        // Unlocked empty.
        Assert.Equal([(GPGSIds.leaderboard_highscores_2, 5L)], device.Services.Scores);
    }
}
