namespace Recoil.Engine.Assets;

/// <summary>A data file could not be read; the message starts with the file and line.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public AssetFormatException(string file, string problem, Exception inner)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based; 0 when the fault is not on one line.</summary>
    public int Line { get; }

    public string Problem { get; }
}
