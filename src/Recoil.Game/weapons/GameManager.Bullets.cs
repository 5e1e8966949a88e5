/*
 * Spawns a bullet at a jittered pose, then tags it and overwrites the template's speed, damage and
 * lifetime; a template without a BulletHandler still gets its pose and tag.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Weapons;

namespace Recoil.Game.Core;

public sealed partial class GameManager
{
    /// <summary>The shared bullet factory: one bullet with jittered position, rotation, speed and lifetime, on its side.</summary>
    public static void CreateBullet(bool isEnem, Template bullet, GameObject shootingPoint, Quaternion rotation,
        float damage, float speed, float randomSpeed, float lifeTime, float lifeTimeSpread, float aimSpread, float pointSpread)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        ArgumentNullException.ThrowIfNull(shootingPoint);
        var world = shootingPoint.World;
        var rng = world.Random;
        var p = shootingPoint.Transform.Position;
        p.X += rng.Range(-pointSpread, pointSpread);
        p.Y += rng.Range(-pointSpread, pointSpread);
        p.Z += rng.Range(-pointSpread, pointSpread);
        // Jitters raw quaternion components, not degrees: an aimSpread of 0.5 shifts each by up to
        // 0.05. The sum is no longer of unit length, hence the Normalize at the spawn.
        float j = aimSpread / 10f;
        var q = rotation;
        q.X += rng.Range(-j, j);
        q.Y += rng.Range(-j, j);
        q.Z += rng.Range(-j, j);
        q.W += rng.Range(-j, j);
        var go = world.Spawn(bullet, p, Quaternion.Normalize(q));
        var b = go.GetComponent<BulletHandler>();
        // A speed of 3 with randomSpeed 0.2 gives 2.4 to 3.6.
        if (b is not null) b.speed = speed * rng.Range(1f - randomSpeed, 1f + randomSpeed);
        go.Tag = BulletHandler.FriendlyTag;
        if (isEnem) go.Tag = BulletHandler.HostileTag;
        if (b is not null)
        {
            b.damage = damage;
            b.lifeTime = lifeTime * (1f + rng.Range(-lifeTimeSpread, lifeTimeSpread));
            // BulletPackCreator reads this after a volley to pick the shot sound.
            lastOne = b;
        }
    }
}
