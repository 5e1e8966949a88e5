using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The bosses and their parts: the lava boss with its rising lava and eggs, the big fish and the
/// little fish it splits into, the teleporting boss, the ambush squid, the burrowing worm, and the
/// timed exit of the frozen cave. A boss room's 'B' mark names one of them by its template's name.
/// </summary>
public static partial class EnemyContent
{
    public const string BossPrefix = "Prefabs/Bosses/";

    // ---- The lava boss ----

    /// <summary>How far the lava climbs from the room's floor, and in how long.</summary>
    public const float LavaStart = -0.6f, LavaTop = 2.6f, LavaRiseTime = 12f;

    public static float LavaRiseSpeed => (LavaTop - LavaStart) / LavaRiseTime;

    public static readonly Template LavaEgg = new("LavaEgg", go =>
    {
        go.Tag = Tags.Prop;
        Renderer(go, "lava_egg_0", order: 9);
        Body(go, mass: 0.5f);
        Box(go, 0.36f, 0.42f);
        var p = go.AddComponent<PropBehaviour>();
        p.hp = 2f;
        p.spawnObject = Crawler;
        p.despawnParticles = EffectContent.ExplosionSmall;
        go.AddComponent<LavaEggBehaviour>().timeBeforeHatch = 3f;
        var clip = Clip(go.World, "Glow", "lava_egg", 2, fps: 4f);
        go.AddComponent<Animator>().AddState(clip).DefaultState = clip.Name;
    });

