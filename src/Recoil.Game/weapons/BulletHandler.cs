/*
 * Carries a projectile from spawn to destruction. Awake settles its tag and collision pairs, Start
 * applies character and pack modifiers, and ApplyStats follows 0.01 s later to scale values by
 * side and record ispeed, the speed that later restarts build on. Update then derives velocity
 * from facing and speed, so a course change has to go through Transform.Rotation or speed; a
 * horizontal velocity written to the body lasts only until the next Update. When speed runs out,
 * one-time flags choose between a second run, a drifting bubble and Die, which spent lifetime and
 * spent bounces also reach.
 */
using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Progression;

namespace Recoil.Game.Weapons;

/// <summary>
/// Every projectile of the game, the hero's and the enemies': flies along its facing, decays, lives
/// out its lifetime and settles each contact by the tag of what it touched. Its side is its tag.
/// </summary>
public sealed partial class BulletHandler : Behaviour
{
    public enum BulletType { Bullet = 0, Shell = 1, Bolt = 2, Rocket = 3, Energy = 4, Melee = 5, Grenade = 6 }

    public enum Status { None = 0, Freeze = 1 }

    public const string FriendlyTag = "FriendlyBullet";
    public const string HostileTag = "HostileBullet";
    public const int BanSlots = 30;

    public Status status;
    public float speed;
    public float damage = 1f;
    /// <summary>
    /// Factor applied once per frame while hasSpeedDecay is on, not per second. Below 1 it slows
    /// the shot: at 0.98 a speed of 10 becomes 9.8, then 9.604.
    /// </summary>
    public float speedDecay = 1f;
    public float increaserMultiplier = 1f;
    public float continueFollowPlayerTime = 0.25f;
    public float minDamage = 0.15f;
    public float damageDecay = 1f;
    public int continueFollowRepeatTime = 3;
    public bool hasSpeedDecay;
    public bool canExplode;
    public bool speedIncreaser;
    public bool redirectToPlayer;
    public bool slowAndRestart;
    public bool continueFacePlayer;
    public bool canBounce;
    internal Rigidbody? rb;
    public float lifeTime = 2f;
    public float shakePower = 0.15f;
    public float shakeTime = 0.25f;
    public float dotAddDamage;
    public float dotTime;
    public int dotRepeat;
    public AudioClip? dotAudio;
    public Template? gunMuzzle;
    public Template? deathMuzzle;
    public Template? explosion;
    public AudioClip[] shootSound = [];
    public bool applyForce;
    public ForceMode forcemode = ForceMode.Force;
    public Vector2 force;
    public float forceMultiplier;
    /// <summary>
    /// Stays 0 until ApplyStats has run, so code that restarts from it must come after that call.
    /// </summary>
    internal float ispeed;
    public bool isBolt;
    public bool energized;
    public Template? fakeBolt;
    internal int bounces = 2;
    internal bool partCreated;
    public bool isOmega;
    public bool isBubble;
    public BulletType bulletType;
    public Template? collisionMuzzle;
    internal bool hitEnemy;
    /// <summary>
    /// Colliders this projectile currently ignores. ResetColliders lifts those pair rules and
    /// empties the slots.
    /// </summary>
    internal readonly Collider?[] banEnemyCollider = new Collider?[BanSlots];
    internal float banMaxTime = 1f;

    private Collider? ownColliderCache;
    /// <summary>
    /// Looks the collider up again once the cached one is destroyed. A missing collider is not
    /// remembered, so callers must handle null and the search repeats on the next read.
    /// </summary>
    private Collider? ownCollider => ownColliderCache is { IsDestroyed: false } c ? c : ownColliderCache = GetComponent<Collider>();
    private readonly List<GameObject> scratch = new();

    private bool Friendly => GameObject.CompareTag(FriendlyTag);
    private bool Hostile => GameObject.CompareTag(HostileTag);

    protected override void Awake()
    {
        // The layer outranks the tag the object came with, and this has to run before Friendly is
        // read below.
        if (GameObject.Layer == World.Physics.Layers.NameToLayer(HostileTag)) GameObject.Tag = HostileTag;
        // Only the hero's shots settle pair rules with the enemy bullets already out.
        if (bulletType != BulletType.Melee && !Friendly) return;
        World.FindAllWithTag(HostileTag, scratch);
        // Melee passes false, so a swing can touch enemy bullets; other friendly shots pass
        // through them.
        SetIgnoreAll(scratch, bulletType != BulletType.Melee);
    }

