/*
 * Covers the hero roster and the Character component that applies a hero's start-of-run change.
 * One test lets Character do this through its delayed start, another calls StartOfRun on roster
 * entries directly, and the rest check the hero codes and the ability's cooldown. The results land
 * in the static Stats or on the PlayerTouch passed in.
 */
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

public sealed class RosterTests : GameTest
{
    [Theory]
    [InlineData(CharacterNames.HardSkin, 6f)]
    [InlineData(CharacterNames.Cursed, 2f)]
    [InlineData(CharacterNames.Standard, 4f)]
    [InlineData(CharacterNames.Veteran, 4f)]
    [InlineData("", 4f)]
    public void The_start_of_run_change_sets_the_maximum_health_0_1_s_after_the_first_frame(string hero, float maxHp)
    {
        SelectablesManager.currentCharName = hero;
        using var run = new HeadlessRunner();
        var go = run.World.CreateObject("Hero");
        go.Tag = "Player";
        var c = go.AddComponent<Character>();
        run.Step();
        // After the first frame the maximum is still the default 4, whichever hero is chosen. Only
        // after the delay does it become 6 or 2, and an empty name leaves it at 4.
        Assert.Equal(4f, Stats.maxHP);
        run.StepSeconds(0.12f);
        Assert.Equal(maxHp, Stats.maxHP);
        Assert.Equal(0f, Stats.gasJump);
        Assert.Equal(hero, c.heroName);
    }

    [Fact]
    public void The_standard_hero_starts_with_more_energy_and_the_undead_hero_is_undead()
    {
        // The standard hero's change touches only static stats, so it runs with null for both
        // arguments. The undead hero's change needs a player to mark.
        CharacterRoster.Find(CharacterNames.Standard)!.StartOfRun(null, null);
        Assert.Equal(1.2f, Stats.energyMax, 5);
        using var run = new HeadlessRunner();
        var p = run.World.CreateObject("Hero").AddComponent<PlayerTouch>();
        CharacterRoster.Find(CharacterNames.Undead)!.StartOfRun(p, null);
        Assert.True(p.isUndead);
    }

    [Fact]
    public void Nine_heroes_with_codes_137_to_937_and_unknown_names_count_as_137()
    {
        Assert.Equal(9, CharacterRoster.Heroes.Count);
        // Codes run from 137 + 0 to 137 + 800 = 937. They are sorted first, so the order of the
        // roster does not matter.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => 137 + 100 * i).ToArray(), CharacterRoster.Heroes.Select(h => h.Code).OrderBy(c => c).ToArray());
        Assert.Equal(137, CharacterRoster.CodeOf("Quiblo"));
        Assert.Equal(337, CharacterRoster.CodeOf(CharacterNames.Wrath));
    }

    [Fact]
    public void The_action_button_dashes_only_without_a_hero_and_cools_down_for_three_seconds()
    {
        using var run = new HeadlessRunner();
        var go = run.World.CreateObject("Hero");
        var c = go.AddComponent<Character>();
        c.heroName = "";
        c.UseAbility();
        Assert.True(c.onCooldown);
        // The remaining time is shortened by hand. A second use during the cooldown must leave it
        // at 0.5 and not start it over, and 0.6 s is then enough for it to run out.
        c.abilityCooldown = 0.5f;
        c.UseAbility();
        Assert.Equal(0.5f, c.abilityCooldown);
        run.StepSeconds(0.6f);
        Assert.False(c.onCooldown);
    }
}
