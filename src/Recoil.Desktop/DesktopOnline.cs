using Microsoft.AspNetCore.Builder;
using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Server;

namespace Recoil.Desktop;

/// <summary>
/// The game's online services. A shared server comes from --server or the stored setting "ServerAddress";
/// with neither, the game starts the same server code on 127.0.0.1 over the embedded database in its data
/// folder, so boards, the daily and achievements work offline. Starting never holds up a frame; a server
/// that cannot be reached is a log line, and the game keeps its local copies.
/// </summary>
internal sealed class DesktopOnline : IDisposable
{
    public const string ServerAddressKey = "ServerAddress";
    public const string WriteCodeKey = "WebBoardWriteCode";
    public const string ReadCodeKey = "WebBoardReadCode";

    // A full page of a board (500 entries) is about 70 KB.
    private readonly HttpService http = new(timeout: TimeSpan.FromSeconds(8), maxReplyBytes: 256 * 1024);
    private WebApplication? local;

    public static DesktopOnline Start(World world, DataFolder data, SettingsStore settings, string? serverOption)
    {
        var online = new DesktopOnline();
        var shared = serverOption ?? settings.GetString(ServerAddressKey);
        Task<string?> address;
        WebBoardSettings board;
        if (shared.Length > 0)
        {
            world.Log.Info("Online services: a shared server.");
            address = Task.FromResult<string?>(shared.TrimEnd('/'));
            board = new WebBoardSettings("", settings.GetString(WriteCodeKey), settings.GetString(ReadCodeKey));
        }
        else
        {
            var serverSettings = new ServerSettings { DataDir = Path.Combine(data.Path, "server"), Quiet = true, VerifyReplays = false };
            WebBoardCodes codes;
            try
            {
                codes = WebBoardCodes.Resolve(serverSettings);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                world.Log.Error("Online services: the web board codes cannot be read (" + ex.Message + ").");
                codes = WebBoardCodes.Make();
            }
            board = new WebBoardSettings("", codes.WriteCode, codes.ReadCode);
            address = Task.Run(() => online.StartLocal(serverSettings));
        }
        var services = OnlineServices.Register(world, online.http, address, board);
        services.VerifiesReplays = shared.Length > 0;
        services.Track(address, a => world.Log.Info(a is null
            ? "Online services: the game's own server could not start; scores and the cloud copy stay on this machine."
            : "Online services ready."));
        return online;
    }

    private async Task<string?> StartLocal(ServerSettings settings)
    {
        try
        {
            var app = ServerApp.Build(settings, urls: "http://127.0.0.1:0", insideAnotherProgram: true);
            await ServerApp.StartAsync(app);
            local = app;
            return ServerApp.Address(app);
        }
        catch (Exception ex)
        {
            // Reported on the main thread by the caller; a broken database must not stop the game.
            Console.Error.WriteLine("Online services: " + LogText.Escape(ex.Message));
            return null;
        }
    }

    public void Dispose()
    {
        var app = local;
        local = null;
        if (app is not null)
        {
            app.StopAsync().Wait(TimeSpan.FromSeconds(3));
            ((IDisposable)app).Dispose();
        }
        http.Dispose();
    }
}
