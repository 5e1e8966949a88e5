using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Navigation;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The enemies of world 1, each playing differently: a crawler that turns at ledges, a bat that
/// follows the path-finding grid, a turret that fires rings of bullets, a spitter that fans aimed
/// shots, a brute that takes a beating and leaves a heart, and the mimic hiding as a capsule.
/// </summary>
public static partial class EnemyContent
{
    // The attack clip calls these, in this order, by name.
    private const float AttackShot = 0.35f;
    private const float AttackEnd = 0.6f;

    public static readonly Template EnemyOrb = new("EnemyOrb", go => HostileOrb(go, "enemy_orb", 0.07f));

    /// <summary>A slow enemy shot that lives three seconds and shakes nothing; each world's orbs differ only in look and size.</summary>
    private static BulletHandler HostileOrb(GameObject go, string sprite, float radius)
    {
        go.Tag = BulletHandler.HostileTag;
        go.Layer = ProjectSettings.Layer.HostileBullet;
        Renderer(go, sprite, order: 20);
        Body(go, gravity: 0f);
        Circle(go, radius);
        var b = go.AddComponent<BulletHandler>();
        b.lifeTime = 3f;
        b.shakePower = 0f;
        b.shakeTime = 0f;
        return b;
    }

    /// <summary>Eight bullets in a ring, twice.</summary>
    public static readonly Template TurretRing = Pack("TurretRing", p =>
    {
        p.bulletPerShoot = 8;
        p.addDir = 45f;
        p.initialDir = 22.5f;
        p.repeatShoot = 1;
        p.timeBeforeShoot = 0.45f;
        p.resetRot = true;
        p.speed = 2.2f;
    });

    /// <summary>Three slow shots straight up and to the sides.</summary>
    public static readonly Template TurretSpray = Pack("TurretSpray", p =>
    {
        p.bulletPerShoot = 3;
        p.initialDir = 60f;
        p.addDir = 30f;
        p.repeatShoot = 2;
        p.timeBeforeShoot = 0.3f;
        p.resetRot = true;
        p.speed = 2.6f;
    });

    /// <summary>A fan of five aimed at the hero.</summary>
    public static readonly Template AimedFan = Pack("AimedFan", p =>
    {
        p.bulletPerShoot = 5;
        p.initialDir = -30f;
        p.addDir = 15f;
        p.targetPlayerPrecise = true;
        p.resetRot = true;
        p.speed = 3f;
        p.aimSpread = 2f;
    });

    /// <summary>The beam eye's ray: it turns to the hero, holds for a breath, then burns along that line.</summary>
    public static readonly Template EyeBeam = WeaponContent.Beam("EyeBeam", Palette.Get('8'), Palette.Get('9'), 0.1f, l =>
    {
        l.isEnem = true;
        l.firstOnPlayer = true;
        l.canGoTime = 0.8f;
        l.destroyAfter = 0.4f;
        l.damage = 1f;
        l.knockback = 2f;
        l.muzzle = null;
        // Warm like the beam: the hero's own sparks are cool.
        l.deathMuzzle = EyeSpark;
    });

    private static readonly Template EyeSpark = WeaponContent.Spark("EyeSpark", "enemy_laser_spark_0");

    public static readonly Template Crawler = Enemy("Crawler", "crawler", 0.4f, 0.36f, (go, e) =>
    {
        e.maxHp = 3f;
        e.usesGravity = true;
        e.mSpeed = 0.25f;
        e.movingTimeMax = 2.5f;
        e.movingTime = 2.5f;
        e.fatigue = 0.4f;
        e.fatigueMax = 0.4f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "crawler_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 2;
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = 0.4f;
    });

    public static readonly Template Bat = Enemy("Bat", "bat", 0.36f, 0.3f, (go, e) =>
    {
        e.maxHp = 2f;
        e.usesGravity = false;
        e.usesPath = true;
        e.targetIsPlayer = true;
        e.mSpeed = 1.6f;
        e.movingTimeMax = 1.5f;
        e.fatigue = 0.6f;
        e.fatigueMax = 0.5f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "bat_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 2;
        FollowsPaths(go, repathRate: 0.4f);
    });

