/*
 * Plants obstacles at a path and later tells whether they are still as planted. A test calls Make,
 * skips if it returns a reason, runs its work through Within and then asks Untouched with the same
 * kind and path. Make and Untouched agree on the victim's place through VictimOf and on its
 * content through VictimBytes, so the two must change together.
 */
using System.Runtime.InteropServices;

namespace Recoil.Tests.Shared;

/// <summary>
/// Real hostile things at a file's path: a named pipe, links, a folder, a device. Each maker
/// returns null when done, or the reason this platform cannot make it (the test then skips).
/// </summary>
internal static class HostilePaths
{
    /// <summary>
    /// These texts are switch labels in Make and Untouched and also appear in test messages.
    /// </summary>
    public const string Fifo = "a named pipe";
    public const string LinkToFile = "a link to another file";
    public const string LinkToZero = "a link to /dev/zero";
    public const string DanglingLink = "a link to nowhere";
    public const string Folder = "a folder";

    /// <summary>
    /// A kind added here needs a case in Make, which otherwise throws, and one in Untouched, which
    /// otherwise returns false.
    /// </summary>
    public static readonly string[] All = [Fifo, LinkToFile, LinkToZero, DanglingLink, Folder];

    /// <summary>The file a link points to, beside the path; a test checks it is never written.</summary>
    public static string VictimOf(string path) => path + ".victim";

    /// <summary>
    /// One array shared by all callers, so its contents must not be changed.
    /// </summary>
    public static readonly byte[] VictimBytes = "precious bytes the game must never touch"u8.ToArray();

    public static string? Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                if (OperatingSystem.IsWindows()) return "Windows has no named pipes at file paths.";
                // C# has no octal literals, so the mode is parsed: octal 600 is 384, read and
                // write for the owner only.
                return mkfifo(path, Convert.ToInt32("600", 8)) == 0 ? null : $"mkfifo failed ({Marshal.GetLastPInvokeError()}).";
            case LinkToFile:
                File.WriteAllBytes(VictimOf(path), VictimBytes);
                return Link(path, VictimOf(path));
            case LinkToZero:
                if (!File.Exists("/dev/zero")) return "This platform has no /dev/zero.";
                return Link(path, "/dev/zero");
            case DanglingLink:
                // Same target as LinkToFile, but the victim is never created, so the link dangles.
                return Link(path, VictimOf(path));
            case Folder:
                Directory.CreateDirectory(path);
                // The file inside lets Untouched notice a folder that was emptied or replaced.
                File.WriteAllBytes(Path.Combine(path, "inside"), VictimBytes);
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>True when the thing is still there as it was made.</summary>
    public static bool Untouched(string kind, string path)
    {
        // LinkTarget reads the link itself without opening what it points to. That matters for
        // /dev/zero, whose content never ends. For the dangling link, a victim that now exists
        // means something was written through it.
        var info = new FileInfo(path);
        return kind switch
        {
            Folder => Directory.Exists(path) && File.ReadAllBytes(Path.Combine(path, "inside")).SequenceEqual(VictimBytes),
            LinkToFile => info.LinkTarget == VictimOf(path) && File.ReadAllBytes(VictimOf(path)).SequenceEqual(VictimBytes),
            LinkToZero => info.LinkTarget == "/dev/zero",
            DanglingLink => info.LinkTarget == VictimOf(path) && !File.Exists(VictimOf(path)),
            Fifo => info.LinkTarget is null && FileType(path) == "fifo",
            _ => false,
        };
    }

    private static string FileType(string path)
    {
        // Asks stat because opening the pipe to look at it could block. The output is read to its
        // end before waiting, so the child cannot stall on a full pipe.
        var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type;
    }

    private static string? Link(string path, string target)
    {
        try
        {
            File.CreateSymbolicLink(path, target);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"This account cannot make symbolic links ({ex.Message}).";
        }
    }

    /// <summary>Runs work that must not block, failing rather than hanging when it does.</summary>
    public static T Within<T>(Func<T> work, string what)
    {
        // The work runs on a pool thread so the caller can stop waiting. After a timeout that
        // thread is not stopped and may stay blocked.
        var task = Task.Run(work);
        try
        {
            if (!task.Wait(TimeSpan.FromSeconds(20))) throw new Xunit.Sdk.XunitException($"{what} still blocks after 20 s");
        }
        catch (AggregateException ex) when (ex.InnerException is { } inner)
        {
            // Rethrows the work's own exception with its stack trace, so callers can assert on its
            // type and not on AggregateException.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
        }
        return task.Result;
    }

    /// <summary>
    /// The dummy 0 turns the action into a function, so both forms share one time limit.
    /// </summary>
    public static void Within(Action work, string what) => Within(() => { work(); return 0; }, what);

    /// <summary>
    /// SetLastError keeps errno for the failure message in Make.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
