/*
 * Tests the cutscenes that take the camera from the hero, spawn their pieces and hand the camera
 * back. Stage builds a world with camera, hero and HUD, and Cutscene spawns a single cutscene
 * component with a long animation; the tests then call its methods themselves. Whatever is spawned
 * from Piece logs its time in SpawnTimes, which serves for counting and for measuring gaps. The
 * last two tests use the real content instead, to check the boss arenas and the random stream.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Game.Content;
using Recoil.Game.Enemies;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Presentation;
using Recoil.Game.Presentation.Cutscenes;

namespace Recoil.Game.Tests.Presentation;

/// <summary>The cutscene pieces on their own: camera takeover, boss framing, explosions and splits.</summary>
public sealed class CutsceneTests : GameTest
{
    /// <summary>
    /// The list and the current runner are shared by the whole class, because the static Piece
    /// template can reach nothing else. Stage resets both, so a test may use only one stage at a
    /// time.
    /// </summary>
    private static readonly List<float> SpawnTimes = new();
    private static HeadlessRunner? current;

    private static readonly Template Piece = new("Piece", _ => SpawnTimes.Add(current!.World.Clock.Time));

    /// <summary>
    /// Camera, hero and HUD carry the tags by which the cutscenes' camera takeover finds them. A
    /// step runs before they are returned, so the tests start with the camera already following the
    /// hero. The caller disposes the runner.
    /// </summary>
    private static (HeadlessRunner Run, CameraFollow Follow, CameraNearBoss Near, GameObject Hero, GameObject Hud) Stage()
    {
        SpawnTimes.Clear();
        var run = Fixtures.Runner().Run;
        current = run;
        var cam = run.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraFollow>();
        var near = cam.AddComponent<CameraNearBoss>();
        var hero = Fixtures.Tagged(run.World, "Hero", Tags.Player);
        var hud = Fixtures.Tagged(run.World, "HUD", Tags.InsideFollow);
        run.Step();
        return (run, follow, near, hero, hud);
    }

    private static T Cutscene<T>(HeadlessRunner run, Vector3 at, Action<T>? setup = null) where T : Behaviour, new()
        => run.World.Spawn(new Template(typeof(T).Name, go =>
        {
            // The animator is added before the cutscene so that it is there for the component to
            // use. The clip lasts 10 s, longer than any test here that uses it keeps running, so
            // its end never interferes.
            go.AddComponent<Animator>().AddState(new AnimationClip("play", 12f, loop: false).WithLength(10f));
            // Setup runs while the object is being built, so the cutscene has its templates and
            // counts before its first step.
            setup?.Invoke(go.AddComponent<T>());
        }), at).GetComponent<T>()!;

    [Fact]
    public void The_fish_entrance_waits_for_the_hero_then_frames_the_boss_as_beaten_every_frame_in_range_and_gives_the_camera_back()
    {
        var (run, follow, near, hero, hud) = Stage();
        using var _r = run;
        // The cutscene sits at y 4. A hero at 10 is 6 away and leaves the animation stopped, while
        // 8.5, a distance of 4.5, is close enough to start the takeover.
        hero.Transform.Position = new Vector3(0f, 10f, 0f);
        var fin = Cutscene<BigFinCutsceneHandler>(run, new Vector3(0f, 4f, 0f), c => c.bigFin = Piece);
        var anim = fin.GetComponent<Animator>()!;
        run.Step(3);
        Assert.Equal(0f, anim.Speed);
        Assert.Same(hero, follow.player);

        hero.Transform.Position = new Vector3(0f, 8.5f, 0f);
        run.Step();
        Assert.Same(fin.GameObject, follow.player);
        Assert.Equal((0f, 4f), (follow.offset.X, follow.offset.Y));
        Assert.False(hud.ActiveSelf);
        Assert.True(near.bossBeated);
        // The camera moves first and the animation waits: it is still stopped 1.2 s after the
        // takeover and running a tenth of a second later.
        run.StepSeconds(1.2f);
        Assert.Equal(0f, anim.Speed);
        run.StepSeconds(0.1f);
        Assert.Equal(1f, anim.Speed);

        // Still in range after it played: the flags are set again.
        near.bossBeated = false;
        near.nearBoss = true;
        run.Step();
        Assert.True(near.bossBeated);
        Assert.False(near.nearBoss);

        fin.CreateFish();
        Assert.Single(SpawnTimes);
        // Handing back restores the hero as target, the plain offset and the HUD, and removes the
        // cutscene itself by the next step.
        fin.RevertCamera();
        run.Step();
        Assert.Same(hero, follow.player);
        Assert.Equal(new Vector3(0f, 0f, -10f), follow.offset);
        Assert.True(hud.ActiveSelf);
        Assert.True(fin.IsDestroyed);
    }

    [Fact]
    public void A_boss_explosion_takes_the_camera_at_once_wherever_the_hero_is_and_explodes_every_0_15_s_until_the_big_one()
    {
        var (run, follow, _, hero, _) = Stage();
        using var _r = run;
        // At 500 units away, any distance check would hold the cutscene back. This one must take
        // the camera and play on its first step.
        hero.Transform.Position = new Vector3(0f, 500f, 0f);
        var boom = Cutscene<ExplodingCutscene>(run, new Vector3(2f, 3f, 0f), c =>
        {
            c.explosion = Piece;
            // The blasts and the core use the same template, so both are counted in SpawnTimes.
            c.coreToSpawn = Piece;
        });
        run.Step();
        Assert.Same(boom.GameObject, follow.player);
        Assert.Equal(1f, boom.GetComponent<Animator>()!.Speed);

        boom.StartExploding();
        run.StepSeconds(1f);
        // One second holds 1 / 0.15 = 6.67 periods, so six or seven blasts fit, depending on how
        // the steps fall.
        Assert.InRange(SpawnTimes.Count, 6, 7);
        boom.BigExplosionEndExplosions();
        // The count is taken after the call, so a blast made by the call itself is not held
        // against the silence that follows.
        int count = SpawnTimes.Count;
        run.StepSeconds(1f);
        Assert.Equal(count, SpawnTimes.Count);

        boom.RevertCamera();
        run.Step();
        Assert.Same(hero, follow.player);
        // The one extra spawn is the core, which is released as the camera goes back.
        Assert.Equal(count + 1, SpawnTimes.Count);
        Assert.True(boom.IsDestroyed);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void A_split_releases_its_fish_a_quarter_second_apart_and_stops(int count)
    {
        var (run, _, _, _, _) = Stage();
        using var _r = run;
        var split = Cutscene<FishDivideCutscene>(run, Vector3.Zero, c =>
        {
            c.littlefish = Piece;
            c.divideIn = count;
        });
        run.Step();
        split.Subdivide();
        run.StepSeconds(3f);
        Assert.Equal(count, SpawnTimes.Count);
        // Neighbouring times are compared, with some tolerance because spawns fall on whole steps.
        // With a count of 0 the loop does not run, and the check above has already shown that
        // nothing was spawned.
        for (int i = 1; i < SpawnTimes.Count; i++) Assert.Equal(0.25f, SpawnTimes[i] - SpawnTimes[i - 1], 0.02f);
        // The starting number must still be readable here after all the fish are out.
        Assert.Equal(count, split.originalDivide);
    }

    [Fact]
    public void Explosions_repeat_at_their_period_until_stopped_one_off_blasts_do_not_and_a_destroyed_cutscene_gives_the_camera_back()
    {
        var (run, follow, _, hero, hud) = Stage();
        using var _r = run;
        var misc = Cutscene<MiscCutscene>(run, Vector3.Zero, c => c.explosion = Piece);
        run.Step();
        Assert.Same(misc.GameObject, follow.player);
        Assert.False(hud.ActiveSelf);

        misc.StartExploding(0.3f);
        run.StepSeconds(1.0f);
        // The first blast comes after a full period, not at once: 0.3, 0.6 and 0.9 s make three
        // within the second.
        Assert.Equal(3, SpawnTimes.Count);
        misc.StopExploding();
        run.StepSeconds(1f);
        Assert.Equal(3, SpawnTimes.Count);
        misc.ExplodeOnce();
        run.StepSeconds(1f);
        Assert.Equal(4, SpawnTimes.Count);

        // The cutscene is destroyed without RevertCamera being called. The camera and the HUD must
        // still come back, or the view would stay on an object that no longer exists.
        run.World.Destroy(misc.GameObject);
        run.Step();
        Assert.Same(hero, follow.player);
        Assert.True(hud.ActiveSelf);
    }

    [Theory]
    [InlineData("MelterArena")]
    [InlineData("BigFinArena")]
    public void A_boss_comes_on_with_its_entrance_which_turns_the_camera_to_it_and_back_to_the_hero(string scene)
    {
        using var run = Fixtures.WithContent(4);
        run.LoadScene(scene);
        var hero = run.World.FindWithTag(Tags.Player)!;
        run.StepUntil(() => run.World.FindObjectOfType<MiscCutscene>() is not null, 600, "the boss's entrance");
        var entrance = run.World.FindObjectOfType<MiscCutscene>()!;
        run.Step(3);
        Assert.Same(entrance.GameObject, CameraFollow.Instance!.player);
        // The boss is already in the world while its entrance holds the camera.
        Assert.Contains(run.World.FindAllWithTag(Tags.Enemy), e => e.GetComponent<EnemyMovement>() is { isBoss: true });

        run.StepSeconds(CutsceneContent.EntranceSeconds);
        Assert.True(entrance.IsDestroyed);
        Assert.Same(hero, CameraFollow.Instance!.player);
        // The boss is still alive after its entrance, so the flag that narrows the view again must
        // not be left set.
        Assert.False(Recoil.Engine.Rendering.Camera.MainOf(run.World)!.GetComponent<CameraNearBoss>()!.bossBeated);
    }

    [Fact]
    public void The_boss_pieces_with_all_their_blasts_leave_the_simulation_stream_untouched()
    {
        // Runs the same 240 steps with or without the boss pieces, then draws one number from the
        // world's random source. If a blast had drawn from that source, the stream would have
        // moved on and the two results would differ.
        float NextDraw(bool withPieces)
        {
            using var run = Fixtures.WithContent(7);
            var hero = Fixtures.Tagged(run.World, "Hero", Tags.Player);
            if (withPieces)
            {
                run.World.Spawn(EnemyContent.BossDeath, new Vector3(1f, 2f, 0f));
                run.World.Spawn(CutsceneContent.Split("Test", new Template("Bit", _ => { }), 3), Vector3.Zero);
            }
            for (int i = 0; i < 240; i++) run.Step();
            // The explosion must be over by now; otherwise the comparison would cover only part of
            // its blasts.
            if (withPieces) Assert.Null(run.World.FindObjectOfType<ExplodingCutscene>());
            return run.World.Random.Value;
        }
        Assert.Equal(NextDraw(false), NextDraw(true));
    }
}
