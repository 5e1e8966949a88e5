using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

/// <summary>A sprite (or a plain colour) stretched over its rectangle; filled from the left by <see cref="FillAmount"/>.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public Material Material { get; set; } = Material.Default;

    /// <summary>0 to 1: the part shown, from the left edge.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    private float fill = 1f;

    internal override void Emit(FrameBuilder frame, UiRect rect, float scale)
    {
        if (fill <= 0f || Color.A <= 0f) return;
        var texture = Sprite?.Texture ?? Texture.WhitePixel;
        var source = Sprite?.Rect ?? new RectInt(0, 0, 1, 1);
        float w = rect.Width * fill;
        if (fill < 1f && Sprite is not null)
            source = source with { Width = Math.Max(1, (int)MathF.Round(source.Width * fill)) };
        frame.AddScreenRect(texture, Material.Kind, source, Color, rect.X, Flip(frame, rect), w, rect.Height);
    }
}
