using System.Numerics;

namespace Recoil.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Offset"/>; the object's larger scale axis scales it.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;
    private Vector2 offset;

    public float Radius
    {
        get => radius;
        set { radius = value; Refresh(); }
    }

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; Refresh(); }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddCircle(offset, radius);

    internal override bool SymmetricAcross(bool flipX, bool flipY) => (!flipX || offset.X == 0f) && (!flipY || offset.Y == 0f);
}
