using Recoil.Engine.Core;
using Recoil.Engine.IO;

namespace Recoil.Game.Core;

/// <summary>
/// Every room file of a folder, read once. A malformed file is one error line (file:line:column) and
/// is left out; the rest still load.
/// </summary>
public sealed class RoomCatalog
{
    private readonly Dictionary<string, RoomLayout> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, RoomTheme), Template> templates = new();

    public IReadOnlyCollection<RoomLayout> Rooms => byName.Values;

    /// <summary>"file:line:column: problem" for every file left out.</summary>
    public List<string> Errors { get; } = new();

    public RoomBuilder? Builder { get; set; }

    public static RoomCatalog Load(string folder, Log? log = null)
    {
        var catalog = new RoomCatalog();
        if (!Directory.Exists(folder))
        {
            catalog.Report($"{folder}: no room folder", log);
            return catalog;
        }
        foreach (var file in Directory.GetFiles(folder, "*" + RoomFileReader.Extension).Order(StringComparer.Ordinal))
        {
            try
            {
                catalog.Add(RoomFileReader.Load(file));
            }
            catch (RoomFormatException ex)
            {
                catalog.Report(ex.Message, log);
            }
        }
        catalog.Lint(folder, log);
        return catalog;
    }

    /// <summary>The checks across files: rooms that fit and can be played through, and the README's legend.</summary>
    private void Lint(string folder, Log? log)
    {
        var problems = RoomLint.Check(Rooms);
        var readme = Path.Combine(folder, ReadmeName);
        if (File.Exists(readme))
        {
            try
            {
                problems.AddRange(RoomLint.CheckLegend(File.ReadAllText(readme), ReadmeName));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{ReadmeName}:0:0: cannot be read: {ex.Message}");
            }
        }
        foreach (var p in problems)
        {
            Errors.Add(p);
            log?.Error("Room check: " + p);
        }
    }

    /// <summary>The rooms' documentation, whose legend tables must match the reader.</summary>
    public const string ReadmeName = "README.md";

    public void Add(RoomLayout room)
    {
        if (!byName.TryAdd(room.Name, room))
            throw new RoomFormatException(room.Source, 1, 1, $"room \"{room.Name}\" is also defined in {byName[room.Name].Source}");
    }

    private void Report(string line, Log? log)
    {
        Errors.Add(line);
        log?.Error("Room file left out: " + line);
    }

    public RoomLayout? Find(string name) => byName.GetValueOrDefault(name);

    public IEnumerable<RoomLayout> OfKind(RoomKind kind) => byName.Values.Where(r => r.Kind == kind).OrderBy(r => r.Name, StringComparer.Ordinal);

    /// <summary>The room's template in a theme, built once.</summary>
    public Template Template(RoomLayout room, RoomTheme theme)
    {
        if (templates.TryGetValue((room.Name, theme), out var t)) return t;
        t = (Builder ?? new RoomBuilder(null, static _ => null)).Build(room, theme);
        templates[(room.Name, theme)] = t;
        return t;
    }

    /// <summary>Templates of every room of a kind, in name order (the order daily levels depend on).</summary>
    public Template[] Templates(RoomKind kind, RoomTheme theme, Func<RoomLayout, bool>? where = null) =>
        OfKind(kind).Where(r => where?.Invoke(r) ?? true).Select(r => Template(r, theme)).ToArray();
}
