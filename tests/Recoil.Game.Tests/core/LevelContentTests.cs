/*
 * Loads the game's real level scenes into headless worlds and checks what grows from them: the
 * rooms and their order, their solid shapes and pictures, and the way from one level to the next.
 * Levels grow over time, so most tests load a scene and step about four seconds before looking.
 * The Grow helper boils a level down to a list of room names and positions, which lets two levels
 * be compared as plain lists. Daily levels draw on the static date in GameManager, ordinary ones
 * on the world's seed.
 */
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;

namespace Recoil.Game.Tests.Core;

public sealed class LevelContentTests : GameTest
{
    /// <summary>Grows a level scene in a fresh world and returns its rooms as "name@x,y" in placement order.</summary>
    private static List<string> Grow(string scene, int worldSeed = 0, Action<HeadlessRunner>? check = null)
    {
        using var run = new HeadlessRunner(worldSeed);
        GameContent.Register(run.World);
        run.LoadScene(scene);
        // Rooms are placed one after another as time passes; with too short a wait the list would
        // end before the ending room.
        run.StepSeconds(4f);
        // Runs while the world is still alive: the runner is disposed on return, so checks on live
        // objects belong in this callback.
        check?.Invoke(run);
        return run.World.FindAllWithTag(Tags.Room)
            .Select(r => $"{r.Name}@{r.Transform.Position.X:0.##},{r.Transform.Position.Y:0.##}")
            .ToList();
    }

    [Theory]
    [InlineData(LevelScenes.Level1, "1-1")]
    [InlineData(LevelScenes.Level2, "1-2")]
    [InlineData(LevelScenes.Secret1, "1-?")]
    [InlineData(LevelScenes.Level1Loop, "1-1")]
    public void A_level_grows_from_its_first_room_to_an_ending_room_without_errors(string scene, string number)
    {
        // Two messages are let through: the one about the experience capsule, which is not
        // registered here, and the unlock file's.
        var rooms = Grow(scene, check: run =>
        {
            // On a fresh folder the secret level's hero unlock finds no unlock file yet.
            Assert.DoesNotContain(run.Errors, e => !e.Contains("Prefabs/World/ExpCapsule") && e != "File non trovato.");
            var lg = run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!;
            Assert.Equal(number, lg.levelNumb);
            Assert.False(lg.canSpawn);
            // The quota counts the rooms grown on top of the first one, the ending room included,
            // so the first room adds one.
            Assert.Equal(lg.maxRooms + 1, run.World.CountWithTag(Tags.Room));
            Assert.NotNull(run.World.FindWithTag(Tags.GM));
            Assert.Equal(1, run.World.CountWithTag(Tags.Pathfinder));
        });
        Assert.StartsWith("cave_start@0,0", rooms[0]);
        Assert.Contains("_end_", rooms[^1]);
        // Stacked straight up, one screen apart.
        for (int i = 0; i < rooms.Count; i++) Assert.EndsWith($"@0,{i * 10}", rooms[i]);
    }

    /// <summary>
    /// The level-up scene has a generator too, but it is marked as a shop, and its single room must
    /// stay alone.
    /// </summary>
    [Fact]
    public void The_level_up_room_is_not_grown()
    {
        var rooms = Grow(LevelScenes.PowerUpRoom, check: run =>
        {
            Assert.True(run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.thisRoomIsShop);
            Assert.Empty(run.Errors);
        });
        Assert.Equal(["levelup_room@0,0"], rooms);
    }

    [Fact]
    public void A_daily_level_is_the_same_on_every_machine_for_the_same_day()
    {
        GameManager.daily = true;
        GameManager.todayDate = "2026-12-22";
        // The world seeds differ widely on purpose: equal lists show that the date alone decides a
        // daily level.
        var first = Grow(LevelScenes.Level1, worldSeed: 1);
        var second = Grow(LevelScenes.Level1, worldSeed: 987654);
        Assert.Equal(first, second);

        GameManager.todayDate = "2026-12-23";
        // Same world seed as the first level, so only the new date can account for the difference.
        Assert.NotEqual(first, Grow(LevelScenes.Level1, worldSeed: 1));
    }

