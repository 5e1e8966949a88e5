/*
 * Drives the hero's contact rules by calling PlayerBehaviour's Entered, Inside, Touched and Left
 * directly, with shapes placed above, below or level with the hero, so no physics has to produce
 * the contacts. Hero builds the pair under test and Thing makes the shapes. World steps are used
 * where a rule depends on the frame, a timer or a pending destruction. The last two tests cover
 * the frozen status and the shield, which use components of their own.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Player;

public sealed class PlayerCollisionTests : GameTest
{
    private static (HeroFixture F, PlayerBehaviour B) Hero()
    {
        var f = new HeroFixture();
        var b = f.Hero.GameObject.AddComponent<PlayerBehaviour>();
        // The hero stands at y = 1, so a shape at 0 is below it and one at 2 is above; the data
        // rows rely on this.
        f.Hero.GameObject.Transform.Position = new Vector3(0f, 1f, 0f);
        return (f, b);
    }

    /// <summary>A shape outside the physics: its bounds are the point where it stands.</summary>
    private static Collider Thing(World world, string tag, float y)
    {
        var go = world.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = new Vector3(0f, y, 0f);
        return go.AddComponent<TestCollider>();
    }

    /// <summary>
    /// An enemy or ground counts only from below, while a wall counts at y = 2 as well, since it
    /// holds the hero from the side.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 0f, true)]
    [InlineData("Enemy", 2f, false)]
    [InlineData("Ground", 0f, true)]
    [InlineData("Ground", 2f, false)]
    [InlineData("Wall", 2f, true)]
    public void Standing_on_something_below_or_beside_a_wall_grounds_the_hero_and_refills_energy(string tag, float y, bool grounds)
    {
        var (f, b) = Hero();
        using var _ = f;
        f.Airborne();
        f.Hero.energy = 0.2f;
        b.Inside(Thing(f.Run.World, tag, y));
        b.Inside(Thing(f.Run.World, tag, y));
        Assert.Equal(grounds, f.Hero.grounded);
        // When not grounded, energy must stay at the 0.2 set above, so a refused contact gives no
        // refill either.
        Assert.Equal(grounds ? f.Hero.energyMax : 0.2f, f.Hero.energy);
    }

    [Theory]
    // The floor's contact ends and begins again (a turn), in either order.
    [InlineData("Ground 0", false, true, true)]
    [InlineData("Ground 0", true, true, true)]
    // Off one floor onto another, or onto the wall beside it, in the same frame.
    [InlineData("Ground 0", false, false, true)]
    [InlineData("Ground 0", true, false, true)]
    [InlineData("Wall 2", false, false, true)]
    // Onto nothing to stand on: something beside, or the next floor only a frame later.
    [InlineData("Ground 2", false, false, false)]
    [InlineData("Ground 0 later", false, false, false)]
    // Not standing when the floor's contact ended: a jump stays a jump.
    [InlineData("Ground 0 jumping", false, true, false)]
    public void A_standing_contact_ending_as_another_begins_in_the_same_frame_keeps_the_hero_standing(string onto, bool enterFirst, bool same, bool standing)
    {
        var (f, b) = Hero();
        using var _ = f;
        // A row reads as tag, height and an optional word: "Ground 0 later" is a Ground shape at y
        // = 0 entered one frame later. With same set, the floor itself is entered again and the
        // tag and height go unused.
        var words = onto.Split(' ');
        var floor = Thing(f.Run.World, "Ground", 0f);
        var next = same ? floor : Thing(f.Run.World, words[0], float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
        b.Inside(floor);
        if (words.Contains("jumping")) f.Hero.Jump(1f);
        if (enterFirst) b.Entered(next);
        b.Left(floor);
        // The step puts the end of one contact and the start of the next in different frames,
        // which is too late to keep the hero standing.
        if (words.Contains("later")) f.Run.Step();
        if (!enterFirst) b.Entered(next);
        Assert.Equal(standing, f.Hero.grounded && !f.Hero.jumping);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void A_bounce_pad_bounces_only_from_above_and_only_once(float padY, bool bounces)
    {
        var (f, b) = Hero();
        using var _ = f;
        f.Airborne();
        f.Hero.energy = 0.1f;
        var padShape = Thing(f.Run.World, "Rimbalzino", padY);
        var pad = padShape.GameObject;
        var bouncer = pad.AddComponent<BouncerBehaviour>();
        b.Touched(padShape);
        // The second touch meets a pad that is already used and must change nothing.
        b.Touched(padShape);
        Assert.Equal(bounces, bouncer.bounced);
        Assert.Equal(bounces ? f.Hero.energyMax : 0.1f, f.Hero.energy);
        // A used pad is gone after the next step, while one touched from below stays.
        f.Run.Step();
        Assert.Equal(bounces, pad.IsDestroyed);
    }

    [Fact]
    public void A_dash_into_an_enemy_takes_one_health_and_ends_the_dash()
    {
        var (f, b) = Hero();
        using var _ = f;
        var shape = Thing(f.Run.World, "Enemy", 1f);
        var enemy = shape.GameObject.AddComponent<EnemyMovement>();
        enemy.maxHp = 3f;
        // Lets the enemy start up, after which its hp is expected to equal the maxHp of 3. The
        // first touch, without a dash, must leave it there.
        f.Run.Step();
        b.Touched(shape);
        Assert.Equal(3f, enemy.hp);
        f.Hero.dashing = true;
        b.Touched(shape);
        Assert.Equal(2f, enemy.hp);
        Assert.False(f.Hero.dashing);
    }

    [Fact]
    public void Lava_kills_at_once_even_an_undead_or_immortal_hero()
    {
        var (f, b) = Hero();
        using var _ = f;
        // Either flag would save the hero from an ordinary death, and lava has to override both.
        // No step follows, so the death must happen within the call.
        f.Hero.isUndead = true;
        f.Hero.isImmortal = true;
        b.Inside(Thing(f.Run.World, "Lava", 0f));
        Assert.True(f.Hero.dead);
        Assert.Equal(0f, f.Hero.hp);
    }

    [Fact]
    public void A_freezing_hit_stops_the_hero_for_a_second_tinted_then_restores_the_white_tint()
    {
        using var f = new HeroFixture();
        var sr = f.Hero.GameObject.AddComponent<SpriteRenderer>();
        var st = f.Hero.GameObject.AddComponent<PlayerStatus>();
        f.Run.Step();
        // The status is only requested here; the next step applies it. PlayerStatus is a separate
        // component, so it can keep timing while the hero is disabled and enable it again
        // afterwards.
        st.status = PlayerStatus.Status.Frozen;
        st.statusTime = 1f;
        f.Run.Step();
        Assert.False(f.Hero.Enabled);
        Assert.Equal(PlayerStatus.FrozenTint, sr.Color);
        // Just past the one second of statusTime.
        f.Run.StepSeconds(1.05f);
        Assert.True(f.Hero.Enabled);
        Assert.Equal(Color.White, sr.Color);
        Assert.Equal(PlayerStatus.Status.None, st.status);
    }

    [Fact]
    public void The_shield_absorbs_one_hostile_bullet_and_is_gone()
    {
        using var f = new HeroFixture();
        var shield = f.Run.World.CreateObject("Shield").AddComponent<ShieldHandler>();
        var bullet = f.Run.World.CreateObject("Bullet");
        bullet.Tag = BulletHandler.HostileTag;
        var bc = bullet.AddComponent<CircleCollider>();
        bullet.AddComponent<BulletHandler>();
        f.Run.Step();
        shield.Absorb(bc);
        f.Run.Step();
        Assert.True(bullet.IsDestroyed);
        Assert.True(shield.IsDestroyed);
    }
}
