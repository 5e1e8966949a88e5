/*
 * Checks small presentation components one by one: timed pickups, delayed removal and switching,
 * particle bursts, tag and parent handling, the spawn point, music pausing and the falling figure.
 * Each test takes a run from Runner, builds objects with just the components it needs, steps
 * through time and reads the resulting state. Particles are counted rather than drawn: spawning
 * the Spark template raises the static counter that Runner sets back to zero.
 */
using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Presentation.Effects;

namespace Recoil.Game.Tests.Presentation;

public sealed class SmallEffectsTests : GameTest
{
    private static int spawned;

    /// <summary>
    /// The template's build callback does nothing but count, so the counter gives the number of
    /// spawns.
    /// </summary>
    private static readonly Template Spark = new("Spark", _ => spawned++);

    private static HeadlessRunner Runner()
    {
        spawned = 0;
        return Fixtures.Runner().Run;
    }

    // Built as a template is: the fields are set before the object counts as created.
    private static DespawnAfter Despawner(HeadlessRunner run, float maxTime, bool friends = false)
        => run.World.Spawn(new Template("Heart", go =>
        {
            go.AddComponent<SpriteRenderer>();
            var d = go.AddComponent<DespawnAfter>();
            d.maxTime = maxTime;
            d.despawnParticles = Spark;
            d.affectedByFriends = friends;
        }), Vector3.Zero).GetComponent<DespawnAfter>()!;

    [Fact]
    public void A_timed_pickup_waits_for_the_hero_then_blinks_faster_and_faster_and_goes_with_its_particles()
    {
        using var run = Runner();
        var hero = Fixtures.Tagged(run.World, "Hero", Tags.Player);
        hero.Transform.Position = new Vector3(10f, 0f, 0f);
        var d = Despawner(run, 4f);
        var r = d.GetComponent<SpriteRenderer>()!;

        // Never near: never goes.
        run.StepSeconds(20f);
        // Twenty seconds is five times the pickup's 4 s, and maxTime has not dropped: the
        // countdown does not run before the hero has come near.
        Assert.False(d.IsDestroyed);
        Assert.False(d.started);
        Assert.Equal(4f, d.maxTime);

        // At 2.9 units the hero is near enough to start it. He is moved away again after one step,
        // which shows that the countdown, once started, goes on without him.
        hero.Transform.Position = new Vector3(2.9f, 0f, 0f);
        run.Step();
        Assert.True(d.started);
        hero.Transform.Position = new Vector3(10f, 0f, 0f);

        // At one second in, three are left and the blinking starts; it speeds up as the time runs out.
        run.StepSeconds(0.9f);
        // One step and 0.9 s have gone, so about 3.08 of the 4 seconds are left, just above the
        // three at which the blinking begins.
        Assert.False(d.invoked);
        int toggles = 0;
        bool last = r.Enabled;
        for (int f = 0; f < HeadlessRunner.FramesFor(1.5f); f++)
        {
            run.Step();
            if (r.Enabled != last) toggles++;
            last = r.Enabled;
        }
        Assert.True(d.invoked);
        int early = toggles;
        toggles = 0;
        // The two windows are nearly equal in length, 1.5 s and 1.45 s, so their toggle counts can
        // be compared. This one ends with about 0.13 s left; the checks on IsDestroyed keep a
        // removed renderer from being read.
        for (int f = 0; f < HeadlessRunner.FramesFor(1.45f) && !d.IsDestroyed; f++)
        {
            run.Step();
            if (!d.IsDestroyed && r.Enabled != last) toggles++;
            if (!d.IsDestroyed) last = r.Enabled;
        }
        Assert.True(toggles > early, $"blinks {early} then {toggles}: no speeding up");
        Assert.True(early >= 8, $"only {early} blinks in the first second and a half");
        // This brings the total to about 4.07 s, just past the limit. The single spawn shows that
        // the particles come once, at the end.
        run.StepSeconds(0.2f);
        Assert.True(d.IsDestroyed);
        Assert.Equal(1, spawned);
    }

