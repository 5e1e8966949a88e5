using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>World 1's furniture and pickups: orbs, capsules, hearts, crates, hazards, doors, teleporters, gates.</summary>
public static class WorldObjectContent
{
    public const string ExpCapsulePath = "Prefabs/World/ExpCapsule";

    public static readonly Template OrbSmall = Orb("ExpOrbSmall", "orb_small", 1f, 0.09f);
    public static readonly Template OrbBig = Orb("ExpOrbBig", "orb_big", 5f, 0.12f);

    /// <summary>The heart an enemy drops: one health on touch; left lying near the hero, it blinks and goes.</summary>
    public static readonly Template Heart = new("Heart", go =>
    {
        go.Tag = Tags.Heart;
        go.Layer = PickupLayer;
        Renderer(go, "pickup_heart", order: 15);
        Body(go, gravity: 1f, drag: 1f, mass: 0.2f);
        Box(go, 0.22f, 0.2f);
        var despawn = go.AddComponent<Presentation.Effects.DespawnAfter>();
        despawn.maxTime = HeartSeconds;
        despawn.isHeart = true;
        despawn.affectedByFriends = true;
        despawn.despawnParticles = EffectContent.SmallPop;
    });

    public const float HeartSeconds = 6f;

    /// <summary>A heart capsule ("Medikit"): heals on touch, two hearts when shot, now and then a mimic.</summary>
    public static readonly Template Medikit = MedikitTemplate("Medikit", isCapsule: false);

    public static readonly Template HeartCapsuleHidden = MedikitTemplate("HeartCapsule", isCapsule: true);

    /// <summary>An experience canister: shot open it sprays orbs; hides itself in a room of the level.</summary>
    public static readonly Template ExpCapsule = new("ExpCapsule", BuildExpCapsule);

    private static void BuildExpCapsule(GameObject go)
    {
        go.Tag = Tags.ExpCapsule;
        Renderer(go, "exp_capsule_0", order: 5);
        Box(go, 0.3f, 0.4f);
        var d = go.AddComponent<OnDeathExp>();
        d.isCapsule = true;
        d.littleXP = 4;
        d.bigXP = 1;
        d.littleObjXP = OrbSmall;
        d.bigObjXP = OrbBig;
        d.medikitChance = 0.35f;
        d.medikit = Medikit;
        d.mimicChance = 0.08f;
        d.mimic = EnemyContent.Mimic;
        d.explosion = EffectContent.ExplosionSmall;
        d.omega = OmegaCapsule;
        Flipbook(go, "Glow", "exp_capsule", 2, 3f);
    }

    /// <summary>
    /// What a capsule turns into for a player who left every capsule whole until the third level:
    /// shot open it sprays a heap of orbs and unlocks OMEGA.
    /// </summary>
    public static readonly Template OmegaCapsule = new("OmegaCapsule", go =>
    {
        go.Tag = Tags.ExpCapsule;
        var sr = Renderer(go, "exp_capsule_0", order: 5);
        sr.Color = Palette.Get('c');
        Box(go, 0.3f, 0.4f);
        var d = go.AddComponent<OnDeathExp>();
        d.littleXP = 8;
        d.bigXP = 3;
        d.littleObjXP = OrbSmall;
        d.bigObjXP = OrbBig;
        d.explosion = EffectContent.ExplosionSmall;
        d.spawnOnDeath = HeroUnlocks.Unlocker(CharacterNames.Omega);
    });

    /// <summary>A capsule a room marks: already in place, so it does not go looking for a room.</summary>
    public static readonly Template PlacedCapsule = new("ExpCapsule", go =>
    {
        BuildExpCapsule(go);
        go.GetComponent<OnDeathExp>()!.setted = true;
    });

    public static readonly Template PlacedHeartCapsule = new("HeartCapsule", go =>
    {
        BuildMedikit(go, isCapsule: true);
        go.GetComponent<HeartCapsule>()!.setted = true;
    });

    /// <summary>A crate: a couple of shots break it and it lets out a few orbs.</summary>
    public static readonly Template Crate = new("Crate", go =>
    {
        go.Tag = Tags.Prop;
        Renderer(go, "crate", order: 4);
        Box(go, 0.48f, 0.48f);
        var p = go.AddComponent<PropBehaviour>();
        p.hp = 2f;
        p.spawnObject = OrbBurst;
        p.despawnParticles = EffectContent.ExplosionSmall;
    });

    /// <summary>What a broken crate leaves: three small orbs.</summary>
    public static readonly Template OrbBurst = new("OrbBurst", go =>
    {
        var d = go.AddComponent<OnDeathExp>();
        d.littleXP = 3;
        d.littleObjXP = OrbSmall;
        go.AddComponent<DieOnFirstFrame>();
    });

