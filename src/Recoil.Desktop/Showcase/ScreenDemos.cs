using Recoil.Engine.Core;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Desktop.Showcase;

/// <summary>
/// Scenes for looking at the end-of-run and pause screens without playing to them: the wave arena
/// with a hero that loses on its own in a few seconds ("DeathDemo"), or with the pause ("PauseDemo") or the options
/// ("OptionsDemo") opened after a moment. The drivers call the game's operations, not keys, so the
/// real keyboard of the window cannot get in their way.
/// </summary>
public static class ScreenDemos
{
    public const string Death = "DeathDemo", Pause = "PauseDemo", Options = "OptionsDemo";

    public static void Register(World world)
    {
        var rooms = LevelScenes.LoadRooms(world);
        world.RegisterScene(Death, w => Arena(w, rooms)?.AddComponent<LosingPilot>());
        world.RegisterScene(Pause, w => Arena(w, rooms)?.AddComponent<MenuOpener>());
        world.RegisterScene(Options, w =>
        {
            if (Arena(w, rooms)?.AddComponent<MenuOpener>() is { } opener) opener.options = true;
        });
    }

    private static GameObject? Arena(World w, RoomCatalog rooms)
    {
        EnemyScenes.Build(w, rooms);
        return w.FindWithTag(Tags.Player);
    }
}

/// <summary>Walks left and hops, never fires, and takes a hit each second as from an unseen enemy, so the run ends soon and always.</summary>
public sealed class LosingPilot : Behaviour
{
    private PlayerTouch? hero;
    private int frame;

    protected override void Start() => hero = GetComponent<PlayerTouch>();

    protected override void Update()
    {
        if (hero is null || hero.dead || hero.isSpawning) return;
        frame++;
        hero.MoveLeft();
        if (hero.grounded && !hero.jumping && frame % 20 == 0) hero.Jump(1f);
        if (frame % 60 == 0) hero.TakeHit(1f);
    }
}

/// <summary>Opens the pause screen once the hero has landed, and the options screen from it when asked.</summary>
public sealed class MenuOpener : Behaviour
{
    public bool options;
    private int frame;

    protected override void Update()
    {
        frame++;
        if (frame == 240) GMBehaviour.instance?.CallPauseScreen();
        if (!options || frame < 260) return;
        var pause = World.FindWithTag(Tags.PS)?.GetComponent<CallPauseScreen>();
        if (pause is { animationEnded: true, active: true })
        {
            pause.currentSelection = 1;
            pause.PressKey();
            options = false;
        }
    }
}
