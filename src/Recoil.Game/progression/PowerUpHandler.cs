using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Progression;

/// <summary>
/// A power-up card of the level-up screen. Its <see cref="abilityName"/> is the power-up: taking the
/// card (<see cref="SelectMe"/>) records its picture in the run's picked-up list, applies the effect
/// once and takes every card with its <see cref="ID"/> out of the run's pool.
/// </summary>
public sealed class PowerUpHandler : Behaviour
{
    public const string LevelUpName = "LEVEL UP!";

    /// <summary>Pool identity: taking the card removes every pool entry with this ID.</summary>
    public int ID;

    /// <summary>The power-up's name (the catalogue key) and the card's title.</summary>
    public string abilityName = "";

    public string description = "";

    public bool abiltyApplied;

    /// <summary>The object whose image holds the card's picture.</summary>
    public GameObject? selfCopy;

    private readonly List<string> lines = new();

    protected override void Start()
    {
        if (abilityName == LevelUpName && LevelUpText(SelectablesManager.currentCharName) is { } text) description = text;
    }

    /// <summary>What "LEVEL UP!" does for a hero; null for a name that is not on the roster.</summary>
    public static string? LevelUpText(string heroName) => heroName switch
    {
        CharacterNames.Undead => "Increases the time before you die.",
        CharacterNames.Standard => "Shoot a gun container to reshuffle it once.",
        CharacterNames.Cursed => "Deal damage taken to nearby enemies.",
        CharacterNames.Energized => "Your bullets shock the enemies, dealing more damage.",
        CharacterNames.Veteran => "Finds more weapons.",
        CharacterNames.Bullseye => "Bullets go towards the closest enemy.",
        CharacterNames.HardSkin => "Gain a shield everytime you start a new level.",
        CharacterNames.Wrath => "Shoot an additional bullet.",
        CharacterNames.Omega => "All modes are enhanced.",
        _ => null,
    };

    /// <summary>Takes this power-up.</summary>
    public void SelectMe()
    {
        var gm = Controller();
        Record(gm);
        if (abiltyApplied) return;
        var hero = Hero();
        var gun = Gun(hero);
        var sheet = StatsSheet.Capture(hero, gun);
        Apply(abilityName, ref sheet);
        sheet.Restore(hero, gun);
        if (gm is not null) gm.powerUpPull = WithoutId(gm.powerUpPull, ID);
        abiltyApplied = true;
    }

    /// <summary>The change taking this card would make now, one line per statistic (empty: none).</summary>
    public IReadOnlyList<string> Preview()
    {
        var hero = Hero();
        var before = StatsSheet.Capture(hero, Gun(hero));
        var after = before;
        Apply(abilityName, ref after);
        lines.Clear();
        StatsSheet.Changes(before, after, lines);
        return lines;
    }

    private void Record(GMBehaviour? gm)
    {
        if (gm is null) return;
        var images = gm.pickedUpImage;
        for (int i = 0; i < images.Length; i++)
        {
            if (images[i] is not null) continue;
            images[i] = Picture();
            if (i < gm.pickedUpDescription.Length) gm.pickedUpDescription[i] = description;
            return;
        }
    }

    private Sprite? Picture()
    {
        if (selfCopy is null) return null;
        return selfCopy.GetComponent<Image>()?.Sprite ?? selfCopy.GetComponent<SpriteRenderer>()?.Sprite;
    }

