/*
 * Supplies the prefab paths and building recipes through which a playable character, its HUD and
 * its small effects come into a world. Register must run first: it files the recipes under paths,
 * and Hero's builder looks several of those paths up when a hero is spawned. Builders read
 * SelectablesManager.currentCharName at that moment, so the name must be set before spawning.
 * SpriteKey turns the name into a sprite prefix, and ClipsOf turns the prefix into animation clips
 * for both Hero and Loader. FloatingText and Puff are factories that return a new template per
 * call.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Online;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Screens;
using Recoil.Game.Weapons;

namespace Recoil.Game.Content;

/// <summary>The hero: its template, its feedback effects and texts, and the health, energy and experience bars.</summary>
public static class HeroContent
{
    public const string HeroPath = "Prefabs/Player";
    public const string LoaderPath = "Prefabs/CharacterLoader";
    public const string HudPath = "Prefabs/HUD";

    /// <summary>The hero's sprite key per roster name (the sprite sheets' prefixes).</summary>
    public static string SpriteKey(string heroName) => heroName switch
    {
        CharacterNames.HardSkin => "hardskin",
        CharacterNames.Wrath => "wrath",
        CharacterNames.Cursed => "cursed",
        CharacterNames.Bullseye => "bullseye",
        CharacterNames.Energized => "energized",
        CharacterNames.Omega => "omega",
        CharacterNames.Undead => "undead",
        CharacterNames.Veteran => "veteran",
        _ => "standard",
    };

    /// <summary>
    /// Only stores templates; nothing is built until one is spawned. The reload sound gets its
    /// second path only when the clip exists and that path is still empty, so an asset already
    /// there wins.
    /// </summary>
    public static void Register(World world)
    {
        var r = world.Resources;
        r.Register(HeroPath, Hero);
        // The landing reload plays under the name the controller asks for.
        if (Sound(world, "reload") is { } reload && r.LoadAsset<AudioClip>("Sounds/reloadSound") is null) r.RegisterAsset("Sounds/reloadSound", reload);
        r.Register(LoaderPath, Loader);
        r.Register(HudPath, Hud);
        r.Register("Prefabs/World/CustomTextHurt", FloatingText("CustomTextHurt", Palette.Get('8')));
        r.Register("Prefabs/World/CustomTextHeart", FloatingText("CustomTextHeart", Palette.Get('9')));
        r.Register("Prefabs/World/CustomTextReloaded", FloatingText("CustomTextReloaded", Palette.Get('i'), "+ENERGY"));
        r.Register("Prefabs/World/CustomTextLevelUp", FloatingText("CustomTextLevelUp", Palette.Get('c'), "LEVEL UP!"));
        r.Register("Prefabs/World/CustomTextEmpty", FloatingText("CustomTextEmpty", Palette.Get('5'), "EMPTY"));
        r.Register("Prefabs/World/CustomTextCursedUnlocked", FloatingText("CustomTextCursedUnlocked", Palette.Get('k'), "CURSED UNLOCKED"));
        // The same template object also goes straight into the hero's hardShield field, so an edit
        // to Shield reaches both users.
        r.Register("Prefabs/World/HardShield", Shield);
        r.Register("Prefabs/ReloadAnimation", Puff("ReloadAnimation", "fx_muzzle", Palette.Get('i')));
        r.Register("Prefabs/World/Utilities/LandParticles", Puff("LandParticles", "fx_dust", Color.White));
        r.Register("Prefabs/World/ExpExplosion", Puff("ExpExplosion", "fx_muzzle", Palette.Get('c')));
        r.Register("Prefabs/World/ExpAnimation", Puff("ExpAnimation", "fx_dust", Palette.Get('c')));
    }

    /// <summary>Clips of one hero from the sprite sheets: idle, run, jump, spawn and the undead ones.</summary>
    public static void FillClips(World world, string heroName, CharacterLoader into)
    {
        // Each call builds fresh clips and copies them over field by field; a clip added to
        // HeroClips must be copied here too, or the loader will not receive it.
        var c = ClipsOf(world, heroName);
        into.idle = c.idle; into.run = c.run; into.jump = c.jump; into.spawn = c.spawn;
        into.idleU = c.idleU; into.runU = c.runU; into.jumpU = c.jumpU; into.undeadHead = c.undeadHead;
    }

    /// <summary>The clips of one hero, loose.</summary>
    public sealed class HeroClips
    {
        /// <summary>
        /// ClipsOf fills all seven, because Clip returns a clip even when art is missing;
        /// undeadHead alone can stay null.
        /// </summary>
        public AnimationClip? idle, run, jump, spawn, idleU, runU, jumpU;
        public Sprite? undeadHead;
    }

    /// <summary>
    /// Sprite names are joined from prefix, state and frame number: Wrath's run reads wrath_run_0
    /// to wrath_run_3. The frame counts must match the art, since frames beyond the count are never
    /// asked for.
    /// </summary>
    public static HeroClips ClipsOf(World world, string heroName)
    {
        string k = SpriteKey(heroName);
        var into = new HeroClips();
        into.idle = Clip(world, k + "_idle", 2, 3f, loop: true);
        into.run = Clip(world, k + "_run", 4, 10f, loop: true);
        into.jump = Clip(world, k + "_jump", 1, 1f, loop: true);
        // Four frames at 4 / 3.5 * 1.2, about 1.37 per second, take about 2.9 seconds. This is the
        // one clip that does not loop.
        into.spawn = Clip(world, k + "_spawn", 4, 4f / 3.5f * 1.2f, loop: false);
        into.idleU = Clip(world, k + "_idleU", 2, 3f, loop: true);
        into.runU = Clip(world, k + "_runU", 4, 10f, loop: true);
        into.jumpU = Clip(world, k + "_jumpU", 1, 1f, loop: true);
        into.undeadHead = Sprite(world, k + "_head_0");
        return into;
    }

    private static AnimationClip Clip(World world, string name, int frames, float fps, bool loop)
    {
        var sprites = new Sprite[frames];
        // A missing frame becomes the placeholder instead of being dropped, so the clip keeps its
        // frame count and its duration.
        for (int i = 0; i < frames; i++) sprites[i] = Sprite(world, name + "_" + i) ?? MissingSprite;
        return new AnimationClip(name, fps, loop).AddFrames(sprites);
    }

    private static readonly Sprite MissingSprite = new("missing", Texture.WhitePixel, new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f));

    internal static AudioClip? Sound(World world, string name) => ContentKit.Sound(world, name);

    /// <summary>
    /// A missing sound gives an empty array rather than null, so the hero's sound arrays can be
    /// read without a null check.
    /// </summary>
    internal static AudioClip[] Sounds(World world, string name) => Sound(world, name) is { } clip ? [clip] : [];

    internal static Sprite? Sprite(World world, string name) => ContentKit.Sprite(world, name);

    public static readonly Template Loader = new("CharacterLoader", root =>
    {
        root.Tag = Tags.CL;
        // Made on the selection screen in the frame its scene switch happens: it must already outlive it.
        root.SurvivesSceneLoad = true;
        var loader = root.AddComponent<CharacterLoader>();
        // The name is read when the loader is spawned; a later change of selection does not by
        // itself alter the clips copied here.
        FillClips(root.World, SelectablesManager.currentCharName, loader);
    });

    /// <summary>
    /// The builder names EmptyPuff, GasBurst and Shield, which are declared further down. That
    /// works because it runs at spawn time, after the static fields are set; using them directly in
    /// this initializer would read null.
    /// </summary>
    public static readonly Template Hero = new("Player", root =>
    {
        var world = root.World;
        root.Tag = Tags.Player;
        root.Layer = ProjectSettings.Layer.Player;
        string key = SpriteKey(SelectablesManager.currentCharName);

        var body = root.AddComponent<Rigidbody>();
        // Keeps the hero upright: contacts may push the body but not tip it over.
        body.FreezeRotation = true;
        body.GravityScale = 2.2f;
        // Sweeps the motion between physics steps, so a fast dash or fall does not pass through a
        // thin collider.
        body.ContinuousCollision = true;

        var solid = root.AddComponent<BoxCollider>();
        // With the offset at half the height, the box runs from y 0 to 0.42, which puts the root's
        // origin at the feet. The other offsets below count from there.
        solid.Size = new Vector2(0.32f, 0.42f);
        solid.Offset = new Vector2(0f, 0.21f);

        // The standing area: a little wider and lower than the body, so a wall beside the hero or
        // the ground under its feet counts as something to stand on.
        var standing = root.AddComponent<BoxCollider>();
        standing.IsTrigger = true;
        // Reaches 0.05 past the body on each side (0.21 against 0.16) and 0.04 below the feet
        // (0.19 - 0.23), while the top stays level at 0.42.
        standing.Size = new Vector2(0.42f, 0.46f);
        standing.Offset = new Vector2(0f, 0.19f);

        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(world, key + "_idle_0");
        // Base of the hero's draw order: 10 here, 11 for the second weapon, 12 for halo and blood,
        // 13 for the shield and 20 for puffs.
        sr.SortingOrder = 10;
        root.AddComponent<Animator>();

        var clips = ClipsOf(world, SelectablesManager.currentCharName);

        var character = root.AddComponent<Character>();
        var damage = new Sprite?[7];
        // The order fixes the index of each picture in damageSprites, and the list must have as
        // many keys as the array has slots, because the loop counts by the array.
        string[] hurtKeys = ["standard", "hardskin", "wrath", "cursed", "bullseye", "energized", "undead"];
        for (int i = 0; i < damage.Length; i++) damage[i] = Sprite(world, hurtKeys[i] + "_hurt_0");
        character.damageSprites = damage;
        // Taken from the selected hero's own prefix, so it also covers heroes absent from the list
        // above, such as Omega with omega_hurt_0.
        character.damageSprite = Sprite(world, key + "_hurt_0");
        // No weapon is named here; the pistol is spawned into the hand near the end of this
        // builder.
        character.startingWeapon = null;

        var pt = root.AddComponent<PlayerTouch>();
        pt.walkSpeed = 0.05f;
        pt.dashPower = 9f;
        pt.hp = 4f;
        // The HUD's level label starts at "1" to agree with this; change both together.
        pt.level = 1;
        pt.maxExp = 10f;
        pt.idle = clips.idle; pt.walk = clips.run; pt.jump = clips.jump; pt.spawn = clips.spawn;
        pt.idleU = clips.idleU; pt.walkU = clips.runU; pt.jumpU = clips.jumpU;
        pt.undeadHead = clips.undeadHead;
        // Prefabs fetched with Load are resolved now, while the hero is being built, so their
        // paths have to be registered before the spawn.
        pt.textEmpty = world.Resources.Load("Prefabs/World/CustomTextEmpty");
        pt.emptyParticles = EmptyPuff;
        pt.customTextLevelUp = world.Resources.Load("Prefabs/World/CustomTextLevelUp");
        pt.blinkCol = Color.White;
        pt.jumpSound = Sounds(world, "jump");
        pt.hurtSound = Sounds(world, "hurt");
        pt.hpUPSound = Sounds(world, "heal");
        pt.levelUpSound = Sound(world, "levelup");
        pt.emptySound = Sound(world, "empty");
        pt.jumpParticles = world.Resources.Load("Prefabs/World/Utilities/LandParticles");
        pt.gasExplosion = GasBurst;
        pt.deathExplosion = world.Resources.Load(EffectContent.FriendlyRocketExplosionPath);
        // Shares the ordinary death explosion, so it must be assigned after the line above.
        pt.undeadExplosion = pt.deathExplosion;
        pt.hardShield = Shield;
        pt.cursedAnim = world.Resources.Load("Prefabs/World/CustomTextCursedUnlocked");
        pt.killcam = ScreenContent.KillCam;

        // The halo sits at 0.56, clear of the body's top at 0.42, while the blood at 0.3 lies over
        // the body.
        pt.aureola = HiddenChild(world, root, "Aureola", "hero_halo", 0.56f);
        pt.bloodEffect = HiddenChild(world, root, "Blood", "hero_blood", 0.3f);

        // The hero's own contact damage: 0 until the pointed head makes it 1.
        var touch = root.AddComponent<DamageOnTouch>();
        touch.isEnem = false;
        touch.isFriendly = true;
        touch.damage = 0f;

        var pb = root.AddComponent<PlayerBehaviour>();
        pb.groundParticles = world.Resources.Load("Prefabs/World/Utilities/LandParticles");
        root.AddComponent<PlayerStatus>();

        var spawnPoint = world.CreateChild(root, "SpawnPoint");
        spawnPoint.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        pt.spawnPoint = spawnPoint.Transform;

        var hitbox = world.CreateChild(root, "Hitbox");
        hitbox.Layer = ProjectSettings.Layer.Player;
        var hb = hitbox.AddComponent<BoxCollider>();
        hb.IsTrigger = true;
        // Inset by 0.02 from the solid box on every side, spanning y 0.02 to 0.40.
        hb.Size = new Vector2(0.28f, 0.38f);
        hb.Offset = new Vector2(0f, 0.21f);

        // Its own kinematic body keeps the catcher's contacts to itself (they are not ground for the
        // hero) and away from the terrain, which kinematic bodies never touch.
        var catcher = world.CreateChild(root, "ExpCatcher");
        catcher.Tag = "ExpCatcher";
        catcher.Layer = ProjectSettings.Layer.Player;
        catcher.AddComponent<Rigidbody>().IsKinematic = true;
        var cc = catcher.AddComponent<CircleCollider>();
        cc.IsTrigger = true;
        // Reaches well past the body's half-width of 0.16, so the catcher touches things before
        // the hero does.
        cc.Radius = 0.45f;

        var hand = world.CreateChild(root, "WeaponHand");
        hand.Tag = "WeaponHand";
        hand.Transform.LocalPosition = new Vector3(0.12f, 0.16f, 0f);
        // The pistol is placed by world position, so the hand's local position has to be set
        // before this call.
        world.Spawn(WeaponContent.Pistol, hand.Transform.Position, Quaternion.Identity, hand.Transform);

        var second = world.CreateChild(root, "SecondWeapon");
        second.Tag = "2WP";
        second.Transform.LocalPosition = new Vector3(-0.14f, 0.16f, 0f);
        var ssr = second.AddComponent<SpriteRenderer>();
        ssr.SortingOrder = 11;
        // Starts with no sprite and switched off, so the slot stays invisible until other code
        // fills and enables it.
        ssr.Enabled = false;
    });

    /// <summary>A child sprite above the hero, shown only when the controller asks (halo, bleeding).</summary>
    private static GameObject HiddenChild(World world, GameObject root, string name, string sprite, float height)
    {
        var go = world.CreateChild(root, name);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(world, sprite);
        sr.SortingOrder = 12;
        // Hidden only once it is fully set up; the returned object lets the controller switch it
        // on later.
        go.SetActive(false);
        return go;
    }

    /// <summary>The bars in the corner of the screen: health with its text, energy, experience and level.</summary>
    public static readonly Template Hud = new("HUD", root =>
    {
        var world = root.World;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 50;

        MakeBar(world, root, "HPBar", new Vector2(-300f, 880f), Palette.Get('8'), out var hpImage);
        var hpText = MakeText(world, root, "HPText", new Vector2(-300f, 880f), Color.White, 48f);
        // The component goes on the fill image's own object, which is why MakeBar hands the image
        // back.
        var hp = hpImage.GameObject.AddComponent<HPbar>();
        hp.hpText = hpText;

        MakeBar(world, root, "EnergyBar", new Vector2(-300f, 820f), Palette.Get('h'), out var energyImage);
        var energy = energyImage.GameObject.AddComponent<HPbar>();
        // The same component drives both bars: these two flags turn this one to energy, while the
        // health bar keeps the defaults.
        energy.isHP = false;
        energy.isEnergy = true;

        MakeBar(world, root, "XPBar", new Vector2(300f, 880f), Palette.Get('c'), out var xp);
        // The experience bar gets no HPbar; it and the level label carry tags by which they can be
        // found.
        xp.GameObject.Tag = "XPBar";
        var lvl = MakeText(world, root, "LevelTXT", new Vector2(300f, 820f), Palette.Get('c'), 48f);
        lvl.GameObject.Tag = "LevelTXT";
        lvl.Text = "1";
        ScreenContent.AddPauseButton(world, root);
        // Under the pause button: a daily run says so all the way.
        var mark = MenuKit.Translated(root, "daily.mark", new Vector2(0f, 770f), 36f, Palette.Get('c'));
        // DailyUI receives the parent of the first label, not the label itself, so this relies on
        // Translated placing its labels under a parent object.
        root.AddComponent<DailyUI>().obj = mark[0].Transform.Parent!.GameObject;
    }) { Tag = Tags.InsideFollow };

    private static void MakeBar(World world, GameObject parent, string name, Vector2 at, Color fill, out Image image)
    {
        var back = world.CreateChild(parent, name + "Back");
        var br = back.AddComponent<RectTransform>();
        br.AnchoredPosition = at;
        // The back is larger than the 400 by 28 fill, leaving a rim of 10 at the sides and 8 above
        // and below.
        br.Size = new Vector2(420f, 44f);
        back.AddComponent<Image>().Color = Palette.Get('0');

        var bar = world.CreateChild(parent, name);
        var rt = bar.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = new Vector2(400f, 28f);
        image = bar.AddComponent<Image>();
        image.Color = fill;
        // Every bar starts full, experience included, until other code sets its amount.
        image.FillAmount = 1f;
    }

    private static TextLabel MakeText(World world, GameObject parent, string name, Vector2 at, Color color, float size)
    {
        var go = world.CreateChild(parent, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = new Vector2(400f, 60f);
        var t = go.AddComponent<TextLabel>();
        t.Color = color;
        t.FontSize = size;
        return t;
    }

    /// <summary>A floating text ("-1", "+1") that rises over the hero and goes.</summary>
    internal static Template FloatingText(string name, Color color, string initial = "") => new(name, root =>
    {
        // Color and initial text are captured per template, so one builder serves all the floating
        // texts.
        var world = root.World;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var label = world.CreateChild(root, "Text");
        var rt = label.AddComponent<RectTransform>();
        rt.Size = new Vector2(400f, 80f);
        var t = label.AddComponent<TextLabel>();
        t.Color = color;
        t.FontSize = 54f;
        var ct = root.AddComponent<CustomText>();
        ct.text = t;
        ct.textString = initial;
        // WorldLabel is given the child's rectangle, while FloatAway sits on the root with its
        // default timing, unlike in Puff.
        root.AddComponent<WorldLabel>().label = rt;
        root.AddComponent<FloatAway>();
    });

    /// <summary>The gas jump's burst under the hero.</summary>
    /// <summary>The puff of an empty gun's dry click.</summary>
    public static readonly Template EmptyPuff = Puff("EmptyParticles", "fx_muzzle", Palette.Get('5'));

    /// <summary>
    /// Goes into the hero's gasExplosion field; it shares EmptyPuff's sprite and differs in tint.
    /// </summary>
    public static readonly Template GasBurst = Puff("GasBurst", "fx_muzzle", Palette.Get('e'));

    /// <summary>The HARD SKIN hero's one-hit shield: a ring that follows the hero.</summary>
    public static readonly Template Shield = new("HardShield", root =>
    {
        root.Layer = ProjectSettings.Layer.Player;
        // Kinematic, so gravity and collisions do not move the ring; its collider is a trigger and
        // only reports contacts.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var c = root.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.45f;
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(root.World, "hero_shield");
        sr.SortingOrder = 13;
        root.AddComponent<ShieldHandler>();
    });

    /// <summary>A small effect puff that rises and fades out.</summary>
    internal static Template Puff(string name, string sprite, Color tint) => new(name, root =>
    {
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(root.World, sprite);
        sr.Color = tint;
        // Above the hero and its attachments, which end at 13, so a puff is not hidden behind
        // them.
        sr.SortingOrder = 20;
        var f = root.AddComponent<FloatAway>();
        f.lifeTime = 0.3f;
        f.speed = 0.3f;
    });
}
