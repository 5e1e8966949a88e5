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
/// <item>input snapshot (with a change of the window's focus), and taps: a touch beginning over a collider calls <c>OnTap</c> on its object;</item>
/// <item><c>Start</c> for behaviours that have not started (objects spawned during a frame start on the next one);</item>
/// <item><c>Update</c> for every active, enabled behaviour in creation order;</item>
/// <item>scheduled calls, then timed sequences, that are due;</item>
/// <item>physics step of frame time × time scale (none at time scale 0), then its contact and trigger callbacks;</item>
/// <item>end of frame: delayed destructions that came due, destructions, then a requested scene load.</item>
/// </list>
/// Game timings ("0.1 s after its first frame") and the daily challenge's identical random draws on
/// every machine depend on this order.
/// </summary>
public sealed partial class World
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

    /// <summary>Runs one frame of <see cref="GameClock.FixedStep"/>.</summary>
    public void Step()
    {
        current = this;
        Clock.Advance();
        Input.BeginFrame();
        // Focus arrives with the input so that it happens at the same frame in a replay.
        if (Input.FocusChange is { } focused) DispatchFocus(focused);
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
}
