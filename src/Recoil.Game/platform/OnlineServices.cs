using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Game.Online;

namespace Recoil.Game.Platform;

/// <summary>Puts the online services of one server into a world: the HTTP path, the client, the game services and the web board.</summary>
public static class OnlineServices
{
    /// <param name="address">The server's address once known; null when there is none.</param>
    /// <param name="webBoard">The web board's codes, its address left empty when it is the server's own "/lb/".</param>
    public static OnlineGameServices Register(World world, HttpService http, Task<string?> address, WebBoardSettings? webBoard = null)
    {
        var client = new ServicesClient(http, address, world.Services.Get<SettingsStore>());
        var services = new OnlineGameServices(world, client);
        world.Services.Register(http);
        world.Services.Register(client);
        world.Services.Register<IGameServices>(services);
        if (webBoard is not null) world.Services.Register(webBoard);
        return services;
    }
}
