/*
 * Plays the bosses frame by frame in a headless run and checks what the world holds after a set
 * number of steps or seconds. Some tests load a real scene through Arena; others spawn bare
 * templates into the runner's world, so a component is tried without a room around it. A test acts
 * by setting a boss's health to zero, moving the hero or calling a behaviour directly, then steps
 * the run so the effect can happen. Results are read back by tag or component, from events, or
 * from counters raised when a template is built. The runner is shared state that Arena replaces,
 * so objects must be looked up after that call.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Enemies;

/// <summary>The bosses over their phases, in their own rooms with the game's content, and their components on their own.</summary>
public sealed class BossTests : GameTest, IDisposable
{
    /// <summary>
    /// Seed 7 keeps the run repeatable. Tests that never call Arena work in this first runner's
    /// world, which has no game content registered by this class.
    /// </summary>
    private HeadlessRunner run = new(7);

    /// <summary>
    /// Disposes the runner held at the end of the test; an earlier one was already disposed by
    /// Arena when it put a new one in its place.
    /// </summary>
    public void Dispose() => run.Dispose();

    /// <summary>
    /// Read through the field on every use, so after Arena has swapped the runner this gives the
    /// new world and not the disposed one.
    /// </summary>
    private World World => run.World;

    /// <summary>A boss's practice scene with the game's content; the hero stands still at the room's bottom.</summary>
    private void Arena(string scene, int seed = 7, Vector3? heroAt = null)
    {
        // The old runner goes before the field is overwritten, as nothing else holds it to dispose
        // it later.
        run.Dispose();
        run = new HeadlessRunner(seed);
        // Assets, then content, then the scene: the scene is loaded into a world that already has
        // both registered. FindAssetsFolder must find a folder here, or the test cannot run.
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, World.Log).RegisterInto(World);
        GameContent.Register(World);
        run.LoadScene(scene);
        // Moved before the first step, so what wakes by the hero's distance sees the wanted spot
        // from the start and not the scene's own spawn point.
        if (heroAt is { } at) HeroAt(at);
        run.StepSeconds(0.1f);
    }

    /// <summary>
    /// First throws when no enemy has isBoss set, so calling this also checks that a boss is
    /// present. Call it again after a boss is replaced: the result is one particular object, not
    /// whichever boss is current.
    /// </summary>
    private EnemyMovement Boss() => World.FindAllWithTag(Tags.Enemy)
        .Select(g => g.GetComponent<EnemyMovement>()).First(e => e is { isBoss: true })!;

    /// <summary>
    /// The way out is the object tagged Rope. Its collider's Enabled flag is what the tests read as
    /// open or closed.
    /// </summary>
    private Collider Exit() => World.FindWithTag(Tags.Rope)!.GetComponent<Collider>()!;

    private CameraNearBoss Framing() => Camera.MainOf(World)!.GetComponent<CameraNearBoss>()!;

    private GameObject Hero() => World.FindWithTag(Tags.Player)!;

    /// <summary>
    /// Puts the hero at a point and makes it hang there: speed is cleared and gravity switched off,
    /// so long waits do not let it fall out of a boss's range. Gravity stays off for the rest of
    /// the test.
    /// </summary>
    private void HeroAt(Vector3 at)
    {
        var h = Hero();
        h.Transform.Position = at;
        if (h.GetComponent<Rigidbody>() is { } b)
        {
            b.Velocity = Vector2.Zero;
            b.GravityScale = 0f;
        }
    }

    /// <summary>
    /// Filters out one known message and compares the rest with an empty list, so a failing test
    /// prints the errors themselves and not just a count.
    /// </summary>
    private void NoErrors() => Assert.Equal([], run.Errors.Where(e => e != "File non trovato.").ToList());

    // ---- The big fish ----

    [Fact]
    public void The_big_fish_bursts_into_four_little_fish_whose_last_one_brings_it_back_once_and_its_fall_opens_the_exit()
    {
        Arena("BigFinArena");
        var first = Boss();
        Assert.False(Exit().Enabled);
        first.hp = 0f;
        run.Step();
        Assert.True(first.GameObject.IsDestroyed || first.GameObject.IsDestroyPending);
        // The split piece lets the fish out a quarter second apart, the camera on it meanwhile.
        var split = World.FindObjectOfType<Recoil.Game.Presentation.Cutscenes.FishDivideCutscene>();
        Assert.NotNull(split);
        // Puts the samples below a tenth of a second past each quarter second, away from the
        // moments at which fish come out.
        run.StepSeconds(0.1f);
        Assert.Equal(split.GameObject, CameraFollow.Instance!.player);
        var counts = new List<int>();
        // Samples at about 0.1, 0.35, 0.6, 0.85, 1.1 and 1.35 s. With a fish every quarter second
        // from the start that reads 1, 2, 3, 4, and the two further fours show that no fifth one
        // follows.
        for (int i = 0; i < 6; i++)
        {
            counts.Add(World.CountWithTag(Tags.LittleFin));
            run.StepSeconds(0.25f);
        }
        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        Assert.True(split.GameObject.IsDestroyed);
        Assert.Equal(Hero(), CameraFollow.Instance!.player);
        // The first fish going does not count as the boss beaten.
        Assert.False(Exit().Enabled);
        // Taken once while all four swim, so the indexes below keep meaning the same fish after
        // some have been destroyed.
        var fish = World.FindAllWithTag(Tags.LittleFin);
        Assert.All(fish, f => Assert.True(f.GetComponent<LittleFinBehaviour>()!.canAnimate));
        // Three are killed with two steps after each, so every death is dealt with before the
        // next; the fourth is left with its health untouched.
        for (int i = 0; i < 3; i++)
        {
            fish[i].GetComponent<EnemyMovement>()!.hp = 0f;
            run.Step(2);
        }
        // The last fish turns (no kill of its own) into the regroup piece, which brings the big fish back as the boss.
        run.Step(2);
        Assert.Equal(0, World.CountWithTag(Tags.LittleFin));
        var regroup = World.FindObjectOfType<Recoil.Game.Presentation.Cutscenes.BigFinCutsceneHandler>();
        Assert.NotNull(regroup);
        run.Step(2);
        Assert.Equal(regroup.GameObject, CameraFollow.Instance!.player);
        // While the regroup piece plays, the big fish must not be back yet; otherwise it could be
        // fought while the camera is elsewhere.
        Assert.DoesNotContain(World.FindAllWithTag(Tags.Enemy), e => e.GetComponent<BigFinHandler>() is not null);
        run.StepSeconds(2f);
        Assert.True(regroup.GameObject.IsDestroyed);
        Assert.Equal(Hero(), CameraFollow.Instance!.player);
        var last = Boss();
        // The returned fish carries the destroyer flag. That is what makes its death open the
        // exit, where the first fish's death left it shut.
        Assert.True(last.GetComponent<BigFinHandler>()!.destroyer);
        Assert.Single(World.FindAllWithTag(Tags.Enemy), e => e.GetComponent<BigFinHandler>() is not null);
        Assert.False(Exit().Enabled);
        last.hp = 0f;
        run.Step(2);
        Assert.True(Exit().Enabled);
        // Beating the boss must also release the camera framing: bossBeated set and nearBoss
        // cleared.
        Assert.True(Framing().bossBeated && !Framing().nearBoss);
        var orbs = new List<Recoil.Game.Progression.ExpBehaviour>();
        World.FindObjectsOfType(orbs);
        Assert.NotEmpty(orbs);
        NoErrors();
    }

    [Fact]
    public void Little_fish_killed_as_the_split_lets_them_out_still_bring_the_big_fish_back_once()
    {
        Arena("BigFinArena");
        Boss().hp = 0f;
        // Goes from 0 to 1 when the regroup piece is first seen and stays there, so it records
        // that the piece played. That the fish came back once is shown by the single destroyer
        // fish at the end.
        int regroups = 0;
        var seen = new HashSet<GameObject>();
        // Each fish dies on its second frame out: never two swim at once.
        var fresh = new List<GameObject>();
        for (int frame = 0; frame < 180; frame++)
        {
            // Fish found in the previous pass are hit before new ones are collected, so each lives
            // through one full step first. Collecting before hitting would kill them on the frame
            // they appear.
            foreach (var f in fresh)
                if (f.GetComponent<EnemyMovement>() is { } e) e.hp = 0f;
            fresh.Clear();
            foreach (var f in World.FindAllWithTag(Tags.LittleFin))
                if (seen.Add(f)) fresh.Add(f);
            // Two are allowed because a fish that is dying can still be counted while the next one
            // is let out.
            Assert.True(World.CountWithTag(Tags.LittleFin) <= 2);
            run.Step();
            if (World.FindObjectOfType<Recoil.Game.Presentation.Cutscenes.BigFinCutsceneHandler>() is not null) regroups = Math.Max(regroups, 1);
        }
        // The set holds references, so fish destroyed long ago still count: four different ones
        // came out although they were never together.
        Assert.Equal(4, seen.Count);
        Assert.Equal(1, regroups);
        Assert.Single(World.FindAllWithTag(Tags.Enemy), e => e.GetComponent<BigFinHandler>() is { destroyer: true });
        NoErrors();
    }

    /// <summary>
    /// A little fish with just a collider, its health and its behaviour, without art or room. The
    /// given template stands where the regroup piece would, so a test can count how often a fish
    /// turns.
    /// </summary>
    private GameObject Fin(Template turn) => World.Spawn(new Template("Fin", go =>
    {
        go.Tag = Tags.LittleFin;
        go.AddComponent<BoxCollider>();
        go.AddComponent<EnemyMovement>();
        go.AddComponent<LittleFinBehaviour>().finAnimator = turn;
    }));

    /// <summary>
    /// The turn depends on how many swam at once, not on how many are left. With two fish, killing
    /// one leaves a last fish that does not turn; with three, killing two leaves one that does;
    /// with five, four deaths still give one turn.
    /// </summary>
    [Theory]
    // fish at once, killed one by one (all but the last), turns expected
    [InlineData(2, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(5, 4, 1)]
    public void Little_fish_turn_only_after_more_than_two_swam_together_and_then_once(int count, int kill, int turns)
    {
        // The template's build action runs when it is spawned, so this counts the turns that
        // really happened.
        int turned = 0;
        var turn = new Template("Turn", _ => turned++);
        var fish = Enumerable.Range(0, count).Select(_ => Fin(turn)).ToList();
        // One step with the whole group alive, so the fish can register how many swim together
        // before the first dies.
        run.Step();
        foreach (var f in fish.Take(kill))
        {
            f.GetComponent<EnemyMovement>()!.hp = 0f;
            run.Step(2);
        }
        // Further steps after the last kill give a late or repeated turn time to show up in the
        // count.
        run.Step(3);
        Assert.Equal(turns, turned);
        if (turns == 1) Assert.Equal(0, World.CountWithTag(Tags.LittleFin));
    }

    /// <summary>
    /// Guards the case where no fish is ever left alone. One of three dies first; the other two
    /// then lose their health with no step between, so waiting for a lone survivor would never end
    /// the group, while letting both end it would count 2.
    /// </summary>
    [Fact]
    public void The_last_two_armed_fish_killed_in_one_frame_still_end_the_group_once()
    {
        int turned = 0;
        var turn = new Template("Turn", _ => turned++);
        var fish = Enumerable.Range(0, 3).Select(_ => Fin(turn)).ToList();
        run.Step();
        fish[0].GetComponent<EnemyMovement>()!.hp = 0f;
        run.Step(2);
        fish[1].GetComponent<EnemyMovement>()!.hp = 0f;
        fish[2].GetComponent<EnemyMovement>()!.hp = 0f;
        run.Step(3);
        Assert.Equal(1, turned);
    }

    /// <summary>
    /// The same fish dies under both flag values. The divider appears either way; the reward's
    /// explosion, the experience burst, the open exit and the beaten flag on the camera must follow
    /// the destroyer flag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_big_fish_leaves_its_divider_and_only_the_destroyer_opens_the_exit_and_bursts_its_experience(bool destroyer)
    {
        int dividers = 0, booms = 0, bursts = 0;
        var cam = Fixtures.Tagged(World, "Main Camera", Camera.MainCameraTag);
        // The fish's death is reported through the main camera's framing and the tagged rope and
        // reward, so this bare world has to supply each of them.
        cam.AddComponent<Camera>();
        var framing = cam.AddComponent<CameraNearBoss>();
        var rope = Fixtures.Tagged(World, "Rope", Tags.Rope);
        var ropeBox = rope.AddComponent<BoxCollider>();
        ropeBox.Enabled = false;
        Fixtures.Tagged(World, "Reward", Tags.EXPpoint).AddComponent<Explode>().exploison = new Template("Boom", _ => booms++);
        var burstAt = Vector3.Zero;
        var fish = World.Spawn(new Template("Fish", go =>
        {
            var e = go.AddComponent<EnemyMovement>();
            // Set so that the ordinary death is held back; the fish must still be gone two steps
            // after its health reaches zero.
            e.doesntDie = true;
            e.isBoss = true;
            var h = go.AddComponent<BigFinHandler>();
            h.destroyer = destroyer;
            h.divider = new Template("Divider", _ => dividers++);
            h.pos = new Vector3(1f, 2f, 0f);
            h.expCapsule = new Template("Burst", b =>
            {
                bursts++;
                b.AddComponent<Recoil.Game.Progression.OnDeathExp>();
            });
        }), new Vector3(-1f, 5f, 0f));
        run.Step();
        fish.GetComponent<EnemyMovement>()!.hp = 0f;
        run.Step(2);
        Assert.True(fish.IsDestroyed);
        Assert.Equal(1, dividers);
        Assert.Equal(destroyer ? 1 : 0, booms);
        Assert.Equal(destroyer ? 1 : 0, bursts);
        Assert.Equal(destroyer, ropeBox.Enabled);
        Assert.Equal(destroyer, framing.bossBeated);
    }

    // ---- The teleporting boss ----

    [Fact]
    public void The_teleporting_boss_lands_only_on_live_teleport_points_and_stays_with_none_left()
    {
        var points = Enumerable.Range(0, 3).Select(i =>
        {
            var p = Fixtures.Tagged(World, "TP" + i, Tags.TPPoint);
            // The points stand at X 0, 1 and 2, so X alone tells which one was taken. The boss
            // starts at X -3, on none of them, so staying put would fail the check.
            p.Transform.Position = new Vector3(i, 10f + i, 0f);
            return p;
        }).ToList();
        var boss = World.Spawn(new Template("Seal", go =>
        {
            go.AddComponent<Rigidbody>();
            go.AddComponent<SealzothBehaviour>();
        }), new Vector3(-3f, -3f, 0f));
        var s = boss.GetComponent<SealzothBehaviour>()!;
        var seen = new HashSet<float>();
        // Forty draws give each of the three points ample chance to come up. The position is read
        // straight after each call, so the jump must take effect without a step.
        for (int i = 0; i < 40; i++)
        {
            s.Teleport();
            var at = boss.Transform.Position;
            Assert.Contains(points, p => p.Transform.Position == at);
            seen.Add(at.X);
        }
        Assert.Equal(3, seen.Count);
        // The first point gone: the others still serve.
        World.Destroy(points[0]);
        // Destruction is carried out by the step; before it the point could still be found by its
        // tag.
        run.Step();
        for (int i = 0; i < 20; i++)
        {
            s.Teleport();
            // X 0 belonged to the destroyed point, so landing there would mean a dead point was
            // chosen.
            Assert.NotEqual(0f, boss.Transform.Position.X);
        }
        World.Destroy(points[1]);
        World.Destroy(points[2]);
        run.Step();
        var before = boss.Transform.Position;
        s.Teleport();
        Assert.Equal(before, boss.Transform.Position);
        var body = boss.GetComponent<Rigidbody>()!;
        // PutKinematic flips the flag and does not simply set it: one call gives the opposite
        // value and a second gives the first one back, whatever it started as.
        bool k = body.IsKinematic;
        s.PutKinematic();
        Assert.Equal(!k, body.IsKinematic);
        s.PutKinematic();
        Assert.Equal(k, body.IsKinematic);
    }

    [Fact]
    public void In_its_hall_the_teleporting_boss_blinks_between_the_rooms_points_while_it_fights()
    {
        Arena("SealzothArena");
        var boss = Boss();
        // Positions are noted before the fight and compared exactly, so a landing beside a point
        // fails as well.
        var points = World.FindAllWithTag(Tags.TPPoint).Select(p => p.Transform.Position2).ToList();
        Assert.Equal(5, points.Count);
        var landed = new List<Vector2>();
        boss.GetComponent<SealzothBehaviour>()!.Teleported += (_, p) => landed.Add(p.Transform.Position2);
        HeroAt(new Vector3(0f, 3.5f, 0f));
        run.StepSeconds(12f);
        Assert.NotEmpty(landed);
        Assert.All(landed, p => Assert.Contains(p, points));
        NoErrors();
    }

    /// <summary>
    /// Points are found by a tag that other rooms use too. This test puts such a room under the
    /// hall before the boss wakes, so a boss that took every tagged point would blink out of its
    /// own hall.
    /// </summary>
    [Fact]
    public void The_teleporting_boss_never_blinks_to_the_points_of_the_rooms_below_its_hall()
    {
        // The hero waits below, so the boss wakes only once the room under its hall is in place.
        Arena("SealzothArena", heroAt: new Vector3(0f, -5f, 0f));
        var hall = World.FindAllWithTag(Tags.Room).Select(r => r.GetComponent<RoomInfo>()).Single(r => r?.layout?.Name == "limbo_end_sealzoth")!;
        // Taken before the second room is spawned, so the list holds the hall's points and none of
        // the room's below.
        var own = World.FindAllWithTag(Tags.TPPoint).Select(p => p.Transform.Position2).ToList();
        // A room of darting enemies' points just under the hall, as a level stacks them.
        var catalog = LevelScenes.LoadRooms(World);
        var below = World.Spawn(catalog.Template(catalog.Find("limbo_altar")!, RoomTheme.Limbo), hall.Transform.Position - new Vector3(0f, 10f, 0f));
        World.Destroy(below.Find("Room placer")!);
        run.Step();
        // Makes sure the lower room really added at least four points; without them the boss would
        // have no wrong choice to make and the test would prove nothing.
        Assert.True(World.FindAllWithTag(Tags.TPPoint).Length >= own.Count + 4);
        Assert.DoesNotContain(World.FindAllWithTag(Tags.Enemy), e => e.GetComponent<EnemyMovement>() is { isBoss: true });
        // The hero hangs in its shots for 20 s only to keep it fighting: it is given the health to outlast them.
        Stats.maxHP = 100f;
        // Current health is raised along with the maximum, as raising the maximum alone would
        // leave the hero with what it had.
        Hero().GetComponent<Recoil.Game.Player.PlayerTouch>()!.hp = 100f;
        HeroAt(new Vector3(0f, 3.5f, 0f));
        run.StepSeconds(0.2f);
        var boss = Boss();
        var landed = new List<Vector2>();
        boss.GetComponent<SealzothBehaviour>()!.Teleported += (_, p) => landed.Add(p.Transform.Position2);
        run.StepSeconds(20f);
        // A minimum number of blinks keeps the check below from passing on an empty or nearly
        // empty list.
        Assert.True(landed.Count >= 4, $"{landed.Count} blinks");
        Assert.All(landed, p => Assert.Contains(p, own));
        Assert.True(hall.Holds(boss.Transform.Position2));
    }

    // ---- The ambush squid ----

    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, 1.01f, true)]
    [InlineData(0f, 9.99f, true)]
    [InlineData(0f, 10f, false)]
    [InlineData(2f, 5f, false)]
    [InlineData(-2f, 5f, false)]
    [InlineData(1.99f, 5f, true)]
    [InlineData(0f, -1f, false)]
    public void The_squid_strikes_only_inside_its_window_above_it(float dx, float dy, bool strikes)
    {
        // Away from the origin, so a check that used the hero's position alone and ignored the
        // squid's would fail.
        var squid = new Vector3(1f, 2f, 0f);
        Assert.Equal(strikes, SquidBehaviour.InWindow(squid + new Vector3(dx, dy, 0f), squid));
    }

    [Fact]
    public void The_squid_rests_while_the_hero_is_below_then_fires_once_at_the_end_of_its_attack_and_dies()
    {
        Arena("SquidArena");
        var squid = Boss();
        var s = squid.GetComponent<SquidBehaviour>()!;
        int fired = 0;
        s.Fired += _ => fired++;
        // Three units below is outside the window, so three seconds may pass without a shot and
        // the squid must stay in its fatigue state.
        HeroAt(squid.Transform.Position - new Vector3(0f, 3f, 0f));
        run.StepSeconds(3f);
        Assert.Equal(EnemyMovement.State.Fatigue, squid.state);
        Assert.Equal(4f, squid.fatigueMax);
        Assert.Equal(0, fired);
        // Half a unit across and three up is well inside the window, so the attack begins and
        // nothing interrupts it.
        HeroAt(squid.Transform.Position + new Vector3(0.5f, 3f, 0f));
        run.StepSeconds(0.6f);
        // Held in the window, the attack runs on rather than starting over.
        Assert.Equal(squid.attack, squid.GetComponent<Animator>()!.CurrentClip);
        Assert.InRange(squid.GetComponent<Animator>()!.Time, 0.4f, 0.7f);
        run.StepSeconds(1f);
        Assert.Equal(1, fired);
        // No test code touched its health: the squid dies of its own attack, and that death must
        // open the exit as any other boss death does.
        Assert.True(squid.GameObject.IsDestroyed);
        Assert.True(World.CountWithTag(BulletHandler.HostileTag) > 0);
        Assert.True(Exit().Enabled);
        NoErrors();
    }

    // ---- The burrowing worm ----

    [Fact]
    public void The_worm_comes_up_out_of_the_floor_dives_and_moves_along_it_near_where_it_started()
    {
        Arena("WormArena");
        var worm = Boss();
        var w = worm.GetComponent<WormBehaviour>()!;
        var head = worm.GameObject.Find("Head")!;
        var start = w.startingPoint;
        var spots = new List<Vector3>();
        w.Burrowed += (_, at) => spots.Add(at);
        HeroAt(new Vector3(2f, 6f, 0f));
        bool dashing = false, up = false;
        // Stepped one frame at a time because the dive state and the raised head are passing
        // moments; looking at the end alone could miss both.
        for (int f = 0; f < HeadlessRunner.FramesFor(14f); f++)
        {
            run.Step();
            dashing |= worm.state == EnemyMovement.State.Dashing;
            if (head.ActiveInHierarchy && head.Transform.Position.Y > start.Y + 2f) up = true;
        }
        Assert.True(dashing, "the dive parks the state machine");
        Assert.True(up, "the head came up out of the floor");
        Assert.True(spots.Count >= 2, $"dives: {spots.Count}");
        Assert.All(spots, p =>
        {
            // A dive may shift the worm sideways within its range around the starting point but
            // must keep the floor's height exactly, or repeated dives would drift it out of the
            // floor.
            Assert.InRange(p.X, start.X - w.xx, start.X + w.xx);
            Assert.Equal(start.Y, p.Y);
        });
        // Between dives it rests where the last one left it.
        Assert.Equal(spots[^1], worm.Transform.Position);
        NoErrors();
    }

    [Fact]
    public void A_hurt_to_a_worm_part_reaches_the_worm_and_its_top_object_hit_itself_takes_it_twice()
    {
        // The parts carry the Enemy tag but no health of their own; that sits on the top object. A
        // hit on a part therefore has to be passed up, and from the tail it has two levels to
        // climb.
        var worm = World.Spawn(new Template("Worm", go =>
        {
            go.Tag = Tags.Enemy;
            go.AddComponent<EnemyMovement>().maxHp = 20f;
            go.AddComponent<WormBehaviour>();
            var mid = World.CreateChild(go, "Segment");
            var tip = World.CreateChild(mid, "Tail");
            mid.Tag = tip.Tag = Tags.Enemy;
        }));
        var other = World.Spawn(new Template("Walker", go =>
        {
            go.Tag = Tags.Enemy;
            go.AddComponent<EnemyMovement>().maxHp = 20f;
        }));
        // The components need a step to start before health can be read. From 20, the 2 damage
        // hits below give 18 for the segment, 16 for the tail and 12 for the top object, which
        // loses 4.
        run.Step();
        var e = worm.GetComponent<EnemyMovement>()!;
        var blast = World.Spawn(new Template("Blast", go =>
        {
            var d = go.AddComponent<DamageOnTouch>();
            d.isEnem = false;
            d.isFriendly = true;
            d.damage = 2f;
        })).GetComponent<DamageOnTouch>()!;
        blast.Touch(worm.Find("Segment")!);
        Assert.Equal(18f, e.hp);
        blast.Touch(worm.Find("Segment")!.Find("Tail")!);
        Assert.Equal(16f, e.hp);
        blast.Touch(worm);
        Assert.Equal(12f, e.hp);
        // The comparison case: an ordinary enemy without a worm behaviour takes the same blast
        // once, 20 to 18.
        blast.Touch(other);
        Assert.Equal(18f, other.GetComponent<EnemyMovement>()!.hp);
        // The hero's own shots follow the same rule: a shot into a segment hurts the worm.
        var shot = World.Spawn(new Template("Shot", go =>
        {
            go.Tag = BulletHandler.FriendlyTag;
            go.AddComponent<BulletHandler>().damage = 1f;
        })).GetComponent<BulletHandler>()!;
        var segBox = worm.Find("Segment")!.AddComponent<BoxCollider>();
        run.Step();
        // One damage into the segment takes the worm from 12 to 11, so a bullet's path to the
        // health counts once as well.
        shot.Touch(segBox, Vector2.Zero);
        Assert.Equal(11f, e.hp);
    }

    [Fact]
    public void A_worm_part_coming_up_under_the_hero_hurts_it()
    {
        Arena("WormArena");
        var worm = Boss();
        var hero = Hero().GetComponent<PlayerTouch>()!;
        float hp = hero.hp;
        // Hung just over the worm's resting spot, where a part coming up has to pass through the
        // hero. Eight seconds leave time for a rise.
        HeroAt(new Vector3(worm.Transform.Position.X, worm.Transform.Position.Y + 1.4f, 0f));
        run.StepUntil(() => hero.hp < hp, HeadlessRunner.FramesFor(8f), "a worm part hurting the hero");
        NoErrors();
    }

    // ---- The lava boss ----

    [Fact]
    public void The_lava_waits_under_the_floor_until_the_boss_starts_it_then_climbs_at_its_speed_and_stops_at_its_top()
    {
        Arena("MelterArena");
        var lava = World.FindWithTag(Tags.LavaRising)!;
        var room = lava.Transform.Parent!.GameObject;
        // Measured from the room and not from the world, since the lava constants are heights
        // within the room.
        float Height() => lava.Transform.Position.Y - room.Transform.Position.Y;
        Assert.False(lava.GetComponent<RisingLavaBehaviour>()!.Rising);
        // The hero far away: the boss never attacks, the lava never moves.
        HeroAt(new Vector3(2f, 30f, 0f));
        run.StepSeconds(3f);
        Assert.Equal(EnemyContent.LavaStart, Height(), 3);
        var melter = Boss().GetComponent<MelterBehaviour>()!;
        // Called directly because the distant hero keeps the boss from attacking, so the rise
        // starts at a known moment.
        melter.RiseLava();
        run.StepSeconds(4f);
        // Checked to one decimal as the lava is still moving and a frame more or less shifts it.
        // Once it has stopped at its top, the check after this one can use three.
        Assert.Equal(EnemyContent.LavaStart + 4f * EnemyContent.LavaRiseSpeed, Height(), 1);
        run.StepSeconds(EnemyContent.LavaRiseTime);
        Assert.Equal(EnemyContent.LavaTop, Height(), 3);
        // The boss beaten: the lava goes with it.
        Boss().hp = 0f;
        run.Step(2);
        Assert.True(lava.IsDestroyed);
        Assert.True(Exit().Enabled);
        NoErrors();
    }

    [Fact]
    public void The_dens_lava_rises_only_with_the_hero_in_the_den_from_its_floor_and_never_into_the_room_below_and_sinks_back_if_the_hero_drops_out()
    {
        Arena(LevelScenes.Level2);
        run.StepUntil(() => World.FindObjectOfType<BossSpawn>() is not null, 600, "the boss room");
        var lava = World.FindWithTag(Tags.LavaRising)!;
        var rising = lava.GetComponent<RisingLavaBehaviour>()!;
        var den = lava.Transform.Parent!;
        var sheet = lava.Find("Lava")!;
        var box = sheet.GetComponent<Collider>()!;
        // Near enough to wake the boss, in the room below, under the den's way in; its shots only can hurt it.
        var hero = Hero().GetComponent<PlayerTouch>()!;
        // Extra health so that stray shots do not kill the hero during the long waits, which would
        // hide what the lava itself does.
        hero.hp = hero.hpmax = 50f;
        var below = new Vector3(den.Position.X, den.Position.Y - 1.2f, 0f);
        HeroAt(below);
        run.Step(4);
        var melter = Boss().GetComponent<MelterBehaviour>()!;
        // Its attacks while the hero is still under the den would shut the way in: the lava waits.
        run.StepSeconds(3f);
        // Asks for the rise outright, so the refusal is tested even if the boss made no attack in
        // those three seconds.
        melter.RiseLava();
        run.Step();
        Assert.False(rising.Rising);
        // In the den, on a side shelf: it rises from the floor, never lower.
        HeroAt(new Vector3(den.Position.X + 1.75f, den.Position.Y + 3.6f, 0f));
        run.StepUntil(() => rising.Rising, HeadlessRunner.FramesFor(8f), "the lava rising");
        // Tracks the lowest bottom edge over the whole rise, not just at the end. Frames where the
        // sheet is hidden or its collider is off are left out, as lava that cannot touch anything
        // may lie under the floor.
        float lowest = float.MaxValue;
        for (int f = 0; f < HeadlessRunner.FramesFor(EnemyContent.LavaRiseTime + 0.5f); f++)
        {
            run.Step();
            if (sheet.ActiveInHierarchy && box.Enabled) lowest = MathF.Min(lowest, box.Bounds.Min.Y);
        }
        Assert.True(lowest >= den.Position.Y - 0.01f, $"the lava reached {den.Position.Y - lowest:F2} under the den's floor");
        // Risen, it fills the den from its floor to its top: the boss's shelf is under it.
        Assert.Equal(den.Position.Y, box.Bounds.Min.Y, 1);
        // The top may fall up to 0.1 short of its limit but must not pass it.
        Assert.InRange(box.Bounds.Max.Y, den.Position.Y + EnemyContent.LavaTop - 0.1f, den.Position.Y + EnemyContent.LavaTop);
        Assert.False(hero.dead);
        // Dropped out of the den under it: the lava sinks back under the floor, the way in open again.
        HeroAt(below);
        run.Step(3);
        Assert.False(rising.Rising);
        // Lava may still exist here, but none that is active, can touch and has its bottom edge
        // within half a unit of the den's floor or lower: that is what would block the way in.
        Assert.False(sheet.ActiveInHierarchy && box.Enabled && box.Bounds.Min.Y < den.Position.Y + 0.5f);
        run.StepSeconds(1f);
        Assert.False(hero.dead);
        // Back in, the boss's next attack starts it again, and in the den it kills.
        HeroAt(new Vector3(den.Position.X + 1.75f, den.Position.Y + 3.6f, 0f));
        run.StepUntil(() => rising.Rising, HeadlessRunner.FramesFor(8f), "the lava rising again");
        run.StepSeconds(EnemyContent.LavaRiseTime);
        // Off the side shelf and down into the risen lava. Three steps are enough to kill a hero
        // who was given 50 health.
        HeroAt(new Vector3(den.Position.X + 1f, den.Position.Y + 2.1f, 0f));
        run.Step(3);
        Assert.True(hero.dead);
        NoErrors();
    }

    [Fact]
    public void The_boss_starts_the_lava_with_its_first_attack()
    {
        Arena("MelterArena");
        var lava = World.FindWithTag(Tags.LavaRising)!.GetComponent<RisingLavaBehaviour>()!;
        // Near enough for the boss to fight. RiseLava is not called here, so the rise has to come
        // from the boss's own attack.
        HeroAt(Boss().Transform.Position + new Vector3(0f, 3f, 0f));
        run.StepUntil(() => lava.Rising, HeadlessRunner.FramesFor(8f), "the lava rising");
    }

    [Fact]
    public void A_lava_egg_hatches_after_its_time_into_what_it_holds_and_one_without_a_prop_never_does()
    {
        Arena("MelterArena");
        HeroAt(new Vector3(2f, 30f, 0f));
        // Crawlers already in the room are counted first, so the check after hatching sees the one
        // that came from the egg.
        int before = World.FindAllWithTag(Tags.Enemy).Count(e => e.Name == "Crawler");
        var egg = World.Spawn(EnemyContent.LavaEgg, new Vector3(-1.5f, 6f, 0f));
        var bare = World.Spawn(new Template("Bare", go => go.AddComponent<LavaEggBehaviour>().timeBeforeHatch = 0.1f));
        // 2.9 s and then 3.1 s bracket the hatching. The bare egg's 0.1 s is long past by then,
        // and it must still be there after 4.1 s.
        run.StepSeconds(2.9f);
        Assert.False(egg.IsDestroyed);
        run.StepSeconds(0.2f);
        Assert.True(egg.IsDestroyed);
        Assert.Equal(before + 1, World.FindAllWithTag(Tags.Enemy).Count(e => e.Name == "Crawler"));
        run.StepSeconds(1f);
        Assert.False(bare.IsDestroyed);
        NoErrors();
    }

    [Fact]
    public void The_lava_boss_without_lava_in_its_room_fights_on_with_nothing_to_raise()
    {
        // No room and no lava are spawned, so both calls must cope with finding nothing. No
        // message is filtered from the errors here, as no scene was loaded.
        var boss = World.Spawn(new Template("Melter", go => go.AddComponent<MelterBehaviour>()));
        run.Step();
        var m = boss.GetComponent<MelterBehaviour>()!;
        m.RiseLava();
        m.DestroyLava();
        Assert.Empty(run.Errors);
    }

    // ---- The timed exit ----

    [Fact]
    public void The_timed_exit_fades_when_its_time_is_up_and_a_second_later_opens_the_way_on_under_the_hero()
    {
        int faders = 0, exits = 0;
        var hero = Fixtures.Tagged(World, "Hero", Tags.Player);
        hero.Transform.Position = new Vector3(1.5f, 4f, 0f);
        var exitAt = Vector3.Zero;
        var icer = World.Spawn(new Template("Icer", go =>
        {
            var i = go.AddComponent<IcerBehaviour>();
            // With 2 s on the clock: nothing at 1.9 s, the fader at 2.1 s with no exit yet, and
            // the exit by 3.2 s, after the one second of fading. The fader count staying at 1
            // shows that it is not spawned again each frame.
            i.time = 2f;
            i.fader = new Template("Fader", _ => faders++);
            i.nextLevel = new Template("Next", n => exits++);
        }));
        run.StepSeconds(1.9f);
        Assert.Equal(0, faders);
        run.StepSeconds(0.2f);
        Assert.Equal(1, faders);
        Assert.Equal(0, exits);
        run.StepSeconds(1.1f);
        Assert.Equal(1, faders);
        Assert.Equal(1, exits);
        Assert.True(icer.IsDestroyed);
        Assert.Contains(World.FindAllWithTag(Tags.Player), h => h == hero);
    }

    [Fact]
    public void In_the_frozen_cave_the_way_on_opens_when_the_time_is_up_and_takes_the_hero_to_the_next_level()
    {
        // Above the wave room, near enough to wake the clock: the hero only waits.
        Arena("IcerArena", heroAt: new Vector3(0f, 11f, 0f));
        run.Step(3);
        var icer = World.FindObjectOfType<IcerBehaviour>()!;
        // Compared to the whole second, which leaves room for the frames already run.
        Assert.Equal(EnemyContent.IcerTime, icer.time, 0);
        var hero = Hero().GetComponent<PlayerTouch>()!;
        // Stops half a second short of the end to show that the exit is not early. The two seconds
        // after it cover that half, the second of fading and the change of scene.
        run.StepSeconds(EnemyContent.IcerTime - 0.5f);
        Assert.False(icer.created);
        run.StepSeconds(2f);
        // The run went on: the practice run's next main level.
        Assert.Equal(LevelScenes.Level2, World.ActiveSceneName);
        Assert.False(hero.dead);
    }

    [Fact]
    public void A_hero_that_died_before_the_way_on_opened_gets_no_level_behind_the_death_screen()
    {
        var gm = World.Spawn(RunObjects.Controller);
        run.Step();
        // The behaviour may sit on the spawned object or below it, or be reachable by its tag
        // instead. The static instance is set by hand so the exit reads the same playerDead flag
        // that this test sets.
        GMBehaviour.instance = gm.GetComponentInChildren<GMBehaviour>() ?? World.FindWithTag(Tags.GM)!.GetComponent<GMBehaviour>();
        int exits = 0;
        Fixtures.Tagged(World, "Hero", Tags.Player);
        World.Spawn(new Template("Icer", go =>
        {
            var i = go.AddComponent<IcerBehaviour>();
            // The time is up at 0.1 s and the exit would open about a second later. Death at 0.5 s
            // falls between the two, so the flag has to be looked at when the exit opens and not
            // just when the fading starts.
            i.time = 0.1f;
            i.nextLevel = new Template("Next", _ => exits++);
        }));
        run.StepSeconds(0.5f);
        GMBehaviour.instance!.playerDead = true;
        run.StepSeconds(1f);
        Assert.Equal(0, exits);
    }

    // ---- The boss on screen ----

    [Fact]
    public void The_boss_bar_shows_from_the_fight_on_counts_the_little_fish_and_goes_when_the_boss_is_beaten()
    {
        // Forty units up is too far to wake the boss, so the bar must have nothing to show and its
        // parts must be hidden.
        Arena("BigFinArena", heroAt: new Vector3(0f, 40f, 0f));
        var bar = World.FindObjectOfType<BossHealthBar>()!;
        var fill = bar.fill!;
        Assert.Equal(0f, bar.MaxHealth);
        Assert.All(bar.parts, p => Assert.False(p.ActiveInHierarchy));
        HeroAt(new Vector3(0f, 2f, 0f));
        run.Step(5);
        var boss = Boss();
        Assert.Equal(boss.maxHp, bar.MaxHealth);
        Assert.True(Framing().nearBoss);
        Assert.All(bar.parts, p => Assert.True(p.ActiveInHierarchy));
        // A quarter of the boss's health must fill a quarter of the bar, whatever its maximum is.
        boss.hp = boss.maxHp / 4f;
        run.Step(2);
        Assert.Equal(0.25f, fill.FillAmount, 2);
        boss.hp = 0f;
        // The split lets all four out within a second.
        run.StepSeconds(1f);
        // The bar's maximum is the sum over the four little fish, 2 health each, so 8 in place of
        // the big fish's own maximum.
        Assert.Equal(4 * 2f, bar.MaxHealth);
        HeroAt(new Vector3(0f, 40f, 0f));
        // All four lose their health in the same frame, so the group has to end and bring the big
        // fish back with no lone survivor.
        foreach (var f in World.FindAllWithTag(Tags.LittleFin)) f.GetComponent<EnemyMovement>()!.hp = 0f;
        // The big fish comes back once the hero is near.
        HeroAt(new Vector3(0f, 2f, 0f));
        run.StepSeconds(2.5f);
        var last = Boss();
        last.hp = 0f;
        run.Step(3);
        Assert.Equal(0f, bar.MaxHealth);
        Assert.All(bar.parts, p => Assert.False(p.ActiveInHierarchy));
    }

    // ---- World 1's close ----

    [Fact]
    public void Level_one_two_ends_in_the_lava_boss_den_whose_boss_wakes_only_when_the_hero_comes_near()
    {
        Arena(LevelScenes.Level2);
        // The level grows a room at a time.
        run.StepUntil(() => World.FindObjectOfType<BossSpawn>() is not null, 600, "the boss room");
        var spawn = World.FindObjectOfType<BossSpawn>()!;
        Assert.Equal(EnemyContent.Melter, spawn.boss);
        Assert.NotNull(World.FindWithTag(Tags.LavaRising));
        Assert.False(Exit().Enabled);
        // Rooms below it: no boss yet, and none of its draws.
        Assert.DoesNotContain(World.FindAllWithTag(Tags.Enemy), e => e.GetComponent<EnemyMovement>() is { isBoss: true });
        // Four units under the spawn point is near enough to wake the boss, which the rooms
        // further down were not.
        HeroAt(spawn.Transform.Position - new Vector3(0f, 4f, 0f));
        run.Step(4);
        Assert.Equal("Melter", Boss().GameObject.Name);
        NoErrors();
    }

    [Fact]
    public void In_the_lava_boss_den_the_vent_waits_until_the_boss_goes_up_then_its_lava_fills_the_way_in_level_with_the_floor_and_stays()
    {
        Arena(LevelScenes.Level2);
        run.StepUntil(() => World.FindObjectOfType<BossSpawn>() is not null, 600, "the boss room");
        var spawn = World.FindObjectOfType<BossSpawn>()!;
        var vent = World.FindObjectOfType<SpecialLevelAnimation>()!;
        Assert.Equal(SpecialLevelAnimation.Level.Lava, vent.level);
        var den = vent.Transform.Parent!;
        Assert.True(den.GameObject.CompareTag(Tags.Room));
        var lava = vent.GameObject.Find("Lava")!;
        Assert.False(lava.ActiveSelf);
        // The hero stands on the den's floor beside its way in.
        var floor = den.Position.Y + RoomLayout.CellSize;
        // To the side of the opening and just above the floor: close enough to be caught if the
        // lava rose too high.
        HeroAt(new Vector3(den.Position.X + 1.2f, floor + 0.3f, 0f));
        run.Step(4);
        var boss = Boss();
        run.StepSeconds(2f);
        var anim = vent.GetComponent<Animator>()!;
        // A fight's attacks are no explosion: the vent still waits.
        Assert.Equal(0f, anim.Speed);
        boss.hp = 0f;
        run.Step(3);
        Assert.Equal(1f, anim.Speed);
        run.StepSeconds(1f);
        Assert.True(vent.cam_shaking);
        Assert.True(lava.ActiveSelf);
        // The full rise and a second more, by which time the shaking must have ended and the lava
        // must have come to rest.
        run.StepSeconds(SetPieceContent.RiseSeconds + 1f);
        Assert.False(vent.cam_shaking);
        Assert.Equal(den.Position.Y + SetPieceContent.DenLavaTop, lava.Transform.Position.Y, 3);
        // Its top stays under the floor's top: the hero beside the opening lives.
        var box = lava.GetComponent<BoxCollider>()!;
        // Half the box's height added to its centre gives the lava's top edge, which has to stay
        // below the floor's top.
        Assert.True(lava.Transform.Position.Y + box.Size.Y / 2f < floor);
        Assert.False(World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!.dead);
        NoErrors();
    }
}
