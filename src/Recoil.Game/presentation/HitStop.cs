using Recoil.Engine.Core;

namespace Recoil.Game.Presentation;

/// <summary>
/// The world's single hit-stop. Freezers on bullets and lasers only ask for it: the freeze runs
/// here, on the world, so a bullet destroyed in the frame of its hit cannot leave time stopped,
/// and two freezers can never remember each other's zero time scale.
/// </summary>
/// <remarks>
/// The rule: a request starts a freeze only when none is running, time is not already stopped
/// (pause) and <see cref="Recovery"/> real seconds have passed since the last freeze ended; any
/// other request is dropped, not queued. A laser that asks every frame therefore stops the game
/// for at most one freeze per recovery period and never keeps it frozen.
/// </remarks>
public sealed class HitStop
{
    /// <summary>Real seconds after a freeze during which requests are dropped.</summary>
    public const float Recovery = 0.5f;

    private readonly World world;
    private double endsAt;
    private double readyAt = double.NegativeInfinity;
    private float restoreScale = 1f;

    private HitStop(World world)
    {
        this.world = world;
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>Tells whether the game is paused; a freeze ending during a pause leaves time stopped.</summary>
    private static bool IsPaused() => Core.GameManager.paused;

    public static HitStop For(World world)
    {
        var existing = world.Services.Get<HitStop>();
        if (existing is not null) return existing;
        var created = new HitStop(world);
        world.Services.Register(created);
        return created;
    }

    public bool IsFrozen { get; private set; }

    /// <summary>Stops game time for <paramref name="seconds"/> real seconds if the rule allows it now.</summary>
    public bool Request(float seconds)
    {
        if (!(seconds > 0f) || IsFrozen) return false;
        double now = world.Clock.RealTimeAsDouble;
        if (now < readyAt || world.Clock.TimeScale <= 0f || IsPaused()) return false;
        restoreScale = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
        endsAt = now + seconds;
        IsFrozen = true;
        return true;
    }

    private void OnFrameEnded()
    {
        if (!IsFrozen || world.Clock.RealTimeAsDouble + 1e-6 < endsAt) return;
        IsFrozen = false;
        readyAt = world.Clock.RealTimeAsDouble + Recovery;
        // Only undo our own stop: a pause that began meanwhile keeps the game stopped.
        if (world.Clock.TimeScale == 0f && !IsPaused()) world.Clock.TimeScale = restoreScale;
    }
}
