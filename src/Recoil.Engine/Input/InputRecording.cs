using System.Numerics;

namespace Recoil.Engine.Input;

/// <summary>A finger (or the mouse button) put down or moved at a position, or lifted, before a frame.</summary>
public readonly record struct PointerEvent(int Frame, int Finger, Vector2 Position, bool Down);

/// <summary>
/// A run's input as a plain value: the actions held in each frame, from the first recorded frame
/// on, and the rare pointer changes (the on-screen buttons and clicks read touches themselves).
/// With the world's seed it reproduces the run, frame for frame.
/// </summary>
public sealed class InputRecording
{
    private readonly List<InputActions> frames;
    private readonly List<PointerEvent> pointers = new();
    private int playCursor;

    public InputRecording() => frames = new();

    public InputRecording(IEnumerable<InputActions> frames, IEnumerable<PointerEvent>? pointers = null)
    {
        this.frames = new(frames);
        if (pointers is not null) this.pointers.AddRange(pointers);
    }

    public int Count => frames.Count;

    public IReadOnlyList<InputActions> Frames => frames;

    /// <summary>Pointer changes in frame order.</summary>
    public IReadOnlyList<PointerEvent> Pointers => pointers;

    /// <summary>The actions of a frame; nothing is held after the end.</summary>
    public InputActions this[int frame] => (uint)frame < (uint)frames.Count ? frames[frame] : InputActions.None;

    public void Add(InputActions actions) => frames.Add(actions);

    /// <summary>Records the frame the world just stepped, from its input snapshot: the actions and the touches that began, moved or ended.</summary>
    public void Capture(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int frame = frames.Count;
        frames.Add(input.Held());
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved) pointers.Add(new PointerEvent(frame, t.FingerId, t.Position, true));
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) pointers.Add(new PointerEvent(frame, t.FingerId, t.Position, false));
        }
    }

    /// <summary>Holds a frame's actions and pointers on the input, for the world's next step. Frames play in order; going back starts the pointers over.</summary>
    public void Play(int frame, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.Hold(this[frame]);
        if (playCursor > 0 && (playCursor > pointers.Count || pointers[playCursor - 1].Frame >= frame)) playCursor = 0;
        while (playCursor < pointers.Count && pointers[playCursor].Frame < frame) playCursor++;
        for (; playCursor < pointers.Count && pointers[playCursor].Frame == frame; playCursor++)
        {
            var p = pointers[playCursor];
            input.SetPointer(p.Finger, p.Down ? p.Position : null);
        }
    }
}
