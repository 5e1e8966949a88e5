/*
 * Checks what each power-up card does when taken, what it says it will do, and how it leaves the
 * run's pool. The constructor builds a run without a scene: a controller, a hero past its entry
 * and a gun. Most tests spawn a card by name, take it with SelectMe and compare the values before
 * and after. State and Changed do this by reflection over the static Stats fields plus a few of
 * the hero's and gun's, while StatsSheet supplies the lines shown to the player. Since Stats is
 * static, values a test needs must be set before the card acts.
 */
using System.Globalization;
using System.Reflection;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Progression;

public sealed class PowerUpCardTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 5);
    private readonly GMBehaviour gm;
    private readonly PlayerTouch hero;
    private readonly WeaponHandler gun;

    public PowerUpCardTests()
    {
        // Needed before cards are spawned, because their pictures are looked up among the
        // registered sprites.
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        gm = run.World.Spawn(RunObjects.Controller).GetComponent<GMBehaviour>()!;
        var go = Fixtures.Tagged(run.World, "Hero", Tags.Player);
        hero = go.AddComponent<PlayerTouch>();
        // Skips the entry phase, so the hero counts as in play from the first frame.
        hero.isSpawning = false;
        var hand = run.World.CreateChild(go, "WeaponHand");
        var g = run.World.CreateChild(hand, "Gun");
        g.Tag = "Gun";
        gun = g.AddComponent<WeaponHandler>();
        // Gives the new components a frame to start before a test sets their fields.
        run.Step();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Single throws if the name is unknown or used twice. The frame stepped after the spawn lets
    /// the handler fill itself in, and it also updates the hero, so health set beforehand has taken
    /// effect.
    /// </summary>
    private PowerUpHandler Spawn(string name)
    {
        var card = PowerUpContent.All.Single(c => c.abilityName == name);
        var go = run.World.Spawn(PowerUpContent.TemplateOf(card));
        run.Step();
        return go.GetComponent<PowerUpHandler>()!;
    }

    // Every float and flag of the statistics, and the hero's and weapon's fields a card may touch.
    private Dictionary<string, object> State()
    {
        // Reads every public static field, so a statistic added later is watched too, and a card
        // that changes it by mistake fails its row in Effects.
        var state = typeof(Stats).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => f.GetValue(null)!);
        state["hero.hp"] = hero.hp;
        state["hero.isImmortal"] = hero.isImmortal;
        state["gun.cursed"] = gun.cursed;
        return state;
    }

    /// <summary>
    /// Ordinal order fixes the sequence of the parts, with capitals first: APbolt sorts before
    /// gun.cursed, and that before hero.hp. Rounding to four places hides float noise, and the
    /// invariant culture keeps the decimal point on every machine.
    /// </summary>
    private static string Changed(Dictionary<string, object> before, Dictionary<string, object> after) => string.Join("; ",
        after.Where(kv => !Equals(before[kv.Key], kv.Value))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Key + "=" + (kv.Value is float f ? MathF.Round(f, 4).ToString(CultureInfo.InvariantCulture) : kv.Value)));

    /// <summary>Each card → what taking it at the start of a run changes (hero at 4/4, weapon not cursed).</summary>
    public static readonly TheoryData<string, string> Effects = new()
    {
        { "Anger In A Bottle", "damageBoost=1.1" },
        { "Antibodies", "boostHealing=1" },
        { "Attractive boy", "attractiveBoy=True" },
        { "Barrage", "rocketChance=1.2" },
        { "Battery", "energyMax=2" },
        { "Blood Drinker", "bloodDrinker=True" },
        { "Bullet eater", "bulletEater=True" },
        { "Cannon Head", "firerateBoost=0.6; gasJump=-0.2" },
        { "Chili", "firerateBoost=0.7" },
        { "Double Barrel", "doubleShotChance=1.3" },
        { "EAGLE MODE", "omegaAutoAim=True" },
        { "EMP BURST", "empBurst=True" },
        { "ENERGY MODE", "omegaEnergized=True" },
        { "Explosive Shots", "explosiveChance=1.2" },
        { "FRIENDS FOREVER", "friends=True" },
        { "Gas", "gasJump=1.5" },
        { "Ghost essence", "ghostEssence=True" },
        { "Golden Apple", "hero.hp=6; maxHP=6" },
        { "Gun body", "gunBody=0.3" },
        { "HELL MODE", "omegaPackFlame=True" },
        { "Homing Bolts", "APbolt=True" },
        { "Immortal", "hero.isImmortal=True; immortal=True" },
        { "JET MODE", "omegaPackSpeedBoost=True" },
        { "LEVEL UP!", "powerUp=True" },
        { "Lucky Guy", "dropRate=0.21" },
        { "Overload", "overload=True" },
        { "Pointed head", "pointedHead=True" },
        { "Pyromaniac", "pyromaniac=True" },
        { "RIFLE MODE", "omegaRifle=True" },
        { "ROCKET MODE", "omegaRocket=True" },
        { "Rubber bullets", "shotgunGum=True" },
        { "Scary Presence", "scaryPresence=True" },
        { "SHOTGUN MODE", "omegaShotgun=True" },
        { "Soap Skates", "mspeedBoost=1.1" },
        { "Spaghetti", "hero.hp=8; maxHP=8" },
        { "Super Hot", "damageAngry=0.2" },
        { "Swordmaster", "swordmaster=True" },
        { "Third eye", "aimBoost=0.4" },
        { "Transplant", "aimBoost=0.8; firerateBoost=1.1" },
        { "Zombie", "energyMax=1.3; mspeedBoost=0.95" },
        { "Happiness", "happiness=True" },
    };

    /// <summary>
    /// Keeps Effects and the catalogue in step: a card added to one and not the other fails here,
    /// as does a shared ID or picture.
    /// </summary>
    [Fact]
    public void The_effect_table_covers_the_whole_catalogue_and_every_card_has_its_own_id_and_picture()
    {
        var names = Effects.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        Assert.Equal(names, PowerUpContent.All.Select(c => c.abilityName).Order(StringComparer.Ordinal));
        Assert.Equal(41, PowerUpContent.All.Select(c => c.ID).Distinct().Count());
        Assert.Equal(41, PowerUpContent.All.Select(c => c.picture).Distinct().Count());
        foreach (var card in PowerUpContent.All)
            Assert.True(run.World.Resources.LoadAsset<Recoil.Engine.Rendering.Sprite>(AssetLibrary.SpritePrefix + card.picture) is not null, card.picture);
        // The pool is sized for every level-up a run can hold, with room to spare for three cards a deal.
        Assert.True(PowerUpContent.Regular.Length >= 3 * (PlayerTouch.MaxLevel - 1));
        // Reaching level N takes N - 1 level-ups, and each may record one card.
        Assert.True(PowerUpContent.PickedUpSlots >= PlayerTouch.MaxLevel - 1);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Taking_a_card_at_the_start_of_a_run_changes_exactly_its_statistics(string name, string expected)
    {
        var card = Spawn(name);
        // Captured after the spawn, so whatever the card's first frame did is not counted as an
        // effect of taking it.
        var before = State();

        card.SelectMe();

        // Compared with no frame in between, so only what SelectMe itself changed shows up.
        Assert.Equal(expected, Changed(before, State()));
    }

    /// <summary>
    /// The effect and the record are separate: the same card object applies its effect once, but
    /// adds a picture and a description each time there is an empty slot.
    /// </summary>
    [Fact]
    public void A_card_takes_effect_once_but_is_recorded_on_every_take_until_the_list_is_full()
    {
        var card = Spawn("Battery");
        card.SelectMe();
        card.SelectMe();
        // Battery doubles the energy, so a second effect would have given 4.
        Assert.Equal(2f, Stats.energyMax);
        Assert.Equal(2, gm.pickedUpImage.Count(s => s is not null));
        Assert.All(gm.pickedUpImage.Take(2), s => Assert.Same(card.selfCopy!.GetComponent<Image>()!.Sprite, s));
        Assert.Equal("Twice the energy.", gm.pickedUpDescription[1]);

        // Fills the remaining slots, since an empty slot is one whose picture is null.
        for (int i = 2; i < gm.pickedUpImage.Length; i++) gm.pickedUpImage[i] = gm.pickedUpImage[0];
        var chili = Spawn("Chili");
        chili.SelectMe();
        // Applied, though not shown: the list has no empty slot left.
        Assert.Equal(0.7f, Stats.firerateBoost);
        Assert.DoesNotContain("Fire faster.", gm.pickedUpDescription);
    }

    /// <summary>
    /// A template that builds nothing: removal only looks at the ID in its data, so no world is
    /// needed.
    /// </summary>
    private static Template Card(int id) => new("Card " + id, _ => { }) { Data = new PowerUpCard(id, "c" + id, "", "") };

    /// <summary>
    /// Order matters in the expected arrays. In 1, 2, 3, 2 the last entry is itself a 2, so it must
    /// not be left in the gap it would fill; the 3 ends up there.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, 2, new[] { 1, 4, 3 })]   // the last entry takes the card's place
    [InlineData(new[] { 1, 2, 3, 4 }, 4, new[] { 1, 2, 3 })]   // the last card taken is simply dropped
    [InlineData(new[] { 7 }, 7, new int[0])]
    [InlineData(new[] { 1, 2, 3, 2 }, 2, new[] { 1, 3 })]      // a repeated ID leaves with every copy
    [InlineData(new[] { 2, 1, 2, 2 }, 2, new[] { 1 })]
    [InlineData(new[] { 1, 2, 3 }, 9, new[] { 1, 2, 3 })]      // a card not in the pool leaves it as it is
    public void Taking_a_card_removes_its_id_from_the_pool_without_touching_the_old_array(int[] pool, int taken, int[] left)
    {
        var cards = pool.Select(Card).ToArray();
        // A copy of the references, compared at the end to show that the array passed in kept its
        // length and order.
        var shared = (Template[])cards.Clone();

        var after = PowerUpHandler.WithoutId(cards, taken);

        Assert.Equal(left, after.Select(t => PowerUpHandler.IdOf(t)!.Value).ToArray());
        Assert.Equal(shared, cards);
    }

    /// <summary>
    /// The controller must swap its pool for a shorter array and not edit the one it was given, or
    /// the next controller would start with a card missing.
    /// </summary>
    [Fact]
    public void A_taken_card_leaves_the_runs_pool_and_the_next_run_gets_a_whole_pool_again()
    {
        int whole = gm.powerUpPull.Length;
        var explosive = Spawn("Explosive Shots");
        explosive.SelectMe();
        Assert.Equal(whole - 1, gm.powerUpPull.Length);
        Assert.DoesNotContain(gm.powerUpPull, t => PowerUpHandler.IdOf(t) == explosive.ID);
        Assert.Equal(whole, run.World.Spawn(RunObjects.Controller).GetComponent<GMBehaviour>()!.powerUpPull.Length);
    }

    [Theory]
    [InlineData("UNDEAD", "Increases the time before you die.")]
    [InlineData("HARD SKIN", "Gain a shield everytime you start a new level.")]
    [InlineData("OMEGA", "All modes are enhanced.")]
    [InlineData("", "Your hero's own ability gets better.")]
    public void The_hero_card_describes_the_chosen_heros_own_upgrade(string heroName, string text)
    {
        // Set before the spawn, because the card picks its text as it starts; a name with no text
        // of its own gets the general one.
        SelectablesManager.currentCharName = heroName;
        Assert.Equal(text, Spawn("LEVEL UP!").description);
    }

    /// <summary>
    /// The third row is at full health, 3 of 3, yet gets no rise of 2: the undead minimum of 4
    /// comes first and the refill follows.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f, false, false, 6f, 6f)]   // full health: the maximum and the health rise by 2
    [InlineData(2f, 4f, true, false, 4f, 4f)]    // below full: refilled to the maximum; the curse goes
    [InlineData(3f, 3f, false, true, 4f, 4f)]    // undead below 4: back to 4, then refilled to it
    [InlineData(1f, 2f, false, true, 4f, 4f)]
    public void The_golden_apple_heals_or_raises_health_and_lifts_the_curse(float hp, float maxHP, bool cursed, bool undead, float hpAfter, float maxAfter)
    {
        // The maximum is held both in the statistics and on the hero, so both are set to agree
        // before the card's frame runs.
        Stats.maxHP = maxHP;
        hero.hp = hp;
        hero.hpmax = maxHP;
        hero.isUndead = undead;
        gun.cursed = cursed;
        Spawn("Golden Apple").SelectMe();
        Assert.Equal((hpAfter, maxAfter, false), (hero.hp, Stats.maxHP, gun.cursed));
    }

    /// <summary>
    /// An undead hero at zero health is not dead yet but counts down to it. Being raised above zero
    /// has to cancel that.
    /// </summary>
    [Fact]
    public void A_card_that_lifts_a_falling_undead_hero_off_zero_stops_its_countdown()
    {
        hero.isUndead = true;
        hero.hp = 0f;
        run.Step();
        Assert.True(hero.onDeathCooldown);

        Spawn("Spaghetti").SelectMe();
        // Time for a countdown that was left running to show itself as a death.
        run.StepSeconds(12f);

        Assert.False(hero.onDeathCooldown);
        Assert.False(hero.dead);
        // Spaghetti adds 4 to the health it finds, 0 + 4, and does not refill to the new maximum
        // of 8.
        Assert.Equal(4f, hero.hp);
    }

    /// <summary>
    /// At 2 of 4 health the boosts switch on, and at 4 they switch off. What is taken back must be
    /// the amount added at the time, not the card's present value.
    /// </summary>
    [Fact]
    public void The_half_health_boosts_undo_only_what_they_added()
    {
        hero.hp = 2f;
        run.Step();
        // Taken while boosted: the boost added nothing for it, so healing must take nothing away.
        Spawn("Gun body").SelectMe();
        Spawn("Super Hot").SelectMe();
        hero.hp = 4f;
        run.Step();
        // Taking back the new amounts here would give 1 + 0.3 = 1.3 for the fire delay and 1 - 0.2
        // = 0.8 for the damage.
        Assert.Equal(1f, Stats.firerateBoost, 5);
        Assert.Equal(1f, Stats.damageBoost, 5);

        hero.hp = 2f;
        run.Step();
        // Now the cards are owned when health drops, so the boosts apply: 1 - 0.3 and 1 + 0.2.
        Assert.Equal(0.7f, Stats.firerateBoost, 5);
        Assert.Equal(1.2f, Stats.damageBoost, 5);
        hero.hp = 4f;
        run.Step();
        Assert.Equal(1f, Stats.firerateBoost, 5);
        Assert.Equal(1f, Stats.damageBoost, 5);
    }

    /// <summary>
    /// Pairs each card with a fresh and a worn run, since a change that multiplies or depends on
    /// health reads differently in each.
    /// </summary>
    public static TheoryData<string, bool> EveryCardFromTwoStates()
    {
        var data = new TheoryData<string, bool>();
        foreach (var card in PowerUpContent.All)
        {
            data.Add(card.abilityName, false);
            data.Add(card.abilityName, true);
        }
        return data;
    }

    // Half way through a run: hurt, a cursed weapon, an undead hero below 4, statistics already changed.
    private void WornRun()
    {
        hero.isUndead = true;
        Stats.maxHP = 3f;
        hero.hp = 1f;
        gun.cursed = true;
        Stats.firerateBoost = 0.7f;
        Stats.doubleShotChance = 1.3f;
        Stats.energyMax = 1.2f;
        Stats.gasJump = 1.5f;
        // Already owned, so taking Attractive boy in this state changes nothing and has to show no
        // line.
        Stats.attractiveBoy = true;
    }

    private static StatsSheet Sheet(PlayerTouch hero, WeaponHandler gun) => StatsSheet.Capture(hero, gun);

    /// <summary>
    /// Compares three accounts of one take: the preview, the difference between two sheets and the
    /// raw fields that changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryCardFromTwoStates))]
    public void A_cards_change_line_is_the_change_taking_it_makes(string name, bool worn)
    {
        if (worn) WornRun();
        var card = Spawn(name);
        // ToArray runs the preview now; a lazy one read after SelectMe would start from the
        // changed values.
        var shown = card.Preview().ToArray();
        var before = Sheet(hero, gun);
        var state = State();

        card.SelectMe();

        var real = new List<string>();
        StatsSheet.Changes(before, Sheet(hero, gun), real);
        Assert.Equal(real, shown);
        // One line for every field the card really changed: nothing left out, nothing made up.
        int changed = Changed(state, State()).Split("; ", StringSplitOptions.RemoveEmptyEntries).Length;
        // Golden Apple at full health changes hero.hp and maxHP, so it needs two lines. With no
        // change the text is empty, and dropping empty entries makes the count 0, not 1.
        Assert.Equal(changed, shown.Length);
    }

    /// <summary>
    /// Chances are stored as 1 plus the chance: 1.3 reads as 30 %, and 1.3 x 1.3 = 1.69 as 69 %.
    /// The fire delay goes 0.7 x 0.7 = 0.49.
    /// </summary>
    [Theory]
    [InlineData("Chili", 1f, "fire delay 1.00 \u2192 0.70")]
    [InlineData("Chili", 0.7f, "fire delay 0.70 \u2192 0.49")]
    [InlineData("Battery", 1.2f, "energy 1.2 \u2192 2.4")]
    [InlineData("Double Barrel", 1.3f, "double shot 30 % \u2192 69 %")]
    [InlineData("Lucky Guy", 0f, "heart drops 11 % \u2192 21 %")]
    [InlineData("Pyromaniac", 0f, "explosions leave flames")]
    public void Change_lines_read_as_the_player_expects(string name, float start, string line)
    {
        // Only the statistic of the named card takes the start value and the others stay at 1;
        // Lucky Guy and Pyromaniac do not use it.
        Stats.firerateBoost = name == "Chili" ? start : 1f;
        Stats.energyMax = name == "Battery" ? start : 1f;
        Stats.doubleShotChance = name == "Double Barrel" ? start : 1f;
        Assert.Equal([line], Spawn(name).Preview());
    }

    /// <summary>
    /// Changes one field at a time and expects exactly one line, so a field added to StatsSheet
    /// without a line of its own fails here. Only isUndead is exempt.
    /// </summary>
    [Fact]
    public void Every_field_a_card_can_change_has_a_change_line()
    {
        var fields = typeof(StatsSheet).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.Name != nameof(StatsSheet.isUndead)).ToArray();
        foreach (var f in fields)
        {
            // Held as objects so that SetValue writes into the same instance that is cast back
            // below, even if the sheet is a value type.
            object before = new StatsSheet(), after = new StatsSheet();
            // Both values differ from a new sheet's defaults, and each field is expected to be a
            // flag or a float.
            f.SetValue(after, f.FieldType == typeof(bool) ? true : 2f);
            var lines = new List<string>();
            StatsSheet.Changes((StatsSheet)before, (StatsSheet)after, lines);
            Assert.True(lines.Count == 1, $"{f.Name}: {lines.Count} lines");
        }
        // The opposite case: two equal sheets must give no line at all.
        var none = new List<string>();
        StatsSheet.Changes(new StatsSheet(), new StatsSheet(), none);
        Assert.Empty(none);
    }
}
