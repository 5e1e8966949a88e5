using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Recoil.Engine.Tests.IO;

/// <summary>
/// A listener on 127.0.0.1 (port 0) that answers every request with a scripted byte stream and then
/// keeps the connection open until disposed, as a misbehaving server does.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = new();
    private readonly Func<NetworkStream, CancellationToken, Task> script;
    private int requests;
    private int connections;

    public RawHttpServer(Func<NetworkStream, CancellationToken, Task> script)
    {
        this.script = script;
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>A server that sends this text (CRLF line ends expected) and then holds the socket.</summary>
    public static RawHttpServer Sending(string raw)
        => new((s, ct) => s.WriteAsync(Encoding.UTF8.GetBytes(raw), ct).AsTask());

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}/";

    public int Requests => Volatile.Read(ref requests);

    public int Connections => Volatile.Read(ref connections);

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref connections);
                lock (clients) clients.Add(client);
                _ = Serve(client);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (ObjectDisposedException) { }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var seen = new List<byte>();
            var one = new byte[1];
            // Read the request headers up to the blank line.
            while (seen.Count < 4 || !(seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                seen.Add(one[0]);
            }
            Interlocked.Increment(ref requests);
            await script(stream, stop.Token);
            await stream.FlushAsync(stop.Token);
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (Exception) { /* the test ended or the client went away */ }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients) foreach (var c in clients) c.Dispose();
    }
}
