using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>An emitter its own animation drives: it jumps onto the hero and drops a pack there.</summary>
public sealed class SpawnPackToPlayer : Behaviour
{
    public GameObject? player;
    public Template? obj;

    protected override void Start() => player = World.FindWithTag(Tags.Player);

    public void TpToPlayer()
    {
        player = World.FindWithTag(Tags.Player);
        if (player is not null) Transform.Position = player.Transform.Position;
    }

    public void Instantiator()
    {
        if (obj is not null) Spawn(obj, Transform.Position, Quaternion.Identity);
    }

    public void DestroyMe() => World.Destroy(GameObject);
}
