/*
 * Checks that an `IInputMap` sits between the physical keys and what the game reads. `SetKey` and
 * `SetButton` only record raw state; `BeginFrame` makes it current, and the down and up edges
 * compare one frame with the one before. `UpJumps` redirects Space, so the mapped and the physical
 * reading of one key can be told apart.
 */
using Recoil.Engine.Input;

namespace Recoil.Engine.Tests.Pointers;

public sealed class InputMapTests
{
    /// <summary>Up and the pad's A make Space; everything else passes as it is.</summary>
    private sealed class UpJumps : IInputMap
    {
        public void Map(ReadOnlySpan<bool> keys, ReadOnlySpan<bool> buttons, Span<bool> actions)
        {
            // The copy has to come first: done after the next line, it would overwrite the mapped
            // Space with the physical one.
            keys.CopyTo(actions);
            actions[(int)Key.Space] = keys[(int)Key.Up] || buttons[(int)PadButton.A];
        }
    }

    [Fact]
    public void The_game_reads_keys_through_the_map_while_the_physical_keys_and_buttons_stay_readable()
    {
        var input = new InputState { Map = new UpJumps() };
        input.SetKey(Key.Up, true);
        input.SetKey(Key.Space, true);
        input.SetKey(Key.D, true);
        input.BeginFrame();

        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.D));
        Assert.True(input.GetPhysicalKeyDown(Key.Space));

        input.SetKey(Key.Up, false);
        input.SetKey(Key.Space, true);
        input.BeginFrame();
        // Space itself is no longer the jump: the mapped key went up though the physical one is held.
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetPhysicalKeyDown(Key.Space));

        input.SetButton(PadButton.A, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetButtonDown(PadButton.A));
        // A frame without new input: the button still counts as held, but its down edge has
        // passed.
        input.BeginFrame();
        Assert.True(input.GetButton(PadButton.A));
        Assert.False(input.GetButtonDown(PadButton.A));

        input.ReleaseAll();
        input.BeginFrame();
        Assert.False(input.GetButton(PadButton.A) || input.GetKey(Key.Space) || input.GetKey(Key.D));
    }
}
