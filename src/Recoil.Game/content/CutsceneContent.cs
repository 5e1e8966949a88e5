using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Presentation.Cutscenes;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The cutscenes: the one that closes the last level and starts the next loop (a scene of its own),
/// and the pieces a boss fight calls: an entrance that brings the boss, the chain of explosions a
/// beaten boss goes up in, and a split into smaller enemies.
/// </summary>
public static class CutsceneContent
{
    /// <summary>The scene between the last level and the next loop.</summary>
    public const string LoopScene = "LoopCutscene";

    public const float LoopSeconds = 3.6f;

    public static void Register(World world)
    {
        world.RegisterScene(LoopScene, BuildLoopScene);
    }

    // The hero waits on a ledge out of view while the cutscene holds the camera.
    private static readonly Vector3 HeroWaits = new(0f, -7f, 0f);

    private static void BuildLoopScene(World w)
    {
        RunObjects.Spawn(w);
        HeroScenes.SpawnCamera(w, Vector3.Zero);
        var ledge = w.CreateObject("Ledge");
        ledge.Tag = Tags.Ground;
        ledge.Transform.Position = HeroWaits with { Y = HeroWaits.Y - 0.5f };
        ledge.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
        HeroScenes.EnsureHero(w, HeroWaits);
        w.Spawn(LoopCutscene, Vector3.Zero);
    }

    /// <summary>
    /// The hero drops down a shaking shaft lit by explosions, the words of the next loop come up,
    /// the view goes black and the run starts again at the first level.
    /// </summary>
    public static readonly Template LoopCutscene = new("LoopCutscene", root =>
    {
        var w = root.World;
        var c = root.AddComponent<MiscCutscene>();
        root.AddComponent<ShowAchievement>();
        c.explosion = EffectContent.CutsceneBlast;
        // Set off at once: the hero is always within reach of it here.
        c.activeRange = 50f;
        Shaft(root);

        var figure = w.CreateChild(root, "Figure");
        figure.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        var sr = figure.AddComponent<SpriteRenderer>();
        sr.Sprite = HeroFallingSprite(w);
        sr.SortingOrder = 20;
        Body(figure, gravity: 1f);
        figure.AddComponent<FallingHeroBehaviour>();

        var words = w.CreateChild(root, "Words");
        var canvas = words.AddComponent<Canvas>();
        canvas.SortingOrder = 70;
        MenuKit.Label(words, "Title", "AGONY CONTINUES", new Vector2(0f, 120f), 84f, MenuKit.Gold, new Vector2(1060f, 120f));
        MenuKit.Label(words, "Sub", "STRONGER ENEMIES AHEAD", new Vector2(0f, -20f), 48f, MenuKit.TextLit, new Vector2(1060f, 80f));
        var gold = MenuKit.Gold;
        var white = MenuKit.TextLit;

        var clip = new AnimationClip("loop", 12f, loop: false)
            .AddScroll("Shaft", LoopSeconds)
            .AddColor("Words/Title", (0f, gold with { A = 0f }), (1.6f, gold with { A = 0f }), (2.2f, gold))
            .AddColor("Words/Sub", (0f, white with { A = 0f }), (2.0f, white with { A = 0f }), (2.5f, white))
            // The last level is behind the hero: the game says farewell before the next loop starts.
            .AddEvent(0.1f, nameof(ShowAchievement.UnlockAchievement), "Farewell")
            .AddEvent(0.2f, nameof(MiscCutscene.StartShaking))
            .AddEvent(0.2f, nameof(MiscCutscene.StartExploding), 0.22f)
            .AddEvent(1.8f, nameof(MiscCutscene.StopExploding))
            .AddEvent(2.0f, nameof(MiscCutscene.StopShaking))
            .AddEvent(LoopSeconds - 0.4f, nameof(MiscCutscene.Instantiator), Overlays.Fader)
            .AddEvent(LoopSeconds - 0.05f, nameof(MiscCutscene.RevertCamera))
            .AddEvent(LoopSeconds, nameof(MiscCutscene.LoopGame));
        Play(root, clip);
    });

    /// <summary>Shaft walls, a column of rock each side, moved up by the clip so the hero seems to fall.</summary>
    private static void Shaft(GameObject root)
    {
        var w = root.World;
        var shaft = w.CreateChild(root, "Shaft");
        for (int row = -40; row < 14; row++)
        {
            for (int col = -5; col <= 5; col++)
            {
                bool wall = col is <= -3 or >= 3;
                var tile = w.CreateChild(shaft, wall ? "Wall" : "Back");
                tile.Transform.LocalPosition = new Vector3(col * 0.5f, row * 0.5f, 0f);
                var r = tile.AddComponent<SpriteRenderer>();
                r.Sprite = Sprite(w, wall ? "cave_wall" : "cave_back");
                r.SortingOrder = wall ? 5 : -10;
            }
        }
    }

