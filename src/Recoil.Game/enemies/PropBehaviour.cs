using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Enemies;

/// <summary>A breakable prop: flashes when shot and, when its health is gone, releases what it holds.</summary>
public sealed class PropBehaviour : Behaviour
{
    public float hp = 1f;
    public float lastHP;
    public Template? spawnObject;
    public Template? despawnParticles;
    public GameObject? spawnPoint;
    public Material matWhite = Material.FlashWhite;
    public Material? matDefault;

    private SpriteRenderer? rend;

    protected override void Start()
    {
        lastHP = hp;
        rend = GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInChildren<SpriteRenderer>();
        matDefault = rend?.Material;
    }

    protected override void Update()
    {
        if (hp < lastHP)
        {
            Invoke(nameof(BlinkOnDamage), 0f);
            lastHP = hp;
        }
        if (hp <= 0f) Die();
    }

    public void BlinkOnDamage() => HitFlash.Show(this, rend, matWhite);

    public void ResetSprite() => HitFlash.Reset(rend, matDefault);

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