    /// <summary>Spikes on the floor: hurt the hero on touch.</summary>
    public static readonly Template Spikes = new("Spikes", go =>
    {
        Renderer(go, "spikes", order: 3);
        Box(go, 0.5f, 0.14f, ox: 0f, oy: -0.06f);
        var d = go.AddComponent<DamageOnTouch>();
        d.damage = 1f;
    });

    /// <summary>A run faster than this (the run clock, in minutes) finds the laboratories open.</summary>
    public const float LabsMaxMinutes = 15f;

    /// <summary>
    /// The laboratories' blast door, two cells tall over its mark: open to a fast run, else shut
    /// and solid; the secret exit it guards (its <c>collact</c>) is set by the room.
    /// </summary>
    public static readonly Template LabsDoor = new("LabsDoor", go =>
    {
        go.Tag = Tags.Wall;
        Renderer(go, "labs_door_closed", order: 4);
        Box(go, 0.5f, 1f);
        var l = go.AddComponent<LaboratoriesEntranceBehaviour>();
        l.maxMinutes = LabsMaxMinutes;
        l.openSprite = Sprite(go.World, "labs_door_open");
        l.closedSprite = Sprite(go.World, "labs_door_closed");
    });

    /// <summary>A door of a wave room: off until the room locks.</summary>
    public static readonly Template Door = new("Door", go =>
    {
        go.Tag = Tags.Wall;
        Renderer(go, "door", order: 2);
        Box(go, 0.5f, 0.5f);
        go.AddComponent<RoomDoor>();
    });

    public static readonly Template Teleporter = new("Teleporter", go =>
    {
        go.Layer = ProjectSettings.Layer.Zone;
        Renderer(go, "teleporter_0", order: 3);
        Circle(go, 0.22f, trigger: true);
        var t = go.AddComponent<TeleportBehaviour>();
        t.tpParticles = EffectContent.SpawnPuff;
        Flipbook(go, "Spin", "teleporter", 2, 4f);
    });

    /// <summary>A gate that opens a moment after the room appears.</summary>
    public static readonly Template Gate = new("Gate", go =>
    {
        Renderer(go, "gate_0", order: 2);
        var open = Clip(go.World, "Open", "gate", 4, fps: 6f, loop: false);
        // The bars stop blocking once they are up.
        open.AddActive("Bars", (0f, true), (open.Length, false));
        var anim = go.AddComponent<Animator>();
        anim.AddState(open);
        anim.DefaultState = open.Name;
        var bars = go.World.CreateChild(go, "Bars");
        Box(bars, 0.5f, 1f);
        go.AddComponent<GateBehaviour>().invokeAfter = 1.5f;
    });

    public static void Register(World world)
    {
        var r = world.Resources;
        r.Register(ExpCapsulePath, ExpCapsule);
        r.Register("Prefabs/World/ExpOrbSmall", OrbSmall);
        r.Register("Prefabs/World/ExpOrbBig", OrbBig);
        r.Register("Prefabs/World/Heart", Heart);
        r.Register("Prefabs/World/Medikit", Medikit);
        r.Register("Prefabs/World/HeartCapsule", HeartCapsuleHidden);
        r.Register("Prefabs/World/Crate", Crate);
        r.Register("Prefabs/World/Spikes", Spikes);
        r.Register("Prefabs/World/Door", Door);
        r.Register("Prefabs/World/Teleporter", Teleporter);
        r.Register("Prefabs/World/Gate", Gate);
    }

    private const int PickupLayer = ProjectSettings.Layer.Pickup;

    private static Template Orb(string name, string sprite, float value, float radius) => new(name, go =>
    {
        go.Layer = PickupLayer;
        Renderer(go, sprite, order: 15);
        // Mass 1: the drops push with forces tuned for it.
        Body(go, gravity: 1f, drag: 1.5f, mass: 1f).FreezeRotation = false;
        Circle(go, radius);
        var e = go.AddComponent<ExpBehaviour>();
        e.expAdd = value;
        e.tmpAudio = EffectContent.PickupSound;
        go.World.Destroy(go, 20f);
    });

    private static Template MedikitTemplate(string name, bool isCapsule) => new(name, go => BuildMedikit(go, isCapsule));

    private static void BuildMedikit(GameObject go, bool isCapsule)
    {
        go.Tag = Tags.Medikit;
        Renderer(go, "medikit_0", order: 5);
        Box(go, 0.4f, 0.44f);
        var h = go.AddComponent<HeartCapsule>();
        h.isCapsule = isCapsule;
        h.heart = Heart;
        h.mimic = EnemyContent.Mimic;
        h.mimicChance = isCapsule ? 0.1f : 0f;
        h.explosion = EffectContent.ExplosionSmall;
        Flipbook(go, "Pulse", "medikit", 2, 2f);
    }

    private static void Flipbook(GameObject go, string state, string frames, int count, float fps)
    {
        var anim = go.AddComponent<Animator>();
        var clip = Clip(go.World, state, frames, count, fps);
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    }
}
