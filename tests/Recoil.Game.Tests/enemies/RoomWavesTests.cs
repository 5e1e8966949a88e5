/*
 * Runs wave rooms in a headless world and checks how they spread enemies over spawn points, lock
 * their doors and aim the camera. The first test builds a bare RoomWaves by hand and calls it
 * directly. The other two load the real assets, register the game content, spawn the
 * "cave_wave_pit" room and let a hero set the wave off by where it stands. Each of them then steps
 * the world and reads the doors, the camera or the playing flag back from the components.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Presentation;

namespace Recoil.Game.Tests.Enemies;

public sealed class RoomWavesTests : GameTest, IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each test gets its
    /// own world from the same seed, and Dispose ends it.
    /// </summary>
    private readonly HeadlessRunner run = new(seed: 3);

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_wave_of_five_over_three_spawn_points_uses_them_in_turn_and_the_next_wave_goes_on_from_there()
    {
        var points = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // A point's X equals its index, so an enemy's X later tells which point it came from.
            points[i] = run.World.CreateObject("Point" + i);
            points[i].Transform.Position = new Vector3(i, 10f, 0f);
        }
        var spawnedAt = new List<float>();
        var enemy = new Template("Walker", go => go.Tag = "Enemy");
        var room = run.World.CreateObject("Room").AddComponent<RoomWaves>();
        room.enemySpawnPoints = points;
        room.enemyList = [enemy];
        // Five enemies over three points take indices 0, 1, 2, 0, 1, which leaves 5 mod 3 = 2 as
        // the index the next wave starts from.
        room.enemiesPerWave = 5;
        room.SpawnEnemy();
        run.StepSeconds(3f);
        var enemies = new List<GameObject>();
        run.World.FindAllWithTag("Enemy", enemies);
        Assert.Equal([0f, 1f, 2f, 0f, 1f], enemies.Select(e => e.Transform.Position.X));
        Assert.Equal(0, room.enemiesPerWave);
        Assert.Equal(2, room.SpawnPosition);
        // With the count down to zero no further call may be pending, or enemies would keep coming
        // after the wave.
        Assert.False(room.IsInvoking(nameof(RoomWaves.SpawnEnemy)));
    }

    [Fact]
    public void A_locked_wave_room_high_in_the_level_frames_the_whole_room_and_keeps_the_hero_in_view()
    {
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        var catalog = LevelScenes.LoadRooms(run.World);
        var layout = catalog.Find("cave_wave_pit")!;
        // A room above the first one: the camera's floor does not hide where it aims.
        var below = run.World.Spawn(catalog.Template(catalog.Find("cave_start")!, RoomTheme.Caves), Vector3.Zero);
        // Taken out before the first step, so the placer gets no frame to run in.
        run.World.Destroy(below.Find("Room placer"));
        // The pit room stands its own height above the origin: with 10 units its centre is at 15
        // and the hero, put at bottom + 8 = 18, is 3 above it, inside the camera's half height of
        // 5.
        float bottom = layout.WorldHeight;
        var room = run.World.Spawn(catalog.Template(layout, RoomTheme.Caves), new Vector3(0f, bottom, 0f));
        run.World.Destroy(room.Find("Room placer"));
        var hero = HeroScenes.EnsureHero(run.World, Vector3.Zero);
        // On the pit room's upper ledge, well inside its trigger area.
        hero.Transform.Position = new Vector3(-2f, bottom + 8f, 0f);
        // Ends the hero's arrival at once, so it is in play from the first step.
        hero.GetComponent<Recoil.Game.Player.PlayerTouch>()!.isSpawning = false;
        var cam = run.World.FindWithTag(Camera.MainCameraTag)!;
        float size = cam.GetComponent<Camera>()?.OrthographicSize ?? 5f;
        var waves = room.GetComponentInChildren<RoomWaves>()!;
        int lockedFrames = 0, heroInView = 0;
        GameObject? target = null;
        float camY = 0f;
        for (int i = 0; i < 240; i++)
        {
            run.Step();
            // Sampled before the wave's enemies can have worn the hero down (a dead hero frees the camera).
            if (i == 80)
            {
                target = CameraFollow.Instance!.player;
                camY = cam.Transform.Position.Y;
            }
            // The camera eases in from the room below for its first frames.
            if (i < 60 || !waves.roomLockers.Any(d => d.Enabled)) continue;
            lockedFrames++;
            if (MathF.Abs(hero.Transform.Position.Y - cam.Transform.Position.Y) < size) heroInView++;
        }
        // At most 180 of the 240 frames are counted, as the first 60 are skipped. Without this
        // lower bound the comparison of the two counters below would also pass at zero and zero.
        Assert.True(lockedFrames > 100, $"locked for {lockedFrames} frames");
        float centre = bottom + layout.WorldHeight * 0.5f;
        Assert.Equal(centre, camY, 1);
        // The view (10 units) holds the whole room (10 units tall), so wherever the hero fights it is seen.
        Assert.Equal(lockedFrames, heroInView);
        Assert.Same(waves.GameObject, target);
    }

    [Fact]
    public void A_hero_with_its_feet_still_in_the_bottom_doorway_is_not_shut_out_and_the_wave_starts_once_it_is_through()
    {
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        var catalog = LevelScenes.LoadRooms(run.World);
        var layout = catalog.Find("cave_wave_pit")!;
        var room = run.World.Spawn(catalog.Template(layout, RoomTheme.Caves), Vector3.Zero);
        run.World.Destroy(room.Find("Room placer"));
        float doorX = layout.CellCentre(layout.OpenColumns(0).First(), 0).X;
        // A ledge inside the doorway: the hero's head is in the wave area, its feet in the door's cell.
        var ledge = run.World.CreateObject("Ledge");
        ledge.Tag = Tags.Ground;
        // The box is 0.5 tall, so its top is at -0.15 + 0.25 = 0.1, just where the hero is put
        // down.
        ledge.Transform.Position = new Vector3(doorX, -0.15f, 0f);
        ledge.AddComponent<Recoil.Engine.Physics.BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        var hero = HeroScenes.EnsureHero(run.World, new Vector3(doorX, 0.1f, 0f));
        hero.GetComponent<Recoil.Game.Player.PlayerTouch>()!.isSpawning = false;
        var waves = room.GetComponentInChildren<RoomWaves>()!;
        run.Step(30);
        // Shows that the hero really stayed within the door's row of cells; had it moved up, the
        // checks on the wave would prove nothing.
        Assert.True(hero.Transform.Position.Y < RoomLayout.CellSize, $"hero at {hero.Transform.Position.Y}");
        Assert.False(waves.playingWave);
        Assert.DoesNotContain(waves.roomLockers, d => d.Enabled);

        // Moves the hero clear of the doorway in the same room, so its position is the one thing
        // that changes between the two halves.
        hero.Transform.Position = new Vector3(doorX, 2f, 0f);
        run.Step(5);
        Assert.True(waves.playingWave);
        Assert.All(waves.roomLockers, d => Assert.True(d.Enabled));
    }
}