    /// <summary>
    /// The effect of a power-up on a copy of what it changes. A name not in the catalogue changes
    /// nothing. Taking a card and its before → after line both come through here.
    /// </summary>
    public static void Apply(string abilityName, ref StatsSheet s)
    {
        bool wasDown = s.hp <= 0f;
        switch (abilityName)
        {
            case "Anger In A Bottle": s.damageBoost += 0.1f; break;
            case "Antibodies": s.boostHealing += 1f; break;
            case "Attractive boy": s.attractiveBoy = true; break;
            case "Barrage": s.rocketChance *= 1.2f; break;
            case "Battery": s.energyMax *= 2f; break;
            case "Blood Drinker": s.bloodDrinker = true; break;
            case "Bullet eater": s.bulletEater = true; break;
            case "Cannon Head":
                s.gasJump -= 0.2f;
                s.firerateBoost *= 0.6f;
                break;
            case "Chili": s.firerateBoost *= 0.7f; break;
            case "Double Barrel": s.doubleShotChance *= 1.3f; break;
            case "EAGLE MODE": s.omegaAutoAim = true; break;
            case "EMP BURST": s.empBurst = true; break;
            case "ENERGY MODE": s.omegaEnergized = true; break;
            case "Explosive Shots": s.explosiveChance *= 1.2f; break;
            case "FRIENDS FOREVER": s.friends = true; break;
            case "Gas": s.gasJump += 1.5f; break;
            case "Ghost essence": s.ghostEssence = true; break;
            case "Golden Apple":
                s.cursed = false;
                if (s.maxHP < 4f && s.isUndead) s.maxHP = 4f;
                // Against the maximum as it now stands, so an undead hero set back to 4 is refilled to 4.
                if (s.hp >= s.maxHP)
                {
                    s.maxHP += 2f;
                    s.hp += 2f;
                }
                else s.hp = s.maxHP;
                break;
            case "Gun body": s.gunBody += 0.3f; break;
            case "HELL MODE": s.omegaPackFlame = true; break;
            case "Homing Bolts": s.APbolt = true; break;
            case "Immortal":
                s.immortal = true;
                s.isImmortal = true;
                break;
            case "JET MODE": s.omegaPackSpeedBoost = true; break;
            case LevelUpName: s.powerUp = true; break;
            case "Lucky Guy": s.dropRate += 0.1f; break;
            case "Overload": s.overload = true; break;
            case "Pointed head": s.pointedHead = true; break;
            case "Pyromaniac": s.pyromaniac = true; break;
            case "RIFLE MODE": s.omegaRifle = true; break;
            case "ROCKET MODE": s.omegaRocket = true; break;
            case "Rubber bullets": s.shotgunGum = true; break;
            case "Scary Presence": s.scaryPresence = true; break;
            case "SHOTGUN MODE": s.omegaShotgun = true; break;
            case "Soap Skates": s.mspeedBoost += 0.1f; break;
            case "Spaghetti":
                s.maxHP += 4f;
                s.hp += 4f;
                break;
            case "Super Hot": s.damageAngry += 0.2f; break;
            case "Swordmaster": s.swordmaster = true; break;
            case "Third eye": s.aimBoost *= 0.4f; break;
            case "Transplant":
                s.aimBoost *= 0.8f;
                s.firerateBoost *= 1.1f;
                break;
            case "Zombie":
                s.mspeedBoost -= 0.05f;
                s.energyMax *= 1.3f;
                break;
            case "Happiness": s.happiness = true; break;
        }
        // A card that lifts a falling undead hero off 0 saves it, as a heart does.
        if (wasDown && s.hp > 0f) s.onDeathCooldown = false;
    }

    /// <summary>
    /// The pool without the cards of <paramref name="id"/>: each match takes the last entry's place
    /// and the pool shrinks by one, again for a match that moved in. A new array: the old one may be
    /// shared. No match leaves the pool as it is.
    /// </summary>
    public static Template[] WithoutId(Template[] pool, int id)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var kept = (Template[])pool.Clone();
        int n = kept.Length;
        for (int i = 0; i < n;)
        {
            if (IdOf(kept[i]) == id)
            {
                kept[i] = kept[n - 1];
                n--;
            }
            else i++;
        }
        return n == kept.Length ? kept : kept[..n];
    }

    /// <summary>A card template's pool identity; null for a template that is not a card.</summary>
    public static int? IdOf(Template? card) => (card?.Data as PowerUpCard)?.ID;

    private GMBehaviour? Controller() => GMBehaviour.instance is { IsDestroyed: false } gm
        ? gm
        : World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();

    private PlayerTouch? Hero() => PlayerTouch.instance is { IsDestroyed: false } hero
        ? hero
        : World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();

    // The hero's own weapon first: a weapon lying in a container carries the tag too.
    private WeaponHandler? Gun(PlayerTouch? hero) => hero?.Gun() ?? World.FindWithTag("Gun")?.GetComponent<WeaponHandler>();
}
