using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Platform;
using Recoil.Game.Presentation;

namespace Recoil.Game.Content;

/// <summary>
/// The run's scenes: the main levels in play order ("Level_1" … "Level_8", worlds 1 to 4), the
/// secret levels ("Secret_1" … "Secret_4"), the level-up room ("powerUpRoom") and the first level of
/// a new loop ("Level_1_loop"). Each level holds the run objects, a camera, the level generator with its room
/// tables and quotas, and the first room the level grows from.
/// </summary>
public static class LevelScenes
{
    public const string Level1 = "Level_1";
    public const string Level2 = "Level_2";
    public const string Level3 = "Level_3";
    public const string Level4 = "Level_4";
    public const string Level5 = "Level_5";
    public const string Level6 = "Level_6";
    public const string Secret1 = "Secret_1";
    public const string Secret2 = "Secret_2";
    public const string Secret3 = "Secret_3";
    public const string Level7 = "Level_7";
    public const string Level8 = "Level_8";
    public const string Secret4 = "Secret_4";
    public const string PowerUpRoom = "powerUpRoom";
    public const string Level1Loop = GMBehaviour.LoopStartScene;

    /// <summary>Main levels in play order: the run controller's level table.</summary>
    public static readonly string[] MainLevels = [Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8];

    /// <summary>Indexed by a secret exit's number (its room's "secret:" line).</summary>
    public static readonly string[] SecretLevels = [Secret1, Secret2, Secret3, Secret4];

    /// <summary>One level's editor data.</summary>
    public sealed record Level(
        string Scene, string Number, string Title, int MaxRooms, int MaxPowerUpRooms, float ChancePU,
        RoomTheme Theme, string StartRoom, string[] EndingRooms, string RoomPrefix = CavePrefix, bool Flooded = true, string OwnPrefix = "");

    /// <summary>A world's regular and power-up rooms share their name's prefix; a level may also draw rooms of its own (<see cref="Level.OwnPrefix"/>).</summary>
    public const string CavePrefix = "cave_", SeaPrefix = "sea_", LimboPrefix = "limbo_", BunkerPrefix = "bunker_", DeepPrefix = "deep_";

    public static readonly Level[] Levels =
    [
        new(Level1, "1-1", "THE CAVES", MaxRooms: 6, MaxPowerUpRooms: 0, ChancePU: 0.5f, RoomTheme.Caves, "cave_start", ["cave_end_rope", "cave_end_secret"]),
        new(Level2, "1-2", "DEEPER CAVES", MaxRooms: 8, MaxPowerUpRooms: 1, ChancePU: 0.5f, RoomTheme.Caves, "cave_start", [WorldOneBossRoom]),
        new(Secret1, "1-?", "HOT CAVE", MaxRooms: 5, MaxPowerUpRooms: 0, ChancePU: 0.5f, RoomTheme.Hot, "cave_start", ["hot_end_lava"]),
        new(Level1Loop, "1-1", "THE CAVES", MaxRooms: 6, MaxPowerUpRooms: 0, ChancePU: 0.5f, RoomTheme.Caves, "cave_start", ["cave_end_rope", "cave_end_secret"]),
        new(Level3, "2-1", "THE SEA", MaxRooms: 7, MaxPowerUpRooms: 1, ChancePU: 0.4f, RoomTheme.Sea, "sea_start", ["sea_end_rope", "sea_end_secret"], SeaPrefix),
        new(Level4, "2-2", "THE DEEP", MaxRooms: 8, MaxPowerUpRooms: 1, ChancePU: 0.5f, RoomTheme.Sea, "sea_start", [WorldTwoBossRoom], SeaPrefix, OwnPrefix: DeepPrefix),
        // The sea frozen over: no open water, only ice, and the frozen cave's timed exit at the top.
        new(Secret2, "2-?", "COLD CAVE", MaxRooms: 5, MaxPowerUpRooms: 0, ChancePU: 0.5f, RoomTheme.Cold, "sea_start", ["cold_end_icer"], SeaPrefix, Flooded: false),
        new(Level5, "3-1", "LIMBO", MaxRooms: 7, MaxPowerUpRooms: 1, ChancePU: 0.4f, RoomTheme.Limbo, "limbo_start", ["limbo_end_rope", "limbo_end_secret"], LimboPrefix),
        new(Level6, "3-2", "THE VOID", MaxRooms: 8, MaxPowerUpRooms: 1, ChancePU: 0.5f, RoomTheme.Limbo, "limbo_start", [WorldThreeBossRoom], LimboPrefix),
        // Limbo's rooms gilded: the greed secret ends in a vault of capsules, some of them mimics.
        new(Secret3, "3-?", "GREED", MaxRooms: 5, MaxPowerUpRooms: 1, ChancePU: 0.5f, RoomTheme.Greed, "limbo_start", ["greed_end_vault"], LimboPrefix),
        new(Level7, "4-1", "THE BUNKER", MaxRooms: 7, MaxPowerUpRooms: 1, ChancePU: 0.4f, RoomTheme.Bunker, "bunker_start", ["bunker_end_rope", "bunker_end_labs"], BunkerPrefix),
        new(Level8, "4-2", "THE SILOS", MaxRooms: 8, MaxPowerUpRooms: 1, ChancePU: 0.5f, RoomTheme.Bunker, "bunker_start", [WorldFourBossRoom], BunkerPrefix),
        // The bunker's rooms again, as the laboratories a fast run finds behind the blast door.
        new(Secret4, "4-?", "THE LABORATORIES", MaxRooms: 5, MaxPowerUpRooms: 0, ChancePU: 0.5f, RoomTheme.Lab, "bunker_start", ["lab_end_vats"], BunkerPrefix),
    ];

