using System.Numerics;
using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

/// <summary>A window screenshot read back in the game's 180 × 320 reference view, wherever the letterbox put it.</summary>
internal sealed class ViewShot(PngImage png)
{
    private readonly (Microsoft.Xna.Framework.Rectangle View, float Scale) fit = Letterbox.Fit(png.Width, png.Height, Screen.Width, Screen.Height);

    public static ViewShot Read(string file) => new(PngImage.Read(file));

    public static (byte R, byte G, byte B) Rgb(char key)
    {
        var c = Palette.Get(key);
        return (c.R8, c.G8, c.B8);
    }

    /// <summary>The window pixel at the centre of a view pixel (origin top-left).</summary>
    public (byte R, byte G, byte B) View(int x, int y) => View((float)x, y);

    public (byte R, byte G, byte B) View(float x, float y)
        => png[(int)(fit.View.X + (x + 0.5f) * fit.Scale), (int)(fit.View.Y + (y + 0.5f) * fit.Scale)];

    /// <summary>A world point seen by a camera at the origin (32 pixels a unit).</summary>
    public (byte R, byte G, byte B) World(Vector3 p) => View(p.X * 32f + 90f, 160f - p.Y * 32f);

    /// <summary>View pixels of a palette colour in [x0, x1) × [y0, y1).</summary>
    public int Count(char key, int x0, int y0, int x1, int y1)
    {
        var rgb = Rgb(key);
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (View(x, y) == rgb) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < png.Rgba.Length; i += 4) set.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
        return set.Count;
    }
}
