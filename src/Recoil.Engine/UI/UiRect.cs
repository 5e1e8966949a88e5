namespace Recoil.Engine.UI;

/// <summary>A rectangle in target pixels, origin bottom-left (y up), as UI layout works.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;

    /// <summary>The point lies on the rectangle (left and bottom edges in, right and top out).</summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Top;
}
