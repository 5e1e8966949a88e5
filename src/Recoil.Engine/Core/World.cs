using System.Numerics;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Engine.Physics;
using Recoil.Engine.Randomness;
using Recoil.Engine.Timing;

namespace Recoil.Engine.Core;

/// <summary>
/// A running game: its objects, scene, clock, scheduler, physics, random generator, input, resources
/// and log. <see cref="Step"/> runs one fixed 60 Hz frame in this order:
/// <list type="number">
/// <item>input snapshot, and taps: a touch beginning over a collider calls <c>OnTap</c> on its object;</item>
/// <item><c>Start</c> for behaviours that have not started (objects spawned during a frame start on the next one);</item>
/// <item><c>Update</c> for every active, enabled behaviour in creation order;</item>
/// <item>scheduled calls, then timed sequences, that are due;</item>
/// <item>physics step of frame time × time scale (none at time scale 0), then its contact and trigger callbacks;</item>
/// <item>end of frame: delayed destructions that came due, destructions, then a requested scene load.</item>
/// </list>
/// Game timings ("0.1 s after its first frame") and the daily challenge's identical random draws on
/// every machine depend on this order.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    private readonly OrderedSet<GameObject> roots = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> starting = new();
    private readonly List<Behaviour> updating = new();
    private readonly List<Behaviour> quitListeners = new();
    private readonly List<Behaviour> focusListeners = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<GameObject> constructing = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject Target, double Due)> delayedDestroys = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Dictionary<string, Scene> scenes = new(StringComparer.Ordinal);
    private readonly List<(Component Component, bool WasEffective)> activeScratch = new();
    private int constructionDepth;
    private long sequence;
    private string? requestedScene;
    private bool updatingListDirty;

    public World(int seed = 0)
    {
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Random = new GameRandom(seed);
        CosmeticRandom = new GameRandom(unchecked(seed ^ 0x5bd1e995));
        Input = new InputState();
        Log = new Log();
        Resources = new Resources();
        Index = new ObjectIndex();
        Physics = new PhysicsWorld(this);
        current = this;
    }

    /// <summary>The world the game's static entry points act on: the last one made or stepped on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");
    public static World? CurrentOrNull => current;

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public CoroutineRunner Coroutines { get; }

    /// <summary>The simulation stream: the one the daily challenge seeds, drawn in frame order.</summary>
    public GameRandom Random { get; }

    /// <summary>A separate stream for effects that must not disturb the simulation's draws.</summary>
    public GameRandom CosmeticRandom { get; }

    public InputState Input { get; }
    public Log Log { get; }
    public Resources Resources { get; }
    public PhysicsWorld Physics { get; }
    internal ObjectIndex Index { get; }

    /// <summary>Services the host or game registers (audio, renderer, URL opener …), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Live objects without a parent, in the order they became top-level; a scene load destroys these.</summary>
    public IReadOnlyCollection<GameObject> Roots => roots;

    /// <summary>Live objects, counting children.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Raised after a scene's objects were spawned.</summary>
    public event Action<string>? SceneLoaded;

    internal long NextSequence() => ++sequence;

    public void MakeCurrent() => current = this;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <see cref="GameClock.FixedStep"/>.</summary>
    public void Step()
    {
        current = this;
        Clock.Advance();
        Input.BeginFrame();
        TapDispatch.Run(this);
        RunStarts();
        RunUpdates();
        Scheduler.RunDue();
        Coroutines.RunDue();
        if (Clock.TimeScale > 0f)
        {
            Physics.Step(GameClock.FixedStep * Clock.TimeScale);
            Physics.DispatchCallbacks();
        }
        EndOfFrame();
    }

    /// <summary>Raised at the very end of a frame, after destructions and scene loads.</summary>
    public event Action? FrameEnded;

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        starting.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in starting)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled)
            {
                pendingStart.Add(b);
                continue;
            }
            b.Started = true;
            if ((b.Hooks & HookSet.Start) != 0)
                Guard(b, static x => x.Start(), nameof(Behaviour.Start));
            if ((b.Hooks & HookSet.Update) != 0 && !b.IsDestroyed)
                InsertUpdating(b);
        }
        starting.Clear();
    }

    private void InsertUpdating(Behaviour b)
    {
        if (updating.Count == 0 || updating[^1].CreationOrder < b.CreationOrder)
        {
            updating.Add(b);
            return;
        }
        int lo = 0, hi = updating.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (updating[mid].CreationOrder < b.CreationOrder) lo = mid + 1; else hi = mid;
        }
        updating.Insert(lo, b);
    }

    private void RunUpdates()
    {
        // Behaviours that start during this loop are not in the list yet; removals are compacted
        // at the end of the frame, so indices stay valid.
        int count = updating.Count;
        for (int i = 0; i < count; i++)
        {
            var b = updating[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            Guard(b, static x => x.Update(), nameof(Behaviour.Update));
        }
    }

    /// <summary>Calls a behaviour's hook; an exception is logged with its source and the frame goes on.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Error($"{b} threw in {what}: {ex}");
        }
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Clock.TimeAsDouble + 1e-6;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now)
                {
                    Destroy(delayedDestroys[i].Target);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }
        FlushDestroys();
        if (requestedScene is not null)
        {
            var name = requestedScene;
            requestedScene = null;
            DoLoadScene(name);
            FlushDestroys();
        }
        if (updatingListDirty)
        {
            updating.RemoveAll(static b => b.IsDestroyed);
            quitListeners.RemoveAll(static b => b.IsDestroyed);
            focusListeners.RemoveAll(static b => b.IsDestroyed);
            updatingListDirty = false;
        }
        FrameEnded?.Invoke();
    }

    // ---------------------------------------------------------------- objects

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
        GameObject root;
        try
        {
            root = NewObject(template.Name);
            if (template.Tag is not null) root.Tag = template.Tag;
            template.Build(root);
        }
        finally
        {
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

    // ---------------------------------------------------------------- look-ups

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Index.WithTag(tag))
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Every active object with the tag, into <paramref name="results"/> (cleared first). Allocates nothing.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in Index.WithTag(tag))
            if (!go.IsDestroyed && go.ActiveInHierarchy) results.Add(go);
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Number of active objects with the tag.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var go in Index.WithTag(tag))
            if (!go.IsDestroyed && go.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in Index.WithName(name))
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>The first live component of type T on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var c in Index.OfType(typeof(T)))
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return (T)c;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        results.Clear();
        foreach (var c in Index.OfType(typeof(T)))
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add((T)c);
    }

    // ---------------------------------------------------------------- messages

    /// <summary>Calls the parameterless operation on every behaviour of the object that has it. False if none had.</summary>
    public bool SendMessage(GameObject go, string operation)
    {
        bool any = false;
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var call = OperationTable.Find(b.GetType(), operation);
            if (call is null) continue;
            any = true;
            Guard(b, call, operation);
        }
        return any;
    }

    /// <summary>
    /// Calls the one-parameter operation named <paramref name="operation"/> on every behaviour of the
    /// object whose parameter accepts <paramref name="argument"/>. False if none had one.
    /// </summary>
    public bool SendMessage(GameObject go, string operation, object argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        bool any = false;
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var call = OperationTable.FindWithArgument(b.GetType(), operation, argument.GetType());
            if (call is null) continue;
            any = true;
            Guard(b, x => call(x, argument), operation);
        }
        return any;
    }

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(Scene scene) => scenes[scene.Name] = scene;

    public void RegisterScene(string name, Action<World> build) => RegisterScene(new Scene(name, build));

    public bool HasScene(string name) => scenes.ContainsKey(name);

    public IEnumerable<string> SceneNames => scenes.Keys;

    /// <summary>Loads a scene at the end of this frame. An unknown name is one error line; the current scene stays.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" is not registered.");
            return;
        }
        requestedScene = name;
    }

    /// <summary>Loads a scene now, outside a frame: for hosts and tests setting up.</summary>
    public void LoadSceneImmediately(string name)
    {
        if (!scenes.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is not registered.", nameof(name));
        current = this;
        DoLoadScene(name);
        FlushDestroys();
    }

    private void DoLoadScene(string name)
    {
        foreach (var root in roots)
            if (!root.SurvivesSceneLoad) Destroy(root);
        // Delayed destructions of the old scene's objects die with it.
        delayedDestroys.RemoveAll(static d => d.Target.IsDestroyPending || d.Target.IsDestroyed);
        FlushDestroys();
        ActiveSceneName = name;
        try
        {
            scenes[name].Build(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene \"{name}\" failed to build: {ex}");
        }
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- application

    public void NotifyQuit()
    {
        foreach (var b in quitListeners.ToArray())
            if (!b.IsDestroyed) Guard(b, static x => x.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));
    }

    public void NotifyFocus(bool focused)
    {
        if (!focused) Input.ReleaseAll();
        foreach (var b in focusListeners.ToArray())
            if (!b.IsDestroyed) Guard(b, x => x.OnApplicationFocus(focused), nameof(Behaviour.OnApplicationFocus));
    }
}
