using System.Numerics;

namespace Recoil.Engine.Core;

// Creating and spawning objects, waking their components, and activity changes.
public sealed partial class World
{
    /// <summary>Creates an empty live object at the origin. Components added to it wake at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = NewObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        else roots.Add(go);
        return go;
    }

    private GameObject NewObject(string name)
    {
        var go = new GameObject(this, name, NextSequence());
        go.Registered = true;
        Index.AddObject(go);
        ObjectCount++;
        if (constructionDepth > 0)
        {
            go.UnderConstruction = true;
            constructing.Add(go);
        }
        return go;
    }

    /// <summary>
    /// Builds <paramref name="template"/> at a world position and rotation, optionally under a parent,
    /// wakes its components and returns the root. It is visible to look-ups at once and starts next frame.
    /// </summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        int awakeFrom = pendingAwake.Count, objectsFrom = constructing.Count;
        constructionDepth++;
        var outer = Building;
        GameObject root;
        try
        {
            root = NewObject(template.Name);
            if (template.Tag is not null) root.Tag = template.Tag;
            Building = template;
            template.Build(root);
        }
        finally
        {
            Building = outer;
            constructionDepth--;
        }
        if (parent is not null) root.Transform.SetParent(parent, false);
        else if (root.Transform.Parent is null) roots.Add(root);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        // Inside another template's builder the outer spawn wakes everything; anywhere else
        // (an Awake or Update included) this spawn wakes its own objects before returning.
        if (constructionDepth == 0) FinishConstruction(awakeFrom, objectsFrom);
        return root;
    }

    /// <summary>The template whose builder is running (the innermost one), so content can name it in an error line.</summary>
    public Template? Building { get; private set; }

    public GameObject Spawn(Template template, Vector3 position) => Spawn(template, position, Quaternion.Identity);

    public GameObject Spawn(Template template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Spawns the template registered under a resource path; a missing path is one error line and null.</summary>
    public GameObject? Spawn(string resourcePath, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = Resources.Load(resourcePath);
        if (t is null)
        {
            Log.Error($"No template at \"{resourcePath}\".");
            return null;
        }
        return Spawn(t, position, rotation, parent);
    }

    /// <summary>Adds a child object inside a template builder (or at run time).</summary>
    public GameObject CreateChild(GameObject parent, string name)
    {
        var go = NewObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private void FinishConstruction(int awakeFrom, int objectsFrom)
    {
        for (int i = objectsFrom; i < constructing.Count; i++) constructing[i].UnderConstruction = false;
        constructing.RemoveRange(objectsFrom, constructing.Count - objectsFrom);
        // Wake in creation order. An Awake that spawns wakes its own objects and removes them
        // from the end of the list before this loop goes on.
        for (int i = awakeFrom; i < pendingAwake.Count; i++)
            WakeIfActive(pendingAwake[i]);
        pendingAwake.RemoveRange(awakeFrom, pendingAwake.Count - awakeFrom);
    }

    internal void OnComponentAdded(Component c)
    {
        Index.AddComponent(c);
        if (c is Behaviour b) b.Hooks = HookTable.For(b.GetType());
        if (c.GameObject.UnderConstruction) pendingAwake.Add(c);
        else WakeIfActive(c);
    }

    private void WakeIfActive(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        c.Awoken = true;
        if (c is Behaviour b)
        {
            Guard(b, static x => x.Awake(), nameof(Awake));
            if (b.IsDestroyed) return;
            Register(b);
            if (b.IsActiveAndEnabled) Guard(b, static x => x.OnEnable(), nameof(Component.OnEnable));
        }
        else
        {
            try
            {
                c.Awake();
                c.OnEnable();
            }
            catch (Exception ex)
            {
                Log.Error($"{c} threw while waking: {ex}");
            }
        }
    }

    private static void Awake(Behaviour b) => b.Awake();

    private void Register(Behaviour b)
    {
        if ((b.Hooks & (HookSet.Start | HookSet.Update)) != 0) pendingStart.Add(b);
        else b.Started = true;
        if ((b.Hooks & HookSet.Quit) != 0) quitListeners.Add(b);
        if ((b.Hooks & HookSet.Focus) != 0) focusListeners.Add(b);
    }

    internal void OnBehaviourEffectiveChanged(Behaviour b, bool wasEffective)
    {
        bool now = b.IsActiveAndEnabled;
        if (now == wasEffective) return;
        if (now) Guard(b, static x => x.OnEnable(), nameof(Component.OnEnable));
        else Guard(b, static x => x.OnDisable(), nameof(Component.OnDisable));
    }

    internal void ChangeActive(GameObject go, bool value, Action<bool> set)
    {
        activeScratch.Clear();
        CollectEffective(go);
        int from = 0, count = activeScratch.Count;
        set(value);
        ApplyEffectiveChanges(from, count);
    }

    internal void PropagateActive(GameObject go, bool wasActive)
    {
        // Called after a re-parent changed the object's effective activity.
        activeScratch.Clear();
        CollectTree(go, wasActive);
        ApplyEffectiveChanges(0, activeScratch.Count);
    }

    private void CollectEffective(GameObject go)
    {
        foreach (var c in go.Components) activeScratch.Add((c, c.Awoken && c.IsEffective));
        foreach (var child in go.Transform.Children) CollectEffective(child.GameObject);
    }

    private void CollectTree(GameObject go, bool wasActive)
    {
        foreach (var c in go.Components) activeScratch.Add((c, wasActive && c.Awoken && (c is not Behaviour b || b.Enabled)));
        foreach (var child in go.Transform.Children) CollectTree(child.GameObject, wasActive && child.GameObject.ActiveSelf);
    }

    private void ApplyEffectiveChanges(int from, int count)
    {
        // Copy out first: callbacks may change activity again.
        var changes = activeScratch.GetRange(from, count);
        activeScratch.Clear();
        foreach (var (c, was) in changes)
        {
            if (c.IsDestroyed) continue;
            if (!c.Awoken)
            {
                WakeIfActive(c);
                continue;
            }
            bool now = c.IsEffective;
            if (now == was) continue;
            if (c is Behaviour b)
            {
                if (!now && !b.GameObject.ActiveInHierarchy) Coroutines.StopAll(b);
                Guard(b, now ? static x => x.OnEnable() : static x => x.OnDisable(), now ? nameof(Component.OnEnable) : nameof(Component.OnDisable));
            }
            else
            {
                try { if (now) c.OnEnable(); else c.OnDisable(); }
                catch (Exception ex) { Log.Error($"{c} threw on activity change: {ex}"); }
            }
        }
    }
}
