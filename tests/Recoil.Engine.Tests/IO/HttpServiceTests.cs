/*
 * Checks how the HTTP service reports success and failure, without a network. With builds a
 * service on a Stub handler that answers from a delegate, so each test scripts a status, body,
 * exception or delay. Results are read from flags, text and bytes, and an exception that escaped
 * the service would fail the test.
 */
using System.Net;
using Recoil.Engine.IO;

namespace Recoil.Engine.Tests.IO;

public sealed class HttpServiceTests
{
    /// <summary>
    /// Passes on the cancellation token as well, so a scripted delay can be ended by the service's
    /// time limit.
    /// </summary>
    private sealed class Stub(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> reply) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => reply(request, cancellationToken);
    }

    /// <summary>
    /// The defaults are small on purpose for a test: text is capped at 1024 bytes and a request at
    /// 5 s.
    /// </summary>
    private static HttpService With(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> reply, int maxBytes = 1024, double timeoutSeconds = 5)
        => new(new Stub(reply), TimeSpan.FromSeconds(timeoutSeconds), maxBytes);

    private static Task<HttpResponseMessage> Reply(HttpStatusCode code, string body)
        => Task.FromResult(new HttpResponseMessage(code) { Content = new StringContent(body) });

    [Fact]
    public async Task A_good_reply_comes_back_as_text()
    {
        using var http = With((_, _) => Reply(HttpStatusCode.OK, "datetime: 2026-12-22T19:00:00"));
        var r = await http.GetAsync("http://time.example/api");
        Assert.True(r.Ok);
        Assert.Equal("datetime: 2026-12-22T19:00:00", r.Text);
    }

    [Fact]
    public async Task Failures_come_back_as_flags_never_as_exceptions()
    {
        using var notFound = With((_, _) => Reply(HttpStatusCode.NotFound, "nope"));
        var r = await notFound.GetAsync("http://x.example/");
        Assert.True(r.IsHttpError);
        Assert.Equal(404, r.StatusCode);

        // Throws straight from the delegate, before any task exists; the service must still turn
        // it into a flag.
        using var down = With((_, _) => throw new HttpRequestException("Connection refused"));
        r = await down.GetAsync("http://x.example/");
        Assert.True(r.IsNetworkError);
        Assert.Contains("refused", r.Error);

        // The 10 s delay watches the token, so the 0.2 s limit ends it early.
        using var slow = With(async (_, ct) => { await Task.Delay(10_000, ct); return new HttpResponseMessage(HttpStatusCode.OK); }, timeoutSeconds: 0.2);
        r = await slow.GetAsync("http://x.example/");
        Assert.True(r.IsNetworkError);

        using var big = With((_, _) => Reply(HttpStatusCode.OK, new string('x', 5000)), maxBytes: 1000);
        r = await big.GetAsync("http://x.example/");
        Assert.False(r.Ok);
        // A body of 5000 bytes over a cap of 1000 gives no text at all, not the first 1000 bytes.
        Assert.Equal("", r.Text);

        r = await big.GetAsync("file:///etc/passwd");
        Assert.True(r.IsNetworkError);
    }

    /// <summary>
    /// The cap is inclusive: 4096 bytes pass a cap of 4096, and one more gives null instead of a
    /// shortened file.
    /// </summary>
    [Theory]
    [InlineData(3000, 4096, true)]
    [InlineData(4096, 4096, true)]
    [InlineData(4097, 4096, false)]
    public async Task A_file_comes_back_as_its_bytes_up_to_the_calls_own_cap(int size, int cap, bool ok)
    {
        // The cast wraps at 256, so item 37 (259) becomes 3. Neighbouring bytes differ, which
        // makes shifted or missing data show up in the comparison.
        var file = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        // The text cap (1 KiB here) does not bound a file.
        using var http = With((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(file) }));
        var (result, bytes) = await http.GetBytesAsync("http://x.example/replay", cap);
        Assert.Equal(ok, result.Ok);
        if (ok) Assert.Equal(file, bytes);
        else Assert.Null(bytes);

        using var refused = With((_, _) => Reply(HttpStatusCode.NotFound, "no verified replay for this entry"));
        (result, bytes) = await refused.GetBytesAsync("http://x.example/replay", cap);
        // On an HTTP error the body arrives as text, so the server's reason can be shown, and the
        // bytes are null.
        Assert.Equal((404, "no verified replay for this entry", null), (result.StatusCode, result.Text, bytes));
    }
}
