using BenchmarkDotNet.Running;

namespace Recoil.Benchmarks;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher, <c>--warm-up</c> (a fresh process's first frames against its settled ones), or <c>--frames stress|busiest [N [W]]</c>: N frames (3,000 by default, after W of warm-up, 1,200)
    /// of a wave load timed one by one, for the percentiles a mean hides.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--warm-up")
        {
            Console.WriteLine(WarmUp.Measure());
            return;
        }
        if (args.Length >= 2 && args[0] == "--frames")
        {
            int frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3000;
            int warmUp = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1200;
            using var load = args[1] == "stress" ? WaveLoad.Stress(StressWaveBenchmark.Enemies, StressWaveBenchmark.Bullets) : WaveLoad.Busiest();
            // Warm-up: the JIT's tiers settle and the bullet count reaches its level.
            load.Profile(warmUp);
            Console.WriteLine($"{args[1]}: {load.Profile(frames)}");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
