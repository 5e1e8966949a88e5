using Recoil.Engine.Core;
using Recoil.Engine.IO;

namespace Recoil.Game.Persistence;

/// <summary>
/// Where the save holders keep their files and where they report trouble. The holders are static
/// (any component may call them at any moment), so instead of each one reaching for a world they
/// share this one configuration point: the game sets it at start-up (<see cref="Configure(World)"/>
/// from <c>GameContent.Register</c>), a test sets it to its own temporary folder. Using a holder
/// before it is set is a programming error and throws.
/// </summary>
public static class SaveFiles
{
    /// <summary>A save is a few hundred bytes; anything past this is refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Writes a save's bytes into the temporary file that then replaces the old save.</summary>
    internal delegate void ContentWriter(Stream file, ReadOnlySpan<byte> bytes);

    private static DataFolder? folder;
    private static Log? log;

    /// <summary>How the bytes reach the disk. Tests swap it to cut a write short.</summary>
    internal static ContentWriter WriteContent = static (file, bytes) => file.Write(bytes);

    /// <summary>Called with a step's name before each change a load or save makes on disk. Tests throw here to kill the process mid-way.</summary>
    internal static Action<string> BeforeStep = static _ => { };

    public static bool IsConfigured => folder is not null;

    public static void Configure(DataFolder dataFolder, Log gameLog)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(gameLog);
        folder = dataFolder;
        log = gameLog;
    }

    /// <summary>Uses the world's data folder service and log; a world without a data folder leaves the setting as it was.</summary>
    public static void Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var data = world.Services.Get<DataFolder>();
        if (data is not null) Configure(data, world.Log);
    }

    internal static DataFolder Folder => folder ?? throw NotConfigured();

    internal static Log Log => log ?? throw NotConfigured();

    private static InvalidOperationException NotConfigured()
        => new("Save files have no data folder yet: call SaveFiles.Configure at start-up.");
}
