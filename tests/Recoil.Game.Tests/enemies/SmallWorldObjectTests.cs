/*
 * Checks small behaviours of world objects one at a time: hit flashes, a gate's delay, a timed
 * entrance, a drag zone, an experience stealer and corpses. Most tests build the object from an
 * inline Template that holds just the components needed, step the headless world a few frames and
 * read the result from a component. Values such as health, experience and the run's clock are set
 * straight on the fields, so the components have to notice the change themselves during the next
 * steps.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;

namespace Recoil.Game.Tests.Enemies;

public sealed class SmallWorldObjectTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 13);

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_enemy_or_prop_flashes_white_for_a_tenth_of_a_second(bool enemy)
    {
        var go = run.World.Spawn(new Template("Target", g =>
        {
            g.AddComponent<Engine.Rendering.SpriteRenderer>();
            if (enemy) g.AddComponent<EnemyMovement>().maxHp = 5f;
            else g.AddComponent<PropBehaviour>().hp = 5f;
        }));
        var rend = go.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        run.Step(2);
        // Read after two steps, so it is the material the object wears once its components have
        // run, and the one it must return to.
        var own = rend.Material;
        // No hit method is called: lowering the health is enough, and the component has to see the
        // drop within the next two steps.
        if (enemy) go.GetComponent<EnemyMovement>()!.hp -= 1f;
        else go.GetComponent<PropBehaviour>()!.hp -= 1f;
        run.Step(2);
        Assert.Equal(Engine.Rendering.Material.FlashWhite, rend.Material);
        // The wait is longer than the tenth of a second the flash lasts, and comes on top of the
        // two steps already run.
        run.StepSeconds(0.15f);
        Assert.Equal(own, rend.Material);
    }

    [Fact]
    public void A_gate_waits_before_its_opening_animation_plays()
    {
        var gate = run.World.Spawn(new Template("Gate", go =>
        {
            go.AddComponent<Animator>().AddState(new AnimationClip("Open", loop: false).WithLength(1f));
            go.AddComponent<GateBehaviour>().invokeAfter = 0.5f;
        })).GetComponent<Animator>()!;
        Assert.Equal(0f, gate.Speed);
        // The delay is 0.5 seconds: at 0.45 the animator must still stand at speed 0, and at 0.45
        // + 0.1 = 0.55 it must run at speed 1.
        run.StepSeconds(0.45f);
        Assert.Equal(0f, gate.Speed);
        run.StepSeconds(0.1f);
        Assert.Equal(1f, gate.Speed);
    }

    [Theory]
    [InlineData(0f, 3f, 10f, true)]
    [InlineData(0f, 12f, 10f, false)]
    // The clock's minutes start again each hour: an hour and three minutes is no fast run.
    [InlineData(1f, 3f, 10f, false)]
    public void The_secret_entrance_is_open_only_to_a_fast_run(float hours, float minutes, float maxMinutes, bool open)
    {
        var gmGo = run.World.CreateObject("GM");
        // The clock is reached through this static instance, so it has to be set before the
        // entrance is spawned and stepped.
        GMBehaviour.instance = gmGo.AddComponent<GMBehaviour>();
        GMBehaviour.instance.hours = hours;
        GMBehaviour.instance.minutes = minutes;
        var passage = run.World.CreateObject("Passage").AddComponent<BoxCollider>();
        // The passage starts disabled while the entrance's own collider starts enabled. An open
        // entrance swaps the two, and a closed one leaves both as they were.
        passage.Enabled = false;
        var door = run.World.Spawn(new Template("Entrance", go =>
        {
            go.AddComponent<BoxCollider>();
            var l = go.AddComponent<LaboratoriesEntranceBehaviour>();
            l.maxMinutes = maxMinutes;
            l.collact = passage;
        }));
        run.Step();
        Assert.Equal(open, passage.Enabled);
        Assert.Equal(!open, door.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_drag_zone_changes_the_heros_drag_inside_and_gives_it_back_on_leaving()
    {
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        var rb = hero.AddComponent<Rigidbody>();
        // A value of its own, so the last check tells a restored drag from one merely set to zero.
        rb.Drag = 0.3f;
        var heroBox = hero.AddComponent<BoxCollider>();
        var zone = run.World.CreateObject("Water").AddComponent<SetTriggerGravity>();
        zone.drag = 5f;
        // The enter and exit events are handed to the zone directly, so no step is run and no
        // bodies have to overlap.
        Fixtures.TriggerEnter(zone, heroBox);
        Assert.Equal(5f, rb.Drag);
        Fixtures.TriggerExit(zone, heroBox);
        Assert.Equal(0.3f, rb.Drag);
    }

    [Fact]
    public void A_full_stealer_lights_up_once_and_its_prop_then_leaves_the_better_object()
    {
        int bursts = 0;
        var better = new Template("Better", _ => { });
        var prop = run.World.Spawn(new Template("Stealer", go =>
        {
            go.AddComponent<PropBehaviour>().hp = 5f;
            var s = go.AddComponent<ExpStealer>();
            s.xpNeeded = 3;
            s.setted = true;
            s.nextObject = better;
            // The build callback runs each time the template is spawned, so the counter holds the
            // number of bursts.
            s.particles = new Template("Burst", _ => bursts++);
        }));
        var stealer = prop.GetComponent<ExpStealer>()!;
        run.Step();
        Assert.Null(prop.GetComponent<PropBehaviour>()!.spawnObject);
        // Exactly the amount needed, so reaching the mark counts as full. Three steps follow so
        // that a burst repeated on each frame would show as more than one.
        stealer.xp = 3;
        run.Step(3);
        Assert.True(stealer.activated);
        Assert.Equal(1, bursts);
        Assert.Same(better, prop.GetComponent<PropBehaviour>()!.spawnObject);
    }

    [Fact]
    public void A_corpse_without_power_just_falls_and_one_with_power_is_thrown_facing_its_way()
    {
        GameContent.Register(run.World);
        var thrown = run.World.Spawn(EffectContent.Corp, new Vector3(0f, 5f, 0f));
        var still = run.World.Spawn(EffectContent.Corp, new Vector3(3f, 5f, 0f));
        // Disabled before the first step, so this corpse gets no throw and only the physics moves
        // it.
        still.GetComponent<CorpseBehaviour>()!.Enabled = false;
        run.Step(3);
        var v = thrown.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Y > 0f, $"thrown corpse moves {v}");
        // The sprite is mirrored through the sign of its X scale: a corpse thrown left has a
        // negative scale, and one with no sideways speed counts as facing right.
        Assert.Equal(MathF.Sign(v.X) < 0 ? -1f : 1f, MathF.Sign(thrown.Transform.LocalScale.X));
        Assert.True(still.GetComponent<Rigidbody>()!.Velocity.Y <= 0f);
    }
}
