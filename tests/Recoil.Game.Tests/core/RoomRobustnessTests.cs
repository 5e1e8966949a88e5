/*
 * Feeds 4000 mutated room texts to the reader and the check across rooms. Files gives the texts to
 * damage, and Alphabet and Tokens give characters and whole lines that mean something to the
 * format. A refused text must name a place inside itself; a room that still parses replaces its
 * undamaged version in the set handed to RoomLint.Check, whose problems must also point into the
 * text.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Recoil.Engine.Assets;
using Recoil.Game.Core;
using Recoil.Tests.Shared;

namespace Recoil.Game.Tests.Core;

/// <summary>
/// The game's own room files, damaged thousands of ways: each read gives a room the checks across
/// rooms can take, or one format error at a line and column of that file; nothing else escapes.
/// </summary>
public sealed partial class RoomRobustnessTests
{
    private static readonly string RoomsFolder = Path.Combine(AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("No assets folder"), "rooms");

    /// <summary>
    /// Sorted by ordinal so the mutator gets the same list whatever order the file system returns.
    /// </summary>
    private static readonly (string Name, string Text)[] Files = Directory.GetFiles(RoomsFolder, "*" + RoomFileReader.Extension)
        .Order(StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToArray();

    private static readonly string Alphabet = new string([.. RoomFileReader.Legend]) + " :-";

    private static readonly string[] Tokens = ["---", "#", "# note", "room: x", "kind: start", "kind: regular", "kind: ending", "kind: powerup",
        "kind: shop", "waves:", "enemies:", "enemiesMax:", "secret: Secret_1", "secret:", "#....P....#", "#.........#", "###########", "#=.......=#"];

    [GeneratedRegex(@"^[^:]+\.room:(\d+):(\d+): ")]
    private static partial Regex Located();

    [Fact]
    public void Damaged_room_files_give_a_checkable_room_or_one_error_at_a_place_in_the_file()
    {
        // Parsed outside the sampling, so a broken file of the game fails here and is not taken
        // for damage.
        var good = Files.Select(f => RoomFileReader.Parse(f.Text, f.Name)).ToList();
        int read = 0, refused = 0;
        TextMutations.Damaged(Files, Alphabet, Tokens).Sample(file =>
        {
            var lines = TextLines.Split(file.Text);
            int last = TextLines.Last(lines);
            // Column may be one past the end of the line, where something missing is reported: an
            // eleven-cell row allows 1 to 12.
            void AssertInFile(int line, int column)
            {
                Assert.InRange(line, 1, last);
                Assert.InRange(column, 1, lines[line - 1].Length + 1);
            }

            RoomLayout room;
            try
            {
                room = RoomFileReader.Parse(file.Text, file.Name);
            }
            catch (RoomFormatException ex)
            {
                refused++;
                AssertInFile(ex.Line, ex.Column);
                Assert.StartsWith($"{file.Name}:{ex.Line}:{ex.Column}: ", ex.Message);
                return;
            }
            read++;
            Assert.Equal(RoomLayout.StandardWidth, room.Width);
            Assert.All(room.Marks, m => Assert.True(m.Column < room.Width && m.Row < room.Height && m.Column >= 0 && m.Row >= 0));

            // The undamaged version is left out, or the set would hold the same room twice.
            var problems = RoomLint.Check(good.Where(r => r.Source != file.Name).Append(room).ToList());
            // Problems of other rooms refer to texts that are not at hand here, so they are passed
            // over.
            foreach (var p in problems.Where(p => p.StartsWith(file.Name + ":", StringComparison.Ordinal)))
            {
                var at = Located().Match(p);
                Assert.True(at.Success, p);
                AssertInFile(int.Parse(at.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(at.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }, iter: 4000, threads: 1);

        // Both floors guard the test itself: damage that was nearly all refused, or nearly all
        // harmless, would leave one branch untested. The counters are plain integers, hence the
        // single thread above.
        Assert.True(read > 300, $"read {read}");
        Assert.True(refused > 1000, $"refused {refused}");
    }
}
