using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Weapons;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Weapons;

/// <summary>
/// The rooms are climbed on recoil: a weapon that lifts the hero less than the starting pistol
/// strands a player who takes it below a step the pistol clears (limbo's stand room: 3 units).
/// </summary>
public sealed class WeaponClimbTests(ITestOutputHelper output) : GameTest
{
    /// <summary>How high the hero gets from 1-1's floor with the weapon: jump, let go, then hold fire until the energy is spent.</summary>
    private static (float Rise, string Held) Climb(Template weapon)
    {
        RunStatics.Restore();
        SelectablesManager.customizedStartingWeapon = weapon;
        using var run = Enemies.PlayThroughTests.Runner(1);
        run.LoadScene(LevelScenes.Level1);
        run.StepSeconds(4f);
        var hero = run.World.FindWithTag(Tags.Player)!;
        string held = run.World.FindWithTag("Gun")?.GetComponent<WeaponHandler>()?.weaponName ?? "-";
        float floor = hero.Transform.Position.Y, top = floor;
        run.Press(Key.Space);
        run.Step(4);
        run.Release(Key.Space);
        run.Step(4);
        run.Press(Key.Space);
        for (int f = 0; f < 300; f++)
        {
            run.Step();
            top = MathF.Max(top, hero.Transform.Position.Y);
        }
        return (top - floor, held);
    }

    [Fact]
    public void Every_weapon_a_stand_can_offer_lifts_the_hero_about_as_high_as_the_starting_pistol()
    {
        var pistol = Climb(WeaponContent.Pistol).Rise;
        var weapons = WeaponContent.T1.Concat(WeaponContent.T2).Concat(WeaponContent.T3).Concat(WeaponContent.T4).Concat(WeaponContent.T5).ToList();
        var climbs = weapons.Select(w => (Weapon: WeaponCatalog.Find(w)!.WeaponName, Climb: Climb(w))).ToList();
        string table = string.Join("\n", climbs.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Weapon,-14} {c.Climb.Rise:F2}")));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pistol {pistol:F2}\n{table}"));

        // The jump alone reaches about 1.8; the pistol's recoil more than doubles it.
        Assert.True(pistol > 3.5f, $"the pistol lifts the hero only {pistol:F2}");
        Assert.All(climbs, c => Assert.Equal(c.Weapon, c.Climb.Held));
        Assert.All(climbs, c => Assert.True(c.Climb.Rise >= pistol * 0.9f,
            string.Create(CultureInfo.InvariantCulture, $"{c.Weapon} lifts the hero {c.Climb.Rise:F2}, the pistol {pistol:F2}\n{table}")));
    }
}
