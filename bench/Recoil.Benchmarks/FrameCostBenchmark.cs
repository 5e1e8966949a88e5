using BenchmarkDotNet.Attributes;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;

namespace Recoil.Benchmarks;

/// <summary>
/// The cost of one second of play (60 frames): in the firing range, the hero jumping and firing a
/// shotgun without pause; in world 1's busiest wave room, a full wave of enemies hunting and
/// shooting at the hero.
/// </summary>
[MemoryDiagnoser]
public class FrameCostBenchmark
{
    private HeadlessRunner run = null!;

    [GlobalSetup(Target = nameof(HeroFiringShotgun))]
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

    private WaveLoad? wave;

    [GlobalSetup(Target = nameof(BusiestWorldOneWave))]
    public void SetupWave() => wave = WaveLoad.Busiest();

    [GlobalSetup(Target = nameof(BusiestWaveOfTheFirstKinds))]
    public void SetupFirstKinds() => wave = WaveLoad.Busiest([EnemyContent.Crawler, EnemyContent.Bat, EnemyContent.Spitter]);

    [GlobalSetup(Target = nameof(BusiestWaveOfTheAttackers))]
    public void SetupAttackers() => wave = WaveLoad.Busiest([EnemyContent.Charger, EnemyContent.Blinker, EnemyContent.Hopper, EnemyContent.Striker, EnemyContent.Sentry, EnemyContent.Eye]);

    [Benchmark]
    public int BusiestWorldOneWave()
    {
        // The hero takes the hits and stays: the wave keeps hunting it for the whole measurement.
        for (int i = 0; i < 60; i++) wave!.Step();
        return wave!.HostileBullets + wave.Enemies;
    }

    /// <summary>The same wave room with only the kinds its waves had before the attackers came: crawlers, bats, spitters.</summary>
    [Benchmark]
    public int BusiestWaveOfTheFirstKinds() => BusiestWorldOneWave();

    /// <summary>The same wave room full of chargers, blinkers, hoppers, strikers, sentries and beam eyes.</summary>
    [Benchmark]
    public int BusiestWaveOfTheAttackers() => BusiestWorldOneWave();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (wave is not null) wave.Dispose();
        else run.Dispose();
    }

    [Benchmark]
    public int HeroFiringShotgun()
    {
        run.Step(60);
        return run.World.CountWithTag("FriendlyBullet");
    }
}
