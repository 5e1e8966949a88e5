/*
 * Exercises EnemyMovement on its own: death at zero health, repeated damage, wandering, the walk
 * and rest states, and the spawning of attacks. SpawnEnemy configures the component inside a
 * template, and tests then step the world and read its public fields. The player is just a tagged
 * object with a position, which is enough for the range checks made here. Steps are taken as 1/60
 * s in the timing bounds, so changing the frame length would affect those numbers.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Enemies;

namespace Recoil.Game.Tests.Enemies;

public sealed class EnemyMovementTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 7);

    public void Dispose() => run.Dispose();

    private EnemyMovement SpawnEnemy(Action<EnemyMovement>? set = null, Vector3? at = null)
    {
        var t = new Template("TestEnemy", go =>
        {
            go.Tag = "Enemy";
            var e = go.AddComponent<EnemyMovement>();
            e.maxHp = 3f;
            // Runs after the default maxHp of 3 so that a test can override it, and before the
            // first frame, when hp is filled from maxHp.
            set?.Invoke(e);
        });
        return run.World.Spawn(t, at ?? Vector3.Zero).GetComponent<EnemyMovement>()!;
    }

    private GameObject SpawnPlayer(Vector3 at)
    {
        var go = run.World.CreateObject("Hero");
        go.Tag = "Player";
        go.Transform.Position = at;
        return go;
    }

    [Fact]
    public void An_enemy_at_exactly_zero_health_is_gone_after_its_next_frame()
    {
        var e = SpawnEnemy();
        run.Step();
        Assert.Equal(3f, e.hp);
        // Exactly zero is the boundary: a death check written as hp below zero would leave this
        // enemy alive.
        e.hp = 0f;
        run.Step();
        Assert.True(e.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_enemy_that_does_not_die_stays_at_zero_health()
    {
        var e = SpawnEnemy(x => x.doesntDie = true);
        run.Step();
        e.hp = -1f;
        run.Step(5);
        Assert.False(e.GameObject.IsDestroyed);
    }

    [Fact]
    public void Deal_damage_with_three_repeats_hits_three_times_one_interval_apart()
    {
        // Ten health lets the enemy survive three hits of 1 and end at 7.
        var e = SpawnEnemy(x => x.maxHp = 10f);
        run.Step();
        var hits = new List<float>();
        float last = e.hp;
        float started = run.World.Clock.Time;
        e.StartCoroutine(e.DealDamage(1f, 0.12f, 3));
        // Sixty frames are about 1 s, well past the third hit, so a fourth would also be caught.
        // An interval of 0.12 s is 7.2 frames and rounds up to 8, which puts hits near 0.133,
        // 0.267 and 0.4 s; the third window ends at about 0.411 s.
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            // Two hits landing in one frame would be recorded as a single drop and fail the count
            // of three.
            if (e.hp < last)
            {
                hits.Add(run.World.Clock.Time - started);
                last = e.hp;
            }
        }
        Assert.Equal(7f, e.hp);
        Assert.Equal(3, hits.Count);
        // Each round waits from the frame the last hit landed, so a hit may trail by a frame per round.
        for (int i = 0; i < 3; i++) Assert.InRange(hits[i], 0.12f * (i + 1) - 0.001f, 0.12f * (i + 1) + (i + 1) / 60f + 0.001f);
    }

    [Fact]
    public void Deal_damage_with_no_repeats_never_hurts()
    {
        // A loop that dealt damage before checking the count would hurt once here.
        var e = SpawnEnemy();
        run.Step();
        e.StartCoroutine(e.DealDamage(1f, 0.05f, 0));
        run.StepSeconds(1f);
        Assert.Equal(3f, e.hp);
    }

    [Fact]
    public void A_walker_with_gravity_only_ever_wanders_sideways()
    {
        var e = SpawnEnemy(x =>
        {
            x.usesGravity = true;
            x.canChangeTarget = true;
            x.maxTarget = 0f;
            x.hasAttack = false;
            x.mSpeed = 1f;
            x.movingTimeMax = 0.5f;
        });
        SpawnPlayer(new Vector3(2f, 0f, 0f));
        var start = e.Transform.Position;
        // Stays true after the first sideways change; without it an enemy that never moves would
        // pass the vertical checks.
        bool movedSideways = false;
        for (int i = 0; i < 300; i++)
        {
            run.Step();
            Assert.Equal(0f, e.randY);
            // Compared on each frame, so a vertical drift that later cancels out still fails.
            Assert.Equal(start.Y, e.Transform.Position.Y);
            movedSideways |= e.Transform.Position.X != start.X;
        }
        Assert.True(movedSideways);
    }

    [Fact]
    public void A_flyer_without_gravity_draws_vertical_directions_too()
    {
        var e = SpawnEnemy(x => { x.canChangeTarget = true; x.maxTarget = 0f; });
        // Directions are drawn at random, so the values are gathered over 120 frames, and the
        // fixed seed keeps the result repeatable.
        var seen = new HashSet<float>();
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            seen.Add(e.randY);
        }
        Assert.Contains(-1f, seen);
        Assert.Contains(1f, seen);
    }

    [Fact]
    public void The_state_machine_rests_only_while_the_player_is_in_range()
    {
        // With the player 50 units away, the 1 s walk ends in Fatigue but the 0.5 s of rest does
        // not count down. Once the player is 3 units away, 0.6 s uses it up, and the enemy walks
        // again with fatigue refilled to fatigueMax, 1.
        var e = SpawnEnemy(x => { x.fatigue = 0.5f; x.fatigueMax = 1f; x.hasAttack = false; x.movingTime = 1f; x.movingTimeMax = 1f; });
        var p = SpawnPlayer(new Vector3(50f, 0f, 0f));
        run.StepSeconds(1f);
        Assert.Equal(EnemyMovement.State.Fatigue, e.state);
        Assert.Equal(0.5f, e.fatigue);
        p.Transform.Position = new Vector3(3f, 0f, 0f);
        run.StepSeconds(0.6f);
        Assert.Equal(EnemyMovement.State.Walking, e.state);
        Assert.Equal(1f, e.fatigue);
    }

    [Fact]
    public void A_walk_that_ends_near_the_player_picks_an_attack_tagged_moving_to_target()
    {
        var dash = new Template("Dash", _ => { }) { Tag = EnemyMovement.MovingToTargetTag };
        // A single attack makes the random pick certain, and the zero durations let the walk end
        // within the three steps.
        var e = SpawnEnemy(x => { x.randomAttacks = [dash]; x.fatigue = 0f; x.movingTimeMax = 0f; });
        SpawnPlayer(new Vector3(1f, 0f, 0f));
        run.Step(3);
        Assert.Equal(EnemyMovement.State.MovingToTarget, e.state);
        Assert.Null(e.nextAttack);
    }

    [Fact]
    public void Use_random_attacks_spawns_the_chosen_attack_at_the_shooting_point_and_can_parent_it()
    {
        GameObject? spawned = null;
        var pack = new Template("Pack", go => spawned = go);
        // The enemy sits at z = 5 and its shooting point 0.5 above it, at (1, 2.5, 5) in the
        // world. The attack is expected at (1, 2.5, 0), so its depth is flattened to zero.
        var e = SpawnEnemy(x => { x.randomAttacks = [pack]; x.packIsChild = true; }, new Vector3(1f, 2f, 5f));
        var sp = run.World.CreateChild(e.GameObject, "ShootingPoint");
        sp.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        e.shootingPoint = sp;
        run.Step();
        e.UseRandomAttacks();
        Assert.NotNull(spawned);
        Assert.Equal(new Vector3(1f, 2.5f, 0f), spawned!.Transform.Position);
        Assert.Same(sp.Transform, spawned.Transform.Parent);
    }
}
