using System.Numerics;

namespace Recoil.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Offset"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;

    public Vector2 Size
    {
        get => size;
        set { size = value; Refresh(); }
    }

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; Refresh(); }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddBox(offset, size);

    internal override bool SymmetricAcross(bool flipX, bool flipY) => (!flipX || offset.X == 0f) && (!flipY || offset.Y == 0f);
}
