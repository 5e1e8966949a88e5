/*
 * Parses the palette into packed colours by key, then sprite files into images by looking up each
 * character in that palette. The palette has to be read first, since ReadSprites resolves keys
 * while it parses. ReadSprites keeps one open sprite (name, pivot and rows), and its local Finish
 * validates it and adds it to the result. Any fault throws AssetFormatException, so a faulty file
 * contributes no sprites.
 */
using System.Globalization;
using System.Numerics;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Assets;

/// <summary>
/// Reads the text pixel-art formats (described in assets/sprites/README.md): the palette file
/// ("KEY #rrggbb" or ". transparent" a line) and sprite files ("sprite NAME [pivot X Y]" then one
/// row of palette keys per line). Lines starting with "//" are comments; blank lines end a grid.
/// </summary>
public static class SpriteSheetReader
{
    public static Dictionary<char, uint> ReadPalette(string file, string text)
    {
        var palette = new Dictionary<char, uint>();
        int lineNo = 0;
        foreach (var raw in TextLines.Split(text))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Only the first two parts are used; anything after the colour is ignored.
            if (parts.Length < 2 || parts[0].Length != 1)
                throw new AssetFormatException(file, lineNo, $"expected \"KEY #rrggbb\", found \"{line}\"");
            char key = parts[0][0];
            if (palette.ContainsKey(key)) throw new AssetFormatException(file, lineNo, $"key '{key}' is defined twice");
            if (parts[1] == "transparent") palette[key] = 0;
            else if (Color.TryParseHex(parts[1], out var c) && parts[1].StartsWith('#')) palette[key] = c.Packed;
            else throw new AssetFormatException(file, lineNo, $"\"{parts[1]}\" is not a #rrggbb colour");
        }
        return palette;
    }

    public static List<PixelImage> ReadSprites(string file, string text, IReadOnlyDictionary<char, uint> palette)
    {
        var result = new List<PixelImage>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        string? name = null;
        Vector2 pivot = default;
        int headerLine = 0;
        var rows = new List<(string Row, int Line)>();

        // Closes the open sprite and sets name back to null, so a second call does nothing. The
        // first row fixes the width and the others must match it.
        void Finish()
        {
            if (name is null) return;
            if (rows.Count == 0) throw new AssetFormatException(file, headerLine, $"sprite \"{name}\" has no pixel rows");
            int w = rows[0].Row.Length, h = rows.Count;
            var pixels = new uint[w * h];
            for (int y = 0; y < h; y++)
            {
                var (row, line) = rows[y];
                if (row.Length != w)
                    throw new AssetFormatException(file, line, $"sprite \"{name}\": row is {row.Length} wide, the first row is {w}");
                for (int x = 0; x < w; x++)
                {
                    // Columns in the message count from 1 and start after any indentation, since
                    // rows are stored trimmed.
                    if (!palette.TryGetValue(row[x], out uint c))
                        throw new AssetFormatException(file, line, $"sprite \"{name}\": '{row[x]}' (column {x + 1}) is not a palette key");
                    pixels[y * w + x] = c;
                }
            }
            result.Add(new PixelImage(name, w, h, pixels, pivot));
            name = null;
            rows.Clear();
        }

        int lineNo = 0;
        foreach (var raw in TextLines.Split(text))
        {
            lineNo++;
            var line = raw.TrimEnd();
            // A comment line between rows does not end the grid, unlike a blank one.
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line.Length == 0)
            {
                // Blank lines between the header and the first row are allowed. Once a row has
                // been read, a blank line closes the sprite, and a further row without a new
                // header is an error.
                if (rows.Count > 0) Finish();
                continue;
            }
            // The bare word "sprite" is caught here too, so it gets the header error instead of
            // being taken for a pixel row.
            if (line.StartsWith("sprite ", StringComparison.Ordinal) || line == "sprite")
            {
                // Stores the previous sprite before its name and pivot are replaced; a header
                // directly followed by another header fails here for having no rows.
                Finish();
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // "sprite hero" gives 2 parts and "sprite hero pivot 0.5 0" gives 5; no other
                // count passes.
                if (parts.Length != 2 && !(parts.Length == 5 && parts[2] == "pivot"))
                    throw new AssetFormatException(file, lineNo, "expected \"sprite NAME\" or \"sprite NAME pivot X Y\"");
                name = parts[1];
                headerLine = lineNo;
                // This covers one file only. A name repeated in another file is handled by
                // AssetLibrary.Build, which keeps the first.
                if (!names.Add(name)) throw new AssetFormatException(file, lineNo, $"sprite \"{name}\" is defined twice");
                // Without a pivot in the header, the sprite gets the middle, 0.5 on both axes.
                pivot = new Vector2(0.5f, 0.5f);
                if (parts.Length == 5)
                {
                    if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
                        || !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float py))
                        throw new AssetFormatException(file, lineNo, "the pivot needs two numbers");
                    // "1e39" parses as infinity; such a pivot would put the sprite nowhere.
                    if (!float.IsFinite(px) || !float.IsFinite(py))
                        throw new AssetFormatException(file, lineNo, $"the pivot \"{parts[3]} {parts[4]}\" is not a finite number");
                    pivot = new Vector2(px, py);
                }
                continue;
            }
            if (name is null) throw new AssetFormatException(file, lineNo, "pixel row outside a sprite (missing \"sprite NAME\" line?)");
            rows.Add((line.Trim(), lineNo));
        }
        // The last sprite may end with the file instead of a blank line.
        Finish();
        return result;
    }
}
