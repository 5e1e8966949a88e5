using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Content;

/// <summary>
/// The bot plays a run from its first level as a player does, through the lava boss at the end of
/// 1-2, and arrives in the sea. The game's state is never touched.
/// </summary>
public sealed class WorldTwoPlayThroughTests(ITestOutputHelper output) : GameTest
{
    private const int FirstSeed = 1, LastSeed = 400;

    [Fact]
    public void A_bot_run_from_one_one_beats_the_lava_boss_of_one_two_and_arrives_in_two_one()
    {
        for (int seed = FirstSeed; seed <= LastSeed; seed++)
        {
            RunStatics.Restore();
            using var run = new HeadlessRunner(seed);
            AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
            GameContent.Register(run.World);
            run.LoadScene(LevelScenes.Level1);
            var loaded = new List<string>();
            run.World.SceneLoaded += loaded.Add;
            var bot = new HeroBot();
            var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
            int frame = 0;
            for (; frame < 60000 && !hero.dead && run.World.ActiveSceneName != LevelScenes.Level3; frame++)
            {
                bot.Drive(run.World);
                run.Step();
            }
            output.WriteLine($"seed {seed}: frame {frame}, scenes [{string.Join(", ", loaded)}]{(hero.dead ? ", died" : "")}");
            if (run.World.ActiveSceneName != LevelScenes.Level3) continue;

            Assert.Contains(LevelScenes.Level2, loaded);
            Assert.Equal("2-1", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            Assert.Equal(2, GMBehaviour.instance!.currentLevel);
            Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
            return;
        }
        Assert.Fail($"no bot run of seeds {FirstSeed} to {LastSeed} reached 2-1");
    }
}
