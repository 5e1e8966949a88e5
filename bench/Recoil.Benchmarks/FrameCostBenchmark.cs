using BenchmarkDotNet.Attributes;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;

namespace Recoil.Benchmarks;

/// <summary>The cost of one second of play (60 frames) in the firing range: the hero jumping and firing a shotgun without pause.</summary>
[MemoryDiagnoser]
public class FrameCostBenchmark
{
    private HeadlessRunner run = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        SelectablesManager.customizedStartingWeapon = WeaponContent.Shotgun;
        run.LoadScene(HeroScenes.FiringRange);
        // Past the entry animation, with the shotgun in hand and enough energy never to run dry.
        run.Step(240);
        Stats.energyMax = 1000f;
        run.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public int HeroFiringShotgun()
    {
        run.Step(60);
        return run.World.CountWithTag("FriendlyBullet");
    }
}
