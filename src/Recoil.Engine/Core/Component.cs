using System.Numerics;

namespace Recoil.Engine.Core;

/// <summary>A piece of data or behaviour attached to one <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    /// <summary>Creation order across the whole world; update order follows it.</summary>
    internal long CreationOrder { get; private set; }

    /// <summary>True once the component or its object is destroyed (end of frame).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;

    internal void Attach(GameObject owner, long sequence)
    {
        gameObject = owner;
        CreationOrder = sequence;
    }

    /// <summary>Called once, when the object is created (during the spawn, before the spawner sets fields).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called when the component is destroyed, with its object or alone.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The component became effective (enabled and its object active in the hierarchy).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>The component stopped being effective.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Hook for engine subsystems: the object's active-in-hierarchy state changed.</summary>
    internal virtual bool IsEffective => GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Spawn(template, position, rotation, parent);

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
