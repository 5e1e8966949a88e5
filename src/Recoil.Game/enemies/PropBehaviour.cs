using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>A breakable prop: flashes when shot and, when its health is gone, releases what it holds.</summary>
public sealed class PropBehaviour : Behaviour
{
    public float hp = 1f;
    public float lastHP;
    public Template? spawnObject;
    public Template? despawnParticles;
    public GameObject? spawnPoint;

    protected override void Start() => lastHP = hp;

    protected override void Update()
    {
        if (hp < lastHP)
        {
            Invoke(nameof(BlinkOnDamage), 0f);
            lastHP = hp;
        }
        if (hp <= 0f) Die();
    }

    public void BlinkOnDamage()
    {
        Flash.White(GameObject, true);
        Invoke(nameof(ResetSprite), 0.1f);
    }

    public void ResetSprite() => Flash.White(GameObject, false);

    public void Die()
    {
        if (GameObject.IsDestroyPending) return;
        if (despawnParticles is not null) Spawn(despawnParticles, Transform.Position, Quaternion.Identity);
        if (spawnObject is not null)
        {
            // Released from a spawn point, the object keeps its own template's turn rather than the prop's.
            if (spawnPoint is null) Spawn(spawnObject, Transform.Position, Quaternion.Identity);
            else Spawn(spawnObject, spawnPoint.Transform.Position, Quaternion.Identity);
        }
        World.Destroy(GameObject);
    }
}
