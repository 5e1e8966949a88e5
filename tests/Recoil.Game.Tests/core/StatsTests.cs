/*
 * Guards the static run state, which outlives a single world: its start values, what Stats.Reset
 * does to it, and the snapshot that RunStatics puts back. Fields are reached by reflection, so a
 * newly added bool is covered without editing the tests, while the floats are listed by name. Each
 * resettable float has a twin named with a leading "r" that holds its start-of-run value.
 */
using Recoil.Game.Core;

namespace Recoil.Game.Tests.Core;

public sealed class StatsTests : GameTest
{
    [Fact]
    public void A_fresh_process_holds_the_start_values()
    {
        Assert.Equal(0.11f, Stats.dropRate);
        Assert.Equal(4f, Stats.maxHP);
        Assert.True(Stats.biggerExplosions);
        Assert.False(Stats.powerUp);
        Assert.Equal("", SelectablesManager.currentCharName);
        Assert.Equal(99, SelectablesManager.characterSelected.Length);
        Assert.DoesNotContain(true, SelectablesManager.characterSelected);
        Assert.Null(SelectablesManager.customizedStartingWeapon);
        Assert.False(GameManager.daily);
    }

    [Fact]
    public void Reset_restores_the_floats_from_their_twins_and_clears_every_flag()
    {
        var floats = new[] { "maxHP", "damageBoost", "bspeedBoost", "mspeedBoost", "firerateBoost", "aimBoost", "energyMax",
            "doubleShotChance", "rocketChance", "explosiveChance", "vomit", "gasJump", "dropRate" };
        var type = typeof(Stats);
        // The target object is null because the fields are static. 77 differs from every twin's
        // value, so a float that Reset misses stands out.
        foreach (var name in floats) type.GetField(name)!.SetValue(null, 77f);
        foreach (var f in type.GetFields().Where(f => f.FieldType == typeof(bool))) f.SetValue(null, true);
        Stats.damageAngry = 2; Stats.gunBody = 3; Stats.boostHealing = 4; Stats.omegaPackAdd = 5;

        Stats.Reset();

        foreach (var name in floats)
            Assert.Equal(type.GetField("r" + name)!.GetValue(null), type.GetField(name)!.GetValue(null));
        Assert.Equal(4f, Stats.maxHP);
        Assert.Equal(0.11f, Stats.dropRate);
        Assert.Equal(0f, Stats.gasJump);
        Assert.Equal(1f, Stats.explosiveChance);
        Assert.All(type.GetFields().Where(f => f.FieldType == typeof(bool)), f => Assert.False((bool)f.GetValue(null)!, f.Name));
        // Reset is not a return to the fresh process state: this flag starts out true, yet Reset
        // clears it with the others.
        Assert.False(Stats.biggerExplosions);
        Assert.Equal(0f, Stats.damageAngry + Stats.gunBody + Stats.boostHealing + Stats.omegaPackAdd);
    }

    [Fact]
    public void Reset_leaves_the_start_of_run_twins_alone()
    {
        Stats.Reset();
        var type = typeof(Stats);
        // A leading "r" alone does not make a twin, the rest of the name must be a field too. So
        // "rmaxHP" counts because "maxHP" exists, while "rocketChance" would need a field called
        // "ocketChance".
        var twins = type.GetFields().Where(f => f.Name.Length > 1 && f.Name[0] == 'r' && char.IsLower(f.Name[1]) && type.GetField(f.Name[1..]) is not null).ToList();
        Assert.Equal(13, twins.Count);
        // Four twins have values of their own (4, 0.11 and two zeros); the other nine must be 1.
        Assert.All(twins, f => Assert.Equal(f.Name == "rmaxHP" ? 4f : f.Name == "rdropRate" ? 0.11f : f.Name is "rvomit" or "rgasJump" ? 0f : 1f, (float)f.GetValue(null)!));
    }

    [Fact]
    public void The_test_snapshot_returns_changed_statics_and_arrays_to_their_start()
    {
        Stats.maxHP = 99;
        Stats.biggerExplosions = false;
        SelectablesManager.currentCharName = CharacterNames.Omega;
        // Changing an element leaves the array reference as it was, so the snapshot must restore
        // array contents as well as field values.
        SelectablesManager.characterSelected[3] = true;
        GameManager.todayDate = "2026-12-17";

        RunStatics.Restore();

        Assert.Equal(4f, Stats.maxHP);
        Assert.True(Stats.biggerExplosions);
        Assert.Equal("", SelectablesManager.currentCharName);
        Assert.False(SelectablesManager.characterSelected[3]);
        Assert.Equal("", GameManager.todayDate);
        Assert.Contains(RunStatics.Fields, f => f.Name == nameof(GMBehaviour.instance));
    }
}
