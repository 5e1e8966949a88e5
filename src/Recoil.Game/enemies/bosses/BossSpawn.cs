using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// A boss room's boss mark: the boss is spawned (as a boss) only once the hero comes within
/// <see cref="range"/>, so a level does not carry its boss, nor its draws, from the start.
/// </summary>
public sealed class BossSpawn : Behaviour
{
    public Template? boss;
    public float range = 12f;

    /// <summary>Raised when the boss is let loose, before it appears (an introduction can start here).</summary>
    public event Action<BossSpawn>? Woke;

    protected override void Update()
    {
        if (boss is null) return;
        var hero = World.FindWithTag(Tags.Player);
        if (hero is null || Vector2.Distance(hero.Transform.Position2, Transform.Position2) > range) return;
        Woke?.Invoke(this);
        var s = GameObject.AddComponent<EnemySpawner>();
        s.enemies = [boss];
        s.spawnAsBoss = true;
        boss = null;
    }
}
