/*
 * Turns the text of a room file into a checked RoomLayout. Load reads the file and hands the text
 * to Parse, which goes through it in order: "key: value" header lines up to "---", grid rows up to
 * an empty line, then the header's values. The header keeps the line number of every key so that
 * later errors can point at it. Validate runs last, on the finished layout, for the rules that tie
 * marks, kind and header together. Any problem ends the reading with a RoomFormatException, so a
 * caller gets a whole valid room or none.
 */
using System.Globalization;
using Recoil.Engine.Assets;

namespace Recoil.Game.Core;

/// <summary>A room file that cannot be read: where and why.</summary>
public sealed class RoomFormatException(string file, int line, int column, string problem)
    : FormatException($"{file}:{line}:{column}: {problem}")
{
    /// <summary>
    /// The message already starts with file, line and column, and RoomCatalog reports it as it is;
    /// these properties give the same parts separately.
    /// </summary>
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;
    public string Problem { get; } = problem;
}

/// <summary>Reads the room text format described in assets/rooms/README.md.</summary>
public static class RoomFileReader
{
    public const string Extension = ".room";
    private const string GridStart = "---";

    /// <summary>
    /// Errors carry the bare file name, not the path.
    /// </summary>
    public static RoomLayout Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No place in the text is at fault, so line and column are 0. Turning the read failure
            // into a format error lets RoomCatalog leave out this file and go on with the rest.
            throw new RoomFormatException(Path.GetFileName(path), 0, 0, "cannot be read: " + ex.Message);
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Parses one room; the first problem found is thrown with its file, line and column (1-based).</summary>
    public static RoomLayout Parse(string text, string file)
    {
        var lines = TextLines.Split(text);
        var header = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        int i = 0;
        for (; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd();
            // Comments are "# text"; a line like "#....#" is a grid row that lost its "---".
            if (line.Length == 0 || line == "#" || line.StartsWith("# ", StringComparison.Ordinal)) continue;
            // The line must be exactly "---" apart from trailing spaces; with a space in front it
            // is taken for a header line and refused.
            if (line == GridStart) break;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            // The index is -1 without a colon and 0 when nothing stands before it; both are
            // refused.
            if (colon <= 0) throw new RoomFormatException(file, i + 1, 1, $"expected \"key: value\" or \"{GridStart}\", found \"{line}\"");
            string key = line[..colon].Trim();
            if (!KnownKeys.Contains(key)) throw new RoomFormatException(file, i + 1, 1, $"unknown key \"{key}\"");
            if (header.ContainsKey(key)) throw new RoomFormatException(file, i + 1, 1, $"\"{key}\" given twice");
            // Split at the first colon, so a value may contain further colons.
            header[key] = (line[(colon + 1)..].Trim(), i + 1);
        }
        // The loop ran out of lines without meeting the separator.
        if (i >= lines.Length) throw new RoomFormatException(file, TextLines.Last(lines), 1, $"no \"{GridStart}\" line before the grid");
        int gridStartLine = i + 1;
        int gridFirstLine = i + 2;

        var rows = new List<string>();
        // Comments are not recognised from here on: a "# text" line inside the grid is read as a
        // row.
        for (i++; i < lines.Length; i++)
        {
            string row = lines[i].TrimEnd();
            if (row.Length == 0) break;
            rows.Add(row);
        }
        // i now stands on the empty line that ended the grid, or past the last line. Text further
        // down is refused, so a stray empty line in mid-grid cannot silently cut the room short.
        for (int j = i; j < lines.Length; j++)
            if (lines[j].Trim().Length > 0) throw new RoomFormatException(file, j + 1, 1, "text after the grid's end (an empty line ends it)");
        if (rows.Count == 0) throw new RoomFormatException(file, gridStartLine, 1, $"the grid is empty: no row follows \"{GridStart}\"");

        string name = Required(header, "room", file);
        var kind = ParseKind(header, file);
        // The width is fixed for every room, while the height is however many rows the file has.
        int width = RoomLayout.StandardWidth, height = rows.Count;
        var tiles = new RoomTile[width * height];
        var marks = new List<RoomMark>();
        for (int r = 0; r < rows.Count; r++)
        {
            string row = rows[r];
            int lineNo = gridFirstLine + r;
            // The column points at the first missing or first surplus cell: a row of 5 cells that
            // is too short is reported at column 6, one that is too long at width + 1.
            if (row.Length != width)
                throw new RoomFormatException(file, lineNo, Math.Min(row.Length, width) + 1, $"a row is {width} cells wide, this one is {row.Length}");
            // The file lists the top row first, but layouts count rows from the bottom: with 10
            // rows, r = 0 becomes row 9 and r = 9 becomes row 0.
            int fromBottom = height - 1 - r;
            for (int c = 0; c < width; c++)
            {
                char ch = row[c];
                // Tiles are tried before marks. A marked cell writes no tile and keeps the array's
                // default value.
                if (TileFor(ch) is { } tile) tiles[fromBottom * width + c] = tile;
                else if (MarkFor(ch) is { } mark) marks.Add(new RoomMark(mark, c, fromBottom));
                else throw new RoomFormatException(file, lineNo, c + 1, $"unknown cell '{ch}'");
            }
        }

        int waves = Int(header, "waves", 0, file);
        // The defaults build on each other: "waves: 3" alone gives 1 enemy per wave, and "enemies:
        // 4" without "enemiesMax" gives exactly 4.
        int perWave = Int(header, "enemies", waves > 0 ? 1 : 0, file);
        int perWaveMax = Int(header, "enemiesMax", perWave, file);
        // Fails just when "enemiesMax" is given, since its fallback equals perWave; At can
        // therefore find the key's line.
        if (perWaveMax < perWave) throw At(header, "enemiesMax", file, "is below \"enemies\"");
        string secret = header.TryGetValue("secret", out var s) ? s.Value : "";
        int secretIndex = 0;
        // An empty value counts as no secret level.
        if (secret.Length > 0)
        {
            var parts = secret.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Exactly two parts are needed, so the scene name cannot contain spaces; the index
            // must be plain digits, without a sign.
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out secretIndex))
                throw At(header, "secret", file, "expects a scene name and its index, as in \"Secret_1 0\"");
            secret = parts[0];
        }

        string boss = header.TryGetValue("boss", out var b) ? b.Value : "";
        bool underwater = false;
        if (header.TryGetValue("underwater", out var uw))
        {
            underwater = uw.Value switch
            {
                "yes" => true,
                "no" => false,
                _ => throw At(header, "underwater", file, $"is \"{uw.Value}\"; expected yes or no"),
            };
        }
        var layout = new RoomLayout(name, kind, width, height, tiles, marks.ToArray(), file)
        {
            Boss = boss,
            Underwater = underwater,
            Waves = waves,
            EnemiesPerWave = perWave,
            EnemiesPerWaveMax = perWaveMax,
            SecretLevel = secret,
            SecretIndex = secretIndex,
            GridFirstLine = gridFirstLine,
        };
        // The checks need the layout's own lookups, so they wait until it is built.
        Validate(layout, header, gridFirstLine, file);
        return layout;
    }

    /// <summary>
    /// Case matters: "Boss" is an unknown key. A new key must be added here, or Parse refuses it
    /// before any code can read it.
    /// </summary>
    private static readonly HashSet<string> KnownKeys = new(StringComparer.Ordinal) { "room", "kind", "waves", "enemies", "enemiesMax", "secret", "boss", "underwater" };

    /// <summary>Every character the reader knows, cells and marks.</summary>
    public static IEnumerable<char> Legend
    {
        get
        {
            // Covers printable ASCII without the space. The end is inclusive because '~' is lava;
            // a cell character outside this range would be read but missing from the legend.
            for (char c = '!'; c <= '~'; c++)
                if (TileFor(c) is not null || MarkFor(c) is not null) yield return c;
        }
    }

    /// <summary>
    /// Null means the character is no tile, which sends Parse on to MarkFor. A character put in
    /// both tables would be read as a tile.
    /// </summary>
    public static RoomTile? TileFor(char c) => c switch
    {
        '.' => RoomTile.Empty,
        '#' => RoomTile.Wall,
        '=' => RoomTile.Ground,
        '%' => RoomTile.Breakable,
        '^' => RoomTile.Bouncer,
        '~' => RoomTile.Lava,
        '-' => RoomTile.Ice,
        _ => null,
    };

    /// <summary>
    /// Case matters here: 't' is a teleport point, 'T' a teleporter.
    /// </summary>
    public static RoomMarkerKind? MarkFor(char c) => c switch
    {
        'P' => RoomMarkerKind.Placer,
        '@' => RoomMarkerKind.HeroSpawn,
        'E' => RoomMarkerKind.EnemySpawn,
        'o' => RoomMarkerKind.Prop,
        'c' => RoomMarkerKind.Capsule,
        'h' => RoomMarkerKind.HeartCapsule,
        'w' => RoomMarkerKind.WeaponStand,
        'X' => RoomMarkerKind.Exit,
        'S' => RoomMarkerKind.SecretExit,
        't' => RoomMarkerKind.TeleportPoint,
        'm' => RoomMarkerKind.EnemySpawner,
        'v' => RoomMarkerKind.Spikes,
        'T' => RoomMarkerKind.Teleporter,
        'g' => RoomMarkerKind.Gate,
        'B' => RoomMarkerKind.Boss,
        'R' => RoomMarkerKind.SetPiece,
        'L' => RoomMarkerKind.LabsEntrance,
        'q' => RoomMarkerKind.Squid,
        _ => null,
    };

    /// <summary>
    /// Throws at the first broken rule. Rules about a mark point at its cell, rules about a header
    /// value at that key's line, and rules about something missing at the grid's first line.
    /// </summary>
    private static void Validate(RoomLayout room, Dictionary<string, (string Value, int Line)> header, int gridFirstLine, string file)
    {
        int LineOf(int row) => room.LineOf(row);
        foreach (var m in room.Marks)
        {
            // Rows count from the bottom, so Height - 1 is the top one.
            if (m.Kind == RoomMarkerKind.Placer && (m.Row != room.Height - 1 || m.Column != room.Width / 2))
                throw new RoomFormatException(file, LineOf(m.Row), m.Column + 1, "a placer 'P' belongs in the middle of the top row: the next room goes on top");
            if (m.Kind == RoomMarkerKind.SecretExit && room.SecretLevel.Length == 0)
                throw new RoomFormatException(file, LineOf(m.Row), m.Column + 1, "a secret exit 'S' needs a \"secret:\" line naming its level");
            if (m.Kind == RoomMarkerKind.LabsEntrance && !room.Marks.Any(s => s.Kind == RoomMarkerKind.SecretExit))
                throw new RoomFormatException(file, LineOf(m.Row), m.Column + 1, "a laboratories entrance 'L' guards a secret exit 'S'; this room has none");
        }
        // Ending and shop rooms are the kinds on which no further room is stacked.
        bool grows = room.Kind is RoomKind.Start or RoomKind.Regular or RoomKind.PowerUp;
        // The loop above allows a placer in one cell alone, so the count here is 0 or 1.
        int placers = room.Marks.Count(m => m.Kind == RoomMarkerKind.Placer);
        if (grows && placers == 0) throw new RoomFormatException(file, gridFirstLine, 1, $"a {Lower(room.Kind)} room needs a placer 'P' in its top row");
        if (!grows && placers > 0) throw new RoomFormatException(file, gridFirstLine, 1, $"a {Lower(room.Kind)} room does not grow the level; remove its 'P'");
        if (room.Kind == RoomKind.Ending && !room.Marks.Any(m => m.Kind == RoomMarkerKind.Exit))
            throw new RoomFormatException(file, gridFirstLine, 1, "an ending room needs an exit 'X'");
        // Only the count is checked: an odd number means one teleporter is left over.
        if (room.Marks.Count(m => m.Kind == RoomMarkerKind.Teleporter) % 2 == 1)
        {
            // Picks the last one in reading order, lowest row first and then rightmost: of (row 4,
            // column 2), (row 1, column 3) and (row 1, column 9) it takes the last.
            var last = room.Marks.Where(m => m.Kind == RoomMarkerKind.Teleporter).MinBy(m => (m.Row, -m.Column));
            throw new RoomFormatException(file, LineOf(last.Row), last.Column + 1, "teleporters 'T' come in pairs; this one has no partner");
        }
        int bosses = room.Marks.Count(m => m.Kind == RoomMarkerKind.Boss);
        // A boss name implies the "boss" key is there, so At can look up its line.
        if (room.Boss.Length > 0 && bosses != 1) throw At(header, "boss", file, $"a boss room needs exactly one boss mark 'B', this one has {bosses}");
        if (room.Boss.Length == 0 && bosses > 0)
        {
            var m = room.Marks.First(m => m.Kind == RoomMarkerKind.Boss);
            throw new RoomFormatException(file, LineOf(m.Row), m.Column + 1, "a boss mark 'B' needs a \"boss:\" line naming the boss");
        }
        if (room.Waves > 0 && !room.Marks.Any(m => m.Kind == RoomMarkerKind.EnemySpawn))
            throw At(header, "waves", file, "a wave room needs at least one enemy spawn 'E'");
        // Both side columns must be wall at every height; ice, ground or a mark there is refused
        // as well.
        for (int row = 0; row < room.Height; row++)
        {
            if (room[0, row] != RoomTile.Wall) throw new RoomFormatException(file, LineOf(row), 1, "the left edge must be wall '#'");
            if (room[room.Width - 1, row] != RoomTile.Wall) throw new RoomFormatException(file, LineOf(row), room.Width, "the right edge must be wall '#'");
        }
    }

    private static string Lower(RoomKind k) => k.ToString().ToLowerInvariant();

    private static RoomKind ParseKind(Dictionary<string, (string Value, int Line)> header, string file)
    {
        string value = Required(header, "kind", file);
        return value switch
        {
            "start" => RoomKind.Start,
            "regular" => RoomKind.Regular,
            "ending" => RoomKind.Ending,
            "powerup" => RoomKind.PowerUp,
            "shop" => RoomKind.Shop,
            _ => throw At(header, "kind", file, $"is \"{value}\"; expected start, regular, ending, powerup or shop"),
        };
    }

    private static string Required(Dictionary<string, (string Value, int Line)> header, string key, string file)
    {
        // A missing key and an empty value give the same error, placed at 1:1 because a missing
        // key has no line.
        if (!header.TryGetValue(key, out var v) || v.Value.Length == 0)
            throw new RoomFormatException(file, 1, 1, $"missing \"{key}:\" line");
        return v.Value;
    }

    /// <summary>
    /// The fallback applies when the key is absent; a key with an empty value is an error.
    /// NumberStyles.None takes digits alone, so "-1", "+3" and "1.5" fail while "07" reads as 7.
    /// </summary>
    private static int Int(Dictionary<string, (string Value, int Line)> header, string key, int fallback, string file)
    {
        if (!header.TryGetValue(key, out var v)) return fallback;
        if (!int.TryParse(v.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 99)
            throw At(header, key, file, $"expects a whole number from 0 to 99, found \"{v.Value}\"");
        return n;
    }

    /// <summary>
    /// The key must be in the header, as the lookup throws otherwise; callers come here after they
    /// have read a value for it.
    /// </summary>
    private static RoomFormatException At(Dictionary<string, (string Value, int Line)> header, string key, string file, string problem) =>
        new(file, header[key].Line, 1, $"\"{key}\" {problem}");
}
