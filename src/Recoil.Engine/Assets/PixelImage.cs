using System.Numerics;

namespace Recoil.Engine.Assets;

/// <summary>A small image read from a text file, before it is packed into the atlas.</summary>
public sealed class PixelImage(string name, int width, int height, uint[] pixels, Vector2 pivot)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Packed RGBA, row 0 at the top.</summary>
    public uint[] Pixels { get; } = pixels;

    public Vector2 Pivot { get; } = pivot;
}