    [Theory]
    [InlineData("2026-12-22")]
    [InlineData("2027-01-05")]
    public void Two_levels_of_the_same_day_differ(string day)
    {
        // Both levels grow with the default world seed and on the same day, so what parts them has
        // to come from the level itself.
        GameManager.daily = true;
        GameManager.todayDate = day;
        // Compare the first rooms only: the two levels' quotas differ anyway.
        var one = Grow(LevelScenes.Level1).Take(5);
        var two = Grow(LevelScenes.Level2).Take(5);
        Assert.NotEqual(one, two);
    }

    [Fact]
    public void Ordinary_runs_differ_between_seeds()
    {
        Assert.NotEqual(Grow(LevelScenes.Level2, worldSeed: 1), Grow(LevelScenes.Level2, worldSeed: 2));
        // The counterpart of the line above: the same seed must repeat its level, otherwise the
        // difference between seeds would prove nothing.
        Assert.Equal(Grow(LevelScenes.Level2, worldSeed: 3), Grow(LevelScenes.Level2, worldSeed: 3));
    }

    [Fact]
    public void Placed_rooms_carry_their_marks_as_children()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(LevelScenes.Level1);
        run.StepSeconds(4f);
        // Rooms are listed in the order they were placed, so the last one is the ending room.
        var end = run.World.FindAllWithTag(Tags.Room)[^1];
        var exit = end.Transform.Children.Select(c => c.GameObject).Single(c => c.Name == "Exit");
        Assert.Equal(Tags.Rope, exit.Tag);
        Assert.NotNull(exit.GetComponent<GoToNextLevel>());
        Assert.All(run.World.FindAllWithTag(Tags.Room), r => Assert.NotNull(r.GetComponent<RoomInfo>()?.layout));
        Assert.NotEmpty(run.World.FindAllWithTag(Tags.Wall));
    }
}

public sealed class RoomTemplateTests : GameTest
{
    [Fact]
    public void A_room_stands_as_few_solid_pieces_on_the_default_layer_and_ground_turns_solid_after_a_second()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(LevelScenes.Level1);
        // One step only: the ground changes its shape after a second, and its first state has to
        // be seen before that.
        run.Step();
        var start = run.World.FindWithTag(Tags.Room)!;
        var walls = start.Transform.Children.Single(c => c.GameObject.Name == "Walls").GameObject;
        var ground = start.Transform.Children.Single(c => c.GameObject.Name == "Ground").GameObject;
        Assert.Equal(Tags.Wall, walls.Tag);
        Assert.Equal(0, walls.Layer);
        var wallShape = walls.GetComponent<Recoil.Engine.Physics.TilemapCollider>()!;
        var groundShape = ground.GetComponent<Recoil.Engine.Physics.TilemapCollider>()!;
        // A handful of rectangles for a whole room shows that neighbouring wall cells are merged
        // and not given a shape each.
        Assert.InRange(wallShape.Rectangles.Count, 1, 4);
        Assert.Equal(Recoil.Engine.Physics.TilemapGeometry.Outlines, groundShape.GeometryType);

        // The left wall's cells are solid; the middle of the room is air.
        Assert.Same(wallShape, run.World.Physics.OverlapPoint(new System.Numerics.Vector2(-2.5f, 3.1f)));
        // A cell is half a unit and the room is 11 cells wide around x = 0, so x = -2.5 is the
        // middle of its leftmost column and x = 0 the middle of its centre column.
        Assert.Null(run.World.Physics.OverlapPoint(new System.Numerics.Vector2(0f, 3.1f)));

        // A little over the second, so the change does not hang on the exact step it falls on.
        run.StepSeconds(1.1f);
        Assert.Equal(Recoil.Engine.Physics.TilemapGeometry.Polygons, groundShape.GeometryType);
    }
}

