/*
 * Exercises the rules that decide whether PlayerTouch.Shoot fires and what the shot costs. Each
 * test builds a HeroFixture, optionally adjusting its gun through the callback, puts the hero in
 * the air with Airborne or on the ground by hand, and then counts bullets and reads energy or
 * experience. Most call Shoot directly; the last goes through the Space key to cover the input
 * path. Character and upgrade are static and are set before the fixture is built.
 */
using Recoil.Engine.Input;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

public sealed class PlayerShootingTests : GameTest
{
    /// <summary>
    /// The second call has no energy, yet shows no text either: being on the ground is ruled out
    /// before the gun is checked for being empty.
    /// </summary>
    [Fact]
    public void On_the_ground_no_shot_is_fired_and_no_empty_gun_feedback_shows()
    {
        using var f = new HeroFixture();
        f.Hero.grounded = true;
        f.Hero.Shoot();
        f.Hero.energy = 0f;
        f.Hero.Shoot();
        Assert.Equal(0, f.Bullets());
        Assert.Null(f.Run.World.Find(PlayerTouch.EmptyTextName));
    }

    [Fact]
    public void Holding_fire_with_an_empty_gun_shows_one_empty_text_at_a_time()
    {
        using var f = new HeroFixture();
        f.Airborne();
        f.Hero.energy = 0f;
        for (int i = 0; i < 10; i++)
        {
            f.Hero.Shoot();
            f.Run.Step();
        }
        int texts = f.Run.World.Roots.Count(r => r.Name == PlayerTouch.EmptyTextName);
        Assert.Equal(1, texts);
        Assert.Equal(0, f.Bullets());
        // Once the text is gone the next empty shot shows a new one, so the limit is on texts
        // present at the same time, not on one for the whole flight.
        f.Run.World.Destroy(f.Run.World.Find(PlayerTouch.EmptyTextName));
        f.Run.Step();
        f.Hero.Shoot();
        Assert.Equal(1, f.Run.World.Roots.Count(r => r.Name == PlayerTouch.EmptyTextName));
    }

    /// <summary>
    /// The shot costs 0.5 and only 0.3 is left. It still fires, and the energy stops at 0 instead
    /// of going to -0.2.
    /// </summary>
    [Fact]
    public void The_last_bit_of_energy_still_fires_and_leaves_none()
    {
        using var f = new HeroFixture(g => g.energyCost = 0.5f);
        f.Airborne();
        f.Hero.energy = 0.3f;
        f.Hero.Shoot();
        Assert.Equal(1, f.Bullets());
        Assert.Equal(0f, f.Hero.energy);
    }

    [Fact]
    public void A_weapon_paid_in_experience_spends_experience_first_then_energy()
    {
        using var f = new HeroFixture(g =>
        {
            g.usesExp = true;
            g.expCost = 5f;
            g.energyCost = 0.25f;
        });
        f.Airborne();
        // Three experience points do not cover the cost of 5, but they pay for the whole shot:
        // experience falls to 0 and energy stays at 1.
        f.Hero.exp = 3f;
        f.Hero.energy = 1f;
        f.Hero.Shoot();
        Assert.Equal(0f, f.Hero.exp);
        Assert.Equal(1f, f.Hero.energy);
        Assert.True(f.Gun.nextIsExp);

        // With no delay between shots, the second can follow without a step. Experience is now 0,
        // so energy pays: 1 - 0.25 = 0.75, and nextIsExp turns false.
        f.Gun.firerate = 0f;
        f.Hero.Shoot();
        Assert.Equal(0.75f, f.Hero.energy);
        Assert.False(f.Gun.nextIsExp);
        Assert.Equal(2, f.Bullets());
    }

    /// <summary>
    /// One call to Shoot leads to the later shots by itself. The first follows within 0.16 s and
    /// costs a third of the usual price, leaving 1 - 0.3 - 0.1 = 0.6; a further one comes by 0.31 s
    /// only with the power-up.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Every_wrath_shot_is_followed_by_cheaper_shots(bool upgraded, int shots)
    {
        SelectablesManager.currentCharName = CharacterNames.Wrath;
        Stats.powerUp = upgraded;
        using var f = new HeroFixture(g => g.energyCost = 0.3f);
        f.Airborne();
        f.Hero.energy = 1f;
        f.Hero.Shoot();
        Assert.Equal(1, f.Bullets());
        f.Run.StepSeconds(0.16f);
        Assert.Equal(2, f.Bullets());
        Assert.Equal(1f - 0.3f - 0.1f, f.Hero.energy, 4);
        f.Run.StepSeconds(0.15f);
        Assert.Equal(shots, f.Bullets());
    }

    [Fact]
    public void Within_the_first_tenth_of_a_second_after_a_pause_fire_does_nothing()
    {
        using var f = new HeroFixture();
        f.Airborne();
        // The pause has to last for a step, so that the hero sees it before it ends. The shot
        // right after it is refused, and the one 0.12 s later goes through.
        GameManager.paused = true;
        f.Run.Step();
        GameManager.paused = false;
        f.Run.Step();
        f.Hero.Shoot();
        Assert.Equal(0, f.Bullets());
        f.Run.StepSeconds(0.12f);
        f.Hero.Shoot();
        Assert.Equal(1, f.Bullets());
    }

    /// <summary>
    /// The press that starts the jump must not fire as well. While Space stays down in the air
    /// nothing is shot; letting go sets released, and only the next press fires.
    /// </summary>
    [Fact]
    public void Space_jumps_from_the_ground_and_fires_only_after_it_was_let_go_once_in_the_air()
    {
        using var f = new HeroFixture();
        f.Hero.grounded = true;
        f.Run.Press(Key.Space);
        f.Run.Step();
        Assert.True(f.Hero.jumping);
        f.Hero.grounded = false;
        f.Run.Step(3);
        Assert.Equal(0, f.Bullets());
        f.Run.Release(Key.Space);
        f.Run.Step();
        Assert.True(f.Hero.released);
        f.Run.Press(Key.Space);
        f.Run.Step();
        Assert.Equal(1, f.Bullets());
    }
}
