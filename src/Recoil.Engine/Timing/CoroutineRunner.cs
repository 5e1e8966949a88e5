/*
 * Drives iterator-based sequences for one world. Start runs a sequence to its first yield through
 * Advance, which turns the yielded value into wait fields on the Coroutine; RunDue later checks
 * them with IsReady and advances those that are due. Stopping only marks a sequence done, and
 * RunDue removes marked ones after its pass, so the list can be walked while sequences start and
 * stop others.
 */
using Recoil.Engine.Core;

namespace Recoil.Engine.Timing;

/// <summary>
/// Runs timed sequences. A sequence runs at once up to its first yield; afterwards it resumes in
/// the frame's scheduled-call phase, never twice in one frame, and stops when its behaviour is
/// destroyed or its object is deactivated.
/// </summary>
public sealed class CoroutineRunner
{
    /// <summary>
    /// Slack in seconds for rounding in summed frame times: a wait due at 1.0 is over at 0.9999995.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly World world;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Set whenever a sequence is marked done, so RunDue scans for removals only when there are
    /// some.
    /// </summary>
    private bool anyDone;

    internal CoroutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator<object?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // Added before its first part runs, so a StopAll made from inside that part finds it.
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Marks only; the sequence leaves the list, and Count, at the end of the next RunDue.
    /// </summary>
    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        anyDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (co.Owner == owner) { co.IsDone = true; anyDone = true; }
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var co in running)
            if (co.Owner.GameObject == obj) { co.IsDone = true; anyDone = true; }
    }

    internal void RunDue()
    {
        // Sequences started during this pass already ran their first part; they are appended and
        // wait for the next frame through ResumeFrame.
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed) { Stop(co); continue; }
            if (IsReady(co)) Advance(co);
        }
        if (anyDone)
        {
            running.RemoveAll(static c => c.IsDone);
            anyDone = false;
        }
    }

    private bool IsReady(Coroutine co)
    {
        // The conditions below must all hold, and the frame check applies to every wait: even a
        // wait of 0 seconds resumes in the next frame at the earliest.
        if (world.Clock.FrameCount < co.ResumeFrame) return false;
        if (co.ResumeTime > double.NegativeInfinity)
        {
            double now = co.ResumeOnRealTime ? world.Clock.RealTimeAsDouble : world.Clock.TimeAsDouble;
            if (now + Epsilon < co.ResumeTime) return false;
        }
        if (co.Until is not null)
        {
            bool holds;
            try { holds = co.Until(); }
            catch (Exception ex)
            {
                // A throwing condition ends its own sequence only; the others still run.
                world.Log.Error($"Timed sequence of {co.Owner} failed in its wait condition: {ex}");
                Stop(co);
                return false;
            }
            // WaitUntil goes on when the condition is true, WaitWhile (negated) when it is false.
            if (holds == co.UntilNegated) return false;
        }
        // A failed or cancelled task counts as completed too, so the sequence resumes and can look
        // at the task itself.
        if (co.Task is not null && !co.Task.IsCompleted) return false;
        if (co.Inner is not null && !co.Inner.IsDone) return false;
        return true;
    }

    private void Advance(Coroutine co)
    {
        // The old wait is cleared first, as the switch sets only the fields its case needs and a
        // leftover would block the next resume.
        co.ResumeTime = double.NegativeInfinity;
        co.Until = null;
        co.Task = null;
        co.Inner = null;
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            // An exception is logged and ends the sequence like a normal finish, so one waiting on
            // it as Inner goes on.
            world.Log.Error($"Timed sequence of {co.Owner} failed: {ex}");
            more = false;
        }
        if (!more)
        {
            Stop(co);
            return;
        }
        co.ResumeFrame = world.Clock.FrameCount + 1;
        switch (co.Routine.Current)
        {
            case null:
                break;
            case WaitForSeconds w:
                co.ResumeTime = world.Clock.TimeAsDouble + w.Seconds;
                co.ResumeOnRealTime = false;
                break;
            case WaitForSecondsRealtime w:
                co.ResumeTime = world.Clock.RealTimeAsDouble + w.Seconds;
                co.ResumeOnRealTime = true;
                break;
            case WaitUntil w:
                co.Until = w.Condition;
                co.UntilNegated = false;
                break;
            case WaitWhile w:
                co.Until = w.Condition;
                co.UntilNegated = true;
                break;
            case WaitForTask w:
                co.Task = w.Task;
                break;
            case Task t:
                co.Task = t;
                break;
            case Coroutine inner:
                co.Inner = inner;
                break;
            case IEnumerator<object?> nested:
                // The nested sequence runs its first part right here, under the same owner. Even
                // if it finishes at once, the outer one waits for the next frame.
                co.Inner = Start(co.Owner, nested);
                break;
            default:
                world.Log.Error($"Timed sequence of {co.Owner} yielded {co.Routine.Current.GetType().Name}, which it cannot wait for; it resumes next frame.");
                break;
        }
    }

    /// <summary>Wraps a non-generic sequence.</summary>
    public static IEnumerator<object?> Adapt(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
            yield return routine.Current;
    }
}
