/*
 * Builds CsCheck generators that damage a text file. Damaged picks a file and applies Mutate once,
 * twice or three times, each round working on the result of the one before. Mutate prepares a list
 * of single damages for the given text and lets Gen.OneOf choose among them. The caller's alphabet
 * and tokens steer the random parts towards text that its reader half understands.
 */
using CsCheck;

namespace Recoil.Tests.Shared;

/// <summary>
/// Damage a hand-made text file the way editors, disks and players do: lines lost, doubled or
/// swapped, characters changed, odd line ends and numbers, the file cut short or run on.
/// </summary>
internal static class TextMutations
{
    private static readonly string[] LineEnds = ["\n", "\r\n", "\r", "\u2028", "\u2029", "\u0085"];

    /// <summary>
    /// Holds values that parse badly or not at all: 1e39 is beyond a float, 2147483648 is one above
    /// the largest int, and "1,5" has a decimal comma. The empty string makes the number vanish.
    /// </summary>
    private static readonly Gen<string> Number = Gen.OneOf(Gen.Const("NaN"), Gen.Const("Infinity"), Gen.Const("-Infinity"),
        Gen.Const("1e39"), Gen.Const("-1e39"), Gen.Const("2147483648"), Gen.Const("-1"), Gen.Const("99999999999999999999"),
        Gen.Const("0x10"), Gen.Const("1,5"), Gen.Const(""), Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Float.Select(f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));

    private static Gen<string> Mutate(string text, string alphabet, string[] tokens)
    {
        var lines = text.Split('\n');
        // Besides likely characters this yields a null, a byte order mark, a line separator and
        // half a surrogate pair.
        var oddChar = Gen.OneOf(Gen.Char[alphabet], Gen.Char, Gen.Char["\0\t \uFEFF\u2028\r:#é\uD800"]);
        var someLine = Gen.OneOf(Gen.OneOf(tokens.Select(Gen.Const).ToArray()), Gen.String[alphabet], Gen.Const(""),
            Gen.Select(Gen.OneOf(tokens.Select(Gen.Const).ToArray()), Number, (t, n) => t + " " + n));
        // Split returns at least one element even for an empty text, so the range is never empty.
        Gen<int> anyLine = Gen.Int[0, lines.Length - 1];
        string Join(IEnumerable<string> l) => string.Join('\n', l);
        var gens = new List<Gen<string>>
        {
            anyLine.Select(i => Join(lines.Take(i).Concat(lines.Skip(i + 1)))),
            anyLine.Select(i => Join(lines.Take(i + 1).Concat(lines.Skip(i)))),
            Gen.Select(anyLine, anyLine, (a, b) =>
            {
                // The array is shared by the other damages and later samples, so the swap works on
                // a copy.
                var c = (string[])lines.Clone();
                (c[a], c[b]) = (c[b], c[a]);
                return Join(c);
            }),
            Gen.Select(anyLine, someLine, (i, l) => Join(lines.Take(i).Append(l).Concat(lines.Skip(i)))),
            Gen.Select(anyLine, someLine, (i, l) => Join(lines.Take(i).Append(l).Concat(lines.Skip(i + 1)))),
            Gen.OneOf(LineEnds.Select(Gen.Const).ToArray()).Select(end => string.Join(end, lines)),
            Gen.Select(Gen.Int[0, Math.Max(0, text.Length - 1)], Number, (at, n) =>
            {
                // a number in the file swapped for an odd one
                int start = text.IndexOfAny("0123456789".ToCharArray(), at);
                // No digit from this position onwards leaves the text undamaged, so callers must
                // accept an unchanged file.
                if (start < 0) return text;
                // The span takes in digits and dots, so "pivot 0.5 0" can become "pivot NaN 0". A
                // minus sign before the number stays.
                int end = start;
                while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
                return text[..start] + n + text[end..];
            }),
            Gen.Int[0, text.Length].Select(n => text[..n]),
            Gen.String.Select(tail => text + tail),
            Gen.Char[alphabet].Array[0, 400].Select(a => new string(a)),
        };
        // An empty text has no position to overwrite, and its index range would end at -1.
        if (text.Length > 0)
            gens.Add(Gen.Select(Gen.Int[0, text.Length - 1].Array[1, 6], oddChar, (at, ch) =>
            {
                var c = text.ToCharArray();
                // One odd character goes to up to six places; repeated positions simply mean fewer
                // changes.
                foreach (var i in at) c[i] = ch;
                return new string(c);
            }));
        return Gen.OneOf(gens.ToArray());
    }

    /// <summary>One to three damages on one of the files.</summary>
    public static Gen<(string Name, string Text)> Damaged(IReadOnlyList<(string Name, string Text)> files, string alphabet, string[] tokens) =>
        Gen.Int[0, files.Count - 1].SelectMany(f =>
            Mutate(files[f].Text, alphabet, tokens)
                .SelectMany(t => Gen.OneOf(Gen.Const(t), Mutate(t, alphabet, tokens), Mutate(t, alphabet, tokens).SelectMany(u => Mutate(u, alphabet, tokens))))
                .Select(t => (files[f].Name, t)));
}
