using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// World 1's attackers: a charger that rams the hero's spot, a blinker that darts between the
/// room's teleport points, a hopper whose stomp throws splashes about, a striker that swings a
/// blade, a sentry that sweeps and aims streams of bullets, and an eye that burns with a beam.
/// </summary>
public static partial class EnemyContent
{
    /// <summary>A ring of four slow orbs where a charge meets a wall.</summary>
    public static readonly Template ChargerBurst = Pack("ChargerBurst", p =>
    {
        p.bulletPerShoot = 4;
        p.initialDir = 45f;
        p.addDir = 90f;
        p.repeatShoot = 0;
        p.speed = 1.8f;
    });

    /// <summary>One splash of the hopper's stomp: three orbs thrown up and out.</summary>
    public static readonly Template HopperSplash = Pack("HopperSplash", p =>
    {
        p.bulletPerShoot = 3;
        p.initialDir = 60f;
        p.addDir = 30f;
        p.repeatShoot = 0;
        p.speed = 2.2f;
    });

    /// <summary>The hopper's stomp: three splashes scattered along the floor, a quarter second apart.</summary>
    public static readonly Template HopperStomp = new("HopperStomp", go =>
    {
        var j = go.AddComponent<RandomJumper>();
        j.randX = 1.2f;
        j.randY = 0.1f;
        j.obj = HopperSplash;
    });

    /// <summary>The striker's blade: a short-lived hit in front of it.</summary>
    public static readonly Template StrikerSwing = new("StrikerSwing", go =>
    {
        go.Tag = BulletHandler.HostileTag;
        go.Layer = ProjectSettings.Layer.HostileBullet;
        Body(go, gravity: 0f);
        Circle(go, 0.26f);
        var b = go.AddComponent<BulletHandler>();
        // A strike that stands still counts as spent on its first frame: the blade barely creeps,
        // so the end of its clip is what ends it.
        b.speed = 0.1f;
        b.lifeTime = 1f;
        b.shakePower = 0f;
        b.shakeTime = 0f;
        b.bulletType = BulletHandler.BulletType.Melee;
        // The picture and its animation sit on a child, so the swing's end reaches only the melee
        // component and the bullet dies once.
        var art = go.World.CreateChild(go, "Blade");
        Renderer(art, "enemy_swing_0", order: 19);
        var clip = Clip(go.World, "Swing", "enemy_swing", 3, fps: 12f, loop: false);
        clip.AddEvent(clip.Length, nameof(MeleeBehaviour.Die));
        var anim = art.AddComponent<Animator>();
        anim.AddState(clip.WithLength(clip.Length + 0.02f));
        anim.DefaultState = clip.Name;
        var m = art.AddComponent<MeleeBehaviour>();
        m.handler = b;
        m.anim = anim;
    });

    /// <summary>A single orb along the emitter's facing.</summary>
    public static readonly Template SentryShot = Pack("SentryShot", p =>
    {
        p.isBullet = true;
        p.bulletPerShoot = 1;
        p.repeatShoot = 0;
        p.speed = 2.6f;
        p.initialTimeBeforeShoot = 0f;
    });

    /// <summary>Eight shots sweeping over the sentry from right to left.</summary>
    public static readonly Template SentrySweep = new("SentrySweep", go =>
    {
        var s = go.AddComponent<SpawnPackWithSettings>();
        s.packs = [SentryShot];
        s.initialZDirection = 15f;
        s.addZDirection = 21f;
        s.repeat = 8;
        s.repeatTimer = 0.1f;
        s.aimSpread = 2f;
        go.World.Destroy(go, 1.2f);
    });

    /// <summary>Four shots aimed at the hero, each at where it was at the shot before.</summary>
    public static readonly Template SentryAimed = new("SentryAimed", go =>
    {
        var s = go.AddComponent<SpawnPackWithSettings>();
        s.packs = [SentryShot];
        s.followPlayer = true;
        s.keepFollowing = true;
        s.repeat = 4;
        s.repeatTimer = 0.22f;
        s.aimSpread = 4f;
        go.World.Destroy(go, 1.2f);
    });

    /// <summary>The eye's beam emitter: one beam at the hero.</summary>
    public static readonly Template EyeLaser = new("EyeLaser", go =>
    {
        var p = go.AddComponent<BulletPackCreator>();
        p.isLaser = true;
        p.isEnem = true;
        p.bullet = EyeBeam;
        p.targetPlayerPrecise = true;
        p.repeatShoot = 0;
        p.initialTimeBeforeShoot = 0.05f;
        p.lifeTime = 0.4f;
        p.damage = 1f;
    });

