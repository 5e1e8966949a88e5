namespace Recoil.Server;

/// <summary>
/// What a server process needs to know. Read from configuration ("Recoil" section, or RECOIL__… environment
/// variables, or --Recoil:Key=value on the command line). The web board's codes are secrets: they are never
/// logged, and when none are set the server makes a pair once and keeps it in its data folder.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Where the embedded database and the generated web board codes live.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string; empty means the embedded SQLite database in <see cref="DataDir"/>.</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>The web board's write code (44 URL-safe characters); empty: taken from the data folder, made there when missing.</summary>
    public string WebBoardWriteCode { get; set; } = "";

    /// <summary>The web board's read code (24 hexadecimal digits); empty: as for the write code.</summary>
    public string WebBoardReadCode { get; set; } = "";

    /// <summary>
    /// Re-play posted replays. Off in the game's in-process copy: a re-play resets the game's statics, which there
    /// belong to the game being played.
    /// </summary>
    public bool VerifyReplays { get; set; } = true;

    /// <summary>Keep ASP.NET Core's own console lines out (the game's in-process copy).</summary>
    public bool Quiet { get; set; }

    public bool UsesPostgres => PostgresConnection.Length > 0;

    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Recoil", "server");
    }
}
