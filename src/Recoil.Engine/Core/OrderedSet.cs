using System.Collections;

namespace Recoil.Engine.Core;

/// <summary>
/// A set that iterates in insertion order, with constant-time add, remove and membership. A
/// removal leaves a hole that iteration skips; once holes outnumber the items they are closed up
/// in one pass, so the cost stays constant per removal and the order never changes.
/// Changing the set while iterating it throws, as a list does.
/// </summary>
internal sealed class OrderedSet<T> : IReadOnlyCollection<T> where T : class
{
    private const int MinHolesToCompact = 32;

    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private T?[] items = new T?[4];
    private int end;
    private int version;

    public int Count => slots.Count;

    public bool Contains(T item) => slots.ContainsKey(item);

    public bool Add(T item)
    {
        if (!slots.TryAdd(item, end)) return false;
        if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        items[end++] = item;
        version++;
        return true;
    }

    public bool Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return false;
        items[slot] = null;
        version++;
        while (end > 0 && items[end - 1] is null) end--;
        int holes = end - slots.Count;
        if (holes >= MinHolesToCompact && holes > slots.Count) Compact();
        return true;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < end; read++)
        {
            var item = items[read];
            if (item is null) continue;
            if (write != read)
            {
                items[write] = item;
                slots[item] = write;
            }
            write++;
        }
        Array.Clear(items, write, end - write);
        end = write;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly OrderedSet<T> set;
        private readonly int version;
        private int index;

        internal Enumerator(OrderedSet<T> set)
        {
            this.set = set;
            version = set.version;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != set.version) throw new InvalidOperationException("The set changed while it was being iterated.");
            while (++index < set.end)
            {
                var item = set.items[index];
                if (item is null) continue;
                Current = item;
                return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public void Dispose() { }
    }
}
