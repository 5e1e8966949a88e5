using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Recoil.Game.Platform;

namespace Recoil.Desktop;

/// <summary>
/// The game's vibration on the first gamepad's two motors. The steps run on real time, moved on
/// once a drawn frame; with no pad connected nothing is sent and nothing fails.
/// </summary>
internal sealed class DesktopRumble : IRumble
{
    private readonly List<RumbleStep> steps = new(8);
    private int current = -1;
    private double leftInStep;

    public void Play(ReadOnlySpan<RumbleStep> pattern)
    {
        steps.Clear();
        foreach (var s in pattern) steps.Add(s);
        current = -1;
        Next();
    }

    /// <summary>Moves the pattern on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (current < 0) return;
        leftInStep -= seconds * 1000.0;
        while (current >= 0 && leftInStep <= 0) Next();
    }

    private void Next()
    {
        current++;
        if (current >= steps.Count)
        {
            current = -1;
            Send(0f, 0f);
            return;
        }
        leftInStep += steps[current].Milliseconds;
        Send(steps[current].Left, steps[current].Right);
    }

    private static void Send(float left, float right)
    {
        try
        {
            if (!GamePad.GetState(PlayerIndex.One).IsConnected) return;
            GamePad.SetVibration(PlayerIndex.One, left, right);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or DllNotFoundException)
        {
            // A pad without motors, or a backend without pads: vibration is a nicety, never a failure.
        }
    }
}
