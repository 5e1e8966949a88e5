using System.Diagnostics;

namespace Recoil.Desktop.Tests;

/// <summary>Runs the built game as a child process, as a player would start it.</summary>
internal static class HostRun
{
    public static string? DisplayMissingReason()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No DISPLAY is set: the desktop host needs a display (CI runs these tests under xvfb-run)."
            : null;
    }

    public static (int ExitCode, string Output) Run(params string[] args) => RunFrom(AppContext.BaseDirectory, args);

    /// <summary>Runs the game copied into another folder (it finds the assets folder next to or above it).</summary>
    public static (int ExitCode, string Output) RunFrom(string programFolder, params string[] args) => RunFrom(programFolder, new Dictionary<string, string>(), args);

    /// <summary>Runs the game with some environment variables set for it alone.</summary>
    public static (int ExitCode, string Output) RunFrom(string programFolder, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dll = Path.Combine(programFolder, "Recoil.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = programFolder,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // No sound card on test machines: a null OpenAL device still goes through the real audio path.
        start.Environment.TryAdd("ALSOFT_DRIVERS", "null");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within two minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
