using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

/// <summary>One character of a pixel font: where it is in the atlas and how far the pen moves after it.</summary>
public readonly record struct Glyph(RectInt Rect, int Advance);

/// <summary>A bitmap font whose glyphs live in the sprite atlas. Unknown characters draw as '?'.</summary>
public sealed class PixelFont
{
    private readonly Glyph?[] ascii = new Glyph?[256];
    private readonly Dictionary<char, Glyph> others = new();

    public PixelFont(string name, Texture texture, int height, int lineSpacing)
    {
        Name = name;
        Texture = texture;
        Height = height;
        LineSpacing = lineSpacing;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>Cell height in font pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels from one baseline to the next.</summary>
    public int LineSpacing { get; }

    public void Add(char c, Glyph glyph)
    {
        if (c < 256) ascii[c] = glyph;
        else others[c] = glyph;
    }

    public bool Has(char c) => c < 256 ? ascii[c] is not null : others.ContainsKey(c);

    public Glyph Get(char c)
    {
        if (c < 256 ? ascii[c] is { } g : others.TryGetValue(c, out g)) return g;
        return ascii['?'] ?? new Glyph(new RectInt(0, 0, 1, 1), Height / 2);
    }

    /// <summary>Width of a line of plain text at scale 1.</summary>
    public int Measure(ReadOnlySpan<char> text)
    {
        int w = 0;
        foreach (char c in text) w += Get(c).Advance;
        return w;
    }

    public override string ToString() => Name;
}
