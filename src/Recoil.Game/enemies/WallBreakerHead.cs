using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Player;

namespace Recoil.Game.Enemies;

/// <summary>The hero's head: jumping into a breakable block breaks it, one block per jump (or per second).</summary>
public sealed class WallBreakerHead : Behaviour
{
    public PlayerTouch? player;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherCollider.GameObject;
        var p = player ?? PlayerTouch.instance;
        if (p is null || !other.CompareTag("Distruttibile")) return;
        if (p.grounded || !p.jumping || p.brokeWall) return;
        other.GetComponent<DestroyableBehaviour>()?.Die();
        World.Destroy(other);
        Invoke(nameof(ResetHead), 1f);
        p.brokeWall = true;
    }

    public void ResetHead()
    {
        var p = player ?? PlayerTouch.instance;
        if (p is not null) p.brokeWall = false;
    }
}
