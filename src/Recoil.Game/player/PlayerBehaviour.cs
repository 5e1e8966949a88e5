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

    /// <summary>How far under the hero's feet the top of what it stands on may lie (its standing area reaches 0.04 below them).</summary>
    internal const float FootReach = 0.06f;

    private Collider? body;
    private readonly List<Collider> own = new();

    // A trigger exit and a trigger enter of things to stand on in the same frame are a step from one
    // onto the other (a seam between two floors, a ledge onto the wall beside it, the hero turning
    // round, which ends its contacts and begins them again): the new contact has no stay before the
    // next frame, and for that frame the hero would be off the floor, its jump key lost.
    private long leftAt = -1, enteredAt = -1;
    private bool stoodBefore;
    private Collider? entered;

    protected override void Awake()
    {
        player ??= GetComponent<PlayerTouch>();
        GameObject.GetComponents(own);
        foreach (var c in own)
            if (!c.IsTrigger) { body = c; break; }
        own.Clear();
    }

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

    /// <summary>
    /// True when the hero is on top of the part of <paramref name="touched"/> it met. A room's
    /// terrain is one object at the room's origin for all its ledges, so the object's position says
    /// nothing: for a tilemap the cells right under the feet decide.
    /// </summary>
    internal bool Above(Collider touched)
    {
        float left, right, feet;
        if (body is { IsAttached: true })
        {
            var b = body.Bounds;
            (left, right, feet) = (b.Min.X, b.Max.X, b.Min.Y);
        }
        else
        {
            var p = Transform.Position2;
            (left, right, feet) = (p.X, p.X, p.Y);
        }
        if (touched is TilemapCollider map && map.IsAttached)
        {
            float y = feet - FootReach;
            return map.IsSolidAt(new Vector2(left, y)) || map.IsSolidAt(new Vector2((left + right) * 0.5f, y)) || map.IsSolidAt(new Vector2(right, y));
        }
        // Anything else is its own object: its centre below the hero's is what standing on it means.
        return Transform.Position.Y > touched.GameObject.Transform.Position.Y;
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.OtherCollider);

    /// <summary>A solid contact with <paramref name="touched"/> began.</summary>
    internal void Touched(Collider touched)
    {
        var other = touched.GameObject;
        switch (other.Tag)
        {
            case Tags.Wall:
            case Tags.Distruttibile:
            case Tags.Ground:
                if (Above(touched)) InstantiateParticles(groundParticles);
                break;
            case Tags.Enemy:
            case Tags.LittleFin:
                if (player is { dashing: true })
                {
                    InstantiateParticles(groundParticles);
                    ResetRotation();
                    var enemy = other.GetComponent<EnemyMovement>();
                    if (enemy is not null) enemy.hp -= 1f;
                }
                break;
            case Tags.ExpCapsule:
                other.GetComponent<OnDeathExp>()?.Die();
                World.Destroy(other);
                break;
            case Tags.Medikit:
                other.GetComponent<HeartCapsule>()?.Die(false);
                World.Destroy(other);
                break;
            case Tags.Rimbalzino:
                Bounce(touched);
                break;
        }
    }

    private void Bounce(Collider touched)
    {
        var pad = touched.GameObject;
        pad.GetComponent<OnDeathExp>()?.Die();
        pad.GetComponent<DestroyableBehaviour>()?.Die();
        var bouncer = pad.GetComponent<BouncerBehaviour>();
        if (bouncer is { bounced: true } || !Above(touched) || player is null) return;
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

    protected override void OnTriggerStay(Collider other) => Inside(other);

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    /// <summary>A trigger contact with <paramref name="touched"/> began.</summary>
    internal void Entered(Collider touched)
    {
        if (player is null || touched.GameObject.Tag is not (Tags.Wall or Tags.Ground or Tags.Distruttibile or Tags.Enemy or Tags.LittleFin)) return;
        long now = World.Clock.FrameCount;
        (enteredAt, entered) = (now, touched);
        if (leftAt == now && stoodBefore) Inside(touched);
    }

    /// <summary>One frame of the hero's trigger areas overlapping <paramref name="touched"/>.</summary>
    internal void Inside(Collider touched)
    {
        if (player is null) return;
        var go = touched.GameObject;
        switch (go.Tag)
        {
            case Tags.Wall:
                player.ResetEnergyOnGround();
                Stand();
                break;
            case Tags.Ground:
            case Tags.Distruttibile:
            case Tags.Enemy:
            case Tags.LittleFin:
                if (player.takingOff || !Above(touched)) break;
                Stand();
                player.ResetEnergyOnGround();
                break;
            case Tags.Heart:
                TakeHeart(go);
                break;
            case Tags.Lava:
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

    protected override void OnTriggerExit(Collider other) => Left(other);

    /// <summary>A trigger contact with <paramref name="touched"/> ended.</summary>
    internal void Left(Collider touched)
    {
        if (player is null) return;
        var tag = touched.GameObject.Tag;
        bool footing = tag is Tags.Ground or Tags.Distruttibile or Tags.Wall or Tags.Enemy;
        if (footing)
        {
            long now = World.Clock.FrameCount;
            if (leftAt != now) stoodBefore = player.grounded && !player.jumping;
            leftAt = now;
            player.jumping = true;
            player.grounded = false;
            ResetSlide();
        }
        // Clear of what it jumped from: from here on a touch is a landing again.
        if (tag is Tags.Ground or Tags.Distruttibile or Tags.Enemy or Tags.LittleFin) player.takingOff = false;
        if (footing && stoodBefore && enteredAt == leftAt && entered is { IsAttached: true } onto) Inside(onto);
    }
}

/// <summary>Marks a heart that already healed (the despawn timer's flag when the heart has none).</summary>
public sealed class HeartMark : Component
{
    public bool healed;
}
