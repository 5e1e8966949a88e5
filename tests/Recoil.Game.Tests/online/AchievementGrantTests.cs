using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.Online;

/// <summary>Grants of the achievement table at their moments, in the real scenes by the keyboard or through the real trigger.</summary>
public sealed class AchievementGrantTests : GameTest
{
    private static (HeadlessRunner Run, LocalGameServices Services) Runner()
    {
        var (run, services) = Fixtures.Runner(3);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        SaveFiles.Configure(run.Data, run.World.Log);
        return (run, services);
    }

    private static PlayerTouch Hero(HeadlessRunner run) => run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;

    [Fact]
    public void Touching_the_end_goal_stops_the_hero_and_the_congratulation_screen_says_farewell_then_space_leaves_for_the_main_screen()
    {
        var (run, services) = Runner();
        using var _ = run;
        run.LoadScene(LevelScenes.Level1);
        run.StepUntil(() => Hero(run) is { isSpawning: false, grounded: true }, 600, "the hero's landing");
        var hero = Hero(run);
        run.World.Spawn(ScreenContent.EndGoalPath, hero.Transform.Position + new Vector3(1.2f, 0.3f, 0f), Quaternion.Identity);
        Assert.DoesNotContain(GPGSIds.achievement_farewell, services.Unlocked);

        // Solid only after its few seconds: before, the hero would pass through.
        run.StepSeconds(7.5f);
        Assert.Null(run.World.Find("CongratsScreen"));
        run.World.Input.SetKey(Key.D, true);
        run.StepUntil(() => run.World.Find("CongratsScreen") is not null, 60 * 3, "the congratulation screen");
        run.World.Input.SetKey(Key.D, false);
        run.Step();
        Assert.False(hero.Enabled);
        Assert.Contains(GPGSIds.achievement_farewell, services.Unlocked);

        run.StepSeconds(2f);
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Assert.Null(run.World.FindWithTag(Tags.Player));
    }
}