    public static readonly Template Charger = Enemy("Charger", "charger", 0.5f, 0.36f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0.2f;
        e.movingTimeMax = 1.2f;
        e.fatigue = 0.8f;
        e.fatigueMax = 1f;
        e.triggerRange = 8f;
        e.shootingPoint = Point(go, 0.25f, 0f);
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        var d = go.AddComponent<DashToPoint>();
        d.dashMaxTimer = 0.45f;
        // World 1 is the first world: a charge hurts no more than a touch.
        d.damage = 1f;
        d.speedBoost = 150f;
        d.packOnhitWall = ChargerBurst;
        d.shootingPoint = e.shootingPoint;
        Voice(go, "dash");
        Ground(go, e, 0.4f);
    }, faceOnAttack: true, attackEvents: clip => clip
        .AddEvent(0.05f, nameof(AudioSource.Play))
        .AddEvent(0.3f, nameof(DashToPoint.DashToPlayer)));

    public static readonly Template Blinker = Enemy("Blinker", "blinker", 0.4f, 0.4f, (go, e) =>
    {
        e.maxHp = 3f;
        e.usesGravity = false;
        e.mSpeed = 0.3f;
        e.movingTimeMax = 1f;
        e.fatigue = 0.5f;
        e.fatigueMax = 0.7f;
        e.triggerRange = 9f;
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        var d = go.AddComponent<DashToPositions>();
        d.dashSpeed = 60f;
        Voice(go, "blink");
    }, attackEvents: clip => clip
        .AddEvent(0.1f, nameof(AudioSource.Play))
        .AddEvent(0.15f, nameof(DashToPositions.StartDashing)));

    public static readonly Template Hopper = Enemy("Hopper", "hopper", 0.5f, 0.36f, (go, e) =>
    {
        e.maxHp = 4f;
        e.usesGravity = true;
        e.mSpeed = 0.18f;
        e.movingTimeMax = 1.4f;
        e.fatigue = 0.6f;
        e.fatigueMax = 1.2f;
        e.triggerRange = 8f;
        // Low, yet high enough that a splash scattered about it (0.1 up or down) starts its orbs
        // clear of the floor the hopper stands on: one born in the floor dies unseen.
        e.shootingPoint = Point(go, 0f, 0.02f);
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        Voice(go, "jump");
        Ground(go, e, 0.4f);
    }, attackEvents: clip => clip
        .AddEvent(0.2f, nameof(AudioSource.Play))
        .AddEvent(0.3f, nameof(EnemyMovement.Instantiator), HopperStomp)
        .AddEvent(0.5f, nameof(EnemyMovement.SetFatigue)));

    public static readonly Template Striker = Enemy("Striker", "striker", 0.36f, 0.48f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0.3f;
        e.movingTimeMax = 1f;
        e.fatigue = 0.5f;
        e.fatigueMax = 0.8f;
        e.triggerRange = 4f;
        e.shootingPoint = Point(go, 0.34f, 0.05f);
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        Voice(go, "swing");
        Ground(go, e, 0.4f);
    }, faceOnAttack: true, attackEvents: clip => clip
        .AddEvent(0.25f, nameof(AudioSource.Play))
        .AddEvent(0.25f, nameof(EnemyMovement.Instantiator), StrikerSwing)
        .AddEvent(0.6f, nameof(EnemyMovement.SetFatigue)));

    public static readonly Template Sentry = Enemy("Sentry", "sentry", 0.44f, 0.42f, (go, e) =>
    {
        e.maxHp = 6f;
        e.usesGravity = true;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.movingTimeMax = 0.1f;
        e.fatigue = 1f;
        e.fatigueMax = 1.6f;
        e.triggerRange = 9f;
        e.randomAttacks = [SentrySweep, SentryAimed];
        e.shootingPoint = Point(go, 0f, 0.25f);
        if (go.GetComponent<Rigidbody>() is { } rb) rb.Mass = 50f;
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
        Voice(go, "shot_energy");
    }, attackEvents: clip => clip
        .AddEvent(0.3f, nameof(AudioSource.Play))
        .AddEvent(0.35f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(1.2f, nameof(EnemyMovement.SetFatigue)));

    public static readonly Template Eye = Enemy("Eye", "eye", 0.4f, 0.4f, (go, e) =>
    {
        e.maxHp = 4f;
        e.usesGravity = false;
        e.mSpeed = 0.12f;
        e.movingTimeMax = 1.5f;
        e.fatigue = 1f;
        e.fatigueMax = 1.5f;
        e.triggerRange = 9f;
        e.randomAttacks = [EyeLaser];
        go.GetComponent<OnDeathExp>()!.littleXP = 4;
    }, attackEvents: clip => clip
        .AddEvent(0.3f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(1.2f, nameof(EnemyMovement.SetFatigue)));

    /// <summary>The sound an enemy's attack clip plays through its own source.</summary>
    private static void Voice(GameObject go, string sound)
    {
        var a = go.AddComponent<AudioSource>();
        a.Clip = HeroContent.Sound(go.World, sound);
    }

    private static void Ground(GameObject go, EnemyMovement e, float distance)
    {
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = distance;
    }

    private static void RegisterAttackers(Resources r)
    {
        r.Register("Prefabs/Enemies/Charger", Charger);
        r.Register("Prefabs/Enemies/Blinker", Blinker);
        r.Register("Prefabs/Enemies/Hopper", Hopper);
        r.Register("Prefabs/Enemies/Striker", Striker);
        r.Register("Prefabs/Enemies/Sentry", Sentry);
        r.Register("Prefabs/Enemies/Eye", Eye);
    }
}
