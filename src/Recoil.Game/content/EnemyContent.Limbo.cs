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
/// The things of world 3, limbo: a lost flame drifting after the hero, a ghoul on all fours, a
/// hexer whose curse lands on the hero's own spot and bursts there a moment later, and an idol
/// that spins a spiral of magic shots. The hex is this world's own: nothing before it aims at
/// where the hero stands rather than shooting from where the caster is.
/// </summary>
public static partial class EnemyContent
{
    /// <summary>An enemy shot of limbo's magic: a warm rim round a violet core.</summary>
    public static readonly Template HexOrb = new("HexOrb", go => HostileOrb(go, "hex_orb", 0.08f));

    /// <summary>The hex's volley: six slow shots out from its middle.</summary>
    public static readonly Template HexVolley = Pack("HexVolley", p =>
    {
        p.bullet = HexOrb;
        p.bulletPerShoot = 6;
        p.initialDir = 30f;
        p.addDir = 60f;
        p.repeatShoot = 0;
        p.resetRot = true;
        p.speed = 2f;
        p.initialTimeBeforeShoot = 0f;
    });

    /// <summary>The hex's burst on the marked spot, at the height of the hero's body: from its feet the shots would only meet the floor.</summary>
    public static readonly Template HexBurst = new("HexBurst", go =>
    {
        go.World.Spawn(HexVolley, go.Transform.Position + new Vector3(0f, HeroMiddle, 0f), Quaternion.Identity, go.Transform);
        go.World.Destroy(go, 1.5f);
    });

    /// <summary>How far above its feet the hero's body is.</summary>
    private const float HeroMiddle = 0.3f;

    /// <summary>How long the hex mark glows on the hero's spot before it bursts: the time to step away.</summary>
    public const float HexFuse = 0.9f;

    /// <summary>
    /// The hexer's curse: it jumps onto the hero, glows there while its ring closes, drops its
    /// burst on that spot and goes. A hero that moved on is missed.
    /// </summary>
    public static readonly Template HexMark = new("HexMark", go =>
    {
        Renderer(go, "hex_mark_0", order: 18);
        var s = go.AddComponent<SpawnPackToPlayer>();
        s.obj = HexBurst;
        var clip = Clip(go.World, "Hex", "hex_mark", 3, fps: 3f / HexFuse, loop: false)
            .AddEvent(0f, nameof(SpawnPackToPlayer.TpToPlayer))
            .AddEvent(HexFuse, nameof(SpawnPackToPlayer.Instantiator))
            .AddEvent(HexFuse + 0.05f, nameof(SpawnPackToPlayer.DestroyMe));
        var anim = go.AddComponent<Animator>();
        anim.AddState(clip.WithLength(HexFuse + 0.1f));
        anim.DefaultState = clip.Name;
    });

    /// <summary>One magic shot along the emitter's facing.</summary>
    public static readonly Template HexShot = Pack("HexShot", p =>
    {
        p.bullet = HexOrb;
        p.isBullet = true;
        p.bulletPerShoot = 1;
        p.repeatShoot = 0;
        p.speed = 2.1f;
        p.initialTimeBeforeShoot = 0f;
    });

    /// <summary>Twelve shots sweeping once round the idol: a spiral the hero slips between.</summary>
    public static readonly Template IdolSpiral = new("IdolSpiral", go =>
    {
        var s = go.AddComponent<SpawnPackWithSettings>();
        s.packs = [HexShot];
        s.initialZDirection = 0f;
        s.addZDirection = 30f;
        s.facePlayer = true;
        s.repeat = 12;
        s.repeatTimer = 0.08f;
        s.aimSpread = 3f;
        go.World.Destroy(go, 1.2f);
    });

    /// <summary>Three shots at the hero, each at where it stood at the one before.</summary>
    public static readonly Template IdolGaze = new("IdolGaze", go =>
    {
        var s = go.AddComponent<SpawnPackWithSettings>();
        s.packs = [HexShot];
        s.followPlayer = true;
        s.keepFollowing = true;
        s.repeat = 3;
        s.repeatTimer = 0.25f;
        s.aimSpread = 5f;
        go.World.Destroy(go, 1.2f);
    });

    public static readonly Template Wisp = Enemy("Wisp", "wisp", 0.34f, 0.36f, (go, e) =>
    {
        e.maxHp = 3f;
        e.usesGravity = false;
        e.usesPath = true;
        e.targetIsPlayer = true;
        e.mSpeed = 1.4f;
        e.movingTimeMax = 1.6f;
        e.fatigue = 0.7f;
        e.fatigueMax = 0.9f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "wisp_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        FollowsPaths(go, repathRate: 0.5f);
    });

    public static readonly Template Ghoul = Enemy("Ghoul", "ghoul", 0.5f, 0.34f, (go, e) =>
    {
        e.maxHp = 6f;
        e.usesGravity = true;
        e.mSpeed = 0.35f;
        e.movingTimeMax = 2f;
        e.movingTime = 2f;
        e.fatigue = 0.3f;
        e.fatigueMax = 0.4f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "ghoul_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        Ground(go, e, 0.4f);
    });

    public static readonly Template Hexer = Enemy("Hexer", "hexer", 0.36f, 0.46f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0.12f;
        e.movingTimeMax = 1.2f;
        e.fatigue = 1f;
        e.fatigueMax = 1.4f;
        e.triggerRange = 10f;
        e.randomAttacks = [HexMark];
        e.corpSprite = Sprite(go.World, "hexer_dead");
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
        Voice(go, "blink");
        Ground(go, e, 0.4f);
    }, faceOnAttack: true, attackEvents: clip => clip
        .AddEvent(0.2f, nameof(AudioSource.Play))
        .AddEvent(0.3f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(0.8f, nameof(EnemyMovement.SetFatigue)));

    public static readonly Template Idol = Enemy("Idol", "idol", 0.44f, 0.46f, (go, e) =>
    {
        e.maxHp = 7f;
        e.usesGravity = true;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.movingTimeMax = 0.1f;
        e.fatigue = 1.2f;
        e.fatigueMax = 1.8f;
        e.triggerRange = 9f;
        e.randomAttacks = [IdolSpiral, IdolGaze];
        e.shootingPoint = Point(go, 0f, 0.1f);
        e.corpSprite = Sprite(go.World, "idol_dead");
        if (go.GetComponent<Rigidbody>() is { } rb) rb.Mass = 50f;
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
        Voice(go, "shot_energy");
    }, attackEvents: clip => clip
        .AddEvent(0.3f, nameof(AudioSource.Play))
        .AddEvent(0.35f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(1.3f, nameof(EnemyMovement.SetFatigue)));

    /// <summary>Every enemy kind of world 3, once each.</summary>
    public static Template[] LimboKinds => [Wisp, Ghoul, Hexer, Idol];

    /// <summary>The world-3 roster: wisps and ghouls most, with the caves' blinkers darting between its teleport points.</summary>
    public static Template[] LimboRoster => [Wisp, Ghoul, Wisp, Hexer, Ghoul, Idol, Wisp, Hexer, Ghoul, Idol, Blinker, Eye];

    private static void RegisterLimbo(Resources r)
    {
        r.Register("Prefabs/Enemies/Wisp", Wisp);
        r.Register("Prefabs/Enemies/Ghoul", Ghoul);
        r.Register("Prefabs/Enemies/Hexer", Hexer);
        r.Register("Prefabs/Enemies/Idol", Idol);
        r.Register("Prefabs/Enemies/HexOrb", HexOrb);
        r.Register("Prefabs/Enemies/HexMark", HexMark);
    }
}
