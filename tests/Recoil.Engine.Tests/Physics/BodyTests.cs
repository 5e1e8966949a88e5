/*
 * Pins down how Rigidbody behaves inside a headless world: forces, body types, drag, sleeping out
 * of the simulation, syncing with the Transform, parenting and clean-up. A test builds its
 * objects, steps the runner a known number of times and compares positions and velocities with
 * values worked out by hand. Steps last 1/60 s, so 60 of them make one second. Contacts are read
 * from a ContactRecorder, which logs them as text such as "enter crate". Tests that would be
 * disturbed by falling set the world's gravity to zero before they step.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Makes a 0.5 crate at the origin with nothing beneath it. It falls unless gravity or its
    /// scale is zero, and two made in one test start on top of each other.
    /// </summary>
    private Rigidbody Floating(string name = "body", float gravityScale = 1f)
    {
        var (_, body) = Scene.Crate(run.World, name, Vector2.Zero, 0.5f);
        body.GravityScale = gravityScale;
        return body;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var body = Floating(gravityScale: scale);
        // The four scales should give about −9.81, 0, −4.9 and −19.62 after this second; the check
        // allows for rounding to one decimal.
        run.Step(60);
        // v = g × scale × t after one second (forces and Aether's gravity integrate the same way).
        Assert.Equal(-9.81f * scale, body.Velocity.Y, 1);
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_a_force_only_over_the_step()
    {
        var physics = run.World.Physics;
        physics.Gravity = Vector2.Zero;
        var pushed = Floating("pushed");
        var kicked = Floating("kicked");
        kicked.Mass = 2f;

        // An impulse of 4 on a mass of 2 gives a velocity of 2, read before any step has run.
        kicked.AddForce(new Vector2(4f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, kicked.Velocity.X, 4);
        // Called without a mode, this is a continuous force: it is held until the next step, so
        // the velocity still reads 0 on the next line.
        pushed.AddForce(new Vector2(60f, 0f));
        Assert.Equal(0f, pushed.Velocity.X);
        run.Step();
        // 60 N on 1 kg for 1/60 s; forces clear after the step.
        Assert.Equal(1f, pushed.Velocity.X, 3);
        run.Step();
        // A force left over from the first step would have raised this to 2.
        Assert.Equal(1f, pushed.Velocity.X, 3);
        Assert.Equal(0f, pushed.AngularVelocity, 3);
    }

    [Fact]
    public void A_relative_force_follows_the_bodys_rotation()
    {
        run.World.Physics.Gravity = Vector2.Zero;
        var body = Floating();
        // Rotation is in degrees, counter-clockwise. A quarter turn takes the body's own up, (0,
        // 3), to the world's (−3, 0).
        body.Rotation = 90f;
        body.AddRelativeForce(new Vector2(0f, 3f), ForceMode.Impulse);
        Assert.Equal(-3f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void The_body_type_switches_at_run_time()
    {
        Scene.Ground(run.World);
        var body = Scene.Crate(run.World, "crate", new Vector2(0f, 3f)).Body;
        run.Step(10);
        float y = body.Position.Y;
        Assert.True(y < 3f);

        body.IsKinematic = true;
        // A kinematic body still moves by its velocity, so the speed gained in falling must be
        // cleared for it to hang still.
        body.Velocity = Vector2.Zero;
        run.Step(30);
        Assert.Equal(y, body.Position.Y, 4);

        // IsKinematic and BodyType steer the same state: setting the type back to Dynamic undoes
        // the flag set above.
        body.BodyType = RigidbodyType.Dynamic;
        run.StepUntil(() => body.Position.Y < 1.1f, 120, "it falls again");
        run.Step(30);
        // The ground's top is at y = 0.5 and the crate is 1 high, so its centre comes to rest near
        // 1.
        Assert.InRange(body.Position.Y, 0.95f, 1.05f);
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_pushes_dynamic_ones()
    {
        run.World.Physics.Gravity = Vector2.Zero;
        var pusher = Floating("pusher");
        pusher.BodyType = RigidbodyType.Kinematic;
        var box = Scene.Crate(run.World, "box", new Vector2(1f, 0f), 0.5f).Body;

        pusher.Velocity = new Vector2(3f, 0f);
        run.Step(30);

        // Half a second at speed 3 is 1.5 units. The pusher's right edge is then at 1.75, which
        // puts the box's centre near 2; the 1.9 below leaves room for solver tolerance.
        Assert.Equal(1.5f, pusher.Position.X, 2);
        Assert.True(box.Position.X > 1.9f, $"box at {box.Position.X}");
    }

    [Fact]
    public void The_transform_follows_the_body_and_code_moves_teleport_it()
    {
        var body = Floating();
        run.Step(10);
        Assert.Equal(body.Position.Y, body.Transform.Position.Y, 5);
        Assert.Equal(0f, body.Transform.Position.Z);

        // The simulation is two-dimensional: x and y teleport the body, while z belongs to the
        // Transform alone and must survive the step.
        body.Transform.Position = new Vector3(5f, 5f, 10f);
        run.Step();
        Assert.Equal(5f, body.Position.X, 4);
        // One step of falling after the teleport costs at most about 0.03: eleven steps of gravity
        // give a speed near 1.8, times 1/60 s.
        Assert.InRange(body.Position.Y, 4.9f, 5f);
        Assert.Equal(10f, body.Transform.Position.Z);
    }

    [Fact]
    public void Drag_slows_a_body_and_freeze_rotation_keeps_it_upright()
    {
        run.World.Physics.Gravity = Vector2.Zero;
        var dragged = Floating("dragged");
        dragged.Drag = 2f;
        var free = Floating("free");
        // Moves the second body away from the first, since both were made at the origin and would
        // collide.
        free.Transform.Position = new Vector3(10f, 0f, 0f);
        free.FreezeRotation = true;
        dragged.Velocity = free.Velocity = new Vector2(4f, 0f);
        // Would set the body spinning; with rotation frozen its angle must stay 0.
        free.AddTorque(5f, ForceMode.Impulse);

        run.Step(60);

        // A drag of 2 over one second leaves roughly 4 × e⁻² ≈ 0.54.
        Assert.True(dragged.Velocity.X < 1f);
        Assert.Equal(4f, free.Velocity.X, 3);
        Assert.Equal(0f, free.Rotation, 3);
    }

    [Fact]
    public void An_unsimulated_body_stays_put_and_rays_miss_it()
    {
        var body = Floating();
        body.Simulated = false;
        run.Step(30);
        // Switched off, the body neither falls nor shows up in point queries, although its objects
        // and components remain.
        Assert.Equal(0f, body.Position.Y, 4);
        Assert.Null(run.World.Physics.OverlapPoint(Vector2.Zero));

        body.Simulated = true;
        run.Step(5);
        Assert.True(body.Position.Y < 0f);
    }

    [Fact]
    public void Settings_made_before_the_body_wakes_are_kept()
    {
        // The callback sets gravity, velocity and collision mode on a component that has not woken
        // yet, so the values must be held and applied when the body is made.
        var template = new Recoil.Engine.Core.Template("bullet", go =>
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.GravityScale = 0f;
            rb.Velocity = new Vector2(5f, 0f);
            rb.ContinuousCollision = true;
            go.AddComponent<CircleCollider>().Radius = 0.1f;
        });
        var bullet = run.World.Spawn(template, new Vector3(1f, 2f, 0f));
        run.Step(60);

        // Starts at x = 1 and flies for one second at speed 5. The unchanged y shows that the zero
        // gravity scale was kept as well.
        Assert.Equal(6f, bullet.Transform.Position.X, 2);
        Assert.Equal(2f, bullet.Transform.Position.Y, 3);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_as_a_static_one()
    {
        var (crate, body) = Scene.Crate(run.World, "crate", new Vector2(0f, 0f));
        run.Step();
        // Destroys the component, not the object: the crate and its collider live on.
        run.World.Destroy(body);
        run.Step();
        var box = crate.GetComponent<BoxCollider>()!;

        // The collider must let go of the dead body yet stay in the simulation, where the point
        // query still finds it.
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsAttached);
        Assert.Same(box, run.World.Physics.OverlapPoint(crate.Transform.Position2));
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_and_reactivating_brings_it_back()
    {
        var ground = Scene.Ground(run.World);
        var log = ground.AddComponent<ContactRecorder>();
        // A resting crate has its centre at y = 1, so starting 0.02 above that brings contact
        // within a few steps.
        var (crate, body) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        var child = run.World.CreateChild(crate, "hitbox");
        // A collider on a child shares the crate's body, so it has to leave and rejoin together
        // with it.
        child.AddComponent<CircleCollider>().Radius = 0.3f;
        run.StepUntil(() => log.Saw("enter crate"), 30);

        crate.SetActive(false);
        run.Step(2);
        Assert.Equal("exit crate", log.Events[^1]);
        Assert.Null(run.World.Physics.OverlapPoint(body.Position));

        crate.SetActive(true);
        // The last event is "exit crate" until the new contact begins, so this cannot be satisfied
        // by the first landing.
        run.StepUntil(() => log.Events[^1] == "enter crate", 5);
        Assert.Same(body, child.GetComponent<CircleCollider>()!.AttachedRigidbody);
        Assert.NotNull(run.World.Physics.OverlapPoint(body.Position));
    }

    [Fact]
    public void Scene_loads_return_every_body_to_the_pool()
    {
        run.World.RegisterScene("room", w =>
        {
            Scene.Ground(w);
            for (int i = 0; i < 20; i++) Scene.Crate(w, "crate", new Vector2(i - 10f, 2f));
        });
        run.LoadScene("room");
        run.Step(30);
        // Taken after one full load, as the baseline; it counts what Aether holds, parked bodies
        // included.
        int aetherBodies = run.World.Physics.Aether.BodyList.Count;

        for (int i = 0; i < 5; i++)
        {
            run.World.LoadScene("room");
            run.Step(10);
        }

        // Only the current scene's 20 crates count as bodies in use; the ground is not among them.
        Assert.Equal(20, run.World.Physics.BodyCount);
        // The old scene dies before the new one is built, so its parked bodies are reused: no growth.
        Assert.Equal(aetherBodies, run.World.Physics.Aether.BodyList.Count);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Making_a_collider_a_trigger_ends_its_solid_contact_and_begins_a_trigger_one()
    {
        var ground = Scene.Ground(run.World);
        var log = ground.AddComponent<ContactRecorder>();
        var (crate, _) = Scene.Crate(run.World, "crate", new Vector2(0f, 1.02f));
        run.StepUntil(() => log.Saw("enter crate"), 30);

        crate.GetComponent<BoxCollider>()!.IsTrigger = true;
        run.Step(2);

        Assert.Contains("exit crate", log.Events);
        // The first trigger event has to be an enter: the old solid contact must not turn up as a
        // trigger's stay or exit.
        Assert.Equal("trigger enter crate", log.Events.First(e => e.StartsWith("trigger")));
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_there_in_one_step_and_places_a_dynamic_one()
    {
        run.World.Physics.Gravity = Vector2.Zero;
        var lift = Floating("lift");
        lift.BodyType = RigidbodyType.Kinematic;
        var crate = Floating("crate");
        crate.Transform.Position = new Vector3(10f, 0f, 0f);

        // A kinematic body travels to the point during the next step, while a dynamic one is
        // placed there.
        lift.MovePosition(new Vector2(0f, 1f));
        crate.MovePosition(new Vector2(10f, 3f));
        run.Step();

        Assert.Equal(1f, lift.Position.Y, 3);
        // Covering 1 unit in one step takes a speed of 60; none of it may remain afterwards, or
        // the lift would fly on.
        Assert.Equal(Vector2.Zero, lift.Velocity);
        Assert.Equal(3f, crate.Position.Y, 3);
        Assert.Equal(3f, crate.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_velocity_or_position_that_is_not_a_number_is_ignored_with_one_error_line()
    {
        var body = Floating();
        run.World.Physics.Gravity = Vector2.Zero;
        body.Velocity = new Vector2(1f, 0f);

        // Both bad values are dropped: the velocity keeps its earlier 1 and the position stays
        // finite. The two assignments together may log just one error.
        body.Velocity = new Vector2(float.NaN, 0f);
        body.Transform.Position = new Vector3(float.PositiveInfinity, 0f, 0f);
        run.Step(10);

        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.True(float.IsFinite(body.Position.X));
        Assert.Single(run.Errors);
        // A ray along the body's height must still hit it, which shows that the bad position did
        // not upset the collision queries either.
        Assert.True(run.World.Physics.Raycast(new Vector2(-5f, body.Position.Y), Vector2.UnitX, 20f, -1, out var hit));
        Assert.Same(body, hit.Rigidbody);
    }

    /// <summary>
    /// Moves its object at 10 units per second through the Transform alone, the same speed the
    /// body-driven parents get, so one set of expected numbers fits all the cases.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        protected internal override void Update() => Transform.Translate(new Vector3(10f * World.Clock.DeltaTime, 0f, 0f));
    }

    /// <summary>
    /// Crosses three ways of moving the parent with both orders of adding the bodies, since a
    /// child's body may exist before its parent has one.
    /// </summary>
    [Theory]
    [InlineData("code", false)]
    [InlineData("code", true)]
    [InlineData("dynamic", false)]
    [InlineData("dynamic", true)]
    [InlineData("kinematic", false)]
    [InlineData("kinematic", true)]
    public void A_kinematic_child_stays_with_its_moving_parent_and_meets_triggers_where_it_is(string mover, bool childBodyFirst)
    {
        var world = run.World;
        world.Physics.Gravity = Vector2.Zero;
        var parent = world.CreateObject("parent");
        var catcher = world.CreateChild(parent, "catcher");
        catcher.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Rigidbody? parentBody = null;
        // Called either before or after the child's body is added, as the case asks. For "code" it
        // adds nothing, parentBody stays null, and a Walker does the moving.
        void AddParentBody()
        {
            if (mover == "code") return;
            parentBody = parent.AddComponent<Rigidbody>();
            parentBody.IsKinematic = mover == "kinematic";
        }
        if (!childBodyFirst) AddParentBody();
        var childBody = catcher.AddComponent<Rigidbody>();
        childBody.IsKinematic = true;
        if (childBodyFirst) AddParentBody();
        var area = catcher.AddComponent<CircleCollider>();
        area.Radius = 0.3f;
        area.IsTrigger = true;
        var (orb, _) = Scene.Crate(world, "orb", new Vector2(10f, 0.5f), 0.2f);
        orb.GetComponent<Rigidbody>()!.GravityScale = 0f;
        var log = orb.AddComponent<ContactRecorder>();
        if (parentBody is null) parent.AddComponent<Walker>();
        else parentBody.Velocity = new Vector2(10f, 0f);

        run.Step(30);
        Assert.Equal(5f, parent.Transform.Position.X, 1);
        Assert.Equal(parent.Transform.Position + new Vector3(0f, 0.5f, 0f), catcher.Transform.Position);
        // After 30 steps the catcher's area reaches x = 5.3 and the orb begins at 9.9, so an event
        // here would mean the area was somewhere other than its object.
        Assert.Empty(log.Events);

        // They touch once the catcher reaches 10 − 0.1 − 0.3 = 9.6, about 28 steps on at 1/6 unit
        // a step, so 40 is enough.
        run.StepUntil(() => log.Saw("trigger enter catcher"), 40, "the catcher reaching the orb");
        Assert.InRange(catcher.Transform.Position.X, 9.4f, 10f);
        // The tolerance of 0.2 is a little more than the distance covered in one step.
        Assert.Equal(catcher.Transform.Position.X, childBody.Position.X, 0.2f);
    }

    [Fact]
    public void A_kinematic_child_with_a_velocity_of_its_own_adds_it_to_its_parents_move()
    {
        run.World.Physics.Gravity = Vector2.Zero;
        var parent = run.World.CreateObject("parent");
        var parentBody = parent.AddComponent<Rigidbody>();
        var child = run.World.CreateChild(parent, "child");
        var childBody = child.AddComponent<Rigidbody>();
        childBody.IsKinematic = true;
        parentBody.Velocity = new Vector2(10f, 0f);
        childBody.Velocity = new Vector2(0f, 1f);

        run.Step(60);

        Assert.Equal(10f, parent.Transform.Position.X, 2);
        // The child's own velocity has no x part: its 10 units come from the parent, and the 1
        // unit of height from itself.
        Assert.Equal(10f, child.Transform.Position.X, 2);
        Assert.Equal(1f, child.Transform.Position.Y, 2);
    }
}
