/*
 * Defines the hero's projectiles, beams and guns as templates, each a recipe that builds a fresh
 * object whenever the world spawns it. Projectile, Beam and Weapon are the shared builders: they
 * add the common components, and a setup callback or a Recipe record supplies what differs. A gun
 * holds its projectile's template, so its bullets exist only once the gun's handler spawns them.
 * The static fields initialise from top to bottom, so projectiles must stand above the guns that
 * name them, and guns above the tier arrays. Fill hands those tiers to a weapon holder, while
 * Register puts guns and projectiles under resource paths for lookup by name.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;
using Ammo = Recoil.Game.Weapons.WeaponHandler.AmmoType;

namespace Recoil.Game.Content;

/// <summary>
/// The hero's weapons by tier and their projectiles. Weapons differ by what they fire and by the
/// numbers: volley size, spread, bursts, cooldown, recoil and cost.
/// </summary>
public static class WeaponContent
{
    /// <summary>The layer of the hero's projectiles.</summary>
    public const int FriendlyBulletLayer = ProjectSettings.Layer.FriendlyBullet;

    // Projectiles ------------------------------------------------------------------------------

    public static readonly Template Muzzle = HeroContent.Puff("GunMuzzle", "fx_muzzle", Color.White);

    /// <summary>The small flash when the weapon is ready again.</summary>
    public static readonly Template Recharge = HeroContent.Puff("RechargeMuzzle", "fx_dust", Palette.Get('i'));

    /// <summary>
    /// The numbers here belong to the projectile; a gun carries its own speed and damage in its
    /// Recipe. The pistol, for example, is written with Speed 8 and Damage 1, beside the 4 and 0
    /// set here. Check both places when tuning.
    /// </summary>
    public static readonly Template PistolBullet = Projectile("PistolBullet", "bullet_pistol", 0.06f, b =>
    {
        b.speed = 4f;
        b.lifeTime = 1.2f;
        b.damage = 0f;
    });

    /// <summary>
    /// The short reach comes from the lifetime: at this speed a shell covers 3 × 0.7 = 2.1 units
    /// before any slowing, where the pistol bullet's own numbers give 4 × 1.2 = 4.8.
    /// </summary>
    public static readonly Template Shell = Projectile("Shell", "bullet_shell", 0.06f, b =>
    {
        b.speed = 3f;
        b.lifeTime = 0.7f;
        b.bulletType = BulletHandler.BulletType.Shell;
    });

    public static readonly Template Bolt = Projectile("Bolt", "bullet_bolt", 0.05f, b =>
    {
        b.speed = 6f;
        b.lifeTime = 1.5f;
        b.isBolt = true;
        b.bulletType = BulletHandler.BulletType.Bolt;
        // The freezer is a separate component on the same object, so a projectile has one only if
        // its setup adds it; the shared builder gives none.
        b.GameObject.AddComponent<ScreenFreezer>().duration = 0.04f;
    });

    public static readonly Template Rocket = Projectile("Rocket", "bullet_rocket", 0.08f, b =>
    {
        b.speed = 2f;
        b.lifeTime = 2f;
        b.canExplode = true;
        b.speedIncreaser = true;
        b.increaserMultiplier = 1.04f;
        b.shakePower = 0.25f;
        b.bulletType = BulletHandler.BulletType.Rocket;
        b.GameObject.AddComponent<ScreenFreezer>().duration = 0.07f;
    });

    public static readonly Template EnergyBall = Projectile("EnergyBall", "bullet_energy", 0.09f, b =>
    {
        b.speed = 2f;
        b.lifeTime = 1.4f;
        b.bulletType = BulletHandler.BulletType.Energy;
        b.energized = true;
    });

    /// <summary>How fast a strike's speed falls off, a share kept each frame: it is what ends a strike.</summary>
    private const float SlashDecay = 0.82f;

    /// <summary>
    /// No lifetime is set, since the falling speed is what ends a strike. At 0.82 kept each frame,
    /// a speed of 3 is down to about 0.41 after ten frames (3 × 0.82^10), so a small change to the
    /// decay alters the reach a lot.
    /// </summary>
    public static readonly Template Slash = Projectile("Slash", "bullet_melee", 0.16f, b =>
    {
        b.speed = 3f;
        b.hasSpeedDecay = true;
        b.speedDecay = SlashDecay;
        b.bulletType = BulletHandler.BulletType.Melee;
        // Replaces the bullet layer the builder has already set. This works because the builder
        // assigns the layer before it calls the setup.
        b.GameObject.Layer = ProjectSettings.Layer.FriendlyMelee;
    });

    /// <summary>The hero's thin beam: three ticks over a third of a second.</summary>
    public static readonly Template HeroBeam = Beam("HeroBeam", Palette.Get('h'), Palette.Get('6'), 0.12f, l =>
    {
        l.destroyAfter = 0.35f;
        l.GameObject.AddComponent<ScreenFreezer>().duration = 0.03f;
    });

    /// <summary>The death ray's wide beam, in the hero's cool light; it leaves small blasts where it burns.</summary>
    public static readonly Template WideBeam = Beam("WideBeam", Palette.Get('i'), Palette.Get('6'), 0.24f, l =>
    {
        l.destroyAfter = 0.5f;
        l.explodesPoint = true;
        l.timeBeforeExplosion = 0.15f;
        l.explodesAfter = 0.1f;
        // BeamBlast is declared further down, yet it is set by the time this reads it: the
        // callback runs when a beam is spawned, after the class has initialised. Passing it as a
        // direct argument to a field's initialiser up here would capture null instead.
        l.explosive = BeamBlast;
        l.GameObject.AddComponent<ScreenFreezer>().duration = 0.05f;
    });

    /// <summary>Where a beam burns: a short spark.</summary>
    public static readonly Template LaserSpark = Spark("LaserSpark", "laser_spark_0");

    /// <summary>A beam's flash where it meets a wall or a body, gone after a blink.</summary>
    internal static Template Spark(string name, string sprite) => new(name, root =>
    {
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = HeroContent.Sprite(root.World, sprite);
        sr.SortingOrder = 21;
        // The removal is booked while the spark is being built, so the 0.08 delay counts from its
        // spawn and whoever spawns it has nothing to clean up.
        root.World.Destroy(root, 0.08f);
    });

    /// <summary>The delayed blast a burning beam leaves.</summary>
    public static readonly Template BeamBlast = new("BeamBlast", root =>
    {
        root.AddComponent<CreateExploisonAfter>().exp = EffectContent.ExplosionSmall;
    });

    /// <summary>A beam of two lines: a coloured glow and a bright core of <paramref name="core"/>.</summary>
    internal static Template Beam(string name, Color glow, Color core, float width, Action<LaserBehaviour> setup) => new(name, root =>
    {
        var outer = root.AddComponent<LineRenderer>();
        outer.Width = width;
        outer.StartColor = glow;
        outer.EndColor = glow;
        outer.SortingOrder = 14;
        // The core sits on a child object so that it is a second line of its own, drawn one step
        // above the glow. Its width follows the glow's: 0.12 gives a core of 0.048, and 0.24 gives
        // 0.096.
        var inner = root.World.CreateChild(root, "Core").AddComponent<LineRenderer>();
        inner.Width = width * 0.4f;
        inner.SortingOrder = 15;
        var l = root.AddComponent<LaserBehaviour>();
        // Glow first, core second: keep this order, as the behaviour gets the lines only as an
        // array. The core's colour is not set on its line here but handed over through col.
        l.lines = [outer, inner];
        l.col = core;
        l.sound = HeroContent.Sound(root.World, "laser");
        l.muzzle = Muzzle;
        l.deathMuzzle = LaserSpark;
        // Runs last, when the lines, sound and muzzles are in place, so a setup can replace any of
        // them as well as add its timings.
        setup(l);
    });

    /// <summary>
    /// Builds a projectile in three stages: the common body, collider and sprite; then the setup,
    /// which names the kind of bullet; then the values that follow from that kind or are common to
    /// the projectiles. Where a line stands relative to the setup call decides which of the two
    /// assignments lasts.
    /// </summary>
    private static Template Projectile(string name, string sprite, float radius, Action<BulletHandler> setup) => new(name, root =>
    {
        root.Layer = FriendlyBulletLayer;
        root.Tag = BulletHandler.FriendlyTag;
        var body = root.AddComponent<Rigidbody>();
        // Without gravity a shot keeps a straight line, and with rotation frozen a collision
        // cannot set it spinning.
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        var c = root.AddComponent<CircleCollider>();
        c.Radius = radius;
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = HeroContent.Sprite(root.World, sprite);
        sr.SortingOrder = 15;
        var b = root.AddComponent<BulletHandler>();
        setup(b);
        // Has to come after the setup, because the sound is picked by bulletType. The index is
        // capped at 5, so a kind numbered 7 would use entry 5 rather than run off the end of the
        // names; a new kind past 5 therefore shares that sound.
        b.shootSound = HeroContent.Sounds(root.World, Recoil.Engine.Audio.SoundPresets.ShotNames[Math.Min((int)b.bulletType, 5)]);
        b.shakePower = 0.03f;
        b.shakeTime = 0.05f;
        b.gunMuzzle = Muzzle;
    });

    // Weapons ----------------------------------------------------------------------------------

    /// <summary>Editor values of one weapon.</summary>
    private sealed record Recipe(string Name, string Sprite, Template Bullet, Ammo Ammo)
    {
        /// <summary>
        /// The defaults describe a plain single shot, so a gun needs to list only what differs. The
        /// factors default to 1, which keeps speed and damage whole, and the switches default to
        /// off.
        /// </summary>
        public int PerShot { get; init; } = 1;
        public int Repeat { get; init; }
        public float RepeatTime { get; init; } = 0.08f;
        public float Spread { get; init; } = 6f;
        public float Firerate { get; init; } = 0.15f;
        public float Speed { get; init; } = 8f;
        public float SpeedRandom { get; init; }
        public float Damage { get; init; } = 1f;
        public float Knockback { get; init; } = 10f;
        public float Cost { get; init; } = 0.1f;
        public bool UsesExp { get; init; }
        public float ExpCost { get; init; }
        public bool SpeedDecay { get; init; }
        /// <summary>
        /// A share kept, not a share lost: 0.97 is a gentle slowing and 0.82 a harsh one. It is
        /// paired with SpeedDecay, and a recipe that wants slowing sets both.
        /// </summary>
        public float Decay { get; init; } = 1f;
        public float DamageDecay { get; init; } = 1f;
        public bool RocketBonus { get; init; }
        public bool Laser { get; init; }
        public float Dots { get; init; } = 1f;
    }

    /// <summary>
    /// Wraps a recipe in a template. The record is captured once and read again at each spawn, and
    /// being init-only it gives each copy of a gun the same starting numbers. Name, sprite and
    /// laser flag also go to the catalogue directly, as they would otherwise be known only inside
    /// the build callback.
    /// </summary>
    private static Template Weapon(Recipe s) => WeaponCatalog.Describe(new Template(s.Name, root =>
    {
        root.Tag = "Gun";
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = HeroContent.Sprite(root.World, s.Sprite);
        sr.SortingOrder = 11;
        var w = root.AddComponent<WeaponHandler>();
        w.weaponName = s.Name;
        // The handler gets the very renderer created above, so that component has to be added
        // first.
        w.spriter = sr;
        w.bullet = s.Bullet;
        w.ammoType = s.Ammo;
        w.bulletPerShoot = s.PerShot;
        w.repeatShot = s.Repeat;
        w.repeatTime = s.RepeatTime;
        w.aimspread = s.Spread;
        w.firerateMax = s.Firerate;
        w.bspeed = s.Speed;
        w.speedRandomizer = s.SpeedRandom;
        w.damage = s.Damage;
        w.knockback = s.Knockback;
        w.energyCost = s.Cost;
        w.usesExp = s.UsesExp;
        w.expCost = s.ExpCost;
        w.hasSpeedDecay = s.SpeedDecay;
        w.speedDecay = s.Decay;
        w.damageDecay = s.DamageDecay;
        w.rechargeMuzzle = Recharge;
        // Without the bonus the field is left as the handler has it. Storm is the only recipe here
        // that turns it on.
        if (s.RocketBonus) w.rocket = Rocket;
        w.isLaser = s.Laser;
        w.numberOfDots = s.Dots;
    }), s.Name, s.Sprite, s.Laser);

    public static readonly Template Pistol = Weapon(new("PISTOL", "gun_pistol", PistolBullet, Ammo.Bullet)
        { Spread = 4f, Firerate = 0.14f, Speed = 8f, Damage = 1f, Knockback = 10f, Cost = 0.1f });

    /// <summary>
    /// The shotguns share the Shell projectile and differ in pellets, spread and slowing. With 0.97
    /// kept each frame, a pellet starting at 7 is near 3.8 after twenty frames; at the 0.96 of the
    /// larger Shotgun, 8 falls to about 3.5.
    /// </summary>
    public static readonly Template PeaShooter = Weapon(new("PEA SHOTGUN", "gun_shotgun", Shell, Ammo.Shell)
        { PerShot = 3, Spread = 14f, Firerate = 0.35f, Speed = 7f, SpeedRandom = 0.2f, Damage = 0.7f, Knockback = 16f, Cost = 0.2f, SpeedDecay = true, Decay = 0.97f });

    public static readonly Template Crossbow = Weapon(new("CROSSBOW", "gun_crossbow", Bolt, Ammo.Bolt)
        { Spread = 1f, Firerate = 0.4f, Speed = 10f, Damage = 2.5f, Knockback = 17f, Cost = 0.2f });

    /// <summary>
    /// Shares both sprite and bullet with the pistol, so only the name tells the two apart. Don't
    /// identify a gun by its sprite.
    /// </summary>
    public static readonly Template BurstRifle = Weapon(new("BURST RIFLE", "gun_pistol", PistolBullet, Ammo.Bullet)
        { Repeat = 2, RepeatTime = 0.07f, Spread = 3f, Firerate = 0.3f, Speed = 10f, Damage = 1f, Knockback = 10f, Cost = 0.2f });

    public static readonly Template Shotgun = Weapon(new("SHOTGUN", "gun_shotgun", Shell, Ammo.Shell)
        { PerShot = 5, Spread = 18f, Firerate = 0.45f, Speed = 8f, SpeedRandom = 0.25f, Damage = 0.9f, Knockback = 20f, Cost = 0.25f, SpeedDecay = true, Decay = 0.96f });

    public static readonly Template Zapper = Weapon(new("ZAPPER", "gun_energy", EnergyBall, Ammo.Energy)
        { Spread = 8f, Firerate = 0.22f, Speed = 5f, Damage = 1.6f, Knockback = 12f, Cost = 0.12f, DamageDecay = 0.995f });

    public static readonly Template RocketTube = Weapon(new("ROCKET TUBE", "gun_launcher", Rocket, Ammo.Rocket)
        { Spread = 2f, Firerate = 0.6f, Speed = 2f, Damage = 3f, Knockback = 23f, Cost = 0.35f });

    public static readonly Template RepeaterBow = Weapon(new("REPEATER BOW", "gun_crossbow", Bolt, Ammo.Bolt)
        { PerShot = 2, Repeat = 1, RepeatTime = 0.1f, Spread = 5f, Firerate = 0.45f, Speed = 11f, Damage = 2f, Knockback = 18f, Cost = 0.25f });

    /// <summary>
    /// Takes the same SlashDecay as the Slash projectile, so the gun's figure and the projectile's
    /// cannot drift apart. Change the constant rather than one side.
    /// </summary>
    public static readonly Template Cleaver = Weapon(new("CLEAVER", "gun_blade", Slash, Ammo.Melee)
        { SpeedDecay = true, Decay = SlashDecay, Spread = 0f, Firerate = 0.3f, Speed = 3f, Damage = 2.5f, Knockback = 14f, Cost = 0.15f });

    public static readonly Template AutoShotgun = Weapon(new("AUTO SHOTGUN", "gun_shotgun", Shell, Ammo.Shell)
        { PerShot = 4, Spread = 16f, Firerate = 0.22f, Speed = 9f, SpeedRandom = 0.2f, Damage = 1f, Knockback = 13f, Cost = 0.15f, SpeedDecay = true, Decay = 0.97f });

    public static readonly Template PlasmaBurst = Weapon(new("PLASMA BURST", "gun_energy", EnergyBall, Ammo.Energy)
        { PerShot = 2, Repeat = 2, RepeatTime = 0.06f, Spread = 10f, Firerate = 0.4f, Speed = 6f, Damage = 1.5f, Knockback = 14f, Cost = 0.3f });

    public static readonly Template Hydra = Weapon(new("HYDRA", "gun_launcher", Rocket, Ammo.Rocket)
        { PerShot = 3, Spread = 12f, Firerate = 0.8f, Speed = 2f, Damage = 2.5f, Knockback = 30f, Cost = 0.45f });

    /// <summary>
    /// Besides energy this one is set to cost experience, through UsesExp and ExpCost together; the
    /// other recipes leave both at their defaults.
    /// </summary>
    public static readonly Template Storm = Weapon(new("STORM", "gun_pistol", PistolBullet, Ammo.Bullet)
        { PerShot = 2, Spread = 7f, Firerate = 0.06f, Speed = 12f, Damage = 1f, Knockback = 10f, Cost = 0.06f, UsesExp = true, ExpCost = 0.5f, RocketBonus = true });

    public static readonly Template DoomShotgun = Weapon(new("DOOM SHOTGUN", "gun_shotgun", Shell, Ammo.Shell)
        { PerShot = 8, Repeat = 1, RepeatTime = 0.12f, Spread = 22f, Firerate = 0.6f, Speed = 10f, SpeedRandom = 0.3f, Damage = 1.2f, Knockback = 20f, Cost = 0.35f, SpeedDecay = true, Decay = 0.96f });

    public static readonly Template Reaper = Weapon(new("REAPER", "gun_blade", Slash, Ammo.Melee)
        { SpeedDecay = true, Decay = SlashDecay, PerShot = 3, Spread = 25f, Firerate = 0.35f, Speed = 4f, Damage = 3f, Knockback = 16f, Cost = 0.2f });

    /// <summary>
    /// The bullet slot holds a beam here, which carries a LaserBehaviour and no BulletHandler. The
    /// Laser flag tells the handler so, and the two must be changed together. Speed is not listed,
    /// so the default of 8 is still passed along.
    /// </summary>
    public static readonly Template PinLaser = Weapon(new("PIN LASER", "gun_laser", HeroBeam, Ammo.Energy)
        { Laser = true, Dots = 3f, Spread = 2f, Firerate = 0.45f, Damage = 3f, Knockback = 18.5f, Cost = 0.2f });

    public static readonly Template DeathRay = Weapon(new("DEATH RAY", "gun_laser", WideBeam, Ammo.Energy)
        { Laser = true, Dots = 5f, Spread = 1f, Firerate = 0.7f, Damage = 8f, Knockback = 26f, Cost = 0.3f });

    /// <summary>
    /// The arrays copy references when the class initialises, so they must stay below the guns.
    /// They also decide what Register publishes: a gun left out of all five gets no resource path.
    /// </summary>
    public static readonly Template[] T1 = [Pistol, PeaShooter, Crossbow, PinLaser];
    public static readonly Template[] T2 = [BurstRifle, Shotgun, Zapper];
    public static readonly Template[] T3 = [RocketTube, RepeaterBow, Cleaver];
    public static readonly Template[] T4 = [AutoShotgun, PlasmaBurst, Hydra, DeathRay];
    public static readonly Template[] T5 = [Storm, DoomShotgun, Reaper];

    /// <summary>Fills a weapon holder with the tiers.</summary>
    public static void Fill(WeaponManager manager)
    {
        // Passes the shared arrays themselves, not copies made here. Writing to an entry would
        // also change what later holders are given.
        manager.T1 = T1;
        manager.T2 = T2;
        manager.T3 = T3;
        manager.T4 = T4;
        manager.T5 = T5;
    }

    /// <summary>
    /// Guns are keyed by their display name, spaces included, as in "Prefabs/Weapons/PEA SHOTGUN".
    /// Renaming a gun moves its path, and two guns of one name would claim the same path.
    /// </summary>
    public static void Register(World world)
    {
        var r = world.Resources;
        foreach (var tier in new[] { T1, T2, T3, T4, T5 })
            foreach (var t in tier) r.Register("Prefabs/Weapons/" + t.Name, t);
        // Projectiles are listed by hand, unlike the guns, so a new one needs its own line here to
        // be found by path.
        r.Register("Prefabs/Bullets/PistolBullet", PistolBullet);
        r.Register("Prefabs/Bullets/Shell", Shell);
        r.Register("Prefabs/Bullets/Bolt", Bolt);
        r.Register("Prefabs/Bullets/Rocket", Rocket);
        r.Register("Prefabs/Bullets/EnergyBall", EnergyBall);
        r.Register("Prefabs/Bullets/Slash", Slash);
        r.Register("Prefabs/Bullets/HeroBeam", HeroBeam);
        r.Register("Prefabs/Bullets/WideBeam", WideBeam);
    }
}
