using Recoil.Engine.Animation;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Core;

public sealed class SpecialLevelAnimationTests : GameTest
{
    [Theory]
    [InlineData(SpecialLevelAnimation.Level.Lava, true, 1f)]
    [InlineData(SpecialLevelAnimation.Level.Lava, false, 0f)]
    [InlineData(SpecialLevelAnimation.Level.Bunker, true, 0f)]
    public void The_set_piece_waits_frozen_until_an_explosion_reaches_it_in_the_lava_level(SpecialLevelAnimation.Level level, bool explosion, float speed)
    {
        var (run, _) = Fixtures.Runner();
        using var _r = run;
        var go = run.World.CreateObject("Lava");
        var anim = go.AddComponent<Animator>();
        var piece = go.AddComponent<SpecialLevelAnimation>();
        piece.level = level;
        Assert.Equal(0f, anim.Speed);

        var visitor = run.World.CreateObject("Visitor");
        if (explosion) visitor.AddComponent<ExplosionBehaviour>();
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
        Assert.Equal(0f, anim.Speed);
        Assert.Equal(SetPieceContent.LavaStart, lava.Transform.Position.Y, 3);

        run.StepUntil(() => anim.Speed > 0f, 120, "the blast reaching the plug");
        run.StepSeconds(0.5f);
        Assert.True(vent.cam_shaking);
        Assert.False(vent.GameObject.Find("Plug")!.ActiveSelf);
        float halfway = lava.Transform.Position.Y;
        Assert.InRange(halfway, SetPieceContent.LavaStart, SetPieceContent.LavaTop - 0.1f);

        run.StepSeconds(SetPieceContent.RiseSeconds + 1f);
        Assert.False(vent.cam_shaking);
        Assert.Equal(SetPieceContent.LavaTop, lava.Transform.Position.Y, 3);
        Assert.Equal("Lava", lava.Tag);
        Assert.Empty(run.Errors);
    }
}
