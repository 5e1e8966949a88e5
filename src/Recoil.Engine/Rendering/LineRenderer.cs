/*
 * Draws a polyline as one quad per segment, through FrameBuilder.AddWorldQuad. The points live in
 * an array that may be longer than the line, with PositionCount as the valid length. Emit takes
 * width and colour from each point's index, not from the distance along the line.
 */
using System.Numerics;

namespace Recoil.Engine.Rendering;

/// <summary>A polyline in world space (or the object's space), its width and colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[2];

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // The array never shrinks, so lowering the count and raising it again brings the old
            // points back.
            if (value > positions.Length) Array.Resize(ref positions, value);
            count = value;
        }
    }
    private int count = 2;

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast rejects negative indices in the same test. The limit is count, since
        // the array may be longer.
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        return positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Set first, so that the array has room for the copy.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public float Width
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    internal override void Emit(FrameBuilder frame)
    {
        if (count < 2) return;
        for (int i = 0; i + 1 < count; i++)
        {
            // With three points, t runs 0, 0.5, 1, however long the segments are.
            float t0 = i / (float)(count - 1), t1 = (i + 1) / (float)(count - 1);
            var a = Point(i);
            var b = Point(i + 1);
            var dir = b - a;
            float len = dir.Length();
            // Coinciding points give no direction, and dividing by their length would break the
            // normal.
            if (len < 1e-6f) continue;
            // A unit vector at right angles to the segment. The corners lie half the width to
            // either side: a width of 0.1 puts them 0.05 away.
            var normal = new Vector2(-dir.Y, dir.X) / len;
            float w0 = (StartWidth + (EndWidth - StartWidth) * t0) * 0.5f;
            float w1 = (StartWidth + (EndWidth - StartWidth) * t1) * 0.5f;
            // A segment has one flat colour, taken at its middle: two segments use 0.25 and 0.75
            // of the way from start to end.
            var color = Color.Lerp(StartColor, EndColor, (t0 + t1) * 0.5f);
            frame.AddWorldQuad(Texture.WhitePixel, Material.Kind, new RectInt(0, 0, 1, 1), color,
                a + normal * w0, b + normal * w1, b - normal * w1, a - normal * w0);
        }
    }

    private Vector2 Point(int i)
    {
        // Z is dropped after the transform, so lengths and normals are measured in the XY plane.
        var p = UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);
        return new Vector2(p.X, p.Y);
    }
}
