using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Weapons;

namespace Recoil.Game.Core;

/// <summary>
/// A level's set piece (rising lava, a cracking cave …): its animation waits frozen until the level
/// sets it off, and shakes the camera while the animation says so.
/// </summary>
public sealed class SpecialLevelAnimation : Behaviour
{
    public enum Level
    {
        Lava = 0,
        Frozen_Cave = 1,
        Limbo = 2,
        Bunker = 3,
    }

    public bool cam_shaking;
    public Level level;

    private Animator? anim;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        if (anim is not null) anim.Speed = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (anim is null) return;
        // An explosion in the lava level starts the lava.
        if (level == Level.Lava && (other.GetComponent<ExplosionBehaviour>() is not null || other.GameObject.GetComponentInParent<ExplosionBehaviour>() is not null))
            anim.Speed = 1f;
        // Limbo's rift answers the hero coming near, the bunker's alarm the hero climbing by, and the
        // frozen cave freezes over as the hero comes in: no explosion is sure to happen in any of them.
        if ((level is Level.Limbo or Level.Bunker or Level.Frozen_Cave) && other.GameObject.CompareTag(Tags.Player))
            anim.Speed = 1f;
    }

    protected override void Update()
    {
        if (cam_shaking) GameManager.ShakeCamera(0.25f, 0.1f);
    }

    /// <summary>Animation event.</summary>
    public void StartShaking() => cam_shaking = true;

    /// <summary>Animation event.</summary>
    public void StopShaking() => cam_shaking = false;
}
