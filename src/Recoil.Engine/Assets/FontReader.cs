/*
 * Parses the text of one font file into a FontDefinition, whose glyph images AssetLibrary later
 * packs into the atlas. Read walks the lines once, collecting rows for the glyph that is open, and
 * its local Finish checks those rows and turns them into an image. ParseChar decodes the character
 * named on a glyph line. The first fault throws AssetFormatException with its line, so a bad file
 * yields no font at all.
 */
using System.Globalization;

namespace Recoil.Engine.Assets;

/// <summary>A font read from text, before packing: cell height, spacing and one image per character.</summary>
public sealed class FontDefinition(string name, int height, int spacing, int lineSpacing)
{
    public string Name { get; } = name;
    public int Height { get; } = height;
    public int Spacing { get; } = spacing;
    public int LineSpacing { get; } = lineSpacing;
    /// <summary>
    /// Kept in file order; AssetLibrary.Build hands out the packed rectangles by walking this list
    /// in the same order.
    /// </summary>
    public List<(char Char, PixelImage Image)> Glyphs { get; } = new();
}

/// <summary>
/// Reads a pixel font: a header "font NAME height H spacing S line L", then for every character a
/// line "glyph C" (or "glyph space", "glyph U+00E8") followed by H rows of '#' (ink) and '.' (none).
/// </summary>
public static class FontReader
{
    public static FontDefinition Read(string file, string text)
    {
        FontDefinition? font = null;
        // '\0' means that no glyph is open, which is why ParseChar must never return it.
        char current = '\0';
        int glyphLine = 0;
        var rows = new List<(string Row, int Line)>();
        var seen = new HashSet<char>();

        // Closes the open glyph, if there is one. It runs at each glyph line and once after the
        // last line, so the final glyph is not lost. A wrong row count is reported at the glyph's
        // own line, a bad row at that row's line.
        void Finish()
        {
            if (current == '\0' || font is null) return;
            if (rows.Count != font.Height)
                throw new AssetFormatException(file, glyphLine, $"glyph '{current}' has {rows.Count} rows, the font is {font.Height} high");
            int w = rows[0].Row.Length;
            var pixels = new uint[Math.Max(1, w) * font.Height];
            for (int y = 0; y < rows.Count; y++)
            {
                var (row, line) = rows[y];
                if (row.Length != w) throw new AssetFormatException(file, line, $"glyph '{current}': row is {row.Length} wide, the first row is {w}");
                for (int x = 0; x < w; x++)
                {
                    // Ink is white with full alpha and the rest is fully zero.
                    pixels[y * w + x] = row[x] switch
                    {
                        '#' => uint.MaxValue,
                        '.' => 0u,
                        _ => throw new AssetFormatException(file, line, $"glyph '{current}': '{row[x]}' is neither '#' nor '.'"),
                    };
                }
            }
            // The image name carries the character code in hex: 'A' in a font called small becomes
            // "small:0041".
            font.Glyphs.Add((current, new PixelImage($"{font.Name}:{(int)current:x4}", Math.Max(1, w), font.Height, pixels, default)));
            current = '\0';
            rows.Clear();
        }

        int lineNo = 0;
        foreach (var raw in TextLines.Split(text))
        {
            lineNo++;
            var line = raw.TrimEnd();
            // Blank lines are skipped without closing the glyph, so an empty row of a glyph has to
            // be written out in dots.
            if (line.StartsWith("//", StringComparison.Ordinal) || line.Trim().Length == 0) continue;
            if (line.StartsWith("font ", StringComparison.Ordinal))
            {
                if (font is not null) throw new AssetFormatException(file, lineNo, "a second \"font\" line");
                var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (p.Length != 8 || p[2] != "height" || p[4] != "spacing" || p[6] != "line"
                    || !int.TryParse(p[3], CultureInfo.InvariantCulture, out int h) || h <= 0
                    || !int.TryParse(p[5], CultureInfo.InvariantCulture, out int s) || s < 0
                    || !int.TryParse(p[7], CultureInfo.InvariantCulture, out int l) || l <= 0)
                    throw new AssetFormatException(file, lineNo, "expected \"font NAME height H spacing S line L\"");
                font = new FontDefinition(p[1], h, s, l);
                continue;
            }
            if (font is null) throw new AssetFormatException(file, lineNo, "the file must start with a \"font\" line");
            if (line.StartsWith("glyph ", StringComparison.Ordinal))
            {
                // Must come before current is overwritten, because the collected rows still belong
                // to the previous glyph.
                Finish();
                var arg = line["glyph ".Length..];
                current = ParseChar(file, lineNo, arg);
                glyphLine = lineNo;
                if (!seen.Add(current)) throw new AssetFormatException(file, lineNo, $"glyph '{current}' is defined twice");
                continue;
            }
            if (current == '\0') throw new AssetFormatException(file, lineNo, "pixel row outside a glyph");
            rows.Add((line.Trim(), lineNo));
        }
        Finish();
        return font ?? throw new AssetFormatException(file, 0, "no \"font\" line");
    }

    private static char ParseChar(string file, int line, string arg)
    {
        // A literal space would be lost when the line's end is trimmed, so it has a name.
        if (arg == "space") return ' ';
        if (arg.Length == 1) return arg[0];
        // "U+00E8" parses as hex E8, which is 232, the letter è. Zero is refused because it marks
        // "no glyph open".
        if (arg.StartsWith("U+", StringComparison.Ordinal)
            && int.TryParse(arg.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code) && code is > 0 and < 0xffff)
            return (char)code;
        throw new AssetFormatException(file, line, $"\"{arg}\" is not one character, \"space\" or U+XXXX");
    }
}
