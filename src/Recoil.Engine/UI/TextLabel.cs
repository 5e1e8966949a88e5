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
    private readonly List<int> lineBreaks = new();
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

    /// <summary>Lines too wide for the rectangle break at their last blank (a single long word still overflows).</summary>
    public bool WordWrap { get; set; }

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

        MeasureLines(font, s, WordWrap ? rect.Width : float.PositiveInfinity);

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
        int line = 0, nextBreak = 0;
        float x = LineStart(rect, col, lineWidths[0]);
        for (int i = 0; i < chars.Count; i++)
        {
            var rc = chars[i];
            if (nextBreak < lineBreaks.Count && lineBreaks[nextBreak] == i)
            {
                nextBreak++;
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

    /// <summary>Each line's width, and the characters that end a line: newlines, and the blanks a wrap breaks at.</summary>
    private void MeasureLines(PixelFont font, int s, float maxWidth)
    {
        lineWidths.Clear();
        lineBreaks.Clear();
        float w = 0f, widthBeforeBlank = 0f;
        int lastBlank = -1;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i].Char;
            if (c == '\n')
            {
                lineWidths.Add(w);
                lineBreaks.Add(i);
                w = 0f;
                lastBlank = -1;
                continue;
            }
            float advance = font.Get(c).Advance * s;
            if (c == ' ')
            {
                lastBlank = i;
                widthBeforeBlank = w;
            }
            w += advance;
            if (w > maxWidth && c != ' ' && lastBlank >= 0)
            {
                lineWidths.Add(widthBeforeBlank);
                lineBreaks.Add(lastBlank);
                w -= widthBeforeBlank + font.Get(' ').Advance * s;
                lastBlank = -1;
            }
        }
        lineWidths.Add(w);
    }

    private static float LineStart(UiRect rect, int col, float width) => col switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) * 0.5f,
        _ => rect.Right - width,
    };
}
