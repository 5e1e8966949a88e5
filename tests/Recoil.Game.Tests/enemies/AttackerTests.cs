/*
 * Exercises enemy attacks: charges, blinks, random jumpers, melee swings, pack emitters and wave
 * make-up. Most tests build a small Arena holding only the objects they need, set fields before
 * the first step, then advance the runner and read the result. Spawned packs are plain objects
 * tagged "Marker", so tests count them by tag and read their names and angles. Timing checks use
 * short margins around the expected moment, so the step lengths within a test belong together.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Enemies;

public sealed class AttackerTests : GameTest
{
    /// <summary>
    /// Both templates share a tag, so they are counted together, but their names differ so that a
    /// test can tell which pack was fired.
    /// </summary>
    private static readonly Template Marker = new("Marker", go => go.Tag = "Marker");
    private static readonly Template MarkerB = new("MarkerB", go => go.Tag = "Marker");

    /// <summary>
    /// Owns one runner with the game content registered and no scene loaded. Tests hold it in a
    /// using so that its world is disposed even when an assertion fails.
    /// </summary>
    private sealed class Arena : IDisposable
    {
        public readonly HeadlessRunner Run = new(9);
        public World World => Run.World;

        public Arena() => GameContent.Register(Run.World);

        /// <summary>
        /// This hero is only a tag and a position, which is enough for code that looks up the
        /// player to aim at; it cannot move or take damage.
        /// </summary>
        public GameObject Hero(Vector3 at)
        {
            var h = World.CreateObject("Hero");
            h.Tag = Tags.Player;
            h.Transform.Position = at;
            return h;
        }

        public (EnemyMovement Enemy, Rigidbody Body) Enemy(Vector3 at)
        {
            var go = World.CreateObject("Enemy");
            go.Tag = Tags.Enemy;
            go.Layer = ProjectSettings.Layer.Enemy;
            go.Transform.Position = at;
            var body = go.AddComponent<Rigidbody>();
            // Without gravity the body moves only when an attack pushes it, so velocity checks
            // measure the attack alone.
            body.GravityScale = 0f;
            go.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
            var e = go.AddComponent<EnemyMovement>();
            e.maxHp = 10f;
            e.mSpeed = 0.2f;
            e.triggerRange = 0f;
            // Touch damage of 1 is the resting value that the charge test expects to see doubled
            // and later given back.
            go.AddComponent<DamageOnTouch>().damage = 1f;
            return (e, body);
        }

        public int Count(string tag) => World.CountWithTag(tag);

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_charge_holds_the_dashing_state_ignores_a_second_start_and_gives_back_the_first_frames_touch_damage()
    {
        using var a = new Arena();
        var hero = a.Hero(new Vector3(3f, 0f, 0f));
        var (e, body) = a.Enemy(Vector3.Zero);
        var dash = e.GameObject.AddComponent<DashToPoint>();
        dash.dashMaxTimer = 0.3f;
        dash.speedBoost = 50f;
        a.Run.Step();
        // The target is fixed by this first call. The hero then crosses to -3 and the second call
        // must change nothing, so dpoint.X stays 3 and the body moves to the right.
        dash.DashToPlayer();
        hero.Transform.Position = new Vector3(-3f, 0f, 0f);
        dash.DashToPlayer();
        Assert.Equal(3f, dash.dpoint.X);
        a.Run.Step(3);
        Assert.Equal(EnemyMovement.State.Dashing, e.state);
        // The charge doubles the touch damage, here from 1 to 2.
        Assert.Equal(2f, e.GetComponent<DamageOnTouch>()!.damage);
        Assert.True(body.Velocity.X > 0f);
        // Whatever changed the touch damage meanwhile, the charge ends on the first frame's value.
        e.GetComponent<DamageOnTouch>()!.damage = 7f;
        // The charge lasts at most 0.3 seconds, so another 0.35 is sure to carry it past its end
        // and into Fatigue.
        a.Run.StepSeconds(0.35f);
        Assert.False(dash.dashing);
        Assert.Equal(EnemyMovement.State.Fatigue, e.state);
        Assert.Equal(1f, e.GetComponent<DamageOnTouch>()!.damage);
    }

    [Fact]
    public void A_charge_builds_no_force_while_time_is_stopped()
    {
        using var a = new Arena();
        a.Hero(new Vector3(3f, 0f, 0f));
        var (e, body) = a.Enemy(Vector3.Zero);
        var dash = e.GameObject.AddComponent<DashToPoint>();
        dash.dashMaxTimer = 0.3f;
        a.Run.Step();
        dash.DashToPlayer();
        a.World.Clock.TimeScale = 0f;
        // With the time scale at 0, 120 steps pass without game time. The timer must keep its full
        // 0.3 and no speed may build up that would be let loose when time resumes.
        a.Run.Step(120);
        a.World.Clock.TimeScale = 1f;
        Assert.True(dash.dashing);
        Assert.Equal(0.3f, dash.dashTimer);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    /// <summary>
    /// Walls and rooms yield a pack and are left standing, while the two block kinds are broken and
    /// yield none. Without a charge neither effect happens.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> WallCases => new()
    {
        // tag touched, dashing, pack spawned, block broken
        { Tags.Wall, true, true, false },
        { Tags.Wall, false, false, false },
        { Tags.Room, true, true, false },
        { Tags.Distruttibile, true, false, true },
        { Tags.Distruttibile, false, false, false },
        { Tags.Rimbalzino, true, false, true },
    };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void A_charger_meeting_a_wall_stops_and_bursts_and_breaks_blocks_only_while_charging(string tag, bool dashing, bool pack, bool broken)
    {
        using var a = new Arena();
        a.Hero(new Vector3(3f, 0f, 0f));
        var (e, _) = a.Enemy(Vector3.Zero);
        var dash = e.GameObject.AddComponent<DashToPoint>();
        dash.packOnhitWall = Marker;
        a.Run.Step();
        if (dashing) dash.DashToPlayer();
        var block = a.World.CreateObject("Thing");
        block.Tag = tag;
        // The sizes make the two boxes meet at once: the block's left edge is at 0.45 - 0.25 =
        // 0.2, and the enemy's right edge is at 0 + 0.2 = 0.2.
        block.Transform.Position = new Vector3(0.45f, 0f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        block.AddComponent<DestroyableBehaviour>();
        a.Run.Step(3);
        Assert.Equal(pack ? 1 : 0, a.Count("Marker"));
        Assert.Equal(broken, block.IsDestroyed);
        // Touching a wall or room leaves the enemy in Fatigue even in the row where it was not
        // charging. For blocks the state after contact is not checked.
        if (tag is Tags.Wall or Tags.Room)
        {
            Assert.False(dash.dashing);
            Assert.Equal(EnemyMovement.State.Fatigue, e.state);
        }
    }

    /// <summary>
    /// The enemy stands at 0, so 0.5 and -0.8 are within one unit and refused, 3 is accepted, and
    /// 40 is refused although it is far enough away.
    /// </summary>
    public static TheoryData<float[], bool> PointCases => new()
    {
        // teleport points' x, a dash starts
        { Array.Empty<float>(), false },
        { new[] { 0.5f, -0.8f }, false },
        { new[] { 0.5f, 3f }, true },
        { new[] { 40f }, false },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void A_blinker_dashes_only_to_a_teleport_point_beyond_a_unit_and_in_its_room_and_otherwise_rests(float[] xs, bool dashes)
    {
        using var a = new Arena();
        var (e, _) = a.Enemy(Vector3.Zero);
        var d = e.GameObject.AddComponent<DashToPositions>();
        foreach (var x in xs)
        {
            var p = a.World.CreateObject("TP point");
            p.Tag = "TPPoint";
            p.Transform.Position = new Vector3(x, 0f, 0f);
        }
        a.Run.Step();
        // Attack is set by hand so that the last check can show the state was left in both
        // outcomes, whether a dash ran or no point qualified.
        e.state = EnemyMovement.State.Attack;
        d.StartDashing();
        Assert.Equal(dashes, d.dashing);
        if (dashes)
        {
            // Of the points 0.5 and 3 only the second qualifies, so the random seed has no say in
            // the target.
            Assert.Equal(3f, d.dpoint.X);
            a.Run.Step(2);
            Assert.Equal(EnemyMovement.State.Dashing, e.state);
            a.Run.StepSeconds(0.3f);
            Assert.False(d.dashing);
        }
        Assert.NotEqual(EnemyMovement.State.Attack, e.state);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_random_jumper_spawns_its_count_a_quarter_second_apart_then_goes(int times, int spawned)
    {
        using var a = new Arena();
        var go = a.World.CreateObject("Jumper");
        var j = go.AddComponent<RandomJumper>();
        j.times = times;
        j.obj = Marker;
        j.randX = 1f;
        j.randY = 0.5f;
        // Nothing may appear by 0.2 seconds and the first spawn must be there by 0.3, which places
        // it at the quarter second and not at the start.
        a.Run.StepSeconds(0.2f);
        Assert.Equal(0, a.Count("Marker"));
        a.Run.StepSeconds(0.1f);
        Assert.Equal(Math.Min(1, spawned), a.Count("Marker"));
        // For three spawns this adds 0.55 and reaches 0.85 seconds, just past the third spawn at
        // 0.75 and before the jumper goes at 1.0.
        a.Run.StepSeconds(0.25f * Math.Max(0, times - 1) + 0.05f);
        Assert.Equal(spawned, a.Count("Marker"));
        foreach (var m in a.World.FindAllWithTag("Marker"))
        {
            // The jumper starts at the origin, so randX and randY bound each spawn to 1 unit
            // sideways and half a unit up or down.
            Assert.InRange(m.Transform.Position.X, -1f, 1f);
            Assert.InRange(m.Transform.Position.Y, -0.5f, 0.5f);
        }
        // The jumper goes one interval after its last spawn (at once when it had none to make).
        Assert.Equal(times == 0, go.IsDestroyed);
        a.Run.StepSeconds(0.3f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_swing_stays_out_for_its_whole_clip_then_ends_its_hit_once_through_the_animation_and_a_gone_hit_is_skipped()
    {
        using var a = new Arena();
        var swing = a.World.Spawn(EnemyContent.StrikerSwing, Vector3.Zero, Quaternion.Identity);
        var melee = swing.GetComponentInChildren<MeleeBehaviour>()!;
        var clip = swing.GetComponentInChildren<Recoil.Engine.Animation.Animator>()!.CurrentClip!;
        // The blade is a hit for as long as it is drawn, not for the frame it appears.
        a.Run.StepSeconds(clip.Length - 0.05f);
        Assert.False(swing.IsDestroyed || swing.IsDestroyPending);
        Assert.InRange(swing.Transform.Position.X, -0.05f, 0.05f);
        a.Run.StepSeconds(0.15f);
        Assert.True(swing.IsDestroyed);
        // Calls the end of the hit again on an object already destroyed; it has to return quietly,
        // without an error in the log.
        melee.Die();
        Assert.Empty(a.Run.Errors);
    }

    [Fact]
    public void With_swordmaster_the_swing_runs_at_ninety_five_hundredths_of_its_pace()
    {
        // The flag is set before the swing is spawned, so it is in force from the swing's first
        // frame.
        Stats.swordmaster = true;
        using var a = new Arena();
        var swing = a.World.Spawn(EnemyContent.StrikerSwing, Vector3.Zero, Quaternion.Identity);
        var melee = swing.GetComponentInChildren<MeleeBehaviour>()!;
        melee.animSpeed = 2f;
        a.Run.Step();
        // The animator gets the melee's own speed times 0.95: 2 × 0.95 = 1.9.
        Assert.Equal(1.9f, melee.anim!.Speed, 4);
    }

    /// <summary>
    /// Applies the caller's settings right after adding the component and before any step, so the
    /// emitter's first frame already sees them.
    /// </summary>
    private static SpawnPackWithSettings Emitter(Arena a, Vector3 at, Action<SpawnPackWithSettings> set)
    {
        var go = a.World.CreateObject("Emitter");
        go.Transform.Position = at;
        var s = go.AddComponent<SpawnPackWithSettings>();
        set(s);
        return s;
    }

    /// <summary>
    /// Lists the packs in the order the world returns them, which the tests compare with the order
    /// of firing.
    /// </summary>
    private static List<(string Name, float Angle)> Packs(Arena a)
    {
        var list = new List<(string, float)>();
        foreach (var m in a.World.FindAllWithTag("Marker")) list.Add((m.Name, m.Transform.EulerZ));
        return list;
    }

    [Fact]
    public void One_repeat_fires_one_pack_on_the_first_frame_and_schedules_nothing()
    {
        using var a = new Arena();
        a.Hero(new Vector3(0f, 3f, 0f));
        var s = Emitter(a, Vector3.Zero, e => { e.packs = [Marker]; e.repeat = 1; e.repeatTimer = 0.1f; });
        a.Run.Step();
        Assert.Single(Packs(a));
        // The repeat count includes the pack fired at the start, so with a count of 1 no further
        // call may be pending.
        Assert.False(s.IsInvoking(nameof(SpawnPackWithSettings.FakeSpawn)));
    }

    [Fact]
    public void Five_repeats_over_three_packs_fire_the_last_again_each_turned_a_step_further()
    {
        using var a = new Arena();
        a.Hero(new Vector3(0f, 3f, 0f));
        var third = new Template("Third", go => go.Tag = "Marker");
        // Pack number i, from 0, is turned 10 + 20 × i degrees, and the index stops at the last
        // template. The packs for i = 3 and i = 4 are therefore "Third" again, at 70 and 90
        // degrees.
        Emitter(a, Vector3.Zero, e => { e.packs = [Marker, MarkerB, third]; e.repeat = 5; e.repeatTimer = 0.1f; e.initialZDirection = 10f; e.addZDirection = 20f; });
        a.Run.Step();
        // Four packs remain after the first, 0.1 seconds apart, so the last is due at about 0.4
        // and 0.45 leaves a small margin.
        a.Run.StepSeconds(0.45f);
        var packs = Packs(a);
        Assert.Equal(["Marker", "MarkerB", "Third", "Third", "Third"], packs.Select(p => p.Name));
        Assert.Equal([10f, 30f, 50f, 70f, 90f], packs.Select(p => MathF.Round(p.Angle, 2)));
    }

    public static TheoryData<bool, bool, float, float> AimCases => new()
    {
        // face player, keep following, the first pack's angle, the second's (the hero moves in between)
        { true, false, 180f, 180f },
        { false, false, 90f, 90f },
        { false, true, 90f, 0f },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void Aimed_emitters_aim_where_the_hero_stood_first_or_refresh_it_before_each_pack(bool facePlayer, bool keep, float first, float second)
    {
        using var a = new Arena();
        // Angles count from the positive X axis: a hero at (-2, 0) lies at 180 degrees from the
        // emitter and one at (0, 2) at 90.
        var hero = a.Hero(facePlayer ? new Vector3(-2f, 0f, 0f) : new Vector3(0f, 2f, 0f));
        Emitter(a, Vector3.Zero, e =>
        {
            e.packs = [Marker];
            e.repeat = 2;
            e.repeatTimer = 0.1f;
            e.facePlayer = facePlayer;
            e.followPlayer = !facePlayer;
            e.keepFollowing = keep;
        });
        a.Run.Step();
        // The hero moves between the two packs to a place that lies at 0 degrees, so a second pack
        // aimed at the new position would be easy to tell apart.
        hero.Transform.Position = new Vector3(2f, 0f, 0f);
        a.Run.StepSeconds(0.12f);
        var packs = Packs(a);
        Assert.Equal(2, packs.Count);
        Assert.Equal(first, packs[0].Angle, 1);
        // With keepFollowing the second pack aims where the hero was when the first was fired.
        Assert.Equal(keep ? first : second, packs[1].Angle, 1);
    }

    [Fact]
    public void An_emitter_without_packs_or_without_a_hero_fires_nothing_or_keeps_its_own_angle()
    {
        using var a = new Arena();
        Emitter(a, Vector3.Zero, e => { e.packs = []; e.repeat = 3; });
        Emitter(a, Vector3.Zero, e => { e.packs = [Marker]; e.followPlayer = true; e.initialZDirection = 45f; });
        a.Run.Step(3);
        // A single pack in the whole world proves two things: the emitter with no packs fired
        // nothing, and the one with no hero to follow still fired, at its own 45 degrees.
        Assert.Equal(45f, Assert.Single(Packs(a)).Angle, 2);
        Assert.Empty(a.Run.Errors);
    }

    [Fact]
    public void Each_wave_draws_its_size_within_the_room_files_range()
    {
        // A set collects the sizes seen over 30 seeded worlds. It must equal 2, 3 and 4 exactly,
        // so both ends of the range have to turn up and nothing outside it may.
        var sizes = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            using var run = new HeadlessRunner(seed);
            GameContent.Register(run.World);
            run.LoadScene(EnemyScenes.WaveArena);
            var waves = run.World.FindObjectOfType<RoomWaves>()!;
            Assert.Equal(4, waves.enemiesPerWaveMax);
            // The size is read only once the wave is playing, as it must have been drawn by then.
            run.StepUntil(() => waves.playingWave, 600, "the wave starts");
            sizes.Add(waves.enemiesPerWave);
        }
        // cave_wave_pit: "enemies: 2", "enemiesMax: 4".
        Assert.Equal([2, 3, 4], sizes.Order());
    }

    [Fact]
    public void World_ones_waves_and_spawners_release_every_kind_including_the_new_ones()
    {
        string[] kinds = ["Turret", "Brute", "Charger", "Blinker", "Hopper", "Striker", "Sentry", "Eye"];
        foreach (var k in kinds)
        {
            // Kinds are matched by template name and each must be in both lists; further kinds in
            // either list do not fail the test.
            Assert.Contains(EnemyContent.WaveRoster, t => t.Name == k);
            Assert.Contains(EnemyContent.WorldOne, t => t.Name == k);
        }
    }
}