    public const string ShopRoom = "levelup_room";

    /// <summary>World 1 closes with the lava boss: the last main level ends in its den.</summary>
    public const string WorldOneBossRoom = "cave_end_melter";

    /// <summary>World 2 closes with the big fish that splits: the last main level ends in its pool.</summary>
    public const string WorldTwoBossRoom = "sea_end_bigfin";

    /// <summary>World 3 closes with the teleporting boss: the last main level ends in its hall.</summary>
    public const string WorldThreeBossRoom = "limbo_end_sealzoth";

    /// <summary>World 4, and the run, closes with the burrowing worm: the last main level ends in its pit.</summary>
    public const string WorldFourBossRoom = "bunker_end_worm";

    public static void Register(World world, RoomCatalog catalog)
    {
        foreach (var level in Levels)
            world.RegisterScene(level.Scene, w => BuildLevel(w, catalog, level));
        world.RegisterScene(PowerUpRoom, w => BuildLevelUpRoom(w, catalog));
    }

    private static void BuildLevel(World w, RoomCatalog catalog, Level level)
    {
        // A run that begins here (the host's --scene) goes on from here; a later scene's copy goes.
        RunObjects.Spawn(w).GetComponent<GMBehaviour>()!.currentLevel = RunIndex(level);
        Camera(w);
        var lg = Generator(w, level.Number, level.Title);
        bool Fits(RoomLayout r) => (r.Name.StartsWith(level.RoomPrefix, StringComparison.Ordinal)
            || (level.OwnPrefix.Length > 0 && r.Name.StartsWith(level.OwnPrefix, StringComparison.Ordinal))) && (level.Flooded || !r.Underwater);
        lg.rooms = catalog.Templates(RoomKind.Regular, level.Theme, Fits);
        lg.powerUpRooms = catalog.Templates(RoomKind.PowerUp, level.Theme, Fits);
        lg.endingRooms = level.EndingRooms.Select(n => Room(catalog, n, level.Theme, w)).OfType<Template>().ToArray();
        lg.maxRooms = level.MaxRooms;
        lg.maxPowerUpRooms = level.MaxPowerUpRooms;
        lg.chancePU = level.ChancePU;
        lg.onCleared = HeroUnlocks.Cleared(level.Number);
        if (HeroUnlocks.Reached(level.Number) is { } reached) w.Spawn(reached);
        w.CreateObject("Rescan").AddComponent<WaitAndRescan>();
        if (Room(catalog, level.StartRoom, level.Theme, w) is { } first) w.Spawn(first, Vector3.Zero);
        BunkerSetPiece.Place(w, level.Scene);
        HeroScenes.EnsureHero(w, HeroScenes.LevelStart);
        Controls.Spawn(w, Controls.Screen.Play);
        w.Spawn(Overlays.LevelTitle);
    }

