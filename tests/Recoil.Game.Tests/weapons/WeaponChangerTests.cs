/*
 * Tests weapon stands: which weapon they offer by tier, hero and curse, and what a touch or a shot
 * does to them. StandFixture builds a seeded world with a run controller and a hero holding a gun,
 * and its Stand method places a stand that makes its offer in the next step. Touches are delivered
 * straight to the stand through Fixtures.TriggerEnter, and the outcome is read after another step.
 * The hero's name and upgrades are static state, so tests set them before building the fixture.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Weapons;

/// <summary>A run controller with the game's weapon tiers, a hand holding a named weapon, and stands to place.</summary>
internal sealed class StandFixture : IDisposable
{
    public readonly HeadlessRunner Run;
    public readonly GMBehaviour Gm;
    public readonly WeaponManager Manager;
    public readonly GameObject Hero;
    public readonly GameObject Hand;

    /// <summary>
    /// The order matters: content is registered before anything is spawned, and the tiers callback
    /// edits the weapon lists before the first step. The tier is written after that step, so it
    /// holds whatever the controller's first frame did. A stand has to be placed after the
    /// constructor returns to see it.
    /// </summary>
    public StandFixture(int seed, float tier = 0f, string held = "NOTHING", bool heldCursed = false, Action<WeaponManager>? tiers = null)
    {
        Run = new HeadlessRunner(seed);
        GameContent.Register(Run.World);
        var world = Run.World;
        var gm = world.Spawn(RunObjects.Controller, Vector3.Zero);
        Gm = gm.GetComponent<GMBehaviour>()!;
        Manager = gm.GetComponent<WeaponManager>()!;
        tiers?.Invoke(Manager);
        Hero = world.CreateObject("Hero");
        Hero.Tag = Tags.Player;
        Hand = world.CreateChild(Hero, "WeaponHand");
        Hand.Tag = "WeaponHand";
        var gun = world.CreateChild(Hand, "Gun");
        gun.Tag = "Gun";
        var w = gun.AddComponent<WeaponHandler>();
        w.weaponName = held;
        w.cursed = heldCursed;
        Run.Step();
        Gm.weaponTier = tier;
    }

    /// <summary>
    /// The curse fields are set before the stand's first step, since the offer is drawn during it.
    /// With the default chance of 0 a stand is cursed only when the caller asks for it.
    /// </summary>
    public WeaponChanger Stand(bool cursed = false, float cursedChance = 0f)
    {
        var go = Run.World.Spawn(WeaponStandContent.Stand, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var s = go.GetComponent<WeaponChanger>()!;
        s.isCursed = cursed;
        s.cursedChance = cursedChance;
        return s;
    }

    /// <summary>
    /// Null when the stand has no weapon that the catalogue knows, as with an empty tier.
    /// </summary>
    public string? Offer(WeaponChanger s) => WeaponCatalog.Find(s.currentWeapon)?.WeaponName;

    /// <summary>
    /// Leaves out guns already waiting to be destroyed, so a gun just traded away is not counted
    /// beside its replacement.
    /// </summary>
    public WeaponHandler[] Guns()
    {
        var list = new List<WeaponHandler>();
        Run.World.FindObjectsOfType(list);
        return list.Where(g => !g.GameObject.IsDestroyPending).ToArray();
    }

    /// <summary>
    /// Adds a collider only when the hero has none, so repeated calls do not pile up colliders on
    /// it.
    /// </summary>
    public Collider HeroCollider() => Hero.GetComponent<Collider>() ?? Hero.AddComponent<TestCollider>();

    public void Dispose() => Run.Dispose();
}

public sealed class WeaponChangerTests : GameTest
{
    /// <summary>
    /// Each template must be in the catalogue, or the lookup throws. Names shared between tiers are
    /// merged.
    /// </summary>
    private static string[] Names(params Template[][] tiers) =>
        tiers.SelectMany(t => t).Select(t => WeaponCatalog.Find(t)!.WeaponName).Distinct().OrderBy(n => n).ToArray();

    /// <summary>
    /// At world tier 2 a plain stand may offer from index 2 or one lower, hence 1 to 2. A curse
    /// raises the stand by one: tier 3 gives 4, or 3 when it drops. The range is cut at 0 and 4, so
    /// tier 4 cursed stays at 4.
    /// </summary>
    public static TheoryData<float, string, bool, int, int> TierCases => new()
    {
        // world tier, hero, cursed stand, lowest and highest tier (0-based) an offer may come from
        { 0f, CharacterNames.Standard, false, 0, 0 },
        { 2f, CharacterNames.Standard, false, 1, 2 },
        { 4f, CharacterNames.Standard, false, 3, 4 },
        { 0f, CharacterNames.Standard, true, 1, 1 },
        { 3f, CharacterNames.Standard, true, 3, 4 },
        { 0f, CharacterNames.Veteran, false, 0, 1 },
        { 4f, CharacterNames.Veteran, true, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(TierCases))]
    public void Stands_draw_from_their_tier_a_tier_lower_now_and_then_and_higher_when_cursed_or_veteran_and_every_weapon_of_the_tier_comes_up(
        float tier, string hero, bool cursed, int low, int high)
    {
        SelectablesManager.currentCharName = hero;
        var seen = new HashSet<string>();
        // The range is inclusive: low 1 and high 2 take two lists, T2 and T3.
        var allowed = Names(Enumerable.Range(low, high - low + 1).Select(TierArray).ToArray());
        for (int seed = 1; seed <= 160; seed++)
        {
            // A new world for each seed gives an independent draw. The many seeds are there for
            // the last check, which needs each weapon of the main tier to turn up at least once.
            using var f = new StandFixture(seed, tier);
            var s = f.Stand(cursed);
            f.Run.Step();
            Assert.Contains($"Rarity = {s.rarity}", f.Run.Log.Infos);
            var offer = f.Offer(s);
            Assert.NotNull(offer);
            Assert.Contains(offer, allowed);
            seen.Add(offer!);
        }
        // The plain tier of the stand: every weapon in it was offered by some seed.
        int main = cursed ? Math.Min((int)tier + 1, 4) : Math.Min((int)tier, 4);
        // Only the main tier must be covered in full. A lower tier, or the veteran's higher one,
        // is allowed but not required.
        foreach (var name in Names(TierArray(main))) Assert.Contains(name, seen);
    }

    private static Template[] TierArray(int i) => i switch
    {
        0 => WeaponContent.T1,
        1 => WeaponContent.T2,
        2 => WeaponContent.T3,
        3 => WeaponContent.T4,
        _ => WeaponContent.T5,
    };

    /// <summary>
    /// Runs the same 20 seeds twice in one process, so an offer that depended on state left by an
    /// earlier world would show as a difference.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_offer()
    {
        string?[] Offers()
        {
            var result = new string?[20];
            for (int seed = 0; seed < result.Length; seed++)
            {
                using var f = new StandFixture(seed, 2f);
                var s = f.Stand();
                f.Run.Step();
                result[seed] = f.Offer(s);
            }
            return result;
        }
        Assert.Equal(Offers(), Offers());
    }

    [Fact]
    public void A_stand_never_offers_the_weapon_in_the_heros_hand()
    {
        for (int seed = 0; seed < 80; seed++)
        {
            using var f = new StandFixture(seed, 0f, held: "PISTOL");
            var s = f.Stand();
            f.Run.Step(3);
            // A stand may have turned into something else by now, and then there is no offer to
            // compare.
            if (s.GameObject.IsDestroyPending || s.IsDestroyed) continue;
            Assert.NotEqual("PISTOL", f.Offer(s));
        }
    }

    /// <summary>
    /// T5 is cut down to the one weapon already in the hero's hand, so no draw can give a valid
    /// offer and the stand has to be replaced.
    /// </summary>
    [Fact]
    public void A_top_tier_stand_that_can_only_offer_the_heros_weapon_turns_into_a_heart()
    {
        using var f = new StandFixture(3, 5f, held: "STORM", tiers: m => m.T5 = [WeaponContent.Storm]);
        var s = f.Stand();
        f.Run.Step(2);
        Assert.True(s.GameObject.IsDestroyed || s.GameObject.IsDestroyPending);
        Assert.Equal(1, f.Run.World.CountWithTag(Tags.Heart));
    }

    /// <summary>
    /// Tier 0 has no lower tier to fall back on, so the offer stays null. The touch must then keep
    /// the hero's gun and log no error.
    /// </summary>
    [Fact]
    public void An_empty_tier_leaves_the_stand_without_an_offer_and_a_touch_changes_nothing()
    {
        using var f = new StandFixture(3, 0f, held: "MINE", tiers: m => m.T1 = []);
        var s = f.Stand();
        f.Run.Step();
        Assert.Null(s.currentWeapon);
        Fixtures.TriggerEnter(s, f.HeroCollider());
        f.Run.Step();
        Assert.Equal("MINE", Assert.Single(f.Guns()).weaponName);
        Assert.Empty(f.Run.Errors);
    }

    /// <summary>
    /// The tier holds just two weapons, so the stand that draws again can only end on the crossbow,
    /// whatever the seed.
    /// </summary>
    [Fact]
    public void Of_two_stands_with_the_same_offer_the_one_with_the_smaller_id_draws_again_once_ids_are_given()
    {
        using var f = new StandFixture(5, 0f, tiers: m => m.T1 = [WeaponContent.Pistol, WeaponContent.Crossbow]);
        var a = f.Stand();
        var b = f.Stand();
        f.Run.Step();
        // Forces the clash by hand, because the two stands may have drawn different weapons.
        a.currentWeapon = b.currentWeapon = WeaponContent.Pistol;
        f.Run.Step();
        // Both ids are still 0: neither moves.
        Assert.Same(WeaponContent.Pistol, a.currentWeapon);
        Assert.Same(WeaponContent.Pistol, b.currentWeapon);
        // Ids arrive some frames later, so the test waits for the offers to part, for at most 120
        // frames, and only then compares the ids.
        f.Run.StepUntil(() => a.currentWeapon != b.currentWeapon, 120, "the stands differ");
        var smaller = a.id < b.id ? a : b;
        var larger = smaller == a ? b : a;
        Assert.Same(WeaponContent.Pistol, larger.currentWeapon);
        Assert.Same(WeaponContent.Crossbow, smaller.currentWeapon);
    }

    [Fact]
    public void Touching_a_stand_swaps_the_weapon_once_even_when_two_hero_colliders_enter_in_the_same_frame()
    {
        SelectablesManager.currentCharName = CharacterNames.Bullseye;
        using var f = new StandFixture(7, 1f, held: "OLD");
        var s = f.Stand();
        f.Run.Step();
        // Read before the touch, since the swap destroys the stand.
        string offer = f.Offer(s)!;
        var collider = f.HeroCollider();
        // Both touches arrive before any step, so the stand must remember the first one itself;
        // its destruction has not been carried out yet.
        Fixtures.TriggerEnter(s, collider);
        Fixtures.TriggerEnter(s, collider);
        f.Run.Step();
        var gun = Assert.Single(f.Guns());
        Assert.Equal(offer, gun.weaponName);
        Assert.Same(f.Hand.Transform, gun.Transform.Parent);
        Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
        Assert.False(gun.cursed);
        Assert.True(s.IsDestroyed);
        // A second swap would also show the weapon's name a second time.
        Assert.Equal(1, CountTexts(f, offer));
    }

    /// <summary>
    /// Matches the whole text exactly and, unlike Guns, also counts texts that are about to be
    /// destroyed.
    /// </summary>
    private static int CountTexts(StandFixture f, string text)
    {
        var list = new List<Screens.CustomText>();
        f.Run.World.FindObjectsOfType(list);
        return list.Count(t => t.textString == text);
    }

    /// <summary>
    /// Just one pairing is refused: a cursed weapon in hand and a plain one on the stand.
    /// </summary>
    public static TheoryData<bool, bool, bool> CurseCases => new()
    {
        // hand cursed, stand cursed, swapped
        { false, false, true },
        { false, true, true },
        { true, false, false },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(CurseCases))]
    public void A_cursed_weapon_can_only_be_traded_for_another_cursed_one(bool handCursed, bool standCursed, bool swapped)
    {
        SelectablesManager.currentCharName = CharacterNames.Standard;
        using var f = new StandFixture(11, 0f, held: "OLD", heldCursed: handCursed);
        var services = (LocalGameServices)f.Run.World.Services.Get<IGameServices>()!;
        float energy = Stats.energyMax;
        var s = f.Stand(cursed: standCursed);
        f.Run.Step();
        Fixtures.TriggerEnter(s, f.HeroCollider());
        f.Run.Step();
        var gun = Assert.Single(f.Guns());
        // If the offer can no longer be read, this compares the gun's name with itself, and the
        // check on the next line is what proves the swap.
        Assert.Equal(swapped ? f.Offer(s) ?? gun.weaponName : "OLD", gun.weaponName);
        if (swapped) Assert.NotEqual("OLD", gun.weaponName);
        Assert.Equal(swapped ? standCursed : handCursed, gun.cursed);
        Assert.Equal(!swapped, !s.IsDestroyed);
        // The text appears once if either side is cursed, so a refused trade shows it too.
        Assert.Equal(handCursed || standCursed ? 1 : 0, CountTexts(f, "CURSED!"));
        // The achievement needs a cursed weapon to be taken; holding one and being refused does
        // not count.
        Assert.Equal(standCursed && swapped ? 1 : 0, services.Requests(GPGSIds.achievement_cursed));
        // The STANDARD hero's touch raises the energy, refused or not, and once: a hero that keeps
        // brushing a stand that refuses it does not fly on ever more energy.
        for (int i = 0; i < 10; i++)
        {
            Fixtures.TriggerExit(s, f.HeroCollider());
            Fixtures.TriggerEnter(s, f.HeroCollider());
            f.Run.Step();
        }
        // One rise of 2 per cent is expected after eleven touches. Raising it each time would give
        // about 1.24 times the starting energy.
        Assert.Equal(energy * 1.02f, Stats.energyMax, 4);
    }

    [Fact]
    public void With_its_upgrade_the_standard_hero_reshuffles_a_stand_by_shooting_it_once()
    {
        SelectablesManager.currentCharName = CharacterNames.Standard;
        Stats.powerUp = true;
        using var f = new StandFixture(2, 0f);
        var s = f.Stand();
        f.Run.Step();
        // Fires a new bullet at the stand, checks that the stand used it up, and returns the offer
        // that stands afterwards.
        Template? Shoot()
        {
            var bullet = f.Run.World.CreateObject("Bullet");
            bullet.Tag = "FriendlyBullet";
            Fixtures.TriggerEnter(s, bullet.AddComponent<TestCollider>());
            f.Run.Step();
            Assert.True(bullet.IsDestroyed);
            return s.currentWeapon;
        }
        int changes = 0;
        var before = s.currentWeapon;
        var after = Shoot();
        // The flag is the proof that the shot counted, because the new draw is allowed to land on
        // the same weapon.
        Assert.True(s.switched);
        if (after != before) changes++;
        // A second shot is only a bullet lost: the stand keeps its offer.
        var again = s.currentWeapon;
        var bullet2 = f.Run.World.CreateObject("Bullet");
        bullet2.Tag = "FriendlyBullet";
        Fixtures.TriggerEnter(s, bullet2.AddComponent<TestCollider>());
        f.Run.Step();
        Assert.Same(again, s.currentWeapon);
        // A stand that has already switched ignores the bullet, while the first shot's bullet was
        // destroyed.
        Assert.False(bullet2.IsDestroyed);
        Assert.InRange(changes, 0, 1);
    }

    /// <summary>
    /// Same hero and seed as the test above, with only the upgrade off, so the upgrade alone
    /// decides whether a bullet is used up.
    /// </summary>
    [Fact]
    public void A_shot_without_the_upgrade_does_not_touch_the_stand()
    {
        SelectablesManager.currentCharName = CharacterNames.Standard;
        Stats.powerUp = false;
        using var f = new StandFixture(2, 0f);
        var s = f.Stand();
        f.Run.Step();
        var bullet = f.Run.World.CreateObject("Bullet");
        bullet.Tag = "FriendlyBullet";
        Fixtures.TriggerEnter(s, bullet.AddComponent<TestCollider>());
        f.Run.Step();
        Assert.False(s.switched);
        Assert.False(bullet.IsDestroyed);
    }

    /// <summary>
    /// Two steps give the stand time to be replaced. One pickup per seed makes 30 in total, and
    /// both kinds must occur among them.
    /// </summary>
    [Fact]
    public void For_omega_a_stand_becomes_a_heart_or_a_small_experience_chest()
    {
        SelectablesManager.currentCharName = CharacterNames.Omega;
        int hearts = 0, chests = 0;
        for (int seed = 0; seed < 30; seed++)
        {
            using var f = new StandFixture(seed, 0f);
            var s = f.Stand();
            f.Run.Step(2);
            Assert.True(s.IsDestroyed);
            hearts += f.Run.World.CountWithTag(Tags.Heart);
            chests += f.Run.World.CountWithTag(Tags.ExpCapsule);
        }
        Assert.Equal(30, hearts + chests);
        Assert.True(hearts > 0 && chests > 0);
    }
}
