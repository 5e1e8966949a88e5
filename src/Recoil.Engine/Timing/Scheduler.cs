/*
 * Holds delayed calls in a priority queue keyed by due time, then by a rising sequence number.
 * Schedule resolves the operation to a delegate once and queues a pooled entry; Cancel and
 * CancelAll only flag entries. RunDue takes due entries off the head, drops the flagged ones, runs
 * the others through the world's guard, and then requeues or recycles them.
 */
using Recoil.Engine.Core;

namespace Recoil.Engine.Timing;

/// <summary>
/// Calls by operation name after a delay on the scaled clock. Due calls run in order of due time,
/// then of scheduling; a call whose behaviour was destroyed is dropped; at time scale 0 nothing
/// comes due.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Clock and due times are sums of rounded steps; this slack, in seconds, keeps a call from
    /// slipping a frame over a tiny shortfall.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly World world;
    private readonly PriorityQueue<Entry, (double Due, long Seq)> queue = new();
    private readonly Stack<Entry> pool = new();
    private long nextSeq;

    internal Scheduler(World world) => this.world = world;

    public int Count => queue.Count;

    public void Schedule(Behaviour owner, string operation, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var call = OperationTable.Find(owner.GetType(), operation)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless operation \"{operation}\" to schedule.", nameof(operation));
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "Delay must be finite.");
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Operation = operation;
        e.Call = call;
        // Zero means run once; a negative or NaN rate ends up as zero too.
        e.Repeat = repeatRate > 0f ? repeatRate : 0f;
        e.Cancelled = false;
        e.Due = world.Clock.TimeAsDouble + Math.Max(0f, delay);
        queue.Enqueue(e, (e.Due, nextSeq++));
    }

    /// <summary>
    /// Leaves matches in the queue, so they still add to Count until RunDue reaches them.
    /// </summary>
    public void Cancel(Behaviour owner, string operation)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (e.Owner == owner && e.Operation == operation) e.Cancelled = true;
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (e.Owner == owner) e.Cancelled = true;
    }

    public bool IsScheduled(Behaviour owner, string operation)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (!e.Cancelled && e.Owner == owner && e.Operation == operation && !owner.IsDestroyed) return true;
        return false;
    }

    /// <summary>Runs every call due by now. Calls scheduled while running wait for the next frame.</summary>
    internal void RunDue()
    {
        double now = world.Clock.TimeAsDouble + Epsilon;
        // Entries queued during this run are numbered from here up, so a zero-delay call that
        // reschedules itself cannot loop forever.
        long limit = nextSeq;
        while (queue.TryPeek(out var e, out var priority) && priority.Due <= now && priority.Seq < limit)
        {
            queue.Dequeue();
            var owner = e.Owner!;
            if (e.Cancelled || owner.IsDestroyed)
            {
                Recycle(e);
                continue;
            }
            world.Guard(owner, e.Call!, e.Operation!);
            if (e.Repeat > 0f && !e.Cancelled && !owner.IsDestroyed)
            {
                // Counts from the planned time, so lateness does not build up: due 1.0, repeat 0.5
                // gives 1.5 even when run at 1.01.
                e.Due += e.Repeat;
                queue.Enqueue(e, (e.Due, nextSeq++));
            }
            else
            {
                Recycle(e);
            }
        }
    }

    /// <summary>
    /// Clears references so the pool keeps no behaviour alive; the entry must already be out of the
    /// queue.
    /// </summary>
    private void Recycle(Entry e)
    {
        e.Owner = null;
        e.Call = null;
        e.Operation = null;
        pool.Push(e);
    }

    private sealed class Entry
    {
        public Behaviour? Owner;
        public string? Operation;
        public Action<Behaviour>? Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }
}
