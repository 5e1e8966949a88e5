/*
 * On a tap, acts on the target only if it is set and still alive; both flags can apply to the same
 * tap.
 */
using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Destroys, and/or hides, an object when tapped.</summary>
public sealed class OnClickDestroy : Behaviour
{
    public GameObject? destroyObj;
    public bool destroy = true;
    public bool deactivate;

    protected override void OnTap()
    {
        if (destroyObj is not { IsDestroyed: false } target) return;
        if (destroy) World.Destroy(target);
        if (deactivate) target.SetActive(false);
    }
}
