using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;

namespace Recoil.Game.Core;

/// <summary>
/// The run context shared by every scene (its statics) and the small companion object that fills it
/// on its first frame. Partial: the bullet factory joins it from its own file.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>The hero object, found by the tag "Player".</summary>
    public static GameObject? player;

    /// <summary>The bullet most recently made by the bullet factory.</summary>
    public static BulletHandler? lastOne;

    /// <summary>The run-flow controller, found by the tag "GM".</summary>
    public static GMBehaviour? gameLogic;

    public static bool paused;

    /// <summary>The current run is the daily challenge.</summary>
    public static bool daily;

    /// <summary>The run replays another's levels from its run code: never ranked.</summary>
    public static bool fromRunCode;

    public static string profile = "";

    /// <summary>The day's seed as last computed.</summary>
    public static int dailySeed;

    public static int lastHourDailyPlayed;

    /// <summary>The day's date as the time service gives it, "2026-12-17"; seeds the daily levels.</summary>
    public static string todayDate = "";

    public static int internetHour;

    protected override void Start()
    {
        if (GameObject.IsDestroyPending) return;
        player = World.FindWithTag(Tags.Player);
        AudioListener.Of(World).Volume = 0.05f;
        gameLogic = World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
    }

    public static void AdjustVolume(float newVolume)
    {
        if (World.CurrentOrNull is { } world) AudioListener.Of(world).Volume = newVolume;
    }

    /// <summary>The hero's way to the death screen: the run controller brings it after <paramref name="afterTime"/> s.</summary>
    public static void CallDeathScreen(float afterTime)
    {
        var world = World.CurrentOrNull;
        if (world is null) return;
        var controller = world.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
        if (controller is null)
        {
            world.Log.Error("No run controller to show the death screen.");
            return;
        }
        controller.CallDeathScreen(afterTime);
    }

    /// <summary>Starts a camera shake of that intensity for <paramref name="time"/> seconds.</summary>
    public static void ShakeCamera(float intensity, float time) => CameraFollow.Instance?.Shake(intensity, time);
}
