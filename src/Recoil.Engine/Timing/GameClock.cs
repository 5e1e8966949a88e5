namespace Recoil.Engine.Timing;

/// <summary>
/// The world's clock. It advances one fixed step per frame; scaled time follows the global time
/// scale (0 freezes it), real time does not.
/// </summary>
public sealed class GameClock
{
    /// <summary>The simulation step: every frame is exactly this long in real time.</summary>
    public const float FixedStep = 1f / 60f;

    private double time;
    private double realTime;
    private float timeScale = 1f;

    /// <summary>Global time scale. Pause and hit-stop set it to 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            timeScale = value;
        }
    }

    /// <summary>Scaled length of the current frame, fixed at the start of the frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began.</summary>
    public float Time => (float)time;
    public double TimeAsDouble => time;

    /// <summary>Real seconds since the world began.</summary>
    public float RealTime => (float)realTime;
    public double RealTimeAsDouble => realTime;

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Sets the clock to a moment of another world's run, so that a replay's timers fall on the same frames.</summary>
    public void Resume(long frameCount, double time, double realTime, float scale)
    {
        FrameCount = frameCount;
        this.time = time;
        this.realTime = realTime;
        TimeScale = scale;
    }

    internal void Advance()
    {
        UnscaledDeltaTime = FixedStep;
        DeltaTime = FixedStep * timeScale;
        time += DeltaTime;
        realTime += FixedStep;
        FrameCount++;
    }
}
