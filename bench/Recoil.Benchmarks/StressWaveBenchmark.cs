using BenchmarkDotNet.Attributes;

namespace Recoil.Benchmarks;

/// <summary>One second (60 frames) of the wave room crowded with 200 enemies and 500 hostile bullets.</summary>
[MemoryDiagnoser]
public class StressWaveBenchmark
{
    public const int Enemies = 200;
    public const int Bullets = 500;

    private WaveLoad load = null!;

    [GlobalSetup]
    public void Setup()
    {
        load = WaveLoad.Stress(Enemies, Bullets);
        // Until the bullets in flight reach their level.
        for (int i = 0; i < 120; i++) load.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => load.Dispose();

    [Benchmark]
    public int StressWave()
    {
        for (int i = 0; i < 60; i++) load.Step();
        return load.HostileBullets;
    }
}
