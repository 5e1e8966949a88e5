using Recoil.Engine.Hosting;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

/// <summary>A fresh world, data folder and log per test, with the save holders pointed at them.</summary>
public abstract class SaveTest : GameTest, IDisposable
{
    protected SaveTest()
    {
        Run = new HeadlessRunner();
        SaveFiles.Configure(Run.Data, Run.World.Log);
    }

    protected HeadlessRunner Run { get; }

    protected string PathOf(string fileName) => Run.Data.File(fileName);

    protected IEnumerable<string> FilesInFolder() => Directory.GetFiles(Run.Data.Path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal);

    protected List<string> Errors() => Run.Errors.ToList();

    protected List<string> Infos() => Run.Log.Infos.ToList();

    public void Dispose()
    {
        Run.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Bytes from a commented dump: hex digits in any grouping, "quoted" ASCII text, and
    /// // comments to the end of the line.
    /// </summary>
    protected static byte[] Dump(string text)
    {
        var bytes = new List<byte>();
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine;
            int i = 0;
            while (i < line.Length)
            {
                char ch = line[i];
                if (ch == '/' && i + 1 < line.Length && line[i + 1] == '/') break;
                if (ch == '"')
                {
                    int end = line.IndexOf('"', i + 1);
                    bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(line[(i + 1)..end]));
                    i = end + 1;
                }
                else if (char.IsWhiteSpace(ch)) i++;
                else
                {
                    bytes.Add(Convert.ToByte(line.Substring(i, 2), 16));
                    i += 2;
                }
            }
        }
        return bytes.ToArray();
    }
}
