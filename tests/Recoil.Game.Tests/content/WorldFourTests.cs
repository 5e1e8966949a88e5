/*
 * Checks the fourth world by running the game headless: how its levels grow, its mortar and alarm,
 * the timed door into the laboratories, and the loop back to 1-1. Tests of a single object build
 * on Fresh, which gives a world holding only the run controller, and LabsRoom adds the
 * laboratories' ending to it. Tests of a whole run use Arrive, which enters a level from the one
 * before it. These helpers restore the static run state before making a runner, and the caller
 * disposes the runner it gets back. The tests that step the game also require that no unexpected
 * error line was logged.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Level = Recoil.Game.Content.LevelScenes.Level;
using Xunit.Abstractions;

using static Recoil.Game.Tests.Content.WorldFixtures;

namespace Recoil.Game.Tests.Content;

public sealed class WorldFourTests(ITestOutputHelper output) : GameTest
{
    [Theory]
    [InlineData(LevelScenes.Level7, "4-1")]
    [InlineData(LevelScenes.Level8, "4-2")]
    [InlineData(LevelScenes.Secret4, "4-?")]
    public void A_world_four_level_grows_on_eight_seeds_from_the_gate_to_its_ending_in_bunker_rooms_with_bunker_machines(string scene, string number)
    {
        var level = LevelScenes.Levels.Single(l => l.Scene == scene);
        // The roster follows the level's theme, not its number. Spawners must hold exactly this
        // list in this order, while enemies already in the world are matched by the start of their
        // names.
        var roster = level.Theme == RoomTheme.Lab ? EnemyContent.LabRoster : EnemyContent.BunkerRoster;
        var kinds = roster.Select(t => t.Name).ToHashSet();
        // One seed shows only one ending, so the endings are gathered over all eight and compared
        // after the loop.
        var endings = new HashSet<string>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var (run, _, rooms) = GrownLevel(seed, level, number, "bunker_start", output);
            using var _r = run;
            // Reaching the level is what grants the achievement: nothing has been played beyond
            // the load and the four seconds inside GrownLevel.
            var granted = ((LocalGameServices)run.World.Services.Get<IGameServices>()!).Unlocked;
            if (number == "4-1") Assert.Contains(GPGSIds.achievement_bones_and_bullets, granted);
            if (number == "4-?") Assert.Contains(GPGSIds.achievement_freak, granted);
            endings.Add(rooms[^1].Name);
            // Other worlds' rooms stay in their worlds.
            Assert.All(rooms.Take(rooms.Count - 1), r => Assert.StartsWith(LevelScenes.BunkerPrefix, r.Name));
            var spawners = new List<EnemySpawner>();
            run.World.FindObjectsOfType(spawners);
            Assert.All(spawners, s => Assert.Equal(roster, s.enemies));
            AssertOnlyKinds(run, kinds);
            // 4-1 holds the alarm, still until the hero climbs by.
            var alarm = run.World.FindObjectOfType<SpecialLevelAnimation>();
            // Holds in both directions: the alarm must be in 4-1 and must be missing from 4-2 and
            // the secret level.
            Assert.Equal(scene == LevelScenes.Level7, alarm is not null);
            if (alarm is not null) Assert.Equal(SpecialLevelAnimation.Level.Bunker, alarm.level);
        }
        // 4-1 can end either way: up the hatch or at the laboratories' door.
        if (scene == LevelScenes.Level7) Assert.Equal(level.EndingRooms.ToHashSet(), endings);
    }

    /// <summary>A fresh run's world with its controller and nothing else.</summary>
    private static (HeadlessRunner Run, GMBehaviour Gm) Fresh(int seed)
    {
        // Run state lives in statics such as GMBehaviour.instance, which outlast a single world,
        // so it is restored before the next runner exists.
        RunStatics.Restore();
        var run = Runner(seed);
        return (run, run.World.Spawn(RunObjects.Controller, Vector3.Zero).GetComponent<GMBehaviour>()!);
    }

    /// <summary>The laboratories' ending alone on a floor, with the run clock at <paramref name="minutes"/>.</summary>
    private static (HeadlessRunner Run, GameObject Room) LabsRoom(float minutes)
    {
        var (run, gm) = Fresh(3);
        // The clock is set and stopped before the room is spawned, so the door decides on exactly
        // the minutes the case names.
        gm.minutes = minutes;
        gm.timerCanGo = false;
        // The controller takes its place on its first frame, as it has long before a level's last room.
        run.Step();
        var catalog = LevelScenes.LoadRooms(run.World);
        var room = run.World.Spawn(catalog.Template(catalog.Find("bunker_end_labs")!, RoomTheme.Bunker), Vector3.Zero);
        run.Step(2);
        return (run, room);
    }

    /// <summary>
    /// The limit itself counts as too slow: one minute under LabsMaxMinutes still opens the door,
    /// and LabsMaxMinutes exactly keeps it shut.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(WorldObjectContent.LabsMaxMinutes - 1f, true)]
    [InlineData(WorldObjectContent.LabsMaxMinutes, false)]
    [InlineData(40f, false)]
    public void The_laboratories_door_stands_open_and_its_secret_exit_live_only_for_a_fast_run(float minutes, bool open)
    {
        var (run, room) = LabsRoom(minutes);
        using var _ = run;
        var door = room.GetComponentInChildren<LaboratoriesEntranceBehaviour>()!;
        var exit = room.Find("Secret exit")!;
        Assert.Equal(LevelScenes.Secret4, exit.GetComponent<GoToNextLevel>()!.prefixLevel);
        // The door holds the exit's own collider, not one of its own, so switching collact is what
        // makes the secret exit live or dead.
        Assert.Same(exit.GetComponent<Collider>(), door.collact);
        Assert.Equal(open, exit.GetComponent<Collider>()!.Enabled);
        // The two colliders are opposites: an open door has its own collider off and the exit's
        // on, a closed one the reverse.
        Assert.Equal(!open, door.GetComponent<Collider>()!.Enabled);
        Assert.Equal(open ? "labs_door_open" : "labs_door_closed", door.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void A_mortar_marks_the_spot_where_the_hero_stands_and_the_strike_that_lands_there_hurts_it()
    {
        var (run, _) = Fresh(2);
        using var _r = run;
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        // Half a unit high and centred at -0.25, the box has its top at y = 0; 12 wide, it reaches
        // from x = -6 to 6, under both the hero at -2 and the mortar at 2.
        floor.AddComponent<BoxCollider>().Size = new Vector2(12f, 0.5f);
        var hero = HeroScenes.EnsureHero(run.World, new Vector3(-2f, 0.3f, 0f)).GetComponent<PlayerTouch>()!;
        run.StepSeconds(1f);
        // Read after a second of settling, so a later drop can only come from what happens once
        // the mortar is there.
        float hp = hero.hp;
        run.World.Spawn(EnemyContent.Mortar, new Vector3(2f, 0.3f, 0f), Quaternion.Identity);

        SpawnPackToPlayer? call = null;
        // Steps one frame at a time and stops in the frame the mark appears, or gives up after 360
        // frames with call still null.
        for (int f = 0; f < 60 * 6 && call is null; f++)
        {
            run.Step();
            call = run.World.FindObjectOfType<SpawnPackToPlayer>();
        }
        Assert.NotNull(call);
        // The mark appears first and moves onto the hero in a later frame, so its position is not
        // read before this step.
        run.Step();
        // The mark sits on the hero, not on the mortar, and holds its fire for the fuse.
        Assert.True(Vector2.Distance(call.Transform.Position2, hero.Transform.Position2) < 0.3f, $"mark at {call.Transform.Position}, hero at {hero.Transform.Position}");
        Assert.Equal(hp, hero.hp);
        // The extra 0.4 seconds give the strike time to land after the fuse runs out. The hero
        // gets no input and so is still on the marked spot.
        run.StepSeconds(EnemyContent.MortarFuse + 0.4f);
        Assert.True(call.IsDestroyed);
        Assert.True(hero.hp < hp, "the strike on the hero's spot did not hurt it");
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void The_alarm_rings_when_the_hero_climbs_through_its_line_shakes_for_its_time_and_stops()
    {
        var (run, _) = Fresh(1);
        using var _r = run;
        var alarm = run.World.Spawn(BunkerSetPiece.Alarm, Vector3.Zero).GetComponent<SpecialLevelAnimation>()!;
        var anim = alarm.GetComponent<Animator>()!;
        var lit = alarm.GameObject.Find("Lit L")!;
        run.Step(30);
        // An explosion is the lava's trigger, not the alarm's.
        var blast = run.World.Spawn(EffectContent.ExplosionMediumFriendly, Vector3.Zero);
        run.Step(10);
        // An animator speed of 0 is the waiting state and 1 the ringing one; the alarm starts by
        // letting its animation run.
        Assert.Equal(0f, anim.Speed);
        Assert.False(alarm.cam_shaking);

        // A bare tagged object is enough for a hero here, because the trigger is delivered by hand
        // instead of through physics.
        var hero = Fixtures.Tagged(run.World, "Hero", Tags.Player).AddComponent<TestCollider>();
        Fixtures.TriggerEnter(alarm, hero);
        Assert.Equal(1f, anim.Speed);
        bool flashed = false;
        for (int f = 0; f < 60; f++)
        {
            run.Step();
            // The lamps flash, so any single frame may find them dark; it is enough that one of
            // the 60 finds them lit.
            flashed |= lit.ActiveSelf;
        }
        Assert.True(alarm.cam_shaking);
        Assert.True(flashed, "the lamps never lit");
        // The 60 frames above have already used part of the alarm's time, so this wait ends after
        // it has stopped, not on the very frame.
        run.StepSeconds(BunkerSetPiece.AlarmSeconds);
        Assert.False(alarm.cam_shaking);
        Assert.False(lit.ActiveSelf);
        Assert.Equal([], Errors(run));
    }

    /// <summary>A fresh run arrived in <paramref name="scene"/> the way a run does: through the previous main level's way out.</summary>
    private static (HeadlessRunner Run, GMBehaviour Gm) Arrive(int seed, string scene)
    {
        RunStatics.Restore();
        var run = Runner(seed);
        // The scene must be a main level other than the first, since the one before it is loaded.
        // For Level7 the index is 6, so Level6 is loaded at place 5 and GoToNextRoom moves the run
        // on by 1 to place 6.
        int index = Array.IndexOf(LevelScenes.MainLevels, scene);
        run.LoadScene(LevelScenes.MainLevels[index - 1]);
        // The controller's instance is read only after a first frame has run in the loaded scene.
        run.Step();
        var gm = GMBehaviour.instance!;
        gm.currentLevel = index - 1;
        gm.GoToNextRoom(scene, 1);
        run.StepSeconds(4f);
        Assert.Equal(scene, run.World.ActiveSceneName);
        return (run, gm);
    }

    [Fact]
    public void A_fast_run_goes_through_the_laboratories_door_of_four_one_into_the_freak_secret_whose_way_out_leads_on_to_four_two()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var (run, gm) = Arrive(seed, LevelScenes.Level7);
            using var _ = run;
            // Only the laboratories' ending has this exit, and the seed decides the ending, so
            // seeds without it are skipped. The first seed that has it decides the test.
            var secret = run.World.FindAllWithTag(Tags.Rope).FirstOrDefault(r => r.Name == "Secret exit");
            if (secret is null) continue;
            output.WriteLine($"seed {seed} ends 4-1 at the laboratories' door, clock {gm.timer}");
            // A run this young is fast: the door is open and the way in live.
            Assert.True(secret.GetComponent<Collider>()!.Enabled);
            var hero = run.World.FindWithTag(Tags.Player)!;
            var loaded = new List<string>();
            run.World.SceneLoaded += loaded.Add;
            Fixtures.TriggerEnter(secret.GetComponent<GoToNextLevel>()!, hero.GetComponent<Collider>()!);
            run.Step(2);
            Assert.Equal([LevelScenes.Secret4], loaded);
            Assert.Equal("4-?", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            // Inside the secret the main place stays at 4-1, index 6, and only the secret index
            // moves, to 3. That is why the next main level is still found at currentLevel + 1,
            // which is 7, or 4-2.
            Assert.Equal((Array.IndexOf(LevelScenes.MainLevels, LevelScenes.Level7), 3), (gm.currentLevel, gm.currentSecretLevel));
            var services = (LocalGameServices)run.World.Services.Get<IGameServices>()!;
            Assert.Contains(GPGSIds.achievement_freak, services.Unlocked);
            // The laboratories end at the vats, whose way out is the next main level: 4-2.
            run.StepSeconds(4f);
            Assert.Equal("lab_end_vats", Rooms(run)[^1].Name);
            Assert.Equal(LevelScenes.Level8, gm.levels[gm.currentLevel + 1]);
            Assert.Equal([], Errors(run));
            return;
        }
        Assert.Fail("no seed of 40 ended 4-1 at the laboratories' door");
    }

    [Fact]
    public void The_way_out_of_the_worms_pit_at_the_end_of_four_two_loops_the_run_back_to_one_one_with_stronger_enemies()
    {
        var (run, gm) = Arrive(1, LevelScenes.Level8);
        using var _ = run;
        Assert.Equal(LevelScenes.Level8, LevelScenes.MainLevels[^1]);
        // Rooms come from the bottom up, so the last one is the top of the level, where the boss
        // room stands.
        var pit = run.World.FindAllWithTag(Tags.Room)[^1];
        Assert.Equal(LevelScenes.WorldFourBossRoom, pit.GetComponent<RoomInfo>()!.layout!.Name);
        var exit = pit.GetComponentInChildren<GoToNextLevel>()!;
        var hero = run.World.FindWithTag(Tags.Player)!;
        var loaded = new List<string>();
        run.World.SceneLoaded += loaded.Add;
        // The exit is triggered directly, without fighting the boss, so this covers only where the
        // way out leads.
        Fixtures.TriggerEnter(exit, hero.GetComponent<Collider>()!);
        run.StepUntil(() => run.World.ActiveSceneName == LevelScenes.Level1Loop, 60 * 8, "the first level of the next loop");
        // The run passes through the cutscene on its way, so both scenes must load, once each and
        // in this order.
        Assert.Equal([Recoil.Game.Content.CutsceneContent.LoopScene, LevelScenes.Level1Loop], loaded);
        Assert.Equal((1, 0), (gm.loop, gm.currentLevel));
        run.StepSeconds(4f);
        var enemies = new List<EnemyMovement>();
        run.World.FindObjectsOfType(enemies);
        Assert.NotEmpty(enemies);
        // Every enemy of the loop has 2.67 times its kind's health.
        using var scratch = Runner(1);
        foreach (var e in enemies)
        {
            var kind = EnemyContent.WorldOneKinds.FirstOrDefault(k => e.GameObject.Name.StartsWith(k.Name, StringComparison.Ordinal));
            if (kind is null) continue;
            // The base health comes from a second world that has not looped, so the factor is
            // measured against the plain kind: 100 there must be 267 in the loop. Enemies whose
            // names match no world one kind are skipped above.
            float baseHp = scratch.World.Spawn(kind, Vector3.Zero).GetComponent<EnemyMovement>()!.maxHp;
            Assert.Equal(baseHp * 2.67f, e.maxHp, 3);
        }
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void The_run_table_names_every_level_of_the_four_worlds_in_order_and_world_four_ends_in_the_worm_with_its_alarm_and_laboratories()
    {
        using var run = Runner(1);
        var w = run.World;
        var catalog = LevelScenes.LoadRooms(w);
        // Single also guards the table itself: a scene listed twice or not at all throws here.
        Level Of(string scene) => LevelScenes.Levels.Single(l => l.Scene == scene);
        Assert.Equal(["1-1", "1-2", "2-1", "2-2", "3-1", "3-2", "4-1", "4-2"], LevelScenes.MainLevels.Select(s => Of(s).Number));
        Assert.Equal(["1-?", "2-?", "3-?", "4-?"], LevelScenes.SecretLevels.Select(s => Of(s).Number));
        foreach (var scene in LevelScenes.MainLevels.Concat(LevelScenes.SecretLevels).Append(LevelScenes.Level1Loop).Append(Recoil.Game.Content.CutsceneContent.LoopScene))
            Assert.True(w.HasScene(scene), $"no scene \"{scene}\"");
        // World 4: the worm at the end, its alarm in 4-1, the laboratories behind a door.
        Assert.Equal(["Worm"], Of(LevelScenes.Level8).EndingRooms.Select(n => catalog.Find(n)!.Boss));
        Assert.Equal(LevelScenes.Level7, BunkerSetPiece.Placement.Scene);
        var labs = catalog.Find("bunker_end_labs")!;
        Assert.Contains(labs.Marks, m => m.Kind == RoomMarkerKind.LabsEntrance);
        // The secret index counts from zero, so 3 is the fourth secret level, the same value the
        // run holds after going through the door.
        Assert.Equal((LevelScenes.Secret4, 3), (labs.SecretLevel, labs.SecretIndex));
        Assert.Contains(labs.Name, Of(LevelScenes.Level7).EndingRooms);
    }
}
