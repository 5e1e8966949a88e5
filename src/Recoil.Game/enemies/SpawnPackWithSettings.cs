using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// An emitter that fires a sequence of bullet packs from its own position: at a fixed angle that
/// turns after every pack (a sweep), or aimed at the hero.
/// </summary>
public sealed class SpawnPackWithSettings : Behaviour
{
    public Template[] packs = [];
    public float initialZDirection;
    public float addZDirection;
    public float aimSpread;
    public bool facePlayer;
    public bool followPlayer;
    public bool keepFollowing;
    public int repeat = 1;
    public int currentRepeater;
    public float repeatTimer;
    internal Vector3 tempPos;
    internal Quaternion initialRot = Quaternion.Identity;
    public bool resetAtEveryShoot;
    public bool isFriendly;
    public bool isEnemy = true;
    public float firstShootTime;
    public Quaternion firstRotation = Quaternion.Identity;

    private bool hasTarget;

    protected override void Start()
    {
        var p = World.FindWithTag(Tags.Player);
        if (facePlayer && p is not null && p.Transform.Position.X < Transform.Position.X) initialZDirection -= 180f;
        if (p is not null && (!keepFollowing || followPlayer))
        {
            tempPos = p.Transform.Position;
            hasTarget = true;
        }
        CreatePack();
    }

    public void FakeSpawn() => CreatePack();

    public void CreatePack()
    {
        // Without packs there is nothing to fire, and without a hero an aimed emitter keeps its own angle.
        if (packs.Length == 0) return;
        if (followPlayer && hasTarget)
        {
            float angle = Angles.Facing(Transform.Position2, new Vector2(tempPos.X, tempPos.Y));
            initialRot = Angles.FromZDegrees(angle + initialZDirection);
            Transform.Rotation = initialRot;
        }
        else
        {
            Transform.Rotation = Angles.FromZDegrees(initialZDirection);
        }
        Transform.Rotation = Angles.FromZDegrees(Angles.ZDegrees(Transform.Rotation) + World.Random.Range(-aimSpread, aimSpread));
        int index = Math.Clamp(currentRepeater, 0, packs.Length - 1);
        Spawn(packs[index], Transform.Position, Transform.Rotation);
        if (keepFollowing && World.FindWithTag(Tags.Player) is { } p)
        {
            tempPos = p.Transform.Position;
            hasTarget = true;
        }
        if (currentRepeater < packs.Length - 1) currentRepeater++;
        repeat--;
        if (repeat > 0) Invoke(nameof(FakeSpawn), repeatTimer);
        initialZDirection += addZDirection;
    }
}