    public static readonly Template Turret = Enemy("Turret", "turret", 0.42f, 0.42f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.movingTimeMax = 0.1f;
        e.fatigue = 1f;
        e.fatigueMax = 1.4f;
        e.triggerRange = 9f;
        e.randomAttacks = [TurretRing, TurretSpray];
        e.shootingPoint = Point(go, 0f, 0.2f);
        var rb = go.GetComponent<Recoil.Engine.Physics.Rigidbody>();
        if (rb is not null) rb.Mass = 50f;
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
    }, attackFrames: "turret");

    public static readonly Template Spitter = Enemy("Spitter", "spitter", 0.42f, 0.4f, (go, e) =>
    {
        e.maxHp = 4f;
        e.usesGravity = true;
        e.mSpeed = 0.15f;
        e.movingTimeMax = 1.2f;
        e.fatigue = 0.8f;
        e.fatigueMax = 1f;
        e.triggerRange = 10f;
        e.randomAttacks = [AimedFan];
        e.shootingPoint = Point(go, 0f, 0.05f);
        e.corpSprite = Sprite(go.World, "spitter_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = 0.4f;
    }, attackFrames: "spitter", faceOnAttack: true);

    public static readonly Template Brute = Enemy("Brute", "brute", 0.8f, 0.82f, (go, e) =>
    {
        e.maxHp = 14f;
        e.usesGravity = true;
        e.mSpeed = 0.12f;
        e.movingTimeMax = 2f;
        e.fatigue = 0.5f;
        e.fatigueMax = 0.8f;
        e.hasAttack = true;
        e.triggerRange = 8f;
        e.shootingPoint = Point(go, 0f, -0.3f);
        e.drop = true;
        e.corpSprite = Sprite(go.World, "brute_dead");
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 2;
        var touch = go.GetComponent<DamageOnTouch>()!;
        touch.damage = 1f;
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = 0.7f;
    }, attackFrames: "brute", faceOnAttack: true, attackEvents: clip => clip
        // A stomp: the ground bursts at its feet, then a long breather.
        .AddEvent(0.4f, nameof(EnemyMovement.Instantiator), EffectContent.ExplosionMediumHostile)
        .AddEvent(0.7f, nameof(EnemyMovement.SetCustomFatigue), 1.6f));

    public static readonly Template Mimic = Enemy("Mimic", "mimic", 0.42f, 0.44f, (go, e) =>
    {
        e.maxHp = 6f;
        e.usesGravity = true;
        e.mSpeed = 0.35f;
        e.movingTimeMax = 1.5f;
        e.fatigue = 0.3f;
        e.fatigueMax = 0.3f;
        e.hasAttack = false;
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 4;
        d.bigXP = 1;
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
    });

    /// <summary>The world-1 roster a spawner or wave room draws from.</summary>
    public static Template[] WorldOne => [Crawler, Crawler, Crawler, Bat, Bat, Turret, Spitter, Brute, Charger, Blinker, Hopper, Striker, Sentry, Eye];

    /// <summary>What a wave room releases: the small kinds come up most, the brute least.</summary>
    public static Template[] WaveRoster => [Crawler, Bat, Spitter, Bat, Crawler, Crawler, Bat, Turret, Brute, Charger, Blinker, Hopper, Striker, Sentry, Eye];

    /// <summary>Every enemy kind of world 1, once each.</summary>
    public static Template[] WorldOneKinds => [Crawler, Bat, Turret, Spitter, Brute, Charger, Blinker, Hopper, Striker, Sentry, Eye];

    public static void Register(World world)
    {
        var r = world.Resources;
        r.Register("Prefabs/Enemies/Crawler", Crawler);
        r.Register("Prefabs/Enemies/Bat", Bat);
        r.Register("Prefabs/Enemies/Turret", Turret);
        r.Register("Prefabs/Enemies/Spitter", Spitter);
        r.Register("Prefabs/Enemies/EnemyOrb", EnemyOrb);
        r.Register("Prefabs/Enemies/Brute", Brute);
        r.Register("Prefabs/Enemies/Mimic", Mimic);
        r.Register("Prefabs/Enemies/EyeBeam", EyeBeam);
        RegisterAttackers(r);
        RegisterSea(r);
        RegisterLimbo(r);
        RegisterBunker(r);
        RegisterBosses(r);
    }

    private static Template Pack(string name, Action<BulletPackCreator> set) => new(name, go =>
    {
        var p = go.AddComponent<BulletPackCreator>();
        p.isEnem = true;
        p.bullet = EnemyOrb;
        p.initialTimeBeforeShoot = 0.05f;
        p.lifeTime = 3f;
        set(p);
        // The emitter outlives its last volley by a little, then goes.
        go.World.Destroy(go, 0.05f + p.timeBeforeShoot * (p.repeatShoot + 1) + 0.2f);
    });

    private static GameObject Point(GameObject go, float x, float y)
    {
        var p = go.World.CreateChild(go, "ShootingPoint");
        p.Transform.LocalPosition = new Vector3(x, y, 0f);
        return p;
    }

    private static Template Enemy(string name, string frames, float w, float h, Action<GameObject, EnemyMovement> set,
        string? attackFrames = null, bool faceOnAttack = false, Action<AnimationClip>? attackEvents = null) => new(name, go =>
    {
        var world = go.World;
        go.Tag = Tags.Enemy;
        go.Layer = ProjectSettings.Layer.Enemy;
        Renderer(go, frames + "_0", order: 10);
        Body(go);
        Box(go, w, h);
        var e = go.AddComponent<EnemyMovement>();
        var touch = go.AddComponent<DamageOnTouch>();
        touch.isEnem = true;
        touch.damage = 1f;
        var exp = go.AddComponent<OnDeathExp>();
        exp.littleObjXP = WorldObjectContent.OrbSmall;
        exp.bigObjXP = WorldObjectContent.OrbBig;
        e.deathParticles = EffectContent.SmallPop;

        e.idle = Clip(world, "Idle", frames, 2, fps: 3f);
        e.walk = Clip(world, "Walk", frames, 2, fps: 8f);
        var attack = Clip(world, "Attack", attackFrames ?? frames, 2, fps: 6f, loop: false);
        if (faceOnAttack) attack.AddEvent(0f, nameof(EnemyMovement.FacePlayer));
        if (attackEvents is not null) attackEvents(attack);
        else
        {
            attack.AddEvent(AttackShot, nameof(EnemyMovement.UseRandomAttacks));
            attack.AddEvent(AttackEnd, nameof(EnemyMovement.SetFatigue));
        }
        // A breath after the last event, so the clip is still on when it fires.
        e.attack = attack.WithLength(attack.Events[^1].Time + 0.05f);
        var anim = go.AddComponent<Animator>();
        anim.AddState(e.idle).AddState(e.walk).AddState(e.attack);
        anim.DefaultState = e.idle.Name;
        set(go, e);
    });
}
