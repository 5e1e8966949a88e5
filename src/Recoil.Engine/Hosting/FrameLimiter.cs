using Recoil.Engine.Timing;

namespace Recoil.Engine.Hosting;

/// <summary>
/// Where presenting a frame does not wait for the screen (vsync off, or without effect on a virtual
/// display and some drivers), a host would otherwise draw as fast as it can: it sleeps so frames
/// begin one 60 Hz frame apart. A millisecond short of it, so that where vsync does wait the sleep
/// never runs past a refresh and costs a frame.
/// </summary>
public static class FrameLimiter
{
    public const double Margin = 0.001;

    /// <summary>Seconds to sleep before the next frame, <paramref name="sinceFrameBegan"/> seconds after the last one began.</summary>
    public static double SleepFor(double sinceFrameBegan)
    {
        if (!(sinceFrameBegan >= 0)) return 0;
        return Math.Max(0, GameClock.FixedStep - Margin - sinceFrameBegan);
    }
}
