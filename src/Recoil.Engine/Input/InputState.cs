using System.Numerics;

namespace Recoil.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger (or the left mouse button) in screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// This frame's input snapshot. The host (or a test) writes the raw state of keys, pad buttons and
/// pointers between frames; <see cref="BeginFrame"/> turns it into held, pressed and released.
/// The keys the game reads are the physical ones passed through <see cref="Map"/> (one to one
/// without a map); the physical state stays readable for rebinding screens.
/// </summary>
public sealed class InputState
{
    private readonly bool[] rawDown = new bool[(int)Key.Count];
    private readonly bool[] rawPad = new bool[(int)PadButton.Count];
    private readonly bool[] physical = new bool[(int)Key.Count];
    private readonly bool[] physicalPrevious = new bool[(int)Key.Count];
    private readonly bool[] pad = new bool[(int)PadButton.Count];
    private readonly bool[] padPrevious = new bool[(int)PadButton.Count];
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] previous = new bool[(int)Key.Count];
    private readonly List<Touch> touches = new(4);
    private readonly Dictionary<int, Vector2> rawPointers = new();
    private readonly Dictionary<int, Vector2> lastPointers = new();
    private readonly List<int> scratch = new(4);
    private readonly System.Text.StringBuilder rawText = new(16);
    private string typed = "";
    private bool? rawFocus;

    /// <summary>Physical keys and pad buttons to the keys the game reads; null reads the keys as they are.</summary>
    public IInputMap? Map { get; set; }

    /// <summary>Raw key state from the host; takes effect at the next frame's snapshot.</summary>
    public void SetKey(Key key, bool isDown) => rawDown[(int)key] = isDown;

    /// <summary>Raw pad button state from the host; takes effect at the next frame's snapshot.</summary>
    public void SetButton(PadButton button, bool isDown) => rawPad[(int)button] = isDown;

    /// <summary>Raw pointer state: a finger (or mouse button) down at a screen position, or lifted.</summary>
    public void SetPointer(int fingerId, Vector2? screenPosition)
    {
        if (screenPosition is { } p) rawPointers[fingerId] = p;
        else rawPointers.Remove(fingerId);
    }

    /// <summary>A character the player typed (the host's text input, after keyboard layout and shift); control characters are ignored.</summary>
    public void AddText(char c)
    {
        if (!char.IsControl(c) && rawText.Length < 64) rawText.Append(c);
    }

    /// <summary>The characters typed since the last frame, in order.</summary>
    public string TypedText => typed;

    /// <summary>
    /// The window lost or got the focus: the change reaches the game with the next frame's snapshot,
    /// as input does, so a recorded run holds it at the frame it took effect. A loss lets go of everything.
    /// </summary>
    public void QueueFocus(bool focused)
    {
        rawFocus = focused;
        if (!focused) ReleaseAll();
    }

    /// <summary>This frame's change of focus: false lost, true got, null none.</summary>
    public bool? FocusChange { get; private set; }

    /// <summary>Releases every raw key and pointer (focus lost).</summary>
    public void ReleaseAll()
    {
        Array.Clear(rawDown);
        Array.Clear(rawPad);
        rawPointers.Clear();
    }

    public bool GetKey(Key key) => down[(int)key];
    public bool GetKeyDown(Key key) => down[(int)key] && !previous[(int)key];
    public bool GetKeyUp(Key key) => !down[(int)key] && previous[(int)key];

    /// <summary>The physical key went down this frame, whatever it is bound to.</summary>
    public bool GetPhysicalKeyDown(Key key) => physical[(int)key] && !physicalPrevious[(int)key];

    public bool GetButton(PadButton button) => pad[(int)button];
    public bool GetButtonDown(PadButton button) => pad[(int)button] && !padPrevious[(int)button];

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The primary pointer's position, if one is down.</summary>
    public Vector2? PointerPosition => touches.Count > 0 ? touches[0].Position : null;

    public void BeginFrame()
    {
        Array.Copy(down, previous, down.Length);
        Array.Copy(physical, physicalPrevious, physical.Length);
        Array.Copy(pad, padPrevious, pad.Length);
        Array.Copy(rawDown, physical, physical.Length);
        Array.Copy(rawPad, pad, pad.Length);
        if (Map is { } map)
        {
            Array.Clear(down);
            map.Map(physical, pad, down);
        }
        else Array.Copy(physical, down, down.Length);
        if (rawText.Length > 0)
        {
            typed = rawText.ToString();
            rawText.Clear();
        }
        else typed = "";
        FocusChange = rawFocus;
        rawFocus = null;

        touches.Clear();
        foreach (var (id, pos) in rawPointers)
        {
            if (lastPointers.TryGetValue(id, out var last))
                touches.Add(new Touch(id, pos, last == pos ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(new Touch(id, pos, TouchPhase.Began));
        }
        scratch.Clear();
        foreach (var (id, pos) in lastPointers)
        {
            if (!rawPointers.ContainsKey(id))
            {
                touches.Add(new Touch(id, pos, TouchPhase.Ended));
                scratch.Add(id);
            }
        }
        foreach (var id in scratch) lastPointers.Remove(id);
        foreach (var (id, pos) in rawPointers) lastPointers[id] = pos;
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }
}
