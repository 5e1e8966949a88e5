namespace Recoil.Engine.IO;

/// <summary>What a GET returned: the text, or why there is none.</summary>
public sealed record HttpResult(string Text, bool IsNetworkError, bool IsHttpError, string Error, int StatusCode)
{
    public bool Ok => !IsNetworkError && !IsHttpError;
}

/// <summary>
/// HTTP GET with a timeout and a cap on the reply size, through one shared client. Never throws:
/// failures come back as flags and an error text, as the game expects.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient client;
    private readonly bool ownsClient;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, int maxReplyBytes = 64 * 1024)
    {
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        ownsClient = true;
        client.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        MaxReplyBytes = maxReplyBytes;
    }

    public int MaxReplyBytes { get; }

    public async Task<HttpResult> GetAsync(string url, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpResult("", true, false, $"Not an http address: {url}", 0);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
                return new HttpResult("", false, true, $"Reply too large ({declared} bytes)", (int)response.StatusCode);
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var buffer = new byte[MaxReplyBytes + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0)
                total += read;
            if (total > MaxReplyBytes)
                return new HttpResult("", false, true, $"Reply too large (over {MaxReplyBytes} bytes)", (int)response.StatusCode);
            var text = System.Text.Encoding.UTF8.GetString(buffer, 0, total);
            if (!response.IsSuccessStatusCode)
                return new HttpResult(text, false, true, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", (int)response.StatusCode);
            return new HttpResult(text, false, false, "", (int)response.StatusCode);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new HttpResult("", true, false, "Request timeout", 0);
        }
        catch (OperationCanceledException)
        {
            return new HttpResult("", true, false, "Request aborted", 0);
        }
        catch (HttpRequestException ex)
        {
            return new HttpResult("", true, false, ex.Message, 0);
        }
        catch (IOException ex)
        {
            return new HttpResult("", true, false, ex.Message, 0);
        }
    }

    /// <summary>Escapes a value for a URL path or query.</summary>
    public static string Escape(string value) => Uri.EscapeDataString(value);

    public void Dispose()
    {
        if (ownsClient) client.Dispose();
    }
}
