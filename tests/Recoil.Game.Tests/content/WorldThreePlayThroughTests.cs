using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Content;

/// <summary>The bot plays through the keys only; the test sets where the run stands on arriving and then only reads.</summary>
public sealed class WorldThreePlayThroughTests(ITestOutputHelper output) : GameTest
{
    [Theory]
    [InlineData(LevelScenes.Level4, "3-1")]
    [InlineData(LevelScenes.Level6, "4-1")]
    public void The_bot_climbs_a_worlds_last_level_beats_its_boss_spends_its_level_ups_and_arrives_in_the_next_world(string last, string next)
    {
        // Few fresh heroes with a pistol survive a world's last level and its boss: about one seed in 40
        // does, the first today 51 for 2-2 and 63 for 3-2 (the bot's luck moves with every change of play).
        // A run that climbs no higher for 10,000 frames is stuck (below a ledge, or shut in a room with a
        // foe it cannot reach) for the rest of the 30,000, not fighting: the search moves on. Runs that got through paused 5,600 at most.
        const int seeds = 130, frames = 30000, stuck = 10000;
        string nextScene = LevelScenes.MainLevels[Array.IndexOf(LevelScenes.MainLevels, last) + 1];
        for (int seed = 1; seed <= seeds; seed++)
        {
            RunStatics.Restore();
            using var run = WorldFixtures.Runner(seed);
            run.LoadScene(last);
            // Arrived in 2-2 as a run does, at its place in the level table.
            run.World.FindWithTag(Tags.GM)!.GetComponent<GMBehaviour>()!.currentLevel = Array.IndexOf(LevelScenes.MainLevels, last);
            var loaded = new List<string>();
            run.World.SceneLoaded += loaded.Add;
            var bot = new HeroBot();
            int frame = 0, climbed = 0;
            float highest = float.NegativeInfinity;
            PlayerTouch? hero = null;
            for (; frame < frames && frame - climbed < stuck && run.World.ActiveSceneName != nextScene; frame++)
            {
                bot.Drive(run.World);
                run.Step();
                hero = run.World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
                if (hero is null || hero.dead) break;
                if (hero.Transform.Position.Y > highest + 0.5f) (highest, climbed) = (hero.Transform.Position.Y, frame);
            }
            string end = hero?.dead ?? true ? ", died" : frame - climbed >= stuck ? $", stuck at height {highest:F0}" : "";
            output.WriteLine($"seed {seed}: frame {frame}, scenes [{string.Join(", ", loaded)}]{end}");
            if (run.World.ActiveSceneName != nextScene) continue;

            // Through the level-up room when level-ups were pending, then the next world's first level.
            Assert.Equal(nextScene, loaded[^1]);
            Assert.All(loaded.SkipLast(1), s => Assert.Equal(LevelScenes.PowerUpRoom, s));
            run.StepSeconds(1f);
            Assert.Equal(next, run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            Assert.Equal(Array.IndexOf(LevelScenes.MainLevels, nextScene), GMBehaviour.instance!.currentLevel);
            Assert.Equal([], WorldFixtures.Errors(run));
            return;
        }
        Assert.Fail($"the bot reached {next} from {last} on none of {seeds} seeds");
    }
}
