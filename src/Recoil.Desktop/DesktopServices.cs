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
