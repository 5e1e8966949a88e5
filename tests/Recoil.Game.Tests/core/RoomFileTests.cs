/*
 * Tests the room text format from one file up to the game's whole set: parsing, the places named
 * in errors, loading a folder, and the lint that decides whether rooms fit together and can be
 * played through. Tests of the game's own rooms share the lazily loaded Catalog; the others build
 * small rooms from text, by the Room helper or in a temporary folder. Lines and columns in errors
 * count from 1 at the top of the file, but rows of a parsed room count from 0 at the bottom. Parse
 * throws on a malformed file, while a folder load logs the error and goes on.
 */
using Recoil.Engine.Assets;
using Recoil.Game.Core;

namespace Recoil.Game.Tests.Core;

public sealed class RoomFileTests : GameTest
{
    private static string RoomsFolder => Path.Combine(AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("No assets folder"), "rooms");

    /// <summary>
    /// Loaded at first use and shared by the tests, which just read it. Lazy keeps an exception
    /// too, so a missing assets folder fails each test that asks for the catalog.
    /// </summary>
    private static readonly Lazy<RoomCatalog> Catalog = new(() => RoomCatalog.Load(RoomsFolder));

    [Fact]
    public void Every_room_file_loads()
    {
        var files = Directory.GetFiles(RoomsFolder, "*" + RoomFileReader.Extension);
        Assert.NotEmpty(files);
        Assert.Empty(Catalog.Value.Errors);
        // Equal counts show that no file was dropped without an error.
        Assert.Equal(files.Length, Catalog.Value.Rooms.Count);
    }

    [Fact]
    public void World_one_has_enough_rooms_of_every_kind()
    {
        Assert.True(Catalog.Value.OfKind(RoomKind.Regular).Count() >= 12);
        Assert.True(Catalog.Value.OfKind(RoomKind.Ending).Count() >= 3);
        Assert.True(Catalog.Value.OfKind(RoomKind.PowerUp).Count() >= 3);
        Assert.Single(Catalog.Value.OfKind(RoomKind.Shop));
        Assert.NotEmpty(Catalog.Value.OfKind(RoomKind.Start));
    }

    [Fact]
    public void Every_room_is_one_screen_of_the_standard_width_and_marks_its_places()
    {
        foreach (var room in Catalog.Value.Rooms)
        {
            Assert.Equal(RoomLayout.StandardWidth, room.Width);
            Assert.Equal(20, room.Height);
        }
        // One room with each of these marks is enough for the set, unlike the weapon stand below,
        // which each power-up room needs.
        Assert.Contains(Catalog.Value.Rooms, r => r.Waves > 0 && r.Marks.Any(m => m.Kind == RoomMarkerKind.EnemySpawn));
        Assert.Contains(Catalog.Value.Rooms, r => r.Marks.Any(m => m.Kind == RoomMarkerKind.SecretExit) && r.SecretLevel == "Secret_1");
        Assert.All(Catalog.Value.OfKind(RoomKind.PowerUp), r => Assert.Contains(r.Marks, m => m.Kind == RoomMarkerKind.WeaponStand));
    }

    /// <summary>
    /// The top row comes first, as in a file. The raw literal has no line break at its end, so the
    /// last row is also read when the text simply stops.
    /// </summary>
    private const string Good = """
        room: tiny
        kind: regular
        ---
        #....P....#
        #.........#
        #==o...===#
        """;

    [Fact]
    public void A_good_file_reads_with_rows_from_the_bottom()
    {
        var room = RoomFileReader.Parse(Good, "tiny.room");
        Assert.Equal(3, room.Height);
        // The index is column, then row from the bottom: [1, 0] is the first '=' of the last line
        // and [4, 0] the '.' after the 'o'.
        Assert.Equal(RoomTile.Ground, room[1, 0]);
        Assert.Equal(RoomTile.Empty, room[4, 0]);
        // Sorted by row, so the test does not depend on the order in which the reader collects
        // marks.
        Assert.Equal([new RoomMark(RoomMarkerKind.Prop, 3, 0), new RoomMark(RoomMarkerKind.Placer, 5, 2)], room.Marks.OrderBy(m => m.Row));
        // The numbers fit cells half a unit wide, with x = 0 in the middle of the eleven columns
        // and y = 0 at the bottom. Column 3 lies at (3 - 5) * 0.5 = -1 and row 0 at 0.25; the
        // placer point is on the top edge, 3 * 0.5 = 1.5.
        Assert.Equal(new System.Numerics.Vector2(0f, 1.5f), room.PlacerPoint(5));
        Assert.Equal(new System.Numerics.Vector2(-1f, 0.25f), room.CellCentre(3, 0));
    }

