/*
 * Spawns its enemies in Start and then destroys itself, so it works only once. A non-empty list
 * gives one certain spawn, then repeatTime further rolls against chanceToRepeat, each drawing its
 * template anew.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>Places one enemy (or prop) where it stands on its first frame, maybe more on later loops, then removes itself.</summary>
public sealed class EnemySpawner : Behaviour
{
    public Template[] enemies = [];
    public int repeatTime;
    public bool spawnAsBoss;
    public bool isProp;
    public float chanceToRepeat;

    protected override void Start()
    {
        int loop = GMBehaviour.instance?.loop ?? 0;
        if (loop > 0)
        {
            // On loop 2, a repeatTime of 1 becomes 3, while a chance of 0.2 becomes 1.2 on any
            // later loop.
            repeatTime += loop;
            chanceToRepeat += 1f;
        }
        if (enemies.Length > 0)
        {
            SpawnOne();
            while (repeatTime > 0)
            {
                if (World.Random.Value < chanceToRepeat) SpawnOne();
                repeatTime -= 1;
            }
        }
        World.Destroy(GameObject);
    }

    private void SpawnOne()
    {
        var go = Spawn(enemies[World.Random.Range(0, enemies.Length)], Transform.Position, Quaternion.Identity);
        if (isProp) return;
        var e = go.GetComponent<EnemyMovement>();
        // Overrides the template's own flag, to false as well.
        if (e is not null) e.isBoss = spawnAsBoss;
    }
}
