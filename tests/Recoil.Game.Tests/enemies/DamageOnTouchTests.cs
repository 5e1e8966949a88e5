/*
 * Checks how DamageOnTouch treats heroes, enemies and breakable blocks by calling Touch directly,
 * so no real collision has to happen first. Most tests build a target, build a source through a
 * configuring callback, call Touch, then read health or destruction flags. Where IsDestroyed is
 * expected to be true, the world is stepped before it is read. xUnit creates a new instance for
 * each test case, so the seeded world is not shared between cases, and Dispose releases it.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Enemies;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Enemies;

public sealed class DamageOnTouchTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 5);

    public void Dispose() => run.Dispose();

    private PlayerTouch Hero(float hp)
    {
        var go = run.World.CreateObject("Hero");
        go.Tag = "Player";
        go.Transform.Position = new Vector3(1f, 0f, 0f);
        var p = go.AddComponent<PlayerTouch>();
        p.hp = hp;
        return p;
    }

    /// <summary>
    /// The callback sets the fields before a Touch or a frame can use them. No position is
    /// assigned, and the step-back test relies on this when it measures distance from the origin.
    /// </summary>
    private DamageOnTouch Source(Action<DamageOnTouch> set)
    {
        var go = run.World.CreateObject("Spike");
        var d = go.AddComponent<DamageOnTouch>();
        set(d);
        return d;
    }

    [Fact]
    public void An_invulnerable_hero_is_not_hurt_but_a_projectile_that_dies_on_touch_is_still_used_up()
    {
        var p = Hero(3f);
        p.isInv = true;
        var bullet = Source(d => d.destroyOnTouch = true);
        bullet.Touch(p.GameObject);
        run.Step();
        Assert.Equal(3f, p.hp);
        Assert.True(bullet.GameObject.IsDestroyed);
    }

    /// <summary>
    /// With 3 health, 1 damage leaves 2 and InvBlink is scheduled. With 1 health the same hit
    /// leaves 0: isInv is still set, but no blink may be scheduled.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 2f, true)]
    [InlineData(1f, 1f, 0f, false)]
    public void A_hit_makes_the_hero_invulnerable_and_blinks_only_while_the_hero_lives(float hp, float damage, float after, bool blinks)
    {
        var p = Hero(hp);
        var spike = Source(d => d.damage = damage);
        spike.Touch(p.GameObject);
        Assert.Equal(after, p.hp);
        Assert.True(p.isInv);
        Assert.Equal(blinks, p.IsInvoking(nameof(PlayerTouch.InvBlink)));
        // No step has run since the touch, so a removal request would show here as pending.
        Assert.False(spike.GameObject.IsDestroyPending);
    }

    /// <summary>
    /// Damage is not set here, so the expected 2f depends on a default of 1. With both flags false
    /// the hero keeps 3, so being non-friendly is not enough to hurt.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Only_enemy_sources_hurt_the_hero(bool friendly, bool enem, bool unhurt)
    {
        var p = Hero(3f);
        var d = Source(x => { x.isFriendly = friendly; x.isEnem = enem; });
        d.Touch(p.GameObject);
        Assert.Equal(unhurt ? 3f : 2f, p.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_breakable_block_breaks_only_for_a_destroyer_and_never_uses_up_the_projectile(bool canDestroy)
    {
        var block = run.World.CreateObject("Block");
        block.Tag = "Distruttibile";
        // destroyOnTouch is on in both cases, so the source's survival shows that blocks do not
        // consume it.
        var d = Source(x => { x.canDestroy = canDestroy; x.destroyOnTouch = true; });
        d.Touch(block);
        run.Step();
        Assert.Equal(canDestroy, block.IsDestroyed);
        Assert.False(d.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_friendly_explosion_hurts_enemies_and_no_damage_hurts_nobody()
    {
        var enemy = run.World.CreateObject("Enemy");
        enemy.Tag = "Enemy";
        var e = enemy.AddComponent<EnemyMovement>();
        e.hp = 5f;
        var boom = Source(x => { x.isFriendly = true; x.damage = 2f; });
        boom.Touch(enemy);
        Assert.Equal(3f, e.hp);
        boom.damage = 0f;
        boom.Touch(enemy);
        Assert.Equal(3f, e.hp);
        var hostile = Source(x => x.damage = 2f);
        hostile.Touch(enemy);
        Assert.Equal(3f, e.hp);
    }

    /// <summary>
    /// Masses from 0.2 to 5 differ by a factor of 25 but must land in the same 0.4 to 1.1 band, so
    /// the step back cannot simply scale with the inverse of mass.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(5f)]
    public void An_enemy_that_touches_the_hero_steps_back_a_little_instead_of_being_thrown(float mass)
    {
        var p = Hero(5f);
        var enemy = Source(d => d.damage = 1f);
        var body = enemy.GameObject.AddComponent<Recoil.Engine.Physics.Rigidbody>();
        body.Mass = mass;
        body.GravityScale = 0f;
        enemy.GameObject.AddComponent<Recoil.Engine.Physics.CircleCollider>().Radius = 0.15f;
        run.Step(2);
        enemy.Touch(p.GameObject);
        Assert.True(p.hp < 5f, "the touch did not hurt");
        run.StepSeconds(0.5f);
        float moved = enemy.Transform.Position2.Length();
        Assert.InRange(moved, 0.4f, 1.1f);
    }

    [Fact]
    public void A_timed_hazard_removes_itself_after_its_lifetime()
    {
        var d = Source(x => { x.diesAftertime = true; x.deathTime = 0.5f; });
        // The checks fall at 0.45 s and 0.55 s, on either side of the 0.5 s lifetime.
        run.StepSeconds(0.45f);
        Assert.False(d.GameObject.IsDestroyed);
        run.StepSeconds(0.1f);
        Assert.True(d.GameObject.IsDestroyed);
    }
}
