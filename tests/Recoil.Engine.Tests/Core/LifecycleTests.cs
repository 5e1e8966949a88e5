/*
 * Pins down when behaviours wake, start, update and die, and how scene loads, activation and
 * parent transforms affect them. Most tests spawn Probe behaviours that append each callback to
 * one shared list, step the HeadlessRunner, and compare the whole list, so a missing, extra or
 * reordered call fails. Several clear the list after the set-up frames to compare only the part
 * that matters. Entries carry the frame number for Start and Update, which shows the frame in
 * which a call happened as well as its order.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    /// <summary>
    /// Shared by a test's probes so that the order between objects shows, not just the order within
    /// one.
    /// </summary>
    private readonly List<string> calls = new();

    public void Dispose() => run.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Calls = null!;
        public string Id = "";
        /// <summary>
        /// Invoked after the probe's own entry is logged, so whatever the action causes appears
        /// behind "Update" in the list.
        /// </summary>
        public Action<Probe>? OnUpdate;
        public int Value;

        /// <summary>
        /// Value is part of the entry to show which fields were already set when Awake ran.
        /// </summary>
        protected internal override void Awake() => Calls.Add($"{Id}.Awake({Value})");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start()
        {
            Calls.Add($"{Id}.Start@{World.Clock.FrameCount}");
        }
        protected internal override void Update()
        {
            Calls.Add($"{Id}.Update@{World.Clock.FrameCount}");
            OnUpdate?.Invoke(this);
        }
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// The fields are assigned after AddComponent, which works only because Spawn holds Awake back
    /// until the builder has returned. Otherwise Calls would still be null when Awake appends to
    /// it.
    /// </summary>
    private Template ProbeTemplate(string id, Action<Probe>? update = null, int value = 0) => new(id, go =>
    {
        var p = go.AddComponent<Probe>();
        p.Calls = calls;
        p.Id = id;
        p.OnUpdate = update;
        p.Value = value;
    });

    [Fact]
    public void Awake_runs_during_the_spawn_after_the_builder_set_fields_and_before_the_spawner_does()
    {
        var go = run.World.Spawn(ProbeTemplate("a", value: 7));
        // Comes too late for Awake, which logged the builder's 7. No Start entry is expected
        // because no frame has been stepped.
        go.GetComponent<Probe>()!.Value = 9;
        Assert.Equal(["a.Awake(7)", "a.OnEnable"], calls);
    }

    [Fact]
    public void An_object_spawned_mid_frame_starts_and_updates_on_the_next_frame()
    {
        var child = ProbeTemplate("b");
        run.World.Spawn(ProbeTemplate("a", p =>
        {
            // The frame check limits this to one spawn; without it, every update of "a" would add
            // another "b".
            if (p.World.Clock.FrameCount == 1) p.World.Spawn(child);
        }));
        run.Step(2);
        // "b" wakes inside a's update in frame 1 but waits for frame 2 to start. There b.Start
        // comes before a.Update, since starts run ahead of the updates.
        Assert.Equal(
            ["a.Awake(0)", "a.OnEnable", "a.Start@1", "a.Update@1", "b.Awake(0)", "b.OnEnable", "b.Start@2", "a.Update@2", "b.Update@2"],
            calls);
    }

    [Fact]
    public void An_object_destroyed_mid_frame_still_updates_this_frame_and_is_gone_at_the_end()
    {
        GameObject? victim = null;
        victim = run.World.Spawn(ProbeTemplate("v"));
        run.World.Spawn(ProbeTemplate("k", p =>
        {
            if (p.World.Clock.FrameCount == 2) p.World.Destroy(victim);
        }));
        run.Step(1);
        calls.Clear();
        run.Step(2);
        // Destroy only marks the victim: its OnDisable and OnDestroy come after k's update, at the
        // end of frame 2, and frame 3 has "k" alone.
        Assert.Equal(["v.Update@2", "k.Update@2", "v.OnDisable", "v.OnDestroy", "k.Update@3"], calls);
        Assert.True(victim.IsDestroyed);
        Assert.Null(run.World.Find("v"));
    }

    [Fact]
    public void Updates_follow_creation_order_even_when_an_older_object_starts_late()
    {
        var late = run.World.Spawn(ProbeTemplate("late"));
        // Deactivated before any frame has run, so Start is still owed when the object is
        // activated again.
        late.SetActive(false);
        run.World.Spawn(ProbeTemplate("early"));
        run.Step();
        late.SetActive(true);
        calls.Clear();
        run.Step();
        // "late" starts one frame after "early" yet updates ahead of it, because it was created
        // first.
        Assert.Equal(["late.Start@2", "late.Update@2", "early.Update@2"], calls);
    }

    [Fact]
    public void Destroy_with_delay_happens_at_the_end_of_the_frame_the_delay_runs_out()
    {
        var go = run.World.Spawn(ProbeTemplate("d"));
        run.World.Destroy(go, 0.5f);
        // At 60 steps a second, 0.5 s is 30 frames: alive after 29, gone after the 30th.
        run.Step(29);
        Assert.False(go.IsDestroyed);
        run.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var parent = run.World.CreateObject("parent");
        var child = run.World.CreateChild(parent, "child");
        // On an object that is already active, AddComponent runs Awake at once, so the fields have
        // to be set in the initializer rather than afterwards.
        var p = child.AddComponent(new Probe { Calls = calls, Id = "c" });
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(p.IsActiveAndEnabled);
        parent.SetActive(true);
        // Reactivating gives a second OnEnable but no second Awake.
        Assert.Equal(["c.Awake(0)", "c.OnEnable", "c.OnDisable", "c.OnEnable"], calls);
    }

    [Fact]
    public void An_object_spawned_inactive_wakes_when_first_activated()
    {
        var t = new Template("sleeper", go =>
        {
            go.AddComponent(new Probe { Calls = calls, Id = "s" });
            // Switching the object off inside the builder comes before Spawn would wake it, so
            // Awake waits for the first activation.
            go.SetActive(false);
        });
        var go = run.World.Spawn(t);
        Assert.Empty(calls);
        go.SetActive(true);
        Assert.Equal(["s.Awake(0)", "s.OnEnable"], calls);
    }

    [Fact]
    public void An_exception_in_a_behaviour_is_logged_and_the_frame_goes_on()
    {
        // "bad" is spawned first and so updates first; "good" can only log its update if the loop
        // survives the exception.
        run.World.Spawn(ProbeTemplate("bad", _ => throw new InvalidOperationException("boom")));
        run.World.Spawn(ProbeTemplate("good"));
        run.Step();
        Assert.Contains("good.Update@1", calls);
        Assert.Contains(run.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Scene_load_destroys_scene_objects_keeps_survivors_and_spawns_the_new_scene()
    {
        run.World.RegisterScene("One", w => w.Spawn(ProbeTemplate("one")));
        run.World.RegisterScene("Two", w => w.Spawn(ProbeTemplate("two")));
        run.LoadScene("One");
        var keeper = run.World.Spawn(ProbeTemplate("keeper"));
        keeper.SurvivesSceneLoad = true;
        run.Step();
        calls.Clear();
        run.World.LoadScene("Two");
        // LoadScene only files a request: the old scene stays active until the end of the next
        // step.
        Assert.Equal("One", run.World.ActiveSceneName);
        run.Step();
        Assert.Equal("Two", run.World.ActiveSceneName);
        // The old scene gets its full update in frame 2, then is torn down before the new one is
        // built. "two" has woken but not started, as its first frame is still to come.
        Assert.Equal(["one.Update@2", "keeper.Update@2", "one.OnDisable", "one.OnDestroy", "two.Awake(0)", "two.OnEnable"], calls);
        Assert.NotNull(run.World.Find("keeper"));
        Assert.Null(run.World.Find("one"));
    }

    [Fact]
    public void An_unknown_scene_is_one_error_line_and_the_scene_stays()
    {
        run.World.RegisterScene("One", _ => { });
        run.LoadScene("One");
        run.World.LoadScene("Nowhere");
        run.Step();
        Assert.Equal("One", run.World.ActiveSceneName);
        Assert.Single(run.Errors);
    }

    [Fact]
    public void Transform_world_position_follows_parent_rotation_and_scale()
    {
        var parent = run.World.CreateObject("p");
        parent.Transform.Position = new Vector3(1, 2, 0);
        parent.Transform.EulerZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = run.World.CreateChild(parent, "c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var p = child.Transform.Position;
        // The local (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by (1,
        // 2), giving (1, 4).
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        child.Transform.Position = new Vector3(0, 0, 0);
        // The way back: (0, 0) less (1, 2) is (-1, -2), turned by -90 degrees is (-2, 1), and
        // halved is (-1, 0.5).
        Assert.Equal(-1f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(90f, child.Transform.EulerZ, 3);
    }
}
