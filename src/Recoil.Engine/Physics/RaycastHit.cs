/*
 * Carries one ray hit by value; object, transform and rigid body are read through the collider on
 * access, not captured with the hit.
 */
using System.Numerics;

namespace Recoil.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Core.GameObject GameObject => Collider.GameObject;
    public Core.Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
