/*
 * Turns colour markup into a list of visible characters with their colours. Parse first has
 * FindTags collect the well-formed tags in text order, then pairs openings with closings, and last
 * walks the text, skipping paired tags and colouring the rest from a stack of open ones. The
 * working lists are kept per thread and reused, so each Parse must reset them before use.
 */
using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

/// <summary>A visible character of a label and its colour (null: the label's own colour).</summary>
public readonly record struct RichChar(char Char, Color? Color);

/// <summary>
/// The label markup: <c>&lt;color=yellow&gt;…&lt;/color&gt;</c> and <c>&lt;color=#rrggbb&gt;</c>, nestable.
/// A tag that is unknown, has a bad colour or is never matched stays in the text as plain characters.
/// </summary>
public static class RichText
{
    private enum Kind { Open, Close }

    /// <summary>
    /// Start is the index of '&lt;' and End is one past '&gt;': "&lt;color=yellow&gt;" at 0 gives 0
    /// and 14. A closing tag's colour is a filler that is not read.
    /// </summary>
    private readonly record struct Tag(int Start, int End, Kind Kind, Color Color);

    /// <summary>
    /// Null on each thread until its first Parse, which is why they are created there and not by
    /// initializers.
    /// </summary>
    [ThreadStatic] private static List<Tag>? tags;
    [ThreadStatic] private static List<int>? stack;
    [ThreadStatic] private static bool[]? matched;

    /// <summary>Writes the visible characters of <paramref name="text"/> with their colours into <paramref name="output"/> (cleared first).</summary>
    public static void Parse(string text, List<RichChar> output)
    {
        output.Clear();
        var found = tags ??= new List<Tag>();
        var open = stack ??= new List<int>();
        found.Clear();
        open.Clear();
        FindTags(text, found);
        if (matched is null || matched.Length < found.Count) matched = new bool[Math.Max(16, found.Count * 2)];
        Array.Clear(matched, 0, found.Count);
        for (int i = 0; i < found.Count; i++)
        {
            // A closing tag pairs with the nearest opening still unpaired. In
            // "<color=yellow>a<color=yellow>b</color>" the second opening is paired, so the first
            // stays visible as text.
            if (found[i].Kind == Kind.Open) open.Add(i);
            else if (open.Count > 0)
            {
                matched[open[^1]] = true;
                matched[i] = true;
                open.RemoveAt(open.Count - 1);
            }
        }
        open.Clear();
        int tagIndex = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (tagIndex < found.Count && found[tagIndex].Start == i && matched[tagIndex])
            {
                var tag = found[tagIndex];
                if (tag.Kind == Kind.Open) open.Add(tagIndex);
                else open.RemoveAt(open.Count - 1);
                // The loop's own increment then lands on the first character after the tag.
                i = tag.End - 1;
                tagIndex++;
                continue;
            }
            // An unpaired tag is passed over here, so its characters, from '<' on, are output like
            // any others.
            if (tagIndex < found.Count && found[tagIndex].Start == i) tagIndex++;
            Color? color = open.Count > 0 ? found[open[^1]].Color : null;
            output.Add(new RichChar(text[i], color));
        }
    }

    /// <summary>The text without its valid markup.</summary>
    public static string Strip(string text)
    {
        var chars = new List<RichChar>();
        Parse(text, chars);
        return string.Concat(chars.Select(c => c.Char));
    }

    private static void FindTags(string text, List<Tag> found)
    {
        int i = 0;
        while (i < text.Length)
        {
            int lt = text.IndexOf('<', i);
            if (lt < 0) return;
            int gt = text.IndexOf('>', lt + 1);
            if (gt < 0) return;
            int nextLt = text.IndexOf('<', lt + 1);
            // Another '<' before the '>' makes the earlier one plain text; the search restarts at
            // the later one, so "1 < 2 <color=yellow>" still yields its tag.
            if (nextLt >= 0 && nextLt < gt)
            {
                i = nextLt;
                continue;
            }
            var body = text.AsSpan(lt + 1, gt - lt - 1);
            if (body.SequenceEqual("/color"))
                found.Add(new Tag(lt, gt + 1, Kind.Close, default));
            else if (body.StartsWith("color=") && ParseColor(body["color=".Length..], out var c))
                found.Add(new Tag(lt, gt + 1, Kind.Open, c));
            i = gt + 1;
        }
    }

    private static bool ParseColor(ReadOnlySpan<char> value, out Color color)
    {
        // Quotes around the value are optional; the length check keeps a lone quote from being
        // sliced as a pair.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Color.TryParseName(value, out color);
    }
}
