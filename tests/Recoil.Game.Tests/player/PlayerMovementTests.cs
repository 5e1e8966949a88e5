using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

public sealed class PlayerMovementTests : GameTest
{
    [Fact]
    public void Holding_D_for_sixty_frames_at_walk_speed_point_05_moves_exactly_three_units()
    {
        using var f = new HeroFixture();
        f.Hero.walkSpeed = 0.05f;
        float x0 = f.Position.X;
        f.Run.Press(Key.D);
        f.Run.Step(60);
        Assert.Equal(x0 + 3f, f.Position.X, 3);
        Assert.True(f.Hero.moving);
        Assert.False(f.Hero.flipped);
        f.Run.Release(Key.D);
        f.Run.Press(Key.A);
        f.Run.Step();
        Assert.True(f.Hero.flipped);
        Assert.True(f.Hero.Transform.LocalScale.X < 0f);
    }

    [Fact]
    public void No_walking_while_paused_or_spawning()
    {
        using var f = new HeroFixture();
        GameManager.paused = true;
        f.Hero.MoveRight();
        GameManager.paused = false;
        f.Hero.isSpawning = true;
        f.Hero.MoveLeft();
        Assert.Equal(Vector3.Zero, f.Position);
    }

    [Fact]
    public void Landing_with_partial_energy_reloads_once_and_with_full_energy_shows_the_dust_once()
    {
        using var f = new HeroFixture();
        int reloads = 0, dust = 0;
        f.Run.World.Resources.Register("Prefabs/ReloadAnimation", new Template("Reload", _ => reloads++));
        f.Run.World.Resources.Register("Prefabs/World/Utilities/LandParticles", new Template("Dust", _ => dust++));
        f.Hero.grounded = true;
        f.Hero.jumping = false;
        f.Hero.energy = 0.4f;
        for (int i = 0; i < 5; i++) f.Hero.ResetEnergyOnGround();
        Assert.Equal(1, reloads);
        Assert.Equal(1, dust);
        Assert.Equal(f.Hero.energyMax, f.Hero.energy);

        f.Hero.jumping = true;
        f.Hero.ResetEnergyOnGround();
        Assert.Equal(1, dust);
    }

    [Fact]
    public void The_spawning_phase_ends_three_and_a_half_seconds_after_the_first_frame()
    {
        using var f = new HeroFixture();
        f.Hero.isSpawning = true;
        f.Run.StepSeconds(3.4f);
        Assert.True(f.Hero.isSpawning);
        f.Run.StepSeconds(0.2f);
        Assert.False(f.Hero.isSpawning);
    }

    [Fact]
    public void A_second_hero_arriving_with_a_scene_removes_itself()
    {
        using var f = new HeroFixture();
        var copy = f.Run.World.CreateObject("Hero copy");
        copy.Tag = "Player";
        copy.AddComponent<PlayerTouch>();
        f.Run.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(f.Hero, PlayerTouch.instance);
        Assert.True(f.Hero.GameObject.SurvivesSceneLoad);
    }
}
