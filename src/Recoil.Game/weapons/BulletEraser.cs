using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Weapons;

/// <summary>Removes enemy bullets that enter its area, without their death effects.</summary>
public sealed class BulletEraser : Behaviour
{
    public bool isFriendly = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isFriendly && other.GameObject.CompareTag("HostileBullet")) World.Destroy(other.GameObject);
    }
}
