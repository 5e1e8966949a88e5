using Recoil.Engine.Timing;

namespace Recoil.Engine.Hosting;

/// <summary>
/// Decides how many fixed frames to run for the real time that passed. A speed below 1 (the
/// game-speed assist) runs fewer frames per real second; each frame stays the same fixed step, so
/// a slowed run simulates exactly what it would at full speed, only over more real time.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Real time a slow frame may owe at most; the rest is dropped rather than caught up in a burst.</summary>
    public const double MaxCatchUp = 0.25;

    // Sums of many small steps, a single-precision speed and the single-precision frame length all
    // land a hair short of a whole frame; a microsecond is far below anything a player sees.
    private const double Tolerance = 1e-6;

    private double owed;

    /// <summary>Frames due after <paramref name="realSeconds"/> at <paramref name="speed"/> (1 is normal; kept within (0, 1]).</summary>
    public int StepsFor(double realSeconds, float speed)
    {
        if (!(realSeconds > 0)) return 0;
        double s = speed > 0f && speed <= 1f ? speed : 1.0;
        owed = Math.Min(owed + realSeconds * s, MaxCatchUp);
        int steps = 0;
        while (owed >= GameClock.FixedStep - Tolerance)
        {
            owed -= GameClock.FixedStep;
            steps++;
        }
        if (owed < 0) owed = 0;
        return steps;
    }
}