    [Fact]
    public void With_three_seconds_or_less_the_blinking_starts_at_once_and_friends_keep_a_marked_pickup_for_ever()
    {
        using var run = Runner();
        Fixtures.Tagged(run.World, "Hero", Tags.Player);
        // Hero and pickup both stand at the origin, so the countdown starts at once, and 2 s is
        // already inside the blinking range.
        var shortOne = Despawner(run, 2f);
        run.Step();
        Assert.True(shortOne.invoked);

        Stats.friends = true;
        var kept = Despawner(run, 2f, friends: true);
        // Differs from the kept one in the mark alone, which shows that having friends does not by
        // itself stop a countdown.
        var unmarked = Despawner(run, 2f);
        run.StepSeconds(30f);
        Assert.False(kept.IsDestroyed);
        Assert.False(kept.invoked);
        Assert.True(unmarked.IsDestroyed);
    }

    [Fact]
    public void An_object_goes_some_time_after_its_last_child_and_timed_switches_hold()
    {
        using var run = Runner();
        var parent = run.World.CreateObject("Holder");
        var child = run.World.CreateChild(parent, "Child");
        parent.AddComponent<DieWithNoChild>().time = 1f;
        // Twice the waiting time passes with the child alive, so the one second must be counted
        // from the child's end and not from the parent's creation. After that, 0.9 s is too short
        // and 1.1 s is enough.
        run.StepSeconds(2f);
        Assert.False(parent.IsDestroyed);
        run.World.Destroy(child);
        run.StepSeconds(0.9f);
        Assert.False(parent.IsDestroyed);
        run.StepSeconds(0.2f);
        Assert.True(parent.IsDestroyed);

        var later = run.World.CreateObject("Later");
        later.SetActive(false);
        var now = run.World.CreateObject("Now");
        now.SetActive(false);
        var orphan = run.World.CreateObject("No time");
        orphan.SetActive(false);
        var switcher = run.World.CreateObject("Switcher").AddComponent<AfterTimeActivateObject>();
        switcher.active = true;
        // Objects and times are paired by index. The third object has no time, so it must stay off
        // without an error.
        switcher.obj_ = [now, later, orphan];
        switcher.time_ = [0f, 0.5f];
        run.Step();
        Assert.True(now.ActiveSelf);
        Assert.False(later.ActiveSelf);
        run.StepSeconds(0.6f);
        Assert.True(later.ActiveSelf);
        Assert.False(orphan.ActiveSelf);
        // Re-applied every frame: something else switching it off loses.
        now.SetActive(false);
        run.Step();
        Assert.True(now.ActiveSelf);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// A period of 0 gives a burst each frame, so 3 particles over 10 frames make 30. With a period
    /// of 0.5 s, 61 frames are just over one second, which holds two bursts of 2, making 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 60, 60)]
    [InlineData(3, 0f, 10, 30)]
    [InlineData(0, 0f, 60, 0)]
    [InlineData(2, 0.5f, 61, 4)]
    public void Particle_bursts_come_each_period_with_their_count(int repeater, float period, int frames, int expected)
    {
        using var run = Runner();
        var p = run.World.CreateObject("Particles").AddComponent<CustomParticles>();
        p.particles = [Spark];
        p.repeater = repeater;
        p.maxtime = period;
        // The timer starts at a full period, so the first burst in the last case comes after half
        // a second and not on the first frame.
        p.time = period;
        run.Step(frames);
        Assert.Equal(expected, spawned);
    }

    [Fact]
    public void Children_are_let_go_where_they_are_tags_are_handed_down_and_the_hero_is_set_at_the_spawn_point()
    {
        using var run = Runner();
        var w = run.World;
        var t = new Template("Litter", root =>
        {
            root.Transform.Position = new Vector3(1f, 2f, 0f);
            for (int i = 0; i < 3; i++) w.CreateChild(root, "Bit" + i).Transform.LocalPosition = new Vector3(i, 0f, 0f);
            root.AddComponent<RemoveSelfParentForChildren>();
        });
        var litter = w.Spawn(t, new Vector3(1f, 2f, 0f));
        // Checked without a step: the children are already released when Spawn returns. Bit2 keeps
        // its world place, 1 + 2 = 3 on X, instead of falling back to its local offset.
        Assert.Equal(0, litter.Transform.ChildCount);
        Assert.Equal(new Vector3(3f, 2f, 0f), w.Find("Bit2")!.Transform.Position);

        var family = Fixtures.Tagged(w, "Family", Tags.Enemy);
        var kid = w.CreateChild(family, "Kid");
        family.AddComponent<PassTag>();
        run.Step();
        Assert.Equal(Tags.Enemy, kid.Tag);

        var hero = Fixtures.Tagged(w, "Hero", Tags.Player);
        var body = hero.AddComponent<Rigidbody>();
        body.Velocity = new Vector2(3f, -4f);
        var touch = hero.AddComponent<PlayerTouch>();
        touch.grounded = true;
        var point = w.CreateObject("Spawn");
        point.Transform.Position = new Vector3(5f, 6f, 0f);
        point.AddComponent<SetSpawnPoint>();
        run.Step();
        // X and Y come from the spawn point, but Z is 10 although the point's own Z is 0. Y is
        // compared to one decimal, because the body falls a little within the same step.
        Assert.Equal((5f, 10f), (hero.Transform.Position.X, hero.Transform.Position.Z));
        Assert.Equal(6f, hero.Transform.Position.Y, 1);
        // Stopped, then a frame's fall.
        Assert.Equal(0f, body.Velocity.X);
        Assert.InRange(body.Velocity.Y, -0.5f, 0f);
        // The hero was marked as grounded above. Being placed in the air has to turn that round,
        // and the point removes itself once used.
        Assert.True(touch.jumping);
        Assert.False(touch.grounded);
        Assert.True(point.IsDestroyed);

        // An end-of-animation without a parent takes only itself.
        var lone = w.CreateObject("Lone").AddComponent<AnimationEndKillParent>();
        lone.AnimationEndDies();
        run.Step();
        Assert.True(lone.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_sound_that_paused_the_music_gives_it_back_however_it_goes()
    {
        using var run = Runner();
        var cam = run.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var music = cam.AddComponent<AudioSource>();
        // Four seconds of silence, looped, so the music cannot stop by running out during the
        // test.
        music.Clip = new AudioClip("song", new short[44100 * 4], 44100, 1);
        music.Loop = true;
        music.Play();
        var sound = run.World.CreateObject("Jingle").AddComponent<PlaySoundOnStart>();
        sound.startAlready = false;
        run.Step();
        sound.PauseMusic();
        Assert.False(music.IsPlaying);
        // The sound is destroyed without ever having been started, so giving the music back must
        // hang on the object's removal and not on the clip's end.
        run.World.Destroy(sound.GameObject);
        run.Step();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_falling_figure_never_rises_never_falls_faster_than_five_and_starts_over_below_minus_100()
    {
        using var run = Runner();
        var go = run.World.CreateObject("Figure");
        go.Transform.Position = new Vector3(2f, 3f, 0f);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<Recoil.Game.Presentation.Cutscenes.FallingHeroBehaviour>();
        run.Step();
        // A push up and to the side. One step later the rise is cut to almost nothing and the
        // sideways speed is gone.
        body.Velocity = new Vector2(1f, 4f);
        run.Step();
        Assert.True(body.Velocity.Y <= 0.5f && MathF.Abs(body.Velocity.X) < 0.01f, $"rising at {body.Velocity}");
        run.StepSeconds(5f);
        Assert.InRange(body.Velocity.Y, -5.5f, -4f);
        // At about 5 units a second, 25 seconds of falling cover some 120 units, which from a
        // height of 3 would end below -100. Being still inside the range shows that the figure has
        // started over.
        run.StepSeconds(20f);
        Assert.InRange(go.Transform.Position.Y, -100f, 3.5f);
        Assert.Equal(2f, go.Transform.Position.X, 2);
    }
}
