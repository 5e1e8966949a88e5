using nkast.Aether.Physics2D.Dynamics;

namespace Recoil.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Row n: the layers layer n collides with. Kept symmetric.
    private readonly int[] layerCollides = new int[Layers.Count];
    private readonly HashSet<(long A, long B)> ignoredPairs = new();
    private CollisionFilterDelegate? pairFilter;

    /// <summary>Switches contacts between two layers off (or back on) for every collider on them, now and later.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        int before = layerCollides[layerA];
        if (ignore)
        {
            layerCollides[layerA] &= ~(1 << layerB);
            layerCollides[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerCollides[layerA] |= 1 << layerB;
            layerCollides[layerB] |= 1 << layerA;
        }
        if (layerCollides[layerA] == before) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int layer = c.GameObject.Layer;
            if (layer == layerA || layer == layerB) ApplyFilter(c);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (layerCollides[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return layerCollides[layer];
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    /// <summary>
    /// Switches contacts between two particular colliders off, or back on. Off ends a current contact
    /// at the next step; on lets it begin again from the step after.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        var key = PairKey(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            a.IgnoredPairCount++;
            b.IgnoredPairCount++;
        }
        else
        {
            if (!ignoredPairs.Remove(key)) return;
            a.IgnoredPairCount--;
            b.IgnoredPairCount--;
        }
        // Aether asks the filter only when a contact is made or flagged: flag a's contacts and touch
        // its proxies (a change of collision group does both) so the pair is looked at again.
        if (IsLocked) Defer(Reflag, a);
        else Reflag(a);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    private static (long, long) PairKey(Collider a, Collider b)
    {
        long x = a.CreationOrder, y = b.CreationOrder;
        return x < y ? (x, y) : (y, x);
    }

    private static void Reflag(Collider c)
    {
        foreach (var f in c.Fixtures)
        {
            short g = f.CollisionGroup;
            f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
            f.CollisionGroup = g;
        }
    }

    private bool PairFilter(Fixture a, Fixture b)
    {
        if (ignoredPairs.Count == 0) return true;
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        return !ignoredPairs.Contains(PairKey(ca, cb));
    }

    /// <summary>Category = the object's layer bit; mask = that layer's row of the matrix.</summary>
    internal void ApplyFilter(Collider c)
    {
        if (c.Fixtures.Count == 0) return;
        if (IsLocked)
        {
            Defer(ApplyFilter, c);
            return;
        }
        int layer = c.GameObject.Layer;
        var category = (Category)(1 << layer);
        var mask = (Category)layerCollides[layer];
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    private void InitFilter()
    {
        pairFilter = PairFilter;
        aether.ContactManager.ContactFilter = pairFilter;
    }
}
