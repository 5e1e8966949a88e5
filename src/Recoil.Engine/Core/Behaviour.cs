namespace Recoil.Engine.Core;

/// <summary>
/// A component the engine calls back. Only overridden hooks cost anything: the world keeps one
/// list per hook and puts a behaviour on it only if its type overrides that hook.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Started;
    internal HookSet Hooks;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            bool wasEffective = IsActiveAndEnabled;
            enabled = value;
            if (Awoken && !IsDestroyed)
                World.OnBehaviourEffectiveChanged(this, wasEffective);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override bool IsEffective => IsActiveAndEnabled;

    /// <summary>On its first frame, before its first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame, while active and enabled.</summary>
    protected internal virtual void Update() { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>The object was tapped (a touch began over one of its colliders).</summary>
    protected internal virtual void OnTap() { }

    // Contact hooks: solid bodies.
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    // Trigger areas.
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>Schedules the parameterless operation <paramref name="operation"/> of this behaviour after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string operation, float delay) => World.Scheduler.Schedule(this, operation, delay, 0f);

    /// <summary>Schedules <paramref name="operation"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float repeatRate) => World.Scheduler.Schedule(this, operation, delay, repeatRate);

    public void CancelInvoke(string operation) => World.Scheduler.Cancel(this, operation);

    public void CancelInvoke() => World.Scheduler.CancelAll(this);

    public bool IsInvoking(string operation) => World.Scheduler.IsScheduled(this, operation);

    public Timing.Coroutine StartCoroutine(IEnumerator<object?> routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Timing.Coroutine? coroutine)
    {
        if (coroutine is not null)
            World.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);
}
