namespace Recoil.Engine.Hosting;

/// <summary>
/// The host's frame times over a stretch of play: the time from one frame to the next and the time
/// the simulation's steps took in it, with their percentiles. Fixed buffers, so recording a frame
/// allocates nothing.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] frames;
    private readonly double[] steps;
    private readonly double[] scratch;
    private int count;

    /// <param name="capacity">Frames kept; later ones overwrite the oldest.</param>
    public FrameStats(int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        frames = new double[capacity];
        steps = new double[capacity];
        scratch = new double[capacity];
    }

    /// <summary>Frames recorded since the last <see cref="Clear"/> (at most the capacity are kept).</summary>
    public int Count => count;

    /// <summary>The last frame's time, in milliseconds.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>The last frame's simulated steps' time, in milliseconds.</summary>
    public double LastStepMs { get; private set; }

    public void Add(double frameMs, double stepMs)
    {
        int i = count % frames.Length;
        frames[i] = frameMs;
        steps[i] = stepMs;
        count++;
        LastFrameMs = frameMs;
        LastStepMs = stepMs;
    }

    public void Clear() => count = 0;

    /// <summary>The <paramref name="q"/> quantile (0.5 the median, 0.99) of the frame times kept; 0 with none.</summary>
    public double FramePercentile(double q) => Percentile(frames, q);

    /// <summary>The same for the simulated steps' times.</summary>
    public double StepPercentile(double q) => Percentile(steps, q);

    private double Percentile(double[] values, double q)
    {
        int n = Math.Min(count, values.Length);
        if (n == 0) return 0;
        Array.Copy(values, scratch, n);
        Array.Sort(scratch, 0, n);
        return scratch[Math.Clamp((int)(q * n), 0, n - 1)];
    }

    /// <summary>One log line of the percentiles, as <c>--stats</c> writes every 10 s.</summary>
    public string Summary(double seconds) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Frame times over {seconds:F0} s ({Math.Min(count, frames.Length)} frames): frame p50 {FramePercentile(0.5):F2} ms, p99 {FramePercentile(0.99):F2} ms; simulation p50 {StepPercentile(0.5):F2} ms, p99 {StepPercentile(0.99):F2} ms.");
}
