using System.Text.Json;

namespace Recoil.Server.Endpoints;

/// <summary>Reading bodies and callers the same way on every endpoint: a refusal is a 4xx with a short reason.</summary>
internal static class Requests
{
    public const int MaxBodyBytes = 16 * 1024;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        // A score is a JSON number, never a string that looks like one.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    public static IResult Refuse(int status, string reason) => Results.Text(reason + "\n", "text/plain; charset=utf-8", statusCode: status);

    /// <summary>The raw body up to <paramref name="max"/> bytes, or the refusal to send instead.</summary>
    public static async Task<(byte[]? Body, IResult? Refusal)> ReadBytes(HttpContext http, int max)
    {
        if (http.Request.ContentLength > max) return (null, Refuse(413, $"body over {max / 1024} KiB"));
        var buffer = new byte[max + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = await http.Request.Body.ReadAsync(buffer.AsMemory(total), http.RequestAborted)) > 0)
            total += read;
        if (total > max) return (null, Refuse(413, $"body over {max / 1024} KiB"));
        return (buffer[..total], null);
    }

    /// <summary>The body as <typeparamref name="T"/>, or the refusal to send instead.</summary>
    public static async Task<(T? Body, IResult? Refusal)> Read<T>(HttpContext http) where T : class
    {
        var (bytes, refusal) = await ReadBytes(http, MaxBodyBytes);
        if (refusal is not null) return (null, refusal);
        try
        {
            var body = JsonSerializer.Deserialize<T>(bytes, Json);
            return body is null ? (null, Refuse(400, "body is empty")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Refuse(400, "body is not the expected JSON"));
        }
    }

    /// <summary>The signed-in player of the request's session token, or null.</summary>
    public static async Task<string?> Caller(HttpContext http, Storage.GameStore store)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.Ordinal)) return null;
        var token = header[scheme.Length..].Trim();
        return token.Length is > 0 and <= 128 ? await store.PlayerOf(token) : null;
    }
}
