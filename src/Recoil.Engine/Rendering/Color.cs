/*
 * Holds a colour as four floats and converts it to and from bytes, a packed uint, hex text and
 * palette names. Construction and multiplication do not clamp, so channels may leave 0 to 1; the
 * limit is applied in ToByte, which Packed and ToHex both go through. Parsing runs the other way,
 * through FromBytes or the palette.
 */
using System.Globalization;

namespace Recoil.Engine.Rendering;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>Packed as bytes R, G, B, A in memory order (little-endian 0xAABBGGRR): what texture uploads take.</summary>
    public uint Packed => R8 | (uint)G8 << 8 | (uint)B8 << 16 | (uint)A8 << 24;

    /// <summary>
    /// Inverse of Packed, with red in the lowest byte: 0xFF0000FF is opaque red.
    /// </summary>
    public static Color FromPacked(uint p) => FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>"#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha: ff8000 becomes 0xff8000ff, so both lengths have red in
        // the top byte, the reverse of Packed.
        if (text.Length == 6) v = v << 8 | 0xff;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color FromHex(string text)
        => TryParseHex(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a #rrggbb colour.");

    /// <summary>Rich-text colour names, mapped onto the game's palette.</summary>
    public static bool TryParseName(ReadOnlySpan<char> name, out Color color)
    {
        // Matching is exact and case-sensitive, so "Red" falls through to '\0', the marker for no
        // match.
        char key = name switch
        {
            "yellow" => 'c',
            "red" => '8',
            "white" => '6',
            "black" => '0',
            "green" => 'e',
            "lime" => 'f',
            "blue" => 'h',
            "cyan" => 'i',
            "orange" => 'b',
            "magenta" or "purple" => 'k',
            "grey" or "gray" => '4',
            "silver" => '5',
            _ => '\0',
        };
        if (key == '\0')
        {
            color = default;
            return false;
        }
        color = Palette.Get(key);
        return true;
    }

    /// <summary>
    /// Alpha is left out when it rounds to 255, and TryParseHex then restores it as opaque.
    /// </summary>
    public string ToHex() => A8 == 255 ? $"#{R8:x2}{G8:x2}{B8:x2}" : $"#{R8:x2}{G8:x2}{B8:x2}{A8:x2}";

    public override string ToString() => ToHex();

    /// <summary>
    /// Clamping comes before the byte cast, which would otherwise wrap: 1.2 gives 306 and is held
    /// at 255, not 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
