using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Game.Core;
using Recoil.Game.Weapons;

namespace Recoil.Game.Enemies;

/// <summary>Paces a melee swing's animation and ends the swing's hit object when the animation says so.</summary>
public sealed class MeleeBehaviour : Behaviour
{
    public BulletHandler? handler;
    public float animSpeed = 1f;
    public Animator? anim;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        if (anim is null) return;
        anim.Speed = animSpeed;
        if (Stats.swordmaster) anim.Speed *= 0.95f;
    }

    /// <summary>The swing is over (an animation event).</summary>
    public void Die()
    {
        if (handler is { IsDestroyed: false }) handler.Die();
    }
}
