namespace Recoil.Engine.Assets;

/// <summary>Splits a text file into lines, whatever line ends the editor wrote.</summary>
public static class TextLines
{
    /// <summary>
    /// CR LF, LF, CR alone, NEL, LS, PS and FF each end one line: a file saved with old Mac or
    /// Unicode line ends must not read as one long line (a comment there hides the whole file).
    /// </summary>
    public static string[] Split(string text) => text.ReplaceLineEndings("\n").Split('\n');

    /// <summary>The line a reader should name when the problem is past the last one: the last line.</summary>
    public static int Last(string[] lines) =>
        Math.Max(1, lines.Length > 1 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length);
}
