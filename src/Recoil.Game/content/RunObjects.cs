using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Content;

/// <summary>
/// The objects every level scene brings for the run: the run controller (tag "GM") with its
/// companion and the day-seed keeper. They survive scene loads, and the copies a later scene brings
/// destroy themselves on their first frame.
/// </summary>
public static class RunObjects
{
    /// <summary>The path-finding grid; it fits itself to the level's terrain at each rescan.</summary>
    public static readonly Template Pather = new("Pathfinder", go =>
    {
        var grid = go.AddComponent<Recoil.Engine.Navigation.PathGrid>();
        grid.FitToColliders = true;
        grid.NodeSize = 0.5f;
    }) { Tag = Tags.Pathfinder };

    public static readonly Template Controller = new("GM", go =>
    {
        var gm = go.AddComponent<GMBehaviour>();
        gm.levels = LevelScenes.MainLevels;
        gm.secretLevels = LevelScenes.SecretLevels;
        gm.powerUpRoom = LevelScenes.PowerUpRoom;
        gm.loopCutscene = CutsceneContent.LoopScene;
        gm.originalRoom = LevelScenes.Level1;
        gm.pather = Pather;
        gm.heart = WorldObjectContent.Heart;
        gm.weaponizer = WeaponStandContent.Stand;
        gm.powerUpPull = PowerUpContent.Pool();
        gm.omegaAdditionalPull = PowerUpContent.OmegaPool();
        gm.pickedUpImage = new Recoil.Engine.Rendering.Sprite?[PowerUpContent.PickedUpSlots];
        gm.pickedUpDescription = new string[PowerUpContent.PickedUpSlots];
        gm.deathScreen = ScreenContent.DeathScreen;
        gm.pauseScreen = ScreenContent.PauseScreen;
        go.AddComponent<GameManager>();
        WeaponContent.Fill(go.AddComponent<Weapons.WeaponManager>());
        go.AddComponent<SeedSetter>();
    }) { Tag = Tags.GM };

    public static GameObject Spawn(World w) => w.Spawn(Controller, Vector3.Zero);

    public static void RegisterResources(World world) => world.Resources.Register(GoToNextLevel.FaderPath, Overlays.Fader);
}
