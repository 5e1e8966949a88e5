namespace Recoil.Engine.Input;

/// <summary>Gamepad buttons the host reports; the stick counts as four buttons once pushed past half way.</summary>
public enum PadButton
{
    None = 0,
    DPadLeft, DPadRight, DPadUp, DPadDown,
    StickLeft, StickRight, StickUp, StickDown,
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    Count,
}

/// <summary>
/// Turns the physical keys and pad buttons of a frame into the keys the game reads (its actions),
/// so that players can rebind them without the game noticing.
/// </summary>
public interface IInputMap
{
    /// <summary>Fills <paramref name="actions"/> (indexed by <see cref="Key"/>) from the physical state; it arrives cleared.</summary>
    void Map(ReadOnlySpan<bool> keys, ReadOnlySpan<bool> buttons, Span<bool> actions);
}
