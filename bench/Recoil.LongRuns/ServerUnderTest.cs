/*
 * Runs a services server inside the process for a long run and cleans up its store afterwards.
 * Stores turns the requested choice into store names, and Start takes one such name, prepares the
 * store, starts the web app and only then constructs the object. Callers reach the server through
 * Address, and DisposeAsync stops it before removing what it was using.
 */
using Microsoft.AspNetCore.Builder;
using Npgsql;
using Recoil.Server;

namespace Recoil.LongRuns;

/// <summary>
/// The real services server on 127.0.0.1 over a fresh store: a SQLite file in a new folder, or a
/// new database on the PostgreSQL that RECOIL_TEST_POSTGRES names (an administrator's connection
/// string, as the server tests use it). Both are removed on dispose.
/// </summary>
internal sealed class ServerUnderTest : IAsyncDisposable
{
    public const string PostgresVariable = "RECOIL_TEST_POSTGRES";

    private readonly WebApplication app;
    private readonly string dataDir;
    private readonly string? database;

    /// <summary>
    /// Needs an app that is already started: with port 0 in the URL, the real port is known only
    /// after binding.
    /// </summary>
    private ServerUnderTest(WebApplication app, string dataDir, string? database, ServerSettings settings)
    {
        this.app = app;
        this.dataDir = dataDir;
        this.database = database;
        Settings = settings;
        Address = ServerApp.Address(app).TrimEnd('/');
    }

    public string Address { get; }
    public ServerSettings Settings { get; }

    /// <summary>
    /// An empty variable counts as unset, so callers test only for null.
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>The stores asked for: "sqlite", "postgres" or "both" (PostgreSQL only when the variable is set).</summary>
    public static IEnumerable<string> Stores(string asked)
    {
        if (asked is "sqlite" or "both") yield return "sqlite";
        if (asked is "postgres" or "both")
        {
            if (PostgresAdmin is null) Console.WriteLine($"postgres: skipped, {PostgresVariable} is not set");
            else yield return "postgres";
        }
    }

    public static async Task<ServerUnderTest> Start(string store)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "recoil-long-" + Guid.NewGuid().ToString("N"));
        var settings = new ServerSettings { DataDir = dataDir, Quiet = Environment.GetEnvironmentVariable("LONG_SERVER_LOG") is null };
        string? database = null;
        if (store == "postgres")
        {
            // Twelve lowercase hex digits keep the name valid as an unquoted identifier, which
            // matters because CREATE DATABASE takes no parameters.
            database = "recoil_long_" + Guid.NewGuid().ToString("N")[..12];
            await using (var admin = new NpgsqlConnection(PostgresAdmin))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", admin);
                await create.ExecuteNonQueryAsync();
            }
            // Keeps the administrator's host, login and options, changing only the database.
            settings.PostgresConnection = new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = database }.ToString();
        }
        var app = ServerApp.Build(settings, urls: "http://127.0.0.1:0");
        await ServerApp.StartAsync(app);
        return new ServerUnderTest(app, dataDir, database, settings);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (database is not null)
        {
            // Pooled connections outlive the app and would keep the database in use; FORCE below
            // ends any that remain.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(PostgresAdmin);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        // A missing folder is tolerated too, since DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
