/*
 * Pins down which contact events objects receive, in what order and how often, for solid colliders
 * and triggers. Tests put a ContactRecorder on one or both sides, step a headless world until
 * something happens, then read the log, where entries look like "enter ground" or "trigger exit
 * ball". Many wait for the first contact before they change anything, since an exit can only
 * follow an enter. Besides falling and lifting, they cover changes made by hand, such as moving,
 * switching off or destroying objects, including while a body sleeps.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_falling_crate_reports_enter_then_stay_to_both_sides_after_the_step()
    {
        var ground = Scene.Ground(run.World);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var (crate, _) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.2f));
        var crateLog = crate.AddComponent<ContactRecorder>();

        run.StepUntil(() => crateLog.Saw("enter ground"), 120, "the crate lands");

        Assert.Equal("enter ground", crateLog.Events[0]);
        Assert.Equal("enter crate", groundLog.Events[0]);
        // Both sides must hear of the landing in the same frame.
        Assert.Equal(crateLog.Frames[0], groundLog.Frames[0]);
        // Ground's normal points up into the crate on the crate's side, down into the ground on the other.
        Assert.True(crateLog.Normals[0].Y > 0.9f, $"crate normal {crateLog.Normals[0]}");
        Assert.True(groundLog.Normals[0].Y < -0.9f, $"ground normal {groundLog.Normals[0]}");
        // The crate falls onto the ground: seen from the crate, the ground comes up at it.
        Assert.True(crateLog.RelativeVelocities[0].Y > 0f);

        run.Step(5);
        // StepUntil stops after the step that reported the enter, so five more steps give exactly
        // five stays: one per step, and none in the step of the enter itself.
        Assert.Equal(5, crateLog.Count("stay ground"));
        Assert.Equal(5, groundLog.Count("stay crate"));
        Assert.Equal(1, crateLog.Count("enter ground"));
    }

    [Fact]
    public void Contact_callbacks_run_after_the_frames_updates()
    {
        Scene.Ground(run.World);
        var (crate, _) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        var order = crate.AddComponent<OrderProbe>();

        run.StepUntil(() => order.Log.Contains("enter"), 60);

        int enter = order.Log.IndexOf("enter");
        // Updates and contacts go into one list, so the entry just before the enter shows what ran
        // last: the frame's update. An index of 0 would mean the contact came before any update.
        Assert.True(enter > 0 && order.Log[enter - 1] == "update", string.Join(",", order.Log));
    }

    /// <summary>
    /// Writes two kinds of callback into one list, so that their order relative to each other can
    /// be read back.
    /// </summary>
    private sealed class OrderProbe : Recoil.Engine.Core.Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void Update() => Log.Add("update");
        protected internal override void OnCollisionEnter(Collision collision) => Log.Add("enter");
    }

    [Fact]
    public void Lifting_a_crate_off_the_ground_reports_exit_once_to_both()
    {
        var ground = Scene.Ground(run.World);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var (crate, body) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        var crateLog = crate.AddComponent<ContactRecorder>();
        run.StepUntil(() => crateLog.Saw("enter ground"), 60);

        // At speed 8 the crate needs about 1.6 seconds, or 98 steps, to come down again, so it
        // cannot land and leave a second time within this test.
        body.Velocity = new Vector2(0f, 8f);
        run.StepUntil(() => crateLog.Saw("exit ground"), 60, "the crate leaves the ground");
        // Extra steps after the exit give a repeated report the chance to show up in the counts.
        run.Step(3);

        Assert.Equal(1, crateLog.Count("exit ground"));
        Assert.Equal(1, groundLog.Count("exit crate"));
    }

    [Fact]
    public void A_trigger_reports_enter_stay_exit_to_both_sides_and_does_not_stop_the_body()
    {
        var zone = run.World.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 0f, 0f);
        var area = zone.AddComponent<BoxCollider>();
        // The zone reaches from y = −1 to 1. The ball, 0.5 high, is clear of it below −1.25, so by
        // y = −3 the exit must have been logged.
        area.Size = new Vector2(2f, 2f);
        area.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var (ball, body) = Scene.Crate(run.World, "ball", new Vector2(0f, 3f), 0.5f);
        var ballLog = ball.AddComponent<ContactRecorder>();

        run.StepUntil(() => ball.Transform.Position.Y < -3f, 240, "the ball falls through");

        // Comparing the filtered list with a single entry checks both that the ball entered and
        // that it did so once.
        Assert.Equal(["trigger enter ball"], zoneLog.Events.Where(e => e.Contains("enter")));
        Assert.Contains("trigger stay ball", zoneLog.Events);
        Assert.Equal("trigger exit ball", zoneLog.Events[^1]);
        Assert.Equal("trigger enter zone", ballLog.Events[0]);
        Assert.Equal("trigger exit zone", ballLog.Events[^1]);
        // An event without the trigger prefix would mean that the zone had acted as something
        // solid.
        Assert.DoesNotContain(ballLog.Events, e => !e.StartsWith("trigger"));
        // Falling 6 units freely gives a speed of about 10.8, so a ball slowed or stopped by the
        // zone would fail here.
        Assert.True(body.Velocity.Y < -3f);
    }

    [Fact]
    public void A_resting_body_moved_out_of_a_trigger_by_hand_reports_the_exit()
    {
        var zone = run.World.CreateObject("zone");
        var area = zone.AddComponent<BoxCollider>();
        area.Size = new Vector2(2f, 2f);
        area.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var (ball, body) = Scene.Crate(run.World, "ball", new Vector2(0f, 0f), 0.5f);
        // Without gravity the ball stays inside the zone and can fall asleep there, which the next
        // assertions require.
        body.GravityScale = 0f;
        run.StepSeconds(3f);
        Assert.True(body.IsSleeping);
        Assert.Equal(1, zoneLog.Count("trigger enter ball"));

        // The body is asleep when its Transform is moved, so the exit has to come from the move
        // itself, not from motion in the simulation.
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        run.Step(2);

        Assert.Equal("trigger exit ball", zoneLog.Events[^1]);
    }

    [Fact]
    public void A_child_collider_joins_the_parents_body_and_its_contacts_reach_both_objects()
    {
        Scene.Ground(run.World);
        var hero = run.World.CreateObject("hero");
        hero.Transform.Position = new Vector3(0f, 2f, 0f);
        var heroLog = hero.AddComponent<ContactRecorder>();
        // The only Rigidbody is on the parent; the feet have just a collider, which has to find
        // its body further up the hierarchy.
        hero.AddComponent<Rigidbody>().FreezeRotation = true;
        var feet = run.World.CreateChild(hero, "feet");
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var feetBox = feet.AddComponent<BoxCollider>();
        feetBox.Size = new Vector2(0.8f, 0.2f);
        var feetLog = feet.AddComponent<ContactRecorder>();

        run.StepUntil(() => feetLog.Saw("enter ground"), 120, "the hero lands on its feet");
        run.Step(10);

        Assert.Same(hero.GetComponent<Rigidbody>(), feetBox.AttachedRigidbody);
        // The touching collider belongs to the child, yet the object that owns the body must be
        // told as well.
        Assert.Contains("enter ground", heroLog.Events);
        // The feet's lower edge rests on the ground's top (y = 0.5): the hero stands 0.6 above it.
        Assert.InRange(hero.Transform.Position.Y, 1.05f, 1.15f);
    }

    [Fact]
    public void Switching_a_collider_off_ends_its_contacts_and_switching_it_on_begins_them_again()
    {
        var ground = Scene.Ground(run.World);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var zone = run.World.CreateObject("zone");
        var area = zone.AddComponent<BoxCollider>();
        // Spans y from −1.5 to 1.5, so the crate near y = 1 touches the solid ground and the
        // trigger at once, and one switch can be checked against both kinds of contact.
        area.Size = new Vector2(3f, 3f);
        area.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var (crate, _) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        run.StepUntil(() => groundLog.Saw("enter crate") && zoneLog.Saw("trigger enter crate"), 60);

        crate.GetComponent<BoxCollider>()!.Enabled = false;
        // One step must be enough for both exits.
        run.Step();
        Assert.Equal("exit crate", groundLog.Events[^1]);
        Assert.Equal("trigger exit crate", zoneLog.Events[^1]);

        crate.GetComponent<BoxCollider>()!.Enabled = true;
        // Both logs end in an exit at this point, so waiting for the last entries to change waits
        // for new contacts; older enters further up do not count.
        run.StepUntil(() => groundLog.Events[^1] != "exit crate" && zoneLog.Events[^1] != "trigger exit crate", 10);
        Assert.Equal(2, groundLog.Count("enter crate"));
        Assert.Equal(2, zoneLog.Count("trigger enter crate"));
    }

    [Fact]
    public void Destroying_an_object_ends_its_contacts_for_the_survivor()
    {
        var ground = Scene.Ground(run.World);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var (crate, _) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        run.StepUntil(() => groundLog.Saw("enter crate"), 60);

        // The crate can no longer move away by itself, so the ground must learn of the end through
        // the destruction. The exit still carries the crate's name.
        run.World.Destroy(crate);
        run.Step(2);

        Assert.Equal("exit crate", groundLog.Events[^1]);
        // Removing both the collider and its object must not report the same ending twice.
        Assert.Equal(1, groundLog.Count("exit crate"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Moving_a_trigger_onto_and_off_a_sleeping_body_reports_enter_and_exit()
    {
        Scene.Ground(run.World);
        var (crate, body) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        var crateLog = crate.AddComponent<ContactRecorder>();
        // Sleep is the point of the set-up: nothing on the crate's side is moving when the trigger
        // arrives. The limit of 300 steps is 5 seconds.
        run.StepUntil(() => body.IsSleeping, 300, "the crate falls asleep");
        var zone = run.World.CreateObject("zone");
        // Well to the side of the crate at x = 0, so the step that follows begins no contact
        // between them.
        zone.Transform.Position = new Vector3(6f, 1f, 0f);
        var area = zone.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        run.Step();

        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        run.Step(2);
        Assert.Contains("trigger enter zone", crateLog.Events);

        // The crate has to fall asleep again with the trigger over it, so that the way off is
        // tested against a sleeping body as well.
        run.StepUntil(() => body.IsSleeping, 300, "the crate sleeps inside the zone");
        zone.Transform.Position = new Vector3(6f, 1f, 0f);
        run.Step(2);
        // Filters for trigger events because the same log also holds the crate's solid contacts
        // with the ground.
        Assert.Equal("trigger exit zone", crateLog.Events.Last(e => e.StartsWith("trigger")));
    }

    [Fact]
    public void A_trigger_switched_on_over_a_sleeping_body_reports_enter()
    {
        Scene.Ground(run.World);
        var (crate, body) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        var crateLog = crate.AddComponent<ContactRecorder>();
        var zone = run.World.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var area = zone.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        // Switched off before the first step, so the crate lands and falls asleep inside the area
        // without an event from it.
        area.Enabled = false;
        run.StepUntil(() => body.IsSleeping, 300, "the crate falls asleep");

        // Nothing moves here: switching the collider on is the only change, and it alone must lead
        // to the enter.
        area.Enabled = true;
        run.Step(2);

        Assert.Contains("trigger enter zone", crateLog.Events);
    }
}
