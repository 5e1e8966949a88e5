/*
 * Fires volleys on a timer. Start fixes the aim and schedules ShootBullet, which fires its shots,
 * turns initialDir by addDir after each one and schedules the next volley through FakeShoot until
 * repeatShoot is used up, then destroys the object a second later. Bullets go through
 * GameManager.CreateBullet, while lasers are spawned and set up here. With isBullet set, the
 * aiming steps are skipped and the object's own rotation is used, as when BulletHandler.Die calls
 * ShootBullet directly.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;
using Recoil.Game.Presentation;

namespace Recoil.Game.Weapons;

/// <summary>
/// A pattern emitter: volleys of projectiles, each turned further by a fixed step, optionally aimed at
/// the player. On a projectile it fires along the projectile's rotation when that projectile dies.
/// </summary>
public sealed class BulletPackCreator : Behaviour
{
    public bool isLaser;
    public bool isBullet;
    public float initialTimeBeforeShoot = 0.2f;
    public float timeBeforeShoot = 0.2f;
    public int bulletPerShoot = 1;
    /// <summary>
    /// Counts volleys after the first: 1 gives two volleys in all, 0 gives one.
    /// </summary>
    public int repeatShoot = 1;
    public float initialDir;
    public float addDir;
    public bool isEnem;
    public bool facePlayer;
    public bool targetPlayerPrecise;
    public bool keepFollowing;
    public bool resetRot;
    public Template? bullet;
    internal GameObject? shootingPoint;
    public float damage = 1f;
    public float speed = 3f;
    public float randomSpeed;
    public float lifeTime = 3f;
    public float lifeTimeSpread;
    public float aimSpread;
    public float pointSpread;
    internal Quaternion rotation = Quaternion.Identity;
    internal Quaternion initialRot = Quaternion.Identity;
    internal Vector3 tempPos;
    internal float fakeInitialRot;

    protected override void Start()
    {
        shootingPoint = GameObject;
        Invoke(nameof(ShootBullet), initialTimeBeforeShoot);
        if (isBullet) return;
        var player = World.FindWithTag(Tags.Player);
        if (facePlayer && player is not null && player.Transform.Position.X < Transform.Position.X) initialDir -= 180f;
        Transform.EulerZ = initialDir;
        // Remembers where the player stood, so later volleys keep aiming at that spot however the
        // player moves.
        if (!keepFollowing && player is not null) tempPos = player.Transform.Position;
        if (targetPlayerPrecise)
        {
            Transform.Rotation = Angles.FromZDegrees(Angles.Facing(Transform.Position2, new Vector2(tempPos.X, tempPos.Y)));
            initialRot = Transform.Rotation;
        }
        // Saved after the facePlayer turn, so resetRot returns to the turned direction.
        fakeInitialRot = initialDir;
    }

    /// <summary>Fires one volley now.</summary>
    public void ShootBullet()
    {
        var player = World.FindWithTag(Tags.Player);
        // Aims once per volley. Neither branch in the loop applies in this mode, so the volley's
        // shots share this heading and addDir does not fan them.
        if (!isBullet && targetPlayerPrecise && keepFollowing && player is not null)
            Transform.Rotation = Angles.FromZDegrees(Angles.Facing(Transform.Position2, player.Transform.Position2));

        for (int i = 0; i < bulletPerShoot; i++)
        {
            if (!isBullet)
            {
                if (!targetPlayerPrecise)
                {
                    Transform.EulerZ = Transform.Rotation.Y + initialDir;
                }
                else if (!keepFollowing)
                {
                    // Here initialDir is an offset from the line to the remembered spot: starting
                    // at -10 with addDir 10, three shots leave at -10, 0 and +10 degrees around
                    // it.
                    float a = Angles.Facing(Transform.Position2, new Vector2(tempPos.X, tempPos.Y)) + initialDir;
                    Transform.Rotation = Angles.FromZDegrees(a);
                    initialRot = Transform.Rotation;
                }
            }
            rotation = Transform.Rotation;
            if (isLaser && bullet is not null)
            {
                var q = rotation;
                q.Z += World.Random.Range(-aimSpread, aimSpread);
                rotation = Quaternion.Normalize(q);
                var shot = Spawn(bullet, Transform.Position, rotation);
                if (shot.GetComponent<LaserBehaviour>() is { } beam)
                {
                    beam.isEnem = isEnem;
                    beam.damage = damage;
                    beam.destroyAfter = lifeTime * (1f + World.Random.Range(-lifeTimeSpread, lifeTimeSpread));
                    if (keepFollowing) beam.keepFollowingPlayer = true;
                }
            }
            else if (!isLaser && bullet is not null)
                GameManager.CreateBullet(isEnem, bullet, shootingPoint ?? GameObject, rotation, damage, speed, randomSpeed, lifeTime, lifeTimeSpread, aimSpread, pointSpread);
            // Carries over into the next volley unless resetRot is set. From 0 with addDir 30,
            // four shots use 0, 30, 60 and 90, and the next volley starts at 120.
            initialDir += addDir;
        }

        if (repeatShoot >= 1)
        {
            Invoke(nameof(FakeShoot), timeBeforeShoot);
            repeatShoot--;
        }
        else
        {
            Invoke(nameof(Die), 1f);
        }
        if (resetRot) initialDir = fakeInitialRot;

        // Plays one sound per volley, however many bullets it held, taken from the bullet
        // CreateBullet last recorded.
        if (!isLaser && bullet is not null && GameManager.lastOne is BulletHandler last)
            GameAudio.PlayAtCamera(World, GameAudio.Pick(World, last.shootSound), 0.5f);
    }

    public void FakeShoot() => ShootBullet();

    public void Die() => World.Destroy(GameObject);
}
