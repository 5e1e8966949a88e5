using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Recoil.Engine.IO;

/// <summary>What is at a path, as far as reading our own small files goes.</summary>
public enum FileRead
{
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>Something is there but cannot be read now: a link, a folder, a pipe or device, a locked or forbidden file.</summary>
    CannotOpen,
    /// <summary>A regular file longer than the caller accepts.</summary>
    TooLarge,
}

/// <summary>
/// Opens the game's own files without following links and without waiting on a pipe: only
/// regular files are read, and never more than the caller's buffer holds, whatever the length
/// the file claims (a link to /dev/zero claims 0).
/// </summary>
public static class SafeFile
{
    /// <summary>Reads at most <c>buffer.Length - 1</c> bytes; one byte more than that means <see cref="FileRead.TooLarge"/>.</summary>
    public static FileRead TryReadAll(string path, byte[] buffer, out int length, out string reason)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        length = 0;
        reason = "";
        var kind = Probe(path, out reason);
        if (kind != FileRead.Read) return kind;
        try
        {
            using var handle = OpenExisting(path, write: false);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                reason = "it is not a regular file";
                return FileRead.CannotOpen;
            }
            long claimed = stream.Length;
            int got;
            while (length < buffer.Length && (got = stream.Read(buffer, length, buffer.Length - length)) > 0) length += got;
            if (length > claimed)
            {
                // More bytes than the file's own length: a device, not a file.
                reason = "it is not a regular file";
                return FileRead.CannotOpen;
            }
            if (length >= buffer.Length)
            {
                reason = $"it is {claimed} bytes";
                return FileRead.TooLarge;
            }
            return FileRead.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return FileRead.CannotOpen;
        }
    }

    /// <summary>
    /// <see cref="FileRead.Read"/> when a regular file is at the path (not a link), <see cref="FileRead.Missing"/>
    /// when nothing is, <see cref="FileRead.CannotOpen"/> otherwise, with the reason.
    /// </summary>
    public static FileRead Probe(string path, out string reason)
    {
        reason = "";
        try
        {
            var info = new FileInfo(path);
            var attributes = info.Attributes;
            if ((int)attributes == -1) return FileRead.Missing;
            if (info.LinkTarget is not null || (attributes & FileAttributes.ReparsePoint) != 0)
            {
                reason = "it is a link, and links are not followed";
                return FileRead.CannotOpen;
            }
            if ((attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
            {
                reason = (attributes & FileAttributes.Directory) != 0 ? "it is a folder" : "it is a device";
                return FileRead.CannotOpen;
            }
            return FileRead.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return FileRead.CannotOpen;
        }
    }

    /// <summary>
    /// Like <see cref="Probe"/>, and opens what is there (without waiting) to tell a pipe from a
    /// regular file: <see cref="FileRead.Read"/> only for a regular file.
    /// </summary>
    public static FileRead Inspect(string path, out string reason)
    {
        var kind = Probe(path, out reason);
        if (kind != FileRead.Read) return kind;
        try
        {
            using var stream = new FileStream(OpenExisting(path, write: false), FileAccess.Read, bufferSize: 0);
            if (stream.CanSeek) return FileRead.Read;
            reason = "it is not a regular file";
            return FileRead.CannotOpen;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return FileRead.CannotOpen;
        }
    }

    /// <summary>
    /// Opens a regular file for appending, creating it when missing; a link, pipe or device there is
    /// refused with an <see cref="IOException"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var kind = Probe(path, out var reason);
            if (kind == FileRead.CannotOpen) throw new IOException($"{Path.GetFileName(path)} is not written: {reason}.");
            if (kind == FileRead.Missing)
            {
                try
                {
                    // CreateNew never follows a link planted in the meantime: it fails on anything there.
                    return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { continue; }
            }
            var handle = OpenExisting(path, write: true);
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 4096);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                throw new IOException($"{Path.GetFileName(path)} is not written: it is not a regular file.");
            }
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        throw new IOException($"{Path.GetFileName(path)} keeps changing under us; not written.");
    }

    /// <summary>
    /// Creates a new file that nothing else can have prepared: a fresh random name, created exclusively, readable
    /// and writable by this user only (the stored settings hold the device's services secret).
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    private static SafeFileHandle OpenExisting(string path, bool write)
    {
        if (OperatingSystem.IsWindows())
            return File.OpenHandle(path, FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.Read);
        // Without O_NONBLOCK opening a pipe waits for a writer forever; without O_NOFOLLOW a link
        // swapped in after the check would be followed.
        int fd = Posix.Open(path, (write ? Posix.WriteOnly | Posix.Append : 0) | Posix.NonBlock | Posix.NoFollow | Posix.CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Posix.ENOENT) throw new FileNotFoundException($"{Path.GetFileName(path)} is not there.", path);
            throw new IOException($"{Path.GetFileName(path)} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static class Posix
    {
        public const int ENOENT = 2;
        public const int WriteOnly = 1;
        public static readonly int Append = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
        public static readonly int NonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        public static readonly int NoFollow = OperatingSystem.IsMacOS() ? 0x100
            : RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
        public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

        // open is variadic; the mode argument is left out, so no call here may pass O_CREAT.
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        public static int Open(string path, int flags) => OpenNative(path, flags);
    }
}
