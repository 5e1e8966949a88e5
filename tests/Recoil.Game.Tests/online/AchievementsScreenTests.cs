using Recoil.Engine.Assets;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Online;

namespace Recoil.Game.Tests.Online;

public sealed class AchievementsScreenTests : GameTest
{
    [Fact]
    public async Task The_main_screens_achievements_entry_opens_our_screen_with_what_was_granted_in_play_lit()
    {
        await using var server = await LiveServer.StartAsync();
        using var d = new Device(server.Address);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, d.Run.World.Log).RegisterInto(d.Run.World);
        GameContent.Register(d.Run.World);
        // Granted in play: the first level's generator, and a death's.
        d.Run.LoadScene(LevelScenes.Level1);
        d.Run.Step(3);
        d.Services.IncrementAchievement(GPGSIds.achievement_agony, 10);
        d.Settle();

        d.Run.LoadScene(MenuScenes.MainScreen);
        d.Run.Step();
        for (int i = 0; i < 3; i++)
        {
            d.Run.Tap(Key.D);
            d.Run.Step();
        }
        d.Run.Tap(Key.Space);
        d.Run.Step(2);
        Assert.Equal(MenuScenes.Achievements, d.Run.World.ActiveSceneName);
        var list = d.Run.World.FindObjectOfType<AchievementsDisplayer>()!;
        d.StepUntil(() => list.count!.Text == "2 / 21 UNLOCKED", "the server's achievements");
        var ids = GPGSIds.Achievements;
        for (int i = 0; i < ids.Count; i++)
            Assert.Equal(ids[i] is GPGSIds.achievement_getting_started or GPGSIds.achievement_agony, list.IsShownUnlocked(i));
        d.Run.Tap(Key.Escape);
        d.Run.Step(2);
        Assert.Equal(MenuScenes.MainScreen, d.Run.World.ActiveSceneName);
    }
}
