/*
 * Runs the real server inside the test process and gives tests a way to call it over HTTP. A store
 * kind turns a data folder into settings, and TestServer.StartAsync builds and starts the server
 * from those settings and a clock the test can move. SignIn then returns a Player, which passes
 * its token along with each request it makes through the server that created it. Dispose the
 * server before calling Cleanup on its store, since Cleanup drops the databases the server was
 * using.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Recoil.Server.Tests;

/// <summary>Where a test server keeps its data: a fresh SQLite folder, or a fresh PostgreSQL database.</summary>
public abstract class StoreKind
{
    /// <summary>The variable CI sets to an administrator's connection string of a running PostgreSQL.</summary>
    public const string PostgresVariable = "RECOIL_TEST_POSTGRES";

    public abstract ServerSettings NewSettings(string dataDir);

    public virtual void Cleanup()
    {
    }
}

public sealed class SqliteStore : StoreKind
{
    public override ServerSettings NewSettings(string dataDir) => new() { DataDir = dataDir, Quiet = true };
}

public sealed class PostgresStore : StoreKind
{
    private readonly List<string> databases = new();

    /// <summary>
    /// An unset variable and an empty one both give null, so either makes SkipWhenAbsent skip the
    /// test.
    /// </summary>
    public static string? Admin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static void SkipWhenAbsent() =>
        Skip.If(Admin is null, $"PostgreSQL cases need {PostgresVariable} (an administrator's connection string); .ci/run sets it.");

    public override ServerSettings NewSettings(string dataDir)
    {
        // The "N" format has only hex digits, so the name (12 characters of prefix plus 12 of the
        // GUID) can stand unquoted in SQL, where a database name can't be passed as a parameter.
        var name = "recoil_test_" + Guid.NewGuid().ToString("N")[..12];
        using (var admin = new NpgsqlConnection(Admin))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            create.ExecuteNonQuery();
        }
        // Recorded only once the database exists, so Cleanup drops just what this instance
        // created.
        databases.Add(name);
        // Keeps the administrator's host and login and changes only the database.
        var connection = new NpgsqlConnectionStringBuilder(Admin) { Database = name }.ToString();
        return new ServerSettings { DataDir = dataDir, PostgresConnection = connection, Quiet = true };
    }

    public override void Cleanup()
    {
        // Pooled connections stay open after use and would hold the databases; FORCE below ends
        // any sessions still left.
        NpgsqlConnection.ClearAllPools();
        using var admin = new NpgsqlConnection(Admin);
        admin.Open();
        foreach (var name in databases)
        {
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
            drop.ExecuteNonQuery();
        }
    }
}

/// <summary>The real server on 127.0.0.1, a port of its own, with a clock the test sets and web board codes it made.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2020, 3, 15, 14, 23, 45, TimeSpan.Zero);

    private readonly WebApplication app;

    private TestServer(WebApplication app, ServerSettings settings, TestClock clock)
    {
        this.app = app;
        Settings = settings;
        Clock = clock;
        // The real port is known only once the app is listening, so StartAsync starts the app
        // before calling this constructor.
        Address = ServerApp.Address(app).TrimEnd('/');
        Http = new HttpClient { BaseAddress = new Uri(Address + "/") };
    }

    public ServerSettings Settings { get; }

    public TestClock Clock { get; }

    public string Address { get; }

    public HttpClient Http { get; }

    public string WriteCode => Settings.WebBoardWriteCode;

    public string ReadCode => Settings.WebBoardReadCode;

    /// <summary>A fresh server on the embedded database in a temporary folder of its own, removed with it.</summary>
    public static async Task<TestServer> StartOnSqliteAsync(TestClock? clock = null)
    {
        var dir = Directory.CreateTempSubdirectory("recoil-server-").FullName;
        var server = await StartAsync(new SqliteStore().NewSettings(dir), clock);
        server.ownedFolder = dir;
        return server;
    }

    /// <summary>
    /// Null unless StartOnSqliteAsync made the folder; with StartAsync the caller keeps its data
    /// folder after disposal.
    /// </summary>
    private string? ownedFolder;

    public static async Task<TestServer> StartAsync(ServerSettings settings, TestClock? clock = null)
    {
        // An empty write code replaces both codes; a write code already set leaves both as they
        // are. The caller's settings object is changed, so starting again with it keeps the same
        // codes.
        if (settings.WebBoardWriteCode.Length == 0)
        {
            var codes = WebBoardCodes.Make();
            settings.WebBoardWriteCode = codes.WriteCode;
            settings.WebBoardReadCode = codes.ReadCode;
        }
        clock ??= new TestClock(Start);
        // Port 0 lets the system pick a free port, so several servers can run at once.
        var app = ServerApp.Build(settings, clock, urls: "http://127.0.0.1:0");
        await ServerApp.StartAsync(app);
        return new TestServer(app, settings, clock);
    }

    /// <summary>Signs a device in; returns its token and player id.</summary>
    public async Task<Player> SignIn(string installId, string secret = "secret-0123456789abcdef", string? name = null)
    {
        var reply = await Http.PostAsJsonAsync("api/signin", new { installId, secret, name });
        Assert.Equal(200, (int)reply.StatusCode);
        var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        return new Player(this, json.GetProperty("token").GetString()!, json.GetProperty("playerId").GetString()!, json.GetProperty("name").GetString()!);
    }

    public async Task<(int Status, string Text)> Get(string path, string? token = null) => await Send(HttpMethod.Get, path, null, token);

    /// <summary>
    /// Takes a path without a leading slash. Any status is returned rather than thrown, so tests
    /// can check refusals too.
    /// </summary>
    public async Task<(int Status, string Text)> Send(HttpMethod method, string path, string? body, string? token)
    {
        // Sent exactly as written: no unescaping of %2e, no folding of dot segments.
        var uri = new Uri(Address + "/" + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var request = new HttpRequestMessage(method, uri);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await Http.SendAsync(request);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownedFolder is not null)
        {
            // Pooled SQLite connections keep the database file open, which can make the delete
            // fail on Windows. This clears the pools of the whole process.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(ownedFolder, recursive: true);
        }
    }
}

public sealed record Player(TestServer Server, string Token, string Id, string Name)
{
    public Task<(int Status, string Text)> Post(string path, string body) => Server.Send(HttpMethod.Post, path, body, Token);

    public Task<(int Status, string Text)> Put(string path, string body) => Server.Send(HttpMethod.Put, path, body, Token);

    public Task<(int Status, string Text)> Get(string path) => Server.Get(path, Token);

    public async Task<JsonElement> Json(string path)
    {
        var (status, text) = await Get(path);
        Assert.True(status == 200, $"{path}: {status} {text}");
        // The document is left undisposed because the returned element reads from its memory.
        return JsonDocument.Parse(text).RootElement;
    }
}
