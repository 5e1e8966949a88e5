using System.Diagnostics;
using Recoil.Engine.Hosting;
using Recoil.Engine.IO;

namespace Recoil.Desktop;

/// <summary>Opens web pages with the system's browser. Only http and https addresses are passed on, as one argument, never through a shell.</summary>
internal sealed class DesktopUrlOpener(Log log) : IUrlOpener
{
    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            log.Error($"Refused to open \"{url}\": only http and https addresses are opened.");
            return;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(url);
            }
            using var _ = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Could not open \"{url}\": {ex.Message}");
        }
    }
}

internal sealed class DesktopQuitter(Action quit) : IApplicationQuitter
{
    public void Quit() => quit();
}

/// <summary>
/// Opens a replay in a second window of this program: a fresh process starts from the game's
/// first statics, as a replay must, and the run in this window stays as it is.
/// </summary>
internal sealed class DesktopReplayWatcher(Log log, string dataDir) : Game.Screens.IReplayWatcher
{
    public void Watch(string replayPath)
    {
        try
        {
            var host = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(host) { UseShellExecute = false };
            // Started as "dotnet Recoil.dll": the program is the library; as an app host it is itself.
            if (!Path.GetFileNameWithoutExtension(host).Equals("Recoil", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "--replay", replayPath, "--data-dir", dataDir }) start.ArgumentList.Add(a);
            using var _ = Process.Start(start);
            log.Info($"Watching {Path.GetFileName(replayPath)} in a new window.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Could not open the replay window: {ex.Message}");
        }
    }
}
