using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// The ambush squid: it rests while the hero is below it and strikes once when the hero passes
/// close above it; the end of its attack looses <see cref="squidShooter"/> and the squid dies.
/// </summary>
public sealed class SquidBehaviour : Behaviour
{
    public GameObject? player;
    public EnemyMovement? hand;
    public Animator? anim;
    public Template? squidShooter;

    /// <summary>Raised when the attack's end fires its volley, just before the squid dies.</summary>
    public event Action<SquidBehaviour>? Fired;

    protected override void Start()
    {
        hand = GetComponent<EnemyMovement>();
        player = World.FindWithTag(Tags.Player);
        anim = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
    }

    protected override void Update()
    {
        if (hand is null) return;
        if (player is null || player.IsDestroyed) player = World.FindWithTag(Tags.Player);
        if (player is null) return;
        var p = player.Transform.Position;
        var s = Transform.Position;
        if (p.Y < s.Y)
        {
            hand.state = EnemyMovement.State.Fatigue;
            hand.fatigue = 4f;
            hand.fatigueMax = 4f;
        }
        else if (InWindow(p, s))
        {
            hand.fatigue = 0f;
            hand.state = EnemyMovement.State.Attack;
            if (anim is null || hand.attack is null) return;
            anim.Speed = hand.attackSpeed;
            // Asked on every frame the hero is in the window: starting over each time would never reach the end.
            if (anim.CurrentClip != hand.attack) anim.Play(hand.attack.Name);
        }
    }

    /// <summary>The strike window above the squid: more than 1 and less than 10 up, less than 2 to a side.</summary>
    public static bool InWindow(Vector3 player, Vector3 squid) =>
        player.Y > squid.Y + 1f && player.Y < squid.Y + 10f && player.X > squid.X - 2f && player.X < squid.X + 2f;

    /// <summary>An animation event at the end of the attack.</summary>
    public void OnAnimationEnd()
    {
        Fired?.Invoke(this);
        if (squidShooter is not null) Spawn(squidShooter, Transform.Position, Quaternion.Identity);
        if (hand is not null) hand.hp = 0f;
    }
}
