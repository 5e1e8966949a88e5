/*
 * Checks that the HTTP service turns broken replies, slow bodies and bad redirects into a result
 * within its time limit. Each test scripts a RawHttpServer, which reads one request per
 * connection, answers and then holds the socket open. A client that waits for the server to close
 * would therefore never finish by itself. GetWithin adds an outer limit, so a hanging request
 * fails the test and does not stall the run.
 */
using System.Text;
using Recoil.Engine.IO;

namespace Recoil.Engine.Tests.IO;

/// <summary>Real sockets on 127.0.0.1: replies a broken or hostile server sends.</summary>
public sealed class HttpHostileServerTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(0.3);

    // Far past the deadline: a request still running then is hanging.
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(15);

    /// <summary>
    /// WhenAny returns whichever task ends first and cancels neither. Awaiting the request again
    /// afterwards gives its result, or throws here if the service let an exception out.
    /// </summary>
    private static async Task<HttpResult> GetWithin(HttpService http, string url)
    {
        var get = http.GetAsync(url);
        var first = await Task.WhenAny(get, Task.Delay(Hang));
        Assert.True(first == get, $"the request to {url} still runs after {Hang.TotalSeconds} s with a deadline of {Deadline.TotalSeconds} s");
        return await get;
    }

    /// <summary>
    /// The last value is the expected Ok. Lengths promise more than arrives: chunk size 10 is
    /// hexadecimal, so 16 bytes are announced and 3 sent. Only the 204 succeeds, since that status
    /// has no body and its stated length must not be waited for; a 304 has none either, but is not
    /// a success status.
    /// </summary>
    public static TheoryData<string, string, bool> Replies => new()
    {
        { "body shorter than its length, socket open", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc", false },
        { "no length and no close", "HTTP/1.1 200 OK\r\n\r\nabc", false },
        { "length given twice", "HTTP/1.1 200 OK\r\nContent-Length: 5, 5\r\n\r\nabc", false },
        { "length in exponent form", "HTTP/1.1 200 OK\r\nContent-Length: 1e3\r\n\r\nabc", false },
        { "transfer encoding without chunks", "HTTP/1.1 200 OK\r\nTransfer-Encoding: gzip\r\n\r\nabc", false },
        { "chunk never finished", "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n10\r\nabc", false },
        { "switching protocols", "HTTP/1.1 101 Switching Protocols\r\nUpgrade: x\r\nConnection: Upgrade\r\n\r\n", false },
        { "no content with a length", "HTTP/1.1 204 No Content\r\nContent-Length: 10\r\n\r\n", true },
        { "not modified with a length", "HTTP/1.1 304 Not Modified\r\nContent-Length: 10\r\n\r\n", false },
        { "headers never finished", "HTTP/1.1 200 OK\r\nContent-Length: 3\r\n", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task One_deadline_covers_the_whole_exchange(string what, string raw, bool ok)
    {
        using var server = RawHttpServer.Sending(raw);
        using var http = new HttpService(timeout: Deadline);
        var r = await GetWithin(http, server.Url);
        Assert.True(r.Ok == ok, $"{what}: Ok={r.Ok}, error \"{r.Error}\"");
        // A failed result must say why, whichever way the reply was broken.
        if (!ok) Assert.NotEqual("", r.Error);
    }

    [Fact]
    public async Task A_drip_fed_body_stops_at_the_deadline()
    {
        // With 20 ms between bytes, 1000 bytes take at least 20 s, longer than Hang. A limit on
        // each read would keep being reset; only one on the whole exchange stops this, after about
        // 15 bytes at 0.3 s.
        using var server = new RawHttpServer(async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), ct);
            while (true)
            {
                await s.WriteAsync("x"u8.ToArray(), ct);
                await Task.Delay(20, ct);
            }
        });
        using var http = new HttpService(timeout: Deadline);
        var r = await GetWithin(http, server.Url);
        Assert.True(r.IsNetworkError);
        Assert.Contains("timeout", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Addresses with schemes other than http, and text that does not parse as an address.
    /// </summary>
    public static TheoryData<string> RefusedLocations => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "data:text/plain,hello",
        "http://[::1",
        "",
    };

    [Theory]
    [MemberData(nameof(RefusedLocations))]
    public async Task A_redirect_to_anything_but_http_is_an_error_not_an_exception(string location)
    {
        // The zero length completes the reply at once, so the error comes from the redirect and
        // not from a timeout.
        using var server = RawHttpServer.Sending($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\n\r\n");
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(5));
        var r = await GetWithin(http, server.Url);
        Assert.False(r.Ok);
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public async Task A_redirect_to_another_scheme_never_connects_there()
    {
        // A real listener that counts TCP connections, so even an attempt that never speaks FTP
        // would show.
        using var other = RawHttpServer.Sending("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nhi");
        using var server = RawHttpServer.Sending($"HTTP/1.1 302 Found\r\nLocation: ftp://127.0.0.1:{other.Port}/\r\nContent-Length: 0\r\n\r\n");
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(5));
        var r = await GetWithin(http, server.Url);
        Assert.False(r.Ok);
        Assert.Contains("ftp://", r.Error);
        // Gives a late connection time to be accepted before the count is read.
        await Task.Delay(100);
        Assert.Equal(0, other.Connections);
    }

    [Fact]
    public async Task Redirects_between_http_addresses_are_followed_a_few_times_only()
    {
        using var target = RawHttpServer.Sending("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nhi");
        using var hop = RawHttpServer.Sending($"HTTP/1.1 301 Moved\r\nLocation: {target.Url}\r\nContent-Length: 0\r\n\r\n");
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(5));
        var r = await GetWithin(http, hop.Url);
        Assert.True(r.Ok, r.Error);
        Assert.Equal("hi", r.Text);

        // The relative address leads back to this server, which redirects every request again.
        // "Connection: close" makes the client open a new connection for each hop; the server
        // reads only one request per connection and would leave a second one unanswered.
        using var loop = RawHttpServer.Sending("HTTP/1.1 302 Found\r\nLocation: /again\r\nConnection: close\r\nContent-Length: 0\r\n\r\n");
        r = await GetWithin(http, loop.Url);
        Assert.True(r.IsHttpError);
        Assert.Contains("redirect", r.Error, StringComparison.OrdinalIgnoreCase);
        // The first request is not a redirect, hence the extra one: a limit of 3 would give 4
        // requests.
        Assert.Equal(HttpService.MaxRedirects + 1, loop.Requests);
    }

    [Fact]
    public async Task Control_characters_of_the_server_are_escaped_in_the_error_text()
    {
        // The reason phrase carries an escape and a bell character, which could act on a terminal
        // if the error were printed raw.
        using var server = RawHttpServer.Sending("HTTP/1.1 500 Bad\u001b[2J\u0007 thing\r\nContent-Length: 0\r\n\r\n");
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(5));
        var r = await GetWithin(http, server.Url);
        Assert.True(r.IsHttpError);
        Assert.DoesNotContain(r.Error, char.IsControl);
        // The verbatim string looks for a backslash followed by u001b, the visible form of the
        // escape character.
        Assert.Contains(@"\u001b", r.Error);
    }
}
