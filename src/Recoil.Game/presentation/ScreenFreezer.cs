using Recoil.Engine.Core;

namespace Recoil.Game.Presentation;

/// <summary>Hit-stop on a bullet or laser: a damaging hit asks the world's <see cref="HitStop"/> to stop time.</summary>
public sealed class ScreenFreezer : Behaviour
{
    public float duration = 0.2f;
    internal bool isFrozen;
    internal float pendingFreezeDuration;

    public void Freeze()
    {
        pendingFreezeDuration = duration;
        // Settled at once: the bullet that hit usually dies at the end of this very frame.
        isFrozen = HitStop.For(World).Request(pendingFreezeDuration);
        pendingFreezeDuration = 0f;
    }

    protected override void Update()
    {
        if (isFrozen && !HitStop.For(World).IsFrozen) isFrozen = false;
    }
}
