using System.Numerics;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    EulerZ,
    Color,
    Active,
}

public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>
/// Keys for one property of one object: the animator's own ("") or a child by path ("Body/Arm").
/// Values between keys are interpolated linearly; the active switch steps.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => keys;
    public float EndTime => keys[^1].Time;

    public Vector4 Sample(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        if (Property == AnimatedProperty.Active) return a.Value;
        float t = (time - a.Time) / (b.Time - a.Time);
        return Vector4.Lerp(a.Value, b.Value, t);
    }
}

/// <summary>
/// At <see cref="Time"/> seconds into the clip, the operation is sent to every behaviour on the
/// animator's object; with an <see cref="Argument"/>, to the operations of that name taking one
/// parameter the argument fits (a template to spawn, a float).
/// </summary>
public readonly record struct AnimationEvent(float Time, string Operation, object? Argument = null);

/// <summary>
/// A named animation: sprite frames at a frame rate, property tracks and timed events. Built in
/// code with the Add… methods, which return the clip so definitions read as one expression.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Sprite> frames = new();
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip(string name, float frameRate = 12f, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        Name = name;
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; }
    public float FrameRate { get; }
    public bool Loop { get; }

    public IReadOnlyList<Sprite> Frames => frames;
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Seconds: set explicitly, or the longest of the frames, the tracks and the events.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float l = frames.Count / FrameRate;
            foreach (var t in tracks) l = MathF.Max(l, t.EndTime);
            foreach (var e in events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => length = value;
    }

    public AnimationClip WithLength(float seconds)
    {
        Length = seconds;
        return this;
    }

    public AnimationClip AddFrames(params IEnumerable<Sprite> sprites)
    {
        frames.AddRange(sprites);
        return this;
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip AddPosition(string path, params (float Time, Vector3 Value)[] keys)
        => AddTrack(new AnimationTrack(path, AnimatedProperty.LocalPosition, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f)))));

    public AnimationClip AddScale(string path, params (float Time, Vector3 Value)[] keys)
        => AddTrack(new AnimationTrack(path, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f)))));

    public AnimationClip AddRotation(string path, params (float Time, float Degrees)[] keys)
        => AddTrack(new AnimationTrack(path, AnimatedProperty.EulerZ, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Degrees, 0f, 0f, 0f)))));

    public AnimationClip AddColor(string path, params (float Time, Color Value)[] keys)
        => AddTrack(new AnimationTrack(path, AnimatedProperty.Color, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A)))));

    public AnimationClip AddActive(string path, params (float Time, bool Value)[] keys)
        => AddTrack(new AnimationTrack(path, AnimatedProperty.Active, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value ? 1f : 0f, 0f, 0f, 0f)))));

    public AnimationClip AddEvent(float time, string operation) => AddEvent(time, operation, null);

    /// <summary>An event that passes <paramref name="argument"/> to a one-parameter operation.</summary>
    public AnimationClip AddEvent(float time, string operation, object? argument)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, operation, argument));
        return this;
    }

    /// <summary>The frame shown at a time into the clip, or null without frames.</summary>
    public Sprite? FrameAt(float time)
    {
        if (frames.Count == 0) return null;
        int i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        i = Loop ? ((i % frames.Count) + frames.Count) % frames.Count : Math.Clamp(i, 0, frames.Count - 1);
        return frames[i];
    }

    public override string ToString() => Name;
}
