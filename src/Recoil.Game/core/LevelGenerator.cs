using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Online;
using Recoil.Game.Platform;

namespace Recoil.Game.Core;

/// <summary>
/// One per level scene (tag "LG"): the level's room tables and quotas. Placers in the rooms read it to
/// grow the level upward from its first room until the quota is met and an ending room closes it.
/// </summary>
public sealed class LevelGenerator : Behaviour
{
    public const string ExpCapsulePath = "Prefabs/World/ExpCapsule";

    public Template[] rooms = [];
    public Template[] endingRooms = [];
    public Template[] powerUpRooms = [];

    /// <summary>The ending room is placed once this many rooms exist.</summary>
    public int maxRooms;

    /// <summary>How many power-up rooms may still be placed.</summary>
    public int maxPowerUpRooms;

    /// <summary>Regular rooms placed so far.</summary>
    public int created;

    public float chancePU = 0.5f;
    public bool canSpawn = true;

    /// <summary>This level is the level-up room; it is not grown.</summary>
    public bool thisRoomIsShop;

    public string levelName = "BLANK_LEVEL";
    public string levelNumb = "?-?";

    /// <summary>Spawned when the hero leaves the level by an exit (a hero's unlock, say); it must outlive the scene switch.</summary>
    public Template? onCleared;

    protected override void Start()
    {
        if (GameManager.daily)
            World.Random.InitState(SeedHash.LevelSeed(GameManager.todayDate, levelNumb));
        Invoke(nameof(RemoveComposite), 1f);
        if (Stats.dropRate > 0.1f) maxPowerUpRooms += 1;
        if (Stats.powerUp && HeroName() == CharacterNames.Veteran) maxPowerUpRooms += 1;
        if (SelectablesManager.currentCharName == CharacterNames.Omega) maxPowerUpRooms -= 1;
        if (!thisRoomIsShop) World.Spawn(ExpCapsulePath, Vector3.Zero, Quaternion.Identity);
        if (AchievementFor(levelNumb) is { } achievement)
            World.Services.Get<IGameServices>()?.IncrementAchievement(achievement, 10);
    }

    private static string? HeroName() => Character.instance is { IsDestroyed: false } c ? c.heroName : null;

    /// <summary>The achievement entering a level grants, or null.</summary>
    public static string? AchievementFor(string levelNumb) => levelNumb switch
    {
        "1-1" => GPGSIds.achievement_getting_started,
        "1-?" => GPGSIds.achievement_its_hot_in_here,
        "2-1" => GPGSIds.achievement_reign_of_the_fisherking,
        "2-?" => GPGSIds.achievement_its_cold_in_here_instead,
        "3-1" => GPGSIds.achievement_there_is_nothing_left,
        "3-?" => GPGSIds.achievement_world_of_greed,
        "4-1" => GPGSIds.achievement_bones_and_bullets,
        "4-?" => GPGSIds.achievement_freak,
        _ => null,
    };

    private readonly List<TilemapCollider> tilemaps = new();

    /// <summary>Every merged terrain collider of the scene switches from outlines to solid polygons.</summary>
    public void RemoveComposite()
    {
        World.FindObjectsOfType(tilemaps);
        foreach (var t in tilemaps) t.GeometryType = TilemapGeometry.Polygons;
        tilemaps.Clear();
    }
}
