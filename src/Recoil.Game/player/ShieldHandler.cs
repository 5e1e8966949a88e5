/*
 * Each frame the shield copies the player's position, and a trigger contact that Absorb recognises
 * by tag, an enemy or a hostile bullet, ends it; other contacts leave it in place.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;

namespace Recoil.Game.Player;

/// <summary>The upgraded HARD SKIN hero's one-hit shield: follows the hero and takes one enemy or enemy bullet.</summary>
public sealed class ShieldHandler : Behaviour
{
    protected override void Update()
    {
        var p = World.FindWithTag(Tags.Player);
        // With no tagged player the shield stays where it was.
        if (p is not null) Transform.Position = p.Transform.Position;
    }

    protected override void OnTriggerEnter(Collider other) => Absorb(other);

    internal void Absorb(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Enemy"))
        {
            var enemy = go.GetComponent<EnemyMovement>();
            if (enemy is not null)
            {
                enemy.hp -= 1f;
                enemy.SetFatigue();
            }
            // Outside the null check, so an Enemy-tagged object without EnemyMovement still uses
            // up the shield.
            World.Destroy(GameObject);
        }
        else if (go.CompareTag(BulletHandler.HostileTag))
        {
            go.GetComponent<BulletHandler>()?.Die();
            World.Destroy(go);
            World.Destroy(GameObject);
        }
    }
}
