using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Shows (or hides) an object when tapped.</summary>
public sealed class OnClickActivateObj : Behaviour
{
    public GameObject? obj;
    public bool ifTrueActive;

    protected override void OnTap()
    {
        if (obj is { IsDestroyed: false }) obj.SetActive(ifTrueActive);
    }
}
