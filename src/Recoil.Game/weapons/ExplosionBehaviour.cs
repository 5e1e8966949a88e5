using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Enemies;

namespace Recoil.Game.Weapons;

/// <summary>One explosion puff: appears after a short random delay, drifts, and removes itself when its animation ends.</summary>
public sealed partial class ExplosionBehaviour : Behaviour
{
    public bool isFlash;
    public float speed = 2f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherCollider;
        if (!other.GameObject.CompareTag("Player")) return;
        var d = GetComponent<DamageOnTouch>();
        if (d is not null && d.isFriendly) World.Physics.IgnoreCollision(collision.Collider, other, true);
    }

    public void AnimationEnd() => World.Destroy(GameObject);
}
