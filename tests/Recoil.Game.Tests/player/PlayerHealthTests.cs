/*
 * Follows the hero's health, death and levelling through PlayerTouch, mostly by setting fields and
 * stepping the world. TakeHit lowers health at once, while death, revival, the undead countdown
 * and level-ups are settled in the step that follows. Timed rules are sampled shortly before and
 * shortly after their limit. Values in Stats are static and are set before the fixture is built,
 * so that the hero starts with them.
 */
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

public sealed class PlayerHealthTests : GameTest
{
    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2, 3.5 gives 4, and 0.5 gives 0, which leaves
    /// no health. A value of 5 with a maximum of 4 is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 4f, 2f)]
    [InlineData(3.5f, 4f, 4f)]
    [InlineData(0.5f, 4f, 0f)]
    [InlineData(5f, 4f, 4f)]
    [InlineData(2.4f, 6f, 2f)]
    public void Health_is_rounded_halves_to_even_and_held_to_the_maximum(float hp, float max, float expected)
        => Assert.Equal(expected, PlayerTouch.RoundHp(hp, max));

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.5f)]
    public void Of_two_hits_inside_the_invulnerability_window_only_the_first_counts(bool ghostEssence, float window)
    {
        Stats.ghostEssence = ghostEssence;
        using var f = new HeroFixture();
        f.Hero.hp = 4f;
        f.Run.Step();
        Assert.True(f.Hero.TakeHit(1f));
        // With a window of 0.25 the second hit comes after 0.2 seconds and the third after 0.3.
        // The refused hit must not restart the window, or the third would fail too.
        f.Run.StepSeconds(window - 0.05f);
        Assert.False(f.Hero.TakeHit(1f));
        Assert.Equal(3f, f.Hero.hp);
        f.Run.StepSeconds(0.1f);
        Assert.True(f.Hero.TakeHit(1f));
        Assert.Equal(2f, f.Hero.hp);
    }

    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(8f, 2f)]
    public void An_immortality_charge_brings_the_hero_back_with_a_quarter_of_its_maximum(float maxHp, float revived)
    {
        Stats.maxHP = maxHp;
        using var f = new HeroFixture();
        f.Hero.isImmortal = true;
        // Zero health is noticed in the next step, which spends the charge instead of killing: a
        // maximum of 8 gives back 2.
        f.Hero.hp = 0f;
        f.Run.Step();
        Assert.Equal(revived, f.Hero.hp);
        Assert.False(f.Hero.isImmortal);
        Assert.False(f.Hero.dead);
    }

    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 10f)]
    public void The_undead_hero_falls_and_dies_when_the_countdown_runs_out(bool upgraded, float seconds)
    {
        Stats.powerUp = upgraded;
        using var f = new HeroFixture();
        f.Hero.isUndead = true;
        f.Hero.hp = 0f;
        f.Run.Step();
        Assert.True(f.Hero.onDeathCooldown);
        // Samples at about 6.9 and 7.1 seconds, or 9.9 and 10.1 with the upgrade. Until the
        // countdown ends, the hero is at zero health but not dead.
        f.Run.StepSeconds(seconds - 0.1f);
        Assert.False(f.Hero.dead);
        Assert.Equal(0f, f.Hero.hp);
        f.Run.StepSeconds(0.2f);
        Assert.True(f.Hero.dead);
        Assert.False(f.Hero.Enabled);
    }

    [Fact]
    public void A_heart_taken_during_the_undead_countdown_stops_it_and_costs_a_maximum_point()
    {
        using var f = new HeroFixture();
        var behaviour = f.Hero.GameObject.AddComponent<PlayerBehaviour>();
        f.Hero.isUndead = true;
        f.Hero.hp = 0f;
        f.Run.Step();
        var heart = f.Run.World.CreateObject("Heart");
        heart.Tag = "Heart";
        behaviour.TakeHeart(heart);
        Assert.Equal(1f, f.Hero.hp);
        Assert.Equal(3f, Stats.maxHP);
        Assert.False(f.Hero.onDeathCooldown);
        // Longer than the seven-second countdown, so one still running would have killed the hero
        // by now.
        f.Run.StepSeconds(8f);
        Assert.False(f.Hero.dead);
        Assert.Equal(1f, f.Hero.hp);
        Assert.True(heart.IsDestroyed);
    }

    [Fact]
    public void Experience_raises_the_level_by_ten_more_each_time_and_stops_at_level_ten()
    {
        using var f = new HeroFixture();
        f.Hero.maxExp = 10f;
        // Experience of 12 against a need of 10 leaves 2 over, and the next need becomes 10 + 10 =
        // 20.
        f.Hero.exp = 12f;
        f.Run.Step();
        Assert.Equal(2, f.Hero.level);
        Assert.Equal(2f, f.Hero.exp);
        Assert.Equal(20f, f.Hero.maxExp);
        Assert.Equal(1, f.Hero.levelledInt);
        Assert.True(f.Hero.levelUp);

        f.Hero.level = 10;
        f.Hero.exp = 500f;
        // Three steps give three chances to level up; at level 10 the 500 points must stay
        // unspent.
        f.Run.Step(3);
        Assert.Equal(10, f.Hero.level);
        Assert.Equal(500f, f.Hero.exp);
    }

    [Theory]
    [InlineData(CharacterNames.Veteran, 25f)]
    [InlineData(CharacterNames.Standard, 20f)]
    public void The_veteran_needs_fifteen_more_per_level_instead_of_ten(string hero, float next)
        => Assert.Equal(next, PlayerTouch.NextMaxExp(10f, hero));

    [Fact]
    public void A_hurt_refills_energy_and_shows_the_amount_lost()
    {
        using var f = new HeroFixture();
        var hurt = 0;
        // Registered under the path the game loads the hurt text from, so the callback counts how
        // often it is spawned.
        f.Run.World.Resources.Register("Prefabs/World/CustomTextHurt", new Recoil.Engine.Core.Template("Hurt", root =>
        {
            hurt++;
            root.AddComponent<Recoil.Game.Screens.CustomText>();
        }));
        f.Hero.hp = 4f;
        f.Hero.energy = 0f;
        f.Run.Step();
        f.Hero.TakeHit(1f);
        f.Run.Step();
        Assert.Equal(1, hurt);
        Assert.Equal(f.Hero.energyMax, f.Hero.energy);
        var text = f.Run.World.FindObjectOfType<Recoil.Game.Screens.CustomText>();
        Assert.Equal("-1", text!.textString);
    }

    [Fact]
    public void The_first_death_unlocks_the_cursed_hero_and_asks_for_the_death_screen()
    {
        using var f = new HeroFixture();
        // Has to precede the death, which writes the unlock record.
        Recoil.Game.Persistence.SaveFiles.Configure(f.Run.World);
        f.Hero.hp = 1f;
        f.Run.Step();
        f.Hero.TakeHit(2f);
        f.Run.Step();
        Assert.True(f.Hero.dead);
        Assert.False(f.Hero.Enabled);
        var record = Recoil.Game.Persistence.SaveDataHandler.LoadData();
        Assert.True(record!.pgUnlocked[PlayerTouch.CursedSlot]);
        // The fixture registers no game content, so the request for the death screen can be seen
        // only as a logged error.
        Assert.Contains(f.Run.Errors, e => e.Contains("death screen", StringComparison.Ordinal));
    }
}
