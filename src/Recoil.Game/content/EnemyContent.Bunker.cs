using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The machines of world 4: a saw cart that runs its ledge, a rotor drone that hunts through the
/// air, a guard that fires bursts at the hero, and a mortar that calls a strike down on the spot
/// where the hero stood, marked a moment before it lands. The laboratories of its secret add the
/// freak, a lurching mutant that spits.
/// </summary>
public static partial class EnemyContent
{
    /// <summary>How long a mortar's mark blinks on the hero's spot before the strike lands there.</summary>
    public const float MortarFuse = 0.9f;

    /// <summary>
    /// The strike a mortar calls: it jumps to the hero, blinks its warning there and then goes off
    /// as a hostile explosion; the hero who moved on is spared.
    /// </summary>
    public static readonly Template MortarCall = new("MortarCall", go =>
    {
        var w = go.World;
        Renderer(go, "mortar_mark_0", order: 18);
        go.AddComponent<SpawnPackToPlayer>().obj = EffectContent.ExplosionMediumHostile;
        var marks = new List<Sprite>();
        for (int i = 0; i < 8; i++)
            if (Sprite(w, $"mortar_mark_{i % 2}") is { } s) marks.Add(s);
        var clip = new AnimationClip("Call", 9f, loop: false);
        if (marks.Count > 0) clip.AddFrames(marks);
        clip.AddEvent(0f, nameof(SpawnPackToPlayer.TpToPlayer))
            .AddEvent(MortarFuse, nameof(SpawnPackToPlayer.Instantiator))
            .AddEvent(MortarFuse + 0.05f, nameof(SpawnPackToPlayer.DestroyMe));
        var anim = go.AddComponent<Animator>();
        anim.AddState(clip.WithLength(MortarFuse + 0.1f));
        anim.DefaultState = clip.Name;
    });

    /// <summary>Three shots at the hero, each at where it was at the shot before.</summary>
    public static readonly Template GuardBurst = new("GuardBurst", go =>
    {
        var s = go.AddComponent<SpawnPackWithSettings>();
        s.packs = [SentryShot];
        s.followPlayer = true;
        s.keepFollowing = true;
        s.repeat = 3;
        s.repeatTimer = 0.15f;
        s.aimSpread = 3f;
        go.World.Destroy(go, 0.8f);
    });

    /// <summary>Three slow globs spat at the hero.</summary>
    public static readonly Template FreakSpit = Pack("FreakSpit", p =>
    {
        p.bulletPerShoot = 3;
        p.initialDir = -15f;
        p.addDir = 15f;
        p.targetPlayerPrecise = true;
        p.resetRot = true;
        p.speed = 2f;
        p.aimSpread = 4f;
    });

    public static readonly Template Sawbot = Enemy("Sawbot", "sawbot", 0.46f, 0.34f, (go, e) =>
    {
        e.maxHp = 4f;
        e.usesGravity = true;
        e.mSpeed = 0.45f;
        e.movingTimeMax = 3f;
        e.movingTime = 3f;
        e.fatigue = 0.25f;
        e.fatigueMax = 0.25f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "sawbot_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 3;
        Ground(go, e, 0.4f);
    });

    public static readonly Template Drone = Enemy("Drone", "drone", 0.4f, 0.36f, (go, e) =>
    {
        e.maxHp = 3f;
        e.usesGravity = false;
        e.usesPath = true;
        e.targetIsPlayer = true;
        e.mSpeed = 1.3f;
        e.movingTimeMax = 1.8f;
        e.fatigue = 0.7f;
        e.fatigueMax = 0.6f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "drone_dead");
        go.GetComponent<OnDeathExp>()!.littleXP = 2;
        FollowsPaths(go, repathRate: 0.5f);
    });

    public static readonly Template Guard = Enemy("Guard", "guard", 0.36f, 0.46f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0.25f;
        e.movingTimeMax = 1.5f;
        e.fatigue = 1f;
        e.fatigueMax = 1.4f;
        e.triggerRange = 7f;
        e.randomAttacks = [GuardBurst];
        e.shootingPoint = Point(go, 0.2f, 0.05f);
        e.corpSprite = Sprite(go.World, "guard_dead");
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
        Voice(go, "shot_energy");
        Ground(go, e, 0.4f);
    }, attackFrames: "guard_attack", faceOnAttack: true, attackEvents: clip => clip
        .AddEvent(0.3f, nameof(AudioSource.Play))
        .AddEvent(0.35f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(0.9f, nameof(EnemyMovement.SetFatigue)));

    public static readonly Template Mortar = Enemy("Mortar", "mortar", 0.46f, 0.36f, (go, e) =>
    {
        e.maxHp = 6f;
        e.usesGravity = true;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.movingTimeMax = 0.1f;
        e.fatigue = 1.5f;
        e.fatigueMax = 2.2f;
        e.triggerRange = 9f;
        e.randomAttacks = [MortarCall];
        e.shootingPoint = Point(go, 0.15f, 0.3f);
        e.corpSprite = Sprite(go.World, "mortar_dead");
        if (go.GetComponent<Rigidbody>() is { } rb) rb.Mass = 50f;
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
    }, attackFrames: "mortar_attack");

    public static readonly Template Freak = Enemy("Freak", "freak", 0.46f, 0.44f, (go, e) =>
    {
        e.maxHp = 8f;
        e.usesGravity = true;
        e.mSpeed = 0.35f;
        e.movingTimeMax = 2f;
        e.fatigue = 1f;
        e.fatigueMax = 1.6f;
        e.triggerRange = 6f;
        e.randomAttacks = [FreakSpit];
        e.shootingPoint = Point(go, 0f, 0.1f);
        e.corpSprite = Sprite(go.World, "freak_dead");
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 4;
        d.bigXP = 1;
        Ground(go, e, 0.4f);
    }, faceOnAttack: true);

    /// <summary>Every enemy kind of world 4, once each (the freak lives only in its laboratories).</summary>
    public static Template[] BunkerKinds => [Sawbot, Drone, Guard, Mortar];

    /// <summary>The world-4 roster: saw carts and drones most, guards and mortars behind them, a brute at times.</summary>
    public static Template[] BunkerRoster => [Sawbot, Drone, Guard, Sawbot, Drone, Mortar, Guard, Sawbot, Mortar, Drone, Brute];

    /// <summary>The laboratories' roster: freaks among the bunker's machines.</summary>
    public static Template[] LabRoster => [Freak, Sawbot, Freak, Drone, Guard, Freak, Mortar];

    private static void RegisterBunker(Resources r)
    {
        r.Register("Prefabs/Enemies/Sawbot", Sawbot);
        r.Register("Prefabs/Enemies/Drone", Drone);
        r.Register("Prefabs/Enemies/Guard", Guard);
        r.Register("Prefabs/Enemies/Mortar", Mortar);
        r.Register("Prefabs/Enemies/Freak", Freak);
        r.Register("Prefabs/Enemies/MortarCall", MortarCall);
    }
}
