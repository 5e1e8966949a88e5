using Recoil.Engine.Core;

namespace Recoil.Game.Weapons;

/// <summary>One explosion puff: appears after a short random delay, drifts, and removes itself when its animation ends.</summary>
public sealed class ExplosionBehaviour : Behaviour
{
    public bool isFlash;
    public float speed = 2f;

    public void AnimationEnd() => World.Destroy(GameObject);
}
