using System.Numerics;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

/// <summary>
/// Lines of plain text drawn over a finished frame, outside any world (the frame-time overlay), so
/// showing them changes nothing that is simulated. Text is given as characters, so writing it each
/// frame allocates nothing.
/// </summary>
public sealed class StatsOverlay
{
    private readonly PixelFont font;
    private readonly char[] text = new char[512];
    private int length;

    public StatsOverlay(PixelFont font) => this.font = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>The buffer to write the lines into, separated by '\n'; then <see cref="SetLength"/>.</summary>
    public Span<char> Buffer => text;

    public void SetLength(int chars) => length = Math.Clamp(chars, 0, text.Length);

    public ReadOnlySpan<char> Text => text.AsSpan(0, length);

    /// <summary>Adds the text, on a dark box, at the frame's top-left corner.</summary>
    public void AppendTo(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        const int margin = 2;
        int lines = 1, widest = 0, line = 0;
        foreach (char c in Text)
        {
            if (c == '\n')
            {
                lines++;
                line = 0;
                continue;
            }
            line += font.Get(c).Advance;
            widest = Math.Max(widest, line);
        }
        var white = Texture.WhitePixel;
        Quad(frame, white, MaterialKind.Default, new RectInt(0, 0, 1, 1), new Color(0f, 0f, 0f, 0.7f), 0, 0, widest + 2 * margin, lines * font.LineSpacing + 2 * margin);
        float x = margin, y = margin;
        foreach (char c in Text)
        {
            if (c == '\n')
            {
                x = margin;
                y += font.LineSpacing;
                continue;
            }
            var g = font.Get(c);
            Quad(frame, font.Texture, MaterialKind.Default, g.Rect, Color.White, x, y, g.Rect.Width, g.Rect.Height);
            x += g.Advance;
        }
    }

    private static void Quad(DrawList frame, Texture texture, MaterialKind material, RectInt source, Color color, float x, float y, float w, float h)
        => frame.Add(texture, material, DrawQuad.Rect(x, y, w, h, source, color));
}
