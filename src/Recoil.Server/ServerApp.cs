using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Recoil.Server.Endpoints;
using Recoil.Server.Storage;

namespace Recoil.Server;

/// <summary>
/// Builds and starts the services server: the same code runs as the shared server
/// (<c>dotnet run --project src/Recoil.Server</c>), inside the desktop game on 127.0.0.1, and in tests.
/// </summary>
public static class ServerApp
{
    /// <summary>Builds the server; <paramref name="settings"/> null reads them from configuration.</summary>
    /// <param name="insideAnotherProgram">The server runs inside the game (or a test): it leaves the
    /// process's signals to its host, which would otherwise lose the server to a terminate signal and
    /// keep running without it.</param>
    public static WebApplication Build(ServerSettings? settings = null, TimeProvider? clock = null, string[]? args = null, string? urls = null, bool insideAnotherProgram = false)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args ?? [], ContentRootPath = AppContext.BaseDirectory });
        if (insideAnotherProgram) builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        settings ??= builder.Configuration.GetSection("Recoil").Get<ServerSettings>() ?? new ServerSettings();
        if (urls is not null) builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Requests.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        // Request lines carry the web board's codes: the framework's own request logging stays off.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (settings.Quiet) builder.Logging.ClearProviders();

        var codes = WebBoardCodes.Resolve(settings);
        var db = new Database(settings);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(codes);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton<GameStore>();
        builder.Services.AddSingleton<ReplayQueue>();
        if (settings.VerifyReplays) builder.Services.AddHostedService(s => s.GetRequiredService<ReplayQueue>());

        var app = builder.Build();
        TimeEndpoints.Map(app);
        WebBoardEndpoints.Map(app, codes);
        GameEndpoints.Map(app);
        WebPageEndpoints.Map(app);
        return app;
    }

    /// <summary>Applies the schema's missing steps, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancel = default)
    {
        await Migrations.Apply(app.Services.GetRequiredService<Database>());
        await app.StartAsync(cancel);
    }

    /// <summary>The first address the started server listens on (the real port when it was asked for port 0).</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
        ?? throw new InvalidOperationException("The server is not listening.");
}