public sealed class RoomArtTests : GameTest
{
    [Fact]
    public void The_cave_tiles_load_and_a_room_is_drawn_as_one_picture_of_its_cells()
    {
        using var run = new HeadlessRunner();
        var assets = Recoil.Engine.Assets.AssetLibrary.FindAssetsFolder()!;
        var library = Recoil.Engine.Assets.AssetLibrary.Load(assets, run.World.Log);
        Assert.Empty(library.Errors);
        // The sprites must be in the world before the level loads, because the room's picture is
        // put together from them.
        library.RegisterInto(run.World);
        foreach (var name in new[] { "cave_wall", "cave_ground", "cave_ground_top", "cave_back", "cave_block", "hot_wall", "hot_back", "bounce_pad", "lava_0", "exit_rope", "exit_secret" })
            Assert.NotNull(library.FindSprite(name));
        GameContent.Register(run.World);
        run.LoadScene(LevelScenes.Level1);

        var start = run.World.FindWithTag(Tags.Room)!;
        var picture = start.Transform.Children.Single(c => c.GameObject.Name == "Picture").GameObject
            .GetComponent<Recoil.Engine.Rendering.SpriteRenderer>()!.Sprite!;
        // The room is 11 by 20 cells of 16 pixels, which makes 176 by 320. At 32 pixels to a unit
        // that is the 5.5 by 10 checked below.
        Assert.Equal(11 * 16, picture.Rect.Width);
        Assert.Equal(20 * 16, picture.Rect.Height);
        Assert.Equal(new System.Numerics.Vector2(5.5f, 10f), picture.Size);
        // The bottom-left cell is wall, drawn from the wall tile; a middle cell is background.
        var wall = library.GetSprite("cave_wall");
        // Pixel rows count from the top, so the bottom cell starts at 320 - 16 = 304 and the
        // compared pixel is (3, 307). The tile's own rectangle is added because a tile may lie
        // anywhere in its texture.
        Assert.Equal(wall.Texture.GetPixel(wall.Rect.X + 3, wall.Rect.Y + 3), picture.Texture.GetPixel(3, picture.Rect.Height - 16 + 3));
        var back = library.GetSprite("cave_back");
        // Column 5 and row 8 from the top: pixel (83, 131) of the picture against pixel (3, 3) of
        // the tile.
        Assert.Equal(back.Texture.GetPixel(back.Rect.X + 3, back.Rect.Y + 3), picture.Texture.GetPixel(5 * 16 + 3, 8 * 16 + 3));
    }
}

public sealed class LevelExitTests : GameTest
{
    [Fact]
    public void The_hero_touching_the_rope_of_a_grown_level_goes_on_to_the_next_level_once()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(LevelScenes.Level1);
        run.StepSeconds(4f);
        var gm = GMBehaviour.instance!;
        // A longer table, so that moving on twice would show as a skipped level.
        gm.levels = [LevelScenes.Level1, LevelScenes.Level2, LevelScenes.Secret1];
        var exit = run.World.FindAllWithTag(Tags.Rope).First(r => r.Name == "Exit").Transform.Position;
        var hero = run.World.FindWithTag(Tags.Player)!;
        // The body is moved, not the exit's trigger called, so the touch has to come from the
        // physics as it does in play.
        hero.GetComponent<Recoil.Engine.Physics.Rigidbody>()!.Position = new System.Numerics.Vector2(exit.X, exit.Y);

        run.StepUntil(() => run.World.ActiveSceneName != LevelScenes.Level1, 30, "leaving the level");

        Assert.Equal(LevelScenes.Level2, run.World.ActiveSceneName);
        // Moving on twice would have left the index at 2 and the secret scene loaded.
        Assert.Equal(1, gm.currentLevel);
    }
}

public sealed class RunObjectsTests : GameTest
{
    [Fact]
    public void Going_from_level_to_level_keeps_one_run_controller_and_takes_the_day_seed_once()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(LevelScenes.Level1);
        run.Step(2);
        var gm = GMBehaviour.instance!;
        // A mark on this controller: a fresh one in the next level would not carry the four kills.
        gm.killCount = 4;

        gm.GoToNextRoom(LevelScenes.Level2, 1);
        run.Step(3);

        Assert.Same(gm, GMBehaviour.instance);
        Assert.Same(gm, GameManager.gameLogic);
        Assert.Equal(1, run.World.CountWithTag(Tags.GM));
        Assert.Equal(4, gm.killCount);
        Assert.Equal(1, gm.currentLevel);
        // The seed line is logged when the seed is taken, so a single one after two levels means
        // the second level did not take it again.
        Assert.Single(run.Log.Infos, l => l.StartsWith("Seed = ", StringComparison.Ordinal));
    }
}
