/*
 * Collects the Aether shapes of one collider at a time. Reset empties the list and sets the
 * local-to-body transform, the Add methods map local points through it and append to Shapes, and
 * the caller then reads the list. Reset has to come first: until then both axes are zero and every
 * point maps to the same spot.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Recoil.Engine.Physics;

/// <summary>Turns a collider's local geometry into Aether shapes in its body's frame.</summary>
internal sealed class ShapeBuilder
{
    // Smallest extent Aether's tolerances (its 0.005 linear slop, 0.01 polygon skin) handle well.
    internal const float MinExtent = 0.01f;

    private Vector2 origin, axisX, axisY;
    private float radiusScale;

    public readonly List<Shape> Shapes = new();

    /// <summary>
    /// Clears the same list instance that Shapes exposes, so results must be used before the next
    /// Reset.
    /// </summary>
    public void Reset(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Shapes.Clear();
        this.origin = origin;
        this.axisX = axisX;
        this.axisY = axisY;
        // A circle stays a circle under uneven scale by taking the longer axis: lengths 2 and 3
        // turn radius 1 into 3.
        radiusScale = MathF.Max(axisX.Length(), axisY.Length());
    }

    private nkast.Aether.Physics2D.Common.Vector2 Map(Vector2 p)
    {
        var v = origin + axisX * p.X + axisY * p.Y;
        return new(v.X, v.Y);
    }

    public void AddBox(Vector2 center, Vector2 size)
    {
        // Abs accepts negative sizes, and a zero side becomes 0.01 local units, so the corners
        // stay distinct.
        var h = new Vector2(MathF.Max(MathF.Abs(size.X), MinExtent), MathF.Max(MathF.Abs(size.Y), MinExtent)) * 0.5f;
        Span<Vector2> corners =
        [
            center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y),
            center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y),
        ];
        AddPolygon(corners);
    }

    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points) vertices.Add(Map(p));
        // A mirrored object (negative scale) flips the winding; Aether wants counter-clockwise.
        if (vertices.GetSignedArea() < 0f) vertices.Reverse();
        Shapes.Add(new PolygonShape(vertices, 1f));
    }

    public void AddCircle(Vector2 center, float radius)
    {
        var shape = new CircleShape(MathF.Max(MathF.Abs(radius) * radiusScale, MinExtent * 0.5f), 1f);
        shape.Position = Map(center);
        Shapes.Add(shape);
    }

    public void AddEdge(Vector2 a, Vector2 b) => Shapes.Add(new EdgeShape(Map(a), Map(b)));
}
