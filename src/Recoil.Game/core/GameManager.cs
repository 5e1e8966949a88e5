using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>
/// The run context shared by every scene (its statics) and the small companion object that fills it
/// on its first frame. Partial: the bullet factory and the camera shake join it from their own files.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>The hero object, found by the tag "Player".</summary>
    public static GameObject? player;

    /// <summary>The bullet most recently made by the bullet factory (a BulletHandler).</summary>
    public static Behaviour? lastOne;

    /// <summary>The run-flow controller, found by the tag "GM".</summary>
    public static GMBehaviour? gameLogic;

    public static bool paused;

    /// <summary>The current run is the daily challenge.</summary>
    public static bool daily;

    public static string profile = "";

    /// <summary>The day's seed as last computed.</summary>
    public static int dailySeed;

    public static int lastHourDailyPlayed;

    /// <summary>The day's date as the time service gives it, "2026-12-17"; seeds the daily levels.</summary>
    public static string todayDate = "";

    public static int internetHour;
}
