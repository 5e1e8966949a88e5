using Recoil.Engine.Core;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>A support button: a tap shows the second network's "SupportVideo" when it is ready.</summary>
public sealed class VidroADSManager : Behaviour
{
    public const string Placement = LocalAdService.SupportPlacement;

    public bool isInApp;

    protected override void OnTap()
    {
        if (isInApp) return;
        if (World.Services.Get<IAdService>() is { } ads && ads.IsReady(Placement)) ads.ShowPlacement(Placement);
        else World.Log.Info("Il video non è pronto fra");
    }
}
