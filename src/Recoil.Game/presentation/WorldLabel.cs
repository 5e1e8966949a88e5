using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Game.Presentation;

/// <summary>Keeps a canvas label over its object's world position (floating texts above the hero).</summary>
public sealed class WorldLabel : Behaviour
{
    public RectTransform? label;

    private TextLabel? text;

    protected override void Update()
    {
        var cam = Camera.MainOf(World);
        var canvas = GetComponent<Canvas>();
        if (cam is null || label is null || canvas is null) return;
        var screen = cam.WorldToScreenPoint(Transform.Position);
        float toReference = canvas.ReferenceResolution.Y / cam.PixelHeight;
        float x = (screen.X - cam.PixelWidth * 0.5f) * toReference;
        // Over a hero by a wall a centred text would run off the screen: it stays whole in view.
        float halfView = cam.PixelWidth * 0.5f * toReference;
        float halfText = TextWidth() * 0.5f;
        if (halfText < halfView) x = Math.Clamp(x, halfText - halfView, halfView - halfText);
        label.AnchoredPosition = new Vector2(x, (screen.Y - cam.PixelHeight * 0.5f) * toReference);
    }

    /// <summary>The label's widest line in canvas units (plain text; markup is not measured).</summary>
    private float TextWidth()
    {
        text ??= label!.GameObject.GetComponentInChildren<TextLabel>();
        if (text is null || string.IsNullOrEmpty(text.Text)) return 0f;
        var font = text.Font ?? World.Resources.LoadAsset<PixelFont>(TextLabel.DefaultFontPath);
        if (font is null) return 0f;
        float widest = 0f;
        foreach (var line in text.Text.AsSpan().EnumerateLines()) widest = MathF.Max(widest, font.Measure(line));
        return widest * text.FontSize / font.Height;
    }
}
