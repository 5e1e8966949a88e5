/*
 * Checks that line breaks and control characters inside a message are escaped, both in what a
 * memory sink receives and in a log file on disk.
 */
using Recoil.Engine.IO;

namespace Recoil.Engine.Tests.IO;

public sealed class LogLineTests
{
    /// <summary>
    /// The expected texts are verbatim strings, so \n there is a backslash and an n. Ordinary
    /// non-ASCII letters must pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("Mario\nE forged error line", @"Mario\nE forged error line")]
    [InlineData("a\rb", @"a\rb")]
    [InlineData("bell\u0007 esc\u001b[2J", @"bell\u0007 esc\u001b[2J")]
    [InlineData("sep\u2028para\u2029next\u0085", @"sep\u2028para\u2029next\u0085")]
    [InlineData("plain text, ünïcode kept", "plain text, ünïcode kept")]
    public void Outside_text_in_a_log_line_never_starts_a_new_line(string name, string expected)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        log.Info($"Profile: {name}");
        var (_, line) = Assert.Single(lines.Lines);
        Assert.Equal($"Profile: {expected}", line);
    }

    [Fact]
    public void A_forged_line_stays_one_line_in_the_log_file()
    {
        var dir = Directory.CreateTempSubdirectory("recoil-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "log.txt");
            var log = new Log();
            // The sink is closed before the file is read and the folder deleted.
            using (var sink = new FileLogSink(path))
            {
                log.AddSink(sink);
                log.Info("Profile: x\nE Settings could not be written");
            }
            // An unescaped break would give two lines, the second looking like a genuine error
            // entry.
            Assert.Single(File.ReadAllLines(path));
        }
        finally { Directory.Delete(dir, true); }
    }
}
