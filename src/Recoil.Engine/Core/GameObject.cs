/*
 * Holds an object's identity, state and components, and leaves world-wide consequences to its
 * world. Changes of name and tag go through the world's index, activation through ChangeActive,
 * and new components are announced with OnComponentAdded, so the private fields must not be
 * written past those calls. Look-ups scan the component list in the order of adding and follow the
 * transform tree up or down, skipping components already destroyed. Destruction is only recorded
 * here, as flags that are set from elsewhere in the engine.
 */
namespace Recoil.Engine.Core;

/// <summary>A named, tagged object in a world: a transform, its components and its children.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private string tag = "Untagged";
    private string name;
    private bool activeSelf = true;

    internal GameObject(World world, string name, long sequence)
    {
        World = world;
        this.name = name;
        CreationOrder = sequence;
        Transform = new Transform(this);
    }

    public World World { get; }
    public Transform Transform { get; }
    internal long CreationOrder { get; }

    /// <summary>Marked to survive scene loads (applies to the whole tree under a root).</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>Destroyed at the end of a frame; look-ups no longer see it.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy requested this frame; still visible until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal bool UnderConstruction;
    internal bool Registered;
    internal bool UnderConstructionOrLive => Registered && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            // The index is told first, with both names, while the field still holds the old one.
            // Writing the field alone would leave the object filed under its old name.
            World.Index.Rename(this, name, value);
            name = value;
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (tag == value) return;
            // As with names, the index must hear of the change from old to new tag, or look-ups by
            // tag go stale.
            World.Index.Retag(this, tag, value);
            tag = value;
        }
    }

    /// <summary>
    /// Case matters, and null simply gives false.
    /// </summary>
    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // The cast turns negative numbers into huge ones (-1 becomes 4294967295), so one
            // comparison refuses both ends.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (layer == value) return;
            // Stored before the event is raised, so handlers that read Layer see the new value.
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }
    private int layer;

    /// <summary>Raised when <see cref="Layer"/> changes; colliders refilter on it.</summary>
    public event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Worked out on each read by walking up the parents: one inactive ancestor makes the whole
    /// tree below it inactive. The cost grows with depth.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // An object still being built or already destroyed only stores the flag; the world is not
        // told.
        if (UnderConstruction || IsDestroyed)
        {
            activeSelf = value;
            return;
        }
        // The world receives the setter and flips the flag itself, which lets it act on both sides
        // of the change. Setting the flag here first would spoil that.
        World.ChangeActive(this, value, v => activeSelf = v);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object {name}.");
        // The order matters: the component must know its owner and be in the list before the world
        // hears of it, because its World and GameObject throw until it is attached.
        component.Attach(this, World.NextSequence());
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Only takes the component off the list; it calls no hooks and sets no flags.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface or base class, and
    /// inactive objects are searched too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        // On failure this is null despite the non-nullable type, so callers must test the result
        // first.
        component = found!;
        return found is not null;
    }

    /// <summary>All components of type T on this object, into <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, this object before its children. An inactive object ends the search of
    /// its own branch unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared once here and filled by the recursive helper; recursing into this method instead
        // would wipe the matches found so far.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        // Skips this object and everything below it, while its siblings are still searched.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself, then goes up to the root, whether or not the objects are
    /// active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless operation named <paramref name="operation"/> on every behaviour of this object that has one.</summary>
    public bool SendMessage(string operation) => World.SendMessage(this, operation);

    /// <summary>Finds a direct or nested child by name; "a/b" walks a path.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public override string ToString() => name;
}
