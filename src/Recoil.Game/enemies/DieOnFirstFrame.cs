using Recoil.Engine.Core;
using Recoil.Game.Progression;

namespace Recoil.Game.Enemies;

/// <summary>Pays out its experience drop on its first frame and goes: what a broken crate releases.</summary>
public sealed class DieOnFirstFrame : Behaviour
{
    protected override void Start()
    {
        GetComponent<OnDeathExp>()?.Die();
        World.Destroy(GameObject);
    }
}
