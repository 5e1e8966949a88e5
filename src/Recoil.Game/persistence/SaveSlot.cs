using System.Formats.Nrbf;
using System.Globalization;
using Recoil.Engine.IO;

namespace Recoil.Game.Persistence;

/// <summary>
/// One save file and the rules every holder shares:
/// a save goes to a temporary file that replaces the old one atomically, the old one kept as
/// "name.bak"; a load reads the file anew and never throws. A file that is there but does not
/// hold our record is never overwritten: it is renamed to a new "name.unreadable-N", reported in
/// one error line, and its backup is used (and put back in place) when that one reads. Each
/// load gives a new record: callers change what they get before saving it.
/// </summary>
internal sealed class SaveSlot<T> where T : class
{
    private enum Outcome { Read, Missing, Unreadable, CannotOpen }

    private readonly string fileName;
    private readonly string className;
    private readonly bool logMissing;
    private readonly Action<NrbfWriter, T> write;
    private readonly Func<ClassRecord, T?> read;
    private readonly Func<T, string?> problem;
    private readonly Func<T, T> copy;

    // The file is read on every load; only when its bytes are the ones decoded last time is the
    // decoder's answer reused (as a fresh copy), which keeps per-frame loads cheap.
    private byte[] lastBytes = [];
    private DataFolder? pathFolder;
    private string cachedPath = "";
    private T? lastRecord;

    public SaveSlot(string fileName, string className, bool logMissing, Action<NrbfWriter, T> write,
        Func<ClassRecord, T?> read, Func<T, string?> problem, Func<T, T> copy)
    {
        this.fileName = fileName;
        this.className = className;
        this.logMissing = logMissing;
        this.write = write;
        this.read = read;
        this.problem = problem;
        this.copy = copy;
    }

    public T? Load()
    {
        var log = SaveFiles.Log;
        var path = PathInFolder();
        switch (TryRead(path, out var record, out var reason))
        {
            case Outcome.Read:
                return record;
            case Outcome.Missing:
                if (logMissing) log.Error("File non trovato.");
                return null;
            case Outcome.CannotOpen:
                log.Error($"{Path.GetFileName(path)} could not be opened: {reason}");
                return null;
            default:
                return Recover(path, reason, log);
        }
    }

    public void Save(T record)
    {
        var log = SaveFiles.Log;
        var path = PathInFolder();
        var name = Path.GetFileName(path);
        if (problem(record) is { } bad)
        {
            log.Error($"{name} not saved: {bad}.");
            return;
        }

        var writer = SaveIO.Writer;
        writer.Clear();
        write(writer, record);
        if (writer.Written.Length > SaveFiles.MaxFileBytes)
        {
            log.Error($"{name} not saved: {writer.Written.Length} bytes is more than a save may hold.");
            return;
        }

        if (TryRead(path, out _, out var reason) == Outcome.Unreadable)
        {
            var aside = MoveAside(path, out var moveError);
            if (aside is null)
            {
                log.Error($"{name} could not be read ({reason}) nor moved aside ({moveError}); not saved, to keep it.");
                return;
            }
            log.Error($"{name} could not be read ({reason}); kept as {Path.GetFileName(aside)}.");
        }

        try
        {
            AtomicFile.Write(path, WriteWritten);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{name} could not be saved: {ex.Message}");
        }
    }

    private string PathInFolder()
    {
        var folder = SaveFiles.Folder;
        if (!ReferenceEquals(folder, pathFolder))
        {
            cachedPath = folder.File(fileName);
            pathFolder = folder;
        }
        return cachedPath;
    }

    private static readonly Action<Stream> WriteWritten = static file => SaveFiles.WriteContent(file, SaveIO.Writer.Written);

    private T? Recover(string path, string reason, Log log)
    {
        var name = Path.GetFileName(path);
        var aside = MoveAside(path, out var moveError);
        var kept = aside is null ? $"could not move it aside ({moveError})" : $"kept as {Path.GetFileName(aside)}";

        var backupPath = path + ".bak";
        var backupOutcome = TryRead(backupPath, out var backup, out _);
        string fallback;
        if (backupOutcome == Outcome.Read)
        {
            fallback = $"using {name}.bak";
            if (aside is not null) fallback += Restore(backupPath, path);
        }
        else
        {
            fallback = "nothing loaded";
            // A bad backup is kept too, before the next save would rotate it away.
            if (backupOutcome == Outcome.Unreadable && MoveAside(backupPath, out _) is { } backupAside)
                fallback += $"; its backup was unreadable too, kept as {Path.GetFileName(backupAside)}";
        }

        log.Error($"{name} could not be read ({reason}); {kept}; {fallback}.");
        return backup;
    }

    private static string Restore(string backupPath, string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, File.ReadAllBytes(backupPath));
            return ", put back in place";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $", not put back ({ex.Message})";
        }
    }

    /// <summary>Renames a file to the first free "name.unreadable-N"; never replaces an existing file.</summary>
    private static string? MoveAside(string path, out string error)
    {
        error = "";
        for (int n = 1; n <= 1000; n++)
        {
            var target = path + ".unreadable-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken in the meantime: try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return null;
            }
        }
        error = "too many unreadable copies already";
        return null;
    }

    private Outcome TryRead(string path, out T? record, out string reason)
    {
        record = null;
        reason = "";
        // Missing is the common case on a fresh install, and loads run every frame: no exception for it.
        if (!File.Exists(path)) return Outcome.Missing;
        var buffer = SaveIO.ReadBuffer;
        int length = 0;
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (RandomAccess.GetLength(file) > SaveFiles.MaxFileBytes)
            {
                reason = "larger than a save may be";
                return Outcome.Unreadable;
            }
            // Read at most one byte past the cap, whatever the length claimed.
            int got;
            while (length < buffer.Length && (got = RandomAccess.Read(file, buffer.AsSpan(length), length)) > 0) length += got;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return Outcome.CannotOpen;
        }

        if (length > SaveFiles.MaxFileBytes)
        {
            reason = "larger than a save may be";
            return Outcome.Unreadable;
        }
        var bytes = buffer.AsSpan(0, length);
        if (lastRecord is not null && bytes.SequenceEqual(lastBytes))
        {
            record = copy(lastRecord);
            return Outcome.Read;
        }
        record = Decode(buffer, length, out reason);
        if (record is null) return Outcome.Unreadable;
        lastBytes = bytes.ToArray();
        lastRecord = copy(record);
        return Outcome.Read;
    }

    private T? Decode(byte[] buffer, int length, out string reason)
    {
        // The bytes come from outside: whatever the decoder or a member read throws means
        // "not our record", never a crash.
        try
        {
            using var stream = new MemoryStream(buffer, 0, length, writable: false);
            var root = NrbfDecoder.Decode(stream, SaveIO.Options, leaveOpen: true);
            if (root is not ClassRecord c || c.TypeName.FullName != className
                || c.TypeName.AssemblyName?.FullName != SaveFormat.LibraryName)
            {
                reason = $"it holds no {className} record";
                return null;
            }
            var record = read(c);
            if (record is null)
            {
                reason = $"a member of {className} is missing or of the wrong type";
                return null;
            }
            if (problem(record) is { } bad)
            {
                reason = bad;
                return null;
            }
            reason = "";
            return record;
        }
        catch (Exception ex)
        {
            reason = $"not a readable save ({ex.GetType().Name})";
            return null;
        }
    }
}
