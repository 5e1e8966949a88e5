using Recoil.Engine.Core;
using Recoil.Engine.Hosting;

namespace Recoil.Game.Screens;

/// <summary>Opens <see cref="url"/> in the player's browser when tapped; only absolute http and https addresses leave the game.</summary>
public sealed class ClickOpenURL : Behaviour
{
    public string url = "";

    protected override void OnTap()
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            World.Log.Error($"Refused to open \"{url}\": only http and https addresses are opened.");
            return;
        }
        var opener = World.Services.Get<IUrlOpener>();
        if (opener is null)
        {
            World.Log.Info($"No browser here to open {url}.");
            return;
        }
        opener.OpenUrl(url);
    }
}
