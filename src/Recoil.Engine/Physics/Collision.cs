using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Engine.Physics;

/// <summary>One point of a solid contact.</summary>
/// <param name="Point">World position of the point.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards the receiving one.</param>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal);

/// <summary>
/// A contact between two solid colliders, as the receiving side sees it. The engine reuses one
/// instance for every callback: it is valid only during the call; copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private ContactPoint point0, point1;

    /// <summary>The receiving side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider that was touched.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The touched collider's object.</summary>
    public GameObject GameObject => OtherCollider.GameObject;

    public Transform Transform => OtherCollider.Transform;

    /// <summary>The receiving collider's rigid body, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to the receiving one, taken when the event was raised.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>0 for end events (and for contacts that ended before any point was found), else 1 or 2.</summary>
    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? point0 : point1;
    }

    /// <summary>The first contact point's normal, or zero without points.</summary>
    public Vector2 Normal => ContactCount > 0 ? point0.Normal : Vector2.Zero;

    internal void Set(Collider self, Collider other, Vector2 relativeVelocity, int count, Vector2 normal, Vector2 p0, Vector2 p1)
    {
        Collider = self;
        OtherCollider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        point0 = new ContactPoint(p0, normal);
        point1 = new ContactPoint(p1, normal);
    }
}
