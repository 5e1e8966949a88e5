using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Player;

namespace Recoil.Game.Core;

/// <summary>
/// A level exit (trigger area). Pending level-ups go through the level-up room first; an exit with a
/// <see cref="prefixLevel"/> leads to that secret level instead of the next main one.
/// </summary>
public sealed class GoToNextLevel : Behaviour
{
    public const string FaderPath = "Prefabs/World/Before room switch fader";

    /// <summary>Empty for a main exit; otherwise the secret level's scene.</summary>
    public string prefixLevel = "";

    /// <summary>The secret level's index in the run's secret table.</summary>
    public int prefixInt;

    private long handledFrame = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        var heroObject = other.GameObject;
        if (!heroObject.CompareTag(Tags.Player)) return;
        // The hero's body and its standing area both enter; moving on twice would skip a level.
        if (handledFrame == World.Clock.FrameCount) return;
        handledFrame = World.Clock.FrameCount;
        var gm = GMBehaviour.instance is { IsDestroyed: false } i ? i : World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
        if (gm is null)
        {
            World.Log.Error("A level exit was touched with no run controller.");
            return;
        }
        var hero = heroObject.GetComponent<PlayerTouch>() ?? PlayerTouch.instance;

        World.Spawn(FaderPath, heroObject.Transform.Position, System.Numerics.Quaternion.Identity);
        gm.onLevelRope = true;

        var lg = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>();
        bool isShop = lg?.thisRoomIsShop ?? false;
        bool secret = !string.IsNullOrEmpty(prefixLevel);
        bool leaving = !isShop && (hero is not null && hero.levelledInt > 0 || !(hero?.levelUp ?? false));
        if (leaving && lg?.onCleared is { } cleared) World.Spawn(cleared);
        if (hero is not null && hero.levelledInt > 0 && !isShop)
        {
            gm.goingToSecret = secret;
            if (secret)
            {
                gm.currentSecretLevel = prefixInt;
                gm.nextRoom = prefixLevel;
            }
            gm.GoToNextRoom(gm.powerUpRoom, 0);
            hero.levelUp = false;
        }
        else if (!(hero?.levelUp ?? false) && !isShop)
        {
            if (!secret)
            {
                gm.goingToSecret = false;
                gm.GoToNextMainLevel();
            }
            else
            {
                gm.goingToSecret = true;
                gm.currentSecretLevel = prefixInt;
                if (gm.SecretLevel(prefixInt) is { } level) gm.GoToNextRoom(level, 0);
            }
        }
        gm.onLevelRope = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        if (GMBehaviour.instance is { IsDestroyed: false } gm) gm.onLevelRope = false;
    }
}
