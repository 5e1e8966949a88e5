/*
 * Runs the achievement components and the sign-in button in small worlds and checks what reaches
 * the game services. The two theories feed one selector, a number or a word, and compare the whole
 * list of unlocked ids, so an extra grant fails as surely as a missing one. The last test taps a
 * button against a live local server, whose answer arrives only after the tap.
 */
using Recoil.Game.Online;

namespace Recoil.Game.Tests.Online;

public sealed class AchievementBehaviourTests : GameTest
{
    [Theory]
    [InlineData(0, GPGSIds.achievement_agony)]
    [InlineData(5, GPGSIds.achievement_omega_mode)]
    [InlineData(7, GPGSIds.achievement_the_agony_continues)]
    [InlineData(8, GPGSIds.achievement_clockwork_death)]
    [InlineData(9, null)]
    [InlineData(-1, null)]
    public void UnlockAchievement_grants_by_cur_on_its_first_frame(int cur, string? granted)
    {
        var (run, services) = Fixtures.Runner();
        var u = run.World.CreateObject("U").AddComponent<UnlockAchievement>();
        // Set before the first Step, because that frame reads it. A number with no entry, such as
        // 9 or -1, must leave the list empty.
        u.cur = cur;
        run.Step();
        Assert.Equal(granted is null ? [] : [granted], services.Unlocked);
        Assert.Equal(8, u.achievement.Count);
    }

    [Theory]
    [InlineData("Crystal", GPGSIds.achievement_energy_not_so_renewable)]
    [InlineData("Out of patience", GPGSIds.achievement_out_of_patience)]
    [InlineData("Loop", GPGSIds.achievement_the_agony_continues)]
    [InlineData("Aim", GPGSIds.achievement_higher_aims)]
    [InlineData("Farewell", GPGSIds.achievement_farewell)]
    [InlineData("agony", null)]
    [InlineData("", null)]
    public void ShowAchievement_grants_by_the_exact_word(string word, string? granted)
    {
        var (run, services) = Fixtures.Runner();
        run.World.CreateObject("S").AddComponent<ShowAchievement>().UnlockAchievement(word);
        Assert.Equal(granted is null ? [] : [granted], services.Unlocked);
    }

    [Fact]
    public async Task OnClickGoogle_signs_in_and_opens_the_screen_without_waiting()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address);
        var button = device.Run.World.CreateObject("G").AddComponent<OnClickGoogle>();
        button.achievements = true;
        button.scoreboard = true;
        device.Run.Step();
        Fixtures.Tap(button);
        // Counted straight after the tap with no step between, so neither screen can depend on the
        // sign-in, which is only waited for below.
        Assert.Equal((1, 1), (device.Services.AchievementScreensShown, device.Services.LeaderboardScreensShown));
        device.StepUntil(() => device.Client.IsSignedIn && device.Run.Log.Infos.Contains("Log-in avvenuto con successo"), "the sign-in");
    }
}
