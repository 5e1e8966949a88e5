/*
 * Builds the templates for short-lived effects: explosions, flames, pops, bullet erasers and
 * corpses. An explosion comes in two layers: Explosion makes an emitter that holds CreateExplosion
 * and is handed a puff template, and BuildPuff makes the puff, to which the friendly and hostile
 * kinds add a layer, a collider and damage. Art and clips come from ContentKit, so a missing
 * sprite is logged rather than thrown. Register files some templates in the world's resources
 * under path strings and must run before anything loads those paths; other templates are used
 * straight from their fields.
 */
using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>Explosions, flames, erasers, corpses and the small effects enemies and pickups leave.</summary>
public static class EffectContent
{
    /// <summary>
    /// These paths are the keys Register files templates under. A caller that loads by path needs
    /// the exact same string, so use the constant rather than spelling the path out.
    /// </summary>
    public const string CorpPath = "Prefabs/World/Corp";
    public const string BurningFlamePath = "Prefabs/World/BurningFlame";
    public const string BulletEraserPath = "Prefabs/World/Utilities/BulletEraser";
    public const string FriendlyRocketExplosionPath = "Prefabs/World/Explosions/Explosion Full/ExplosionMedium friendly 1";
    public const string ShockParticlesPath = "Prefabs/World/ShockParticles";

    /// <summary>One puff: hidden, then shown and drifting, gone when its clip ends.</summary>
    public static readonly Template Puff = PuffTemplate("ExplosionPuff", flash: false);

    /// <summary>
    /// Explosion reads this field inside its builder, so unlike the puffs it need not be declared
    /// above the explosions that use it.
    /// </summary>
    public static readonly Template Flash = PuffTemplate("ExplosionFlash", flash: true);

    /// <summary>A friendly explosion: its puffs hurt enemies and break blocks; they never push the hero.</summary>
    public static readonly Template FriendlyPuff = new("ExplosionPuffFriendly", go =>
    {
        // BuildPuff goes first because it adds the body; the layer, a solid circle and the damage
        // then turn the plain puff into a weapon.
        BuildPuff(go, flash: false);
        go.Layer = ProjectSettings.Layer.FriendlyBullet;
        Circle(go, 0.22f);
        var d = go.AddComponent<DamageOnTouch>();
        d.isEnem = false;
        d.isFriendly = true;
        d.canDestroy = true;
        d.damage = 1f;
    });

    /// <summary>An enemy explosion: hurts the hero.</summary>
    public static readonly Template HostilePuff = new("ExplosionPuffHostile", go =>
    {
        BuildPuff(go, flash: false);
        go.Layer = ProjectSettings.Layer.HostileBullet;
        Circle(go, 0.2f);
        // Only the damage is set, so the other switches keep DamageOnTouch's own defaults;
        // changing those defaults changes this puff too.
        go.AddComponent<DamageOnTouch>().damage = 1f;
    });

    /// <summary>
    /// The puff is passed as a value while the static fields initialise from top to bottom, so
    /// Puff, FriendlyPuff and HostilePuff must stay declared above these lines or an unset template
    /// would be captured. The numbers are puff count, range, shake power and shake time.
    /// </summary>
    public static readonly Template ExplosionSmall = Explosion("ExplosionSmall", Puff, 3, 0.25f, 0.05f, 0.15f);
    public static readonly Template ExplosionMediumFriendly = Explosion("ExplosionMediumFriendly", FriendlyPuff, 5, 0.45f, 0.15f, 0.25f);
    public static readonly Template ExplosionMediumHostile = Explosion("ExplosionMediumHostile", HostilePuff, 4, 0.35f, 0.1f, 0.2f);
    public static readonly Template ExplosionBig = Explosion("ExplosionBig", Puff, 9, 0.9f, 0.3f, 0.4f);

    /// <summary>A big blast whose puffs hurt enemies (and so reach what waits for an explosion), never the hero.</summary>
    public static readonly Template ExplosionBigFriendly = Explosion("ExplosionBigFriendly", FriendlyPuff, 9, 0.9f, 0.3f, 0.4f);

