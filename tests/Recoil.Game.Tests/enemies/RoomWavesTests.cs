using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Enemies;

namespace Recoil.Game.Tests.Enemies;

public sealed class RoomWavesTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 3);

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_wave_of_five_over_three_spawn_points_uses_them_in_turn_and_the_next_wave_goes_on_from_there()
    {
        var points = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            points[i] = run.World.CreateObject("Point" + i);
            points[i].Transform.Position = new Vector3(i, 10f, 0f);
        }
        var spawnedAt = new List<float>();
        var enemy = new Template("Walker", go => go.Tag = "Enemy");
        var room = run.World.CreateObject("Room").AddComponent<RoomWaves>();
        room.enemySpawnPoints = points;
        room.enemyList = [enemy];
        room.enemiesPerWave = 5;
        room.SpawnEnemy();
        run.StepSeconds(3f);
        var enemies = new List<GameObject>();
        run.World.FindAllWithTag("Enemy", enemies);
        Assert.Equal([0f, 1f, 2f, 0f, 1f], enemies.Select(e => e.Transform.Position.X));
        Assert.Equal(0, room.enemiesPerWave);
        Assert.Equal(2, room.SpawnPosition);
        Assert.False(room.IsInvoking(nameof(RoomWaves.SpawnEnemy)));
    }
}
