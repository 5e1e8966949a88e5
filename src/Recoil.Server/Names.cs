using System.Text;

namespace Recoil.Server;

/// <summary>What a player name may be on every board: short, printable, and never a path segment of its own.</summary>
public static class Names
{
    public const int MaxBytes = 32;

    private static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>Null when the name is fine, else the short reason the request is refused with.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "name is empty";
        if (name.Trim().Length == 0) return "name is blank";
        int bytes;
        try
        {
            bytes = Strict.GetByteCount(name);
        }
        catch (EncoderFallbackException)
        {
            return "name is not valid text";
        }
        if (bytes > MaxBytes) return $"name is over {MaxBytes} bytes";
        if (name is "." or "..") return "name is a dot segment";
        foreach (var c in name)
        {
            if (char.IsControl(c)) return "name has a control character";
            // Separators of the pipe reply: a name holding one would forge a line or a field.
            if (c is '|' or '\u2028' or '\u2029') return "name has a separator character";
        }
        return null;
    }
}
