using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Game.Presentation;

/// <summary>Keeps a canvas label over its object's world position (floating texts above the hero).</summary>
public sealed class WorldLabel : Behaviour
{
    public RectTransform? label;

    protected override void Update()
    {
        var cam = Camera.MainOf(World);
        var canvas = GetComponent<Canvas>();
        if (cam is null || label is null || canvas is null) return;
        var screen = cam.WorldToScreenPoint(Transform.Position);
        float toReference = canvas.ReferenceResolution.Y / cam.PixelHeight;
        label.AnchoredPosition = new Vector2((screen.X - cam.PixelWidth * 0.5f) * toReference, (screen.Y - cam.PixelHeight * 0.5f) * toReference);
    }
}
