namespace Recoil.Engine.UI;

/// <summary>A rectangle in target pixels, origin bottom-left (y up), as UI layout works.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
}
