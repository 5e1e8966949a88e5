using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Player;

/// <summary>Stands the hero upright when its feet meet the ground.</summary>
public sealed class GroundChecker : Behaviour
{
    public PlayerBehaviour? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Ground)) player?.ResetRotation();
    }
}
