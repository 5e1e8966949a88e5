using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Progression;

namespace Recoil.Game.Weapons;

/// <summary>
/// A beam: once active it casts a ray along its facing every frame, draws its lines to the first
/// thing hit, hurts that at a fixed rhythm and goes a set time after it became active. Hero beams
/// hit enemies and blocks; enemy beams hit the hero.
/// </summary>
public sealed class LaserBehaviour : Behaviour
{
    /// <summary>How far a beam that hits nothing is drawn.</summary>
    public const float OpenLength = 30f;

    public LineRenderer[] lines = [];
    internal GameObject? player;
    public Template? muzzle;
    public Template? deathMuzzle;
    public Template? explosive;
    public bool isEnem;
    public bool keepFollowingPlayer;
    public bool explodesPoint;
    public bool firstOnPlayer;
    public bool canExplode;
    public bool shootFromGun;
    public float addDiretion;
    public float explodesAfter = 0.5f;
    public float timeBeforeExplosion = 0.25f;
    public float dotDamage = 1f;
    public float destroyAfter = 1f;
    public float damage;
    public float knockback = 0.2f;
    public Color col = Color.White;
    internal bool createdExp;
    public AudioClip? sound;
    internal Vector2 lastHitPoint;
    public float canGoTime = 1f;
    internal bool canGo;
    internal bool canHit = true;

    private bool dieScheduled;

    private int mask;
    private int wormLayer = -1;

    protected override void Start()
    {
        player = World.FindWithTag(Tags.Player);
        var layers = World.Physics.Layers;
        wormLayer = layers.NameToLayer("Worm");
        mask = isEnem ? layers.Mask("Default", "Player") : layers.Mask("Default", "Enemy", "Worm");
        if (lines.Length > 1)
        {
            lines[1].StartColor = col;
            lines[1].EndColor = col;
        }
        foreach (var l in lines)
        {
            l.UseWorldSpace = true;
            l.Enabled = false;
        }
        if (firstOnPlayer)
        {
            FacePlayer();
            Invoke(nameof(CanGo), canGoTime);
        }
        else
        {
            canGo = true;
            GameAudio.PlayAtCamera(World, sound);
            if (muzzle is not null) Spawn(muzzle, Transform.Position, Quaternion.Identity);
        }
        if (!isEnem) LaserStats();
    }

    /// <summary>Overload makes a hero's gun beam stronger; then the total damage becomes damage per tick.</summary>
    public void LaserStats()
    {
        if (Stats.overload && !isEnem && shootFromGun)
        {
            damage *= 1.25f;
            dotDamage += 1f;
            foreach (var l in lines)
            {
                l.StartWidth += 0.075f;
                l.EndWidth += 0.075f;
            }
        }
        // No ticks would mean an endless tick; a beam always has at least one.
        if (!(dotDamage >= 1f)) dotDamage = 1f;
        damage /= dotDamage;
    }

    public void CanGo()
    {
        GameAudio.PlayAtCamera(World, sound);
        canGo = true;
        if (muzzle is not null) Spawn(muzzle, Transform.Position, Quaternion.Identity);
    }

    protected override void Update()
    {
        // Paused or in hit-stop: a frame of no time must not pile up explosions and effects.
        if (!canGo || World.Clock.DeltaTime <= 0f) return;
        if (!dieScheduled)
        {
            // The beam's life runs from its first active frame, whether or not it ever hits.
            dieScheduled = true;
            Invoke(nameof(Die), destroyAfter);
        }

        var right = Transform.Right;
        var d = new Vector2(right.X, right.Y);
        if (keepFollowingPlayer) FacePlayer();
        if (addDiretion != 0f)
        {
            var q = Transform.Rotation;
            q.Z += addDiretion;
            Transform.Rotation = Quaternion.Normalize(q);
        }
        foreach (var l in lines) l.Enabled = true;

        var origin = Transform.Position2;
        var physics = World.Physics;
        // Solid things stop a beam; lava, pickups and the hero's catch area do not.
        bool hitSomething;
        RaycastHit hit;
        using (physics.SolidsOnly()) hitSomething = physics.Raycast(origin, d, mask, out hit);

        var end = hitSomething ? hit.Point : origin + (d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX) * OpenLength;
        DrawTo(new Vector3(end.X, end.Y, 0f));
        if (!hitSomething) return;

        if (explodesPoint && !createdExp)
        {
            lastHitPoint = hit.Point;
            Invoke(nameof(Explode), timeBeforeExplosion);
            createdExp = true;
        }
        if (canExplode)
        {
            lastHitPoint = hit.Point;
            Invoke(nameof(Explode), timeBeforeExplosion);
            createdExp = true;
        }
        if (deathMuzzle is not null) Spawn(deathMuzzle, new Vector3(hit.Point.X, hit.Point.Y, 0f), Quaternion.Identity);
        HitObject(hit.Collider);
    }

    private void DrawTo(Vector3 end)
    {
        if (lines.Length == 0) return;
        int points = Math.Max(2, lines[0].PositionCount);
        var start = Transform.Position;
        start.Z = 0f;
        foreach (var l in lines)
        {
            if (l.PositionCount != points) l.PositionCount = points;
            l.SetPosition(0, start);
            for (int i = 1; i < points; i++) l.SetPosition(i, end);
        }
    }

    private void HitObject(Collider collider)
    {
        var go = collider.GameObject;
        switch (go.Tag)
        {
            case Tags.Enemy:
            case "LittleFin":
            {
                var owner = go.Layer == wormLayer && go.Transform.Parent is { } parent ? parent.GameObject : go;
                var enemy = owner.GetComponent<EnemyMovement>();
                GetComponent<ScreenFreezer>()?.Freeze();
                if (isEnem || !canHit || enemy is null) return;
                enemy.hp -= damage;
                if (SelectablesManager.currentCharName == CharacterNames.Energized && Stats.powerUp)
                    enemy.StartCoroutine(enemy.DealDamage(damage / 10f, 0.25f, 2));
                canHit = false;
                Invoke(nameof(ReturnHit), destroyAfter / dotDamage);
                break;
            }
            case Tags.Distruttibile:
            case Tags.Rimbalzino:
                if (!(damage > 0f) || isEnem) return;
                go.GetComponent<OnDeathExp>()?.Die();
                go.GetComponent<DestroyableBehaviour>()?.Die();
                // A block that only sprays experience would do so every frame the beam stays on it.
                World.Destroy(go);
                break;
            default:
                if (!isEnem) return;
                var hero = go.GetComponent<PlayerTouch>() ?? go.GetComponentInParent<PlayerTouch>();
                if (hero is null || hero.isInv || !(hero.hp > 0f)) return;
                var toHero = hero.Transform.Position2 - Transform.Position2;
                hero.RandomDirKnockback(knockback, toHero.X, toHero.Y);
                hero.TakeHit(damage);
                break;
        }
    }

    public void ReturnHit() => canHit = true;

    public void Die() => World.Destroy(GameObject);

    public void Explode()
    {
        if (explosive is not null)
        {
            var e = Spawn(explosive, new Vector3(lastHitPoint.X, lastHitPoint.Y, 0f), Quaternion.Identity);
            var after = e.GetComponent<CreateExploisonAfter>();
            if (after is not null) after.after = explodesAfter;
        }
        createdExp = false;
    }

    private void FacePlayer()
    {
        if (player is null || player.IsDestroyed) player = World.FindWithTag(Tags.Player);
        if (player is null) return;
        Transform.Rotation = Angles.FromZDegrees(Angles.Facing(Transform.Position2, player.Transform.Position2));
    }
}