    public static readonly Template Melter = Enemy("Melter", "melter", 1.2f, 1.0f, (go, e) =>
    {
        e.maxHp = 45f;
        e.usesGravity = true;
        e.mSpeed = 0.08f;
        e.movingTimeMax = 1.5f;
        e.fatigue = 1.2f;
        e.fatigueMax = 1.6f;
        e.triggerRange = 12f;
        e.randomAttacks = [LavaEgg, AimedFan!, TurretRing!];
        e.shootingPoint = Point(go, 0f, 0.5f);
        BossBody(go, e, oy: -0.2f);
        // Its last blast is what sets off the vent of its den.
        e.deathParticles = EffectContent.ExplosionBigFriendly;
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 10;
        d.bigXP = 4;
        go.AddComponent<MelterBehaviour>();
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = 0.9f;
    }, attackFrames: "melter_attack", faceOnAttack: true, attackEvents: clip => clip
        .AddEvent(0.1f, nameof(MelterBehaviour.RiseLava))
        .AddEvent(0.35f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(0.6f, nameof(EnemyMovement.SetFatigue)));

    /// <summary>The lava of the lava boss's room, resting under the floor until the boss starts it.</summary>
    public static readonly Template RisingLava = new("RisingLava", go =>
    {
        go.Tag = Tags.LavaRising;
        var surface = go.World.CreateChild(go, "Lava");
        surface.Tag = Tags.Lava;
        var r = surface.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite(go.World, "rising_lava_0");
        r.SortingOrder = 30;
        // Hangs from the surface (the collider's top is the lava's top) down to the room's floor.
        Box(surface, 5f, 1.95f, trigger: true, oy: -1.025f);
        var rise = new AnimationClip("Rise", 4f, loop: false)
            .AddPosition("", (0f, new Vector3(0f, LavaStart, 0f)), (LavaRiseTime, new Vector3(0f, LavaTop, 0f)))
            // Out of sight under the floor until it moves.
            .AddActive("Lava", (0f, false), (0.02f, true));
        var anim = go.AddComponent<Animator>();
        anim.AddState(rise).DefaultState = rise.Name;
        go.AddComponent<RisingLavaBehaviour>().sheet = surface;
        var wave = Clip(go.World, "Wave", "rising_lava", 2, fps: 3f);
        var a2 = surface.AddComponent<Animator>();
        a2.AddState(wave).DefaultState = wave.Name;
    });

    // ---- The big fish ----

    public static readonly Template LittleFin = Enemy("LittleFin", "littlefin", 0.4f, 0.3f, (go, e) =>
    {
        go.Tag = Tags.LittleFin;
        e.maxHp = 2f;
        e.usesGravity = false;
        e.mSpeed = 0.3f;
        e.movingTimeMax = 1.2f;
        e.fatigue = 0.3f;
        e.fatigueMax = 0.5f;
        e.hasAttack = false;
        e.triggerRange = 14f;
        go.GetComponent<OnDeathExp>()!.littleXP = 1;
        go.AddComponent<LittleFinBehaviour>().finAnimator = FinRegroup;
    });

    /// <summary>What the big fish leaves when its health runs out: it bursts into the school of little fish.</summary>
    public static readonly Template FinSplit = CutsceneContent.Split("BigFin", LittleFin, count: 4);

    /// <summary>What the last little fish turns into: the big fish, back once more and for the last time.</summary>
    public static readonly Template FinRegroup = CutsceneContent.Regroup("BigFin", () => BigFinLast!);

    public static readonly Template BigFin = Fish("BigFin", 20f, destroyer: false);

    public static readonly Template BigFinLast = Fish("BigFinLast", 12f, destroyer: true);

    /// <summary>An experience burst: spawned, told to spray, and gone.</summary>
    private static readonly Template BossExp = new("BossExp", go =>
    {
        var d = go.AddComponent<OnDeathExp>();
        d.littleXP = 10;
        d.bigXP = 4;
        d.littleObjXP = WorldObjectContent.OrbSmall;
        d.bigObjXP = WorldObjectContent.OrbBig;
    });

    private static Template Fish(string name, float hp, bool destroyer) => Enemy(name, "bigfin", 1.2f, 0.9f, (go, e) =>
    {
        e.maxHp = hp;
        e.usesGravity = false;
        e.mSpeed = 0.15f;
        e.movingTimeMax = 1.6f;
        e.fatigue = 1.2f;
        e.fatigueMax = 1.6f;
        e.triggerRange = 12f;
        e.doesntDie = true;
        e.randomAttacks = [AimedFan, TurretSpray];
        e.shootingPoint = Point(go, -0.4f, -0.1f);
        BossBody(go, e);
        var h = go.AddComponent<BigFinHandler>();
        h.destroyer = destroyer;
        h.divider = destroyer ? EffectContent.ExplosionBig : FinSplit;
        h.expCapsule = BossExp;
    }, attackFrames: "bigfin_attack", faceOnAttack: true);

    // ---- The teleporting boss ----

    public static readonly Template Sealzoth = Enemy("Sealzoth", "sealzoth", 1.1f, 1.1f, (go, e) =>
    {
        e.maxHp = 30f;
        e.usesGravity = false;
        e.mSpeed = 0.12f;
        e.movingTimeMax = 1.2f;
        e.fatigue = 1f;
        e.fatigueMax = 1.3f;
        e.triggerRange = 12f;
        e.randomAttacks = [AimedFan!, TurretSpray!];
        BossBody(go, e);
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 10;
        d.bigXP = 4;
        go.AddComponent<SealzothBehaviour>();
    }, attackFrames: "sealzoth_attack", attackEvents: clip => clip
        // It goes still, blinks to another point, and fires from there.
        .AddEvent(0.1f, nameof(SealzothBehaviour.PutKinematic))
        .AddEvent(0.4f, nameof(SealzothBehaviour.Teleport))
        .AddEvent(0.55f, nameof(EnemyMovement.UseRandomAttacks))
        .AddEvent(0.7f, nameof(SealzothBehaviour.PutKinematic))
        .AddEvent(0.9f, nameof(EnemyMovement.SetFatigue)));

    // ---- The ambush squid ----

    /// <summary>The squid's one volley: two rings of twelve.</summary>
    public static readonly Template SquidBurst = Pack("SquidBurst", p =>
    {
        p.bulletPerShoot = 12;
        p.addDir = 30f;
        p.initialDir = 0f;
        p.repeatShoot = 1;
        p.timeBeforeShoot = 0.3f;
        p.resetRot = true;
        p.speed = 2.4f;
    });

    public static readonly Template Squid = Enemy("Squid", "squid", 0.8f, 0.7f, (go, e) =>
    {
        e.maxHp = 25f;
        e.usesGravity = false;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.hasAttack = false;
        e.fatigue = 4f;
        e.fatigueMax = 4f;
        e.triggerRange = 12f;
        BossBody(go, e);
        var d = go.GetComponent<OnDeathExp>()!;
        d.littleXP = 8;
        d.bigXP = 3;
        go.AddComponent<SquidBehaviour>().squidShooter = SquidBurst;
    }, attackFrames: "squid_attack", attackEvents: clip => clip
        // A long wind-up the hero can read, then the volley.
        .AddEvent(1.2f, nameof(SquidBehaviour.OnAnimationEnd)));

    // ---- The burrowing worm ----

    /// <summary>How high each part comes out of the floor (head first), and the dive's times.</summary>
    private static readonly float[] WormHeights = [2.6f, 1.9f, 1.25f, 0.6f];
    public const float WormUp = 0.9f, WormHold = 1.4f, WormDown = 0.6f, WormUnder = -1.2f;

    public static readonly Template Worm = new("Worm", go =>
    {
        var world = go.World;
        go.Tag = Tags.Enemy;
        go.Layer = ProjectSettings.Layer.Enemy;
        var body = Body(go, gravity: 0f);
        body.IsKinematic = true;
        var e = go.AddComponent<EnemyMovement>();
        e.maxHp = 30f;
        e.usesGravity = false;
        e.mSpeed = 0f;
        e.canFlip = false;
        e.movingTimeMax = 0.1f;
        e.fatigue = 1f;
        e.fatigueMax = 1f;
        e.triggerRange = 14f;
        e.deathParticles = EffectContent.ExplosionBig;
        var exp = go.AddComponent<OnDeathExp>();
        exp.littleObjXP = WorldObjectContent.OrbSmall;
        exp.bigObjXP = WorldObjectContent.OrbBig;
        exp.littleXP = 10;
        exp.bigXP = 4;
        go.AddComponent<WormBehaviour>().xx = 1f;
        var names = new string[WormHeights.Length];
        for (int i = 0; i < WormHeights.Length; i++)
        {
            names[i] = i == 0 ? "Head" : "Segment" + i;
            var part = world.CreateChild(go, names[i]);
            part.Tag = Tags.Enemy;
            part.Layer = ProjectSettings.Layer.Enemy;
            part.Transform.LocalPosition = new Vector3(0f, WormUnder, 0f);
            Renderer(part, i == 0 ? "worm_head_0" : "worm_seg_0", order: 12 - i);
            Circle(part, i == 0 ? 0.34f : 0.28f);
            var touch = part.AddComponent<DamageOnTouch>();
            touch.isEnem = true;
            touch.damage = 1f;
            part.SetActive(false);
        }
        e.idle = Clip(world, "Idle", "worm_head", 2, fps: 3f);
        e.walk = e.idle;
        e.attack = WormDive(world, names);
        var anim = go.AddComponent<Animator>();
        anim.AddState(e.idle).AddState(e.attack);
        anim.DefaultState = e.idle.Name;
    });

    /// <summary>The dive: the parts come up out of the floor, hold, sink, and the worm moves on under ground.</summary>
    private static AnimationClip WormDive(World world, string[] parts)
    {
        var clip = Clip(world, "Dive", "worm_head", 2, fps: 6f, loop: false);
        float up = WormUp, top = WormUp + WormHold, down = top + WormDown;
        for (int i = 0; i < parts.Length; i++)
        {
            var under = new Vector3(0f, WormUnder, 0f);
            var high = new Vector3(0f, WormHeights[i], 0f);
            clip.AddPosition(parts[i], (0f, under), (up, high), (top, high), (down, under));
            clip.AddActive(parts[i], (0f, true), (down, false));
        }
        clip.AddEvent(0f, nameof(WormBehaviour.AnimaitonBegin));
        clip.AddEvent(down + 0.05f, nameof(WormBehaviour.AnimationDisappearEnd));
        clip.AddEvent(down + 0.1f, nameof(WormBehaviour.ReAppear));
        clip.AddEvent(down + 0.15f, nameof(EnemyMovement.SetFatigue));
        return clip.WithLength(down + 0.2f);
    }

    // ---- The timed exit ----

    /// <summary>The way on that opens under the hero when the frozen cave's time is up.</summary>
    public static readonly Template TimedExit = new("TimedExit", go =>
    {
        go.Tag = Tags.Rope;
        go.AddComponent<GoToNextLevel>();
        Box(go, 1f, 1f, trigger: true);
    });

    public const float IcerTime = 20f;

    public static readonly Template Icer = new("Icer", go =>
    {
        Renderer(go, "icer_0", order: 8);
        var i = go.AddComponent<IcerBehaviour>();
        i.time = IcerTime;
        i.fader = Overlays.Fader;
        i.nextLevel = TimedExit;
        var clip = Clip(go.World, "Spin", "icer", 2, fps: 2f);
        go.AddComponent<Animator>().AddState(clip).DefaultState = clip.Name;
        var framing = go.AddComponent<Recoil.Game.Presentation.BossRoomFraming>();
        i.TimeUp += _ => framing.Beaten();
    });

    /// <summary>What a boss room's reward point goes off with when its boss is beaten.</summary>
    public static readonly Template BossDeath = CutsceneContent.BossExplosion("Boss", core: null);

    /// <summary>Every boss a room's 'B' mark can name.</summary>
    public static Template[] Bosses => [Melter, BigFin, Sealzoth, Squid, Worm, Icer];

    public static Template? FindBoss(string name) => Array.Find(Bosses, b => b.Name == name);

    private static void RegisterBosses(Resources r)
    {
        foreach (var b in Bosses) r.Register(BossPrefix + b.Name, b);
        r.Register(BossPrefix + LittleFin.Name, LittleFin);
        r.Register(BossPrefix + BigFinLast.Name, BigFinLast);
        r.Register(BossPrefix + LavaEgg.Name, LavaEgg);
        r.Register(BossPrefix + RisingLava.Name, RisingLava);
    }

    /// <summary>A boss's body: heavy, so hits and the hero landing on it do not shove it about.</summary>
    private static void BossBody(GameObject go, EnemyMovement e, float oy = 0f)
    {
        if (go.GetComponent<Rigidbody>() is { } rb) rb.Mass = 80f;
        if (oy != 0f && go.GetComponent<BoxCollider>() is { } box) box.Offset = new Vector2(0f, oy);
        e.deathParticles = EffectContent.ExplosionBig;
        e.corpSprite = null;
    }

    // ---- The boss room ----

    /// <summary>
    /// Makes a room with a boss mark a boss room: the boss spawned as a boss at the mark, the reward
    /// point that goes off when it is beaten, the room's exits shut until then, what the boss needs
    /// of its room (the lava boss its lava), and the boss's health bar on screen.
    /// </summary>
    public static void FurnishBossRoom(GameObject room, RoomLayout layout, GameObject mark)
    {
        var world = room.World;
        var boss = FindBoss(layout.Boss);
        if (boss is null)
        {
            world.Log.Error($"Room \"{layout.Name}\": no boss is called \"{layout.Boss}\".");
            return;
        }
        var spawn = mark.AddComponent<BossSpawn>();
        spawn.boss = boss;
        // Woken from inside its room (or its doorway), not from the rooms below.
        spawn.range = 6f;
        // The boss comes on with its entrance: the camera turns to it for a moment.
        spawn.Woke += s => s.World.Spawn(CutsceneContent.BossEntrance, s.Transform.Position with { Z = 0f });
        var reward = world.CreateChild(room, "Reward point");
        reward.Tag = Tags.EXPpoint;
        reward.Transform.Position = mark.Transform.Position;
        // The beaten boss goes up in its chain of explosions, the camera turned to it.
        reward.AddComponent<Explode>().exploison = BossDeath;
        foreach (var t in room.Transform.Children)
            if (t.GameObject.CompareTag(Tags.Rope) && t.GameObject.GetComponent<Collider>() is { } c) c.Enabled = false;
        if (boss == Melter)
        {
            var lava = world.Spawn(RisingLava, Vector3.Zero, Quaternion.Identity, room.Transform);
            lava.Transform.LocalPosition = new Vector3(0f, LavaStart, 0f);
            // The lava level's set piece waits in the den's way in, the middle of its floor.
            world.Spawn(SetPieceContent.DenVent, room.Transform.Position with { Z = 0f }, Quaternion.Identity, room.Transform);
        }
        // World 2's set piece waits in the frozen cave.
        if (boss == Icer) world.Spawn(SetPieceContent.Freeze, room.Transform.Position with { Z = 0f }, Quaternion.Identity, room.Transform);
        if (world.Find(BossBar.Name) is null) world.Spawn(BossBar);
    }

    /// <summary>The boss's health across the top of the screen, shown while a fight is on.</summary>
    public static readonly Template BossBar = new("BossBar", root =>
    {
        var world = root.World;
        var canvas = root.AddComponent<Recoil.Engine.UI.Canvas>();
        canvas.RenderMode = Recoil.Engine.UI.CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 49;
        var back = UiBox(world, root, "BossBarBack", new Vector2(0f, 720f), new Vector2(860f, 40f), Palette.Get('0'));
        var fill = UiBox(world, root, "BossBarFill", new Vector2(0f, 720f), new Vector2(840f, 24f), Palette.Get('8'));
        var label = world.CreateChild(root, "BossBarLabel");
        var lr = label.AddComponent<Recoil.Engine.UI.RectTransform>();
        lr.AnchoredPosition = new Vector2(0f, 770f);
        lr.Size = new Vector2(400f, 60f);
        var text = label.AddComponent<Recoil.Engine.UI.TextLabel>();
        text.Color = Palette.Get('9');
        text.FontSize = 44f;
        text.Text = "BOSS";
        var bar = root.AddComponent<Recoil.Game.Presentation.BossHealthBar>();
        bar.label = text;
        bar.fill = fill.GetComponent<Recoil.Engine.UI.Image>();
        bar.parts = [back, fill, label];
    });

    private static GameObject UiBox(World world, GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = world.CreateChild(parent, name);
        var rt = go.AddComponent<Recoil.Engine.UI.RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = size;
        var img = go.AddComponent<Recoil.Engine.UI.Image>();
        img.Color = color;
        img.FillAmount = 1f;
        return go;
    }
}
