using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Navigation;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Progression;

namespace Recoil.Game.Enemies;

/// <summary>
/// A charge at the point where the hero stood, started by the attack animation: the enemy's state
/// machine is held in <see cref="EnemyMovement.State.Dashing"/> and its touch hurts harder until the
/// dash runs out or meets a wall.
/// </summary>
public sealed class DashToPoint : Behaviour
{
    public float dashTimer;
    public float dashMaxTimer = 0.4f;
    public float damage = 2f;
    internal float originalDamage;
    internal GameObject? player;
    public bool dashing;
    public Template? packOnhitWall;
    public GameObject? shootingPoint;
    public float speedBoost = 750f;
    public GameObject? dashParticles;
    internal Vector3 dpoint;

    private EnemyMovement? enemy;
    private DamageOnTouch? touch;
    private Rigidbody? body;
    internal DestinationSetter? destination;
    internal PathFollower? follower;

    protected override void Start()
    {
        player = World.FindWithTag(Tags.Player);
        enemy = GetComponent<EnemyMovement>();
        touch = GetComponent<DamageOnTouch>();
        body = GetComponent<Rigidbody>();
        destination = GetComponent<DestinationSetter>();
        follower = GetComponent<PathFollower>();
        originalDamage = touch?.damage ?? 0f;
    }

    /// <summary>Starts a charge at the hero's current position (an animation event); ignored during one.</summary>
    public void DashToPlayer()
    {
        if (dashing) return;
        if (body is not null) body.Velocity *= 0.5f;
        dashing = true;
        player ??= World.FindWithTag(Tags.Player);
        dpoint = player?.Transform.Position ?? Transform.Position;
        dashTimer = dashMaxTimer;
    }

    protected override void Update()
    {
        if (dashParticles is not null && dashParticles.ActiveSelf != dashing) dashParticles.SetActive(dashing);
        if (!dashing) return;
        if (dashTimer <= 0f)
        {
            StopDash();
            return;
        }
        float dt = World.Clock.DeltaTime;
        // Paused or in hit-stop: no force piles up to fling the charger through a wall on resume.
        if (dt <= 0f) return;
        if (touch is not null) touch.damage = damage;
        if (enemy is not null) enemy.state = EnemyMovement.State.Dashing;
        var toward = dpoint - Transform.Position;
        float speed = enemy?.mSpeed ?? 0f;
        body?.AddForce(new Vector2(toward.X, toward.Y) * (speed * speedBoost));
        dashTimer -= dt;
    }

    public void StopDash()
    {
        if (touch is not null) touch.damage = originalDamage;
        dashing = false;
        enemy?.SetFatigue();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(Tags.Wall) || other.CompareTag(Tags.Room))
        {
            if (packOnhitWall is not null && dashing)
                Spawn(packOnhitWall, (shootingPoint ?? GameObject).Transform.Position, Quaternion.Identity);
            // Contact begin only: resting against a wall must not put the charger to rest every frame.
            StopDash();
        }
        else if (dashing && (other.CompareTag(Tags.Distruttibile) || other.CompareTag(Tags.Rimbalzino)))
        {
            if (other.GetComponent<OnDeathExp>() is { } exp)
            {
                exp.Die();
                World.Destroy(other);
            }
            other.GetComponent<DestroyableBehaviour>()?.Die();
        }
    }
}
