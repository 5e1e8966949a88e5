using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Presentation;
using Recoil.Game.Screens;

namespace Recoil.Game.Weapons;

/// <summary>
/// A weapon stand: on its first frame it settles a rarity tier, draws a weapon of that tier and may
/// turn out cursed; it never offers the hero's own weapon nor another stand's; touched, it swaps the
/// hero's weapon for a fresh copy of its own.
/// </summary>
public sealed class WeaponChanger : Behaviour
{
    public const string CursedTextPath = "Prefabs/World/CustomTextCursed";

    /// <summary>Rerolls a stand may make in one go before it settles for a heart.</summary>
    private const int MaxRerolls = 64;

    internal Template? currentWeapon;
    public Template? customText;
    internal GameObject? gun;
    internal WeaponManager? weaponManager;
    internal float rarity;
    public float cursedChance;
    public bool isCursed;
    public Color cursedColor = Palette.Get('k');
    public Color backColor = Palette.Get('j');
    public SpriteRenderer? showSprite;
    internal bool created;
    public AudioClip? pickupSound;
    public AudioClip? cursedSound;
    internal bool switched;
    public Template? part;
    public Template? heart;
    public Template? littleExpChest;
    internal int id;
    public SpriteRenderer? gundealer;
    public SpriteRenderer? back;

    /// <summary>Shows the offer's name in its tier's colour over the stand (null: no label).</summary>
    public Engine.UI.TextLabel? nameLabel;

    // Once the stand is on its way out (swapped, or turned into a heart) it does nothing more: the
    // hero's two trigger colliders would otherwise swap twice and destroy the fresh weapon.
    private bool done;

    private bool energyGiven;

    private readonly List<WeaponChanger> stands = new();
    private Template? shown;
    private bool shownCursed;

    /// <summary>The colour of a tier's offers, from the plain T1 up to the gold of T5.</summary>
    public static Color RarityColor(int rarity) => Math.Clamp(rarity, 0, 5) switch
    {
        0 => Palette.Get('5'),
        1 => Palette.Get('e'),
        2 => Palette.Get('h'),
        3 => Palette.Get('k'),
        _ => Palette.Get('c'),
    };

    protected override void Start()
    {
        var rng = World.Random;
        if (rng.Value < cursedChance) isCursed = true;
        if (isCursed)
        {
            if (gundealer is not null) gundealer.Color = cursedColor;
            if (back is not null) back.Color = backColor;
        }
        if (SelectablesManager.currentCharName == CharacterNames.Omega)
        {
            var t = rng.Value < 0.5f ? littleExpChest : heart;
            if (t is not null) Spawn(t, Transform.Position, Quaternion.Identity);
            Vanish();
        }
        Invoke(nameof(GenerateID), 0.1f);

        var gm = GMBehaviour.instance;
        rarity = gm?.weaponTier ?? 0f;
        if (rarity > 0f && rng.Value <= 0.1f) rarity -= 1f;
        if (isCursed) rarity = MathF.Min(rarity + 1f, 5f);
        if (HeroName() == CharacterNames.Veteran && rng.Value < 0.35f) rarity = MathF.Min(rarity + 1f, 5f);
        World.Log.Info("Rarity = " + rarity);

        Refresh();
        for (int i = 0; i < 10; i++) Draw(includeTopTier: true);
        if (SameAsHero()) Reroll();
        ShowOffer();
    }

    public void GenerateID() => id = World.Random.Range(-9999999, 9999999);

    protected override void Update()
    {
        if (done) return;
        gun = World.FindWithTag("Gun");
        World.FindObjectsOfType(stands);
        foreach (var other in stands)
        {
            if (other == this || other.id == id || other.done) continue;
            if (other.currentWeapon == currentWeapon && id < other.id)
            {
                Reroll();
                break;
            }
        }
        if (!done && SameAsHero()) Reroll();
        ShowOffer();
    }

