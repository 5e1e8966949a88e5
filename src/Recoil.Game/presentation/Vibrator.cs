using Recoil.Engine.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;

namespace Recoil.Game.Presentation;

/// <summary>
/// The game's vibration, sent to the world's rumble (a gamepad on the desktop). Nothing happens
/// when there is no rumble, no world, or the options' vibration switch is off; with no options
/// stored vibration is on.
/// </summary>
public static class Vibrator
{
    // A tap on a button: the light motor only.
    private const float TapLeft = 0f, TapRight = 0.45f;

    /// <summary>Being hurt: two hard knocks.</summary>
    public static readonly RumbleStep[] Hurt = [new(0.8f, 0.6f, 90), new(0f, 0f, 60), new(0.5f, 0.4f, 140)];

    /// <summary>An explosion: a heavy rumble that dies down.</summary>
    public static readonly RumbleStep[] Explosion = [new(1f, 0.35f, 120), new(0.55f, 0.15f, 160)];

    [ThreadStatic] private static RumbleStep[]? one;
    [ThreadStatic] private static RumbleStep[]? built;

    /// <summary>A buzz of <paramref name="milliseconds"/>.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (Sink() is not { } rumble || milliseconds <= 0) return;
        one ??= new RumbleStep[1];
        one[0] = new RumbleStep(TapLeft, TapRight, Clamp(milliseconds));
        rumble.Play(one);
    }

    /// <summary>
    /// A pattern as a phone takes it: waits and buzzes in turn, starting with a wait. It is played
    /// once: a pattern repeated for ever could not be stopped by anyone on the desktop.
    /// </summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        if (Sink() is not { } rumble || pattern is null || pattern.Length == 0) return;
        if (built is null || built.Length < pattern.Length) built = new RumbleStep[pattern.Length];
        for (int i = 0; i < pattern.Length; i++)
            built[i] = i % 2 == 0 ? new RumbleStep(0f, 0f, Clamp(pattern[i])) : new RumbleStep(TapRight, TapRight, Clamp(pattern[i]));
        rumble.Play(built.AsSpan(0, pattern.Length));
    }

    /// <summary>A shaped rumble such as <see cref="Hurt"/> or <see cref="Explosion"/>.</summary>
    public static void Vibrate(World world, RumbleStep[] steps)
    {
        if (Sink(world) is { } rumble) rumble.Play(steps);
    }

    /// <summary>Does nothing: it vibrated only inside the editor.</summary>
    public static void KyVibrator() { }

    private static int Clamp(long ms) => (int)Math.Clamp(ms, 0L, 10_000L);

    private static IRumble? Sink() => World.CurrentOrNull is { } w ? Sink(w) : null;

    private static IRumble? Sink(World world)
    {
        var rumble = world.Services.Get<IRumble>();
        if (rumble is null) return null;
        return Allowed() ? rumble : null;
    }

    private static bool Allowed() => !SaveFiles.IsConfigured || OptionsSystem.LoadOptions() is not { } o || o.toggleVibration;
}
