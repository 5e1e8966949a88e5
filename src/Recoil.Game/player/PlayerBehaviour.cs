using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Player;

/// <summary>Turns the hero's contacts into game events: standing, dash hits, pickups, bouncers, lava, the ice slide.</summary>
public sealed class PlayerBehaviour : Behaviour
{
    public PlayerTouch? player;
    public Template? groundParticles;
    internal float slideBoost = 2f;
    internal float slideBoostMax = 2f;

    protected override void Awake() => player ??= GetComponent<PlayerTouch>();

    /// <summary>Ends a dash and stands the hero upright.</summary>
    public void ResetRotation()
    {
        if (player is not null) player.dashing = false;
        Transform.Rotation = Quaternion.Identity;
    }

    public void InstantiateParticles(Template? template)
    {
        if (template is not null) World.Spawn(template, Transform.Position);
    }

    /// <summary>Re-arms the ice slide after a step or a take-off.</summary>
    public void ResetSlide() => slideBoost = slideBoostMax * World.Random.Range(1.25f, 3f);

    private bool Above(GameObject other) => Transform.Position.Y > other.Transform.Position.Y;

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.OtherCollider.GameObject);

    /// <summary>A solid contact with <paramref name="other"/> began.</summary>
    internal void Touched(GameObject other)
    {
        switch (other.Tag)
        {
            case Tags.Wall:
            case Tags.Distruttibile:
            case Tags.Ground:
                if (Above(other)) InstantiateParticles(groundParticles);
                break;
            case "Enemy":
            case "LittleFin":
                if (player is { dashing: true })
                {
                    InstantiateParticles(groundParticles);
                    ResetRotation();
                    var enemy = other.GetComponent<EnemyMovement>();
                    if (enemy is not null) enemy.hp -= 1f;
                }
                break;
            case "ExpCapsule":
                other.GetComponent<OnDeathExp>()?.Die();
                World.Destroy(other);
                break;
            case "Medikit":
                other.GetComponent<HeartCapsule>()?.Die(false);
                World.Destroy(other);
                break;
            case Tags.Rimbalzino:
                Bounce(other);
                break;
        }
    }

    private void Bounce(GameObject pad)
    {
        pad.GetComponent<OnDeathExp>()?.Die();
        pad.GetComponent<DestroyableBehaviour>()?.Die();
        var bouncer = pad.GetComponent<BouncerBehaviour>();
        if (bouncer is { bounced: true } || !Above(pad) || player is null) return;
        if (bouncer is not null) bouncer.bounced = true;
        if (player.rb is not null) player.rb.Velocity = Vector2.Zero;
        player.energy = player.energyMax;
        player.Jump(1f);
        player.jumping = true;
        World.Destroy(pad);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var other = collision.OtherCollider;
        if (!other.GameObject.CompareTag(Tags.Wall) || slideBoost <= 0f || player?.rb is null) return;
        if (other.MaterialName != "Ice") return;
        var right = Transform.Right;
        var facing = new Vector2(right.X, right.Y) * (player.flipped ? -1f : 1f);
        player.rb.AddForce(facing * (10f * slideBoost), ForceMode.Force);
        slideBoost *= 0.95f;
    }

    protected override void OnTriggerStay(Collider other) => Inside(other.GameObject);

    /// <summary>One frame of the hero's trigger areas overlapping <paramref name="go"/>.</summary>
    internal void Inside(GameObject go)
    {
        if (player is null) return;
        switch (go.Tag)
        {
            case Tags.Wall:
                player.ResetEnergyOnGround();
                Stand();
                break;
            case Tags.Ground:
            case Tags.Distruttibile:
            case "Enemy":
            case "LittleFin":
                if (player.takingOff || !Above(go)) break;
                Stand();
                player.ResetEnergyOnGround();
                break;
            case "Heart":
                TakeHeart(go);
                break;
            case "Lava":
                player.hp = 0f;
                player.Die();
                break;
        }
    }

    private void Stand()
    {
        player!.jumping = false;
        player.grounded = true;
        ResetRotation();
    }

    internal void TakeHeart(GameObject heart)
    {
        var p = player!;
        // The heart's despawn timer keeps the flag; a heart without one gets a mark for it.
        var timer = heart.GetComponent<Presentation.Effects.DespawnAfter>();
        var mark = timer is null ? heart.GetComponent<HeartMark>() ?? heart.AddComponent<HeartMark>() : null;
        if (timer?.healed ?? mark!.healed) return;
        if (p.hp > 0f)
        {
            p.hp += Stats.boostHealing + 1f;
        }
        else if (p.isUndead && p.onDeathCooldown)
        {
            p.hp += Stats.boostHealing + 1f;
            if (Stats.maxHP > 1f)
            {
                Stats.maxHP -= 1f;
                p.hpmax = Stats.maxHP;
            }
            p.StopDeathCountDown();
        }
        else
        {
            return;
        }
        World.Destroy(heart);
        if (timer is not null) timer.healed = true;
        else mark!.healed = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player is null) return;
        var tag = other.GameObject.Tag;
        if (tag is Tags.Ground or Tags.Distruttibile or Tags.Wall or "Enemy")
        {
            player.jumping = true;
            player.grounded = false;
            ResetSlide();
        }
        // Clear of what it jumped from: from here on a touch is a landing again.
        if (tag is Tags.Ground or Tags.Distruttibile or "Enemy" or "LittleFin") player.takingOff = false;
    }
}

/// <summary>Marks a heart that already healed (the despawn timer's flag when the heart has none).</summary>
public sealed class HeartMark : Component
{
    public bool healed;
}