    /// <summary>Draws once more from the stand's tier, until the offer differs from the hero's weapon.</summary>
    internal void Reroll()
    {
        if (GMBehaviour.instance is { bountyHunters: true }) return;
        // Written as a loop: each repeat has a tenth of a chance to end as a heart, and a tier that
        // cannot change the offer would otherwise recurse without end.
        for (int i = 0; i < MaxRerolls && !done; i++)
        {
            Draw(includeTopTier: false);
            if (!SameAsHero()) return;
            if (World.Random.Value > 0.1f) continue;
            break;
        }
        if (done || !SameAsHero()) return;
        if (heart is not null) Spawn(heart, Transform.Position, Quaternion.Identity);
        Vanish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (done) return;
        Refresh();
        var go = other.GameObject;
        string hero = SelectablesManager.currentCharName;
        if (go.CompareTag("FriendlyBullet") && Stats.powerUp && hero == CharacterNames.Standard && !switched)
        {
            Draw(includeTopTier: false);
            ShowOffer();
            switched = true;
            if (part is not null) Spawn(part, Transform.Position, Quaternion.Identity);
            World.Destroy(go);
            return;
        }
        if (!go.CompareTag(Tags.Player)) return;
        // Once per stand: one that refuses the hero's cursed weapon is touched again every time the hero brushes it.
        if (HeroName() == CharacterNames.Standard && !energyGiven)
        {
            Stats.energyMax *= 1.02f;
            energyGiven = true;
        }

        var held = gun?.GetComponent<WeaponHandler>();
        bool heldCursed = held is not null && held.cursed;
        if (isCursed || heldCursed)
        {
            GameAudio.PlayAtCamera(World, cursedSound);
            if (World.Resources.Load(CursedTextPath) is { } text)
                Spawn(text, go.Transform.Position + new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
        }
        if (heldCursed && !isCursed) return;
        if (currentWeapon is null) return;
        var hand = World.FindWithTag("WeaponHand");
        if (hand is null) return;

        var at = gun?.Transform.Position ?? hand.Transform.Position;
        var rot = gun?.Transform.Rotation ?? Quaternion.Identity;
        var fresh = Spawn(currentWeapon, at, rot);
        var scale = fresh.Transform.LocalScale;
        Transform.Position += new Vector3(0f, 0.2f, 0f);
        var handler = fresh.GetComponent<WeaponHandler>();
        if (customText is not null)
        {
            var label = Spawn(customText, Transform.Position, Quaternion.Identity);
            if (label.GetComponent<CustomText>() is { } ct && handler is not null) ct.textString = handler.weaponName;
        }
        if (!isCursed) GameAudio.PlayAtCamera(World, pickupSound);
        created = true;
        if (isCursed) World.Services.Get<IGameServices>()?.IncrementAchievement(GPGSIds.achievement_cursed, 10);

        fresh.Transform.SetParent(hand.Transform, false);
        if (handler is not null) handler.cursed = isCursed;
        fresh.Transform.LocalPosition = Vector3.Zero;
        fresh.Transform.LocalScale = scale;
        Vanish();
        if (gun is not null && gun != fresh) World.Destroy(gun);
        gun = fresh;
    }

    private void Refresh()
    {
        weaponManager = World.FindWithTag(Tags.GM)?.GetComponent<WeaponManager>();
        gun = World.FindWithTag("Gun");
    }

    /// <summary>One draw from the tier of <see cref="rarity"/>; an empty tier, or tier 5 when not included, keeps the offer.</summary>
    private void Draw(bool includeTopTier)
    {
        if (weaponManager is null) return;
        int tier = (int)rarity;
        if (tier >= 5 && !includeTopTier) return;
        var pool = weaponManager.ForRarity(tier);
        if (pool.Length == 0) return;
        currentWeapon = pool[World.Random.Range(0, pool.Length)];
    }

    private bool SameAsHero()
    {
        string? offered = WeaponCatalog.Find(currentWeapon)?.WeaponName;
        string? held = gun?.GetComponent<WeaponHandler>()?.weaponName;
        return offered is not null && offered == held;
    }

    private void ShowOffer()
    {
        // Only when the offer changed: the name label is built once per offer, not every frame.
        if (shown == currentWeapon && shownCursed == isCursed) return;
        shown = currentWeapon;
        shownCursed = isCursed;
        var offer = WeaponCatalog.Find(currentWeapon);
        if (showSprite is not null) showSprite.Sprite = WeaponCatalog.SpriteOf(World, currentWeapon);
        if (nameLabel is not null && offer is not null)
        {
            shownName = offer.WeaponName;
            nameLabel.Text = shownName + " T" + Math.Min((int)rarity + 1, 5);
            nameLabel.Color = isCursed ? cursedColor : RarityColor((int)rarity);
        }
    }

    private string shownName = "";

    /// <summary>The weapon named over the stand (its label reads the name, then the tier), "" before the first draw.</summary>
    public string OfferName => shownName;

    private string HeroName() => Character.instance?.heroName ?? SelectablesManager.currentCharName;

    private void Vanish()
    {
        done = true;
        World.Destroy(GameObject);
    }
}
