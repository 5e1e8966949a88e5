/*
 * Turns a sprite into one world quad: Emit measures the edges from the pivot in world units,
 * applies the flips, and Corner places each corner by scale, rotation and position.
 */
using System.Numerics;

namespace Recoil.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform; a negative scale mirrors it like the flip switches do.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    internal override void Emit(FrameBuilder frame)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f) return;
        var t = Transform;
        var rect = sprite.Rect;
        float ppu = sprite.PixelsPerUnit;
        // The pivot is the local origin: 32 pixels at 32 per unit with pivot 0.25 span -0.25 to
        // 0.75.
        float left = -sprite.Pivot.X * rect.Width / ppu, right = left + rect.Width / ppu;
        float bottom = -sprite.Pivot.Y * rect.Height / ppu, top = bottom + rect.Height / ppu;
        // Negating the edges mirrors about the pivot, here to 0.25 and -0.75. The source corners
        // keep their order, so the image turns over.
        if (FlipX) (left, right) = (-left, -right);
        if (FlipY) (bottom, top) = (-bottom, -top);
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        frame.AddWorldQuad(
            sprite.Texture, Material.Kind, rect, Color,
            Corner(pos, rot, scale, left, top), Corner(pos, rot, scale, right, top),
            Corner(pos, rot, scale, right, bottom), Corner(pos, rot, scale, left, bottom));
    }

    private static Vector2 Corner(Vector3 pos, Quaternion rot, Vector3 scale, float x, float y)
    {
        // Scale comes before rotation, so it acts along the sprite's own axes.
        var p = pos + Vector3.Transform(new Vector3(x * scale.X, y * scale.Y, 0f), rot);
        return new Vector2(p.X, p.Y);
    }
}
