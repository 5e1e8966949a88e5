/*
 * Drives the level generator and its placers with tiny made-up rooms, so that the order, number
 * and kind of rooms can be worked out by hand. Each template writes its name to a shared list when
 * it is spawned, and its placers, 10 units up, ask the generator for the next room as time passes.
 * Tests therefore set up the generator, spawn a first room, clear the list and step the world.
 * Quotas depend on static hero and stat settings, which must be set before the first step. A last
 * group checks when the pathfinding grid is rescanned.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;

namespace Recoil.Game.Tests.Core;

public sealed class LevelGeneratorTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run;
    private readonly LocalGameServices services;
    /// <summary>
    /// Names in the order of spawning, the first room included, which is why tests clear it once
    /// that room stands.
    /// </summary>
    private readonly List<string> placed = new();

    public LevelGeneratorTests()
    {
        (run, services) = Fixtures.Runner();
        // The generator looks the capsule up by this path when a level starts; registering a bare
        // tagged object lets the tests count it.
        run.World.Resources.Register(LevelGenerator.ExpCapsulePath, new Template("ExpCapsule", go => go.Tag = "ExpCapsule"));
    }

    /// <summary>
    /// The test framework makes a new instance for each test case and disposes it afterwards, so no
    /// world is shared.
    /// </summary>
    public void Dispose() => run.Dispose();

    private World World => run.World;

    // A room tagged "Room" with placers above it (one per x offset); it notes its own placement.
    private Template Room(string name, params float[] placerXs) => new(name, root =>
    {
        root.Tag = Tags.Room;
        // This runs on each spawn and not when the template is made, so one template spawned twice
        // is noted twice.
        placed.Add(name);
        // With no offsets the room gets no placer, and growth ends there, as it does with the
        // ending room.
        foreach (float x in placerXs)
        {
            var p = World.CreateChild(root, "Placer");
            p.Transform.LocalPosition = new Vector3(x, 10f, 0f);
            p.AddComponent<RoomPlacer>();
        }
    });

    private LevelGenerator Generator(int maxRooms, float chancePU, int maxPowerUpRooms = 0, string levelNumb = "1-2", bool shop = false)
    {
        var lg = Fixtures.Tagged(World, "LG", Tags.LG).AddComponent<LevelGenerator>();
        // One template for each kind, so a name in the list tells which table the generator drew
        // from.
        lg.rooms = [Room("Regular", 0f)];
        lg.endingRooms = [Room("Ending")];
        lg.powerUpRooms = [Room("PowerUp", 0f)];
        lg.maxRooms = maxRooms;
        lg.chancePU = chancePU;
        lg.maxPowerUpRooms = maxPowerUpRooms;
        lg.levelNumb = levelNumb;
        lg.thisRoomIsShop = shop;
        return lg;
    }

    private int Placers()
    {
        var list = new List<RoomPlacer>();
        World.FindObjectsOfType(list);
        return list.Count;
    }

    [Fact]
    public void A_quota_of_three_places_two_regular_rooms_then_the_ending_room_and_later_placers_stay()
    {
        var lg = Generator(maxRooms: 3, chancePU: 0f);
        World.Spawn(Room("Start", -2f, -1f, 0f, 1f, 2f), Vector3.Zero);
        placed.Clear();

        run.StepSeconds(2f);

        // The first room's five placers act in turn: three use up the quota of 3, the last of them
        // with the ending room, and the other two come too late.
        Assert.Equal(["Regular", "Regular", "Ending"], placed);
        Assert.Equal(4, World.CountWithTag(Tags.Room));
        Assert.False(lg.canSpawn);
        // Counts the two regular rooms but not the ending room.
        Assert.Equal(2, lg.created);
        // Two placers of the first room and one in each regular room found the level closed.
        Assert.Equal(4, Placers());
    }

    [Fact]
    public void With_no_power_up_chance_no_power_up_room_is_ever_placed()
    {
        var lg = Generator(maxRooms: 8, chancePU: 0f, maxPowerUpRooms: 3);
        World.Spawn(Room("Start", 0f), Vector3.Zero);
        placed.Clear();
        run.StepSeconds(3f);
        Assert.DoesNotContain("PowerUp", placed);
        // A quota of 8 gives seven regular rooms and the ending room.
        Assert.Equal(7, placed.Count(p => p == "Regular"));
        Assert.Equal("Ending", placed[^1]);
        // Set to 3, raised by one for the starting drop rate, and not touched since, as no
        // power-up room was placed.
        Assert.Equal(4, lg.maxPowerUpRooms);
    }

    [Fact]
    public void With_certain_power_up_chance_every_placement_after_the_first_room_is_a_power_up_room_while_the_quota_lasts()
    {
        // 2 set in the editor, +1 for the starting drop rate.
        var lg = Generator(maxRooms: 3, chancePU: 1f, maxPowerUpRooms: 2);
        World.Spawn(Room("Start", 0f), Vector3.Zero);
        placed.Clear();
        run.StepSeconds(3f);
        // Each power-up room lengthens the level by one, so the quota of 3 grows to 6, while the
        // power-up quota runs down from 3 to 0.
        Assert.Equal(["Regular", "PowerUp", "PowerUp", "PowerUp", "Regular", "Ending"], placed);
        Assert.Equal(6, lg.maxRooms);
        Assert.Equal(0, lg.maxPowerUpRooms);
    }

    [Fact]
    public void Rooms_are_placed_upward_at_their_placers()
    {
        Generator(maxRooms: 3, chancePU: 0f);
        World.Spawn(Room("Start", 0f), Vector3.Zero);
        run.StepSeconds(2f);
        var rooms = World.FindAllWithTag(Tags.Room).Select(r => r.Transform.Position.Y).ToArray();
        // The first room stands at 0, and the quota of 3 adds rooms at 10, 20 and 30.
        Assert.Equal([0f, 10f, 20f, 30f], rooms);
    }

    [Theory]
    [InlineData(CharacterNames.Standard, false, 2)]
    [InlineData(CharacterNames.Omega, false, 1)]
    [InlineData(CharacterNames.Veteran, false, 2)]
    [InlineData(CharacterNames.Veteran, true, 3)]
    [InlineData(CharacterNames.Standard, true, 2)]
    public void The_hero_changes_the_power_up_room_quota(string hero, bool upgraded, int quota)
    {
        // From a quota of 1, the starting drop rate makes 2. Omega stays at 1, and the upgrade
        // adds one more for the Veteran only, giving 3.
        SelectablesManager.currentCharName = hero;
        Stats.powerUp = upgraded;
        // The upgrade reads the hero's own roster name, which it copies from the selection each frame.
        World.CreateObject("Hero").AddComponent<Character>().heroName = hero;
        var lg = Generator(maxRooms: 3, chancePU: 0f, maxPowerUpRooms: 1);
        run.Step();
        Assert.Equal(quota, lg.maxPowerUpRooms);
    }

    [Fact]
    public void A_low_drop_rate_adds_no_power_up_room()
    {
        Stats.dropRate = 0.1f;
        var lg = Generator(maxRooms: 3, chancePU: 0f, maxPowerUpRooms: 1);
        run.Step();
        // The same set-up gives 2 at the starting drop rate, so the room added for it is missing
        // here.
        Assert.Equal(1, lg.maxPowerUpRooms);
    }

    [Fact]
    public void A_level_starts_with_an_experience_capsule_and_the_level_up_room_without()
    {
        Generator(maxRooms: 1, chancePU: 0f);
        run.Step();
        Assert.Equal(1, World.CountWithTag("ExpCapsule"));

        World.Destroy(World.FindWithTag("ExpCapsule"));
        World.Destroy(World.FindWithTag(Tags.LG));
        // The first generator and its capsule have to be gone before the second generator arrives,
        // or the count below could include the old capsule.
        run.Step();
        Generator(maxRooms: 1, chancePU: 0f, shop: true);
        run.Step();
        Assert.Equal(0, World.CountWithTag("ExpCapsule"));
    }

    [Theory]
    [InlineData("1-1", GPGSIds.achievement_getting_started)]
    [InlineData("1-?", GPGSIds.achievement_its_hot_in_here)]
    [InlineData("4-?", GPGSIds.achievement_freak)]
    [InlineData("1-2", null)]
    public void Entering_some_levels_grants_their_achievement(string levelNumb, string? achievement)
    {
        Generator(maxRooms: 1, chancePU: 0f, levelNumb: levelNumb);
        run.Step();
        if (achievement is null) Assert.Empty(services.Unlocked);
        else Assert.Equal([achievement], services.Unlocked);
    }

    [Fact]
    public void A_daily_level_seeds_the_simulation_random_from_the_date_and_level_number()
    {
        GameManager.daily = true;
        GameManager.todayDate = "2026-12-22";
        Generator(maxRooms: 1, chancePU: 0f, levelNumb: "1-1");
        run.Step();
        // A fresh generator with the same seed must give the same next number, which also shows
        // that nothing was drawn from the world's random after seeding.
        var expected = new Recoil.Engine.Randomness.GameRandom(SeedHash.LevelSeed("2026-12-22", "1-1"));
        Assert.Equal(expected.NextUInt(), World.Random.NextUInt());
    }

    [Fact]
    public void A_placer_with_no_generator_or_an_empty_table_logs_and_stays()
    {
        World.CreateObject("Lonely").AddComponent<RoomPlacer>();
        run.StepSeconds(0.3f);
        // Exactly one error in that time: the placer reports once and does not repeat itself on
        // later steps.
        Assert.Single(run.Errors);
        Assert.Equal(1, Placers());

        var lg = Fixtures.Tagged(World, "LG", Tags.LG).AddComponent<LevelGenerator>();
        // With a quota of 2 the first room due is a regular one, so it is the empty regular table
        // that gets reported and not the ending one.
        lg.maxRooms = 2;
        World.CreateObject("Another").AddComponent<RoomPlacer>();
        run.StepSeconds(0.3f);
        Assert.Contains(run.Errors, e => e.Contains("no regular rooms"));
        Assert.Equal(2, Placers());
    }
}

public sealed class WaitAndRescanTests : GameTest
{
    /// <summary>
    /// Counts the calls and does nothing else, so the test sees when a rescan is asked for without
    /// needing a real grid.
    /// </summary>
    private sealed class CountingPathfinding : IPathfinding
    {
        public int Rescans;
        public void RescanActiveGrid() => Rescans++;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_grid_is_rescanned_a_little_after_the_level_starts_except_in_the_level_up_room(bool shop, int rescans)
    {
        var (run, _) = Fixtures.Runner();
        using var _r = run;
        var grid = new CountingPathfinding();
        // Registered before the first step, so it is in place by the time the waiting object asks
        // for the service.
        run.World.Services.Register<IPathfinding>(grid);
        Fixtures.Tagged(run.World, "LG", Tags.LG).AddComponent<LevelGenerator>().thisRoomIsShop = shop;
        run.World.CreateObject("Rescan").AddComponent<WaitAndRescan>();
        // No rescan may have come by 0.25 seconds and one must have by 0.35, which pins the delay
        // between the two.
        run.StepSeconds(0.25f);
        Assert.Equal(0, grid.Rescans);
        run.StepSeconds(0.1f);
        Assert.Equal(rescans, grid.Rescans);
    }
}
