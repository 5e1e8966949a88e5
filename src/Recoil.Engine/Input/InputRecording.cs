namespace Recoil.Engine.Input;

/// <summary>
/// A run's input as a plain value: the actions held in each frame, from the first recorded frame
/// on. With the world's seed it reproduces the run, frame for frame.
/// </summary>
public sealed class InputRecording
{
    private readonly List<InputActions> frames;

    public InputRecording() => frames = new();

    public InputRecording(IEnumerable<InputActions> frames) => this.frames = new(frames);

    public int Count => frames.Count;

    public IReadOnlyList<InputActions> Frames => frames;

    /// <summary>The actions of a frame; nothing is held after the end.</summary>
    public InputActions this[int frame] => (uint)frame < (uint)frames.Count ? frames[frame] : InputActions.None;

    public void Add(InputActions actions) => frames.Add(actions);

    /// <summary>Holds a frame's actions on the input, for the world's next step.</summary>
    public void Play(int frame, InputState input) => input.Hold(this[frame]);
}
