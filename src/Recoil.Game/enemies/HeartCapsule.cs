/*
 * Runs a healing pickup from spawn to use. Start may swap it for a mimic, and Update then keeps
 * trying to place a capsule in the room until that succeeds. Die pays out in one of two ways,
 * chosen by its caller: hearts on the ground or health straight to the hero. It does not destroy
 * the capsule itself.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Enemies;

/// <summary>A healing capsule ("Medikit"): touched it heals, shot it drops two hearts; sometimes a mimic in disguise.</summary>
public sealed class HeartCapsule : Behaviour
{
    public Template? explosion;
    public bool isCapsule;
    public Template? heart;
    public Template? mimic;
    public float mimicChance;
    public bool tutorial;
    public bool setted;
    public bool isApplicationQuitting;

    protected override void Start()
    {
        var p = PlayerTouch.instance;
        // A hero at level 1 never meets a mimic, whatever mimicChance says.
        if (World.Random.Value <= mimicChance && isCapsule && p is not null && p.level > 1 && mimic is not null)
        {
            Spawn(mimic, Transform.Position, Quaternion.Identity);
            World.Destroy(GameObject);
        }
    }

    protected override void Update()
    {
        if (!isCapsule || tutorial || setted) return;
        // Stays false after a failed attempt, so placement is tried again next frame.
        setted = RoomPlacement.TryPlace(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherCollider.GameObject;
        if (isCapsule && other.CompareTag("Rimbalzino")) World.Destroy(other);
    }

    protected override void OnApplicationQuit() => isApplicationQuitting = true;

    public void Die(bool create)
    {
        // Nothing may be spawned or healed once the application is shutting down.
        if (isApplicationQuitting) return;
        if (create)
        {
            if (heart is not null)
            {
                Spawn(heart, Transform.Position, Quaternion.Identity);
                Spawn(heart, Transform.Position, Quaternion.Identity);
            }
        }
        else
        {
            var p = PlayerTouch.instance;
            if (p is not null)
            {
                p.hp += Stats.boostHealing + 2f;
                // An undead hero below 4 maximum health also gains a point of it: 3 becomes 4, and
                // the next capsule adds none. Stats.maxHP is raised alongside the hero's own value
                // to keep the two in step.
                if (p.isUndead && p.hpmax < 4f)
                {
                    Stats.maxHP += 1f;
                    p.hpmax += 1f;
                }
                p.onDeathCooldown = false;
            }
        }
        if (explosion is not null) Spawn(explosion, Transform.Position, Quaternion.Identity);
    }
}
