using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Enemies;

/// <summary>A quick dash to one of the room's teleport points ("TPPoint"), started by the attack animation.</summary>
public sealed class DashToPositions : Behaviour
{
    internal GameObject[] dashPoints = [];
    public float dashSpeed = 100f;
    public float dashTimer;
    public float dashMaxTimer = 0.25f;
    public bool dashing;
    internal Vector3 dpoint;

    /// <summary>Points farther than this belong to other rooms: the dash's pull grows with distance and would fling the enemy through walls.</summary>
    public const float Reach = 6f;

    private EnemyMovement? enemy;
    private Rigidbody? body;
    private readonly List<GameObject> points = new();
    private readonly List<GameObject> far = new();

    protected override void Start()
    {
        enemy = GetComponent<EnemyMovement>();
        body = GetComponent<Rigidbody>();
    }

    /// <summary>Picks a teleport point farther than one unit and dashes there; with none, the enemy rests instead.</summary>
    public void StartDashing()
    {
        if (dashing) return;
        World.FindAllWithTag("TPPoint", points);
        dashPoints = points.ToArray();
        // Drawn among the far points only: the same pick as redrawing until one is far, without the
        // endless loop when every point is within reach (or there is none).
        far.Clear();
        var own = Transform.Position2;
        foreach (var p in points)
        {
            float d = Vector2.Distance(own, p.Transform.Position2);
            if (d > 1f && d <= Reach) far.Add(p);
        }
        if (far.Count == 0)
        {
            enemy?.SetFatigue();
            return;
        }
        dpoint = far[World.Random.Range(0, far.Count)].Transform.Position;
        if (body is not null) body.Velocity = Vector2.Zero;
        dashing = true;
        dashTimer = dashMaxTimer;
    }

    protected override void Update()
    {
        if (!dashing) return;
        if (dashTimer <= 0f)
        {
            StopDash();
            return;
        }
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (enemy is not null) enemy.state = EnemyMovement.State.Dashing;
        var toward = dpoint - Transform.Position;
        body?.AddForce(new Vector2(toward.X, toward.Y) * ((enemy?.mSpeed ?? 0f) * dashSpeed));
        dashTimer -= dt;
    }

    public void StopDash()
    {
        if (body is not null) body.Velocity = Vector2.Zero;
        dashing = false;
        enemy?.SetFatigue();
    }
}
