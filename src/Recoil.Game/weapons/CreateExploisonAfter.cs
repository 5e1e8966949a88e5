using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Weapons;

/// <summary>Spawns an explosion after a delay and removes itself (laser hit points).</summary>
public sealed class CreateExploisonAfter : Behaviour
{
    public Template? exp;
    public float after;

    protected override void Start() => Invoke(nameof(Die), after);

    public void Die()
    {
        if (exp is not null) Spawn(exp, Transform.Position, Quaternion.Identity);
        World.Destroy(GameObject);
    }
}
