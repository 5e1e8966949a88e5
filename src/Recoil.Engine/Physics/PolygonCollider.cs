using System.Numerics;

namespace Recoil.Engine.Physics;

/// <summary>
/// A convex polygon of 3 to 8 points (either winding), moved by <see cref="Offset"/>. Other input
/// is refused: Aether would silently take the hull of a concave outline and corrupts memory past
/// eight points.
/// </summary>
public sealed class PolygonCollider : Collider
{
    public const int MaxPoints = 8;

    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];
    private Vector2 offset;

    /// <summary>A copy of the outline.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            Validate(value);
            points = (Vector2[])value.Clone();
            Refresh();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; Refresh(); }
    }

    /// <summary>Throws <see cref="ArgumentException"/> unless the outline is a convex polygon of 3 to 8 distinct points.</summary>
    public static void Validate(ReadOnlySpan<Vector2> outline)
    {
        if (outline.Length < 3 || outline.Length > MaxPoints)
            throw new ArgumentException($"A polygon collider needs 3 to {MaxPoints} points, not {outline.Length}.", nameof(outline));
        int sign = 0;
        float turning = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var c = outline[(i + 2) % outline.Length];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y))
                throw new ArgumentException($"Polygon point {i} is not a finite number.", nameof(outline));
            if (Vector2.DistanceSquared(a, b) < 1e-8f)
                throw new ArgumentException($"Polygon points {i} and {(i + 1) % outline.Length} coincide.", nameof(outline));
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            float dot = (b.X - a.X) * (c.X - b.X) + (b.Y - a.Y) * (c.Y - b.Y);
            turning += MathF.Atan2(cross, dot);
            if (MathF.Abs(cross) < 1e-8f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) throw new ArgumentException("A polygon collider must be convex; split a concave outline into convex parts.", nameof(outline));
        }
        if (sign == 0) throw new ArgumentException("The polygon's points lie on one line.", nameof(outline));
        // Turning the same way at every corner is not enough: a star winds round twice.
        if (MathF.Abs(MathF.Abs(turning) - MathF.Tau) > 0.01f)
            throw new ArgumentException("A polygon collider must be convex and must not cross itself.", nameof(outline));
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        Span<Vector2> moved = stackalloc Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + offset;
        builder.AddPolygon(moved);
    }
}
