using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Progression;

/// <summary>The bot plays through the keys only; the test reads the game and never writes to it.</summary>
public sealed class LevelUpPlayThroughTests(ITestOutputHelper output) : GameTest
{
    private sealed record Visit(int Pending, string Card = "", string Description = "", string Change = "", int Index = -1, string[]? Dealt = null);

    [Fact]
    public void Level_ups_earned_on_level_one_one_are_spent_in_the_level_up_room_one_card_each_and_the_run_goes_on_to_one_two()
    {
        // Seeds whose run leaves 1-1 with two level-ups pending, up to the first that leaves through the level's
        // way out (seed 139 today; the bot's luck moves with every change of play): a run that left through a secret exit
        // on the way is checked to arrive in the secret level.
        bool secretSeen = false;
        for (int seed = 1; seed <= 160; seed++)
        {
            RunStatics.Restore();
            using var run = new HeadlessRunner(seed);
            AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
            GameContent.Register(run.World);
            run.LoadScene(LevelScenes.Level1);
            var bot = new HeroBot();
            var loaded = new List<string>();
            run.World.SceneLoaded += loaded.Add;
            var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;

            int frame = 0;
            for (; frame < 9000 && loaded.Count == 0 && !hero.dead; frame++)
            {
                bot.Drive(run.World);
                run.Step();
            }
            output.WriteLine($"seed {seed}: frame {frame}, level {hero.level}, pending {hero.levelledInt}, scenes [{string.Join(", ", loaded)}]{(hero.dead ? ", died" : "")}");
            if (loaded is not [LevelScenes.PowerUpRoom] || hero.levelledInt < 2) continue;

            int pending = hero.levelledInt;
            var gm = GMBehaviour.instance!;
            bool secret = gm.goingToSecret;
            output.WriteLine($"  left through {(secret ? "a secret exit" : "the way out")}");
            var start = StatsSheet.Capture(hero, hero.Gun());
            var visits = new List<Visit>();
            PowerUpSelector? screen = null;
            Visit? shown = null;
            for (int f = 0; f < 600 * pending && run.World.ActiveSceneName == LevelScenes.PowerUpRoom; f++)
            {
                if (run.World.FindWithTag(Tags.PU)?.GetComponent<PowerUpSelector>() is { } s && s != screen)
                {
                    screen = s;
                    visits.Add(new Visit(hero.levelledInt));
                }
                bot.Drive(run.World);
                run.Step();
                var dealt = screen!.created.Select(c => c?.GetComponent<PowerUpHandler>()?.abilityName ?? "").ToArray();
                if (screen.curHandler is { } h && !screen.confirmed)
                    shown = visits[^1] with { Card = h.abilityName, Description = h.description, Change = screen.abilityChanges!.Text, Index = screen.currentIntSelected, Dealt = dealt };
                if (screen.confirmed && visits[^1].Card == "") visits[^1] = shown!;
            }
            foreach (var v in visits) output.WriteLine($"  took {v.Card} (card {v.Index} of {string.Join(", ", v.Dealt ?? [])}) with {v.Pending} pending: {v.Change.Replace('\n', ';')}");

            Assert.Equal(pending, visits.Count);
            Assert.All(visits, v => Assert.NotEqual("", v.Card));
            // The bot read the three cards and stepped the cursor to the one it rates best before each take.
            Assert.All(visits, v => Assert.Equal(v.Dealt!.Min(HeroBot.CardRank), HeroBot.CardRank(v.Card)));
            Assert.All(visits, v => Assert.Equal(v.Card, v.Dealt![v.Index]));
            Assert.Equal(visits.Select(v => v.Description), gm.pickedUpDescription.Take(pending));
            var lines = new List<string>();
            StatsSheet.Changes(start, StatsSheet.Capture(hero, hero.Gun()), lines);
            Assert.NotEmpty(lines);
            Assert.Equal(secret ? gm.secretLevels[gm.currentSecretLevel] : LevelScenes.Level2, run.World.ActiveSceneName);
            Assert.Equal(secret ? "1-?" : "1-2", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            // A secret level sits beside the level list: the run's place in it moves on only through the way out.
            Assert.Equal((0, secret ? 0 : 1), (hero.levelledInt, gm.currentLevel));
            // The new level's own label shows the level the hero reached, not the label's first value.
            run.Step();
            Assert.Equal(hero.level.ToString(), run.World.FindWithTag("LevelTXT")!.GetComponent<TextLabel>()!.Text);
            Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
            secretSeen |= secret;
            if (!secret)
            {
                output.WriteLine($"a secret exit was {(secretSeen ? "" : "not ")}taken on the way");
                return;
            }
        }
        Assert.Fail("no seed of 1-160 left level 1-1 through its way out with two level-ups pending");
    }
}