    protected override void Start()
    {
        if (bulletType == BulletType.Shell) canBounce = true;
        if (SelectablesManager.currentCharName == CharacterNames.Bullseye)
        {
            speed *= 0.85f;
            speedDecay += 0.001f;
            lifeTime *= 1.25f;
        }
        // Drops any tilt out of the plane, such as the one CreateBullet's quaternion jitter
        // leaves. Update uses just X and Y of the facing, so a tilted shot would fly slower than
        // its speed.
        Transform.Rotation = Angles.FromZDegrees(Transform.EulerZ);
        rb = GetComponent<Rigidbody>();
        // Enemy shots come by the hundred and are slow: swept only in steps fast enough to pass through something.
        if (rb is not null && !Hostile) rb.ContinuousCollision = true;
        GameManager.ShakeCamera(shakePower, shakeTime);
        if (gunMuzzle is not null) World.Spawn(gunMuzzle, Transform.Position, Transform.Rotation);
        deathMuzzle ??= gunMuzzle;

        // The loaded prefab replaces the configured explosion; if the load gives null, the
        // configured one stays.
        if (bulletType == BulletType.Rocket && Friendly)
            explosion = World.Resources.Load("Prefabs/World/Explosions/Explosion Full/ExplosionMedium friendly 1") ?? explosion;
        if (isOmega && Friendly)
        {
            if (Stats.omegaPackFlame)
            {
                dotAddDamage = 0.25f;
                dotTime = 0.25f;
                dotRepeat = Stats.powerUp ? 4 : 3;
            }
            if (Stats.omegaPackSpeedBoost)
            {
                speed *= 1.5f;
                if (Stats.powerUp) speed *= 1.25f;
            }
        }
        // The chance is the part above 1: an explosiveChance of 1.2 gives about 20 percent, and 1
        // gives none. The side and canExplode tests come first, so other projectiles take no
        // random draw here.
        if (Friendly && !canExplode && World.Random.Value < Stats.explosiveChance - 1f) canExplode = true;
        if (applyForce && rb is not null)
        {
            // One factor serves both axes, so the spread changes the strength of the push and not
            // its direction. A forceMultiplier of 0.2 gives k between 0.8 and 1.2.
            float k = World.Random.Range(1f - forceMultiplier, 1f + forceMultiplier);
            rb.AddForce(new Vector2(force.X * force.X * k, force.Y * force.Y * k), forcemode);
        }
        Invoke(nameof(ApplyStats), 0.01f);
        if (continueFacePlayer) Invoke(nameof(AdjustFollow), continueFollowPlayerTime);
    }

    /// <summary>
    /// Bonuses multiply: an energized Energy shot under overload deals 1.25 * 1.3 = 1.625 times its
    /// damage. Under happiness an enemy shot of speed 4 and lifetime 2 becomes speed 3 and lifetime
    /// 3.
    /// </summary>
    public void ApplyStats()
    {
        if (Friendly)
        {
            if (bulletType == BulletType.Melee) speed *= 1.2f;
            if (bulletType == BulletType.Energy && Stats.overload)
            {
                damage *= 1.25f;
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(s.X * 1.1f, s.Y * 1.1f, s.Z);
            }
            if (energized && Stats.overload) damage *= 1.3f;
        }
        else if (Hostile && Stats.happiness)
        {
            speedDecay += 0.001f;
            speed *= 0.75f;
            lifeTime *= 1.5f;
        }
        // Recorded last, so that a restart returns to the speed with these modifiers included.
        ispeed = speed;
    }

