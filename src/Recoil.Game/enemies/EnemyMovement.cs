using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Navigation;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Engine.Timing;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// The controller every enemy and boss body carries: health, the rest / walk / attack cycle,
/// wandering, facing, the hurt flash, and what an enemy leaves behind when it dies. Others only
/// lower <see cref="hp"/> (or start <see cref="DealDamage"/>); the enemy notices on its next frame.
/// </summary>
public sealed partial class EnemyMovement : Behaviour
{
    public enum State
    {
        Walking = 0,
        Attack = 1,
        Wonder = 2,
        Fatigue = 3,
        MovingToTarget = 4,
        Dashing = 5,
    }

    public float hp;
    public float lastHP;
    public float maxHp = 1f;
    public float mSpeed;
    public bool usesGravity;
    public bool isBoss;
    public bool doesntDie;
    public bool targetIsPlayer;
    public float triggerRange = 10f;
    public float movingTime;
    public float movingTimeMax;
    public float fatigue;
    public float fatigueMax;
    public AnimationClip? idle;
    public AnimationClip? walk;
    public AnimationClip? attack;
    public bool hasDifferentAttackAnimation;
    public float randomAttakcChance = 0.5f;
    public AnimationClip[] randomAttackAnim = [];
    public float idleSpeed = 1f;
    public float walkSpeed = 1f;
    public float attackSpeed = 1f;
    public float randX;
    public float randY;
    public Template? deathParticles;
    public float x;
    public Template[] randomAttacks = [];
    public GameObject? shootingPoint;
    public bool drop;
    public bool hasAttack = true;
    public bool canChangeTarget;
    public float maxTarget;
    public float targetTime;
    public bool usesPath;
    public bool checkedBossCamera;
    public bool canFlip = true;
    public bool packIsChild;
    public Template? nextAttack;
    public bool invulnerable;
    public SpriteRenderer? rend;
    public Material matWhite = Material.FlashWhite;
    public Material? matDefault;
    public Sprite? corpSprite;
    public bool corpHasNoPower;

    /// <summary>The resource a dead enemy's body is spawned from.</summary>
    public const string CorpsePath = "Prefabs/World/Corp";
    public State state;

    /// <summary>The tag an attack template carries when choosing it sends the enemy towards its target instead.</summary>
    public const string MovingToTargetTag = "SetMovingToTarget";

    private GameObject? player;
    private Rigidbody? body;
    private Animator? anim;
    private PathFollower? follower;
    private DestinationSetter? destination;

    protected override void Start()
    {
        int loop = World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>()?.loop ?? 0;
        if (loop >= 1) maxHp *= loop + 1.67f;
        anim = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
        // A global switch: freshly spawned enemies push apart for a moment, then pass through each other again.
        int layer = GameObject.Layer;
        World.Physics.IgnoreLayerCollision(layer, layer, false);
        Invoke(nameof(ReactivateCollisionWithSelf), 2.4f);
        if (usesPath)
        {
            destination = GetComponent<DestinationSetter>();
            if (destination is not null) destination.Target = Player()?.Transform;
            follower = GetComponent<PathFollower>();
        }
        if (hasAttack && randomAttacks.Length > 0)
            nextAttack = randomAttacks[World.Random.Range(0, randomAttacks.Length)];
        x = Transform.LocalScale.X;
        if (Stats.scaryPresence) maxHp *= 0.8f;
        hp = lastHP = maxHp;
        rend ??= GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInChildren<SpriteRenderer>();
        matDefault ??= rend?.Material;
        mSpeed /= 10f;
        PlayIdle();
        state = State.Fatigue;
        body = GetComponent<Rigidbody>();
        if (body is not null && !usesGravity) body.GravityScale = 0f;
        CalculateTarget();
    }

    public void ReactivateCollisionWithSelf()
    {
        int layer = GameObject.Layer;
        World.Physics.IgnoreLayerCollision(layer, layer, true);
    }

    protected override void Update()
    {
        var p = Player();
        float d = p is null ? float.PositiveInfinity : Vector2.Distance(Transform.Position2, p.Transform.Position2);
        if (d <= triggerRange && !RunOver() && !GameManager.paused) StateHandler(p!);
        CheckHP();
        if (d <= triggerRange && isBoss && !checkedBossCamera)
        {
            checkedBossCamera = true;
            BossCamera(beaten: false);
        }
        if (canChangeTarget)
        {
            if (targetTime > 0f) targetTime -= World.Clock.DeltaTime;
            if (targetTime <= 0f)
            {
                CalculateTarget();
                targetTime = maxTarget;
            }
        }
    }

    private bool RunOver() => World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>() is { dead: true };

    /// <summary>The hero, looked up again once the last one is gone.</summary>
    private GameObject? Player()
    {
        if (player is null || player.IsDestroyed || !player.ActiveInHierarchy)
            player = World.FindWithTag(Tags.Player);
        return player;
    }

    /// <summary>
    /// Waits <paramref name="time"/>, then, while <paramref name="repeat"/> is above 0, takes
    /// <paramref name="damage"/> and starts the next round: n repeats are n hits, one every time seconds.
    /// </summary>
    public IEnumerator<object?> DealDamage(float damage, float time, int repeat)
    {
        yield return new WaitForSeconds(time);
        if (repeat > 0)
        {
            hp -= damage;
            StartCoroutine(DealDamage(damage, time, repeat - 1));
        }
    }

    public void SetFatigue() => SetCustomFatigueInternal(fatigueMax);

    public void SetCustomFatigue(float fat) => SetCustomFatigueInternal(fat);

    private void SetCustomFatigueInternal(float baseRest)
    {
        PlayIdle();
        state = State.Fatigue;
        fatigue = baseRest * World.Random.Range(0.5f, 2f);
    }

    public void CalculateTarget()
    {
        randX = MathF.Sign(World.Random.Range(-1f, 1f));
        randY = usesGravity ? 0f : MathF.Sign(World.Random.Range(-1f, 1f));
    }

    public void LookAtPlayer() => FacePlayer();

    public void FacePlayer()
    {
        var p = Player();
        if (p is null) return;
        SetFacing(p.Transform.Position.X < Transform.Position.X ? -x : x);
    }

    public void SetInvulnerability() => invulnerable = !invulnerable;

    private void SetFacing(float scaleX)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scaleX, s.Y, s.Z);
    }
}
