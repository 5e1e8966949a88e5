using Recoil.Engine.Core;
using Recoil.Engine.Navigation;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The creatures of world 2: a crab that scuttles its ledge, a puffer fish that hunts through the
/// water, a jellyfish whose sting freezes the hero for a second, and an urchin that spits freezing
/// shots. The cold is this world's own: nothing in the caves freezes.
/// </summary>
public static partial class EnemyContent
{
    /// <summary>An enemy shot that freezes the hero it hits.</summary>
    public static readonly Template FrostOrb = new("FrostOrb", go => HostileOrb(go, "frost_orb", 0.08f).status = BulletHandler.Status.Freeze);

    /// <summary>Three slow freezing shots at the hero.</summary>
    public static readonly Template FrostFan = Pack("FrostFan", p =>
    {
        p.bullet = FrostOrb;
        p.bulletPerShoot = 3;
        p.initialDir = -20f;
        p.addDir = 20f;
        p.targetPlayerPrecise = true;
        p.resetRot = true;
        p.speed = 2.2f;
        p.aimSpread = 3f;
    });

    public static readonly Template Crab = Enemy("Crab", "crab", 0.46f, 0.32f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0.3f;
        e.movingTimeMax = 2f;
        e.movingTime = 2f;
        e.fatigue = 0.3f;
        e.fatigueMax = 0.3f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "crab_dead");
        go.GetComponent<Recoil.Game.Progression.OnDeathExp>()!.littleXP = 3;
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = 0.4f;
    });

    public static readonly Template Puffer = Enemy("Puffer", "puffer", 0.4f, 0.4f, (go, e) =>
    {
        e.maxHp = 3f;
        e.usesGravity = false;
        e.usesPath = true;
        e.targetIsPlayer = true;
        e.mSpeed = 1.2f;
        e.movingTimeMax = 2f;
        e.fatigue = 0.8f;
        e.fatigueMax = 0.7f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "puffer_dead");
        go.GetComponent<Recoil.Game.Progression.OnDeathExp>()!.littleXP = 2;
        FollowsPaths(go, repathRate: 0.5f);
    });

    public static readonly Template Jelly = Enemy("Jelly", "jelly", 0.36f, 0.4f, (go, e) =>
    {
        e.maxHp = 2f;
        e.usesGravity = false;
        e.usesPath = true;
        e.targetIsPlayer = true;
        e.mSpeed = 0.7f;
        e.movingTimeMax = 1f;
        e.fatigue = 1.2f;
        e.fatigueMax = 1.2f;
        e.hasAttack = false;
        e.corpSprite = Sprite(go.World, "jelly_dead");
        go.GetComponent<Recoil.Game.Progression.OnDeathExp>()!.littleXP = 2;
        // Its sting freezes: a second without control.
        go.GetComponent<DamageOnTouch>()!.status = DamageOnTouch.Status.Freeze;
        FollowsPaths(go, repathRate: 0.6f);
    });

    public static readonly Template Urchin = Enemy("Urchin", "urchin", 0.42f, 0.4f, (go, e) =>
    {
        e.maxHp = 5f;
        e.usesGravity = true;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.movingTimeMax = 0.1f;
        e.fatigue = 1.2f;
        e.fatigueMax = 1.6f;
        e.triggerRange = 8f;
        e.randomAttacks = [FrostFan];
        e.shootingPoint = Point(go, 0f, 0.2f);
        e.corpSprite = Sprite(go.World, "urchin_dead");
        var rb = go.GetComponent<Recoil.Engine.Physics.Rigidbody>();
        if (rb is not null) rb.Mass = 50f;
        var d = go.GetComponent<Recoil.Game.Progression.OnDeathExp>()!;
        d.littleXP = 3;
        d.bigXP = 1;
    }, attackFrames: "urchin");

    /// <summary>A swimmer or flier that takes the path-finding grid's way to the hero, held until it rests.</summary>
    private static void FollowsPaths(GameObject go, float repathRate)
    {
        go.AddComponent<DestinationSetter>();
        var f = go.AddComponent<PathFollower>();
        f.CanMove = false;
        f.RepathRate = repathRate;
    }

    /// <summary>Every enemy kind of world 2, once each.</summary>
    public static Template[] SeaKinds => [Crab, Puffer, Jelly, Urchin];

    /// <summary>The world-2 roster a spawner or wave room draws from: crabs and puffers most, a few of the caves' hardier kinds.</summary>
    public static Template[] SeaRoster => [Crab, Puffer, Crab, Jelly, Puffer, Urchin, Crab, Jelly, Urchin, Charger, Sentry];

    /// <summary>What a room of that look releases.</summary>
    public static Template[] RosterFor(Recoil.Game.Core.RoomTheme theme, bool waves) => theme switch
    {
        Recoil.Game.Core.RoomTheme.Sea or Recoil.Game.Core.RoomTheme.Cold => SeaRoster,
        Recoil.Game.Core.RoomTheme.Limbo or Recoil.Game.Core.RoomTheme.Greed => LimboRoster,
        Recoil.Game.Core.RoomTheme.Bunker => BunkerRoster,
        Recoil.Game.Core.RoomTheme.Lab => LabRoster,
        _ => waves ? WaveRoster : WorldOne,
    };

    private static void RegisterSea(Resources r)
    {
        r.Register("Prefabs/Enemies/Crab", Crab);
        r.Register("Prefabs/Enemies/Puffer", Puffer);
        r.Register("Prefabs/Enemies/Jelly", Jelly);
        r.Register("Prefabs/Enemies/Urchin", Urchin);
        r.Register("Prefabs/Enemies/FrostOrb", FrostOrb);
    }
}
