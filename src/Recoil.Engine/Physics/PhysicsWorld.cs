using Recoil.Engine.Core;

namespace Recoil.Engine.Physics;

/// <summary>The world's 2-D physics. Placeholder until the physics layer lands.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    internal void Step(float dt) { }

    internal void DispatchCallbacks() { }
}
