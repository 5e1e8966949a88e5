using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Progression;

/// <summary>
/// A copy of everything a power-up card can change: the run statistics the catalogue touches, the
/// hero's health and charges, and the weapon's curse. Taking a card applies its effect to a copy
/// and writes the copy back; the card's before → after line applies the same effect to a copy and
/// only compares, so what the card says is what it does.
/// </summary>
public partial struct StatsSheet
{
    public float damageBoost, boostHealing, rocketChance, energyMax, gasJump, firerateBoost,
        doubleShotChance, explosiveChance, maxHP, gunBody, dropRate, mspeedBoost, damageAngry, aimBoost;

    public bool attractiveBoy, bloodDrinker, bulletEater, omegaAutoAim, empBurst, omegaEnergized, friends,
        ghostEssence, omegaPackFlame, APbolt, immortal, omegaPackSpeedBoost, powerUp, overload, pointedHead,
        pyromaniac, omegaRifle, omegaRocket, shotgunGum, scaryPresence, omegaShotgun, swordmaster, happiness;

    /// <summary>The hero's health and state (a sheet without a hero keeps the start values).</summary>
    public float hp;
    public bool isImmortal, isUndead, onDeathCooldown;

    /// <summary>The hero's current weapon is cursed.</summary>
    public bool cursed;

    /// <summary>The statistics as they are now, with the hero's and its weapon's fields.</summary>
    public static StatsSheet Capture(PlayerTouch? hero, WeaponHandler? gun) => new()
    {
        damageBoost = Stats.damageBoost,
        boostHealing = Stats.boostHealing,
        rocketChance = Stats.rocketChance,
        energyMax = Stats.energyMax,
        gasJump = Stats.gasJump,
        firerateBoost = Stats.firerateBoost,
        doubleShotChance = Stats.doubleShotChance,
        explosiveChance = Stats.explosiveChance,
        maxHP = Stats.maxHP,
        gunBody = Stats.gunBody,
        dropRate = Stats.dropRate,
        mspeedBoost = Stats.mspeedBoost,
        damageAngry = Stats.damageAngry,
        aimBoost = Stats.aimBoost,
        attractiveBoy = Stats.attractiveBoy,
        bloodDrinker = Stats.bloodDrinker,
        bulletEater = Stats.bulletEater,
        omegaAutoAim = Stats.omegaAutoAim,
        empBurst = Stats.empBurst,
        omegaEnergized = Stats.omegaEnergized,
        friends = Stats.friends,
        ghostEssence = Stats.ghostEssence,
        omegaPackFlame = Stats.omegaPackFlame,
        APbolt = Stats.APbolt,
        immortal = Stats.immortal,
        omegaPackSpeedBoost = Stats.omegaPackSpeedBoost,
        powerUp = Stats.powerUp,
        overload = Stats.overload,
        pointedHead = Stats.pointedHead,
        pyromaniac = Stats.pyromaniac,
        omegaRifle = Stats.omegaRifle,
        omegaRocket = Stats.omegaRocket,
        shotgunGum = Stats.shotgunGum,
        scaryPresence = Stats.scaryPresence,
        omegaShotgun = Stats.omegaShotgun,
        swordmaster = Stats.swordmaster,
        happiness = Stats.happiness,
        hp = hero?.hp ?? Stats.maxHP,
        isImmortal = hero?.isImmortal ?? false,
        isUndead = hero?.isUndead ?? false,
        onDeathCooldown = hero?.onDeathCooldown ?? false,
        cursed = gun?.cursed ?? false,
    };

    /// <summary>Writes the sheet back into the statistics, the hero and its weapon.</summary>
    public readonly void Restore(PlayerTouch? hero, WeaponHandler? gun)
    {
        Stats.damageBoost = damageBoost;
        Stats.boostHealing = boostHealing;
        Stats.rocketChance = rocketChance;
        Stats.energyMax = energyMax;
        Stats.gasJump = gasJump;
        Stats.firerateBoost = firerateBoost;
        Stats.doubleShotChance = doubleShotChance;
        Stats.explosiveChance = explosiveChance;
        Stats.maxHP = maxHP;
        Stats.gunBody = gunBody;
        Stats.dropRate = dropRate;
        Stats.mspeedBoost = mspeedBoost;
        Stats.damageAngry = damageAngry;
        Stats.aimBoost = aimBoost;
        Stats.attractiveBoy = attractiveBoy;
        Stats.bloodDrinker = bloodDrinker;
        Stats.bulletEater = bulletEater;
        Stats.omegaAutoAim = omegaAutoAim;
        Stats.empBurst = empBurst;
        Stats.omegaEnergized = omegaEnergized;
        Stats.friends = friends;
        Stats.ghostEssence = ghostEssence;
        Stats.omegaPackFlame = omegaPackFlame;
        Stats.APbolt = APbolt;
        Stats.immortal = immortal;
        Stats.omegaPackSpeedBoost = omegaPackSpeedBoost;
        Stats.powerUp = powerUp;
        Stats.overload = overload;
        Stats.pointedHead = pointedHead;
        Stats.pyromaniac = pyromaniac;
        Stats.omegaRifle = omegaRifle;
        Stats.omegaRocket = omegaRocket;
        Stats.shotgunGum = shotgunGum;
        Stats.scaryPresence = scaryPresence;
        Stats.omegaShotgun = omegaShotgun;
        Stats.swordmaster = swordmaster;
        Stats.happiness = happiness;
        if (gun is not null) gun.cursed = cursed;
        if (hero is null) return;
        hero.hp = hp;
        hero.hpmax = maxHP;
        hero.isImmortal = isImmortal;
        if (hero.onDeathCooldown && !onDeathCooldown) hero.StopDeathCountDown();
    }
}
