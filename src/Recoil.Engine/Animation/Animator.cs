using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Engine.Animation;

/// <summary>
/// Plays one state (named after its clip) at a time on its object: sprite frames go to the
/// object's sprite renderer (else the first one below it, else its image), tracks to their objects, and events are sent by name to
/// every behaviour on the object, each exactly once per pass, also when a frame steps over it.
/// Triggers move to another state when a transition for them exists. Time is scaled game time
/// (or real time, <see cref="UseUnscaledTime"/>) times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private readonly List<(string Trigger, string? From, string To)> transitions = new();
    private readonly List<(string From, string To)> onEnd = new();
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, GameObject?[]> targets = new(ReferenceEqualityComparer.Instance);
    private AnimationClip? clip;
    private SpriteRenderer? spriteTarget;
    private float time;
    private bool eventsAtStartPending;

    /// <summary>1 runs, 0 freezes the pose, 2 runs twice as fast.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time, so menus still animate while the game is paused (time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Played when the object is created, if set.</summary>
    public string? DefaultState { get; set; }

    public string CurrentStateName => clip?.Name ?? "";
    public AnimationClip? CurrentClip => clip;

    /// <summary>Seconds into the current pass of the clip.</summary>
    public float Time => time;

    /// <summary>Time over the clip's length: 0 to 1 within a pass (looping clips restart at 0).</summary>
    public float NormalizedTime => clip is { Length: > 0f } c ? time / c.Length : 0f;

    /// <summary>True once a non-looping clip reached its end.</summary>
    public bool IsFinished { get; private set; }

    public IReadOnlyCollection<string> StateNames => states.Keys;

    /// <summary>Adds a state named after the clip.</summary>
    public Animator AddState(AnimationClip state)
    {
        states[state.Name] = state;
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, go to <paramref name="to"/>; only from <paramref name="from"/> when given.</summary>
    public Animator AddTransition(string trigger, string to, string? from = null)
    {
        transitions.Add((trigger, from, to));
        return this;
    }

    /// <summary>When the non-looping <paramref name="from"/> ends, go to <paramref name="to"/>.</summary>
    public Animator AddTransitionOnEnd(string from, string to)
    {
        onEnd.Add((from, to));
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    protected internal override void Awake()
    {
        if (DefaultState is not null && clip is null) Play(DefaultState);
    }

    protected internal override void Start()
    {
        if (DefaultState is not null && clip is null) Play(DefaultState);
    }

    /// <summary>Starts a state from its beginning (or at a normalized time). An unknown state is one error line.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var next))
        {
            World.Log.Error($"{GameObject.Name}: animator has no state \"{stateName}\".");
            return;
        }
        clip = next;
        time = Math.Max(0f, normalizedTime) * next.Length;
        eventsAtStartPending = time == 0f;
        IsFinished = false;
        Apply();
    }

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    protected internal override void Update()
    {
        if (clip is null) return;
        ConsumeTriggers();
        Advance((UseUnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime) * Speed);
    }

    private void ConsumeTriggers()
    {
        if (triggers.Count == 0) return;
        foreach (var (trigger, from, to) in transitions)
        {
            if (!triggers.Contains(trigger) || (from is not null && from != CurrentStateName)) continue;
            triggers.Remove(trigger);
            Play(to);
            return;
        }
    }

    /// <summary>Moves the clip on by <paramref name="dt"/> seconds: events on the way, then the pose.</summary>
    internal void Advance(float dt)
    {
        var c = clip!;
        if (dt <= 0f && !eventsAtStartPending) return;
        if (IsFinished) return;
        float length = c.Length;
        float from = time, to = time + Math.Max(0f, dt);
        bool inclusiveStart = eventsAtStartPending;
        eventsAtStartPending = false;

        if (c.Loop && length > 0f)
        {
            int guard = 0;
            while (to >= length && guard++ < 16)
            {
                if (!FireEvents(c, from, length, inclusiveStart, inclusiveEnd: true)) return;
                // The next pass starts at 0: its events at 0 fire again, those at the end did already.
                from = 0f;
                to -= length;
                inclusiveStart = true;
            }
            if (to >= length) to %= length;
            if (!FireEvents(c, from, to, inclusiveStart, inclusiveEnd: true)) return;
            time = to;
        }
        else
        {
            bool ends = to >= length;
            if (ends) to = length;
            if (!FireEvents(c, from, to, inclusiveStart, inclusiveEnd: true)) return;
            time = to;
            if (ends)
            {
                IsFinished = true;
                Apply();
                foreach (var (f, next) in onEnd)
                {
                    if (f == c.Name && ReferenceEquals(clip, c))
                    {
                        Play(next);
                        return;
                    }
                }
                return;
            }
        }
        Apply();
    }

    /// <summary>Sends the events in the time range; false when one of them changed the state (the rest of this pass is dropped).</summary>
    private bool FireEvents(AnimationClip c, float from, float to, bool inclusiveStart, bool inclusiveEnd)
    {
        var events = c.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            bool after = inclusiveStart ? t >= from : t > from;
            bool before = inclusiveEnd ? t <= to : t < to;
            if (!after || !before) continue;
            if (events[i].Argument is { } arg) World.SendMessage(GameObject, events[i].Operation, arg);
            else GameObject.SendMessage(events[i].Operation);
            if (!ReferenceEquals(clip, c) || IsDestroyed) return false;
        }
        return true;
    }

    private void Apply()
    {
        var c = clip!;
        var frame = c.FrameAt(time);
        if (frame is not null)
        {
            if (spriteTarget is null || spriteTarget.IsDestroyed)
                spriteTarget = GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (spriteTarget is not null) spriteTarget.Sprite = frame;
            else if (GetComponent<Image>() is { } img) img.Sprite = frame;
        }
        var tracks = c.Tracks;
        if (tracks.Count == 0) return;
        var objects = TargetsOf(c);
        for (int i = 0; i < tracks.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.IsDestroyed) continue;
            var v = tracks[i].Sample(time);
            switch (tracks[i].Property)
            {
                case AnimatedProperty.LocalPosition: go.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalScale: go.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.EulerZ: go.Transform.LocalEulerZ = v.X; break;
                case AnimatedProperty.Active: go.SetActive(v.X >= 0.5f); break;
                case AnimatedProperty.Color:
                    var color = new Color(v.X, v.Y, v.Z, v.W);
                    if (go.GetComponent<SpriteRenderer>() is { } r) r.Color = color;
                    else if (go.GetComponent<Graphic>() is { } g) g.Color = color;
                    break;
            }
        }
    }

    private GameObject?[] TargetsOf(AnimationClip c)
    {
        if (targets.TryGetValue(c, out var found)) return found;
        var tracks = c.Tracks;
        found = new GameObject?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            found[i] = tracks[i].Path.Length == 0 ? GameObject : GameObject.Find(tracks[i].Path);
            if (found[i] is null) World.Log.Error($"{GameObject.Name}: clip \"{c.Name}\" animates \"{tracks[i].Path}\", which does not exist.");
        }
        targets[c] = found;
        return found;
    }
}
