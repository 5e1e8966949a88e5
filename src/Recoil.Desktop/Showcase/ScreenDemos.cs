using Recoil.Engine.Core;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Desktop.Showcase;

/// <summary>
/// Scenes for looking at the end-of-run and pause screens without playing to them: the wave arena
/// with a hero that loses on its own in a few seconds ("DeathDemo"), or with the pause ("PauseDemo"), the options
/// ("OptionsDemo"), the controls ("ControlsDemo") or the retry question ("DialogDemo") opened after a moment. The drivers call the game's operations, not keys, so the
/// real keyboard of the window cannot get in their way.
/// </summary>
public static class ScreenDemos
{
    public const string Death = "DeathDemo", Pause = "PauseDemo", Options = "OptionsDemo", Controls = "ControlsDemo", Dialog = "DialogDemo";

    /// <summary>The end-of-game goal where the hero stands: it turns solid under the hero after its seconds and the game ends.</summary>
    public const string Ending = "EndingDemo";

    public static void Register(World world)
    {
        var rooms = LevelScenes.LoadRooms(world);
        world.RegisterScene(Death, w => Arena(w, rooms)?.AddComponent<LosingPilot>());
        world.RegisterScene(Pause, w => Opener(w, rooms, MenuOpener.Then.Nothing));
        world.RegisterScene(Options, w => Opener(w, rooms, MenuOpener.Then.Options));
        world.RegisterScene(Controls, w => Opener(w, rooms, MenuOpener.Then.Controls));
        world.RegisterScene(Dialog, w => Opener(w, rooms, MenuOpener.Then.RetryDialog));
        world.RegisterScene(Ending, w =>
        {
            if (Arena(w, rooms) is { } hero) w.Spawn(ScreenContent.EndGoalPath, hero.Transform.Position, System.Numerics.Quaternion.Identity);
        });
    }

    private static void Opener(World w, RoomCatalog rooms, MenuOpener.Then then)
    {
        if (Arena(w, rooms)?.AddComponent<MenuOpener>() is { } opener) opener.then = then;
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

    protected override void Start()
    {
        hero = GetComponent<PlayerTouch>();
        // As if the run had taken its first three cards, for the death screen's row.
        if (GMBehaviour.instance is not { } gm) return;
        for (int i = 0; i < 3 && i < gm.pickedUpImage.Length; i++)
        {
            var card = PowerUpContent.Regular[i];
            gm.pickedUpImage[i] = World.Resources.LoadAsset<Recoil.Engine.Rendering.Sprite>(Recoil.Engine.Assets.AssetLibrary.SpritePrefix + card.picture);
            gm.pickedUpDescription[i] = card.description;
        }
    }

    protected override void Update()
    {
        if (hero is null || hero.dead || hero.isSpawning) return;
        frame++;
        hero.MoveLeft();
        if (hero.grounded && !hero.jumping && frame % 20 == 0) hero.Jump(1f);
        if (frame % 60 == 0) hero.TakeHit(1f);
    }
}

/// <summary>Opens the pause screen once the hero has landed, then, when asked, an entry of it or of the options.</summary>
public sealed class MenuOpener : Behaviour
{
    public enum Then { Nothing, Options, Controls, RetryDialog }

    public Then then;
    private int frame;

    protected override void Update()
    {
        frame++;
        if (frame == 240) GMBehaviour.instance?.CallPauseScreen();
        if (then == Then.Nothing || frame < 260) return;
        var pause = World.FindWithTag(Tags.PS)?.GetComponent<CallPauseScreen>();
        if (pause is { animationEnded: true, active: true })
        {
            pause.currentSelection = then == Then.RetryDialog ? 2 : 1;
            pause.PressKey();
            if (then != Then.Controls) then = Then.Nothing;
            return;
        }
        if (then == Then.Controls && World.FindWithTag(Tags.OS)?.GetComponent<SelectableScreenHandler>() is { animationEnded: true } options)
        {
            options.currentSelection = options.selectableObjects.Count - 2;
            options.PressKey();
            then = Then.Nothing;
        }
    }
}
