using Recoil.Engine.Core;

namespace Recoil.Engine.Physics;

/// <summary>A shape attached to an object; a trigger area when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
