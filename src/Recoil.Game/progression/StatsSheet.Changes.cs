/*
 * Turns two stats sheets into the text lines that tell a player what differs between them. Two
 * static tables drive it, one for numeric fields and one for flags, each pairing the player's
 * wording with a small getter. Changes walks the numeric table first and then the flags, so table
 * order is line order; Write formats the numbers and Off words a flag that was switched off.
 * Nothing here alters a sheet or the running game. A field added to the struct needs a row in one
 * of the tables, or its changes go unreported.
 */
using System.Globalization;

namespace Recoil.Game.Progression;

public partial struct StatsSheet
{
    /// <summary>
    /// Picks the format Write uses for a row. It affects only the text, since Changes compares the
    /// stored numbers whichever kind a row has.
    /// </summary>
    private enum Shown
    {
        /// <summary>A multiplier: "1.00".</summary>
        Factor,

        /// <summary>A chance statistic (1 + the probability): "30 %".</summary>
        Chance,

        /// <summary>A probability: "11 %".</summary>
        Percent,

        /// <summary>An amount: "4", "1.5".</summary>
        Amount,
    }

    /// <summary>
    /// Declared here because Func cannot take an in parameter; passing by read-only reference
    /// spares copying the whole struct for each row.
    /// </summary>
    private delegate float FloatOf(in StatsSheet s);

    private delegate bool FlagOf(in StatsSheet s);

    // What the player reads for each field: its name, and how its value is written.
    private static readonly (string Label, Shown Shown, FloatOf Get)[] Amounts =
    [
        ("max health", Shown.Amount, static (in StatsSheet s) => s.maxHP),
        ("health", Shown.Amount, static (in StatsSheet s) => s.hp),
        ("damage", Shown.Factor, static (in StatsSheet s) => s.damageBoost),
        ("fire delay", Shown.Factor, static (in StatsSheet s) => s.firerateBoost),
        ("spread", Shown.Factor, static (in StatsSheet s) => s.aimBoost),
        ("walk speed", Shown.Factor, static (in StatsSheet s) => s.mspeedBoost),
        ("energy", Shown.Amount, static (in StatsSheet s) => s.energyMax),
        ("gas jump", Shown.Amount, static (in StatsSheet s) => s.gasJump),
        ("double shot", Shown.Chance, static (in StatsSheet s) => s.doubleShotChance),
        ("extra rocket", Shown.Chance, static (in StatsSheet s) => s.rocketChance),
        ("explosive shot", Shown.Chance, static (in StatsSheet s) => s.explosiveChance),
        ("heart drops", Shown.Percent, static (in StatsSheet s) => s.dropRate),
        ("heart bonus", Shown.Amount, static (in StatsSheet s) => s.boostHealing),
        ("half-health fire boost", Shown.Amount, static (in StatsSheet s) => s.gunBody),
        ("half-health damage", Shown.Amount, static (in StatsSheet s) => s.damageAngry),
    ];

    // Flags say in a plain line what they switch on; the few a card switches off say so in their own words.
    private static readonly (string Meaning, FlagOf Get)[] Flags =
    [
        ("orbs drift to you", static (in StatsSheet s) => s.attractiveBoy),
        ("kills may heal you", static (in StatsSheet s) => s.bloodDrinker),
        ("hits may refill energy", static (in StatsSheet s) => s.bulletEater),
        ("omega shots home in", static (in StatsSheet s) => s.omegaAutoAim),
        ("a hit erases bullets nearby", static (in StatsSheet s) => s.empBurst),
        ("omega shots shock", static (in StatsSheet s) => s.omegaEnergized),
        ("pickups never fade away", static (in StatsSheet s) => s.friends),
        ("invulnerable twice as long", static (in StatsSheet s) => s.ghostEssence),
        ("omega shots burn", static (in StatsSheet s) => s.omegaPackFlame),
        ("bolts fly on after a kill", static (in StatsSheet s) => s.APbolt),
        ("revive once a level", static (in StatsSheet s) => s.immortal),
        ("revive ready now", static (in StatsSheet s) => s.isImmortal),
        ("faster omega shots", static (in StatsSheet s) => s.omegaPackSpeedBoost),
        ("hero ability upgraded", static (in StatsSheet s) => s.powerUp),
        ("stronger energy and lasers", static (in StatsSheet s) => s.overload),
        ("your body hurts enemies", static (in StatsSheet s) => s.pointedHead),
        ("explosions leave flames", static (in StatsSheet s) => s.pyromaniac),
        ("omega rifle fire", static (in StatsSheet s) => s.omegaRifle),
        ("omega rocket fire", static (in StatsSheet s) => s.omegaRocket),
        ("bullets bounce", static (in StatsSheet s) => s.shotgunGum),
        ("enemies start at 80 % health", static (in StatsSheet s) => s.scaryPresence),
        ("omega shotgun fire", static (in StatsSheet s) => s.omegaShotgun),
        ("melee swings at 0.95 speed", static (in StatsSheet s) => s.swordmaster),
        ("enemy bullets slower", static (in StatsSheet s) => s.happiness),
        ("weapon cursed", static (in StatsSheet s) => s.cursed),
        ("death countdown running", static (in StatsSheet s) => s.onDeathCooldown),
    ];

    /// <summary>
    /// Matches on the exact wording in the Flags table, so rewording one of these two rows there
    /// without changing it here drops it to the general form. Other flags get the prefix: "bullets
    /// bounce" becomes "no more: bullets bounce".
    /// </summary>
    private static string Off(string meaning) => meaning switch
    {
        "weapon cursed" => "weapon curse lifted",
        "death countdown running" => "death countdown stopped",
        _ => "no more: " + meaning,
    };

    /// <summary>
    /// One line per field that differs between the two sheets: "fire delay 1.00 → 0.70" for
    /// amounts, the flag's meaning for a flag switched on, "no more: …" for one switched off.
    /// </summary>
    public static void Changes(in StatsSheet before, in StatsSheet after, List<string> lines)
    {
        // Lines are appended and the list is not cleared, so entries the caller already has stay
        // in front; two equal sheets add nothing.
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var (label, shown, get) in Amounts)
        {
            string was = Write(get(before), shown), now = Write(get(after), shown);
            // The stored floats decide whether a line appears, not their rounded text. A damage
            // going from 1 to 1.25 gives "damage 1.00 → 1.25".
            if (get(before) != get(after)) lines.Add($"{label} {was} \u2192 {now}");
        }
        foreach (var (meaning, get) in Flags)
        {
            bool was = get(before), now = get(after);
            // The new value picks the wording: false to true gives the meaning itself, true to
            // false goes through Off.
            if (was != now) lines.Add(now ? meaning : Off(meaning));
        }
    }

    /// <summary>How many fields the change lines know, for the test that every field is covered.</summary>
    internal static int FieldsDescribed => Amounts.Length + Flags.Length;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system language. Chance
    /// takes off the base of 1 before scaling, so 1.25 reads "25 %", while Percent scales directly,
    /// so 0.25 also reads "25 %". Amount falls to the last arm, which drops trailing zeros: 2.5
    /// stays "2.5" and 3 is "3".
    /// </summary>
    private static string Write(float v, Shown shown) => shown switch
    {
        Shown.Factor => v.ToString("0.00", CultureInfo.InvariantCulture),
        Shown.Chance => ((v - 1f) * 100f).ToString("0", CultureInfo.InvariantCulture) + " %",
        Shown.Percent => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %",
        _ => v.ToString("0.##", CultureInfo.InvariantCulture),
    };
}
