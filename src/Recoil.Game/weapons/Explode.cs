using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Weapons;

/// <summary>Spawns its explosion on request (a boss's reward point goes off when the boss dies).</summary>
public sealed class Explode : Behaviour
{
    public Template? exploison;

    public void ExplodeMe()
    {
        if (exploison is not null) Spawn(exploison, Transform.Position, Quaternion.Identity);
    }
}
