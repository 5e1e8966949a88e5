using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Content;

/// <summary>A practice scene: one world-1 wave room standing alone, with the hero at its bottom.</summary>
public static class EnemyScenes
{
    public const string WaveArena = "WaveArena";

    public const string ArenaRoom = "cave_wave_pit";

    public static void Register(World world, RoomCatalog catalog) => world.RegisterScene(WaveArena, w => Build(w, catalog));

    private static void Build(World world, RoomCatalog catalog)
    {
        var layout = catalog.Find(ArenaRoom);
        if (layout is null)
        {
            world.Log.Error($"The wave arena needs the room \"{ArenaRoom}\".");
            return;
        }
        world.Spawn(RunObjects.Controller, Vector3.Zero);
        var room = world.Spawn(catalog.Template(layout, RoomTheme.Caves), Vector3.Zero);
        // Alone, not grown into a level: no placer, and a floor under its open bottom.
        world.Destroy(room.Find(RoomBuilder.MarkerName(RoomMarkerKind.Placer)));
        var floor = world.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(layout.WorldWidth, 0.5f);
        HeroScenes.EnsureHero(world, new Vector3(0f, 2.6f, 0f));
    }
}
