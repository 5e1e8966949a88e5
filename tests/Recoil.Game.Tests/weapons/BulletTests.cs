/*
 * Checks how bullets, melee strikes and bullet packs behave on contact and over time. Most contact
 * tests hand a collider straight to Touch instead of waiting for the physics to find one, then
 * step the world before asking whether the bullet is destroyed. MakeBullet and Solid build the two
 * sides of such a contact. Time limits are tested by stepping a little past them, and the last
 * test reads the layer rules that the game content registers.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Weapons;

public sealed class BulletTests : GameTest
{
    /// <summary>
    /// Makes a friendly bullet with a life of half a second. The fields are set before the world
    /// steps, and a test that needs a hostile bullet changes the tag afterwards.
    /// </summary>
    private static BulletHandler MakeBullet(World world, BulletHandler.BulletType type = BulletHandler.BulletType.Bullet, float heading = -90f)
    {
        var go = world.CreateObject("Bullet");
        go.Tag = BulletHandler.FriendlyTag;
        go.Transform.Rotation = Angles.FromZDegrees(heading);
        var b = go.AddComponent<BulletHandler>();
        b.bulletType = type;
        b.speed = 1f;
        b.lifeTime = 0.5f;
        return b;
    }

    /// <summary>
    /// The tag doubles as the object's name. The collider is returned because Touch takes a
    /// collider, and its GameObject is still there for adding an enemy.
    /// </summary>
    private static Collider Solid(World world, string tag)
    {
        var go = world.CreateObject(tag);
        go.Tag = tag;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_bouncing_bullet_survives_two_contacts_flips_its_heading_and_dies_on_the_third()
    {
        using var run = new HeadlessRunner();
        var b = MakeBullet(run.World);
        b.canBounce = true;
        var wall = Solid(run.World, "Wall");
        run.Step();
        b.Touch(wall, Vector2.Zero);
        // Each bounce turns the heading by 180 degrees: -90 becomes 90, then 270, which is -90
        // again as EulerZ reports it. The few steps taken here stay far below the half second of
        // life, so age cannot be what ends the bullet.
        Assert.Equal(90f, b.Transform.EulerZ, 3);
        b.Touch(wall, Vector2.Zero);
        Assert.Equal(270f, b.Transform.EulerZ, 3);
        run.Step();
        Assert.False(b.IsDestroyed);
        b.Touch(wall, Vector2.Zero);
        run.Step();
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_bullet_dies_of_age_but_a_melee_strike_never_does()
    {
        using var run = new HeadlessRunner();
        var bullet = MakeBullet(run.World);
        var melee = MakeBullet(run.World, BulletHandler.BulletType.Melee);
        // Two seconds is four times the lifeTime both objects share, so only the bullet type can
        // explain the different ends.
        run.StepSeconds(2f);
        Assert.True(bullet.IsDestroyed);
        Assert.False(melee.IsDestroyed);
    }

    [Fact]
    public void A_melee_strike_meeting_a_wall_passes_through_it_at_its_own_pace()
    {
        using var run = new HeadlessRunner();
        var melee = MakeBullet(run.World, BulletHandler.BulletType.Melee);
        // The strike needs a collider of its own, because the ignored pair checked at the end is
        // made of two colliders.
        var own = melee.GameObject.AddComponent<CircleCollider>();
        melee.speed = 3f;
        var wall = Solid(run.World, Tags.Wall);
        run.Step(2);
        // The speed is read just before the contact and compared three steps later, so a wall that
        // slowed or stopped the strike would show.
        float before = melee.speed;
        melee.Touch(wall, Vector2.Zero);
        run.Step(3);
        Assert.False(melee.IsDestroyed, "the wall ended the strike");
        Assert.Equal(before, melee.speed, 3);
        Assert.True(run.World.Physics.GetIgnoreCollision(own, wall));
    }

    [Theory]
    [InlineData("CLEAVER")]
    [InlineData("REAPER")]
    public void A_melee_weapon_s_strikes_fade_out_in_open_air(string weapon)
    {
        using var run = new HeadlessRunner();
        // Single throws if the name is missing from the two lists or appears twice, so a renamed
        // weapon fails here and not later.
        var template = Recoil.Game.Content.WeaponContent.T3.Concat(Recoil.Game.Content.WeaponContent.T5).Single(t => t.Name == weapon);
        var gun = run.World.Spawn(template, new Vector3(0f, 50f, 0f)).GetComponent<WeaponHandler>()!;
        run.Step();
        gun.Shoot();
        var strikes = new List<BulletHandler>();
        run.World.FindObjectsOfType(strikes);
        // Without this check a weapon that made no strikes would pass, since Assert.All accepts an
        // empty list. The list is taken before any step, while the strikes are still in the world.
        Assert.NotEmpty(strikes);
        run.StepSeconds(1f);
        Assert.All(strikes, s => Assert.True(s.IsDestroyed, $"a strike still flies at {s.speed:F2}"));
    }

    [Fact]
    public void A_melee_strike_hits_each_enemy_once_per_window_and_goes_on()
    {
        using var run = new HeadlessRunner();
        var melee = MakeBullet(run.World, BulletHandler.BulletType.Melee);
        melee.GameObject.AddComponent<CircleCollider>();
        melee.damage = 1f;
        var enemyCollider = Solid(run.World, "Enemy");
        var enemy = enemyCollider.GameObject.AddComponent<EnemyMovement>();
        enemy.maxHp = 5f;
        run.Step();
        melee.Touch(enemyCollider, Vector2.Zero);
        // The hit takes 1 from 5. The enemy's collider then sits in the first ban slot, which must
        // be empty again after 1.05 seconds, just past a one-second window. That is also beyond
        // the strike's lifeTime of 0.5, yet it lives on.
        Assert.Equal(4f, enemy.hp, 3);
        Assert.Same(enemyCollider, melee.banEnemyCollider[0]);
        run.StepSeconds(1.05f);
        Assert.Null(melee.banEnemyCollider[0]);
        Assert.False(melee.IsDestroyed);
    }

    [Fact]
    public void A_hero_bullet_hitting_an_invulnerable_enemy_dies_without_damage()
    {
        using var run = new HeadlessRunner();
        var b = MakeBullet(run.World);
        var enemyCollider = Solid(run.World, "Enemy");
        var enemy = enemyCollider.GameObject.AddComponent<EnemyMovement>();
        enemy.maxHp = 3f;
        // Invulnerability protects the enemy's health but does not let the bullet through: 3 stays
        // 3 and the bullet is still used up.
        enemy.invulnerable = true;
        run.Step();
        b.Touch(enemyCollider, Vector2.Zero);
        run.Step();
        Assert.Equal(3f, enemy.hp);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_hostile_bullet_hurts_a_vulnerable_hero_once_and_dies_either_way()
    {
        using var f = new Player.HeroFixture();
        var b = MakeBullet(f.Run.World);
        b.GameObject.Tag = BulletHandler.HostileTag;
        var heroCollider = f.Hero.GameObject.AddComponent<BoxCollider>();
        f.Hero.hp = 4f;
        f.Run.Step();
        b.damage = 1f;
        b.Touch(heroCollider, Vector2.Zero);
        Assert.Equal(3f, f.Hero.hp);
        var second = MakeBullet(f.Run.World);
        second.GameObject.Tag = BulletHandler.HostileTag;
        second.damage = 1f;
        // No step passes between the two hits, so the hero is still protected by the first one.
        // Health goes from 4 to 3 and stays there, but the second bullet is spent as well.
        second.Touch(heroCollider, Vector2.Zero);
        Assert.Equal(3f, f.Hero.hp);
        f.Run.Step();
        Assert.True(b.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void A_fan_of_eight_at_45_degrees_covers_the_circle_and_the_next_volley_repeats_it()
    {
        using var run = new HeadlessRunner();
        var template = new Template("Pellet", root => root.AddComponent<BulletHandler>());
        var emitter = run.World.CreateObject("Emitter");
        emitter.Transform.Position = new Vector3(1f, 2f, 0f);
        var pack = emitter.AddComponent<BulletPackCreator>();
        pack.bullet = template;
        // Eight shots 45 degrees apart turn the pack's direction by 360. The next volley thus
        // starts on the same heading, and firing this one uses up the single repeat.
        pack.bulletPerShoot = 8;
        pack.addDir = 45f;
        pack.repeatShoot = 1;
        pack.isEnem = true;
        run.Step();
        pack.ShootBullet();
        var shots = run.World.FindAllWithTag(BulletHandler.HostileTag);
        Assert.Equal(8, shots.Length);
        // Rounding comes before the remainder, so a heading of 359.99 becomes 360 and then 0
        // instead of staying at the top of the list.
        var headings = shots.Select(s => MathF.Round(s.Transform.EulerZ) % 360f).OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f }, headings);
        // No step has run since the volley, so the shots still sit exactly on the emitter.
        Assert.All(shots, s => Assert.Equal(new Vector3(1f, 2f, 0f), s.Transform.Position));
        Assert.Equal(360f, pack.initialDir);
        Assert.Equal(0, pack.repeatShoot);
    }

    [Fact]
    public void A_pack_without_repeats_fires_once_and_removes_itself_a_second_later()
    {
        using var run = new HeadlessRunner();
        var template = new Template("Pellet", root => root.AddComponent<BulletHandler>());
        var emitter = run.World.CreateObject("Emitter");
        var pack = emitter.AddComponent<BulletPackCreator>();
        pack.bullet = template;
        pack.repeatShoot = 0;
        pack.initialTimeBeforeShoot = 0.2f;
        // The shot is due at 0.2 seconds and is counted at 0.25. Removal is due a second after it,
        // at 1.2, and is checked at 1.3.
        run.StepSeconds(0.25f);
        Assert.Equal(1, run.World.CountWithTag(BulletHandler.FriendlyTag));
        run.StepSeconds(1.05f);
        Assert.True(emitter.IsDestroyed);
    }

    [Fact]
    public void Hero_shots_pass_through_enemy_bullets_while_melee_strikes_meet_them()
    {
        using var run = new HeadlessRunner();
        // The layer rules come from the game content, so it is registered before they are read.
        Recoil.Game.Content.GameContent.Register(run.World);
        var physics = run.World.Physics;
        var shot = run.World.Spawn(Recoil.Game.Content.WeaponContent.PistolBullet);
        var slash = run.World.Spawn(Recoil.Game.Content.WeaponContent.Slash);
        int hostile = Recoil.Game.Content.ProjectSettings.Layer.HostileBullet;
        int player = Recoil.Game.Content.ProjectSettings.Layer.Player;
        // True means that the two layers pass through each other. The pistol shot and the slash
        // differ only towards hostile bullets; both ignore the player's layer.
        Assert.True(physics.GetIgnoreLayerCollision(shot.Layer, hostile));
        Assert.False(physics.GetIgnoreLayerCollision(slash.Layer, hostile));
        Assert.True(physics.GetIgnoreLayerCollision(shot.Layer, player));
        Assert.True(physics.GetIgnoreLayerCollision(slash.Layer, player));
    }
}
