using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Content;

/// <summary>
/// The bot plays 1-2 as a player does, from its first room through the lava boss at its top, and
/// arrives in the sea. The run reaches 1-2 the way a run does, through 1-1's way out (touched, as a
/// hero touches it); from there on only the bot's keys drive it.
/// </summary>
public sealed class WorldTwoPlayThroughTests(ITestOutputHelper output) : GameTest
{
    private const int FirstSeed = 1, LastSeed = 60;

    [Fact]
    public void A_bot_playing_one_two_beats_the_lava_boss_and_arrives_in_two_one()
    {
        var lines = new List<string>();
        for (int seed = FirstSeed; seed <= LastSeed; seed++)
        {
            RunStatics.Restore();
            using var run = Enemies.PlayThroughTests.Runner(seed);
            run.LoadScene(LevelScenes.Level1);
            run.StepSeconds(4f);
            var exit = run.World.FindAllWithTag(Tags.Rope).First(r => r.Name == "Exit");
            var hero = run.World.FindWithTag(Tags.Player)!;
            Fixtures.TriggerEnter(exit.GetComponent<GoToNextLevel>()!, hero.GetComponent<Collider>()!);
            run.Step(2);
            Assert.Equal(LevelScenes.Level2, run.World.ActiveSceneName);

            var p = hero.GetComponent<PlayerTouch>()!;
            var bot = new HeroBot();
            int frame = 0;
            for (; frame < 40000 && !p.dead && run.World.ActiveSceneName != LevelScenes.Level3; frame++)
            {
                bot.Drive(run.World);
                run.Step();
            }
            lines.Add($"seed {seed}: frame {frame}, {run.World.ActiveSceneName}, height {hero.Transform.Position.Y:F0}{(p.dead ? ", died" : "")}");
            if (run.World.ActiveSceneName != LevelScenes.Level3) continue;

            output.WriteLine(string.Join("\n", lines));
            Assert.Equal("2-1", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            Assert.Equal(2, GMBehaviour.instance!.currentLevel);
            Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
            return;
        }
        output.WriteLine(string.Join("\n", lines));
        Assert.Fail($"no bot run of seeds {FirstSeed} to {LastSeed} got from 1-2 to 2-1");
    }
}
