/*
 * Holds one process-wide set of mutable run values that game code reads and writes directly, with
 * no instance or change notification. Each float that has an r-prefixed twin gets that twin's
 * value back in Reset, while the remaining numbers and the flags are cleared to literals.
 * WorldStatics.Adopt calls Reset when the run controller belongs to another world. StartOfProcess
 * snapshots these fields, twins included, at assembly load and can put them all back.
 */
namespace Recoil.Game.Core;

/// <summary>
/// The run statistics every hero, weapon, bullet and enemy reads. Process-wide: they survive scene
/// loads and are never saved. The r-prefixed twins hold the start-of-run values <see cref="Reset"/> restores.
/// </summary>
public static class Stats
{
    public static float maxHP = 4f;
    public static float damageBoost = 1f;
    public static float bspeedBoost = 1f;
    public static float mspeedBoost = 1f;
    public static float firerateBoost = 1f;
    public static float aimBoost = 1f;
    public static float energyMax = 1f;
    // Chance statistics hold 1 + the probability.
    public static float doubleShotChance = 1f;
    /// <summary>
    /// A starting value of 1 therefore means no chance at all, and 1.25 would mean 25 %.
    /// </summary>
    public static float rocketChance = 1f;
    public static float explosiveChance = 1f;
    public static float vomit;
    public static float gasJump;
    public static float dropRate = 0.11f;

    /// <summary>
    /// These four have no twin: Reset writes zero, so a different starting value here would last
    /// only until the first reset.
    /// </summary>
    public static float damageAngry;
    public static float gunBody;
    public static float boostHealing;
    public static int omegaPackAdd;

    /// <summary>
    /// A flag added here needs its own line in Reset, or it carries over into the next run.
    /// </summary>
    public static bool friends;
    public static bool omegaPackFlame;
    public static bool omegaPackSpeedBoost;
    public static bool omegaAutoAim;
    public static bool omegaShotgun;
    public static bool omegaEnergized;
    public static bool omegaRifle;
    public static bool omegaRocket;
    public static bool empBurst;
    public static bool powerUp;
    public static bool immortal;
    public static bool shotgunGum;
    public static bool pointedHead;
    public static bool bloodDrinker;
    public static bool scaryPresence;
    public static bool bulletEater;
    public static bool attractiveBoy;
    public static bool APbolt;
    public static bool overload;

    /// <summary>
    /// Keep each twin equal to its live field's initialiser: with maxHP at 5 and rmaxHP still 4, a
    /// run would start at 5 before the first Reset and at 4 after it. Writing to a twin changes
    /// what later resets give.
    /// </summary>
    public static float rmaxHP = 4f;
    public static float rdamageBoost = 1f;
    public static float rbspeedBoost = 1f;
    public static float rmspeedBoost = 1f;
    public static float rfirerateBoost = 1f;
    public static float raimBoost = 1f;
    public static float renergyMax = 1f;
    public static float rdoubleShotChance = 1f;
    public static float rrocketChance = 1f;
    public static float rexplosiveChance = 1f;
    public static float rvomit;
    public static float rgasJump;
    public static float rdropRate = 0.11f;

    // Starts true but a reset clears it like every other flag; nothing reads it.
    public static bool biggerExplosions = true;
    public static bool ghostEssence;
    public static bool happiness;
    /// <summary>
    /// DamageOnTouch.Touch checks this before a friendly explosion throws its flames.
    /// </summary>
    public static bool pyromaniac;
    public static bool swordmaster;

    /// <summary>Back to the start of a run: floats from their twins, counters to 0, every flag off.</summary>
    public static void Reset()
    {
        maxHP = rmaxHP;
        damageBoost = rdamageBoost;
        bspeedBoost = rbspeedBoost;
        mspeedBoost = rmspeedBoost;
        firerateBoost = rfirerateBoost;
        aimBoost = raimBoost;
        energyMax = renergyMax;
        doubleShotChance = rdoubleShotChance;
        rocketChance = rrocketChance;
        explosiveChance = rexplosiveChance;
        vomit = rvomit;
        gasJump = rgasJump;
        dropRate = rdropRate;

        damageAngry = 0f;
        gunBody = 0f;
        boostHealing = 0f;
        omegaPackAdd = 0;

        friends = false;
        omegaPackFlame = false;
        omegaPackSpeedBoost = false;
        omegaAutoAim = false;
        omegaShotgun = false;
        omegaEnergized = false;
        omegaRifle = false;
        omegaRocket = false;
        empBurst = false;
        powerUp = false;
        immortal = false;
        shotgunGum = false;
        pointedHead = false;
        bloodDrinker = false;
        scaryPresence = false;
        bulletEater = false;
        attractiveBoy = false;
        APbolt = false;
        overload = false;
        // Unlike this line, StartOfProcess.Restore brings the flag back to true.
        biggerExplosions = false;
        ghostEssence = false;
        happiness = false;
        pyromaniac = false;
        swordmaster = false;
    }
}
