/*
 * On a tap, enables the animator and plays the clip under its own name, if both are present.
 */
using Recoil.Engine.Animation;
using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Starts a camera animation when tapped.</summary>
public sealed class OnTouchStart : Behaviour
{
    public Animator? camAnim;
    public AnimationClip? camAnimation;

    protected override void OnTap()
    {
        if (camAnim is not { IsDestroyed: false } anim || camAnimation is null) return;
        anim.Enabled = true;
        // A repeated tap finds the state already added.
        if (!anim.HasState(camAnimation.Name)) anim.AddState(camAnimation);
        anim.Play(camAnimation.Name);
    }
}
