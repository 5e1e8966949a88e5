namespace Recoil.Engine.Rendering;

/// <summary>An integer pixel rectangle; in textures, measured from the top-left corner.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Pixels the host uploads to the GPU: packed RGBA (<see cref="Color.Packed"/>), row 0 at the top.
/// Changing pixels takes effect on the screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new uint[width * height];
    }

    /// <summary>A single white pixel: what lines and sprite-less images draw with.</summary>
    public static Texture WhitePixel { get; } = MakeWhite();

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public void Apply() => Version++;

    /// <summary>The pixel at x, y (y from the top).</summary>
    public Color GetPixel(int x, int y) => Color.FromPacked(Pixels[y * Width + x]);

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c.Packed;

    /// <summary>Copies a rectangle of the active render texture into this texture at (destX, destY).</summary>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        var from = RenderTexture.Active?.Texture ?? throw new InvalidOperationException("No render texture is active.");
        CopyRect(from, source, this, destX, destY);
    }

    internal static void CopyRect(Texture from, RectInt source, Texture to, int destX, int destY)
    {
        for (int y = 0; y < source.Height; y++)
        {
            int sy = source.Y + y, dy = destY + y;
            if ((uint)sy >= (uint)from.Height || (uint)dy >= (uint)to.Height) continue;
            for (int x = 0; x < source.Width; x++)
            {
                int sx = source.X + x, dx = destX + x;
                if ((uint)sx >= (uint)from.Width || (uint)dx >= (uint)to.Width) continue;
                to.Pixels[dy * to.Width + dx] = from.Pixels[sy * from.Width + sx];
            }
        }
    }

    private static Texture MakeWhite()
    {
        var t = new Texture(1, 1, "white");
        t.Pixels[0] = uint.MaxValue;
        return t;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>An off-screen target a camera renders into once.</summary>
public sealed class RenderTexture
{
    [ThreadStatic] private static RenderTexture? active;

    public RenderTexture(int width, int height, int depth = 24)
    {
        Texture = new Texture(width, height, "render texture");
        Depth = depth;
    }

    /// <summary>The render texture <see cref="Texture.ReadPixels"/> reads from.</summary>
    public static RenderTexture? Active
    {
        get => active;
        set => active = value;
    }

    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public int Depth { get; }
    public Texture Texture { get; }
}

/// <summary>The size of the game's view in pixels (the reference 180 × 320 the host scales up).</summary>
public static class Screen
{
    public const int Width = 180;
    public const int Height = 320;
}
