using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Content;

/// <summary>What the tests of each world share: a world with the game's content, its error lines, the rooms a level grew.</summary>
internal static class WorldFixtures
{
    public static HeadlessRunner Runner(int seed) => Enemies.PlayThroughTests.Runner(seed);

    // A first death or a fresh folder's unlock finds no save file yet: the game's own line for a normal case.
    public static List<string> Errors(HeadlessRunner run) => run.Errors.Where(e => e != "File non trovato.").ToList();

    /// <summary>The level's rooms from the bottom up.</summary>
    public static List<RoomLayout> Rooms(HeadlessRunner run) =>
        run.World.FindAllWithTag(Tags.Room).Select(r => r.GetComponent<RoomInfo>()!.layout!).ToList();

    /// <summary>
    /// The scene's level grown on the seed after four seconds: no error line, its number, growth
    /// finished, every room placed, from <paramref name="startRoom"/> to one of its endings.
    /// </summary>
    public static (HeadlessRunner Run, LevelGenerator Generator, List<RoomLayout> Rooms) GrownLevel(
        int seed, LevelScenes.Level level, string number, string startRoom, ITestOutputHelper output)
    {
        RunStatics.Restore();
        var run = Runner(seed);
        run.LoadScene(level.Scene);
        run.StepSeconds(4f);
        Assert.Equal([], Errors(run));
        var lg = run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!;
        Assert.Equal(number, lg.levelNumb);
        Assert.False(lg.canSpawn);
        var rooms = Rooms(run);
        output.WriteLine($"seed {seed}: {string.Join(" ", rooms.Select(r => r.Name))}");
        Assert.Equal(lg.maxRooms + 1, rooms.Count);
        Assert.Equal(startRoom, rooms[0].Name);
        Assert.Contains(rooms[^1].Name, level.EndingRooms);
        return (run, lg, rooms);
    }

    /// <summary>Every enemy alive but a boss is one of the named kinds.</summary>
    public static void AssertOnlyKinds(HeadlessRunner run, IReadOnlySet<string> kinds) =>
        Assert.All(run.World.FindAllWithTag(Tags.Enemy).Where(e => !(e.GetComponent<EnemyMovement>()?.isBoss ?? false)),
            e => Assert.Contains(kinds, k => e.Name.StartsWith(k, StringComparison.Ordinal)));
}
