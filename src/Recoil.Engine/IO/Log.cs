namespace Recoil.Engine.IO;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>Where log lines go: the console, a file, a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The debug log: one line per event, ordinary or error. Sinks never throw into the game.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Writes one line; control characters in it are escaped, so outside text cannot start a new line.</summary>
    public void Write(LogLevel level, string line)
    {
        line = LogText.Escape(line);
        foreach (var sink in sinks)
        {
            try { sink.Write(level, line); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not stop the game; the other sinks still see the line.
            }
        }
    }
}

/// <summary>Keeps lines in memory; the test harness reads them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Line)> Lines => lines;
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);
    public IEnumerable<string> Infos => lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);
    public void Write(LogLevel level, string line) => lines.Add((level, line));
    public void Clear() => lines.Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>
/// Appends to a file that is rolled over to "name.1" once it passes a size cap. The file is
/// opened when the sink is made, and only a regular file: a link or a pipe at the path is
/// refused there with an <see cref="IOException"/>, never followed or waited on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly long capBytes;
    private StreamWriter? writer;

    public FileLogSink(string path, long capBytes = 1 << 20)
    {
        this.path = path;
        this.capBytes = capBytes;
        writer = Open();
    }

    public void Write(LogLevel level, string line)
    {
        // A roll-over that could not reopen the file leaves the sink silent rather than throwing every line.
        if (writer is null) return;
        // Roll before writing so the newest line is always in the current file.
        if (writer.BaseStream.Length >= capBytes)
        {
            writer.Dispose();
            writer = null;
            File.Move(path, path + ".1", overwrite: true);
            writer = Open();
        }
        writer.Write(level == LogLevel.Error ? "E " : "I ");
        writer.WriteLine(line);
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new StreamWriter(SafeFile.OpenAppend(path)) { AutoFlush = true };
    }

    public void Dispose() => writer?.Dispose();
}
