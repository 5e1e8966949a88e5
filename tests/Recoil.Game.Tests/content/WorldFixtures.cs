using Recoil.Engine.Hosting;
using Recoil.Game.Core;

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
}
