/*
 * Applies the chosen hero's weapon and stat changes to a run and times the ability cooldown. Start
 * settles the weapon and schedules ApplyStatsChange, which swaps the gun, then runs the roster
 * entry's StartOfRun. Update copies the selected name each frame, so a heroName set elsewhere
 * lasts only until the next Update, and it counts down the cooldown UseAbility starts.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Player;

namespace Recoil.Game.Core;

/// <summary>The hero's roster identity: its name, starting weapon, start-of-run changes and ability cooldown.</summary>
public sealed class Character : Behaviour
{
    public static Character? instance;

    public string heroName = "Quiblo";
    public Template? startingWeapon;
    /// <summary>
    /// Guards the weapon swap only; another ApplyStatsChange call would run StartOfRun again and
    /// stack its changes.
    /// </summary>
    private bool created;
    public Sprite?[] damageSprites = [];
    public Sprite? damageSprite;
    public bool onCooldown;
    public float abilityCooldown;
    public float maxCooldown = 3f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (SelectablesManager.customizedStartingWeapon is not null) startingWeapon = SelectablesManager.customizedStartingWeapon;
        Invoke(nameof(ApplyStatsChange), 0.1f);
    }

    protected override void Update()
    {
        heroName = SelectablesManager.currentCharName;
        if (onCooldown)
        {
            abilityCooldown -= World.Clock.DeltaTime;
            if (abilityCooldown <= 0f) onCooldown = false;
        }
    }

    /// <summary>The hero's start-of-run changes; runs once, 0.1 s after the first frame.</summary>
    public void ApplyStatsChange()
    {
        if (startingWeapon is not null && !created)
        {
            created = true;
            // Looked up before the spawn, so the new gun cannot be the one found, and destroyed
            // last because its pose places the new one.
            var oldGun = World.FindWithTag("Gun");
            var hand = World.FindWithTag("WeaponHand");
            var at = oldGun?.Transform.Position ?? Transform.Position;
            var rot = oldGun?.Transform.Rotation ?? Quaternion.Identity;
            var local = oldGun?.Transform.LocalPosition ?? Vector3.Zero;
            var gun = World.Spawn(startingWeapon, at, rot, hand?.Transform);
            var scale = gun.Transform.LocalScale;
            if (hand is not null) gun.Transform.LocalPosition = local;
            gun.Transform.LocalScale = scale;
            if (oldGun is not null && oldGun != gun) World.Destroy(oldGun);
        }

        var hero = CharacterRoster.Find(heroName);
        if (hero is null) return;
        hero.StartOfRun(GetComponent<PlayerTouch>(), GetComponent<Rigidbody>());
        // KeepDamageSprite (-1) fails the range test and leaves damageSprite as it is; index 1
        // needs at least two sprites.
        if (hero.DamageSprite >= 0 && hero.DamageSprite < damageSprites.Length) damageSprite = damageSprites[hero.DamageSprite];
    }

    /// <summary>The action button's ability: with no hero chosen, a dash upward; then the cooldown.</summary>
    public void UseAbility()
    {
        if (onCooldown) return;
        // A named hero gets no dash here, yet the cooldown still starts.
        if (string.IsNullOrEmpty(heroName)) GetComponent<PlayerTouch>()?.DashUp();
        onCooldown = true;
        abilityCooldown = maxCooldown;
    }
}
