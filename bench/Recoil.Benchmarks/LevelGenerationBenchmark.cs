using BenchmarkDotNet.Attributes;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;

namespace Recoil.Benchmarks;

/// <summary>
/// Growing a level of 30 rooms from the world 1 room files: scene load plus the frames placement
/// takes; after a fresh start, and after many levels grown in the same world (a long session),
/// which must cost no more.
/// </summary>
[MemoryDiagnoser]
public class LevelGenerationBenchmark
{
    private const string Scene = "Bench_30_rooms";
    private HeadlessRunner run = null!;
    private int seed;

    [Params(0, 300)]
    public int LevelsGrownBefore;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        GameContent.Register(run.World);
        var catalog = LevelScenes.LoadRooms(run.World);
        run.World.RegisterScene(Scene, w =>
        {
            var lg = w.CreateObject("Level generator");
            lg.Tag = Tags.LG;
            var gen = lg.AddComponent<LevelGenerator>();
            gen.rooms = catalog.Templates(RoomKind.Regular, RoomTheme.Caves);
            gen.powerUpRooms = catalog.Templates(RoomKind.PowerUp, RoomTheme.Caves);
            gen.endingRooms = catalog.Templates(RoomKind.Ending, RoomTheme.Caves);
            // 29 rooms and the ending room; power-up rooms would stretch the count.
            gen.maxRooms = 29;
            gen.chancePU = 0f;
            gen.levelNumb = "1-2";
            w.Spawn(catalog.Template(catalog.Find("cave_start")!, RoomTheme.Caves), System.Numerics.Vector3.Zero);
        });
        // Builds the room pictures once, as the first level of a run does.
        GrowLevel();
        for (int i = 0; i < LevelsGrownBefore; i++) GrowLevel();
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public int GrowLevel()
    {
        run.World.Random.InitState(++seed);
        run.LoadScene(Scene);
        var lg = run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!;
        int frames = 0;
        while (lg.canSpawn && frames < 600)
        {
            run.Step();
            frames++;
        }
        if (run.World.CountWithTag(Tags.Room) != 30)
            throw new InvalidOperationException($"Grew {run.World.CountWithTag(Tags.Room)} rooms.");
        return frames;
    }
}
