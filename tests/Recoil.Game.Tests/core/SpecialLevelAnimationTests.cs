using Recoil.Engine.Animation;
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
}
