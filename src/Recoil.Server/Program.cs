/*
 * Starts the server, then logs its address, which is known only once it listens, and waits for
 * shutdown.
 */
using Recoil.Server;

var app = ServerApp.Build(args: args);
var settings = app.Services.GetRequiredService<ServerSettings>();
await ServerApp.StartAsync(app);
app.Logger.LogInformation("Recoil services on {Address}, data in {Store}", ServerApp.Address(app),
    settings.UsesPostgres ? "PostgreSQL" : Path.Combine(settings.DataDir, "recoil.db"));
await app.WaitForShutdownAsync();
