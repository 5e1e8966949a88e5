/*
 * Tests walking, landing, spawning and jumping at two levels. The simple rules use HeroFixture, a
 * hero without a body; those that depend on contacts and take-off use Standing, which spawns the
 * real hero on a floor and returns once it has settled. Input goes through the runner's Press,
 * Release and Tap and takes effect in the following steps. Jumps are counted by replacing the
 * hero's jumpParticles with a template that adds one each time it is spawned, and a drop in energy
 * is the sign that a shot was fired.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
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
        // Sixty steps of 0.05 make 3, compared to three decimals to absorb float rounding.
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
        // Pause is lifted before the spawning check, so each condition has to stop the hero by
        // itself.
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
        // Starting from 0.4, the energy is reloaded once; with it full, the landing dust appears
        // once. The remaining calls must add neither.
        for (int i = 0; i < 5; i++) f.Hero.ResetEnergyOnGround();
        Assert.Equal(1, reloads);
        Assert.Equal(1, dust);
        Assert.Equal(f.Hero.energyMax, f.Hero.energy);

        // A jumping hero has not landed, so the dust count stays at 1.
        f.Hero.jumping = true;
        f.Hero.ResetEnergyOnGround();
        Assert.Equal(1, dust);
    }

    [Fact]
    public void The_spawning_phase_ends_three_and_a_half_seconds_after_the_first_frame()
    {
        using var f = new HeroFixture();
        f.Hero.isSpawning = true;
        // The fixture has already run the first frame, so 3.4 and then 3.6 seconds lie on either
        // side of the limit.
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
        // The first hero survives scene loads, so a scene that brings its own hero would leave
        // two. The newcomer has to go and the instance must stay the old one.
        copy.AddComponent<PlayerTouch>();
        f.Run.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(f.Hero, PlayerTouch.instance);
        Assert.True(f.Hero.GameObject.SurvivesSceneLoad);
    }

    /// <summary>The real hero standing on a floor, past its entry animation.</summary>
    private static (HeadlessRunner Run, PlayerTouch Hero) Standing()
    {
        // Static state is restored before the world is built on it. The caller owns the returned
        // runner and disposes it.
        RunStatics.Restore();
        var run = new HeadlessRunner();
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        // The floor is 0.5 thick with its centre at -0.25, so its top is at y = 0, and it reaches
        // from x = -3 to 3. The hero starts 0.1 above it.
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
        var hero = run.World.Spawn(HeroContent.Hero, new Vector3(0f, 0.1f, 0f), Quaternion.Identity).GetComponent<PlayerTouch>()!;
        run.StepUntil(() => !hero.isSpawning, 400, "the end of the spawn");
        run.StepUntil(() => hero.grounded, 60, "standing");
        // Lets the contact settle, so a test does not begin in the landing frame.
        run.Step(5);
        return (run, hero);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_jump_tap_of_any_length_lets_the_next_press_of_space_fire(int tapFrames)
    {
        var (run, hero) = Standing();
        using var _ = run;
        run.Press(Key.Space);
        run.Step(tapFrames);
        run.Release(Key.Space);
        run.Step(3);
        Assert.True(hero.jumping && !hero.grounded, "the tap did not take off");
        run.Press(Key.Space);
        // Space held in the air fires, and firing costs energy, so energy below the maximum proves
        // the second press was taken.
        run.Step(12);
        Assert.True(hero.energy < hero.energyMax, $"a {tapFrames}-frame tap, then fire held: nothing was fired");
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(2, 0.4f)]
    public void A_second_press_of_space_just_after_take_off_does_not_stack_a_second_jump(int gap, float strength)
    {
        var (run, hero) = Standing();
        using var _ = run;
        // A weak jump (a slow stat, water) stays on the floor's edge for more frames.
        hero.dashPower *= strength;
        // The jump dust comes with every jump from the ground: it counts them.
        int jumps = 0;
        // Replaced only after Standing has returned, so nothing from the spawn or the landing is
        // counted.
        hero.jumpParticles = new Template("Dust", __ => jumps++);
        run.Tap(Key.Space);
        run.Step(gap - 1);
        run.Tap(Key.Space);
        run.Step(5);
        Assert.Equal(1, jumps);
        Assert.True(hero.jumping, "the second press landed the hero");
    }

    [Fact]
    public void The_frames_after_take_off_do_not_count_as_standing_for_a_jump_button()
    {
        var (run, hero) = Standing();
        using var _ = run;
        int jumps = 0;
        hero.jumpParticles = new Template("Dust", __ => jumps++);
        run.Tap(Key.Space);
        // The on-screen jump button jumps whenever the hero stands (grounded and not jumping).
        for (int i = 0; i < 4; i++)
        {
            // Asks again in each of four frames, so a single frame wrongly counted as standing
            // would give a second jump.
            if (hero.grounded && !hero.jumping) hero.Jump(1f);
            run.Step();
        }
        Assert.Equal(1, jumps);
        Assert.Equal(hero.energyMax, hero.energy);
    }
    [Fact]
    public void Turning_round_on_the_floor_keeps_the_hero_standing_in_every_frame()
    {
        var (run, hero) = Standing();
        using var _ = run;
        // Without a jump clip the NotSame check below would pass whatever was playing.
        Assert.NotNull(hero.jump);
        // Back and forth, a step each way, so every frame is a turn or the one after it.
        for (int turn = 0; turn < 6; turn++)
        {
            // Even turns go left and odd ones right, so flipped is expected on the even ones.
            var key = turn % 2 == 0 ? Key.A : Key.D;
            run.Press(key);
            run.Step();
            run.Release(key);
            Assert.Equal(turn % 2 == 0, hero.flipped);
            Assert.True(hero.grounded && !hero.jumping, $"turn {turn}: the hero left the floor in the turning frame");
            run.Step();
            Assert.True(hero.grounded && !hero.jumping, $"turn {turn}: the hero left the floor in the frame after the turn");
            Assert.NotSame(hero.jump, hero.anim!.CurrentClip);
        }
        // Full energy shows that no turn was taken for being airborne and fired a shot.
        Assert.Equal(hero.energyMax, hero.energy);
    }

    [Theory]
    // Space pressed with the key that turns, one frame after it, two frames after it.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Space_pressed_as_the_hero_turns_on_the_floor_jumps(int delay)
    {
        var (run, hero) = Standing();
        using var _ = run;
        int jumps = 0;
        hero.jumpParticles = new Template("Jump dust", __ => jumps++);
        run.Press(Key.A);
        // A delay of 0 steps no frame, so both keys go down before the same step.
        run.Step(delay);
        run.Press(Key.Space);
        run.Step();
        // Off the floor it turned on: it does not land on it again while it still rises from it.
        for (int i = 0; i < 6; i++)
        {
            Assert.True(hero.jumping, $"frame {i} after the press: the hero is not in the air (the press was lost, or the floor landed it again)");
            // Space has been down for two steps by now. It is let go early, and the energy check
            // at the end confirms that the press jumped and did not fire.
            if (i == 1) run.Release(Key.Space);
            run.Step();
        }
        run.Release(Key.A);
        Assert.True(hero.flipped);
        Assert.Equal(1, jumps);
        // Still rising seven steps after the press, which a jump cancelled by the floor would not
        // be.
        Assert.True(hero.rb!.Velocity.Y > 0f && !hero.grounded, "the press of Space did not take the hero off");
        Assert.Equal(hero.energyMax, hero.energy);
    }

    [Fact]
    public void Once_clear_of_the_floor_a_wall_met_while_still_rising_catches_the_hero()
    {
        var (run, hero) = Standing();
        using var _ = run;
        // A wall that starts above the standing hero's reach, just beside its rising path.
        var wall = run.World.CreateObject("Wall");
        wall.Tag = Tags.Wall;
        // The wall covers y from 0.7 to 3.3, and its near face is at x = 0.2, beside a hero rising
        // at x = 0.
        wall.Transform.Position = new Vector3(0.4f, 2f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 2.6f);
        run.Tap(Key.Space);
        run.StepUntil(() => !hero.grounded, 10, "leaving the floor");
        // Stops at whichever comes first, the catch or the top of the jump; the speed check after
        // it tells which one it was.
        run.StepUntil(() => hero.grounded || hero.rb!.Velocity.Y <= 0f, 120, "the wall or the top of the jump");
        Assert.True(hero.rb!.Velocity.Y > 0f, "the hero reached the top of its jump without the wall catching it");
        Assert.False(hero.jumping);
    }

    [Fact]
    public void Something_else_leaving_the_standing_area_just_after_take_off_does_not_let_the_floor_land_the_hero()
    {
        var (run, hero) = Standing();
        using var _ = run;
        int jumps = 0;
        hero.jumpParticles = new Template("Dust", __ => jumps++);
        // Something the standing area overlaps beside the body, that moves off as the hero jumps.
        var orb = run.World.CreateObject("Pebble");
        // The pebble covers x from 0.175 to 0.205, a thin strip at the hero's side.
        orb.Transform.Position = new Vector3(0.19f, 0.2f, 0f);
        orb.AddComponent<CircleCollider>().Radius = 0.015f;
        // One step registers the overlap. Moving the pebble just before the tap makes its contact
        // end around take-off, where it could be mistaken for the floor's.
        run.World.Step();
        orb.Transform.Position = new Vector3(3f, 0.2f, 0f);
        run.Tap(Key.Space);
        for (int i = 0; i < 4; i++)
        {
            if (hero.grounded && !hero.jumping) hero.Jump(1f);
            run.Step();
        }
        // A second jump would mean that the pebble's leaving had let the floor count as ground
        // again.
        Assert.Equal(1, jumps);
    }
}
