/*
 * Prepares one world in a single pass, from settings and input through services and content to the
 * scenes that draw on them. The room catalog is loaded partway through and handed to the level,
 * practice and tutorial registrations, so those have to come after it.
 */
using Recoil.Engine.Core;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;

namespace Recoil.Game.Content;

/// <summary>Registers the game's scenes, templates and resources into a world.</summary>
public static class GameContent
{
    /// <summary>The scene a new game opens on.</summary>
    public const string StartScene = MenuScenes.ProfileCreation;

    /// <summary>Registers everything; rooms come from <paramref name="assetsFolder"/>, else the game's own assets folder.</summary>
    public static void Register(World world, string? assetsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        WorldStatics.Adopt(world);
        ProjectSettings.Apply(world);
        InputBindings.Of(world);
        Screens.AssistOptions.Apply(world);
        // Added only when absent, so a path-finder put into the world before this call stays in
        // use; the game and ad services below follow the same rule.
        if (world.Services.Get<IPathfinding>() is null) world.Services.Register<IPathfinding>(new GridPathfinding(world));
        SaveFiles.Configure(world);
        HeroContent.Register(world);
        WeaponContent.Register(world);
        WeaponStandContent.Register(world);
        HeroScenes.Register(world);
        if (world.Services.Get<IGameServices>() is null) world.Services.Register<IGameServices>(new LocalGameServices(world.Log));
        if (world.Services.Get<IAdService>() is null) world.Services.Register<IAdService>(new LocalAdService(world) { PanelFactory = HouseAds.Panel });
        RunObjects.RegisterResources(world);
        EffectContent.Register(world);
        WorldObjectContent.Register(world);
        EnemyContent.Register(world);
        var rooms = LevelScenes.LoadRooms(world, assetsFolder);
        LevelScenes.Register(world, rooms);
        CutsceneContent.Register(world);
        SetPieceContent.Register(world);
        // Stores builders that hold on to the catalog and run later: a practice room missing from
        // it shows up as a logged error when its scene is built, not here.
        EnemyScenes.Register(world, rooms);
        TutorialScene.Register(world, rooms);
        world.Resources.Register(MenuScenes.OptionsScreenPath, ScreenContent.OptionsScreen);
        world.Resources.Register(ScreenContent.EndGoalPath, ScreenContent.EndGoal);
        MenuScenes.Register(world);
        Core.RunRecorder.Of(world);
    }
}
