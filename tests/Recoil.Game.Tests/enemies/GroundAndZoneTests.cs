/*
 * Checks ledge and wall probing, teleporter pairs, bounce pads and wave rooms in small scenes
 * built by hand, with no level loaded. xUnit makes a new instance for each test case, so each gets
 * its own world, which the constructor configures before any object exists and Dispose tears down.
 * Helpers put blocks, walkers, heroes and pads into that world. A test then sets component fields
 * or positions directly, steps the runner so the components react, and reads the fields back.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Enemies;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Enemies;

public sealed class GroundAndZoneTests : GameTest, IDisposable
{
    /// <summary>
    /// The fixed seed makes random draws, such as a walker's starting direction, repeat from run to
    /// run.
    /// </summary>
    private readonly HeadlessRunner run = new(seed: 4);

    public GroundAndZoneTests() => ProjectSettings.Apply(run.World);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The position is the block's centre, so a block at y -0.5 with height 1 has its top at y 0.
    /// </summary>
    private GameObject Block(float x, float y, float w, float h, int layer = 0)
    {
        var go = run.World.CreateObject("Block");
        go.Layer = layer;
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Facing comes from the sign of the x scale, apart from randX, which is the value the checker
    /// flips. The randX set here does not survive the first step, so callers set it again after it.
    /// </summary>
    private (EnemyMovement E, EnemyGroundChecker G) Walker(float x, float y, bool facingLeft = false)
    {
        var go = run.World.CreateObject("Walker");
        go.Tag = "Enemy";
        go.Transform.Position = new Vector3(x, y, 0f);
        if (facingLeft) go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var e = go.AddComponent<EnemyMovement>();
        e.randX = 1f;
        var g = go.AddComponent<EnemyGroundChecker>();
        g.enem = e;
        g.tester = true;
        g.distance = 0.5f;
        return (e, g);
    }

    [Theory]
    // Ground goes on a unit ahead, nothing in the way: keeps going.
    [InlineData(1f, false, false, 1f)]
    // Ground ends a tenth of a unit ahead: turns.
    [InlineData(0.1f, false, false, -1f)]
    // A wall ahead: turns.
    [InlineData(1f, true, false, -1f)]
    // Facing left, the wall is behind: keeps going.
    [InlineData(1f, true, true, 1f)]
    public void The_ground_checker_turns_a_walker_at_ledges_and_walls(float edgeAhead, bool wall, bool facingLeft, float expected)
    {
        // The right edge lands at edgeAhead: for 0.1 the centre is -4.9 and the ground runs from
        // -9.9 to 0.1, inside the probe distance of 0.5; for 1 it ends at 1, beyond it.
        Block(edgeAhead - 5f, -0.5f, 10f, 1f);
        // The wall spans x 0.3 to 0.5 and y 0 to 1, so it stands within 0.5 of the walker and
        // level with its height of 0.25.
        if (wall) Block(0.4f, 0.5f, 0.2f, 1f);
        var (e, _) = Walker(0f, 0.25f, facingLeft);
        e.hp = 1f;
        run.Step();
        // The first Update already ran the checker once; its EnemyMovement start drew a direction, so pin it.
        e.randX = 1f;
        run.Step();
        Assert.Equal(expected, e.randX);
    }

    [Fact]
    public void Probes_see_only_the_terrain_layer()
    {
        Block(-4f, -0.5f, 10f, 1f);
        // Same wall as in the ledge and wall cases, where it turns the walker; only the layer
        // differs, so an unchanged direction shows that the layer decides.
        Block(0.4f, 0.5f, 0.2f, 1f, layer: ProjectSettings.Layer.Enemy);
        var (e, _) = Walker(0f, 0.25f);
        run.Step();
        e.randX = 1f;
        run.Step();
        Assert.Equal(1f, e.randX);
    }

    [Fact]
    public void A_walker_standing_at_a_ledge_turns_back_and_forth_every_frame()
    {
        Block(-4.9f, -0.5f, 10f, 1f);
        var (e, _) = Walker(0f, 0.25f);
        run.Step();
        e.randX = 1f;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            run.Step();
            seen.Add(e.randX);
        }
        // Starting from the pinned 1, each step negates the direction once; there is no pause
        // between turns.
        Assert.Equal([-1f, 1f, -1f, 1f], seen);
    }

    /// <summary>
    /// Gravity is off, so a hero placed in mid-air does not fall while the test steps.
    /// </summary>
    private (GameObject Go, PlayerTouch P, Rigidbody Rb) Hero(Vector2 at)
    {
        var go = run.World.CreateObject("Hero");
        go.Tag = "Player";
        go.Layer = ProjectSettings.Layer.Player;
        go.Transform.Position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.GravityScale = 0f;
        go.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.4f);
        var p = go.AddComponent<PlayerTouch>();
        return (go, p, rb);
    }

    /// <summary>
    /// The pad comes back unlinked; the caller sets linkedTp once both ends exist.
    /// </summary>
    private TeleportBehaviour Pad(Vector2 at)
    {
        var go = run.World.CreateObject("Teleporter");
        go.Transform.Position = new Vector3(at, 0f);
        var c = go.AddComponent<CircleCollider>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        return go.AddComponent<TeleportBehaviour>();
    }

    [Fact]
    public void A_teleporter_pair_sends_the_hero_once_and_the_arrival_stays_quiet_until_the_hero_leaves_it()
    {
        var a = Pad(new Vector2(0f, 0f));
        var b = Pad(new Vector2(0f, 5f));
        a.linkedTp = b;
        b.linkedTp = a;
        var (hero, _, rb) = Hero(new Vector2(-2f, 0f));
        // The hero starts two units away, clear of the 0.25 radius, and is then put on the first
        // pad to set it off.
        hero.Transform.Position = new Vector3(0f, 0f, 0f);
        run.StepUntil(() => a.teleported, 10, "the hero enters the first pad");
        run.Step(5);
        // The second pad is at y 5, so this range rules out a hero still at the first one.
        Assert.InRange(hero.Transform.Position.Y, 4f, 6.5f);
        Assert.True(b.teleported);
        run.Step(20);
        // Had the arrival pad sent the hero back during these 20 steps, y would be near 0.
        Assert.InRange(hero.Transform.Position.Y, 4f, 8f);
        // Clears any leftover motion so the hero stays at the new spot, which is outside both
        // pads.
        rb.Velocity = Vector2.Zero;
        hero.Transform.Position = new Vector3(3f, 10f, 0f);
        run.Step(3);
        Assert.False(b.teleported);
    }

    /// <summary>
    /// Solid needs all three: not grounded, jumping and not yet bounced. The second and third rows
    /// differ only in bounced, which alone turns the collider off.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void A_bounce_pad_is_solid_only_while_the_hero_is_in_the_air_on_a_jump(bool grounded, bool jumping, bool bounced, bool solid)
    {
        var (_, p, _) = Hero(new Vector2(5f, 5f));
        p.grounded = grounded;
        p.jumping = jumping;
        var pad = run.World.CreateObject("Pad");
        pad.Tag = "Rimbalzino";
        var box = pad.AddComponent<BoxCollider>();
        var bouncer = pad.AddComponent<BouncerBehaviour>();
        bouncer.bounced = bounced;
        run.Step(2);
        Assert.Equal(solid, box.Enabled);
    }

    [Fact]
    public void A_wave_room_holds_its_doors_through_every_wave_while_the_hero_is_shut_in_and_frees_them_after_the_last()
    {
        var roomGo = run.World.CreateObject("WaveRoom");
        roomGo.Transform.Position = new Vector3(0f, 5f, 0f);
        var area = roomGo.AddComponent<BoxCollider>();
        // Centred on y 5, the trigger covers x -2.5 to 2.5 and y 0 to 10: the hero at y 3 and the
        // spawn point at y 6 are inside, the door at y -1 is below.
        area.Size = new Vector2(5f, 10f);
        area.IsTrigger = true;
        var door = Block(0f, -1f, 1f, 0.5f);
        var doorBox = door.GetComponent<BoxCollider>()!;
        // The door starts open, so finding it enabled later proves that the room shut it.
        doorBox.Enabled = false;
        var point = run.World.CreateChild(roomGo, "Spawn");
        point.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var enemyT = new Template("Blob", go =>
        {
            go.Tag = "Enemy";
            go.Layer = ProjectSettings.Layer.Enemy;
            var rb = go.AddComponent<Rigidbody>();
            rb.GravityScale = 0f;
            go.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        });
        var waves = roomGo.AddComponent<RoomWaves>();
        waves.waves = 2;
        waves.enemiesPerWaveMax = 2;
        waves.enemySpawnPoints = [point];
        waves.enemyList = [enemyT];
        waves.roomLockers = [doorBox];
        Hero(new Vector2(0f, 3f));
        run.StepSeconds(0.3f);
        // Before its first enemy is out the wave is already on and the doors are shut.
        Assert.True(waves.playingWave);
        Assert.True(doorBox.Enabled);
        run.StepSeconds(1.7f);
        Assert.Equal(2, waves.enemiesInside);
        // The counter holds the waves still to start: 2 at first, 1 during the first wave and 0
        // during the last, so 0 does not mean the fight is over.
        Assert.Equal(1, waves.waves);

        // Enemies are moved out of the trigger, not destroyed, so the room has to notice them
        // leaving. The second call moves the first wave's enemies again, to the same place.
        void ClearRoom()
        {
            foreach (var e in run.World.FindAllWithTag("Enemy")) e.Transform.Position = new Vector3(20f, 0f, 0f);
        }
        ClearRoom();
        run.Step(3);
        // The hero never left: the second wave follows at once, behind the same shut doors.
        Assert.Equal(0, waves.waves);
        Assert.True(waves.playingWave);
        Assert.True(doorBox.Enabled);
        run.StepSeconds(2f);
        // Two, not four: the first wave's enemies still exist but no longer count as inside.
        Assert.Equal(2, waves.enemiesInside);
        ClearRoom();
        run.Step(3);
        Assert.Equal(0, waves.enemiesInside);
        Assert.False(doorBox.Enabled);
    }
}