    private static AnimationClip AddScroll(this AnimationClip clip, string path, float seconds)
        => clip.AddPosition(path, (0f, Vector3.Zero), (seconds, new Vector3(0f, 3f * seconds, 0f)));

    /// <summary>The chosen hero's jump frame, which the falling figure shows.</summary>
    private static Sprite? HeroFallingSprite(World w)
    {
        var loader = w.FindWithTag(Tags.CL)?.GetComponent<CharacterLoader>();
        return loader?.jump?.Frames is { Count: > 0 } frames ? frames[0] : Sprite(w, "standard_jump_0");
    }

    /// <summary>
    /// A boss's entrance, set where the boss wakes: the camera turns to the boss and the cave shakes,
    /// then the camera goes back to the hero. It leaves the boss framing alone, and draws nothing
    /// from the world's random stream, so a fight goes as it would without it.
    /// </summary>
    public static readonly Template BossEntrance = new("BossEntrance", root =>
    {
        var c = root.AddComponent<MiscCutscene>();
        c.startsAlready = true;
        Play(root, new AnimationClip("entrance", 12f, loop: false)
            .AddEvent(0.02f, nameof(MiscCutscene.SetAsCameraTarget))
            .AddEvent(0.1f, nameof(MiscCutscene.StartShaking))
            .AddEvent(1.0f, nameof(MiscCutscene.StopShaking))
            .AddEvent(EntranceSeconds - 0.05f, nameof(MiscCutscene.RevertCamera))
            .AddEvent(EntranceSeconds, nameof(MiscCutscene.DestroyMe)));
    });

    public const float EntranceSeconds = 1.5f;

    private static void Play(GameObject root, AnimationClip clip)
    {
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    }

    /// <summary>A beaten boss goes up: small blasts for a while, one big one, then <paramref name="core"/> (if any) is left.</summary>
    public static Template BossExplosion(string name, Template? core) => new(name + "Explosion", root =>
    {
        var c = root.AddComponent<ExplodingCutscene>();
        c.explosion = EffectContent.CutsceneBlast;
        c.explosionBig = EffectContent.CutsceneBlastBig;
        c.coreToSpawn = core;
        Play(root, new AnimationClip("explode", 12f, loop: false)
            .AddEvent(0.1f, nameof(ExplodingCutscene.StartExploding))
            .AddEvent(1.6f, nameof(ExplodingCutscene.BigExplosionEndExplosions))
            .AddEvent(2.2f, nameof(ExplodingCutscene.RevertCamera)));
    });

    /// <summary>A split: <paramref name="count"/> copies of <paramref name="part"/> burst out a quarter second apart.</summary>
    public static Template Split(string name, Template part, int count) => new(name + "Split", root =>
    {
        var c = root.AddComponent<FishDivideCutscene>();
        c.littlefish = part;
        c.divideIn = count;
        float done = 0.3f + 0.25f * count;
        Play(root, new AnimationClip("split", 12f, loop: false)
            .AddEvent(0f, nameof(FishDivideCutscene.SetAsCameraTarget))
            .AddEvent(0.05f, nameof(FishDivideCutscene.Subdivide))
            .AddEvent(done - 0.05f, nameof(FishDivideCutscene.RevertCamera))
            .AddEvent(done, nameof(FishDivideCutscene.DestroyMe)));
    });

    /// <summary>How near the hero must be for the regroup to start: the whole of a boss room.</summary>
    public const float RegroupRange = 14f;

    /// <summary>
    /// The school's last fish gone, the big fish comes back: the camera turns to the spot, a
    /// harmless blast, and the boss (counted as the boss, its reward where it was left) swims out.
    /// </summary>
    public static Template Regroup(string name, Func<Template> boss) => new(name + "Regroup", root =>
    {
        var c = root.AddComponent<BigFinCutsceneHandler>();
        c.bigFin = boss();
        c.harmlessExplosion = EffectContent.CutsceneBlastBig;
        c.range = RegroupRange;
        c.Created += (h, fish) =>
        {
            if (fish.GetComponent<Recoil.Game.Enemies.EnemyMovement>() is { } e) e.isBoss = true;
            if (fish.GetComponent<Recoil.Game.Enemies.BigFinHandler>() is { } fin) fin.pos = h.Transform.Position with { Z = 0f };
        };
        Play(root, new AnimationClip("regroup", 12f, loop: false)
            .AddEvent(0.1f, nameof(BigFinCutsceneHandler.CreateExplosion))
            .AddEvent(0.3f, nameof(BigFinCutsceneHandler.CreateFish))
            .AddEvent(0.8f, nameof(BigFinCutsceneHandler.RevertCamera)));
    });
}