    /// <summary>The explosions cutscenes set off: as the small and big ones, drawn from the cosmetic stream.</summary>
    public static readonly Template CutsceneBlast = Explosion("CutsceneBlast", Puff, 3, 0.25f, 0.05f, 0.15f, cosmetic: true);
    /// <summary>
    /// Repeats ExplosionBig's numbers by hand, so a change to one has to be copied to the other to
    /// keep them alike.
    /// </summary>
    public static readonly Template CutsceneBlastBig = Explosion("CutsceneBlastBig", Puff, 9, 0.9f, 0.3f, 0.4f, cosmetic: true);

    /// <summary>The little pop an enemy leaves where it died.</summary>
    public static readonly Template SmallPop = new("EnemyPop", go =>
    {
        Renderer(go, "explosion_0", order: 30);
        var anim = go.AddComponent<Animator>();
        var clip = Clip(go.World, "Pop", "explosion", 4, fps: 16f, loop: false);
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
        // The lifetime follows the clip with a small margin, so the last frame is not cut: four
        // frames at 16 a second give 0.25 s, and the object goes at 0.3 s.
        go.World.Destroy(go, clip.Length + 0.05f);
    });

    /// <summary>The orb pickup's sound: an object at the camera that plays once.</summary>
    public static readonly Template PickupSound = new("PickupSound", go =>
        go.AddComponent<AudioSource>().Clip = HeroContent.Sound(go.World, "pickup"));

    /// <summary>Rock dust where a breakable block was.</summary>
    public static readonly Template BlockDebris = HeroContent.Puff("BlockDebris", "fx_dust", Palette.Get('4'));

    /// <summary>Marks a wave room's spawn point just before an enemy appears there.</summary>
    public static readonly Template SpawnPuff = new("SpawnPuff", go =>
    {
        Renderer(go, "spawn_puff_0", order: 30);
        var anim = go.AddComponent<Animator>();
        var clip = Clip(go.World, "Spawn", "spawn_puff", 3, fps: 8f, loop: false);
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
        // A fixed time that must outlast the clip: three frames at 8 a second take 0.375 s.
        // Slowing the clip means raising this as well.
        go.World.Destroy(go, 0.45f);
    });

    public static readonly Template ShockParticles = new("ShockParticles", go =>
    {
        var r = Renderer(go, "reload_ring_0", order: 30);
        r.Color = Palette.Get('f');
        var anim = go.AddComponent<Animator>();
        var clip = Clip(go.World, "Shock", "reload_ring", 3, fps: 12f, loop: false);
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
        // Three frames at 12 a second take 0.25 s, so the ring finishes just before it is removed.
        go.World.Destroy(go, 0.3f);
    });

    /// <summary>A burning flame the pyromaniac's explosions throw: falls, hurts enemies, burns out.</summary>
    public static readonly Template BurningFlame = new("BurningFlame", go =>
    {
        go.Layer = ProjectSettings.Layer.FriendlyBullet;
        Renderer(go, "flame_0", order: 25);
        Body(go, gravity: 1f, drag: 0.5f, mass: 1f);
        Circle(go, 0.1f);
        var d = go.AddComponent<DamageOnTouch>();
        d.isEnem = false;
        d.isFriendly = true;
        d.isflame = true;
        d.damage = 0.5f;
        // A touch does not use the flame up. Nothing here schedules its removal, so its end rests
        // on diesAftertime and deathTime.
        d.destroyOnTouch = false;
        d.diesAftertime = true;
        d.deathTime = 2.5f;
        var anim = go.AddComponent<Animator>();
        // The loop argument is left at its default of true, so two frames last for the flame's
        // whole life.
        var clip = Clip(go.World, "Burn", "flame", 2, fps: 10f);
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    });

