using System.Formats.Nrbf;
using System.Globalization;
using Recoil.Engine.IO;

namespace Recoil.Game.Persistence;

/// <summary>
/// One save file and the rules every holder shares:
/// a save goes to a temporary file that replaces the old one atomically, the old one kept as
/// "name.bak"; a load reads the file anew and never throws. Only regular files are read, never
/// through a link. A file that is there but does not hold our record is never overwritten: it is
/// kept as a new "name.unreadable-N", reported in one error line, and its backup is used (and put
/// back in place) when that one reads; a missing file whose backup reads is restored the same
/// way. Every step leaves the newest good record on disk under a name the next load finds.
/// A file that cannot be opened now (locked, a link, a pipe) is left alone and nothing is saved
/// over it. Each load gives a new record: callers change what they get before saving it.
/// </summary>
internal sealed class SaveSlot<T> where T : class
{
    private enum Outcome { Read, Missing, Unreadable, CannotOpen }

    private readonly string fileName;
    private readonly string className;
    private readonly bool logMissing;
    private readonly string? missingOnce;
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
        Func<ClassRecord, T?> read, Func<T, string?> problem, Func<T, T> copy, string? missingOnce = null)
    {
        this.missingOnce = missingOnce;
        this.fileName = fileName;
        this.className = className;
        this.logMissing = logMissing;
        this.write = write;
        this.read = read;
        this.problem = problem;
        this.copy = copy;
    }

    public T? Load() => Load(out _);

    public T? Load(out SaveLoad state)
    {
        var record = LoadFromDisk(out state);
        // A caller that got nothing because the file would not open holds defaults, not the
        // file's record: until a load reads it (or finds it gone), no save may replace it.
        openFailed = state == SaveLoad.Unavailable;
        return record;
    }

    private T? LoadFromDisk(out SaveLoad state)
    {
        var log = SaveFiles.Log;
        var path = PathInFolder();
        switch (TryRead(path, out var record, out var reason))
        {
            case Outcome.Read:
                unavailableReported = "";
                state = SaveLoad.Loaded;
                return record;
            case Outcome.Missing:
                return FromBackup(path, log, out state);
            case Outcome.CannotOpen:
                ReportUnavailable(log, $"{Path.GetFileName(path)} could not be opened ({reason}); nothing loaded, and nothing is saved over it.");
                state = SaveLoad.Unavailable;
                return null;
            default:
                return Recover(path, reason, log, out state);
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

        if (openFailed)
        {
            log.Error($"{name} not saved: it could not be opened when last loaded, and what was loaded instead must not replace it.");
            return;
        }

        bool rotate = true;
        switch (TryRead(path, out _, out var reason))
        {
            case Outcome.CannotOpen:
                log.Error($"{name} not saved: it could not be opened ({reason}), and a file that could not be opened is never saved over.");
                return;
            case Outcome.Unreadable:
                var aside = CopyAside(path, out var copyError);
                if (aside is null)
                {
                    log.Error($"{name} could not be read ({reason}) nor kept aside ({copyError}); not saved, to keep it.");
                    return;
                }
                log.Error($"{name} could not be read ({reason}); kept as {Path.GetFileName(aside)}.");
                // The backup is older but good; the damaged file must not take its place.
                rotate = false;
                break;
            case Outcome.Read:
                rotate = KeepBackupAside(path + ".bak", log);
                break;
        }

        try
        {
            SaveFiles.BeforeStep("write");
            AtomicFile.Write(path, WriteWritten, keepBackup: rotate);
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
            unavailableReported = "";
            openFailed = false;
        }
        return cachedPath;
    }

    private static readonly Action<Stream> WriteWritten = static file => SaveFiles.WriteContent(file, SaveIO.Writer.Written);

    // Loads run every frame: a file that stays locked is reported once, not sixty times a second.
    private string unavailableReported = "";
    private bool openFailed;

    private void ReportUnavailable(Log log, string line, LogLevel level = LogLevel.Error)
    {
        if (line == unavailableReported) return;
        unavailableReported = line;
        log.Write(level, line);
    }

    /// <summary>
    /// Before a save rotates the current file into "name.bak", an unreadable backup there is kept
    /// aside. False when the backup cannot be opened: then it is left alone and not rotated.
    /// </summary>
    private bool KeepBackupAside(string backupPath, Log log)
    {
        var name = Path.GetFileName(backupPath);
        switch (TryRead(backupPath, out _, out var reason))
        {
            case Outcome.CannotOpen:
                log.Error($"{name} could not be opened ({reason}); left alone, this save keeps no backup.");
                return false;
            case Outcome.Unreadable:
                if (MoveAside(backupPath, out var moveError) is { } aside)
                {
                    log.Error($"{name} could not be read ({reason}); kept as {Path.GetFileName(aside)}.");
                    return true;
                }
                log.Error($"{name} could not be read ({reason}) nor moved aside ({moveError}); this save keeps no backup.");
                return false;
            default:
                return true;
        }
    }

    /// <summary>No file: its backup, when it reads, is the newest good record (a recovery was cut short).</summary>
    private T? FromBackup(string path, Log log, out SaveLoad state)
    {
        var name = Path.GetFileName(path);
        var backupPath = path + ".bak";
        switch (TryRead(backupPath, out var backup, out var reason, out int length))
        {
            case Outcome.Read:
                state = SaveLoad.Loaded;
                unavailableReported = "";
                log.Error($"{name} is missing; using {name}.bak{Restore(path, length)}.");
                return backup;
            case Outcome.CannotOpen:
                state = SaveLoad.Unavailable;
                ReportUnavailable(log, $"{name} is missing and {name}.bak could not be opened ({reason}); nothing loaded, and nothing is saved over it.");
                return null;
            case Outcome.Unreadable:
                var aside = MoveAside(backupPath, out var moveError);
                state = aside is null ? SaveLoad.Unavailable : SaveLoad.Absent;
                log.Error($"{name} is missing and {name}.bak could not be read ({reason}); "
                    + (aside is null ? $"could not move it aside ({moveError})." : $"kept as {Path.GetFileName(aside)}."));
                return null;
            default:
                state = SaveLoad.Absent;
                // No file is the usual first start: told, but not as an error.
                if (missingOnce is not null) ReportUnavailable(log, missingOnce, LogLevel.Info);
                else
                {
                    unavailableReported = "";
                    if (logMissing) log.Error("File non trovato.");
                }
                return null;
        }
    }

    private T? Recover(string path, string reason, Log log, out SaveLoad state)
    {
        var name = Path.GetFileName(path);
        var backupPath = path + ".bak";
        var backupOutcome = TryRead(backupPath, out var backup, out var backupReason, out int length);
        if (backupOutcome == Outcome.Read)
        {
            // Copy first, then swap the backup's bytes in over the damaged file: the path always
            // holds a file, and the good backup stays where it is until the swap is done.
            state = SaveLoad.Loaded;
            var copied = CopyAside(path, out var copyError);
            var fallback = copied is null
                ? $"could not keep it aside ({copyError}); using {name}.bak, not put back"
                : $"kept as {Path.GetFileName(copied)}; using {name}.bak{Restore(path, length)}";
            log.Error($"{name} could not be read ({reason}); {fallback}.");
            return backup;
        }
        if (backupOutcome == Outcome.CannotOpen)
        {
            state = SaveLoad.Unavailable;
            ReportUnavailable(log, $"{name} could not be read ({reason}) and {name}.bak could not be opened ({backupReason}); both left alone.");
            return null;
        }

        var aside = MoveAside(path, out var moveError);
        state = aside is null ? SaveLoad.Unavailable : SaveLoad.Absent;
        var kept = aside is null ? $"could not move it aside ({moveError})" : $"kept as {Path.GetFileName(aside)}";
        var rest = "nothing loaded";
        // A bad backup is kept too, before the next save would rotate it away.
        if (backupOutcome == Outcome.Unreadable && MoveAside(backupPath, out _) is { } backupAside)
            rest += $"; its backup was unreadable too, kept as {Path.GetFileName(backupAside)}";
        log.Error($"{name} could not be read ({reason}); {kept}; {rest}.");
        return null;
    }

    /// <summary>Writes the backup's bytes (still in the read buffer) to the path in one atomic swap.</summary>
    private static string Restore(string path, int length)
    {
        try
        {
            SaveFiles.BeforeStep("restore");
            AtomicFile.WriteAllBytes(path, SaveIO.ReadBuffer.AsSpan(0, length), keepBackup: false);
            return ", put back in place";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $", not put back ({ex.Message})";
        }
    }

    /// <summary>Renames a file to the first free "name.unreadable-N"; never replaces an existing file.</summary>
    private static string? MoveAside(string path, out string error)
        => Aside(path, static (from, to) => File.Move(from, to, overwrite: false), out error);

    /// <summary>
    /// Copies a file to the first free "name.unreadable-N", leaving it in place; a copy with the
    /// same bytes already there (a recovery cut short) is used instead of a second one.
    /// </summary>
    private static string? CopyAside(string path, out string error)
    {
        var copy = new byte[SaveFiles.MaxFileBytes + 1];
        var current = SafeFile.TryReadAll(path, copy, out int length, out _) == FileRead.Read ? copy[..length] : null;
        var other = new byte[SaveFiles.MaxFileBytes + 1];
        return Aside(path, (from, to) => File.Copy(from, to, overwrite: false), out error,
            existing => current is not null && SafeFile.TryReadAll(existing, other, out int n, out _) == FileRead.Read
                && other.AsSpan(0, n).SequenceEqual(current));
    }

    private static string? Aside(string path, Action<string, string> keep, out string error, Func<string, bool>? alreadyKept = null)
    {
        error = "";
        for (int n = 1; n <= 1000; n++)
        {
            var target = path + ".unreadable-" + n.ToString(CultureInfo.InvariantCulture);
            if (SafeFile.Probe(target, out _) != FileRead.Missing)
            {
                if (alreadyKept?.Invoke(target) == true) return target;
                continue;
            }
            try
            {
                SaveFiles.BeforeStep("aside");
                keep(path, target);
                return target;
            }
            catch (IOException) when (SafeFile.Probe(target, out _) != FileRead.Missing)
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

    private Outcome TryRead(string path, out T? record, out string reason) => TryRead(path, out record, out reason, out _);

    private Outcome TryRead(string path, out T? record, out string reason, out int length)
    {
        record = null;
        var buffer = SaveIO.ReadBuffer;
        switch (SafeFile.TryReadAll(path, buffer, out length, out reason))
        {
            case FileRead.Missing:
                return Outcome.Missing;
            case FileRead.CannotOpen:
                return Outcome.CannotOpen;
            case FileRead.TooLarge:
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
