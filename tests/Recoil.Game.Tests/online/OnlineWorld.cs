using Recoil.Engine.Hosting;
using Recoil.Engine.IO;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Server.Tests;

namespace Recoil.Game.Tests.Online;

/// <summary>The real services server on 127.0.0.1 (SQLite in a temporary folder), with a clock the test sets.</summary>
public static class LiveServer
{
    public static readonly DateTimeOffset Default = new(2020, 3, 15, 14, 0, 0, TimeSpan.Zero);

    public static Task<TestServer> StartAsync(DateTimeOffset? now = null) => TestServer.StartOnSqliteAsync(new TestClock(now ?? Default));

    public static WebBoardSettings Board(this TestServer server) => new(server.Address + "/lb/", server.WriteCode, server.ReadCode);
}

/// <summary>A headless game world (one device) that reaches a server through the game's own client path.</summary>
public sealed class Device : IDisposable
{
    /// <param name="prepare">Writes the device's stored settings before its services read them.</param>
    public Device(string address, WebBoardSettings? board = null, Action<SettingsStore>? prepare = null, HttpMessageHandler? handler = null)
    {
        Run = new HeadlessRunner();
        Settings = new SettingsStore(Run.Data.File("settings.json"), Run.World.Log);
        prepare?.Invoke(Settings);
        Settings.Save();
        Run.World.Services.Register(Settings);
        Http = new HttpService(handler, TimeSpan.FromSeconds(10));
        Services = OnlineServices.Register(Run.World, Http, Task.FromResult<string?>(address), board);
    }

    public HeadlessRunner Run { get; }

    public SettingsStore Settings { get; }

    public HttpService Http { get; }

    public OnlineGameServices Services { get; }

    public ServicesClient Client => Services.Client;

    /// <summary>Steps frames, a few milliseconds apart so replies can arrive, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "Timed out waiting for " + what + ". Log: " + string.Join(" | ", Run.Log.Lines.Select(l => l.Line)));
            Run.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps until every services call sent so far has been answered and handled.</summary>
    public void Settle(PlayGamesController? controller = null) =>
        StepUntil(() => Services.Pending == 0 && (controller is null || controller.Running == 0), "the services' replies");

    public void Dispose()
    {
        Http.Dispose();
        Run.Dispose();
    }
}
