using System.Security.Cryptography;

namespace Recoil.Server;

/// <summary>
/// The web board's two codes: the write code (44 URL-safe characters) lets a caller add a score, the read
/// code (24 hexadecimal digits) names the table to read. Set by configuration, or made once and kept in
/// the data folder, readable by the server's user only.
/// </summary>
public sealed record WebBoardCodes(string WriteCode, string ReadCode)
{
    public const string FileName = "webboard-codes.txt";

    public static bool IsWriteCode(string s) => s.Length == 44 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static bool IsReadCode(string s) => s.Length == 24 && s.All(char.IsAsciiHexDigit);

    public static WebBoardCodes Make() => new(
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(33)).Replace('+', '-').Replace('/', '_'),
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)));

    /// <summary>The configured codes, else those of the data folder's file, else a new pair written there.</summary>
    public static WebBoardCodes Resolve(ServerSettings settings)
    {
        if (settings.WebBoardWriteCode.Length > 0 || settings.WebBoardReadCode.Length > 0)
        {
            // The reason names the setting, never the value: a code must not reach a log.
            if (!IsWriteCode(settings.WebBoardWriteCode)) throw new InvalidOperationException("Recoil:WebBoardWriteCode must be 44 characters of A-Z, a-z, 0-9, '-' or '_'.");
            if (!IsReadCode(settings.WebBoardReadCode)) throw new InvalidOperationException("Recoil:WebBoardReadCode must be 24 hexadecimal digits.");
            return new WebBoardCodes(settings.WebBoardWriteCode, settings.WebBoardReadCode);
        }
        var path = Path.Combine(settings.DataDir, FileName);
        if (File.Exists(path))
        {
            var lines = File.ReadAllLines(path);
            if (lines.Length >= 2 && IsWriteCode(lines[0].Trim()) && IsReadCode(lines[1].Trim()))
                return new WebBoardCodes(lines[0].Trim(), lines[1].Trim());
            throw new InvalidOperationException($"{FileName} in the data folder is not a write code line and a read code line; remove it to make a new pair.");
        }
        Directory.CreateDirectory(settings.DataDir);
        var codes = Make();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options))
            writer.Write(codes.WriteCode + "\n" + codes.ReadCode + "\n");
        return codes;
    }

    /// <summary>Compares a code from a request in constant time.</summary>
    public static bool Same(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(expected));
}
