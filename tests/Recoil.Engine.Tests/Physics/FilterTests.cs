/*
 * Checks that physics filtering, by layer pair and by single collider pair, both ends contacts and
 * lets them start again. The tests share one headless world, `run`, and mostly begin with
 * `Resting`, which drops a crate just above the ground and attaches a `ContactRecorder`. They then
 * step the world, switch a filter, step again, and read the recorder's strings together with the
 * body's height. A height near 1 means the crate is held up; a lower one means it is passing
 * through the ground.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Physics;

public sealed class FilterTests : IDisposable
{
    private const int PlayerLayer = 9, EnemyLayer = 11;
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The ground's top is at y = 0.5 and the crate's half height is 0.5, so it rests at about y =
    /// 1 after closing a gap of 0.02. The ground stays on layer 0, which is why the tests pair
    /// their layer with 0. The recorder is attached before the first step, so it sees the first
    /// contact.
    /// </summary>
    private (ContactRecorder Log, Rigidbody Body, BoxCollider Box) Resting(string name, int layer)
    {
        Scene.Ground(run.World);
        var (go, body) = Scene.Crate(run.World, name, new Vector2(0f, 1.02f));
        go.Layer = layer;
        return (go.AddComponent<ContactRecorder>(), body, go.GetComponent<BoxCollider>()!);
    }

    [Fact]
    public void An_ignored_layer_pair_lets_bodies_pass_and_switching_it_back_restores_contacts()
    {
        var physics = run.World.Physics;
        physics.IgnoreLayerCollision(PlayerLayer, 0, true);
        // Asks with the layers swapped, because an ignored pair has no order.
        Assert.True(physics.GetIgnoreLayerCollision(0, PlayerLayer));
        var (log, body, _) = Resting("hero", PlayerLayer);

        run.Step(20);
        Assert.Empty(log.Events);
        Assert.True(body.Position.Y < 0.9f, "the hero falls into the ground");

        // The crate has already sunk, so it is put back above the surface at rest; otherwise the
        // restored filter would meet a falling, overlapping body.
        body.Position = new Vector2(0f, 1.02f);
        body.Velocity = Vector2.Zero;
        physics.IgnoreLayerCollision(PlayerLayer, 0, false);
        run.StepUntil(() => log.Saw("enter ground"), 10, "contact comes back");
        run.Step(20);
        Assert.InRange(body.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Ignoring_a_layer_pair_ends_a_current_contact()
    {
        var (log, _, _) = Resting("hero", PlayerLayer);
        run.StepUntil(() => log.Saw("enter ground"), 30);

        run.World.Physics.IgnoreLayerCollision(0, PlayerLayer);
        run.Step(2);

        Assert.Equal("exit ground", log.Events[^1]);
    }

    [Fact]
    public void Changing_an_objects_layer_refilters_its_colliders()
    {
        run.World.Physics.IgnoreLayerCollision(EnemyLayer, 0);
        var (log, _, _) = Resting("hero", PlayerLayer);
        run.StepUntil(() => log.Saw("enter ground"), 30);

        // The pair (11, 0) was ignored from the start but did not concern layer 9. Moving the
        // object to layer 11 has to end a contact that already exists.
        log.GameObject.Layer = EnemyLayer;
        run.Step(2);

        Assert.Equal("exit ground", log.Events[^1]);
    }

    [Fact]
    public void Ignoring_one_pair_ends_its_contact_and_unignoring_begins_it_again()
    {
        var (log, body, box) = Resting("crate", 0);
        var ground = run.World.Find("ground")!.GetComponent<BoxCollider>()!;
        var physics = run.World.Physics;
        run.StepUntil(() => log.Saw("enter ground"), 30);

        physics.IgnoreCollision(box, ground);
        Assert.True(physics.GetIgnoreCollision(ground, box));
        run.Step(2);
        Assert.Equal("exit ground", log.Events[^1]);
        run.Step(10);
        Assert.True(body.Position.Y < 0.95f, "the crate sinks into the ground");

        body.Position = new Vector2(0f, 1.02f);
        body.Velocity = Vector2.Zero;
        physics.IgnoreCollision(box, ground, false);
        // `Saw` would succeed at once here, since the first landing already logged "enter ground";
        // only the newest event proves a second enter.
        run.StepUntil(() => log.Events[^1] == "enter ground", 5, "the contact begins again");
        run.Step(20);
        Assert.InRange(body.Position.Y, 0.95f, 1.05f);
        Assert.False(physics.GetIgnoreCollision(box, ground));
    }

    [Fact]
    public void A_per_pair_ignore_leaves_other_pairs_alone()
    {
        Scene.Ground(run.World);
        // The crates stand 4 units apart over a ground reaching from x = -10 to 10, so neither
        // touches the other and the ignore on `a` is the one difference between them.
        var (a, _) = Scene.Crate(run.World, "a", new Vector2(-2f, 1.02f));
        var (b, _) = Scene.Crate(run.World, "b", new Vector2(2f, 1.02f));
        var ground = run.World.Find("ground")!.GetComponent<BoxCollider>()!;
        run.World.Physics.IgnoreCollision(a.GetComponent<BoxCollider>()!, ground);

        run.Step(30);

        Assert.True(a.Transform.Position.Y < 0.5f);
        Assert.InRange(b.Transform.Position.Y, 0.95f, 1.05f);
    }
}
