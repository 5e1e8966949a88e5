/*
 * Decides what a bullet does to the thing it hits, and what becomes of the bullet.
 * OnCollisionEnter hands the collider and contact point to Touch, which picks a case by the
 * object's tag; most solid targets end in BounceOrDie, while HitEnemy settles the bullet's fate
 * itself. The fields hitEnemy, partCreated and banEnemyCollider carry over between contacts and
 * hold back repeated damage, effects and collisions. An armour-piercing bolt that kills is parked,
 * and a delayed RedirectToEnemy sends it on.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Progression;

namespace Recoil.Game.Weapons;

public sealed partial class BulletHandler
{
    /// <summary>
    /// Shared by both redirect searches to spare a new list each time, so its contents should not
    /// be relied on after another search.
    /// </summary>
    private readonly List<GameObject> enemyScratch = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherCollider;
        if (other is null || other.IsDestroyed) return;
        // A collision without contact points falls back on the bullet's own position.
        Touch(other, collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position2);
    }

    /// <summary>Settles one contact with <paramref name="other"/> by the tag of its object.</summary>
    internal void Touch(Collider other, Vector2 point)
    {
        var go = other.GameObject;

        switch (go.Tag)
        {
            case Tags.Player:
                if (!Hostile) return;
                StickBolt(go);
                var hero = go.GetComponent<PlayerTouch>();
                // A hero who is invulnerable or already at zero hp takes neither damage nor frost,
                // yet the bullet is still used up below.
                if (hero is not null && !hero.isInv && hero.hp > 0f)
                {
                    var st = go.GetComponent<PlayerStatus>();
                    if (status == Status.Freeze && st is not null)
                    {
                        st.status = PlayerStatus.Status.Frozen;
                        st.statusTime = 1f;
                    }
                    hero.TakeHit(damage);
                }
                BounceOrDie();
                break;

            case Tags.Wall:
            case Tags.Ground:
                // A strike passes through walls: it keeps its speed, and its own decay ends it.
                if (bulletType == BulletType.Melee && go.CompareTag(Tags.Wall))
                {
                    // Ignoring this pair lets the strike go on through the wall; returning here
                    // also skips the contact effect and the bounce.
                    if (ownCollider is not null) World.Physics.IgnoreCollision(ownCollider, other, true);
                    return;
                }
                ContactEffect(point);
                StickBolt(go);
                BounceOrDie();
                break;

            case "Enemy":
            case "LittleFin":
                HitEnemy(go, other, point);
                break;

            case "Prop":
                HitProp(go);
                BounceOrDie();
                break;

            case "ExpCapsule":
                // Pickups do not stop a bullet: neither this case nor the medikit one calls
                // BounceOrDie.
                BreakPickup(go, medikit: false);
                break;

            case "Medikit":
                BreakPickup(go, medikit: true);
                break;

            case Tags.Rimbalzino:
            case Tags.Distruttibile:
                ContactEffect(point);
                StickBolt(go);
                BreakBlock(go);
                BounceOrDie();
                break;

            case HostileTag:
                if (!Friendly || ownCollider is null) return;
                // Only a melee strike destroys a hostile bullet; for other types the pair is
                // ignored, so the two pass each other.
                if (bulletType == BulletType.Melee)
                {
                    World.Physics.IgnoreCollision(ownCollider, other, false);
                    World.Destroy(go);
                }
                else
                {
                    World.Physics.IgnoreCollision(ownCollider, other, true);
                }
                break;
        }
    }

    /// <summary>
    /// Runs in a fixed order: effects first, then damage, then the bullet's end, and last a
    /// temporary ban on this collider. The effect and the screen freeze come before the Friendly
    /// check, so they happen for bullets that do no harm here as well.
    /// </summary>
    private void HitEnemy(GameObject go, Collider other, Vector2 point)
    {
        ContactEffect(point);
        GetComponent<ScreenFreezer>()?.Freeze();
        if (!Friendly) return;
        // A worm's body parts carry no controller of their own: a shot there hurts the worm.
        var enemy = go.GetComponent<EnemyMovement>() ?? WormBehaviour.TopOf(go);
        if (enemy is null) return;
        // An invulnerable enemy ends the bullet, a melee strike included, before any damage or
        // energy gain.
        if (enemy.invulnerable)
        {
            Die();
            return;
        }

        // A one in four chance to refund a quarter of the hero's full energy: with energyMax 80
        // that adds 20. It lies outside the hitEnemy test, so it is rolled even on a contact that
        // deals no damage.
        if (Stats.bulletEater && World.Random.Value <= 0.25f)
        {
            World.Spawn("Prefabs/World/CustomTextReloaded", Transform.Position + Vector3.UnitY, Quaternion.Identity);
            var hero = PlayerTouch.instance;
            if (hero is not null) hero.energy += hero.energyMax * 0.25f;
        }

        // Below, hitEnemy is set only when a non-melee bullet dies, so further contacts of that
        // bullet deal no second hit. A melee strike and a piercing bolt that killed leave it unset
        // and can hurt the next enemy.
        if (!hitEnemy)
        {
            enemy.hp -= damage;
            if (dotRepeat > 0)
            {
                // Lasting damage is started on the enemy, not on the bullet, because the bullet
                // may die a few lines further down.
                enemy.StartCoroutine(enemy.DealDamage(dotAddDamage, dotTime, dotRepeat));
                if (dotAudio is not null) GameAudio.PlayAtCamera(World, dotAudio);
            }
            string hero = SelectablesManager.currentCharName;
            if (hero == CharacterNames.Energized && Stats.powerUp)
            {
                enemy.StartCoroutine(enemy.DealDamage(damage / 10f, 0.12f, 3));
                World.Spawn("Prefabs/World/ShockParticles", go.Transform.Position, Quaternion.Identity);
            }
            if (hero == CharacterNames.Omega && Stats.omegaEnergized)
            {
                // With damage 36, the power-up passes 2 per step and a count of 4; without it, 1.8
                // and a count of 3.
                enemy.StartCoroutine(Stats.powerUp ? enemy.DealDamage(damage / 18f, 0.12f, 4) : enemy.DealDamage(damage / 20f, 0.12f, 3));
                World.Spawn("Prefabs/World/ShockParticles", go.Transform.Position, Quaternion.Identity);
            }
            if (hero == CharacterNames.Omega && Stats.omegaPackFlame)
                enemy.StartCoroutine(enemy.DealDamage(damage / 11f, 0.25f, Stats.powerUp ? 4 : 2));
        }

        StickBolt(go);

        // Needs the hp left after the damage above. The killing bolt is parked, not ended: its
        // collider goes off and its speed is kept in ispeed, which RedirectToEnemy reads 0.1
        // seconds later.
        if (isBolt && Stats.APbolt && enemy.hp <= 0f)
        {
            Invoke(nameof(RedirectToEnemy), 0.1f);
            if (ownCollider is not null) ownCollider.Enabled = false;
            ispeed = speed;
            speed = 0f;
        }
        else if (bulletType != BulletType.Melee)
        {
            Die();
            hitEnemy = true;
        }

        // A null entry is a free slot. When none is left, IndexOf gives -1 and the collider is not
        // banned; otherwise the pair is ignored and ResetColliders is due after banMaxTime.
        int slot = Array.IndexOf(banEnemyCollider, null);
        if (slot < 0 || ownCollider is null) return;
        World.Physics.IgnoreCollision(ownCollider, other, true);
        banEnemyCollider[slot] = other;
        Invoke(nameof(ResetColliders), banMaxTime);
    }

    /// <summary>An armour-piercing bolt that killed its enemy flies on to the closest one.</summary>
    public void RedirectToEnemy()
    {
        World.FindAllWithTag("Enemy", enemyScratch);
        var target = GetClosestEnemy(enemyScratch);
        if (target is null) return;
        Transform.Rotation = Angles.FromZDegrees(Angles.Facing(Transform.Position2, target.Transform.Position2));
        if (ownCollider is not null) ownCollider.Enabled = true;
        // Works from the speed saved before parking, as speed itself is 0 by now: 30 becomes 20.
        // Damage shrinks by 3 percent with each redirect, so 100 becomes 97 and then 94.09.
        speed = ispeed / 1.5f;
        damage *= 0.97f;
    }

    /// <summary>
    /// Squared distances give the same order as real ones without a square root. On a tie the
    /// earlier entry stays, and an empty list gives null.
    /// </summary>
    internal GameObject? GetClosestEnemy(List<GameObject> enemies)
    {
        GameObject? best = null;
        float bestD = float.PositiveInfinity;
        var p = Transform.Position;
        foreach (var e in enemies)
        {
            float d = Vector3.DistanceSquared(e.Transform.Position, p);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    private void BullseyeRedirect()
    {
        World.FindAllWithTag("Enemy", enemyScratch);
        var target = GetClosestEnemyForBullseye(enemyScratch);
        if (target is null) return;
        Transform.Rotation = Angles.FromZDegrees(Angles.Facing(Transform.Position2, target.Value));
    }

    /// <summary>
    /// An enemy counts only if its Y is lower than the bullet's and it lies within range, the limit
    /// included. From (0, 5), one at (0, 3.5) is 1.5 away and counts for any hero, while one at (0,
    /// 3.3) is 1.7 away and is too far for Omega. Null means no enemy qualified.
    /// </summary>
    internal Vector2? GetClosestEnemyForBullseye(List<GameObject> enemies)
    {
        float range = SelectablesManager.currentCharName == CharacterNames.Omega ? 1.5f : 1.8f;
        var me = Transform.Position2;
        Vector2? found = null;
        foreach (var e in enemies)
        {
            var p = e.Transform.Position2;
            if (Vector2.Distance(p, me) <= range && me.Y > p.Y) found = p;
        }
        return found;
    }

    /// <summary>
    /// The flag is set only after a spawn, so a bullet that touches several things does not pile up
    /// effects.
    /// </summary>
    private void ContactEffect(Vector2 point)
    {
        if (collisionMuzzle is null || partCreated) return;
        World.Spawn(collisionMuzzle, new Vector3(point, 0f), Quaternion.Identity);
        partCreated = true;
    }

    /// <summary>
    /// Callers run this before the bullet bounces or dies, because the stuck copy takes the bolt's
    /// current position and rotation.
    /// </summary>
    private void StickBolt(GameObject target)
    {
        if (!isBolt || fakeBolt is null) return;
        World.Spawn(fakeBolt, Transform.Position, Transform.Rotation, target.Transform);
    }

    private void BounceOrDie()
    {
        if (canBounce) Bounce();
        else Die();
    }

    private void HitProp(GameObject prop)
    {
        var p = prop.GetComponent<PropBehaviour>();
        if (p is not null) p.hp -= damage;
    }

    /// <summary>
    /// The matching component's Die runs first, then the object is destroyed even if it carries no
    /// such component.
    /// </summary>
    private void BreakPickup(GameObject pickup, bool medikit)
    {
        if (medikit) pickup.GetComponent<HeartCapsule>()?.Die(true);
        else pickup.GetComponent<OnDeathExp>()?.Die();
        World.Destroy(pickup);
    }

    /// <summary>
    /// The two components are handled independently: a block may have either, both or neither, and
    /// only one with OnDeathExp is destroyed directly here.
    /// </summary>
    private void BreakBlock(GameObject block)
    {
        var drop = block.GetComponent<OnDeathExp>();
        if (drop is not null)
        {
            drop.Die();
            World.Destroy(block);
        }
        block.GetComponent<DestroyableBehaviour>()?.Die();
    }
}
