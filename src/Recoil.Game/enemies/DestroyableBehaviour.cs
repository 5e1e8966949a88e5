using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>A breakable block ("Distruttibile"): the breaker calls <see cref="Die"/>.</summary>
public sealed class DestroyableBehaviour : Behaviour
{
    public Template? deathParticles;

    public void Die()
    {
        if (deathParticles is not null) Spawn(deathParticles, Transform.Position, Quaternion.Identity);
        World.Destroy(GameObject);
    }
}
