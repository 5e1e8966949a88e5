/*
 * Turns a trigger pull into projectiles and times when the next may come. Shoot kicks the hero's
 * body, then for each projectile calls LookAtClick, which leaves its result in angle, spawns the
 * template with it and copies the weapon's stats onto the bullet or beam. It ends by starting the
 * cooldown in firerate or by invoking itself again through FakeShoot for the rest of a burst, and
 * may add a rocket through ShootRocket. Update counts firerate down frame by frame. The shared
 * Stats flags and the selected character change the numbers along the way.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Presentation;

namespace Recoil.Game.Weapons;

/// <summary>
/// The hero's weapon (tag "Gun" under "WeaponHand"): turns one trigger into a volley fired straight
/// down with random spread, kicks the hero up, runs bursts and the cooldown.
/// </summary>
public sealed class WeaponHandler : Behaviour
{
    /// <summary>
    /// Shoot casts this by number to BulletHandler.BulletType, so the values must stay in step with
    /// that enum.
    /// </summary>
    public enum AmmoType { Bullet = 0, Shell = 1, Bolt = 2, Rocket = 3, Energy = 4, Melee = 5 }

    /// <summary>
    /// WeaponChanger compares this with the catalog's name to tell whether a stand offers what the
    /// hero already holds, so the two must match to the letter.
    /// </summary>
    public string weaponName = "BLANK_WEAPON";
    public AmmoType ammoType;
    public Template? bullet;
    internal GameObject? shootingPoint;
    /// <summary>
    /// Seconds of cooldown left, not a rate. Shoot sets it to firerateMax times
    /// Stats.firerateBoost, so a boost of 0.5 turns 0.2 s into 0.1 s: lower is faster.
    /// </summary>
    public float firerate;
    public float firerateMax = 0.2f;
    public float bspeed;
    public float damage;
    public float damageDecay = 1f;
    public float minDamage = 0.25f;
    public bool isLaser;
    public float numberOfDots = 1f;
    public int bulletPerShoot = 1;
    /// <summary>
    /// Volleys that follow the first one of a trigger, repeatTime apart: 2 gives three volleys in
    /// all, 0 gives one.
    /// </summary>
    public int repeatShot;
    public int currentRepeat;
    public float repeatTime = 0.1f;
    public float aimspread;
    public SpriteRenderer? spriter;
    public float speedRandomizer;
    public bool hasSpeedDecay;
    public float speedDecay = 1f;
    public float knockback;
    public Template? rechargeMuzzle;
    public Template? rocket;
    public bool muzPlayed;
    public bool flipped;
    internal Quaternion angle = Quaternion.Identity;
    public bool usesExp;
    public float energyCost = 0.1f;
    public float expCost;
    public bool canShoot = true;
    public float dotDamage;
    public float dotTime;
    public int dotRepeat;
    internal Animator? anim;
    public bool cursed;
    public Color cursedColor = Palette.Get('k');
    public bool nextIsExp;

    protected override void Awake()
    {
        spriter ??= GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim is not null) World.Destroy(anim);
        canShoot = true;
        // Shots leave from the hero's position, not from the gun's.
        shootingPoint = World.FindWithTag(Tags.Player);
    }

    protected override void Update()
    {
        var heroObject = World.FindWithTag(Tags.Player);
        var hero = heroObject?.GetComponent<PlayerTouch>();
        var second = World.FindWithTag("2WP")?.GetComponent<SpriteRenderer>();

        if (hero is not null && hero.isSpawning)
        {
            if (spriter is not null) spriter.Enabled = false;
            if (second is not null) second.Enabled = false;
        }
        else
        {
            var tint = cursed ? cursedColor : Color.White;
            if (spriter is not null) spriter.Color = tint;
            if (second is not null)
            {
                second.Color = tint;
                // Only Wrath shows the second weapon, as a copy of this one's sprite and
                // visibility; for the other characters it stays hidden.
                if (SelectablesManager.currentCharName == CharacterNames.Wrath && spriter is not null)
                {
                    second.Sprite = spriter.Sprite;
                    second.Enabled = spriter.Enabled;
                }
                else
                {
                    second.Enabled = false;
                }
            }
        }

        // The modes stack on the plain countdown: the rifle runs it at 1.2 times the speed (1.3
        // with the power-up), the shotgun at 0.75, the rocket at 0.9. A 0.2 s cooldown thus takes
        // about 0.27 s under the shotgun alone.
        if (firerate > 0f)
        {
            float dt = World.Clock.DeltaTime;
            firerate -= dt;
            if (Stats.omegaRifle)
            {
                firerate -= 0.2f * dt;
                if (Stats.powerUp) firerate -= 0.1f * dt;
            }
            if (Stats.omegaShotgun) firerate += 0.25f * dt;
            if (Stats.omegaRocket) firerate += 0.1f * dt;
            muzPlayed = false;
        }
        // muzPlayed is cleared while the cooldown runs and set here, so the recharge effect
        // appears once per cooldown, in the frame it ends, and not in every idle frame after it.
        if (firerate <= 0f && !muzPlayed)
        {
            if (rechargeMuzzle is not null && shootingPoint is not null)
                World.Spawn(rechargeMuzzle, shootingPoint.Transform.Position, Quaternion.Identity);
            muzPlayed = true;
        }
    }

    /// <summary>Fires one volley now (the shooting input checks cooldown and energy first).</summary>
    public void Shoot()
    {
        var heroObject = World.FindWithTag(Tags.Player);
        var hero = heroObject?.GetComponent<PlayerTouch>();
        var body = heroObject?.GetComponent<Rigidbody>();
        bool wrath = SelectablesManager.currentCharName == CharacterNames.Wrath;
        // Covers a shot fired before Start has found the hero; with no hero at all, the shots
        // below start at the weapon itself.
        shootingPoint ??= heroObject;

        if (body is not null)
        {
            // Most of the hero's speed is taken away before the impulse, so the kick feels much
            // the same whether the hero was falling fast or slowly. With a knockback of 9 the
            // impulse is 3, and under water 3 / 18, about 0.17.
            body.Velocity *= 0.1f;
            float kick = knockback / 3f;
            if (hero is not null && hero.underwater) kick /= 18f;
            if (wrath) kick *= 0.9f;
            if (GMBehaviour.instance is not null && GMBehaviour.instance.bountyHunters) kick *= 0.85f;
            body.AddRelativeForce(new Vector2(0f, kick), ForceMode.Impulse);
        }

        int n = bulletPerShoot;
        // Chances in Stats start from 1, not 0: a doubleShotChance of 1.25 adds a projectile in a
        // quarter of the volleys, and 1 adds none.
        if (World.Random.Value < Stats.doubleShotChance - 1f) n++;
        if (Stats.omegaShotgun) n += Stats.powerUp ? 4 : 3;

        var rng = World.Random;
        BulletHandler? lastBullet = null;
        LaserBehaviour? lastBeam = null;
        var origin = shootingPoint?.Transform.Position ?? Transform.Position;
        for (int i = 0; i < n; i++)
        {
            // LookAtClick reads the spread from the field, so the modes change it just for that
            // call. It must be put back before anything else reads it, or the Wrath step of 1
            // would add up shot after shot.
            float kept = aimspread;
            if (Stats.omegaShotgun) aimspread = 20f;
            if (Stats.omegaAutoAim && Stats.powerUp) aimspread *= 0.95f;
            if (wrath) aimspread += 1f;
            LookAtClick();
            aimspread = kept;

            if (bullet is null) break;
            var shot = World.Spawn(bullet, origin, angle);

            if (isLaser && shot.GetComponent<LaserBehaviour>() is { } beam)
            {
                beam.damage += damage * Stats.damageBoost;
                beam.shootFromGun = true;
                beam.dotDamage = numberOfDots;
                if (!beam.canExplode && rng.Value < Stats.explosiveChance - 1f) beam.canExplode = true;
                lastBeam = beam;
            }
            else if (!isLaser && shot.GetComponent<BulletHandler>() is { } b)
            {
                float r = rng.Range(-speedRandomizer, speedRandomizer);
                // Added to the speed the template already has. With a bspeed of 10 and a
                // speedRandomizer of 0.2 the addition lies between 8 and 12, before the boost.
                b.speed += bspeed * (1f - r) * Stats.bspeedBoost;
                b.speedDecay = speedDecay;
                b.bulletType = (BulletHandler.BulletType)(int)ammoType;
                b.hasSpeedDecay = hasSpeedDecay;
                b.minDamage = minDamage;
                b.damageDecay = damageDecay;
                b.damage += damage * Stats.damageBoost;
                b.dotAddDamage = dotDamage;
                b.dotRepeat = dotRepeat;
                b.dotTime = dotTime;
                // The shotgun mode replaces the speed worked out above with 6 to 18 times the
                // boost, so it has to come before the multipliers below. A damage of 1 becomes 0.8
                // here, and 0.76 if the rocket mode is on too.
                if (Stats.omegaShotgun)
                {
                    b.damage -= 0.2f;
                    float r2 = rng.Range(-0.5f, 0.5f);
                    b.damageDecay = 0.93f;
                    b.speed = (1f - r2) * 12f * Stats.bspeedBoost;
                }
                if (Stats.omegaPackSpeedBoost) b.speed *= 1.35f;
                if (Stats.omegaRocket)
                {
                    b.canExplode = true;
                    b.damage *= 0.95f;
                }
                if (Stats.omegaEnergized) b.energized = true;
                // The flag is read but not cleared here, so it covers each bullet of the volley.
                if (nextIsExp)
                {
                    b.speed *= 1.5f;
                    b.damage *= 2f;
                }
                lastBullet = b;
            }

            // The turn after the spawn uses the weapon's own spread, whatever the modes did to the aim.
            float a = MathF.Abs(aimspread * Stats.aimBoost);
            // Comes on top of the aim: with a spread of 5, a boost of 1 and no modes, the aim
            // strays up to 10 degrees and this turn up to 5 more, 15 in all.
            shot.Transform.Rotate(rng.Range(-a, a));
            shot.Tag = "FriendlyBullet";
        }

        if (isLaser) GameAudio.PlayAtCamera(World, lastBeam?.sound);
        else if (lastBullet is not null) GameAudio.PlayAtCamera(World, GameAudio.Pick(World, lastBullet.shootSound));

        // With repeatShot at 2, currentRepeat goes 0, 1, 2 over three volleys, and the third one
        // resets it and starts the cooldown. Until then canShoot is false and firerate is left
        // alone, so the pause within a burst comes from repeatTime only.
        if (repeatShot < 1 || currentRepeat >= repeatShot)
        {
            currentRepeat = 0;
            firerate = firerateMax * Stats.firerateBoost;
            canShoot = true;
        }
        else
        {
            Invoke(nameof(FakeShoot), repeatTime);
            currentRepeat++;
            canShoot = false;
        }

        // Rolled for each volley, so a burst has several chances at a rocket.
        if (rng.Value <= Stats.rocketChance - 1f) ShootRocket();
    }

    /// <summary>
    /// The target that Invoke finds by name; a repeated volley is a full one, with its own kick and
    /// rolls.
    /// </summary>
    public void FakeShoot() => Shoot();

    /// <summary>Aims the next projectile: straight down, turned by a random part of the spread.</summary>
    public void LookAtClick()
    {
        const float down = -90f;
        // An unflipped weapon strays twice as far: a spread of 5 gives 10 degrees to either side,
        // a flipped one 5.
        float h = flipped ? aimspread * Stats.aimBoost : 2f * aimspread * Stats.aimBoost;
        h = MathF.Abs(h);
        angle = Angles.FromZDegrees(down + World.Random.Range(-h, h));
    }

    public void ShootRocket()
    {
        // The rocket flies straight down without spread and keeps its template's own speed and
        // damage, as none of the weapon's stats are copied to it. The changed angle does no harm
        // to later shots, since LookAtClick sets it anew before each.
        if (rocket is null) return;
        Transform.Rotation = Angles.FromZDegrees(-90f);
        angle = Transform.Rotation;
        var origin = shootingPoint?.Transform.Position ?? Transform.Position;
        var r = World.Spawn(rocket, origin, angle);
        var b = r.GetComponent<BulletHandler>();
        if (b is not null) GameAudio.PlayAtCamera(World, GameAudio.Pick(World, b.shootSound));
    }

    /// <summary>Target of an animation event; nothing to do.</summary>
    public void GunkickEnd() { }
}
