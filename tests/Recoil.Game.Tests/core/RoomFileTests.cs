using Recoil.Engine.Assets;
using Recoil.Game.Core;

namespace Recoil.Game.Tests.Core;

public sealed class RoomFileTests : GameTest
{
    private static string RoomsFolder => Path.Combine(AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("No assets folder"), "rooms");

    private static readonly Lazy<RoomCatalog> Catalog = new(() => RoomCatalog.Load(RoomsFolder));

    [Fact]
    public void Every_room_file_loads()
    {
        var files = Directory.GetFiles(RoomsFolder, "*" + RoomFileReader.Extension);
        Assert.NotEmpty(files);
        Assert.Empty(Catalog.Value.Errors);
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
    public void Rooms_fit_on_top_of_each_other_through_floor_openings()
    {
        var rooms = Catalog.Value.Rooms;
        var below = rooms.Where(r => r.Kind is RoomKind.Start or RoomKind.Regular or RoomKind.PowerUp).ToList();
        var above = rooms.Where(r => r.Kind is RoomKind.Regular or RoomKind.PowerUp or RoomKind.Ending).ToList();
        foreach (var upper in above)
        {
            var openings = upper.OpenColumns(0).ToList();
            Assert.True(openings.Count > 0, $"{upper.Source}: the floor has no opening to come up through");
            foreach (var lower in below)
            {
                var topRow = lower.OpenColumns(lower.Height - 1).ToHashSet();
                Assert.True(openings.All(topRow.Contains), $"{upper.Source} does not fit on {lower.Source}: its floor opening is not under air");
            }
        }
        foreach (var start in rooms.Where(r => r.Kind == RoomKind.Start))
            Assert.Empty(start.OpenColumns(0));
        foreach (var end in rooms.Where(r => r.Kind is RoomKind.Ending or RoomKind.Shop))
            Assert.Empty(end.OpenColumns(end.Height - 1));
    }

    [Fact]
    public void Every_room_is_one_screen_of_the_standard_width_and_marks_its_places()
    {
        foreach (var room in Catalog.Value.Rooms)
        {
            Assert.Equal(RoomLayout.StandardWidth, room.Width);
            Assert.Equal(20, room.Height);
        }
        Assert.Contains(Catalog.Value.Rooms, r => r.Waves > 0 && r.Marks.Any(m => m.Kind == RoomMarkerKind.EnemySpawn));
        Assert.Contains(Catalog.Value.Rooms, r => r.Marks.Any(m => m.Kind == RoomMarkerKind.SecretExit) && r.SecretLevel == "Secret_1");
        Assert.All(Catalog.Value.OfKind(RoomKind.PowerUp), r => Assert.Contains(r.Marks, m => m.Kind == RoomMarkerKind.WeaponStand));
    }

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
        Assert.Equal(RoomTile.Ground, room[1, 0]);
        Assert.Equal(RoomTile.Empty, room[4, 0]);
        Assert.Equal([new RoomMark(RoomMarkerKind.Prop, 3, 0), new RoomMark(RoomMarkerKind.Placer, 5, 2)], room.Marks.OrderBy(m => m.Row));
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
    public void A_malformed_file_names_its_line_and_column(string text, int line, int column, string problem)
    {
        var ex = Assert.Throws<RoomFormatException>(() => RoomFileReader.Parse(text, "bad.room"));
        Assert.Equal("bad.room", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Equal(column, ex.Column);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith($"bad.room:{line}:{column}: ", ex.Message);
    }

    [Fact]
    public void A_malformed_or_duplicate_file_in_a_folder_is_one_error_line_and_the_others_still_load()
    {
        var dir = Directory.CreateTempSubdirectory("rooms");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a_good.room"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "b_bad.room"), "room: bad\nkind: regular\n---\n#....P...x#\n");
            File.WriteAllText(Path.Combine(dir.FullName, "c_same_name.room"), Good);
            var log = new Recoil.Engine.IO.Log();
            var sink = new Recoil.Engine.IO.MemoryLogSink();
            log.AddSink(sink);

            var catalog = RoomCatalog.Load(dir.FullName, log);

            Assert.Equal(["tiny"], catalog.Rooms.Select(r => r.Name));
            Assert.Equal(2, sink.Errors.Count());
            Assert.Contains("b_bad.room:4:10: unknown cell 'x'", sink.Errors.First());
            Assert.Contains("c_same_name.room:1:1: room \"tiny\" is also defined in a_good.room", sink.Errors.Last());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Air the hero can pass from where it comes in: breakable blocks count as passable (they can be
    // shot away), lava does not.
    private static HashSet<(int, int)> Reachable(RoomLayout room)
    {
        var start = room.Kind == RoomKind.Start || room.Kind == RoomKind.Shop
            ? room.Marks.Where(m => m.Kind == RoomMarkerKind.HeroSpawn).Select(m => (m.Column, m.Row))
            : room.OpenColumns(0).Select(c => (c, 0));
        bool Passable(int c, int r) => room[c, r] is RoomTile.Empty or RoomTile.Breakable && (uint)c < (uint)room.Width && (uint)r < (uint)room.Height;
        var seen = new HashSet<(int, int)>(start);
        var queue = new Queue<(int, int)>(seen);
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                if (Passable(c + dc, r + dr) && seen.Add((c + dc, r + dr))) queue.Enqueue((c + dc, r + dr));
        }
        return seen;
    }

    [Fact]
    public void The_way_up_and_every_exit_can_be_reached_from_where_the_hero_comes_in()
    {
        foreach (var room in Catalog.Value.Rooms)
        {
            var reach = Reachable(room);
            Assert.True(reach.Count > 1, $"{room.Source}: nowhere to come in");
            foreach (var m in room.Marks.Where(m => m.Kind is RoomMarkerKind.Placer or RoomMarkerKind.Exit or RoomMarkerKind.SecretExit))
                Assert.True(reach.Contains((m.Column, m.Row)), $"{room.Source}: the {m.Kind} at column {m.Column + 1}, row {room.Height - m.Row} cannot be reached");
        }

        var sealedIn = RoomFileReader.Parse("room: sealed\nkind: regular\n---\n#...#P#...#\n#...###...#\n#===...===#\n", "sealed.room");
        Assert.DoesNotContain((5, 2), Reachable(sealedIn));
    }
}