    /// <summary>A main level's place in the run's table; a secret level's is the level its way in is found in (its world's first).</summary>
    internal static int RunIndex(Level level)
    {
        int at = Array.IndexOf(MainLevels, level.Scene);
        if (at >= 0 || !level.Number.EndsWith("-?", StringComparison.Ordinal)) return Math.Max(at, 0);
        string first = level.Number[..^1] + "1";
        return Math.Max(Array.FindIndex(MainLevels, s => Levels.Any(l => l.Scene == s && l.Number == first)), 0);
    }

    /// <summary>The level-up room: not grown; the level-up screen deals its cards over it.</summary>
    private static void BuildLevelUpRoom(World w, RoomCatalog catalog)
    {
        RunObjects.Spawn(w);
        Camera(w);
        var lg = Generator(w, "?-?", "LEVEL UP");
        lg.thisRoomIsShop = true;
        w.CreateObject("Rescan").AddComponent<WaitAndRescan>();
        if (Room(catalog, ShopRoom, RoomTheme.Caves, w) is { } room) w.Spawn(room, Vector3.Zero);
        HeroScenes.EnsureHero(w, HeroScenes.LevelStart);
        Controls.Spawn(w, Controls.Screen.Play);
        // After the level generator: in a daily run it seeds the draws before the cards are dealt.
        w.Spawn(LevelUpScreen.Screen, Vector3.Zero);
    }

    private static LevelGenerator Generator(World w, string number, string title)
    {
        var go = w.CreateObject("Level generator");
        go.Tag = Tags.LG;
        var lg = go.AddComponent<LevelGenerator>();
        lg.levelNumb = number;
        lg.levelName = title;
        return lg;
    }

    private static Template? Room(RoomCatalog catalog, string name, RoomTheme theme, World w)
    {
        var layout = catalog.Find(name);
        if (layout is null)
        {
            w.Log.Error($"Room \"{name}\" is missing from the room files.");
            return null;
        }
        return catalog.Template(layout, theme);
    }

    private static void Camera(World w)
    {
        var go = w.CreateObject("Main Camera");
        go.Tag = Recoil.Engine.Rendering.Camera.MainCameraTag;
        go.Transform.Position = new Vector3(0f, 5f, -10f);
        go.AddComponent<Camera>();
        go.AddComponent<CameraFollow>();
        go.AddComponent<LevelOverview>();
        ScreenContent.FitCamera(go);
    }

    /// <summary>The rooms of the game's assets folder, with their art when the sprites are loaded.</summary>
    public static RoomCatalog LoadRooms(World world, string? assetsFolder = null)
    {
        string? assets = assetsFolder ?? AssetLibrary.FindAssetsFolder();
        var catalog = assets is null ? new RoomCatalog() : RoomCatalog.Load(Path.Combine(assets, "rooms"), world.Log);
        if (assets is null) world.Log.Error("No assets folder: the levels have no rooms.");
        Sprite? Find(string name) => world.Resources.LoadAsset<Sprite>(AssetLibrary.SpritePrefix + name);
        catalog.Builder = new RoomBuilder(new RoomArt(Find), Find)
        {
            Furnish = RoomFurnishing.Furnish,
            BlockSound = HeroContent.Sound(world, "explosion"),
            BlockParticles = EffectContent.BlockDebris,
        };
        return catalog;
    }
}
