/*
 * Turns a list of images into one texture plus a rectangle per image. The one-argument overload
 * picks a width and retries with double that until the height fits; the other lays out the
 * shelves, sizes the texture and copies the pixels.
 */
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Assets;

/// <summary>Packs small images into one texture on shelves, tallest first, with a pixel of gap.</summary>
public static class AtlasPacker
{
    /// <summary>Textures beyond this edge are not safe on every GPU.</summary>
    public const int MaxSize = 4096;

    /// <summary>Packs at 512 pixels wide, or wider when an image or the total needs it.</summary>
    public static (Texture Atlas, RectInt[] Rects) Pack(IReadOnlyList<PixelImage> images)
    {
        // The extra 2 is the gap on both sides: a 600 pixel image needs 602, so the width goes
        // from 512 to 1024.
        int widest = images.Count == 0 ? 0 : images.Max(i => i.Width) + 2;
        int width = 512;
        while (width < widest) width *= 2;
        while (true)
        {
            var packed = Pack(images, width);
            if (packed.Atlas.Height <= MaxSize || width >= MaxSize) return packed;
            width *= 2;
        }
    }

    public static (Texture Atlas, RectInt[] Rects) Pack(IReadOnlyList<PixelImage> images, int width)
    {
        var order = Enumerable.Range(0, images.Count).OrderByDescending(i => images[i].Height).ThenBy(i => i).ToArray();
        // Filled by input index, not packing order, so rects[i] belongs to images[i];
        // AssetLibrary.Build relies on that.
        var rects = new RectInt[images.Count];
        int x = 1, y = 1, shelf = 0;
        foreach (int i in order)
        {
            var img = images[i];
            if (img.Width + 2 > width) throw new ArgumentException($"\"{img.Name}\" is wider than the atlas ({width}).");
            if (x + img.Width + 1 > width)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }
            // The tallest image of a shelf comes first, so later ones never raise it.
            rects[i] = new RectInt(x, y, img.Width, img.Height);
            x += img.Width + 1;
            shelf = Math.Max(shelf, img.Height);
        }
        // The height is the next power of two: one 10 by 10 image needs 1 + 10 + 1 = 12 rows and
        // gets 16.
        int height = 1;
        while (height < y + shelf + 1) height *= 2;
        var atlas = new Texture(width, height, "atlas");
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            var r = rects[i];
            for (int row = 0; row < img.Height; row++)
                Array.Copy(img.Pixels, row * img.Width, atlas.Pixels, (r.Y + row) * width + r.X, img.Width);
        }
        atlas.Apply();
        return (atlas, rects);
    }
}
