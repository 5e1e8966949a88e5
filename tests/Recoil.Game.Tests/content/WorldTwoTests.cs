/*
 * Plays world 2's levels headlessly, first as whole levels grown on several seeds, then as single
 * rooms stood up alone, and checks the level table that ties levels, secrets and bosses together.
 * The single-room tests share one helper, which resets the run's static state, spawns the named
 * room without its placer, adds a floor, hero and run controller, and hands back a settled hero
 * with the runner that owns the world. The caller disposes that runner. Tests then step the
 * simulation and read the hero's body and status, so positions and step counts are part of what is
 * tested. Tests that depend on a random draw go through a range of seeds.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Xunit.Abstractions;

using static Recoil.Game.Tests.Content.WorldFixtures;

namespace Recoil.Game.Tests.Content;

public sealed class WorldTwoTests(ITestOutputHelper output) : GameTest
{
    [Theory]
    [InlineData(LevelScenes.Level3, "2-1")]
    [InlineData(LevelScenes.Level4, "2-2")]
    [InlineData(LevelScenes.Secret2, "2-?")]
    public void A_world_two_level_grows_on_eight_seeds_from_the_shore_to_its_ending_in_sea_rooms_with_sea_creatures(string scene, string number)
    {
        // Single throws when the scene is missing from the table or listed twice, so a bad table
        // stops the test here.
        var level = LevelScenes.Levels.Single(l => l.Scene == scene);
        // These gather over all eight seeds and are judged after the loop, because one seed alone
        // need not draw such a room.
        bool flooded = false, ice = false, deep = false;
        for (int seed = 1; seed <= 8; seed++)
        {
            var (run, lg, rooms) = GrownLevel(seed, level, number, "sea_start", output);
            // Disposed at the end of each pass, so the eight grown worlds are not held at once.
            using var _r = run;
            // World 1's rooms stay in world 1.
            Assert.All(rooms, r => Assert.DoesNotContain("cave_", r.Name));
            // The secret level must stay dry on each seed, which is why the flooded check after
            // the loop leaves it out.
            if (scene == LevelScenes.Secret2) Assert.DoesNotContain(rooms, r => r.Underwater);
            flooded |= rooms.Any(r => r.Underwater);
            // Looks at the rooms' cells one by one; the indexer takes the column first, then the
            // row.
            ice |= rooms.Any(r => Enumerable.Range(0, r.Height).Any(row => Enumerable.Range(0, r.Width).Any(c => r[c, row] == RoomTile.Ice)));
            // Only the deep draws the squid's rooms.
            Assert.Equal(scene == LevelScenes.Level4, lg.rooms.Any(t => t.Name.StartsWith(LevelScenes.DeepPrefix, StringComparison.Ordinal)));
            // The generator's table can be checked on each seed, but which of its rooms get placed
            // is a matter of the draw, so this one is only collected.
            deep |= rooms.Any(r => r.Name.StartsWith(LevelScenes.DeepPrefix, StringComparison.Ordinal));
            var spawners = new List<EnemySpawner>();
            run.World.FindObjectsOfType(spawners);
            // SequenceEqual also compares order: a spawner holds the full sea roster as listed, or
            // the squid alone.
            Assert.All(spawners, s => Assert.True(s.enemies.SequenceEqual(EnemyContent.SeaRoster) || s.enemies.SequenceEqual([EnemyContent.Squid])));
            AssertOnlyKinds(run, EnemyContent.SeaRoster.Select(t => t.Name).Append(EnemyContent.Squid.Name).ToHashSet());
        }
        Assert.True(ice, "no ice floor on eight seeds");
        if (scene != LevelScenes.Secret2) Assert.True(flooded, "no flooded room on eight seeds");
        if (scene == LevelScenes.Level4) Assert.True(deep, "no squid's room in the deep on eight seeds");
    }

    [Fact]
    public void The_level_table_names_only_scenes_that_exist_and_every_world_ends_in_its_boss_with_a_secret_reached_by_its_exit()
    {
        // Only a registered world is needed for the table checks; no level is loaded until the
        // end.
        using var run = Runner(1);
        var w = run.World;
        var catalog = LevelScenes.LoadRooms(w);
        // Two levels a world, in order from world 1: "1-1", "1-2", "2-1" …
        int worlds = LevelScenes.MainLevels.Length / 2;
        // The division rounds down, so a table of 7 levels would count as 3 worlds and then fail
        // the next check, with 6 expected numbers against 7.
        Assert.True(worlds >= 3, $"only {worlds} worlds in the table");
        Assert.Equal(Enumerable.Range(1, worlds).SelectMany(n => new[] { $"{n}-1", $"{n}-2" }),
            LevelScenes.MainLevels.Select(s => LevelScenes.Levels.Single(l => l.Scene == s).Number));
        foreach (var scene in LevelScenes.MainLevels.Concat(LevelScenes.SecretLevels).Append(LevelScenes.PowerUpRoom).Append(LevelScenes.Level1Loop))
            Assert.True(w.HasScene(scene), $"no scene \"{scene}\"");
        foreach (var level in LevelScenes.Levels)
        {
            // Find gives null for an unknown room, so a misspelt start room fails here and a
            // misspelt ending fails below as a null kind, not as an exception.
            Assert.NotNull(catalog.Find(level.StartRoom));
            Assert.All(level.EndingRooms, n => Assert.Equal(RoomKind.Ending, catalog.Find(n)?.Kind));
        }
        // Every secret exit names the secret level at its own index.
        var secretRooms = catalog.Rooms.Where(r => r.SecretLevel.Length > 0).ToList();
        // An index outside the secret table gives null and fails as a mismatch instead of
        // throwing.
        Assert.All(secretRooms, r => Assert.Equal(r.SecretLevel, LevelScenes.SecretLevels.ElementAtOrDefault(r.SecretIndex)));
        var bosses = new HashSet<string>();
        for (int world = 1; world <= worlds; world++)
        {
            // The filter keeps the table's order, so main[0] is "N-1" and main[^1] is "N-2". The
            // "N-?" level is not among the main levels and has to be looked up separately.
            var main = LevelScenes.MainLevels.Select(s => LevelScenes.Levels.Single(l => l.Scene == s)).Where(l => l.Number.StartsWith($"{world}-")).ToList();
            Assert.Equal(2, main.Count);
            // The world's last level ends only in a boss's room.
            Assert.All(main[^1].EndingRooms, n => Assert.NotEqual("", catalog.Find(n)!.Boss));
            // Its secret level "N-?" is in the secret table and an ending of its first level leads there.
            var secret = LevelScenes.Levels.Single(l => l.Number == $"{world}-?");
            // Secret levels are stored by world, counted from zero: world 2's is at index 1.
            Assert.Equal(secret.Scene, LevelScenes.SecretLevels[world - 1]);
            Assert.Contains(main[0].EndingRooms, n => catalog.Find(n)!.SecretLevel == secret.Scene);
            // The set drops repeats, so two worlds sharing a boss would leave it smaller than the
            // number of worlds.
            bosses.Add(catalog.Find(main[^1].EndingRooms[0])!.Boss);
        }
        // A boss of its own for each world.
        Assert.Equal(worlds, bosses.Count);
        // The loop still follows the last level: the run controller's table is this one.
        RunStatics.Restore();
        // The controller comes to life with a loaded level, so one has to be loaded and stepped
        // before its tables can be read.
        run.LoadScene(LevelScenes.MainLevels[^1]);
        run.Step();
        Assert.Equal(LevelScenes.MainLevels, GMBehaviour.instance!.levels);
        Assert.Equal(LevelScenes.SecretLevels, GMBehaviour.instance.secretLevels);
    }

    /// <summary>One room alone (or none), not grown: no placer, a floor under its open bottom, the hero at <paramref name="heroAt"/> past its entry.</summary>
    private static (HeadlessRunner Run, PlayerTouch Hero) Room(string? name, Vector3 heroAt)
    {
        // Some tests build two worlds one after the other, so what the first left in the statics
        // must be cleared before the next.
        RunStatics.Restore();
        var run = Runner(4);
        if (name is not null)
        {
            var catalog = LevelScenes.LoadRooms(run.World);
            var room = run.World.Spawn(catalog.Template(catalog.Find(name)!, RoomTheme.Sea), Vector3.Zero);
            // Removed before the first step: there is no generator here, and a placer that finds
            // none logs an error, which the callers' empty error lists would catch.
            run.World.Destroy(room.Find("Room placer"));
        }
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        // Half a unit high and centred at -0.25, the floor has its top at y = 0 and reaches from x
        // = -3 to x = 3.
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
        var hero = HeroScenes.EnsureHero(run.World, heroAt).GetComponent<PlayerTouch>()!;
        run.World.Spawn(RunObjects.Controller, Vector3.Zero);
        run.StepSeconds(3.6f);
        // Past its entry, where the test wants it, settled.
        hero.Transform.Position = heroAt;
        // Without this the hero would keep the speed it gathered during the entry and leave the
        // spot it was just put on.
        hero.rb!.Velocity = Vector2.Zero;
        run.Step(20);
        return (run, hero);
    }

    [Fact]
    public void In_a_flooded_room_the_hero_jumps_seventeen_times_weaker_is_buoyed_up_and_leaps_out_at_the_surface()
    {
        var (run, hero) = Room("sea_grotto", new Vector3(-1f, 0.6f, 0f));
        using var _ = run;
        var rb = hero.rb!;
        Assert.True(hero.underwater);
        Assert.Equal(UnderwaterZone.SwimGravity, rb.GravityScale);
        // The water may already be moving the hero, so the jump is measured as a change in speed
        // and not as the speed itself.
        float before = rb.Velocity.Y;
        hero.Jump(1f);
        float wet = rb.Velocity.Y - before;
        // A jump is an impulse, so the speed gained is the impulse divided by the mass, here with
        // a seventeenth of the dash power.
        Assert.Equal(hero.dashPower / 17f / rb.Mass, wet, 3);

        // Left alone the water lifts the hero up to its surface, where it leaps out dry.
        float y0 = hero.Transform.Position.Y;
        bool leapt = false;
        // Stops at the first leap or after 1800 steps, so a hero stuck below fails the check
        // instead of hanging the test.
        for (int f = 0; f < 60 * 30 && !leapt; f++)
        {
            run.Step();
            // Both halves are needed: a hero that only drifts out of the water, without being
            // thrown upward, does not count as leaping.
            leapt = !hero.underwater && rb.Velocity.Y > 3f;
        }
        Assert.True(hero.Transform.Position.Y > y0 + 5f, $"rose only from {y0} to {hero.Transform.Position.Y}");
        Assert.True(leapt, "never broke the surface");
        Assert.Equal(2.2f, rb.GravityScale);
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void A_hero_still_in_the_water_when_its_room_goes_is_given_back_dry()
    {
        var (run, hero) = Room("sea_flooded", new Vector3(-1.8f, 0.6f, 0f));
        using var _ = run;
        Assert.True(hero.underwater);
        // The hero does not swim out here: the water is taken away around it, so its gravity and
        // drag must be given back by the room's removal.
        run.World.Destroy(run.World.FindWithTag(Tags.Room)!);
        run.Step();
        Assert.False(hero.underwater);
        Assert.Equal(2.2f, hero.rb!.GravityScale);
        Assert.Equal(0f, hero.rb.Drag);
    }

    /// <summary>How far the hero goes on after holding D for a while and letting go, standing at <paramref name="at"/>.</summary>
    private static float SlideAfterWalk(string room, Vector3 at)
    {
        var (run, hero) = Room(room, at);
        using var _ = run;
        // The key is held for 20 steps, and the distance is taken only from the moment of release,
        // so the walk itself does not count. The result is signed: above zero means further to the
        // right, the way the hero was walking.
        run.Press(Key.D);
        run.Step(20);
        run.Release(Key.D);
        float x = hero.Transform.Position.X;
        run.Step(60);
        Assert.Equal([], Errors(run));
        return hero.Transform.Position.X - x;
    }

    [Fact]
    public void On_ice_the_hero_slides_on_after_a_walk_and_on_stone_it_stops()
    {
        // sea_ice_bridge: an ice bridge on its fourth row from the bottom's left; stone shelves on its third.
        float onIce = SlideAfterWalk("sea_ice_bridge", new Vector3(-2.2f, 6.1f, 0f));
        // Same room and same x as the run on ice; only the height differs, so the floor underfoot
        // is what sets the two slides apart.
        float onStone = SlideAfterWalk("sea_ice_bridge", new Vector3(-2.2f, 1.6f, 0f));
        output.WriteLine($"slide on ice {onIce:F3}, on stone {onStone:F3}");
        Assert.True(onIce > 0.05f, $"slid {onIce} on ice");
        // Taken without its sign, because on stone a slip back would be as wrong as a slip onward.
        Assert.True(MathF.Abs(onStone) < 0.03f, $"slid {onStone} on stone");
    }

    [Fact]
    public void A_jellyfish_sting_freezes_the_hero_and_an_urchin_shot_does_too()
    {
        foreach (var kind in new[] { EnemyContent.Jelly, EnemyContent.Urchin })
        {
            // No room is named, so the hero stands on the bare floor and nothing but the spawned
            // creature can freeze it.
            var (run, hero) = Room(null, new Vector3(0f, 0.1f, 0f));
            using var _ = run;
            var status = hero.GetComponent<PlayerStatus>()!;
            // The jellyfish is put close, at 0.6, to sting; the urchin is put 1.8 away, so that
            // its shot has a gap to cross.
            run.World.Spawn(kind, hero.Transform.Position + new Vector3(kind == EnemyContent.Jelly ? 0.6f : 1.8f, 0.3f, 0f), Quaternion.Identity);
            bool frozen = false;
            // Looks after each step and stops at the first freeze, so one that wears off later
            // still counts. The limit is 480 steps.
            for (int f = 0; f < 60 * 8 && !frozen; f++)
            {
                run.Step();
                frozen = status.status == PlayerStatus.Status.Frozen;
            }
            Assert.True(frozen, $"{kind.Name} never froze the hero (hp {hero.hp})");
            Assert.Equal([], Errors(run));
        }
    }

    [Fact]
    public void The_secret_exit_of_two_one_leads_into_the_cold_cave_whose_frozen_cave_leads_on_to_two_two()
    {
        // A seed whose 2-1 ends in the room with the frozen passage.
        for (int seed = 1; seed <= 40; seed++)
        {
            RunStatics.Restore();
            using var run = Runner(seed);
            // Arrive in 2-1 as a run does: from 1-2's way out.
            run.LoadScene(LevelScenes.Level2);
            run.Step();
            var gm = GMBehaviour.instance!;
            // Level indices count from zero, so 1 is 1-2. The call below moves on by 1, which
            // makes 2-1 the current level at index 2.
            gm.currentLevel = 1;
            gm.GoToNextRoom(LevelScenes.Level3, 1);
            run.StepSeconds(4f);
            Assert.Equal(LevelScenes.Level3, run.World.ActiveSceneName);
            var secret = run.World.FindAllWithTag(Tags.Rope).FirstOrDefault(r => r.Name == "Secret exit");
            // This seed ended 2-1 in another room; the runner is disposed and the next seed tried.
            if (secret is null) continue;
            output.WriteLine($"seed {seed} ends 2-1 in sea_end_secret");
            var hero = run.World.FindWithTag(Tags.Player)!;
            var loaded = new List<string>();
            // Listening starts only after 2-1 has loaded, so the list holds just what the exit
            // brings; a double load would show as two entries.
            run.World.SceneLoaded += loaded.Add;
            Fixtures.TriggerEnter(secret.GetComponent<GoToNextLevel>()!, hero.GetComponent<Collider>()!);
            run.Step(2);
            Assert.Equal([LevelScenes.Secret2], loaded);
            Assert.Equal("2-?", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            // The main index stays at 2 while the hero is in the secret level, so the way on is
            // levels[2 + 1], which is 2-2.
            Assert.Equal((2, 1), (gm.currentLevel, gm.currentSecretLevel));
            // Its top is the frozen cave, whose way on is the next main level: 2-2.
            run.StepSeconds(4f);
            Assert.Equal("cold_end_icer", run.World.FindAllWithTag(Tags.Room)[^1].GetComponent<RoomInfo>()!.layout!.Name);
            Assert.Equal(LevelScenes.Level4, gm.levels[gm.currentLevel + 1]);
            Assert.Equal([], Errors(run));
            return;
        }
        Assert.Fail("no seed of 40 ended 2-1 in its secret room");
    }

    [Theory]
    [InlineData("deep_squid_ledge")]
    [InlineData("deep_squid_pool")]
    public void In_the_deep_a_squid_lurks_and_looses_its_volley_at_a_hero_passing_above_it_then_dies_no_boss(string roomName)
    {
        var (run, hero) = Room(roomName, new Vector3(0f, 0.6f, 0f));
        using var _ = run;
        // Single also proves that the room holds exactly one squid.
        var squid = run.World.FindAllWithTag(Tags.Enemy).Single(e => e.GetComponent<SquidBehaviour>() is not null).GetComponent<EnemyMovement>()!;
        Assert.False(squid.isBoss);
        // Below it, it rests.
        run.StepSeconds(1f);
        Assert.Equal(EnemyMovement.State.Fatigue, squid.state);
        Assert.Equal(0, run.World.CountWithTag(Recoil.Game.Weapons.BulletHandler.HostileTag));
        // Above it, in its window: it winds up, fires once and is gone.
        var above = squid.Transform.Position + new Vector3(0.5f, 3f, 0f);
        // Kept as a set of objects, so a shot seen on many steps counts once and one that has
        // already vanished still counts.
        var shots = new HashSet<GameObject>();
        for (int f = 0; f < 60 * 5; f++)
        {
            // The hero is put back on the same spot before each step, or it would drift out of the
            // squid's window. Once the squid is gone it is let go, but the loop runs on to collect
            // later shots.
            if (!squid.GameObject.IsDestroyed)
            {
                hero.Transform.Position = above;
                hero.rb!.Velocity = Vector2.Zero;
            }
            run.Step();
            shots.UnionWith(run.World.FindAllWithTag(Recoil.Game.Weapons.BulletHandler.HostileTag));
        }
        Assert.True(squid.GameObject.IsDestroyed, "the squid never struck");
        Assert.True(shots.Count >= 12, $"{shots.Count} shots");
        // No boss beaten: the framing and the reward point are a boss room's, not this one's.
        Assert.Null(run.World.FindWithTag(Tags.EXPpoint));
        Assert.Equal([], Errors(run));
    }
}
