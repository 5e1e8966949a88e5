/*
 * Covers the two ways of clearing hostile bullets, the flames thrown by friendly explosions, and
 * the freezing touch. Bullet tests count death effects through a template callback, which tells a
 * normal death from a silent removal. Flame and freeze tests call Touch directly and look at the
 * world or the hero's status afterwards. The constructor registers the game content before each
 * test, and the flame tests also set the static pyromaniac flag before any contact.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Enemies;

public sealed class ErasersAndFlamesTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 8);

    public ErasersAndFlamesTests() => GameContent.Register(run.World);

    public void Dispose() => run.Dispose();

    private GameObject HostileBullet(float x, Template? onDeath = null)
    {
        var go = run.World.CreateObject("Bullet");
        go.Tag = BulletHandler.HostileTag;
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var b = go.AddComponent<BulletHandler>();
        // Long enough that no bullet expires by itself during a test, so a destroyed bullet points
        // to the eraser.
        b.lifeTime = 100f;
        // Slow and moving away from the eraser at the origin.
        b.speed = 1f;
        b.deathMuzzle = onDeath;
        return go;
    }

    [Fact]
    public void The_circle_eraser_kills_enemy_bullets_up_to_exactly_its_range_and_lets_them_die_normally()
    {
        int deaths = 0;
        var boom = new Template("Boom", _ => deaths++);
        // Made first, the eraser looks before the bullets move on their first frame.
        var eraser = run.World.CreateObject("Eraser").AddComponent<BulletsEraserCircle>();
        eraser.range = 4f;
        // The range is inclusive: with a range of 4, a bullet at 4 dies and one at 4.01 survives.
        // The friendly bullet at 1 is well inside but is spared for its tag, leaving one death
        // effect in total.
        var inside = HostileBullet(4f, boom);
        var outside = HostileBullet(4.01f, boom);
        var friendly = HostileBullet(1f, boom);
        friendly.Tag = BulletHandler.FriendlyTag;
        run.Step(2);
        Assert.True(inside.IsDestroyed);
        Assert.False(outside.IsDestroyed);
        Assert.False(friendly.IsDestroyed);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void The_eraser_area_removes_enemy_bullets_without_their_death_effects()
    {
        int deaths = 0;
        var bullet = HostileBullet(0f, new Template("Boom", _ => deaths++));
        var area = run.World.CreateObject("Area");
        var eraser = area.AddComponent<BulletEraser>();
        // The contact is passed to the eraser through a test helper, so the bullet does not have
        // to travel into the area.
        Fixtures.TriggerEnter(eraser, bullet.AddComponent<TestCollider>());
        run.Step();
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(0, deaths);
    }

    [Fact]
    public void A_friendly_explosion_with_the_pyromaniac_power_up_throws_two_flames_on_its_first_contact_only()
    {
        Stats.pyromaniac = true;
        var puff = run.World.Spawn(EffectContent.FriendlyPuff, Vector3.Zero, Quaternion.Identity);
        var d = puff.GetComponent<DamageOnTouch>()!;
        var wall = run.World.CreateObject("Wall");
        // The first touch should throw both flames and set flamesCreated. The second wall touch
        // and the enemy touch must add none; two per contact would give six.
        d.Touch(wall);
        d.Touch(wall);
        var enemy = run.World.CreateObject("Enemy");
        enemy.Tag = Tags.Enemy;
        d.Touch(enemy);
        var flames = new List<GameObject>();
        // Flames are found by name among the root objects, so one parented to the explosion would
        // not be counted.
        foreach (var go in run.World.Roots) if (go.Name == "BurningFlame") flames.Add(go);
        Assert.Equal(2, flames.Count);
        Assert.True(d.flamesCreated);
    }

    [Fact]
    public void Without_the_power_up_or_on_an_enemy_explosion_no_flames_are_thrown()
    {
        // The flag is on for the hostile explosion and off for the friendly one, so each half
        // fails just one condition. The single check at the end covers both.
        Stats.pyromaniac = true;
        var hostile = run.World.Spawn(EffectContent.HostilePuff, Vector3.Zero, Quaternion.Identity).GetComponent<DamageOnTouch>()!;
        hostile.Touch(run.World.CreateObject("Wall"));
        Stats.pyromaniac = false;
        var friendly = run.World.Spawn(EffectContent.FriendlyPuff, Vector3.Zero, Quaternion.Identity).GetComponent<DamageOnTouch>()!;
        friendly.Touch(run.World.CreateObject("Wall"));
        Assert.DoesNotContain(run.World.Roots, go => go.Name == "BurningFlame");
    }

    [Fact]
    public void A_freezing_touch_freezes_the_hero_for_a_second()
    {
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        var p = hero.AddComponent<PlayerTouch>();
        // Enough health to survive the touch, whose damage is left at its default.
        p.hp = 3f;
        var status = hero.AddComponent<PlayerStatus>();
        var ice = run.World.CreateObject("Ice").AddComponent<DamageOnTouch>();
        ice.status = DamageOnTouch.Status.Freeze;
        ice.Touch(hero);
        Assert.Equal(PlayerStatus.Status.Frozen, status.status);
        // No frame runs after the touch, so the full second is still there to compare exactly.
        Assert.Equal(1f, status.statusTime);
    }
}
