/*
 * Hands the URL opener a file address, a command-line switch and a program name, and checks
 * through an in-memory log sink that each yields a single error line, the refusal.
 */
using Recoil.Engine.IO;

namespace Recoil.Desktop.Tests;

public sealed class DesktopServicesTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--version")]
    [InlineData("calc.exe")]
    public void The_url_opener_refuses_anything_but_web_addresses_with_a_log_line(string url)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        new DesktopUrlOpener(log).OpenUrl(url);
        Assert.Equal($"Refused to open \"{url}\": only http and https addresses are opened.", Assert.Single(lines.Errors));
    }
}
