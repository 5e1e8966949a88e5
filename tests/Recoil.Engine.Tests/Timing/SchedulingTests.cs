/*
 * Checks when delayed calls and coroutines run in a world stepped by hand. The nested behaviours
 * write the operation's name and the clock's frame count to a log, so one list comparison proves
 * both the order and the exact frame. The expected frames rest on a step of 1/60 second: 0.05 s
 * falls due on frame 3, 0.1 s on frame 6, 0.5 s after 30 frames. Setup happens before the first
 * step, at frame 0, and the clock's time scale is changed between steps to tell scaled waits from
 * real-time ones.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Timing;

namespace Recoil.Engine.Tests.Timing;

public sealed class SchedulingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so frame counts start from zero and
    /// no scheduled call carries over.
    /// </summary>
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private sealed class Caller : Behaviour
    {
        public readonly List<string> Log = new();
        public void First() => Log.Add($"First@{World.Clock.FrameCount}");
        public void Second() => Log.Add($"Second@{World.Clock.FrameCount}");
        /// <summary>
        /// Schedules from inside a scheduled call, which shows whether a zero delay is served in
        /// the same pass or in the next frame.
        /// </summary>
        public void Again()
        {
            Log.Add($"Again@{World.Clock.FrameCount}");
            Invoke(nameof(Second), 0f);
        }
    }

    private Caller NewCaller() => run.World.CreateObject("caller").AddComponent<Caller>();

    /// <summary>
    /// Second is scheduled before the later First with the same 0.1 s delay, so the tie on frame 6
    /// must keep scheduling order, while the 0.05 s call overtakes both on frame 3.
    /// </summary>
    [Fact]
    public void Due_calls_run_by_due_time_then_by_scheduling_order()
    {
        var c = NewCaller();
        c.Invoke(nameof(Caller.Second), 0.1f);
        c.Invoke(nameof(Caller.First), 0.05f);
        c.Invoke(nameof(Caller.First), 0.1f);
        run.Step(6);
        Assert.Equal(["First@3", "Second@6", "First@6"], c.Log);
    }

    [Fact]
    public void A_call_scheduled_with_no_delay_from_a_scheduled_call_runs_next_frame()
    {
        // Even a zero delay waits for a step: Again runs on frame 1 and the call it makes runs on
        // frame 2. Were new calls served in the same pass, Second would also show frame 1, and an
        // operation that rescheduled itself could loop without end.
        var c = NewCaller();
        c.Invoke(nameof(Caller.Again), 0f);
        run.Step(2);
        Assert.Equal(["Again@1", "Second@2"], c.Log);
    }

    [Fact]
    public void Cancelled_calls_and_calls_of_destroyed_objects_never_run()
    {
        var c = NewCaller();
        var d = NewCaller();
        c.Invoke(nameof(Caller.First), 0.1f);
        c.Invoke(nameof(Caller.Second), 0.1f);
        d.Invoke(nameof(Caller.First), 0.1f);
        Assert.True(c.IsInvoking(nameof(Caller.First)));
        // Cancelling goes by operation name, so Second, scheduled on the same behaviour for the
        // same moment, still runs on frame 6.
        c.CancelInvoke(nameof(Caller.First));
        Assert.False(c.IsInvoking(nameof(Caller.First)));
        run.World.Destroy(d.GameObject);
        run.Step(10);
        Assert.Equal(["Second@6"], c.Log);
        Assert.Empty(d.Log);
    }

    [Fact]
    public void Time_scale_zero_freezes_scheduled_calls_and_repeats_keep_their_rate()
    {
        var c = NewCaller();
        c.InvokeRepeating(nameof(Caller.First), 0.05f, 0.05f);
        run.Step(3);
        run.World.Clock.TimeScale = 0f;
        // These 30 frames advance the frame count to 33 but add no scaled time. The next repeat is
        // due at 0.1 s scaled, with 0.05 s already spent, so it needs three more moving frames and
        // lands on 36.
        run.Step(30);
        Assert.Equal(["First@3"], c.Log);
        run.World.Clock.TimeScale = 1f;
        run.Step(3);
        Assert.Equal(["First@3", "First@36"], c.Log);
    }

    [Fact]
    public void Scheduling_an_operation_that_does_not_exist_fails_at_once()
    {
        var c = NewCaller();
        // The name is checked when the call is scheduled, so a misspelling throws here and not a
        // second later, when it falls due.
        Assert.Throws<ArgumentException>(() => c.Invoke("Frist", 1f));
    }

    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Gate;

        /// <summary>
        /// The three log lines mark the three resume points: at the start, after a bare yield, and
        /// after a scaled wait.
        /// </summary>
        public IEnumerator<object?> Scaled()
        {
            Log.Add($"begin@{World.Clock.FrameCount}");
            yield return null;
            Log.Add($"next@{World.Clock.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"scaled@{World.Clock.FrameCount}");
        }

        public IEnumerator<object?> Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add($"real@{World.Clock.FrameCount}");
        }

        public IEnumerator<object?> Gated()
        {
            yield return new WaitUntil(() => Gate);
            Log.Add($"gate@{World.Clock.FrameCount}");
        }

        public IEnumerator<object?> Tasked(Task t)
        {
            yield return new WaitForTask(t);
            Log.Add($"task@{World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void Timed_sequences_wait_in_scaled_time_which_stops_at_time_scale_zero()
    {
        var s = run.World.CreateObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.Scaled());
        // StartCoroutine runs the body up to its first yield at once, before any step, hence frame
        // 0.
        Assert.Equal(["begin@0"], s.Log);
        run.World.Clock.TimeScale = 0f;
        run.Step(60);
        // A bare yield waits for a frame, not for time, so it resumes on frame 1 although the
        // scale is zero. The half second that begins there gains nothing until frame 60, then
        // takes 30 frames and ends on 90.
        Assert.Equal(["begin@0", "next@1"], s.Log);
        run.World.Clock.TimeScale = 1f;
        run.Step(30);
        Assert.Equal(["begin@0", "next@1", "scaled@90"], s.Log);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var s = run.World.CreateObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.Real());
        run.World.Clock.TimeScale = 0f;
        run.Step(30);
        // Real time here advances with the steps and not with the wall clock: 30 steps make half a
        // second, however fast the test runs.
        Assert.Equal(["real@30"], s.Log);
    }

    [Fact]
    public void Wait_until_and_wait_for_a_task_resume_on_the_first_frame_after_it_holds()
    {
        var s = run.World.CreateObject("s").AddComponent<Sequencer>();
        var tcs = new TaskCompletionSource();
        s.StartCoroutine(s.Gated());
        s.StartCoroutine(s.Tasked(tcs.Task));
        run.Step(5);
        // Both waits have been polled for five frames without resuming. The condition and the task
        // are then completed between steps, so frame 6 is the first that can see them, and the two
        // resume in the order they were started.
        Assert.Empty(s.Log);
        s.Gate = true;
        tcs.SetResult();
        run.Step();
        Assert.Equal(["gate@6", "task@6"], s.Log);
    }

    [Fact]
    public void Timed_sequences_stop_with_their_object_and_when_it_is_deactivated()
    {
        var a = run.World.CreateObject("a").AddComponent<Sequencer>();
        var b = run.World.CreateObject("b").AddComponent<Sequencer>();
        a.StartCoroutine(a.Scaled());
        b.StartCoroutine(b.Scaled());
        run.World.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        run.Step(60);
        // Destruction takes effect at the end of the frame: the first resume still ran.
        Assert.Equal(["begin@0", "next@1"], a.Log);
        Assert.Equal(["begin@0"], b.Log);
        // Stopped sequences must also leave the scheduler's list, otherwise they would pile up
        // there while doing nothing.
        Assert.Equal(0, run.World.Coroutines.Count);
    }

    private sealed class Listener : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_message_reaches_every_behaviour_of_the_object_that_has_the_operation()
    {
        var go = run.World.CreateObject("o");
        var l1 = go.AddComponent<Listener>();
        var l2 = go.AddComponent<Listener>();
        // The Caller has no Hit operation, so it must be passed over without failing the message.
        // SendMessage returns true once some behaviour took it and false when none did.
        go.AddComponent<Caller>();
        Assert.True(go.SendMessage("Hit"));
        Assert.False(go.SendMessage("Nothing"));
        Assert.Equal((1, 1), (l1.Hits, l2.Hits));
    }
}
