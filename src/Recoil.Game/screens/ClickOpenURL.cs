using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Platform;

namespace Recoil.Game.Screens;

/// <summary>
/// Opens <see cref="url"/> in the player's browser when tapped, or, with <see cref="serverPage"/>, the
/// web page of the services server the game is set to; only absolute http and https addresses leave the game.
/// </summary>
public sealed class ClickOpenURL : Behaviour
{
    public string url = "";

    /// <summary>Open the services server's own page (its leaderboards) instead of <see cref="url"/>.</summary>
    public bool serverPage;

    protected override void OnTap()
    {
        string target = url;
        if (serverPage)
        {
            var address = World.Services.Get<ServicesClient>()?.KnownAddress;
            if (address is null)
            {
                World.Log.Info("The online services are not ready: their web page cannot be opened yet.");
                return;
            }
            if (PageOf(address) is not { } page)
            {
                World.Log.Error($"Refused to open the services' page: the server address \"{address}\" is no plain http or https address.");
                return;
            }
            target = page;
        }
        if (!UrlPolicy.IsWebAddress(target))
        {
            World.Log.Error($"Refused to open \"{target}\": only http and https addresses are opened.");
            return;
        }
        var opener = World.Services.Get<IUrlOpener>();
        if (opener is null)
        {
            World.Log.Info($"No browser here to open {target}.");
            return;
        }
        opener.OpenUrl(target);
    }

    /// <summary>
    /// The page at the root of a server address that comes from a setting or the command line: only an
    /// absolute http or https address with a host and no user name, query or fragment; else null.
    /// </summary>
    public static string? PageOf(string serverAddress)
    {
        if (!Uri.TryCreate(serverAddress.TrimEnd('/') + "/", UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        return uri.AbsoluteUri;
    }
}
