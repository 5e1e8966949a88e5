using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Progression;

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
    }

    private void Die()
    {
        GetComponent<OnDeathExp>()?.Die();
        if (deathParticles is not null) Spawn(deathParticles, Transform.Position, Transform.Rotation);
        World.Destroy(GameObject);
    }

    public void BlinkOnDamage()
    {
        Invoke(nameof(ResetSprite), 0.1f);
    }

    public void ResetSprite()
    {
    }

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

    private void PlayIdle() { }
    private void PlayWalk() { }
    private void PlayAttack() { }
    private void SetPathMoving(bool move) { _ = move; }
    private void ResumePath() { }
}
