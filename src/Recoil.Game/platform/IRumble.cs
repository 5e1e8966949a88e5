namespace Recoil.Game.Platform;

/// <summary>One stretch of a rumble: the strength of the pad's left (heavy) and right (light) motor, 0 to 1, for a time.</summary>
public readonly record struct RumbleStep(float Left, float Right, int Milliseconds);

/// <summary>
/// Where the game's vibration goes: on the desktop a gamepad's two motors. An implementation plays
/// the steps one after the other, each replacing what was playing; with no pad it does nothing.
/// </summary>
public interface IRumble
{
    void Play(ReadOnlySpan<RumbleStep> steps);
}
