using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Progression;

/// <summary>Sprays experience orbs and death objects when its owner dies; on a capsule also decides what the capsule becomes.</summary>
public sealed class OnDeathExp : Behaviour
{
    public int littleXP = 1;
    public int bigXP;
    public Template? littleObjXP;
    public Template? bigObjXP;
    public Template? explosion;
    public bool isApplicationQuitting;
    public float force = 20f;
    public float xx = -5f;
    public float y = 10f;
    public bool isCapsule;
    public GameObject? player;
    public bool setted;
    public bool tutorial;
    public float medikitChance;
    public float mimicChance;
    public Template? medikit;
    public Template? mimic;
    public Template? omega;
    public Template? spawnOnDeath;
    public GameObject? spawnPoint;

    /// <summary>Drops the orbs and death objects. The caller destroys the object.</summary>
    public void Die()
    {
        var at = spawnPoint is not null ? spawnPoint.Transform.Position : Transform.Position;
        if (isApplicationQuitting) return;
        for (int i = 0; i < littleXP; i++) Throw(littleObjXP, at, 0.75f, 1.25f);
        for (int i = 0; i < bigXP; i++) Throw(bigObjXP, at, 0.65f, 1f);
        if (spawnOnDeath is not null) Spawn(spawnOnDeath, at, Quaternion.Identity);
        if (explosion is not null) Spawn(explosion, at, Quaternion.Identity);
    }

    private void Throw(Template? orb, Vector3 at, float sMin, float sMax)
    {
        if (orb is null) return;
        var copy = Spawn(orb, at, Quaternion.Identity);
        copy.Transform.Rotate(World.Random.Range(0f, 360f));
        float r = World.Random.Range(-xx, xx);
        float s = World.Random.Range(sMin, sMax);
        _ = new Vector2(r, y) * force * s;
    }

    protected override void OnApplicationQuit() => isApplicationQuitting = true;
}
