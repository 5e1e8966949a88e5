namespace Recoil.Engine.Input;

/// <summary>
/// What a player holds in one frame, as the game's keys mean it: A walks left, D walks right,
/// Space jumps, fires and confirms, Escape pauses and goes back; the window losing or getting the
/// focus is a frame's input too (it opens the pause). One byte a frame is what a run records and
/// what a replay plays back.
/// </summary>
[Flags]
public enum InputActions : byte
{
    None = 0,
    Left = 1,
    Right = 2,
    Jump = 4,
    Pause = 8,
    FocusLost = 16,
    FocusGained = 32,
}

/// <summary>The key behind each action, and the step that holds them through the host's input path.</summary>
public static class ActionKeys
{
    public static Key KeyOf(InputActions action) => action switch
    {
        InputActions.Left => Key.A,
        InputActions.Right => Key.D,
        InputActions.Jump => Key.Space,
        InputActions.Pause => Key.Escape,
        _ => Key.None,
    };

    /// <summary>Every single action, in bit order.</summary>
    public static ReadOnlySpan<InputActions> All => [InputActions.Left, InputActions.Right, InputActions.Jump, InputActions.Pause];

    /// <summary>Holds exactly these actions' keys from the next frame on (keys of other actions are let go), and passes on a change of focus.</summary>
    public static void Hold(this InputState input, InputActions actions)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var a in All) input.SetKey(KeyOf(a), (actions & a) != 0);
        if ((actions & InputActions.FocusLost) != 0) input.QueueFocus(false);
        if ((actions & InputActions.FocusGained) != 0) input.QueueFocus(true);
    }

    /// <summary>The actions whose keys the current frame holds, with the frame's change of focus.</summary>
    public static InputActions Held(this InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var held = InputActions.None;
        foreach (var a in All)
            if (input.GetKey(KeyOf(a))) held |= a;
        if (input.FocusChange is { } focused) held |= focused ? InputActions.FocusGained : InputActions.FocusLost;
        return held;
    }
}
