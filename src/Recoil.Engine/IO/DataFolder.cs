namespace Recoil.Engine.IO;

/// <summary>
/// The persistent data folder: saves, settings, the log file, screenshots. By platform convention
/// unless the host overrides it (--data-dir); tests give each world a temporary one.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
        AtomicFile.RemoveStaleTemporaries(Path);
    }

    public string Path { get; }

    /// <summary>The folder at <paramref name="path"/>, created when missing; or null and one line saying why it cannot be used.</summary>
    public static DataFolder? TryOpen(string path, out string error)
    {
        error = "";
        try
        {
            return new DataFolder(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = LogText.Escape($"the data folder \"{path}\" cannot be used ({ex.Message})");
            return null;
        }
    }

    /// <summary>The platform's place for a game's data: XDG_DATA_HOME (or ~/.local/share), %APPDATA%, ~/Library/Application Support.</summary>
    public static string DefaultPath(string gameName = "Recoil")
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), gameName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", gameName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg;
        return System.IO.Path.Combine(baseDir, gameName);
    }

    /// <summary>
    /// A path inside the folder for a file name such as "/data.boom". Only plain file names are
    /// accepted: a name that would leave the folder is refused.
    /// </summary>
    public string File(string name)
    {
        var trimmed = name.TrimStart('/', '\\');
        if (trimmed.Length == 0 || trimmed.Contains('/') || trimmed.Contains('\\') || trimmed == "." || trimmed == ".."
            || trimmed.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
        return System.IO.Path.Combine(Path, trimmed);
    }
}
