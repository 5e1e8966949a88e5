using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;

namespace Recoil.Game.Player;

/// <summary>
/// The hero controller: spawning, movement, jumps and energy (PlayerTouch.Movement), shooting input
/// (PlayerTouch.Shooting), health, experience and death (PlayerTouch.Health). Others read and write
/// its public fields directly.
/// </summary>
public sealed partial class PlayerTouch : Behaviour
{
    /// <summary>The surviving hero controller.</summary>
    public static PlayerTouch? instance;

    // Movement, jumping and energy.
    public bool isSpawning = true;
    public Rigidbody? rb;
    public float dashPower = 1f;
    public float walkSpeed = 1f;
    internal float x = 1f;
    public bool flipped;
    public bool dashing;
    public bool jumping;
    public bool moving;
    public bool grounded;
    public bool brokeWall;
    public bool released;
    public float energy = 1f;
    public float energyMax = 1f;
    public AudioClip[] jumpSound = [];
    public bool underwater;
    public Template? jumpParticles;
    public Transform? spawnPoint;
    public Template? gasExplosion;
    public Template? vomitPack;
    internal float vomitTime = 30f;
    internal float vomitTimeMax = 30f;
    internal bool playedGrounded;

    /// <summary>
    /// From a jump until the hero is clear of what it stood on (or stops rising): the floor it leaves
    /// still touches its standing area for a frame or two and must not land it again, which would
    /// lose the release of a short tap and let a second press stack another jump. Walls still catch
    /// the hero at once: they are what it jumps off in the air.
    /// </summary>
    internal bool takingOff;
    internal bool restPause;
    public Animator? anim;
    public AnimationClip? idle, walk, jump, spawn, idleU, walkU, jumpU;

    /// <summary>Mirrors the on-screen jump button's firing phase.</summary>
    public bool shooting;

    // Shooting feedback.
    public Template? emptyParticles;
    public Template? textEmpty;
    public AudioClip? emptySound;

    // Health, experience and death.
    public float hp = 4f;
    public float hpmax = 4f;
    public float lastHP;
    public AudioClip[] hurtSound = [];
    public AudioClip[] hpUPSound = [];
    public float inv;
    public float invMax = 0.25f;
    public bool isInv;
    public Template? deathExplosion;
    public Template? undeadExplosion;
    public bool levelUp;
    public int levelledInt;
    public int level = 1;
    public float exp;
    public float lastExp;
    public float maxExp = 10f;
    public Template? customTextLevelUp;
    public AudioClip? levelUpSound;
    public GameObject? aureola;
    public bool isImmortal;
    internal string lastLevel = "1-1";
    public Material defaultMat = Material.Default;
    public Material blinkMat = Material.FlashWhite;
    public Color orCol = Color.White;
    public Color blinkCol = Color.White;
    public float blinkTime = 3f;
    public float maxBlinkTime = 3f;
    internal int blinks = 2;
    internal int maxBlinks = 2;
    public SpriteRenderer? rend;
    public Template? hardShield;
    public Template? cursedAnim;
    public string? lastShieldLevel;
    public bool isUndead;
    public bool onDeathCooldown;
    public Sprite? undeadHead;
    public GameObject? bloodEffect;
    public bool dead;
    public Template? killcam;
    internal bool boosted;

    /// <summary>The hero's own contact damage: 1 with the pointed head, else 0.</summary>
    public float contactDamage;

