using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Content;

/// <summary>
/// Practice scenes: one world-1 room standing alone with the hero at its bottom — a wave room, a
/// weapon-stand room, and a wave room per enemy kind whose waves hold only that kind.
/// </summary>
public static class EnemyScenes
{
    public const string WaveArena = "WaveArena";

    public const string ArenaRoom = "cave_wave_pit";

    /// <summary>Where world 4's kinds practise: the bunker's drill hall.</summary>
    public const string BunkerArenaRoom = "bunker_wave_hall";

    /// <summary>Where world 3's kinds practise: a hall of limbo.</summary>
    public const string LimboArenaRoom = "limbo_wave_hall";

    public const string StandRoom = "StandRoom";

    public const string StandRoomFile = "cave_pu_stand";

    /// <summary>Limbo's set piece on its own: the rift's room with the hero at its floor.</summary>
    public const string RiftRoom = "RiftSetPiece";

    public const string RiftRoomFile = "limbo_rift";

    /// <summary>The scene of a wave room that releases only <paramref name="kind"/>.</summary>
    public static string KindArena(string kind) => "Arena" + kind;

    /// <summary>The boss practice scenes: each boss alone in its room, by scene name.</summary>
    public static readonly (string Scene, string Room)[] BossArenas =
    [
        ("MelterArena", "cave_end_melter"),
        ("BigFinArena", "sea_end_bigfin"),
        ("SealzothArena", "limbo_end_sealzoth"),
        ("SquidArena", "sea_end_squid"),
        ("WormArena", "bunker_end_worm"),
        ("IcerArena", "cold_end_icer"),
    ];

    /// <summary>A practice room wears its world's look; worlds without their own tiles yet use the caves'.</summary>
    public static RoomTheme ThemeOf(string room) =>
        room.StartsWith(LevelScenes.SeaPrefix, StringComparison.Ordinal) ? RoomTheme.Sea
        : room.StartsWith("cold_", StringComparison.Ordinal) ? RoomTheme.Cold
        : room.StartsWith(LevelScenes.LimboPrefix, StringComparison.Ordinal) ? RoomTheme.Limbo
        : room.StartsWith("greed_", StringComparison.Ordinal) ? RoomTheme.Greed
        : room.StartsWith(LevelScenes.BunkerPrefix, StringComparison.Ordinal) ? RoomTheme.Bunker
        : room.StartsWith("lab_", StringComparison.Ordinal) ? RoomTheme.Lab
        : RoomTheme.Caves;

    public static void Register(World world, RoomCatalog catalog)
    {
        foreach (var (scene, room) in BossArenas)
            world.RegisterScene(scene, w => Build(w, catalog, room, null));
        world.RegisterScene(WaveArena, w => Build(w, catalog, ArenaRoom, null));
        world.RegisterScene(StandRoom, w => Build(w, catalog, StandRoomFile, null));
        world.RegisterScene(RiftRoom, w => Build(w, catalog, RiftRoomFile, null));
        foreach (var kind in EnemyContent.WorldOneKinds)
            world.RegisterScene(KindArena(kind.Name), w => Build(w, catalog, ArenaRoom, kind));
        foreach (var kind in EnemyContent.LimboKinds)
            world.RegisterScene(KindArena(kind.Name), w => Build(w, catalog, LimboArenaRoom, kind));
        foreach (var kind in EnemyContent.BunkerKinds.Append(EnemyContent.Freak))
            world.RegisterScene(KindArena(kind.Name), w => Build(w, catalog, BunkerArenaRoom, kind));
    }

    /// <summary>Fills the world with the wave arena (for scenes that add to it).</summary>
    public static void Build(World world, RoomCatalog catalog) => Build(world, catalog, ArenaRoom, null);

    private static void Build(World world, RoomCatalog catalog, string roomName, Template? onlyKind)
    {
        var layout = catalog.Find(roomName);
        if (layout is null)
        {
            world.Log.Error($"The practice scene needs the room \"{roomName}\".");
            return;
        }
        world.Spawn(RunObjects.Controller, Vector3.Zero);
        var room = world.Spawn(catalog.Template(layout, ThemeOf(roomName)), Vector3.Zero);
        // Alone, not grown into a level: no placer, and a floor under its open bottom.
        world.Destroy(room.Find(RoomBuilder.MarkerName(RoomMarkerKind.Placer)));
        var floor = world.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(layout.WorldWidth, 0.5f);
        if (onlyKind is not null && room.GetComponentInChildren<Enemies.RoomWaves>() is { } waves) waves.enemyList = [onlyKind];
        HeroScenes.EnsureHero(world, new Vector3(0f, layout.Name == ArenaRoom ? 2.6f : 0.3f, 0f));
        // Played like a level: the on-screen buttons work here too.
        Controls.Spawn(world, Controls.Screen.Play);
    }
}
