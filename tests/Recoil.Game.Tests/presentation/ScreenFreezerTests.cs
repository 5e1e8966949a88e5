/*
 * Checks that a hit freezes the game by setting the world's time scale to 0, and that time comes
 * back whatever happens meanwhile. MakeFreezer puts a ScreenFreezer on an object, a test calls
 * Freeze and steps the run, then reads Clock.TimeScale. The freeze state is looked up per world
 * through HitStop.For, while the pause flag is a static of GameManager, so the pause tests set it
 * back to false themselves.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Presentation;

namespace Recoil.Game.Tests.Presentation;

public sealed class ScreenFreezerTests : GameTest
{
    /// <summary>
    /// Asks for a freeze on each Update while the flag is set, as a beam in constant contact would.
    /// </summary>
    private sealed class Requester : Behaviour
    {
        public ScreenFreezer? freezer;
        public bool every;
        protected override void Update()
        {
            if (every) freezer!.Freeze();
        }
    }

    private static ScreenFreezer MakeFreezer(World world, float duration = 0.2f)
    {
        var go = world.CreateObject("Bullet");
        var f = go.AddComponent<ScreenFreezer>();
        f.duration = duration;
        return f;
    }

    [Fact]
    public void A_hit_stops_time_for_the_duration_in_real_seconds_then_restores_it()
    {
        using var run = new HeadlessRunner();
        var f = MakeFreezer(run.World);
        run.Step();
        f.Freeze();
        Assert.Equal(0f, run.World.Clock.TimeScale);
        float before = run.World.Clock.Time;
        // Twelve steps make up the 0.2 s: after eleven time is still stopped, and the twelfth
        // restores it. Game time has not moved, so the duration cannot be counted on the game
        // clock.
        run.Step(11);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        run.Step();
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.Equal(before, run.World.Clock.Time);
    }

    [Fact]
    public void A_laser_asking_every_frame_cannot_keep_the_game_frozen()
    {
        using var run = new HeadlessRunner();
        var f = MakeFreezer(run.World);
        var r = run.World.CreateObject("Laser").AddComponent<Requester>();
        r.freezer = f;
        r.every = true;
        int frozenFrames = 0, frames = 600;
        for (int i = 0; i < frames; i++)
        {
            run.Step();
            if (run.World.Clock.TimeScale == 0f) frozenFrames++;
        }
        // One 0.2 s freeze per 0.7 s at most: game time keeps running most of the time.
        Assert.InRange(frozenFrames, 1, frames * 0.2f / 0.7f + 12);
        // The 600 steps are 10 real seconds. The bound above is 600 * 0.2 / 0.7 + 12, about 183
        // frozen frames or 3 seconds, which leaves nearly 7 seconds of game time.
        Assert.True(run.World.Clock.Time > 6f);
        r.every = false;
        run.Step(30);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void Two_freezers_hitting_together_and_dying_at_once_leave_time_running()
    {
        using var run = new HeadlessRunner();
        var a = MakeFreezer(run.World);
        var b = MakeFreezer(run.World, 0.5f);
        run.Step();
        a.Freeze();
        b.Freeze();
        // Both owners go before a single step has run, so the release cannot depend on either
        // component still being updated.
        run.World.Destroy(a.GameObject);
        run.World.Destroy(b.GameObject);
        // Thirteen steps are just past the first freezer's 0.2 s and well short of the second's
        // 0.5 s, yet time must already be running.
        run.Step(13);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void A_pause_that_begins_during_a_freeze_keeps_the_game_stopped()
    {
        using var run = new HeadlessRunner();
        var f = MakeFreezer(run.World);
        run.Step();
        f.Freeze();
        GameManager.paused = true;
        // Twenty steps outlast the 0.2 s freeze, so its end comes during the pause and must not
        // set the time scale back to 1.
        run.Step(20);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        GameManager.paused = false;
        run.World.Clock.TimeScale = 1f;
        Assert.False(f.isFrozen && HitStop.For(run.World).IsFrozen);
    }

    [Fact]
    public void No_freeze_starts_while_the_game_is_paused()
    {
        using var run = new HeadlessRunner();
        var f = MakeFreezer(run.World);
        run.World.Clock.TimeScale = 0f;
        GameManager.paused = true;
        // The request is made during the pause, which is then lifted before the step. It must be
        // dropped, not kept for later.
        f.Freeze();
        GameManager.paused = false;
        run.World.Clock.TimeScale = 1f;
        run.Step();
        Assert.False(HitStop.For(run.World).IsFrozen);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }
}
