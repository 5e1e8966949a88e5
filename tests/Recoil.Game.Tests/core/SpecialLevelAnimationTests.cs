/*
 * Checks the animated set pieces of special levels: they stand at speed 0 until the right visitor
 * enters their trigger, then play and shake the camera. The first two tests build bare objects and
 * drive the trigger and the shake calls by hand. The last two load real scenes and follow the
 * whole sequence by elapsed time, so their checks depend on the order and length of the steps
 * before them.
 */
using Recoil.Engine.Animation;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Core;

public sealed class SpecialLevelAnimationTests : GameTest
{
    /// <summary>
    /// Each row gives a level, a visitor and the animator speed expected after the touch. Lava
    /// answers only to an explosion, Frozen_Cave and Limbo to the hero, and Bunker is not started
    /// by an explosion.
    /// </summary>
    [Theory]
    [InlineData(SpecialLevelAnimation.Level.Lava, "explosion", 1f)]
    [InlineData(SpecialLevelAnimation.Level.Lava, "hero", 0f)]
    [InlineData(SpecialLevelAnimation.Level.Lava, "nothing", 0f)]
    [InlineData(SpecialLevelAnimation.Level.Frozen_Cave, "hero", 1f)]
    [InlineData(SpecialLevelAnimation.Level.Frozen_Cave, "explosion", 0f)]
    [InlineData(SpecialLevelAnimation.Level.Frozen_Cave, "nothing", 0f)]
    [InlineData(SpecialLevelAnimation.Level.Limbo, "hero", 1f)]
    [InlineData(SpecialLevelAnimation.Level.Limbo, "explosion", 0f)]
    [InlineData(SpecialLevelAnimation.Level.Bunker, "explosion", 0f)]
    public void The_set_piece_waits_frozen_until_what_sets_it_off_reaches_it(SpecialLevelAnimation.Level level, string visitorKind, float speed)
    {
        var (run, _) = Fixtures.Runner();
        using var _r = run;
        var go = run.World.CreateObject("Set piece");
        var anim = go.AddComponent<Animator>();
        var piece = go.AddComponent<SpecialLevelAnimation>();
        piece.level = level;
        // Speed is already 0 before any step has run, so the freeze happens as the component is
        // added.
        Assert.Equal(0f, anim.Speed);

        var visitor = run.World.CreateObject("Visitor");
        // The two kinds are told apart differently: an explosion by its component, the hero by its
        // tag. The kind "nothing" gets neither and must leave the piece frozen.
        if (visitorKind == "explosion") visitor.AddComponent<ExplosionBehaviour>();
        if (visitorKind == "hero") visitor.Tag = Tags.Player;
        Fixtures.TriggerEnter(piece, visitor.AddComponent<TestCollider>());
        Assert.Equal(speed, anim.Speed);
    }

    [Fact]
    public void The_camera_shakes_while_the_animation_says_so()
    {
        var (run, _) = Fixtures.Runner();
        using var _r = run;
        var follow = run.World.CreateObject("Camera").AddComponent<CameraFollow>();
        var piece = run.World.CreateObject("Set piece").AddComponent<SpecialLevelAnimation>();
        run.Step();

        piece.StartShaking();
        run.Step();
        Assert.True(follow.isShaking);
        Assert.Equal(0.25f, follow.intensity);

        piece.StopShaking();
        // The shake is given 0.3 seconds to end after the stop call; the test does not demand that
        // it ends on the next step.
        run.StepSeconds(0.3f);
        Assert.False(follow.isShaking);
    }

    [Fact]
    public void In_the_lava_set_piece_the_fuses_blast_breaks_the_plug_shakes_the_cave_and_the_lava_wells_up_and_stays()
    {
        using var run = Fixtures.WithContent(2);
        run.LoadScene(SetPieceContent.LavaScene);
        var vent = run.World.FindObjectOfType<SpecialLevelAnimation>()!;
        var anim = vent.GetComponent<Animator>()!;
        var lava = vent.GameObject.Find("Lava")!;
        run.StepSeconds(1f);
        // A full second passes with nothing touching the plug, which shows that the lava does not
        // start by itself when the scene loads.
        Assert.Equal(0f, anim.Speed);
        Assert.Equal(SetPieceContent.LavaStart, lava.Transform.Position.Y, 3);

        run.StepUntil(() => anim.Speed > 0f, 120, "the blast reaching the plug");
        run.StepSeconds(0.5f);
        Assert.True(vent.cam_shaking);
        Assert.False(vent.GameObject.Find("Plug")!.ActiveSelf);
        float halfway = lava.Transform.Position.Y;
        // Half a second into the animation the lava must still be at least 0.1 below its top,
        // which rules out a jump straight to the end.
        Assert.InRange(halfway, SetPieceContent.LavaStart, SetPieceContent.LavaTop - 0.1f);

        // Waiting one second longer than the rise shows that the lava stays at the top once it
        // gets there and that the shaking has ended.
        run.StepSeconds(SetPieceContent.RiseSeconds + 1f);
        Assert.False(vent.cam_shaking);
        Assert.Equal(SetPieceContent.LavaTop, lava.Transform.Position.Y, 3);
        Assert.Equal("Lava", lava.Tag);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_frozen_cave_freezes_over_as_the_hero_comes_in_and_the_hero_holds_out_unharmed_to_the_way_on()
    {
        using var run = Fixtures.WithContent(3);
        run.LoadScene("IcerArena");
        var piece = run.World.FindObjectOfType<SpecialLevelAnimation>()!;
        Assert.Equal(SpecialLevelAnimation.Level.Frozen_Cave, piece.level);
        var icicle = piece.GameObject.Find("Icicle 1")!;
        // The starting position is kept while the icicle is still inactive, as the later check
        // measures its fall from here.
        var top = icicle.Transform.Position;
        Assert.False(icicle.ActiveSelf);
        // The hero stands in the cave's way in from the start.
        run.StepSeconds(0.8f);
        Assert.Equal(1f, piece.GetComponent<Animator>()!.Speed);
        Assert.True(piece.cam_shaking);
        Assert.True(icicle.ActiveSelf);
        Assert.True(piece.GameObject.Find("Frost 0 L")!.ActiveSelf);
        run.StepSeconds(1.2f);
        // Two seconds after loading (0.8 + 1.2) the icicle must have dropped more than 2 units;
        // one second later it must be inactive again.
        Assert.True(icicle.Transform.Position.Y < top.Y - 2f);
        run.StepSeconds(1f);
        Assert.False(piece.cam_shaking);
        Assert.False(icicle.ActiveSelf);
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<Recoil.Game.Player.PlayerTouch>()!;
        Assert.Equal(hero.hpmax, hero.hp);
        // The limit is the arena's time plus 3 seconds, turned into steps at 60 a second, so a
        // scene that never moves on fails here instead of looping forever.
        run.StepUntil(() => run.World.ActiveSceneName != "IcerArena", (int)((EnemyContent.IcerTime + 3f) * 60f), "the way on");
        // The one message named here may be logged on the way; any other error fails the test.
        Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
    }
}
