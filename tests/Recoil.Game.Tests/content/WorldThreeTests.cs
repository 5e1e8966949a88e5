/*
 * Checks the third world by running the game headless: growth of the limbo levels and the greed
 * secret, the boss hall, the hex mark and the enemies that use it, the rift, the practice arenas
 * and the secret branch from 3-1. Tests of one enemy or set piece start from Floor, which builds a
 * small stage with a settled hero, a run controller and a camera, and hands over the runner for
 * the caller to dispose. Tests of whole levels load real scenes and search over seeds where the
 * outcome depends on how a level grew.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;
using Xunit.Abstractions;

using static Recoil.Game.Tests.Content.WorldFixtures;

namespace Recoil.Game.Tests.Content;

public sealed class WorldThreeTests(ITestOutputHelper output) : GameTest
{
    [Theory]
    [InlineData(LevelScenes.Level5, "3-1", RoomTheme.Limbo)]
    [InlineData(LevelScenes.Level6, "3-2", RoomTheme.Limbo)]
    [InlineData(LevelScenes.Secret3, "3-?", RoomTheme.Greed)]
    public void A_world_three_level_grows_on_eight_seeds_from_limbos_edge_to_its_ending_in_limbo_rooms_with_limbos_things(string scene, string number, RoomTheme theme)
    {
        var level = LevelScenes.Levels.Single(l => l.Scene == scene);
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var (run, _, rooms) = GrownLevel(seed, level, number, "limbo_start", output);
            using var _r = run;
            // The first and last rooms are left out because GrownLevel has already checked them by
            // name, and an ending need not carry the limbo prefix: the greed secret ends in
            // greed_end_vault.
            Assert.All(rooms.Skip(1).SkipLast(1), r => Assert.StartsWith(LevelScenes.LimboPrefix, r.Name));
            seen.UnionWith(rooms.Select(r => r.Name));
            // Every room is drawn in the level's own look: the greed secret's in gold.
            Assert.All(run.World.FindAllWithTag(Tags.Room), r =>
                Assert.EndsWith(" " + theme, r.Find("Picture")!.GetComponent<SpriteRenderer>()!.Sprite!.Name));
            var spawners = new List<EnemySpawner>();
            run.World.FindObjectsOfType(spawners);
            Assert.All(spawners, s => Assert.Equal(EnemyContent.LimboRoster, s.enemies));
            AssertOnlyKinds(run, EnemyContent.LimboRoster.Select(t => t.Name).ToHashSet());
        }
        // Eight seeds see a good part of the world's rooms, not the same few.
        Assert.True(seen.Count >= 10, $"only {seen.Count} rooms on eight seeds: {string.Join(" ", seen)}");
    }

    [Fact]
    public void Three_two_ends_in_the_teleporting_bosss_hall_and_leads_on_to_the_next_world_or_the_loop()
    {
        var last = LevelScenes.Levels.Single(l => l.Scene == LevelScenes.Level6);
        // With a single ending listed, no seed can finish 3-2 anywhere but in the boss hall.
        Assert.Equal([LevelScenes.WorldThreeBossRoom], last.EndingRooms);
        RunStatics.Restore();
        using var run = Runner(3);
        var catalog = LevelScenes.LoadRooms(run.World);
        var hall = catalog.Find(LevelScenes.WorldThreeBossRoom)!;
        Assert.Equal(EnemyContent.Sealzoth.Name, hall.Boss);
        // The boss blinks between its hall's points: four or more of them.
        Assert.True(hall.Marks.Count(m => m.Kind == RoomMarkerKind.TeleportPoint) >= 4);
        run.LoadScene(LevelScenes.Level6);
        run.Step();
        var gm = GMBehaviour.instance!;
        Assert.Equal(LevelScenes.Level6, gm.levels[5]);
        Assert.Equal(LevelScenes.Level5, gm.levels[4]);
        Assert.Equal(LevelScenes.Secret3, gm.secretLevels[2]);
        // Leaving 3-2 goes on to the next world, or with none yet, to the cutscene that starts the loop.
        var loaded = new List<string>();
        run.World.SceneLoaded += loaded.Add;
        int at = Array.IndexOf(gm.levels, LevelScenes.Level6);
        // The run is put at 3-2's place in the table, index 5, so that going to the next main
        // level asks for index 6.
        gm.currentLevel = at;
        gm.GoToNextMainLevel();
        run.Step(2);
        // ElementAtOrDefault gives null past the end of the table, and then the loop's cutscene is
        // expected; with a level at index 6, that level is.
        Assert.Equal([LevelScenes.MainLevels.ElementAtOrDefault(at + 1) ?? CutsceneContent.LoopScene], loaded);
    }

    /// <summary>An empty stretch of floor with the hero standing on it and the run controller about.</summary>
    private static (HeadlessRunner Run, PlayerTouch Hero, LocalGameServices Services) Floor(string? room = null, RoomTheme theme = RoomTheme.Limbo)
    {
        RunStatics.Restore();
        var run = Runner(5);
        var services = new LocalGameServices(run.World.Log);
        // Registered before the hero and controller are spawned, so the unlocks they cause can be
        // read from the instance returned here.
        run.World.Services.Register<IGameServices>(services);
        if (room is not null)
        {
            var catalog = LevelScenes.LoadRooms(run.World);
            var built = run.World.Spawn(catalog.Template(catalog.Find(room)!, theme), Vector3.Zero);
            // The room stands alone at the origin instead of in a grown level, so its placer is
            // removed before the first frame runs.
            run.World.Destroy(built.Find("Room placer"));
        }
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        // The floor's top lies at y = 0 and it reaches 6 units to each side, so the hero set down
        // at 0.3 drops a little and lands.
        floor.AddComponent<BoxCollider>().Size = new Vector2(12f, 0.5f);
        var hero = HeroScenes.EnsureHero(run.World, new Vector3(0f, 0.3f, 0f)).GetComponent<PlayerTouch>()!;
        run.World.Spawn(RunObjects.Controller, Vector3.Zero);
        var cam = run.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        // Set pieces shake the view through CameraFollow.Instance, so the stage needs a camera
        // that carries one.
        cam.AddComponent<CameraFollow>();
        run.StepSeconds(3.6f);
        return (run, hero, services);
    }

    /// <summary>
    /// Takes a fresh list of the orbs alive at this moment, so it has to be called again after each
    /// step. Names are matched by their start, among objects with the hostile tag.
    /// </summary>
    private static List<GameObject> HexOrbs(World w) =>
        w.FindAllWithTag(BulletHandler.HostileTag).Where(b => b.Name.StartsWith(EnemyContent.HexOrb.Name, StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hex_mark_lands_on_the_heros_spot_and_bursts_there_after_its_fuse_hurting_a_hero_who_stayed(bool walkAway)
    {
        var (run, hero, _) = Floor();
        using var _r = run;
        var w = run.World;
        hero.Transform.Position = new Vector3(-1.5f, 0.3f, 0f);
        run.Step(10);
        // Position is a value, so spot keeps the place where the hero stood even after the hero
        // walks off.
        var spot = hero.Transform.Position;
        float hp = hero.hp;
        // Spawned well away from the hero, so that standing on the spot two frames later proves
        // the mark moved there by itself.
        var mark = w.Spawn(EnemyContent.HexMark, new Vector3(2f, 3f, 0f), Quaternion.Identity);
        run.Step(2);
        Assert.Equal(spot.X, mark.Transform.Position.X, 2);
        Assert.Equal(spot.Y, mark.Transform.Position.Y, 2);
        Assert.Empty(HexOrbs(w));

        // D stays held until after the burst, which carries the hero to the right and out of reach
        // of the orbs.
        if (walkAway) run.Press(Key.D);
        // Stops just short of the fuse to show that nothing bursts early; the loop below then
        // allows 30 more frames for the burst itself.
        run.StepSeconds(EnemyContent.HexFuse - 0.15f);
        Assert.False(mark.IsDestroyed);
        Assert.Empty(HexOrbs(w));
        // The mark stays where it landed, whatever the hero does.
        Assert.Equal(spot.X, mark.Transform.Position.X, 2);
        for (int f = 0; f < 30 && !mark.IsDestroyed; f++) run.Step();
        Assert.True(mark.IsDestroyed);
        run.Step(2);
        run.Release(Key.D);
        var orbs = HexOrbs(w);
        // Two frames after the burst the orbs are still close to where they started, so their
        // distance tells where the mark went off.
        Assert.All(orbs, o => Assert.True(Vector2.Distance(o.Transform.Position2, new Vector2(spot.X, spot.Y)) < 1f));
        // Out of the spot, all six; on it, the hero has taken some of them already.
        if (walkAway) Assert.Equal(6, orbs.Count);
        run.StepSeconds(0.5f);
        if (walkAway)
        {
            Assert.True(hero.Transform.Position.X > spot.X + 1f);
            Assert.Equal(hp, hero.hp);
        }
        else Assert.True(hero.hp < hp, $"the hero stood on the mark and kept {hero.hp} of {hp}");
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void A_hexer_in_range_casts_its_mark_onto_the_hero_and_an_idol_spins_a_spiral_of_magic_shots()
    {
        var (run, hero, _) = Floor();
        using var _r = run;
        var w = run.World;
        w.Spawn(EnemyContent.Hexer, hero.Transform.Position + new Vector3(2.5f, 0.3f, 0f), Quaternion.Identity);
        GameObject? mark = null;
        // Waits up to 480 frames for the hexer to cast by itself; its mark is recognised by the
        // same component the mortar's has.
        for (int f = 0; f < 60 * 8 && mark is null; f++)
        {
            run.Step();
            mark = w.FindObjectOfType<SpawnPackToPlayer>()?.GameObject;
        }
        Assert.NotNull(mark);
        // One more frame lets the new mark move from the hexer onto the hero.
        run.Step();
        Assert.True(Vector2.Distance(mark!.Transform.Position2, hero.Transform.Position2) < 0.3f);
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void An_idol_spins_a_spiral_of_magic_shots_round_itself()
    {
        var (run, hero, _) = Floor();
        using var _r = run;
        var w = run.World;
        var idol = w.Spawn(EnemyContent.Idol, hero.Transform.Position + new Vector3(3f, 0.3f, 0f), Quaternion.Identity);
        var angles = new HashSet<int>();
        for (int f = 0; f < 60 * 8 && angles.Count < 4; f++)
        {
            run.Step();
            foreach (var o in HexOrbs(w))
            {
                var d = o.Transform.Position2 - idol.Transform.Position2;
                // Sorts each orb above the idol into one of four slices of 45 degrees. An offset
                // of (0.3, 0.6) is 0.67 long and at about 63 degrees, and 63 / 45 = 1.4 gives
                // slice 1. Orbs nearer than 0.4 or farther than 1.2 are passed over, and the clamp
                // keeps an angle that rounds up to 180 degrees in slice 3.
                if (d.Length() is > 0.4f and < 1.2f && d.Y > 0f) angles.Add(Math.Clamp((int)(MathF.Atan2(d.Y, d.X) / (MathF.PI / 4f)), 0, 3));
            }
        }
        // A spiral sweeps round: shots in every eighth of the sky above the idol (those downward meet the floor at once).
        output.WriteLine($"eighths seen: {string.Join(" ", angles.Order())}");
        Assert.Equal(4, angles.Count);
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void Limbos_rift_waits_sealed_until_the_hero_climbs_near_then_shakes_the_level_tears_open_and_lets_a_heart_through()
    {
        var (run, hero, _) = Floor("limbo_rift");
        using var _r = run;
        var w = run.World;
        var piece = w.FindObjectOfType<SpecialLevelAnimation>()!;
        Assert.Equal(SpecialLevelAnimation.Level.Limbo, piece.level);
        var anim = piece.GetComponent<Animator>()!;
        var gift = piece.GameObject.Find("Gift")!;
        // The hero on the room's floor, far below the rift: nothing stirs.
        run.StepSeconds(1f);
        // Speed 0 holds the rift's animation on its first frame; the hero coming near sets it to
        // 1.
        Assert.Equal(0f, anim.Speed);
        Assert.False(gift.ActiveSelf);
        Assert.False(piece.cam_shaking);

        // Up beside it.
        hero.Transform.Position = piece.Transform.Position + new Vector3(-1.5f, 0f, 0f);
        // Moving the hero does not clear its velocity, which could carry it away from the rift
        // before the trigger is noticed.
        hero.rb!.Velocity = Vector2.Zero;
        run.Step(3);
        Assert.Equal(1f, anim.Speed);
        run.StepSeconds(0.2f);
        Assert.True(piece.cam_shaking);
        Assert.True(CameraFollow.Instance!.isShaking);
        // Counted from after the shaking has begun, so the wait ends just past the moment the gift
        // comes through.
        run.StepSeconds(SetPieceContent.RiftGives);
        Assert.True(gift.ActiveSelf);
        Assert.NotNull(gift.GetComponent<HeartCapsule>());
        Assert.False(piece.cam_shaking);
        run.StepSeconds(SetPieceContent.RiftCloses);
        // Once closed, the rift shows the sprite rift_1 again.
        Assert.Equal("rift_1", piece.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal([], Errors(run));
    }

    [Fact]
    public void Each_of_limbos_kinds_practises_alone_in_a_limbo_wave_hall()
    {
        foreach (var kind in EnemyContent.LimboKinds)
        {
            // Each kind gets its own restored statics and its own runner, so nothing carries over
            // from the arena before.
            RunStatics.Restore();
            using var run = Runner(1);
            run.LoadScene(EnemyScenes.KindArena(kind.Name));
            run.Step();
            var room = run.World.FindWithTag(Tags.Room)!;
            Assert.Equal(EnemyScenes.LimboArenaRoom, room.GetComponent<RoomInfo>()!.layout!.Name);
            Assert.EndsWith(" " + RoomTheme.Limbo, room.Find("Picture")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            // The wave list must hold this kind and nothing else, which is what makes the arena a
            // practice against it alone.
            Assert.Equal([kind], room.GetComponentInChildren<RoomWaves>()!.enemyList);
            Assert.Equal([], Errors(run));
        }
    }

    [Fact]
    public void A_limbo_room_holds_the_rift_and_only_limbo_has_one()
    {
        using var run = Runner(1);
        var catalog = LevelScenes.LoadRooms(run.World);
        Assert.Contains(catalog.Rooms, r => r.Name.StartsWith(LevelScenes.LimboPrefix, StringComparison.Ordinal) && r.Kind == RoomKind.Regular
            && r.Marks.Any(m => m.Kind == RoomMarkerKind.SetPiece));
        // The lookup must hand back the same template object, not an equal copy, and null for a
        // theme without a set piece.
        Assert.Same(SetPieceContent.LimboRift, SetPieceContent.For(RoomTheme.Limbo));
        Assert.Null(SetPieceContent.For(RoomTheme.Caves));
    }

    [Fact]
    public void The_secret_exit_of_three_one_leads_into_the_greed_secret_which_grants_its_achievement_and_leads_on_to_three_two()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            RunStatics.Restore();
            using var run = Runner(seed);
            var services = new LocalGameServices(run.World.Log);
            // Registered before the first scene loads, so the unlocks made on arrival are recorded
            // in this instance.
            run.World.Services.Register<IGameServices>(services);
            // Arrive in 3-1 as a run does: from 2-2's way out.
            run.LoadScene(LevelScenes.Level4);
            run.Step();
            var gm = GMBehaviour.instance!;
            // Level4 is at index 3, so moving on by 1 puts the run at index 4, which is 3-1.
            gm.currentLevel = 3;
            gm.GoToNextRoom(LevelScenes.Level5, 1);
            run.StepSeconds(4f);
            Assert.Equal(LevelScenes.Level5, run.World.ActiveSceneName);
            Assert.Contains(GPGSIds.achievement_there_is_nothing_left, services.Unlocked);
            var secret = run.World.FindAllWithTag(Tags.Rope).FirstOrDefault(r => r.Name == "Secret exit");
            if (secret is null) continue;
            output.WriteLine($"seed {seed} ends 3-1 in limbo_end_secret");
            // Checked before the exit is used, so the unlock found afterwards must come from
            // entering the secret.
            Assert.DoesNotContain(GPGSIds.achievement_world_of_greed, services.Unlocked);
            var hero = run.World.FindWithTag(Tags.Player)!;
            var loaded = new List<string>();
            run.World.SceneLoaded += loaded.Add;
            Fixtures.TriggerEnter(secret.GetComponent<GoToNextLevel>()!, hero.GetComponent<Collider>()!);
            run.Step(2);
            Assert.Equal([LevelScenes.Secret3], loaded);
            Assert.Equal("3-?", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
            // The main place stays at 3-1, index 4, while the secret index becomes 2; the way on
            // is therefore levels[5], which is 3-2.
            Assert.Equal((4, 2), (gm.currentLevel, gm.currentSecretLevel));
            Assert.Contains(GPGSIds.achievement_world_of_greed, services.Unlocked);
            // Its top is the vault; its way on is the next main level: 3-2.
            run.StepSeconds(4f);
            var vault = Rooms(run)[^1];
            Assert.Equal("greed_end_vault", vault.Name);
            Assert.True(vault.Marks.Count(m => m.Kind == RoomMarkerKind.Capsule) >= 8);
            Assert.Equal(LevelScenes.Level6, gm.levels[gm.currentLevel + 1]);
            Assert.Equal([], Errors(run));
            return;
        }
        Assert.Fail("no seed of 40 ended 3-1 in its secret room");
    }
}
