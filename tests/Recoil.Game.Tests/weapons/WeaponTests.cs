/*
 * Checks how a gun turns one trigger pull into bullets: volleys, bursts, extra shots, spread, tags
 * and paid shots. Most tests build a HeroFixture with a callback that sets the gun's fields, call
 * Shoot directly, then count the bullets or read them from the world. Time moves only when a test
 * steps the fixture's run, so checks made right after Shoot see the state before any further
 * frame. The last test leaves the fixture out and spawns weapon types from the content tiers in a
 * bare runner.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Tests.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Weapons;

public sealed class WeaponTests : GameTest
{
    [Fact]
    public void Without_a_burst_each_trigger_is_one_volley_and_the_cooldown_starts_at_once()
    {
        using var f = new HeroFixture(g => { g.repeatShot = 0; g.bulletPerShoot = 3; });
        f.Gun.Shoot();
        Assert.Equal(3, f.Bullets());
        // canShoot reports whether a burst is still running and not whether the gun has cooled
        // down: here it is true while firerate already holds 0.2.
        Assert.True(f.Gun.canShoot);
        Assert.Equal(0.2f, f.Gun.firerate);
    }

    [Fact]
    public void A_burst_of_two_repeats_fires_three_volleys_and_holds_the_trigger_until_the_last()
    {
        using var f = new HeroFixture(g => { g.repeatShot = 2; g.repeatTime = 0.1f; });
        f.Gun.Shoot();
        Assert.False(f.Gun.canShoot);
        Assert.Equal(1, f.Bullets());
        // Just over one repeatTime of 0.1 s, so exactly the second volley is due. The next step of
        // 0.1 s brings the total to 0.21 s and the third.
        f.Run.StepSeconds(0.11f);
        Assert.Equal(2, f.Bullets());
        Assert.False(f.Gun.canShoot);
        f.Run.StepSeconds(0.1f);
        Assert.Equal(3, f.Bullets());
        Assert.True(f.Gun.canShoot);
        Assert.True(f.Gun.firerate > 0f);
        // Five more repeat times pass without a bullet, which shows that the burst ended by
        // itself.
        f.Run.StepSeconds(0.5f);
        Assert.Equal(3, f.Bullets());
    }

    [Theory]
    [InlineData(1f, 0, 0)]
    [InlineData(1.25f, 0.18f, 0.32f)]
    public void The_double_shot_chance_adds_a_bullet_only_above_its_starting_value(float chance, float min, float max)
    {
        Stats.doubleShotChance = chance;
        using var f = new HeroFixture(g => g.bulletPerShoot = 1);
        int extra = 0, triggers = 400;
        for (int i = 0; i < triggers; i++)
        {
            int before = f.Bullets();
            f.Gun.Shoot();
            // The bullets already flying are subtracted, then the one the volley fires anyway. At
            // a chance of 1.25 about 100 of 400 triggers should add one, a rate of 0.25; the range
            // admits 72 to 128.
            extra += f.Bullets() - before - 1;
        }
        Assert.InRange(extra / (float)triggers, min, max);
    }

    [Fact]
    public void Volleys_fire_straight_down_within_the_spread_and_are_tagged_friendly()
    {
        using var f = new HeroFixture(g => { g.aimspread = 10f; g.bulletPerShoot = 50; });
        f.Gun.flipped = true;
        f.Gun.Shoot();
        var shots = f.Run.World.FindAllWithTag(BulletHandler.FriendlyTag);
        Assert.Equal(50, shots.Length);
        foreach (var s in shots)
        {
            float z = s.Transform.EulerZ;
            // aim ±10 then a turn of ±10: within 20 degrees of straight down
            Assert.InRange(z, 270f - 20.01f, 270f + 20.01f);
        }
    }

    [Fact]
    public void A_volley_paid_with_experience_doubles_damage_and_speeds_bullets_up_by_half()
    {
        using var f = new HeroFixture(g => { g.damage = 1f; g.bspeed = 2f; });
        f.Gun.Shoot();
        // Taken before the second trigger, while no paid bullet exists that the search could
        // return.
        var plain = f.Run.World.FindObjectOfType<BulletHandler>()!;
        f.Gun.nextIsExp = true;
        f.Gun.Shoot();
        var list = new List<BulletHandler>();
        f.Run.World.FindObjectsOfType(list);
        // Relies on the search listing bullets in the order they were spawned, so that the last is
        // the paid one.
        var paid = list.Last();
        Assert.Equal(plain.damage * 2f, paid.damage, 4);
        Assert.Equal(plain.speed * 1.5f, paid.speed, 4);
    }

    [Fact]
    public void The_tiers_hold_at_least_three_distinct_weapons_each()
    {
        foreach (var tier in new[] { Recoil.Game.Content.WeaponContent.T1, Recoil.Game.Content.WeaponContent.T2, Recoil.Game.Content.WeaponContent.T3, Recoil.Game.Content.WeaponContent.T4, Recoil.Game.Content.WeaponContent.T5 })
        {
            Assert.True(tier.Length >= 3);
            Assert.Equal(tier.Length, tier.Select(t => t.Name).Distinct().Count());
        }
        using var run = new HeadlessRunner();
        var ammo = new HashSet<WeaponHandler.AmmoType>();
        foreach (var t in Recoil.Game.Content.WeaponContent.T1.Concat(Recoil.Game.Content.WeaponContent.T3))
        {
            var w = run.World.Spawn(t).GetComponent<WeaponHandler>()!;
            Assert.Equal("Gun", w.Tag);
            Assert.NotNull(w.bullet);
            ammo.Add(w.ammoType);
        }
        Assert.True(ammo.Count >= 4);
    }
}
