using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Enemies;

public sealed partial class EnemyMovement
{
    private void CheckHP()
    {
        if (hp < lastHP)
        {
            lastHP = hp;
            Invoke(nameof(BlinkOnDamage), 0f);
        }
        if (hp > 0f) return;
        RollDrops();
        if (!doesntDie) Die();
    }

    private void RollDrops()
    {
        var p = PlayerTouch.instance;
        var gm = Gm();
        if (p is not null)
        {
            float chance = HeartChance(p.hp, p.hpmax, p.maxExp, maxHp, Stats.dropRate);
            if (World.Random.Value < chance) drop = true;
        }
        if (drop && gm?.heart is not null) Spawn(gm.heart, Transform.Position, Quaternion.Identity);
        var inst = GMBehaviour.instance;
        if (World.Random.Value <= 2f * Stats.dropRate && inst is not null && inst.bountyHunters && inst.weaponizer is not null)
            Spawn(inst.weaponizer, Transform.Position, Quaternion.Identity);
    }

    /// <summary>The chance that a kill drops a heart for a hero with <paramref name="hp"/> of <paramref name="hpmax"/>.</summary>
    public static float HeartChance(float hp, float hpmax, float maxExp, float enemyMaxHp, float dropRate)
    {
        float baseChance = hp == hpmax ? 0f : dropRate;
        float need = hp < hpmax ? (hpmax - hp) / 10f : enemyMaxHp / 100f;
        float penalty = hpmax > 4f ? (hpmax - 4f) / 12f : 0f;
        return hp == maxExp ? 0f : baseChance + (need - penalty);
    }

    private void Die()
    {
        var p = PlayerTouch.instance;
        if (Stats.bloodDrinker && World.Random.Value <= 0.135f && p is not null)
        {
            if (p.hp <= 0f && p.isUndead && p.onDeathCooldown) p.onDeathCooldown = false;
            p.hp += 1f;
        }
        GetComponent<OnDeathExp>()?.Die();
        var gm = Gm();
        if (gm is not null) gm.killCount += 1;
        if (deathParticles is not null) Spawn(deathParticles, Transform.Position, Transform.Rotation);
        if (isBoss)
        {
            World.FindWithTag(Tags.EXPpoint)?.GetComponent<Explode>()?.ExplodeMe();
            BossCamera(beaten: true);
        }
        LeaveCorpse();
        World.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!isBoss) return;
        var rope = World.FindWithTag(Tags.Rope);
        var c = rope?.GetComponent<Collider>();
        if (c is not null) c.Enabled = true;
    }

    private GMBehaviour? Gm() => World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();

    public void BlinkOnDamage() => HitFlash.Show(this, rend, matWhite);

    public void ResetSprite() => HitFlash.Reset(rend, matDefault);

    /// <summary>Spawns the attack chosen for this attack animation (an animation event).</summary>
    public void UseRandomAttacks()
    {
        if (nextAttack is null) return;
        var at = shootingPoint is not null ? shootingPoint.Transform.Position : Transform.Position;
        var copy = Spawn(nextAttack, new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        if (packIsChild) copy.Transform.SetParent(shootingPoint is not null ? shootingPoint.Transform : Transform, true);
    }

    /// <summary>Spawns <paramref name="t"/> at the shooting point (an animation event).</summary>
    public void Instantiator(Template t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var at = shootingPoint is not null ? shootingPoint.Transform.Position : Transform.Position;
        var copy = Spawn(t, at, Quaternion.Identity);
        if (packIsChild && shootingPoint is not null) copy.Transform.SetParent(shootingPoint.Transform, true);
    }

    /// <summary>Frames the boss fight on the main camera, or lets it go once the boss is beaten.</summary>
    private void BossCamera(bool beaten)
    {
        var cam = Camera.MainOf(World)?.GetComponent<CameraNearBoss>();
        if (cam is null) return;
        cam.nearBoss = !beaten;
        cam.bossBeated = beaten;
        cam.isBossRoom = true;
    }
    private void LeaveCorpse()
    {
        if (corpSprite is null) return;
        var pos = Transform.Position;
        var corpse = World.Spawn(CorpsePath, new Vector3(pos.X, pos.Y, -10f), Quaternion.Identity);
        if (corpse is null) return;
        var r = corpse.GetComponent<SpriteRenderer>() ?? corpse.GetComponentInChildren<SpriteRenderer>();
        if (r is not null) r.Sprite = corpSprite;
        if (corpHasNoPower)
        {
            var cb = corpse.GetComponent<CorpseBehaviour>();
            if (cb is not null) cb.Enabled = false;
        }
    }
    private void PlayIdle() => PlayClip(idle, idleSpeed);
    private void PlayWalk() => PlayClip(walk, walkSpeed);

    private void PlayAttack()
    {
        var clip = attack;
        if (hasDifferentAttackAnimation && randomAttackAnim.Length > 0 && World.Random.Value < randomAttakcChance)
            clip = randomAttackAnim[World.Random.Range(0, randomAttackAnim.Length)];
        PlayClip(clip, attackSpeed, restart: true);
    }

    private void PlayClip(AnimationClip? clip, float speed, bool restart = false)
    {
        if (anim is null || clip is null) return;
        anim.Speed = speed;
        // Walking asks every frame: keep the running pass instead of starting it over.
        if (!restart && anim.CurrentClip == clip) return;
        anim.Play(clip.Name);
    }

    /// <summary>
    /// After its touch hurt the hero: a rest, as after an attack, so it does not sit on the hero and
    /// hurt again the moment the hero's short invulnerability ends. Its path is let go of at once,
    /// so the touch's push is not steered away. A boss keeps to its own pattern.
    /// </summary>
    public void RestAfterTouch()
    {
        if (isBoss) return;
        SetFatigue();
        if (!usesPath || follower is null) return;
        follower.Stop();
        SetPathMoving(false);
    }

    private void SetPathMoving(bool move)
    {
        if (follower is not null) follower.CanMove = move;
    }
}
