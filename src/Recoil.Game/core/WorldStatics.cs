using Recoil.Engine.Core;
using Recoil.Game.Online;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Screens;

namespace Recoil.Game.Core;

/// <summary>
/// The statics that point into one world: the hero, the run controller, the camera and the other
/// single objects. A new world must not see the last one's (its stale hero made the new world's hero
/// give way and remove itself, so nothing was played), nor the state of the run played there.
/// </summary>
public static class WorldStatics
{
    /// <summary>Called as the game's content is registered into <paramref name="world"/>.</summary>
    public static void Adopt(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // A run controller of another world means a run was played there: its run state ends with it.
        bool ranElsewhere = GMBehaviour.instance is { } gm && gm.World != world;
        if (Elsewhere(PlayerTouch.instance, world)) PlayerTouch.instance = null;
        if (Elsewhere(GMBehaviour.instance, world)) GMBehaviour.instance = null;
        if (Elsewhere(Character.instance, world)) Character.instance = null;
        if (Elsewhere(CameraFollow.Instance, world)) CameraFollow.Instance = null;
        if (Elsewhere(PlayGamesController.Instance, world)) PlayGamesController.Instance = null;
        if (Elsewhere(Highscores.instance, world)) Highscores.instance = null;
        if (Elsewhere(Language.Instance, world)) Language.Instance = null;
        if (Elsewhere(GameManager.gameLogic, world)) GameManager.gameLogic = null;
        if (Elsewhere(GameManager.lastOne, world)) GameManager.lastOne = null;
        if (GameManager.player is { } hero && hero.World != world) GameManager.player = null;
        if (!ranElsewhere) return;
        Stats.Reset();
        GameManager.paused = false;
    }

    private static bool Elsewhere(Component? c, World world) => c is not null && c.World != world;
}
