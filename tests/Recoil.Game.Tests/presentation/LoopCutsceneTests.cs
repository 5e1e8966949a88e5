using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Presentation.Cutscenes;

namespace Recoil.Game.Tests.Presentation;

/// <summary>
/// The end of the game, played through the keys: a short last level with experience on the way to
/// its exit, the level-up room, the closing cutscene, and the first level of the next loop.
/// </summary>
public sealed class LoopCutsceneTests : GameTest
{
    private const string LastLevel = "ShortLastLevel";

    private static (HeadlessRunner Run, LocalGameServices Services) Runner()
    {
        var run = new HeadlessRunner(5);
        var services = new LocalGameServices(run.World.Log);
        run.World.Services.Register<IGameServices>(services);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        run.World.RegisterScene(LastLevel, BuildLastLevel);
        return (run, services);
    }

    // The second and last level of the run: a floor, three big orbs and the exit, all to the hero's right.
    private static void BuildLastLevel(World w)
    {
        var gm = w.Spawn(RunObjects.Controller, Vector3.Zero).GetComponent<GMBehaviour>()!;
        gm.levels = [LevelScenes.Level1, LastLevel];
        gm.currentLevel = 1;
        var lg = w.CreateObject("Level generator");
        lg.Tag = Tags.LG;
        lg.AddComponent<LevelGenerator>().levelNumb = "1-2";
        var floor = w.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(2f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(12f, 0.5f);
        for (int i = 0; i < 3; i++) w.Spawn(WorldObjectContent.OrbBig, new Vector3(1.2f + 0.4f * i, 0.3f, 0f));
        var exit = w.CreateObject("Exit");
        exit.Tag = Tags.Rope;
        exit.Transform.Position = new Vector3(5f, 0.5f, 0f);
        exit.AddComponent<GoToNextLevel>();
        exit.AddComponent<BoxCollider>().IsTrigger = true;
        HeroScenes.EnsureHero(w, new Vector3(0f, 0.5f, 0f));
    }

    private static Dictionary<string, float> BaseHealth()
    {
        using var scratch = new HeadlessRunner(1);
        GameContent.Register(scratch.World);
        return EnemyContent.WorldOneKinds.ToDictionary(t => t.Name, t => scratch.World.Spawn(t, Vector3.Zero).GetComponent<EnemyMovement>()!.maxHp);
    }

    [Fact]
    public void After_the_last_level_and_its_level_up_the_cutscene_plays_and_the_next_loop_starts_with_stronger_enemies()
    {
        var baseHp = BaseHealth();
        var (run, services) = Runner();
        using var _r = run;
        var scenes = new List<string>();
        run.World.SceneLoaded += scenes.Add;
        run.LoadScene(LastLevel);
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        run.StepUntil(() => hero.grounded, 300, "the hero's landing");

        // Walk right over the orbs into the exit.
        run.Press(Key.D);
        run.StepUntil(() => run.World.ActiveSceneName == LevelScenes.PowerUpRoom, 900, "the level-up room");
        run.Release(Key.D);
        Assert.True(hero.level > 1, "the orbs gave no level");

        // A card, taken after the room's first second.
        run.StepSeconds(1.2f);
        run.Tap(Key.Space);
        run.StepUntil(() => run.World.ActiveSceneName == CutsceneContent.LoopScene, 120, "the loop cutscene");
        var gm = GMBehaviour.instance!;
        Assert.Equal(0, gm.loop);

        // The cutscene holds the camera and hides what rides on it, then gives it back.
        var cutscene = run.World.FindObjectOfType<MiscCutscene>()!;
        run.Step(3);
        Assert.Same(cutscene.GameObject, CameraFollow.Instance!.player);
        var hidden = cutscene.obj_.ToList();
        Assert.Contains(hidden, go => go.Name == "HUD");
        Assert.All(hidden, go => Assert.False(go.ActiveSelf));
        var figure = cutscene.GameObject.Find("Figure")!;
        float figureStart = figure.Transform.Position.Y;
        run.StepSeconds(1f);
        Assert.True(figure.Transform.Position.Y < figureStart - 2f, "the hero figure does not fall");
        Assert.Equal(0, gm.loop);
        // The game's end says farewell, before the next loop's agony.
        Assert.Contains(GPGSIds.achievement_farewell, services.Unlocked);
        Assert.DoesNotContain(GPGSIds.achievement_the_agony_continues, services.Unlocked);

        run.StepUntil(() => run.World.ActiveSceneName == LevelScenes.Level1Loop, 300, "the first level of the next loop");
        Assert.Equal([LastLevel, LevelScenes.PowerUpRoom, CutsceneContent.LoopScene, LevelScenes.Level1Loop], scenes);
        Assert.Equal((1, 0), (gm.loop, gm.currentLevel));
        Assert.Contains(GPGSIds.achievement_the_agony_continues, services.Unlocked);
        Assert.Same(hero.GameObject, CameraFollow.Instance!.player);
        Assert.All(hidden, go => Assert.True(go.IsDestroyed || go.ActiveSelf));

        // Every enemy of the loop has (loop + 1.67) times its kind's health, and weapons are of the top tier.
        run.Step(30);
        var enemies = new List<EnemyMovement>();
        run.World.FindObjectsOfType(enemies);
        Assert.NotEmpty(enemies);
        foreach (var e in enemies)
            if (baseHp.TryGetValue(e.GameObject.Name, out var hp)) Assert.Equal(hp * 2.67f, e.maxHp, 3);
        Assert.Contains(enemies, e => baseHp.ContainsKey(e.GameObject.Name));
        Assert.Equal(5f, gm.weaponTier);
        Assert.Empty(run.Errors);
    }
}
