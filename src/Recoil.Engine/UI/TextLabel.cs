using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or lines, split at '\n') of pixel-font text with colour markup, aligned in its rectangle.
/// Glyphs are drawn at a whole-number scale so the pixels stay square.
/// </summary>
public sealed class TextLabel : Graphic
{
    /// <summary>The name fonts are registered under when a label names none.</summary>
    public const string DefaultFontPath = "Fonts/pixel";

    private readonly List<RichChar> chars = new();
    private readonly List<float> lineWidths = new();
    private string? parsed;
    private bool parsedRich;

    public string Text { get; set; } = "";

    /// <summary>The label's font; when null, the font registered as "Fonts/pixel".</summary>
    public PixelFont? Font { get; set; }

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize { get; set; } = 60f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Markup is read (on) or drawn as typed (off).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The visible characters after markup, for tests and measuring.</summary>
    public IReadOnlyList<RichChar> VisibleChars
    {
        get
        {
            Reparse();
            return chars;
        }
    }

    private void Reparse()
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, parsed) && parsedRich == RichText) return;
        parsed = text;
        parsedRich = RichText;
        if (RichText) UI.RichText.Parse(text, chars);
        else
        {
            chars.Clear();
            foreach (char c in text) chars.Add(new RichChar(c, null));
        }
    }

    /// <summary>Whole-number glyph scale for a canvas scale.</summary>
    public int GlyphScale(PixelFont font, float canvasScale) => Math.Max(1, (int)MathF.Round(FontSize * canvasScale / font.Height));

    internal override void Emit(FrameBuilder frame, UiRect rect, float scale)
    {
        var font = Font ??= World.Resources.LoadAsset<PixelFont>(DefaultFontPath);
        if (font is null || Color.A <= 0f) return;
        Reparse();
        if (chars.Count == 0) return;
        int s = GlyphScale(font, scale);

        lineWidths.Clear();
        float w = 0f;
        foreach (var rc in chars)
        {
            if (rc.Char == '\n')
            {
                lineWidths.Add(w);
                w = 0f;
            }
            else w += font.Get(rc.Char).Advance * s;
        }
        lineWidths.Add(w);

        float lineHeight = font.LineSpacing * s;
        float blockHeight = (lineWidths.Count - 1) * lineHeight + font.Height * s;
        float top = Graphic.Flip(frame, rect);
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float y = row switch
        {
            0 => top,
            1 => top + (rect.Height - blockHeight) * 0.5f,
            _ => top + rect.Height - blockHeight,
        };
        int line = 0;
        float x = LineStart(rect, col, lineWidths[0]);
        foreach (var rc in chars)
        {
            if (rc.Char == '\n')
            {
                line++;
                y += lineHeight;
                x = LineStart(rect, col, lineWidths[line]);
                continue;
            }
            var g = font.Get(rc.Char);
            if (rc.Char != ' ')
            {
                var color = rc.Color is { } c ? c with { A = c.A * Color.A } : Color;
                frame.AddScreenRect(font.Texture, MaterialKind.Default, g.Rect, color, MathF.Round(x), MathF.Round(y), g.Rect.Width * s, g.Rect.Height * s);
            }
            x += g.Advance * s;
        }
    }

    private static float LineStart(UiRect rect, int col, float width) => col switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) * 0.5f,
        _ => rect.Right - width,
    };
}