    /// <summary>A short-lived area that wipes enemy bullets around the hero ("EMP BURST").</summary>
    public static readonly Template BulletEraserArea = new("BulletEraser", go =>
    {
        Circle(go, 1.6f, trigger: true);
        go.AddComponent<BulletEraser>();
        // Same value as the collider's radius above; change the two together.
        go.AddComponent<BulletsEraserCircle>().range = 1.6f;
        go.World.Destroy(go, 0.25f);
    });

    /// <summary>A dead enemy's body; the enemy gives it its sprite.</summary>
    public static readonly Template Corp = new("Corp", go =>
    {
        Renderer(go, "crawler_dead", order: -5);
        // Body freezes rotation by default; it is released here so the corpse can tumble.
        Body(go, gravity: 1f, mass: 1f).FreezeRotation = false;
        Box(go, 0.3f, 0.12f);
        go.AddComponent<CorpseBehaviour>();
        go.World.Destroy(go, 6f);
    });

    public static void Register(World world)
    {
        var r = world.Resources;
        r.Register(CorpPath, Corp);
        r.Register(BurningFlamePath, BurningFlame);
        r.Register(BulletEraserPath, BulletEraserArea);
        r.Register(FriendlyRocketExplosionPath, ExplosionMediumFriendly);
        r.Register(ShockParticlesPath, ShockParticles);
        r.Register("Prefabs/World/Explosions/ExplosionSmall", ExplosionSmall);
        r.Register("Prefabs/World/Explosions/ExplosionBig", ExplosionBig);
        r.Register("Prefabs/World/Explosions/ExplosionMedium hostile", ExplosionMediumHostile);
        r.Register("Prefabs/World/EnemySpawnParticles", SpawnPuff);
    }

    private static Template PuffTemplate(string name, bool flash) => new(name, go => BuildPuff(go, flash));

    /// <summary>
    /// Shared by the plain, flash, friendly and hostile puffs. A flash gets no body, one clip and a
    /// sorting order one higher, so it draws over the puffs; a puff gets a light body without
    /// gravity, whose drag slows its drift, and two clips.
    /// </summary>
    private static void BuildPuff(GameObject go, bool flash)
    {
        var world = go.World;
        Renderer(go, flash ? "explosion_flash_0" : "explosion_0", order: flash ? 31 : 30);
        if (!flash) Body(go, gravity: 0f, drag: 4f, mass: 0.2f);
        var e = go.AddComponent<ExplosionBehaviour>();
        e.isFlash = flash;
        e.speed = 2f;
        var a = flash
            ? Clip(world, "Flash", "explosion_flash", 2, fps: 20f, loop: false)
            : Clip(world, "PuffA", "explosion", 4, fps: 14f, loop: false);
        // The end event sits at the clip's own length, so it follows any change of speed. If no
        // frame loads, Clip still sets the length to count / fps, here 4 / 14 or about 0.29 s, and
        // the event still has a time to fire.
        a.AddEvent(a.Length, nameof(ExplosionBehaviour.AnimationEnd));
        var anim = go.AddComponent<Animator>();
        anim.AddState(a);
        e.exps = [a];
        if (!flash)
        {
            var b = Clip(world, "PuffB", "explosion", 4, fps: 10f, loop: false);
            b.AddEvent(b.Length, nameof(ExplosionBehaviour.AnimationEnd));
            anim.AddState(b);
            // Replaces the one-clip list set above. Both clips use the same frames, but the second
            // runs at 10 a second, so it lasts 0.4 s.
            e.exps = [a, b];
        }
    }

    private static Template Explosion(string name, Template puff, int puffs, float range, float shake, float shakeTime, bool cosmetic = false) => new(name, go =>
    {
        var c = go.AddComponent<CreateExplosion>();
        c.sounds = HeroContent.Sounds(go.World, "explosion");
        c.expFlash = Flash;
        c.exploison = puff;
        c.maxExplosions = puffs;
        c.range = range;
        c.shakePower = shake;
        c.shakeTIme = shakeTime;
        c.cosmetic = cosmetic;
    });
}