    internal Character? character;
    internal PlayerBehaviour? behaviour;
    private readonly List<Renderer> renderers = new();

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        rend = GetComponent<SpriteRenderer>();
        anim = GetComponent<Animator>();
        character = GetComponent<Character>();
        behaviour = GetComponent<PlayerBehaviour>();
    }

    protected override void Start()
    {
        // A copy that arrives with a later scene gives way to the surviving hero.
        if ((instance is not null && instance != this && !instance.IsDestroyed) || World.CountWithTag(Tags.Player) > 1)
        {
            World.Destroy(GameObject);
            Enabled = false;
            return;
        }
        instance = this;
        if (Online.PlayGamesController.Live is { } games) games.SaveData();

        var loader = World.FindWithTag(Tags.CL)?.GetComponent<CharacterLoader>();
        if (loader is not null)
        {
            idle = loader.idle ?? idle;
            walk = loader.run ?? walk;
            jump = loader.jump ?? jump;
            spawn = loader.spawn ?? spawn;
            idleU = loader.idleU ?? idleU;
            walkU = loader.runU ?? walkU;
            jumpU = loader.jumpU ?? jumpU;
            undeadHead = loader.undeadHead ?? undeadHead;
        }

        if (rend is not null)
        {
            orCol = rend.Color;
            defaultMat = rend.Material;
        }
        // Defaults only where there is no file: one that could not be opened is not written over.
        if (Persistence.SaveFiles.IsConfigured && Persistence.OptionsSystem.LoadOptions(out var options) is null && options == Persistence.SaveLoad.Absent)
            Persistence.OptionsSystem.SaveOptions(0.5f, true, 1f);
        GameObject.SurvivesSceneLoad = true;
        x = Transform.LocalScale.X;
        lastHP = hp;
        lastExp = exp;

        if (isSpawning)
        {
            var gun = Gun();
            if (gun?.spriter is not null) gun.spriter.Enabled = false;
            Play(spawn);
        }
        if (character is not null && character.heroName == CharacterNames.Veteran) maxExp += 5f;
    }

    protected override void Update()
    {
        if (isSpawning)
        {
            if (!IsInvoking(nameof(EndSpawn))) Invoke(nameof(EndSpawn), 3.5f);
            var gun = Gun();
            if (gun?.spriter is not null) gun.spriter.Enabled = false;
            Play(spawn);
        }
        else
        {
            HalfHealthBoosts();
            ChooseAnimation();
            Movement();
            Invulnerability();
            HardSkinShield();
        }

        if (aureola is not null) aureola.SetActive(isImmortal);

        if (GameManager.paused) restPause = true;
        else if (restPause && !IsInvoking(nameof(NullifyPause))) Invoke(nameof(NullifyPause), 0.1f);

        hpmax = Stats.maxHP;
        energyMax = Stats.energyMax;
        HealthAndExperience();
    }

    public void NullifyPause()
    {
        if (!GameManager.paused) restPause = false;
    }

    /// <summary>Ends the entry animation: input, jumps and shots work from now on.</summary>
    public void EndSpawn()
    {
        isSpawning = false;
        var gun = Gun();
        if (gun?.spriter is not null) gun.spriter.Enabled = true;
    }

    private void ChooseAnimation()
    {
        bool undead = isUndead && onDeathCooldown;
        if (jumping) Play(undead ? jumpU ?? jump : jump);
        else if (moving) Play(undead ? walkU ?? walk : walk);
        else Play(undead ? idleU ?? idle : idle);
    }

    private void Play(AnimationClip? clip)
    {
        if (anim is null || clip is null) return;
        if (!anim.HasState(clip.Name)) anim.AddState(clip);
        // Asked every frame: only a change of clip restarts it.
        if (anim.CurrentStateName != clip.Name) anim.Play(clip.Name);
    }

    /// <summary>The hero's weapon: the <see cref="WeaponHandler"/> among its children.</summary>
    internal WeaponHandler? Gun() => GameObject.GetComponentInChildren<WeaponHandler>(includeInactive: true);

    private void SetRenderersEnabled(bool on)
    {
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Enabled = on;
    }

    private static AudioClip? Pick(World world, AudioClip[] clips) => GameAudio.Pick(world, clips);

    private void PlayAtCamera(AudioClip? clip) => GameAudio.PlayAtCamera(World, clip);

    private Vector3 Position => Transform.Position;
}