    /// <summary>
    /// Turns first and counts afterwards, so even a count of 0 or 1 gives one turn. With 3 repeats
    /// and 0.25 s the turns come about 0.25, 0.5 and 0.75 s after Start.
    /// </summary>
    public void AdjustFollow()
    {
        FacePlayer();
        continueFollowRepeatTime--;
        if (continueFollowRepeatTime > 0) Invoke(nameof(AdjustFollow), continueFollowPlayerTime);
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (Friendly && Stats.powerUp && SelectablesManager.currentCharName == CharacterNames.Bullseye) BullseyeRedirect();
        if (isOmega && Stats.omegaAutoAim) BullseyeRedirect();

        // The floor is tested before multiplying, so the last step may land just under it: 0.16 at
        // a decay of 0.9 ends at 0.144. A frame of no time leaves damage alone.
        if (damage > minDamage && dt > 0f) damage *= damageDecay;

        if (rb is not null)
        {
            var right = Transform.Right;
            var v = new Vector2(right.X, right.Y) * speed;
            // With gravity on, the body keeps its own vertical velocity; overwriting it would
            // cancel the fall.
            rb.Velocity = rb.GravityScale > 0f ? new Vector2(v.X, rb.Velocity.Y) : v;
        }

        if (hasSpeedDecay) speed *= speedDecay;

        // A stalled shot tries these cases in order. Redirecting and restarting clear their own
        // flag, so the next stall falls through to a later case. Bolts are exempt and may stand
        // still.
        if (speed <= 0.05f && !isBolt && dt > 0f)
        {
            if (redirectToPlayer)
            {
                Redirect();
                redirectToPlayer = false;
            }
            else if (slowAndRestart)
            {
                speedIncreaser = true;
                increaserMultiplier = 1.01f;
                slowAndRestart = false;
                speed = ispeed;
            }
            else if (!isBubble)
            {
                Die();
            }
            else
            {
                // 0.2 lies above the 0.05 stall limit, and with decay off the bubble drifts on
                // until its lifetime ends instead of stalling again.
                speed = 0.2f;
                hasSpeedDecay = false;
                var q = Transform.Rotation;
                q.Z += World.Random.Range(-360, 360);
                Transform.Rotation = Quaternion.Normalize(q);
            }
        }

        // Melee counts down too but does not die of it here. Others die on the first frame that
        // starts with no lifetime left.
        if (lifeTime > 0f || bulletType == BulletType.Melee) lifeTime -= dt;
        else Die();

        if (speedIncreaser) speed *= increaserMultiplier;

        // Repeated each frame so that enemy bullets spawned since Awake are covered as well. Pairs
        // already open cost just the check in SetIgnoreAll.
        if (bulletType == BulletType.Melee && Friendly)
        {
            World.FindAllWithTag(HostileTag, scratch);
            SetIgnoreAll(scratch, false);
        }
    }

    /// <summary>Turns towards the player and speeds up again.</summary>
    public void Redirect()
    {
        FacePlayer();
        speedIncreaser = false;
        // Twice the recorded speed, not the current one, which is close to zero when a stall leads
        // here.
        speed = 2f * ispeed;
    }

    private void FacePlayer()
    {
        var p = World.FindWithTag(Tags.Player);
        // With no player in the world the projectile keeps its present heading.
        if (p is null) return;
        Transform.Rotation = Angles.FromZDegrees(Angles.Facing(Transform.Position2, p.Transform.Position2));
    }

    /// <summary>The projectile's end: its pattern, its explosion, its drop, its effect, then it goes.</summary>
    public void Die()
    {
        // The pattern fires first because ShootBullet reads this object's position and rotation;
        // destruction has to stay last.
        GetComponent<BulletPackCreator>()?.ShootBullet();
        if (canExplode) Explode();
        GetComponent<OnDeathExp>()?.Die();
        if (!partCreated && deathMuzzle is not null) World.Spawn(deathMuzzle, Transform.Position, Transform.Rotation);
        World.Destroy(GameObject);
    }

    public void Explode()
    {
        if (explosion is not null) World.Spawn(explosion, Transform.Position, Transform.Rotation);
    }

    /// <summary>
    /// Two bounces are allowed by default and the third contact kills. For a rotation about Z the
    /// inverse negates the angle, so a shot at 30 degrees leaves at -30: its vertical direction
    /// flips and its horizontal one stays. Speed 8 drops to 4 and then 2, or to 7.6 and then 7.22
    /// with shotgunGum.
    /// </summary>
    public void Bounce()
    {
        if (bounces <= 0)
        {
            Die();
            return;
        }
        Transform.Rotation = Quaternion.Inverse(Transform.Rotation);
        bounces--;
        speed *= Stats.shotgunGum ? 0.95f : 0.5f;
    }

    public void ResetColliders()
    {
        for (int i = 0; i < banEnemyCollider.Length; i++)
        {
            if (banEnemyCollider[i] is { } c)
            {
                if (ownCollider is not null && !c.IsDestroyed) World.Physics.IgnoreCollision(ownCollider, c, false);
                // The slot is emptied even if its collider is already destroyed, since no pair
                // rule is left to lift.
                banEnemyCollider[i] = null;
            }
        }
    }

    private void SetIgnoreAll(List<GameObject> others, bool ignore)
    {
        var own = ownCollider;
        if (own is null) return;
        var physics = World.Physics;
        foreach (var o in others)
        {
            // A hostile melee object finds itself in the list and must not be paired with itself.
            if (o == GameObject) continue;
            // Layers that never meet need no pair rule, and a pair already set is left alone: both
            // would otherwise re-check contacts for every enemy bullet on every spawn or frame.
            if (physics.GetIgnoreLayerCollision(GameObject.Layer, o.Layer)) continue;
            var c = o.GetComponent<Collider>();
            if (c is not null && physics.GetIgnoreCollision(own, c) != ignore) physics.IgnoreCollision(own, c, ignore);
        }
    }
}
