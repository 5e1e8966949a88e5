using System.Security.Cryptography;
using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Game.Online;

/// <summary>
/// Replays downloaded from a board, checked before they are kept: a file that cannot be read or comes from
/// another build of the game is one log line and never reaches the viewer. Kept files are named by their
/// contents, never by anything the server said, in a folder of their own (the run history is the player's).
/// </summary>
public static class BoardReplays
{
    public const string Folder = "watched";
    public const int Kept = 10;

    /// <summary>The downloaded replay written to the data folder, or null with the one line that says why not (already logged).</summary>
    public static string? Keep(World world, byte[] bytes, string whose)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(bytes);
        Replay replay;
        try
        {
            replay = ReplayFile.Read(bytes);
        }
        catch (ReplayFormatException ex)
        {
            world.Log.Error($"The replay of {whose} cannot be played: {ex.Message}.");
            return null;
        }
        if (ReplayPlayback.Refusal(replay, world) is { } refusal)
        {
            world.Log.Error(refusal);
            return null;
        }
        if (world.Services.Get<DataFolder>() is not { } data)
        {
            world.Log.Error($"The replay of {whose} cannot be kept: there is no data folder.");
            return null;
        }
        try
        {
            var dir = Path.Combine(data.Path, Folder);
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "entry-" + Convert.ToHexStringLower(SHA256.HashData(bytes))[..16] + ".rcrp");
            AtomicFile.WriteAllBytes(path, bytes, keepBackup: false);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            foreach (var old in Directory.GetFiles(dir, "*.rcrp").OrderByDescending(File.GetLastWriteTimeUtc).Skip(Kept)) File.Delete(old);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The replay of {whose} could not be kept: {ex.Message}");
            return null;
        }
    }
}
