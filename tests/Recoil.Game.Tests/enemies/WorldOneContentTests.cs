using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;

namespace Recoil.Game.Tests.Enemies;

public sealed class WorldOneContentTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 1);

    public WorldOneContentTests()
    {
        // The assets go into the world before the content is registered, and both come before any
        // spawn by path.
        var lib = AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log);
        lib.RegisterInto(run.World);
        GameContent.Register(run.World);
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("Prefabs/World/ExpCapsule")]
    [InlineData("Prefabs/World/Corp")]
    [InlineData("Prefabs/World/BurningFlame")]
    [InlineData("Prefabs/World/Utilities/BulletEraser")]
    [InlineData("Prefabs/World/Explosions/Explosion Full/ExplosionMedium friendly 1")]
    [InlineData("Prefabs/World/ShockParticles")]
    [InlineData("Prefabs/Enemies/Crawler")]
    [InlineData("Prefabs/Enemies/Bat")]
    [InlineData("Prefabs/Enemies/Brute")]
    [InlineData("Prefabs/Enemies/Turret")]
    [InlineData("Prefabs/Enemies/Spitter")]
    [InlineData("Prefabs/Enemies/Mimic")]
    [InlineData("Prefabs/World/Crate")]
    [InlineData("Prefabs/World/Medikit")]
    [InlineData("Prefabs/World/Teleporter")]
    [InlineData("Prefabs/World/Gate")]
    public void Every_world_one_resource_spawns_and_runs_for_a_while_without_an_error(string path)
    {
        var go = run.World.Spawn(path, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        Assert.NotNull(go);
        run.StepSeconds(3f);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Explosions_clean_up_after_themselves()
    {
        // Compared with the count after the explosion: more than five objects must appear at
        // first, and two seconds later the count must be exactly this again, so no particle or
        // helper object is left behind.
        int before = run.World.ObjectCount;
        run.World.Spawn("Prefabs/World/Explosions/ExplosionBig", Vector3.Zero, Quaternion.Identity);
        run.Step();
        Assert.True(run.World.ObjectCount > before + 5);
        run.StepSeconds(2f);
        Assert.Equal(before, run.World.ObjectCount);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Level_one_one_is_populated_with_enemies_props_and_locked_wave_rooms()
    {
        run.LoadScene(LevelScenes.Level1);
        run.StepSeconds(4f);
        // Messages about a missing sprite are let through; any other error fails the test.
        Assert.DoesNotContain(run.Errors, e => !e.Contains("No sprite"));
        var enemies = run.World.FindAllWithTag(Tags.Enemy);
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.NotNull(e.GetComponent<EnemyMovement>()));
        Assert.NotEmpty(run.World.FindAllWithTag(Tags.Prop));
        // This check passes on an empty list, and so does the loop over wave rooms below: it
        // states what must hold for those found, not that the level has some.
        Assert.All(run.World.FindAllWithTag(Tags.Rimbalzino), pad => Assert.NotNull(pad.GetComponent<BouncerBehaviour>()));
        var list = new List<RoomWaves>();
        run.World.FindObjectsOfType(list);
        foreach (var w in list)
        {
            Assert.True(w.waves > 0);
            Assert.NotEmpty(w.enemySpawnPoints);
            Assert.NotEmpty(w.roomLockers);
            // No wave has begun yet, so the doors must stand open.
            Assert.All(w.roomLockers, d => Assert.False(d.Enabled));
        }
    }

    [Theory]
    [InlineData("Prefabs/Enemies/Turret")]
    [InlineData("Prefabs/Enemies/Spitter")]
    public void A_shooter_near_the_hero_attacks_with_enemy_bullets_and_goes_back_to_rest(string path)
    {
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.Transform.Position = new Vector3(2f, 2f, 0f);
        var e = run.World.Spawn(path, new Vector3(0f, 0.3f, 0f), Quaternion.Identity)!.GetComponent<EnemyMovement>()!;
        var floor = run.World.CreateObject("Floor");
        floor.AddComponent<Recoil.Engine.Physics.BoxCollider>().Size = new Vector2(20f, 0.2f);
        bool attacked = false, shot = false;
        // Runs for at most 600 frames, ten seconds. It stops early only once an attack and a
        // bullet have both been seen and the enemy is back at rest, so a rest before the attack
        // does not end it.
        for (int i = 0; i < 600 && !(attacked && shot && e.state == EnemyMovement.State.Fatigue); i++)
        {
            run.Step();
            // The flags keep what was seen on any earlier frame; a bullet may appear after the
            // attack state began.
            attacked |= e.state == EnemyMovement.State.Attack;
            shot |= run.World.CountWithTag(Recoil.Game.Weapons.BulletHandler.HostileTag) > 0;
        }
        Assert.True(attacked);
        Assert.True(shot);
        Assert.Equal(EnemyMovement.State.Fatigue, e.state);
        Assert.Empty(run.Errors);
    }

    [Theory]
    // The ring goes all round, so half of it starts into the turret's own body and the floor.
    [InlineData("Prefabs/Enemies/Turret", 2f, 2f)]
    // Aimed down at a hero below: into its own body first.
    [InlineData("Prefabs/Enemies/Sentry", 1f, -1.5f)]
    [InlineData("Prefabs/Enemies/Spitter", -2.5f, 0f)]
    // Another enemy between a turret and the hero is no shield: its shots fly through.
    [InlineData("Prefabs/Enemies/Turret", 3f, 0.2f, "Prefabs/Enemies/Brute")]
    public void Every_enemy_orb_flies_at_its_speed_until_it_dies_none_is_held_against_an_enemy(string shooter, float heroX, float heroY, string? between = null)
    {
        StandInHeroOverAFloor(new Vector3(heroX, heroY, 0f));
        run.World.Spawn(shooter, new Vector3(0f, 0.35f, 0f), Quaternion.Identity);
        if (between is not null)
        {
            var wall = run.World.Spawn(between, new Vector3(1.3f, 0.55f, 0f), Quaternion.Identity)!.GetComponent<EnemyMovement>()!;
            // Stopped and without an attack, the enemy stays between the shooter and the hero, and
            // the shots counted are the shooter's.
            wall.mSpeed = 0f;
            wall.hasAttack = false;
        }
        // An orb of speed s has gone at least half of s × its age from where it was first seen, or is gone.
        var first = new Dictionary<Recoil.Engine.Core.GameObject, (Vector2 At, int Frame)>();
        int orbs = 0;
        var held = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            run.Step();
            foreach (var o in run.World.FindAllWithTag(Recoil.Game.Weapons.BulletHandler.HostileTag))
            {
                var b = o.GetComponent<Recoil.Game.Weapons.BulletHandler>()!;
                if (!first.TryGetValue(o, out var seen))
                {
                    first[o] = (o.Transform.Position2, frame);
                    orbs++;
                    continue;
                }
                // Each orb is measured once, exactly 30 frames after it was first seen. An orb
                // that died sooner is no longer found and so is not judged.
                int age = frame - seen.Frame;
                if (age != 30) continue;
                float gone = Vector2.Distance(o.Transform.Position2, seen.At);
                // At 60 frames a second an orb of speed 4 should cover 4 × 30 / 60 = 2 units by
                // then, and is reported as held if it has gone less than 1. The margin leaves room
                // for orbs that slow down or turn.
                if (gone < 0.5f * b.speed * age / 60f) held.Add($"{o.Transform.Position2} gone {gone:F2} at {b.Transform.EulerZ:F0}°");
            }
        }
        // Without a minimum number of orbs, a shooter that never fired would pass the check on
        // held ones.
        Assert.True(orbs >= 5, $"{orbs} orbs");
        Assert.True(held.Count == 0, $"{held.Count} of {orbs} orbs held still: {string.Join("; ", held.Take(4))}");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_splash_of_a_hoppers_stomp_on_a_flat_floor_throws_its_three_orbs()
    {
        StandInHeroOverAFloor(new Vector3(1.5f, 0.3f, 0f));
        run.World.Spawn("Prefabs/Enemies/Hopper", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        // A splash stays in the world for more than one look, so a set keeps it from being counted
        // twice.
        var splashes = new HashSet<Recoil.Engine.Core.GameObject>();
        var orbs = new Dictionary<Recoil.Engine.Core.GameObject, int>();
        var packs = new List<Recoil.Game.Weapons.BulletPackCreator>();
        // Two stomps, and a third of a second for the last splash's orbs (the next stomp is further off).
        for (int frame = 0, after = 0; frame < 20 * 60 && after < 20; frame++)
        {
            run.Step();
            run.World.FindObjectsOfType(packs);
            // Splashes stop being gathered at six, and the frames after that only give the last
            // orbs time to appear.
            if (splashes.Count < 6)
            {
                foreach (var p in packs) if (p.GameObject.Name == EnemyContent.HopperSplash.Name) splashes.Add(p.GameObject);
            }
            else after++;
            // Splashes can carry the hostile tag too, so anything with a pack creator is left out.
            // The value counts the frames on which the orb was seen.
            foreach (var o in run.World.FindAllWithTag(Recoil.Game.Weapons.BulletHandler.HostileTag))
                if (o.GetComponent<Recoil.Game.Weapons.BulletPackCreator>() is null) orbs[o] = orbs.GetValueOrDefault(o) + 1;
        }
        Assert.True(splashes.Count >= 6, $"{splashes.Count} splashes");
        // None is born in the floor the hopper stands on, where it would die unseen.
        Assert.Equal(3 * splashes.Count, orbs.Count);
        Assert.All(orbs.Values, frames => Assert.True(frames >= 10, $"an orb lived {frames} frames"));
    }

    /// <summary>An object tagged as the hero (no body: shots pass it) and a wide ground floor through the origin.</summary>
    private void StandInHeroOverAFloor(Vector3 heroAt)
    {
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.Transform.Position = heroAt;
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        // The box is centred on the origin, so the floor's upper face is at 0.1, which is why the
        // enemies are spawned a little above it.
        floor.AddComponent<Recoil.Engine.Physics.BoxCollider>().Size = new Vector2(20f, 0.2f);
    }

    [Fact]
    public void The_brute_stomps_near_the_hero_and_then_takes_a_long_rest()
    {
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.Transform.Position = new Vector3(1.5f, 0.3f, 0f);
        var floor = run.World.CreateObject("Floor");
        floor.AddComponent<Recoil.Engine.Physics.BoxCollider>().Size = new Vector2(20f, 0.2f);
        var brute = run.World.Spawn("Prefabs/Enemies/Brute", new Vector3(0f, 0.6f, 0f), Quaternion.Identity)!.GetComponent<EnemyMovement>()!;
        bool stomped = false, attacked = false;
        for (int i = 0; i < 900 && !(stomped && attacked && brute.state == EnemyMovement.State.Fatigue); i++)
        {
            run.Step();
            attacked |= brute.state == EnemyMovement.State.Attack;
            // The stomp is recognised by the root object it leaves in the world, looked for on
            // each frame because it may be short-lived.
            stomped |= run.World.Roots.Any(r => r.Name == "ExplosionPuffHostile");
        }
        Assert.True(attacked && stomped);
        Assert.Equal(EnemyMovement.State.Fatigue, brute.state);
        // Read on the frame that ended the loop, when the rest may already have begun to run down;
        // the 0.05 gives the lower end of 0.8 some slack.
        Assert.InRange(brute.fatigue, 0.8f - 0.05f, 3.2f);
        Assert.Empty(run.Errors);
    }

    [Theory]
    // A flier that hunts on its path and the sea's hunter come back for more; a crawler wanders its floor.
    [InlineData("Prefabs/Enemies/Bat", 1.2f, 3)]
    [InlineData("Prefabs/Enemies/Puffer", 1.2f, 3)]
    [InlineData("Prefabs/Enemies/Crawler", 0.3f, 1)]
    public void An_enemy_that_hurts_a_hero_standing_still_steps_back_about_a_unit_and_rests_before_it_hurts_again(string path, float height, int touches)
    {
        // A floor between two walls 14 apart: a throw to the wall shows as one of 4 units or more.
        foreach (var (x, y, w, h) in new[] { (0f, -0.25f, 14f, 0.5f), (-7f, 4f, 0.5f, 9f), (7f, 4f, 0.5f, 9f) })
        {
            // The floor's centre is at -0.25 and it is 0.5 thick, so its upper face is at height
            // 0.
            var block = run.World.CreateObject("Ground");
            block.Tag = Tags.Ground;
            block.Transform.Position = new Vector3(x, y, 0f);
            block.AddComponent<Recoil.Engine.Physics.BoxCollider>().Size = new Vector2(w, h);
        }
        run.World.Spawn(RunObjects.Controller, Vector3.Zero);
        var hero = HeroScenes.EnsureHero(run.World, new Vector3(0f, 0.1f, 0f)).GetComponent<Recoil.Game.Player.PlayerTouch>()!;
        run.World.Spawn(RunObjects.Pather, Vector3.Zero);
        // The enemy is spawned only after the hero has arrived, so the first touch meets a hero
        // that is fully in play.
        run.StepUntil(() => !hero.isSpawning, 600, "the hero's arrival");
        var enemy = run.World.Spawn(path, new Vector3(2.5f, height, 0f), Quaternion.Identity)!;

        // Each touch one hurt: the enemy thrown no farther than a step, and no second hurt within half a second.
        var hurts = new List<int>();
        float lastHp = hero.hp, farthest = 0f;
        Vector2 touchedAt = default;
        // Lasts at most 30 seconds, and ends early once the third hurt has had its full 30 frames
        // of measuring.
        for (int frame = 0; frame < 60 * 30 && !(hurts.Count == 3 && frame - hurts[^1] > 30); frame++)
        {
            run.Step();
            // Comes before the check for a new hurt, so the distance is still taken from the place
            // of the last touch, and only within half a second of it.
            if (hurts.Count > 0 && frame - hurts[^1] <= 30) farthest = MathF.Max(farthest, Vector2.Distance(enemy.Transform.Position2, touchedAt));
            if (hero.hp < lastHp)
            {
                if (hurts.Count > 0) Assert.True(frame - hurts[^1] > 30, $"hurt again {frame - hurts[^1]} frames after a touch");
                hurts.Add(frame);
                touchedAt = enemy.Transform.Position2;
            }
            // Follows the health both ways, so after any healing the next loss is still noticed.
            lastHp = hero.hp;
        }
        Assert.True(hurts.Count >= touches, $"{hurts.Count} touches");
        // Below 0.3 the enemy would hardly have stepped back; above 1.5 it would have been thrown,
        // and a throw to the wall is 4 units or more.
        Assert.InRange(farthest, 0.3f, 1.5f);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_crawler_drops_two_small_orbs()
    {
        var crawler = run.World.Spawn("Prefabs/Enemies/Crawler", new Vector3(0f, 0.25f, 0f), Quaternion.Identity)!;
        run.Step();
        var orbs = new List<ExpBehaviour>();
        // The crawler has lived through one frame before its health is emptied, and the two steps
        // after that let it die and its orbs appear.
        crawler.GetComponent<EnemyMovement>()!.hp = 0f;
        run.Step(2);
        run.World.FindObjectsOfType(orbs);
        Assert.Equal(2, orbs.Count);
        Assert.All(orbs, o => Assert.Equal(1f, o.expAdd));
    }

    [Theory]
    [InlineData(1.5f, -0.6f)]
    [InlineData(1.6f, -0.5f)]
    [InlineData(1.65f, -0.4f)]
    public void A_bat_under_the_end_of_a_ledge_flies_round_it_to_the_hero_above(float x, float y)
    {
        var ledge = run.World.CreateObject("Ledge");
        ledge.Tag = Tags.Ground;
        // The ledge reaches from -1.5 to 1.5 across and from -0.25 to 0.25 in height. From each
        // starting point the straight line to the hero at (0, 2) cuts through it: from (1.65,
        // -0.4) it passes X 1.2 at the upper face. The bat therefore has to go outward first.
        ledge.AddComponent<Recoil.Engine.Physics.BoxCollider>().Size = new Vector2(3f, 0.5f);
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.Transform.Position = new Vector3(0f, 2f, 0f);
        // Spawned once the ledge and the hero are in place, and before the bat that has to find
        // its way round.
        run.World.Spawn(RunObjects.Pather, Vector3.Zero);
        var bat = run.World.Spawn(EnemyContent.Bat, new Vector3(x, y, 0f));
        // Being within one unit of the hero counts as arriving, and the bat has 15 seconds to do
        // it.
        run.StepUntil(() => Vector2.Distance(bat.Transform.Position2, hero.Transform.Position2) < 1f, 15 * 60, "the bat at the hero");
    }
}
