using System.Diagnostics;
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Benchmarks;

/// <summary>
/// A wave room under load: world 1's wave room after the hero walked in and its wave came out,
/// optionally crowded further with enemies at its spawn points and a steady number of hostile
/// bullets (fired from the enemies' places, in every direction, at the fastest enemy shot's speed).
/// The hero cannot be hurt, so the fight and its hit-stops never end the measurement.
/// </summary>
public sealed class WaveLoad : IDisposable
{
    // The fastest shot an enemy of world 1 fires (the aimed fan).
    public const float FastestHostileShot = 3f;

    private readonly Random draws = new(20);
    private readonly List<GameObject> enemies = new();
    private readonly PlayerTouch hero;
    private readonly int extraEnemies;
    private readonly int bulletsHeld;

    public HeadlessRunner Run { get; }

    private WaveLoad(Template[]? kinds, int extraEnemies, int bulletsHeld)
    {
        this.extraEnemies = extraEnemies;
        this.bulletsHeld = bulletsHeld;
        Run = new HeadlessRunner();
        GameContent.Register(Run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        Run.LoadScene(EnemyScenes.WaveArena);
        var waves = Run.World.FindObjectOfType<RoomWaves>()!;
        // The room's largest wave, whatever size it drew from its range.
        waves.enemiesPerWaveMin = 0;
        waves.enemiesPerWaveMax = 4;
        if (kinds is not null) waves.enemyList = kinds;
        Run.StepUntil(() => waves.playingWave && waves.enemiesPerWave == 0 && waves.enemiesInside >= waves.enemiesPerWaveMax, 1200, "the wave is out");
        hero = Run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;

        var all = EnemyContent.WorldOneKinds;
        for (int i = 0; i < extraEnemies; i++)
        {
            var point = waves.enemySpawnPoints[i % waves.enemySpawnPoints.Length].Transform.Position;
            var at = point + new Vector3((float)draws.NextDouble() - 0.5f, (float)draws.NextDouble() * 0.5f, 0f);
            Run.World.Spawn(all[i % all.Length], at);
        }
    }

    /// <summary>World 1's busiest wave: the wave room's largest wave, of <paramref name="kinds"/> (the room's own list if null).</summary>
    public static WaveLoad Busiest(Template[]? kinds = null) => new(kinds, 0, 0);

    /// <summary>The wave room crowded with <paramref name="enemies"/> more enemies and <paramref name="bullets"/> hostile bullets held in flight.</summary>
    public static WaveLoad Stress(int enemies, int bullets) => new(null, enemies, bullets);

    public int Enemies => Run.World.CountWithTag(Tags.Enemy);

    /// <summary>Hostile bullets the load fired to keep their number up.</summary>
    public long Spawned { get; private set; }

    public int HostileBullets => Run.World.CountWithTag(BulletHandler.HostileTag);

    public void Step()
    {
        hero.hp = hero.hpmax = 1000f;
        hero.isInv = true;
        if (bulletsHeld > 0) TopUpBullets();
        Run.World.Step();
    }

    private void TopUpBullets()
    {
        var world = Run.World;
        int missing = bulletsHeld - world.CountWithTag(BulletHandler.HostileTag);
        if (missing <= 0) return;
        Spawned += missing;
        world.FindAllWithTag(Tags.Enemy, enemies);
        if (enemies.Count == 0) return;
        for (int i = 0; i < missing; i++)
        {
            var from = enemies[draws.Next(enemies.Count)].Transform.Position;
            var shot = world.Spawn(EnemyContent.EnemyOrb, from, Angles.FromZDegrees(draws.Next(360)));
            shot.GetComponent<BulletHandler>()!.speed = FastestHostileShot;
        }
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames, timing each: mean, median, 99th percentile and worst
    /// frame, bytes allocated per frame on this thread (Aether steps on it too) and gen-0 collections.
    /// </summary>
    public string Profile(int frames)
    {
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long aether0 = Run.World.Physics.AetherAllocatedBytes;
        long enemySum = 0, bulletSum = 0, spawned0 = Spawned;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if ((i & 63) == 0)
            {
                enemySum += Enemies;
                bulletSum += HostileBullets;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        long aether = Run.World.Physics.AetherAllocatedBytes - aether0;
        int samples = (frames + 63) / 64;
        Array.Sort(times);
        double P(double q) => times[Math.Min(frames - 1, (int)(q * frames))];
        return $"{frames} frames, ~{enemySum / samples} enemies, ~{bulletSum / samples} hostile bullets ({(Spawned - spawned0) / (double)frames:F1} fired a frame): " +
            $"mean {times.Average():F3} ms, p50 {P(0.5):F3} ms, p99 {P(0.99):F3} ms, max {times[^1]:F3} ms, " +
            $"{bytes / (double)frames / 1024:F2} KiB/frame (Aether's step {aether / (double)frames / 1024:F2}), {gcs} gen-0 collections";
    }

    public void Dispose() => Run.Dispose();
}
