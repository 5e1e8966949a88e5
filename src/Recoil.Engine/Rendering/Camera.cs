using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down −z. The one on the object tagged "MainCamera" draws the
/// screen; others draw only when asked to render into a texture. Screen points are pixels of the
/// 180 × 320 view with the origin at the bottom-left, like touches.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view height in world units; kept above zero so conversions stay finite.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0.01f && float.IsFinite(value) ? value : (float.IsPositiveInfinity(value) ? 1e6f : 0.01f);
    }
    private float orthographicSize = 5f;

    public Color BackgroundColor { get; set; } = Palette.Get('1');

    /// <summary>The object layers this camera draws, one bit a layer (bit n for layer n); all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Where <see cref="Render"/> draws.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The enabled camera on the active object tagged "MainCamera", or null.</summary>
    public static Camera? MainOf(World world)
    {
        var go = world.FindWithTag(MainCameraTag);
        var cam = go?.GetComponent<Camera>();
        return cam is { IsActiveAndEnabled: true } ? cam : null;
    }

    /// <summary>The current world's main camera.</summary>
    public static Camera? Main => World.CurrentOrNull is { } w ? MainOf(w) : null;

    /// <summary>World units to pixels for a target of the given height.</summary>
    internal float PixelsPerUnitFor(int height) => height / (2f * OrthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float k = PixelsPerUnitFor(PixelHeight);
        var c = Transform.Position;
        return new Vector3((world.X - c.X) * k + PixelWidth * 0.5f, (world.Y - c.Y) * k + PixelHeight * 0.5f, world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float k = PixelsPerUnitFor(PixelHeight);
        var c = Transform.Position;
        return new Vector3((screen.X - PixelWidth * 0.5f) / k + c.X, (screen.Y - PixelHeight * 0.5f) / k + c.Y, screen.Z + c.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Renders this camera's view once into <see cref="TargetTexture"/> (nothing without one).</summary>
    public void Render()
    {
        if (TargetTexture is null) return;
        var pixels = RenderSystem.Of(World).Capture(this, TargetTexture.Width, TargetTexture.Height);
        Texture.CopyRect(pixels, new RectInt(0, 0, pixels.Width, pixels.Height), TargetTexture.Texture, 0, 0);
        TargetTexture.Texture.Apply();
    }
}
