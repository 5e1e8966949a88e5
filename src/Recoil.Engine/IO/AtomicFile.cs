using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Recoil.Engine.IO;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: write a
/// temporary file beside it, flush it to disk, then swap it in, keeping the previous version as
/// "name.bak" when asked. The temporary gets a fresh random name and is created exclusively, so a
/// link planted beside the file is never written through; a link, folder or pipe at the file's
/// own path is refused rather than replaced.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>A temporary this old was left by a killed process; a live save takes milliseconds.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true)
    {
        var temp = PrepareTemp(path);
        try
        {
            using (var fs = SafeFile.CreateNew(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            SwapIn(temp, path, keepBackup);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    /// <summary>
    /// The same swap for content produced by <paramref name="write"/> straight into the temporary
    /// file. If it throws, the file at <paramref name="path"/> is untouched and the exception goes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = true)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temp = PrepareTemp(path);
        try
        {
            using (var fs = SafeFile.CreateNew(temp))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            SwapIn(temp, path, keepBackup);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    public static void WriteAllText(string path, string text, bool keepBackup = true)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);

    /// <summary>
    /// Deletes temporaries of our own naming that a killed process left in <paramref name="dir"/>
    /// (only those older than <see cref="StaleAfter"/>, so a save running elsewhere keeps its own).
    /// Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, ".*.tmp"))
            {
                if (!TempName().IsMatch(Path.GetFileName(file))) continue;
                try
                {
                    if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < StaleAfter) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    // ".name.<32 hex>.tmp", and ".name.<pid>.tmp" of older builds.
    [GeneratedRegex(@"^\..+\.([0-9a-f]{32}|[0-9]+)\.tmp$")]
    private static partial Regex TempName();

    private static string PrepareTemp(string path)
    {
        if (SafeFile.Inspect(path, out var reason) == FileRead.CannotOpen)
            throw new IOException($"{Path.GetFileName(path)} is not replaced: {reason}.");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + ".tmp");
    }

    private static void SwapIn(string temp, string path, bool keepBackup)
    {
        if (File.Exists(path))
        {
            if (keepBackup) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        else
        {
            // File.Replace needs an existing destination: the first write moves into place.
            File.Move(temp, path);
        }
    }

    private static void DeleteQuietly(string temp)
    {
        if (File.Exists(temp))
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
