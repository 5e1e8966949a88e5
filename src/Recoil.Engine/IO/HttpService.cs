using System.Net;

namespace Recoil.Engine.IO;

/// <summary>What a GET returned: the text, or why there is none.</summary>
public sealed record HttpResult(string Text, bool IsNetworkError, bool IsHttpError, string Error, int StatusCode)
{
    public bool Ok => !IsNetworkError && !IsHttpError;
}

/// <summary>
/// HTTP GET with one deadline over the whole exchange (connect, headers and body) and a cap on
/// the reply size, through one shared client. Redirects are followed only to http/https, never
/// from https down to http, at most <see cref="MaxRedirects"/> times. Never throws: failures
/// come back as flags and an error text, with the server's control characters escaped.
/// </summary>
public sealed class HttpService : IDisposable
{
    public const int MaxRedirects = 5;

    private readonly HttpClient client;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, int maxReplyBytes = 64 * 1024)
    {
        // Redirects are ours to follow: the handler's own would go to any scheme it knows.
        client = handler is null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
            : new HttpClient(handler, disposeHandler: false);
        // The deadline below covers the body too; the client's own one stops at the headers.
        client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
        MaxReplyBytes = maxReplyBytes;
    }

    public TimeSpan Timeout { get; }

    public int MaxReplyBytes { get; }

    public Task<HttpResult> GetAsync(string url, CancellationToken cancel = default) => SendAsync(HttpMethod.Get, url, null, null, cancel);

    /// <summary>
    /// A GET of a file: its bytes, up to <paramref name="maxBytes"/> (this call's own cap instead of the text cap),
    /// under the same deadline; null bytes with the failure otherwise (an error reply's text still comes back).
    /// </summary>
    public async Task<(HttpResult Result, byte[]? Bytes)> GetBytesAsync(string url, int maxBytes, CancellationToken cancel = default)
    {
        var (result, raw) = await Send(HttpMethod.Get, url, null, null, maxBytes, cancel).ConfigureAwait(false);
        return result.Ok ? (result with { Text = "" }, raw) : (result, null);
    }

    /// <summary>
    /// Sends a request, with an optional JSON body and bearer token, under the same deadline and cap as a GET.
    /// The address goes on the wire as written (an escaped dot or slash is never turned back into a path step).
    /// A request with a body follows no redirect: the body and the token stay with the address they were meant for.
    /// </summary>
    public async Task<HttpResult> SendAsync(HttpMethod method, string url, string? jsonBody, string? bearerToken, CancellationToken cancel = default) =>
        (await Send(method, url, jsonBody is null ? null : () => new StringContent(jsonBody, System.Text.Encoding.UTF8, "application/json"), bearerToken, MaxReplyBytes, cancel)
            .ConfigureAwait(false)).Result;

    /// <summary>Sends bytes as the body (a file), as <see cref="SendAsync"/> sends JSON: same deadline, cap and no redirect.</summary>
    public async Task<HttpResult> SendBytesAsync(HttpMethod method, string url, byte[] body, string? bearerToken, CancellationToken cancel = default) =>
        (await Send(method, url, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            return content;
        }, bearerToken, MaxReplyBytes, cancel).ConfigureAwait(false)).Result;

    private async Task<(HttpResult Result, byte[]? Raw)> Send(HttpMethod method, string url, Func<HttpContent>? body, string? bearerToken, int cap, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var uri) || !IsHttp(uri))
            return Network($"Not an http address: {url}");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, uri);
                if (body is not null) request.Content = body();
                if (bearerToken is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (IsRedirect(response.StatusCode))
                {
                    if (hop >= MaxRedirects) return Http($"Too many redirects (more than {MaxRedirects})", code);
                    if (body is not null || bearerToken is not null) return Http($"HTTP/1.1 {code}: redirect of a request with a body or a token refused", code);
                    // An address kept as written cannot be a base; its ordinary form can.
                    if (response.Headers.Location is not { } location || !Uri.TryCreate(new Uri(uri.AbsoluteUri), location, out var next))
                        return Http($"HTTP/1.1 {code}: redirect without a usable address", code);
                    if (!IsHttp(next)) return Http($"Redirect refused: not an http address ({next.OriginalString})", code);
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps)
                        return Http($"Redirect refused: from https down to http ({next.OriginalString})", code);
                    uri = next;
                    continue;
                }
                // These replies carry no body; reading one would wait on an open connection.
                if (code < 200 || code == 204 || code == 304)
                    return code == 204 ? (new HttpResult("", false, false, "", code), []) : Http(StatusLine(response), code);
                if (response.Content.Headers.ContentLength is long declared && declared > cap)
                    return Http($"Reply too large ({declared} bytes)", code);
                var raw = await ReadBody(response, cap, deadline.Token).ConfigureAwait(false);
                if (raw is null) return Http($"Reply too large (over {cap} bytes)", code);
                var text = System.Text.Encoding.UTF8.GetString(raw);
                if (!response.IsSuccessStatusCode) return (new HttpResult(text, false, true, LogText.Escape(StatusLine(response)), code), null);
                return (new HttpResult(text, false, false, "", code), raw);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Network($"Request timeout (over {Timeout.TotalSeconds:0.##} s)");
        }
        catch (OperationCanceledException)
        {
            return Network("Request aborted");
        }
        catch (Exception ex)
        {
            // Whatever a malformed reply or a dropped connection throws is a failed request, not a crash.
            return Network(ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message);
        }
    }

    /// <summary>Escapes a value for a URL path or query.</summary>
    public static string Escape(string value) => Uri.EscapeDataString(value);

    public void Dispose() => client.Dispose();

    /// <summary>The body, read under the deadline; null when it passes the cap.</summary>
    private static async Task<byte[]?> ReadBody(HttpResponseMessage response, int cap, CancellationToken token)
    {
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[cap + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false)) > 0)
            total += read;
        return total > cap ? null : buffer[..total];
    }

    private static bool IsHttp(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string StatusLine(HttpResponseMessage response) => $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";

    private static (HttpResult, byte[]?) Network(string error) => (new("", true, false, LogText.Escape(error), 0), null);

    private static (HttpResult, byte[]?) Http(string error, int code) => (new("", false, true, LogText.Escape(error), code), null);
}
