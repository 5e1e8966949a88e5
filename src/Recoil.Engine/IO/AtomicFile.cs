namespace Recoil.Engine.IO;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: write a
/// temporary file beside it, flush it to disk, then swap it in, keeping the previous version as
/// "name.bak".
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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
        var temp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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

    private static string TempPathFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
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