    [Theory]
    [InlineData("room: tiny\nkind: regular\n---\n#....P....#\n#...Q.....#\n#==.....==#\n", 5, 5, "unknown cell 'Q'")]
    [InlineData("room: tiny\nkind: regular\n---\n#....P....#\n#........#\n#==.....==#\n", 5, 11, "10")]
    [InlineData("room: tiny\nkind: sideways\n---\n#....P....#\n", 2, 1, "sideways")]
    [InlineData("room: tiny\nkind: regular\ncolour: red\n---\n#....P....#\n", 3, 1, "unknown key")]
    [InlineData("room: tiny\nkind: regular\n---\n#.........#\n#....P....#\n#==.....==#\n", 5, 6, "top row")]
    [InlineData("room: tiny\nkind: regular\n---\n#.........#\n", 4, 1, "needs a placer")]
    [InlineData("room: tiny\nkind: regular\n---\n#....P....#\n.=........#\n", 5, 1, "left edge")]
    [InlineData("room: tiny\nkind: regular\nwaves: many\n---\n#....P....#\n", 3, 1, "whole number")]
    [InlineData("room: tiny\nkind: ending\n---\n###########\n#....S....#\n#....X....#\n", 5, 6, "secret")]
    [InlineData("room: tiny\nkind: regular\n#....P....#\n", 3, 1, "---")]
    [InlineData("room: tiny\nkind: regular\n---\n#....P....#\n\nstray\n", 6, 1, "after the grid")]
    [InlineData("room: tiny\nkind: regular\n---\n#....P....#\n#.T.....T.#\n#..T......#\n#==.....==#\n", 6, 4, "pairs")]
    [InlineData("room: tiny\nkind: ending\nboss: Melter\n---\n###########\n#....X....#\n", 3, 1, "exactly one boss mark")]
    [InlineData("room: tiny\nkind: ending\nboss: Melter\n---\n###########\n#..B.X.B..#\n", 3, 1, "this one has 2")]
    [InlineData("room: tiny\nkind: ending\n---\n###########\n#.B..X....#\n", 5, 3, "needs a \"boss:\" line")]
    [InlineData("room: tiny\nkind: regular\n---", 3, 1, "grid is empty")]
    [InlineData("room: tiny\nkind: regular\n---\n", 3, 1, "grid is empty")]
    [InlineData("room: tiny\nkind: regular\n", 2, 1, "no \"---\"")]
    [InlineData("room: tiny\rkind: regular\r---\r#....P....#\r#...Q.....#\r", 5, 5, "unknown cell 'Q'")]
    [InlineData("room: tiny\u2028kind: regular\u2028---\u2028#....P....#\u2028#...Q.....#\u2028", 5, 5, "unknown cell 'Q'")]
    public void A_malformed_file_names_its_line_and_column(string text, int line, int column, string problem)
    {
        var ex = Assert.Throws<RoomFormatException>(() => RoomFileReader.Parse(text, "bad.room"));
        Assert.Equal("bad.room", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Equal(column, ex.Column);
        Assert.Contains(problem, ex.Message);
        // The place must be in the message as well as in the properties, because a folder load
        // passes on just the text.
        Assert.StartsWith($"bad.room:{line}:{column}: ", ex.Message);
    }

    [Fact]
    public void A_malformed_or_duplicate_file_in_a_folder_is_one_error_line_and_the_others_still_load()
    {
        var dir = Directory.CreateTempSubdirectory("rooms");
        try
        {
            // The prefixes a, b and c fix the loading order. The first "tiny" is kept and the
            // later file with the same name is the one reported.
            File.WriteAllText(Path.Combine(dir.FullName, "a_good.room"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "b_bad.room"), "room: bad\nkind: regular\n---\n#....P...x#\n");
            File.WriteAllText(Path.Combine(dir.FullName, "c_same_name.room"), Good);
            var log = new Recoil.Engine.IO.Log();
            var sink = new Recoil.Engine.IO.MemoryLogSink();
            log.AddSink(sink);

            var catalog = RoomCatalog.Load(dir.FullName, log);

            Assert.Equal(["tiny"], catalog.Rooms.Select(r => r.Name));
            // Exactly two lines: the room that was kept must not cause a complaint from the room
            // check either.
            Assert.Equal(2, sink.Errors.Count());
            Assert.Contains("b_bad.room:4:10: unknown cell 'x'", sink.Errors.First());
            Assert.Contains("c_same_name.room:1:1: room \"tiny\" is also defined in a_good.room", sink.Errors.Last());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private const string Header = "room: {0}\nkind: {1}\n---\n";

    /// <summary>
    /// Rows are given from the top down. The file name is built from the room's name, so problems
    /// found in a room called "up" start with "up.room".
    /// </summary>
    private static RoomLayout Room(string name, string kind, params string[] rows) =>
        RoomFileReader.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, Header, name, kind) + string.Join("\n", rows) + "\n", name + ".room");

    public static TheoryData<string, string> BrokenRoomSets => new()
    {
        // The upper room's opening (columns 3-5) lands on the lower room's solid top row (from column 4).
        { "fit", "up.room:6:4: this floor opening is under solid ground of the top row of low.room" },
        { "start floor", "start.room:6:2: a start room's floor must be closed" },
        { "ending ceiling", "end.room:4:2: an ending room's ceiling must be closed" },
        { "sealed exit", "sealed.room:5:6: the exit 'X' cannot be reached through air" },
        { "sealed placer", "walled.room:4:6: the placer 'P' cannot be reached through air" },
    };

    private static RoomLayout[] Set(string name) => name switch
    {
        "fit" => [Room("low", "start", "#..##P##..#", "#....@....#", "###########"), Room("up", "regular", "#....P....#", "#.........#", "##...######")],
        "start floor" => [Room("start", "start", "#....P....#", "#....@....#", "#.#########")],
        "ending ceiling" => [Room("end", "ending", "#.........#", "#....X....#", "###.....###")],
        "sealed exit" => [Room("sealed", "ending", "###########", "#...#X#...#", "#...###...#", "###.....###")],
        "walled" or "sealed placer" => [Room("walled", "regular", "#...#P#...#", "#...###...#", "###.....###")],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(BrokenRoomSets))]
    public void The_room_check_names_the_file_line_and_column_of_a_room_that_breaks_a_level(string set, string expected)
    {
        var problems = RoomLint.Check(Set(set));
        // Just one problem has to start this way; a broken room may give others besides.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_rooms_of_the_game_fit_together_and_can_be_played_through()
    {
        // This is the check that stops a newly added room file from breaking levels built with the
        // rooms already there.
        Assert.Empty(RoomLint.Check(Catalog.Value.Rooms));
        Assert.Empty(RoomLint.CheckLegend(File.ReadAllText(Path.Combine(RoomsFolder, RoomCatalog.ReadmeName)), RoomCatalog.ReadmeName));
        // The hero fires downward: a breakable block can be shot away from above, a band of them
        // across the shaft stops the way up; lava cannot be passed.
        var gap = RoomLint.Reachable(Room("gap", "regular", "#....P....#", "#.........#", "#%%%%%%%%.#", "#~~.......#", "###.....###"));
        // Coordinates are column and row from the bottom. The way up leads through the open cell
        // at column 9 of row 2, which reaches the placer at (5, 4); from there the block at (5, 2)
        // can be shot from above. The lava at (1, 1) stays out of reach.
        Assert.Contains((5, 4), gap);
        Assert.Contains((5, 2), gap);
        Assert.DoesNotContain((1, 1), gap);
        // Here row 2 has no open cell, so neither the placer nor the blocks, which can be broken
        // just from above, are reached.
        var band = RoomLint.Reachable(Room("band", "regular", "#....P....#", "#.........#", "#%%%%%%%%%#", "#.........#", "###.....###"));
        Assert.DoesNotContain((5, 4), band);
        Assert.DoesNotContain((5, 2), band);
    }

    [Theory]
    [InlineData("| char | cell | in the game |\n|---|---|---|\n| `Q` | mystery | - |\n", "README.md:3:1: 'Q' is in the legend but the room reader does not know it")]
    [InlineData("| char | mark | object |\n|---|---|---|\n| `#` | wall | - |\n", "README.md:3:1: '#' is a cell for the reader, listed among the marks")]
    [InlineData("| char | cell | in the game |\n|---|---|---|\n| `.` | air | - |\n| `.` | air | - |\n", "README.md:4:1: '.' is listed twice (also line 3)")]
    [InlineData("| char | cell | in the game |\n|---|---|---|\n| `.` | air | - |\n", "README.md:1:1: the reader's '#' (Wall) is missing from the legend tables")]
    public void The_legend_tables_of_the_rooms_readme_must_list_what_the_reader_knows(string readme, string expected)
    {
        // The short tables leave out most characters, so other problems are expected next to this
        // one.
        Assert.Contains(expected, RoomLint.CheckLegend(readme, "README.md"));
    }

    [Fact]
    public void A_room_that_breaks_the_check_is_an_error_line_when_the_rooms_load()
    {
        var dir = Directory.CreateTempSubdirectory("rooms");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "sealed.room"), "room: sealed\nkind: ending\n---\n###########\n#...#X#...#\n#...###...#\n###.....###\n");
            var log = new Recoil.Engine.IO.Log();
            var sink = new Recoil.Engine.IO.MemoryLogSink();
            log.AddSink(sink);

            var catalog = RoomCatalog.Load(dir.FullName, log);

            // Unlike a malformed file, a room that fails the check is still in the catalog; the
            // problem is reported and no more.
            Assert.Single(catalog.Rooms);
            Assert.Contains(sink.Errors, e => e.StartsWith("Room check: sealed.room:5:6: the exit 'X' cannot be reached", StringComparison.Ordinal));
            // The catalog and the log must agree, so an error cannot show up in just one of them.
            Assert.Equal(catalog.Errors.Count, sink.Errors.Count());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
