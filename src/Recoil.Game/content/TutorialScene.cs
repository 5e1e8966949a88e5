using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Presentation;

namespace Recoil.Game.Content;

/// <summary>
/// The "Tutorial" scene: four rooms stacked in a fixed order, each with signs — walk and jump,
/// fire in the air and the energy it costs, capsules and their orbs, a wave room — and the rope
/// at the top back to the main screen.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    /// <summary>Rooms of the tutorial only: never drawn into a level.</summary>
    public const string RoomPrefix = "tutorial_";

    public static readonly string[] Rooms = ["tutorial_start", "tutorial_orbs", "tutorial_wave", "tutorial_end"];

    /// <summary>Room height in units: the rooms stack at these steps.</summary>
    public const float RoomHeight = 10f;

    private static readonly (string Key, Vector2 At)[] Signs =
    [
        ("tutorial.walk", new(0f, 2.2f)),
        ("tutorial.jump", new(0f, 3.2f)),
        ("tutorial.fire", new(0f, 6.4f)),
        ("tutorial.energy", new(0f, 8.6f)),
        ("tutorial.orbs", new(0f, 16.2f)),
        ("tutorial.wave", new(0f, 24.6f)),
        ("tutorial.exit", new(0f, 34.8f)),
    ];

    public static void Register(World world, RoomCatalog catalog) => world.RegisterScene(Name, w => Build(w, catalog));

    private static void Build(World w, RoomCatalog catalog)
    {
        RunObjects.Spawn(w);
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Recoil.Engine.Rendering.Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 5f, -10f);
        cam.AddComponent<Recoil.Engine.Rendering.Camera>();
        cam.AddComponent<CameraFollow>();
        MenuKit.EnsureLanguage(w);

        var lgo = w.CreateObject("Level generator");
        lgo.Tag = Tags.LG;
        var lg = lgo.AddComponent<LevelGenerator>();
        lg.levelNumb = "0-0";
        lg.levelName = "TUTORIAL";
        lg.canSpawn = false;
        w.CreateObject("Rescan").AddComponent<WaitAndRescan>();

        for (int i = 0; i < Rooms.Length; i++)
        {
            var layout = catalog.Find(Rooms[i]);
            if (layout is null)
            {
                w.Log.Error($"Room \"{Rooms[i]}\" is missing from the room files.");
                continue;
            }
            var room = w.Spawn(catalog.Template(layout, RoomTheme.Caves), new Vector3(0f, i * RoomHeight, 0f));
            // The rooms are laid by hand: nothing grows on top of them.
            foreach (var placer in room.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<RoomPlacer>() is not null).ToList())
                w.Destroy(placer);
            // The rope leads out of the tutorial, not to a next level.
            foreach (var exit in room.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<GoToNextLevel>() is not null).ToList())
            {
                w.Destroy(exit.GetComponent<GoToNextLevel>());
                exit.AddComponent<GoToMainScreen>();
            }
        }
        foreach (var (key, at) in Signs) Sign(w, key, at);
        HeroScenes.EnsureHero(w, HeroScenes.LevelStart);
        Controls.Spawn(w, Controls.Screen.Play);
        w.Spawn(Overlays.LevelTitle);
    }

    /// <summary>A translated sign hanging at a point of the shaft.</summary>
    private static void Sign(World w, string key, Vector2 at)
    {
        var go = w.CreateObject("Sign " + key);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Canvas>().SortingOrder = 5;
        var labels = MenuKit.Translated(go, key, Vector2.Zero, 36f, MenuKit.Text, new Vector2(1060f, 110f));
        go.AddComponent<WorldLabel>().label = labels[0].Transform.Parent!.GameObject.GetComponent<RectTransform>();
    }
}
