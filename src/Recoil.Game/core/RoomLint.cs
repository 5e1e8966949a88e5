using System.Globalization;

namespace Recoil.Game.Core;

/// <summary>
/// Checks that a set of rooms grows playable levels, beyond what one file can say about itself:
/// stacked rooms fit through their floor openings, the way up and every exit can be reached, and
/// the legend table of the rooms' README is the one the reader knows. Every problem is a line
/// "file:line:column: problem".
/// </summary>
public static class RoomLint
{
    /// <summary>Rooms that fit together and can be reached through.</summary>
    public static List<string> Check(IReadOnlyCollection<RoomLayout> rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        var problems = new List<string>();
        var ordered = rooms.OrderBy(r => r.Source, StringComparer.Ordinal).ToList();
        var below = ordered.Where(r => r.Kind is RoomKind.Start or RoomKind.Regular or RoomKind.PowerUp).ToList();
        foreach (var upper in ordered.Where(r => r.Kind is RoomKind.Regular or RoomKind.PowerUp or RoomKind.Ending))
        {
            var openings = upper.OpenColumns(0).ToList();
            if (openings.Count == 0)
            {
                problems.Add(At(upper, 0, 0, "the floor has no opening to come up through"));
                continue;
            }
            foreach (var lower in below)
            {
                var topRow = lower.OpenColumns(lower.Height - 1).ToHashSet();
                int blocked = openings.FirstOrDefault(c => !topRow.Contains(c), -1);
                if (blocked >= 0)
                    problems.Add(At(upper, 0, blocked, $"this floor opening is under solid ground of the top row of {lower.Source}, which can be below it"));
            }
        }
        foreach (var room in ordered)
        {
            if (room.Kind == RoomKind.Start && room.OpenColumns(0).FirstOrDefault(-1) is var open and >= 0)
                problems.Add(At(room, 0, open, "a start room's floor must be closed: the hero would fall out of the level"));
            if (room.Kind is RoomKind.Ending or RoomKind.Shop && room.OpenColumns(room.Height - 1).FirstOrDefault(-1) is var top and >= 0)
                problems.Add(At(room, room.Height - 1, top, $"an {Lower(room.Kind)} room's ceiling must be closed: nothing is placed above it"));

            var reach = Reachable(room);
            if (reach.Count <= 1) problems.Add(At(room, 0, 0, "nowhere to come in: no floor opening (or spawn point '@' in a start room)"));
            foreach (var m in room.Marks.Where(m => m.Kind is RoomMarkerKind.Placer or RoomMarkerKind.Exit or RoomMarkerKind.SecretExit))
                if (!reach.Contains((m.Column, m.Row)))
                    problems.Add(At(room, m.Row, m.Column, $"the {Describe(m.Kind)} cannot be reached through air from where the hero comes in"));
        }
        return problems;
    }

    /// <summary>
    /// Cells the hero can pass from where it comes in (the floor openings, or the spawn point of a
    /// start or shop room). The hero fires only downward, so a breakable block is passable only from
    /// above; lava never is.
    /// </summary>
    public static HashSet<(int Column, int Row)> Reachable(RoomLayout room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var start = room.Kind is RoomKind.Start or RoomKind.Shop
            ? room.Marks.Where(m => m.Kind == RoomMarkerKind.HeroSpawn).Select(m => (m.Column, m.Row))
            : room.OpenColumns(0).Select(c => (c, 0));
        bool Passable(int c, int r, int dr) => (uint)c < (uint)room.Width && (uint)r < (uint)room.Height
            && (room[c, r] == RoomTile.Empty || room[c, r] == RoomTile.Breakable && dr < 0);
        var seen = new HashSet<(int, int)>(start);
        var queue = new Queue<(int, int)>(seen);
        ReadOnlySpan<(int, int)> steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            foreach (var (dc, dr) in steps)
                if (Passable(c + dc, r + dr, dr) && seen.Add((c + dc, r + dr))) queue.Enqueue((c + dc, r + dr));
        }
        return seen;
    }

    /// <summary>
    /// Compares the legend tables of the rooms' README (rows "| `c` | …" under a "| char | cell |"
    /// or "| char | mark |" header) with the characters the reader knows.
    /// </summary>
    public static List<string> CheckLegend(string readme, string file)
    {
        ArgumentNullException.ThrowIfNull(readme);
        var problems = new List<string>();
        var listed = new Dictionary<char, int>();
        string? table = null;
        var lines = Recoil.Engine.Assets.TextLines.Split(readme);
        for (int i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Trim().Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length < 4 || cells[0].Length != 0)
            {
                table = null;
                continue;
            }
            if (cells[1] == "char")
            {
                table = cells[2];
                continue;
            }
            if (table is null || cells[1].Length != 3 || cells[1][0] != '`' || cells[1][2] != '`') continue;
            char ch = cells[1][1];
            int line = i + 1;
            if (!listed.TryAdd(ch, line)) problems.Add($"{file}:{line}:1: '{ch}' is listed twice (also line {listed[ch]})");
            bool tile = RoomFileReader.TileFor(ch) is not null, mark = RoomFileReader.MarkFor(ch) is not null;
            if (!tile && !mark) problems.Add($"{file}:{line}:1: '{ch}' is in the legend but the room reader does not know it");
            else if (table == "cell" && !tile) problems.Add($"{file}:{line}:1: '{ch}' is a mark for the reader, listed among the cells");
            else if (table == "mark" && !mark) problems.Add($"{file}:{line}:1: '{ch}' is a cell for the reader, listed among the marks");
        }
        foreach (char ch in RoomFileReader.Legend)
            if (!listed.ContainsKey(ch))
                problems.Add($"{file}:1:1: the reader's '{ch}' ({(object?)RoomFileReader.TileFor(ch) ?? RoomFileReader.MarkFor(ch)}) is missing from the legend tables");
        return problems;
    }

    private static string At(RoomLayout room, int row, int column, string problem) =>
        string.Create(CultureInfo.InvariantCulture, $"{room.Source}:{room.LineOf(row)}:{column + 1}: {problem}");

    private static string Lower(RoomKind k) => k.ToString().ToLowerInvariant();

    private static string Describe(RoomMarkerKind k) => k switch
    {
        RoomMarkerKind.Placer => "placer 'P'",
        RoomMarkerKind.Exit => "exit 'X'",
        RoomMarkerKind.SecretExit => "secret exit 'S'",
        _ => k.ToString(),
    };
}
