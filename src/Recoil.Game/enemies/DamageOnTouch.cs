using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Enemies;

/// <summary>
/// The one contact-damage component: enemies, hazards and enemy bullets hurt the hero; friendly
/// explosions and projectiles hurt enemies; both sides are pushed apart.
/// </summary>
public sealed partial class DamageOnTouch : Behaviour
{
    public enum Status
    {
        None = 0,
        Freeze = 1,
    }

    public const string BurningFlamePath = "Prefabs/World/BurningFlame";

    public float damage = 1f;
    public float knockback = 1f;
    public float deathTime = 3f;
    public Template? burningFlames;
    public bool isEnem = true;
    public bool isFriendly;
    public bool isBoth;
    public bool canDestroy;
    public bool destroyOnTouch;
    public bool diesAftertime;
    public bool flamesCreated;
    public bool isflame;
    public Status status;

    protected override void Start()
    {
        knockback = 1f;
        if (isflame && World.Random.Value < 0.5f)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, 0f);
        }
    }

    protected override void Update()
    {
        if (!diesAftertime) return;
        deathTime -= World.Clock.DeltaTime;
        if (deathTime <= 0f) World.Destroy(GameObject);
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.OtherCollider.GameObject);

    /// <summary>One contact beginning with <paramref name="other"/>.</summary>
    internal void Touch(GameObject other)
    {
        if (Stats.pyromaniac && !flamesCreated && isFriendly && GetComponent<ExplosionBehaviour>() is not null)
            ThrowFlames();

        if (other.CompareTag(Tags.Player))
        {
            if (!((isEnem || isBoth) && damage > 0f)) return;
            var p = other.GetComponent<PlayerTouch>();
            if (p is not null && !p.isInv && p.hp > 0f) HurtPlayer(p);
        }
        else if (!other.CompareTag("Enemy"))
        {
            if (other.CompareTag("Distruttibile") && canDestroy) World.Destroy(other);
            return;
        }
        else
        {
            if (!((isFriendly || isBoth) && damage > 0f)) return;
            // A worm's part passes the hurt to the worm; its top object, hit itself, takes it twice.
            if (WormBehaviour.TopOf(other) is { } worm) worm.hp -= damage;
            var e = other.GetComponent<EnemyMovement>();
            if (e is not null) e.hp -= damage;
        }
        if (destroyOnTouch) World.Destroy(GameObject);
    }

    private void HurtPlayer(PlayerTouch p)
    {
        if (status == Status.Freeze) Freeze(p);
        var toPlayer = p.Transform.Position2 - Transform.Position2;
        p.RandomDirKnockback(knockback, toPlayer.X, toPlayer.Y);
        p.isInv = true;
        p.hp -= damage;
        if (p.hp > 0f) p.Invoke(nameof(PlayerTouch.InvBlink), 0.05f);
        GetComponent<EnemyMovement>()?.RestAfterTouch();
        RandomDirKnockback(knockback * 100f, -toPlayer);
    }

    private void ThrowFlames()
    {
        int count = World.Random.Range(1, 2) + 1;
        for (int i = 0; i < count; i++)
        {
            burningFlames = World.Resources.Load(BurningFlamePath);
            if (burningFlames is null)
            {
                World.Log.Error($"No template at \"{BurningFlamePath}\".");
                break;
            }
            var flame = Spawn(burningFlames, Transform.Position, Quaternion.Identity);
            var f = new Vector2(World.Random.Range(-5, 5), 10f) * 20f * World.Random.Range(0.75f, 1.25f);
            Push.Force(flame, f);
        }
        flamesCreated = true;
    }

    /// <summary>
    /// The fastest the own push may send a body off, in units per second: the push is sized for heavy
    /// bodies, and a light one it threw to the far wall with one touch. Stopped 0.1 s later, this is
    /// a step back of about a unit.
    /// </summary>
    public const float MaxRecoilSpeed = 10f;

    /// <summary>Pushes the own body along <paramref name="dir"/> (at most <see cref="MaxRecoilSpeed"/>), then stops it 0.1 s later.</summary>
    public void RandomDirKnockback(float power, Vector2 dir)
    {
        if (dir.LengthSquared() > 0f)
        {
            if (GetComponent<Rigidbody>() is { } rb) power = MathF.Min(power, rb.Mass * MaxRecoilSpeed);
            Push.Impulse(GameObject, Vector2.Normalize(dir) * power);
        }
        Invoke(nameof(StopMotion), 0.1f);
    }

    public void StopMotion() => Push.Stop(GameObject);
}
