using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Navigation;

/// <summary>
/// Walks its object along a path on the active <see cref="PathGrid"/> towards
/// <see cref="Destination"/> (or the target of a <see cref="DestinationSetter"/> beside it),
/// at up to <see cref="MaxSpeed"/>, asking for a new path every <see cref="RepathRate"/>
/// seconds. With a dynamic rigid body it steers by setting the body's velocity, so walls still
/// stop it (only sideways while the body has gravity); with a kinematic one it moves the body; otherwise it moves the transform.
/// </summary>
public sealed class PathFollower : Behaviour
{
    /// <summary>Off: the follower stands (a body it drives is stopped once) but keeps planning.</summary>
    public bool CanMove = true;

    /// <summary>Units per second.</summary>
    public float MaxSpeed = 3f;

    public float RepathRate = 0.5f;

    /// <summary>Distance to the destination counted as arrived.</summary>
    public float EndReachedDistance = 0.2f;

    public Vector2 Destination;

    private readonly List<Vector2> path = new();
    private int waypoint;
    private float repathTimer;
    private bool wasMoving;
    private DestinationSetter? setter;
    private Rigidbody? body;

    public bool HasPath => path.Count > 0;

    public bool ReachedDestination { get; private set; }

    /// <summary>The current path's points (read only; replaced on every repath).</summary>
    public IReadOnlyList<Vector2> Path => path;

    protected internal override void Start()
    {
        setter = GetComponent<DestinationSetter>();
        body = GetComponent<Rigidbody>();
        if (setter?.Target is { } target) Destination = target.Position2;
        Repath();
    }

    /// <summary>Plans again now.</summary>
    public void SearchPath() => Repath();

    private void Repath()
    {
        repathTimer = RepathRate;
        waypoint = 1;
        var grid = PathGrid.Active(World);
        if (grid is null || !grid.FindPath(Transform.Position2, Destination, path)) path.Clear();
    }

    protected internal override void Update()
    {
        if (setter is not null && setter.IsDestroyed) setter = null;
        if (setter?.Target is { } target)
        {
            if (target.GameObject.IsDestroyed) setter.Target = null;
            else Destination = target.Position2;
        }
        repathTimer -= World.Clock.DeltaTime;
        if (repathTimer <= 0f) Repath();

        var position = Transform.Position2;
        ReachedDestination = Vector2.Distance(position, Destination) <= EndReachedDistance;
        if (!CanMove || ReachedDestination || path.Count == 0)
        {
            Stop();
            return;
        }
        while (waypoint < path.Count - 1 && Vector2.Distance(position, path[waypoint]) < MathF.Max(0.05f, EndReachedDistance * 0.5f))
            waypoint++;
        if (waypoint >= path.Count)
        {
            Stop();
            return;
        }
        var to = path[waypoint] - position;
        float distance = to.Length();
        if (distance < 1e-5f)
        {
            Stop();
            return;
        }
        var direction = to / distance;
        float dt = World.Clock.DeltaTime;
        wasMoving = true;
        if (body is not null && !body.IsDestroyed && body.BodyType == RigidbodyType.Dynamic)
        {
            // Do not overshoot the waypoint within one physics step.
            float speed = dt > 0f ? MathF.Min(MaxSpeed, distance / dt) : MaxSpeed;
            // A body under gravity walks: it steers sideways and leaves falling to the physics.
            body.Velocity = body.GravityScale != 0f ? new Vector2(direction.X * speed, body.Velocity.Y) : direction * speed;
        }
        else
        {
            var next = position + direction * MathF.Min(MaxSpeed * dt, distance);
            if (body is not null && !body.IsDestroyed && body.BodyType == RigidbodyType.Kinematic) body.MovePosition(next);
            else Transform.Position = new Vector3(next, Transform.Position.Z);
        }
    }

    /// <summary>Stops the body it steered (a dynamic one), once: a later push is its own.</summary>
    public void Stop()
    {
        if (!wasMoving) return;
        wasMoving = false;
        if (body is not null && !body.IsDestroyed && body.BodyType == RigidbodyType.Dynamic) body.Velocity = Vector2.Zero;
    }
}
