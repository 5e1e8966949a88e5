using System.Globalization;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Presentation.Cutscenes;
using Recoil.Game.Weapons;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Enemies;

/// <summary>What one bot fight in a boss's practice scene came to.</summary>
public sealed record BossFight(string Scene, int Seed, int Frames, bool ExitOpen, bool BossGone, bool Died, float HeroHp, int Errors)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Scene,-14} seed {Seed,2}: {(ExitOpen ? "exit open" : Died ? "died" : "timeout"),-9} frame {Frames,5}  boss {(BossGone ? "beaten" : "alive"),-6} hero hp {HeroHp}  errors {Errors}");
}

/// <summary>
/// The bot fights each boss in its practice scene through the keys, as in play; the test only
/// watches. A fight is won when the boss is gone and the room's way out is open.
/// </summary>
public sealed class BossFightTests(ITestOutputHelper output) : GameTest
{
    /// <param name="watch">Called after every frame; while it returns true the run goes on past the win, to watch what follows it.</param>
    internal static BossFight Fight(string scene, int seed, int maxFrames, Func<Recoil.Engine.Core.World, bool>? watch = null)
    {
        RunStatics.Restore();
        using var run = new HeadlessRunner(seed);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        run.LoadScene(scene);
        var bot = new HeroBot();
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        bool bossSeen = false, gone = false, open = false;
        int frame = 0, won = -1;
        for (; frame < maxFrames; frame++)
        {
            bot.Drive(run.World);
            run.Step();
            if (hero.dead || run.World.ActiveSceneName != scene) break;
            bool more = watch?.Invoke(run.World) ?? false;
            if (won >= 0)
            {
                if (!more) break;
                continue;
            }
            bool alive = BossAlive(run.World);
            bossSeen |= alive;
            gone = bossSeen && !alive;
            open = run.World.FindWithTag(Tags.Rope)?.GetComponent<Collider>() is { Enabled: true };
            if (gone && open) won = frame;
            if (won >= 0 && !more) break;
        }
        if (won >= 0) frame = won;
        // A timed exit takes the hero on: the scene changing is the way out opening.
        if (run.World.ActiveSceneName != scene && !hero.dead) open = gone = true;
        int errors = run.Errors.Count(e => e != "File non trovato.");
        return new BossFight(scene, seed, frame, open, gone, hero.dead, hero.hp, errors);
    }

    private static bool BossAlive(Recoil.Engine.Core.World world)
    {
        foreach (var e in world.FindAllWithTag(Tags.Enemy))
            if (e.GetComponent<EnemyMovement>() is { isBoss: true }) return true;
        return world.CountWithTag(Tags.LittleFin) > 0 || world.FindObjectOfType<BigFinCutsceneHandler>() is not null
            || world.FindObjectOfType<FishDivideCutscene>() is not null
            || world.FindObjectOfType<IcerBehaviour>() is not null;
    }

    [Theory]
    [InlineData("MelterArena")]
    [InlineData("SealzothArena")]
    [InlineData("SquidArena")]
    [InlineData("BigFinArena")]
    [InlineData("WormArena")]
    [InlineData("IcerArena")]
    public void The_bot_beats_the_boss_and_the_way_out_opens(string scene)
    {
        var fights = Enumerable.Range(1, 6).Select(seed => Fight(scene, seed, 9000)).ToList();
        var table = string.Join("\n", fights);
        output.WriteLine(table);
        Assert.All(fights, f => Assert.True(f.Errors == 0, $"errors\n{table}"));
        Assert.Contains(fights, f => f.ExitOpen && f.BossGone);
    }

    [Theory]
    [InlineData("MelterArena")]
    [InlineData("SquidArena")]
    [InlineData("WormArena")]
    public void A_beaten_boss_goes_up_in_its_explosion_and_the_way_out_stays_open(string scene)
    {
        bool exploded = false, tookCamera = false, blasts = false, gaveBack = false;
        int pieceFrames = 0;
        var puffs = new List<ExplosionBehaviour>();
        BossFight? won = null;
        Recoil.Engine.Core.World? last = null;
        // The first of the seeds the bot wins on and is still in the room for the piece's first half
        // second (its blasts begin a quarter of a second in): a hero standing at the way out as it
        // opens leaves at once, and the piece goes on in a scene no longer played.
        for (int seed = 1; seed <= 12 && won is null; seed++)
        {
            exploded = tookCamera = blasts = gaveBack = false;
            pieceFrames = 0;
            var fight = Fight(scene, seed, 9000, w =>
            {
                last = w;
                var piece = w.FindObjectOfType<ExplodingCutscene>();
                if (piece is null)
                {
                    // Watch on until the piece has played out and let the camera go.
                    if (!exploded) return true;
                    gaveBack = CameraFollow.Instance?.player == w.FindWithTag(Tags.Player);
                    return false;
                }
                exploded = true;
                pieceFrames++;
                tookCamera |= CameraFollow.Instance?.player == piece.GameObject;
                w.FindObjectsOfType(puffs);
                blasts |= puffs.Exists(p => p.cosmetic);
                return true;
            });
            if (fight.ExitOpen && fight.BossGone && (gaveBack || pieceFrames >= HeadlessRunner.FramesFor(0.5f))) won = fight;
        }
        Assert.NotNull(won);
        output.WriteLine(won.ToString());
        Assert.True(exploded && tookCamera && blasts, $"explosion {exploded}, camera taken {tookCamera}, blasts {blasts}");
        // The exit opens as the boss dies, so the hero may take it while the piece still plays.
        bool leftByExit = last is not null && last.ActiveSceneName != scene;
        Assert.True(gaveBack || leftByExit, "the camera went back to the hero, or the hero left by the exit");
    }

    [Fact]
    public void The_bot_beats_the_big_fish_through_its_split_into_four_little_fish_and_its_return()
    {
        BossFight? won = null;
        bool split = false, regrouped = false;
        var fish = new HashSet<Recoil.Engine.Core.GameObject>();
        var found = new List<Recoil.Engine.Core.GameObject>();
        for (int seed = 1; seed <= 6 && won is null; seed++)
        {
            split = regrouped = false;
            fish.Clear();
            var fight = Fight("BigFinArena", seed, 9000, w =>
            {
                split |= w.FindObjectOfType<FishDivideCutscene>() is not null;
                regrouped |= w.FindObjectOfType<BigFinCutsceneHandler>() is not null;
                w.FindAllWithTag(Tags.LittleFin, found);
                fish.UnionWith(found);
                return false;
            });
            output.WriteLine(fight.ToString());
            if (fight.ExitOpen && fight.BossGone) won = fight;
        }
        Assert.NotNull(won);
        Assert.True(split && regrouped, $"split piece {split}, regroup piece {regrouped}");
        Assert.Equal(4, fish.Count);
    }
}
