/*
 * Plays clips on an Animator inside a HeadlessRunner world and checks events, property tracks,
 * speed, transitions and sprite frames. Make builds the usual object, with a SpriteRenderer, a
 * Listener and the clips as states; a test then calls Play and advances time with run.Step. A step
 * is one sixtieth of a second, so the expected results follow from frame counts. The listener
 * behaviours record the operations that clip events call by name.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// One world per test instance; its Errors list holds the error lines logged during the test.
    /// </summary>
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Entries stay in call order, which the tests rely on to check the order of events within
        /// and across passes.
        /// </summary>
        public readonly List<(string Op, float Time)> Calls = new();
        public void Hit() => Calls.Add(("Hit", World.Clock.Time));
        public void Done() => Calls.Add(("Done", World.Clock.Time));
        public void Start0() => Calls.Add(("Start0", World.Clock.Time));
    }

    /// <summary>
    /// Rest has an overload with and one without a parameter, so the recorded value shows which of
    /// them an event picked: the number, or "none".
    /// </summary>
    private sealed class ArgumentListener : Behaviour
    {
        public readonly List<object> Got = new();
        public void Spawn(Recoil.Engine.Core.Template t) => Got.Add(t);
        public void Rest(float seconds) => Got.Add(seconds);
        public void Rest() => Got.Add("none");
    }

    /// <summary>
    /// A second behaviour with its own Hit on the same object shows that an event reaches both and
    /// doesn't stop at the first match.
    /// </summary>
    private sealed class SecondListener : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    /// <summary>
    /// Nothing plays yet: the caller can still add children, behaviours or transitions before it
    /// calls Play.
    /// </summary>
    private (Animator Animator, Listener Listener) Make(params AnimationClip[] clips)
    {
        var go = run.World.CreateObject("animated");
        go.AddComponent<SpriteRenderer>();
        var listener = go.AddComponent<Listener>();
        var animator = go.AddComponent<Animator>();
        foreach (var c in clips) animator.AddState(c);
        return (animator, listener);
    }

    /// <summary>
    /// The tests compare frames by reference, so the shared white texture doesn't matter.
    /// </summary>
    private static Sprite Frame(string name) => new(name, Texture.WhitePixel, new RectInt(0, 0, 1, 1), Vector2.Zero);

    /// <summary>
    /// With a 0.5 s clip, 0.83 s starts passes at 0 and 0.5 and ends one. At speed 7, 5.83 / 0.5 =
    /// 11.67, so twelve start and eleven end. The last pass is 0.33 s in, past the hit at 0.1,
    /// which is why hits equal starts.
    /// </summary>
    [Theory]
    [InlineData(1f, 2, 1)]
    [InlineData(7f, 12, 11)]
    public void Events_fire_exactly_once_per_pass_even_when_a_frame_steps_over_their_time(float speed, int passesStarted, int passesEnded)
    {
        var clip = new AnimationClip("Swing", loop: true).WithLength(0.5f)
            .AddEvent(0f, "Start0").AddEvent(0.1f, "Hit").AddEvent(0.5f, "Done");
        var (animator, listener) = Make(clip);
        var second = animator.GameObject.AddComponent<SecondListener>();
        animator.Speed = speed;
        animator.Play("Swing");

        // 50 frames: 0.83 s of clip time at speed 1, 5.83 s at speed 7 (a frame then covers 0.117 s, more than the 0.1 s to the hit).
        run.Step(50);

        Assert.Equal(passesStarted, listener.Calls.Count(c => c.Op == "Start0"));
        Assert.Equal(passesStarted, listener.Calls.Count(c => c.Op == "Hit"));
        Assert.Equal(passesEnded, listener.Calls.Count(c => c.Op == "Done"));
        Assert.Equal(passesStarted, second.Hits);
        // At the loop point the old pass's end event must come before the new pass's event at time
        // 0.
        Assert.Equal(["Start0", "Hit", "Done", "Start0"], listener.Calls.Select(c => c.Op).Take(4));
    }

    [Fact]
    public void An_event_with_an_argument_reaches_the_one_parameter_operation_that_takes_it()
    {
        var t = new Recoil.Engine.Core.Template("Pack", _ => { });
        var clip = new AnimationClip("Attack", loop: false).AddEvent(0f, "Spawn", t).AddEvent(0.05f, "Rest", 1.5f).AddEvent(0.1f, "Rest");
        var (animator, _) = Make(clip);
        var args = animator.GameObject.AddComponent<ArgumentListener>();
        animator.Play("Attack");
        // Ten frames are 0.167 s, past the last event at 0.1 s. An event that found no fitting
        // operation would be missing from the list.
        run.Step(10);
        Assert.Equal([t, 1.5f, "none"], args.Got);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_event_fires_on_the_first_frame_at_or_after_its_time_and_a_non_looping_clip_reports_its_end()
    {
        var clip = new AnimationClip("Die", loop: false).AddEvent(0.105f, "Hit").AddEvent(0.3f, "Done");
        var (animator, listener) = Make(clip);
        animator.Play("Die");

        // Six frames reach 0.1 s, just short of 0.105; the seventh reaches 0.117 and fires the
        // event.
        run.Step(6);
        Assert.Empty(listener.Calls);
        run.Step();
        Assert.Equal("Hit", Assert.Single(listener.Calls).Op);
        Assert.False(animator.IsFinished);
        // No length is set, so the clip ends with its last event at 0.3 s. At 37 frames, 0.617 s,
        // the normalized time stays at 1 and the state keeps its name.
        run.Step(30);
        Assert.Equal(["Hit", "Done"], listener.Calls.Select(c => c.Op));
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal("Die", animator.CurrentStateName);
    }

    [Fact]
    public void Property_tracks_reach_their_keys_and_interpolate_between_them()
    {
        var clip = new AnimationClip("Pop", loop: false)
            .AddPosition("", (0f, Vector3.Zero), (0.5f, new Vector3(2f, 4f, 0f)))
            .AddScale("Child", (0f, Vector3.One), (0.5f, new Vector3(3f, 3f, 1f)))
            .AddRotation("", (0f, 0f), (0.5f, 90f))
            .AddColor("", (0f, Color.White), (0.5f, Palette.Get('8')))
            .AddActive("Child/Grandchild", (0f, true), (0.25f, false));
        var (animator, _) = Make(clip);
        // The children are made after the clip was added, so their paths can't be resolved any
        // earlier than Play.
        var child = run.World.CreateChild(animator.GameObject, "Child");
        var grandchild = run.World.CreateChild(child, "Grandchild");
        animator.Play("Pop");

        // Fifteen frames are 0.25 s, halfway between the keys: position (1, 2), 45 degrees, scale
        // 2. The active track has just reached its second key and switches without blending.
        run.Step(15);
        var t = animator.Transform;
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.Equal(2f, t.LocalPosition.Y, 3);
        Assert.Equal(45f, t.LocalEulerZ, 2);
        Assert.Equal(2f, child.Transform.LocalScale.X, 3);
        Assert.False(grandchild.ActiveSelf);

        // At 0.75 s the clip is over and must rest on its last keys, so the position and scale are
        // compared exactly.
        run.Step(30);
        Assert.Equal(new Vector3(2f, 4f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(3f, 3f, 1f), child.Transform.LocalScale);
        Assert.Equal(90f, t.LocalEulerZ, 3);
        Assert.Equal(Palette.Get('8'), animator.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Speed_zero_holds_the_pose_and_speed_one_runs_on_from_there()
    {
        var a = Frame("a");
        var b = Frame("b");
        var clip = new AnimationClip("Walk", frameRate: 10f).AddFrames(a, b).AddEvent(0.15f, "Hit")
            .AddPosition("", (0f, Vector3.Zero), (0.2f, new Vector3(1f, 0f, 0f)));
        var (animator, listener) = Make(clip);
        var sr = animator.GetComponent<SpriteRenderer>()!;
        animator.Play("Walk");
        // At 10 frames a second a sprite lasts 0.1 s. Seven steps, 0.117 s, show b but stop short
        // of the event at 0.15.
        run.Step(7);
        Assert.Same(b, sr.Sprite);
        var pose = animator.Transform.LocalPosition;

        animator.Speed = 0f;
        run.Step(60);
        Assert.Same(b, sr.Sprite);
        Assert.Equal(pose, animator.Transform.LocalPosition);
        Assert.Empty(listener.Calls);

        animator.Speed = 1f;
        // Clip time runs on from 0.117 to 0.217 s: it passes the event once and wraps at 0.2 back
        // to sprite a. Had the pause counted, a second of passes would have fired more hits.
        run.Step(6);
        Assert.Single(listener.Calls);
        Assert.Same(a, sr.Sprite);
    }

    [Fact]
    public void Triggers_move_along_their_transitions_and_unknown_states_are_an_error_line()
    {
        var idle = new AnimationClip("Idle");
        var attack = new AnimationClip("Attack", loop: false).WithLength(0.2f);
        var (animator, _) = Make(idle, attack);
        animator.AddTransition("attack", "Attack", from: "Idle").AddTransitionOnEnd("Attack", "Idle");
        animator.Play("Idle");

        animator.SetTrigger("attack");
        run.Step();
        Assert.Equal("Attack", animator.CurrentStateName);
        // No transition leads out of Attack on this trigger, so it stays pending and the state
        // doesn't change.
        animator.SetTrigger("attack");
        run.Step();
        Assert.Equal("Attack", animator.CurrentStateName);
        // The attack lasts 0.2 s, twelve frames. One or two have gone by, depending on whether the
        // frame that entered the state counts.
        int frames = run.StepUntil(() => animator.CurrentStateName == "Idle", 30);
        Assert.InRange(frames, 10, 11);
        // The trigger set during the attack was kept and is taken from Idle on the next frame.
        run.Step();
        Assert.Equal("Attack", animator.CurrentStateName);

        // A failed Play logs an error, throws nothing and leaves the current state running.
        animator.Play("Nope");
        Assert.Contains(run.Errors, e => e.Contains("no state \"Nope\""));
        Assert.Equal("Attack", animator.CurrentStateName);
    }

    [Fact]
    public void Frames_go_to_a_child_sprite_renderer_when_the_animator_object_has_none()
    {
        var root = run.World.CreateObject("enemy");
        var body = run.World.CreateChild(root, "Body").AddComponent<SpriteRenderer>();
        var animator = root.AddComponent<Animator>();
        var a = Frame("a");
        animator.AddState(new AnimationClip("Idle").AddFrames(a));
        animator.Play("Idle");
        // There is no step before this check: Play itself has to put up the first frame.
        Assert.Same(a, body.Sprite);
    }
}
