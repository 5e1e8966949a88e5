namespace Recoil.Engine.Core;

// End-of-frame destruction of objects and components.
public sealed partial class World
{
    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        destroyQueue.Add(go);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> scaled seconds (at the end of that frame).</summary>
    public void Destroy(GameObject? go, float delay)
    {
        if (go is null || go.IsDestroyed) return;
        if (delay <= 0f) Destroy(go);
        else delayedDestroys.Add((go, Clock.TimeAsDouble + delay));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        componentDestroyQueue.Add(c);
    }

    private void FlushDestroys()
    {
        // Destroy callbacks may destroy more; loop until quiet.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++)
            {
                var c = componentDestroyQueue[i];
                if (c.IsDestroyed) continue;
                DestroyComponent(c);
                c.GameObject.RemoveComponentInternal(c);
            }
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var go = destroyQueue[i];
                if (go.IsDestroyed) continue;
                DestroyTree(go);
                if (go.Transform.Parent is not null) go.Transform.DetachFromParentForDestroy();
            }
            destroyQueue.Clear();
        }
    }

    /// <summary>Keeps <see cref="Roots"/> exact when a live object is re-parented.</summary>
    internal void OnParentChanged(GameObject go)
    {
        if (go.IsDestroyed || !go.Registered) return;
        if (go.Transform.Parent is null) roots.Add(go);
        else roots.Remove(go);
    }

    private void DestroyTree(GameObject go)
    {
        // Children first, so a parent's OnDestroy still sees a consistent object.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        go.IsDestroyed = true;
        roots.Remove(go);
        Index.RemoveObject(go);
        ObjectCount--;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        bool effective = c.Awoken && c.IsEffective;
        if (c is Behaviour b)
        {
            if (effective) Guard(b, static x => x.OnDisable(), nameof(Component.OnDisable));
            if (c.Awoken) Guard(b, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        }
        else
        {
            try
            {
                if (effective) c.OnDisable();
                if (c.Awoken) c.OnDestroy();
            }
            catch (Exception ex) { Log.Error($"{c} threw while being destroyed: {ex}"); }
        }
        c.IsDestroyed = true;
        Index.RemoveComponent(c);
        updatingListDirty = true;
    }
}
